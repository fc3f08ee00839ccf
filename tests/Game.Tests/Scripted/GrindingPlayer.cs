using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Scripted;

/// <summary>
/// A newcomer's supplies: it grinds the nodes it can reach inside the oxygen, picks up what they throw, carries
/// the bag to the prices a load at a time, feeds the converter, empties the machines, sells what no price wants at
/// the desk and buys the desk's upgrades whenever it can afford one. No gift.
/// </summary>
public sealed class GrindingPlayer : ISupplies
{
    // The stats a newcomer buys, in the order it wants them when two cost the same.
    private static readonly string[] s_Wanted = { "Stacking", "Grinding", "Speed", "Life" };

    private readonly GameHarness m_Game;
    private readonly MissionPlayer m_Missions;
    private readonly CurrencyData m_Money;
    private int m_LastMoney;

    public GrindingPlayer(GameHarness game, MissionPlayer missions)
    {
        m_Game = game;
        m_Missions = missions;
        m_Money = game.World.Assets.Load<CurrencyData>("Currencies/Money");
        missions.Supplies = this;
        m_LastMoney = P.GetCurrencyCount(m_Money);
    }

    /// <summary>Every coin that came in (sales, pickups, rewards), never counting what was spent.</summary>
    public int MoneyEarned { get; private set; }

    /// <summary>The part of it the desk paid for the bag.</summary>
    public int MoneyFromSales { get; private set; }
    public List<string> UpgradesBought { get; } = new();
    public int DeskVisits { get; private set; }

    /// <summary>Where each action line goes, for a play that got stuck.</summary>
    public Action<string>? Trace { get; set; }

    private void Log(string what) =>
        Trace?.Invoke($"{m_Game.Host.FrameCount / 3600f,6:0.00} {what} | at {P.Transform.Position:0.0} bag {Stack.GetBagCurrencyCount()}/{Stack.GetMaxCapacity()} {string.Join(" ", Stack.GetCurrencyTypes().Select((c, i) => (c, n: Stack.GetCurrencyCount(i))).Where(x => x.n > 0 && x.c.m_IsInBag).Select(x => x.c.m_SaveKey + ":" + x.n))} money {P.GetCurrencyCount(m_Money)}");

    private static Player P => Player.Instance!;
    private static PlayerStack Stack => P.m_Stack!;
    private ScriptedPlayer Walker => m_Missions.Walker;

    private void CountMoney()
    {
        int now = P.GetCurrencyCount(m_Money);
        if (now > m_LastMoney) MoneyEarned += now - m_LastMoney;
        m_LastMoney = now;
    }

    // ---------- prices ----------

    public void Pay(NeedCurrency price, Func<bool> over)
    {
        for (int trip = 0; trip < 80 && !price.IsValidated() && !over(); trip++)
        {
            var owed = Owed(price);
            Log("pay " + price.Name + ": " + string.Join(", ", owed.Select(o => o.Key.m_SaveKey + " " + o.Value)));
            bool carrying = owed.Any(o => P.GetCurrencyCount(o.Key) > 0);
            if (!carrying || Stack.GetSpaceLeft() > 0)
            {
                // A bag half full of what this price does not take goes to the desk first; across a teleporter
                // only when it leaves too little room for a load worth the walk.
                int junk = Stack.GetBagCurrencyCount() - owed.Sum(o => Math.Min(o.Value, P.GetCurrencyCount(o.Key)));
                bool deskNear = Joined(P.Transform.Position, Desk_Character.Instance!.Transform.Position);
                bool cramped = Stack.GetSpaceLeft() * 2 < Math.Min(owed.Values.Sum(), Stack.GetMaxCapacity());
                if ((!carrying && Stack.GetSpaceLeft() <= 0) || (junk * 2 >= Stack.GetMaxCapacity() && (deskNear || cramped))) VisitDesk(buy: true);
                var want = owed.ToDictionary(o => o.Key, o => o.Value);
                if (!Gather(want, over) && !owed.Any(o => P.GetCurrencyCount(o.Key) > 0))
                {
                    // Nothing to grind for it yet: earn the grinding level it waits for.
                    if (!EarnGrindingFor(owed.Keys, over)) Walker.Wait(over, 600);
                    continue;
                }
            }
            if (!owed.Any(o => P.GetCurrencyCount(o.Key) > 0)) continue;
            Travel(price.Transform.Position, 3f, over);
            m_Missions.PayFromBag(price, () => over() || price.IsValidated() || !CarriesAny(price));
        }
        CountMoney();
    }

    private static Dictionary<CurrencyData, int> Owed(NeedCurrency price) =>
        price.Needs.Where(n => n.m_Data != null && n.GetRemCount() > 0).ToDictionary(n => n.m_Data!, n => n.GetRemCount());

    private static bool CarriesAny(NeedCurrency price) => Owed(price).Any(o => P.GetCurrencyCount(o.Key) > 0);

    public void Have(CurrencyData data, int amount, Func<bool> over)
    {
        for (int i = 0; i < 10 && P.GetCurrencyCount(data) < amount && !over(); i++)
        {
            if (Stack.GetSpaceLeft() <= 0) VisitDesk(buy: true);
            if (!Gather(new Dictionary<CurrencyData, int> { [data] = amount }, over) && !EarnGrindingFor(new[] { data }, over)) return;
        }
    }

    public void Earn(int money, Func<bool> over)
    {
        for (int i = 0; i < 40 && P.GetCurrencyCount(m_Money) < money && !over(); i++)
        {
            GatherToSell(over);
            VisitDesk(buy: false);
        }
    }

    /// <summary>Buys the grinding level the cheapest of these currencies needs, grinding and selling for it.</summary>
    private bool EarnGrindingFor(IEnumerable<CurrencyData> currencies, Func<bool> over)
    {
        int needed = currencies.Min(c => c.m_MinToolLevel);
        if (P.GrindLevel >= needed) return false;
        var grinding = Upgrade("Grinding");
        if (grinding == null || grinding.IsMax()) return false;
        while (P.GrindLevel < needed && !over())
        {
            grinding.GetNextNeeds(out _, out int price);
            for (int i = 0; i < 40 && P.GetCurrencyCount(m_Money) < price && !over(); i++)
            {
                GatherToSell(over);
                VisitDesk(buy: false);
            }
            if (!VisitDesk(buy: true, first: "Grinding")) return false;
        }
        return true;
    }

    // ---------- the desk ----------

    private static UpgradeData? Upgrade(string key) =>
        DeskView.Instance?.UpgradeButtons.Select(b => b.GetUpgradeData()).FirstOrDefault(d => d?.m_SaveKey == key);

    /// <summary>Walks into the desk, sells the whole bag and buys what it can afford; true when something was bought.</summary>
    public void VisitDesk() => VisitDesk(buy: true);

    private bool VisitDesk(bool buy, string? first = null)
    {
        DeskVisits++;
        Log("desk");
        Walker.WantsDesk = true;
        var desk = DeskView.Instance!;
        Travel(Desk_Character.Instance!.Transform.FindDeep("Zone")!.Position, 0.4f, () => desk.IsVisible());
        m_Missions.OpenDesk();
        if (!desk.IsVisible()) return false;
        if (Stack.GetBagCurrencyCount() > 0)
        {
            CountMoney();
            int before = m_LastMoney;
            var sell = desk.Transform.FindDeep("SellEverything")!.GameObject;
            TapUntil(desk.Transform.Find("Window/Tabs/ShopButton")!.GameObject, () => sell.ActiveInHierarchy);
            TapUntil(sell, () => Stack.GetBagCurrencyCount() == 0);
            Walker.Wait(() => Stack.GetBagCurrencyCount() == 0, 300);
            CountMoney();
            MoneyFromSales += m_LastMoney - before;
        }
        bool bought = false;
        if (buy)
        {
            var panel = desk.Transform.FindDeep("UpgradePanel")!.GameObject;
            TapUntil(desk.Transform.Find("Window/Tabs/UpgradeButton")!.GameObject, () => panel.ActiveInHierarchy);
            for (int round = 0; round < 12; round++)
            {
                var buttons = desk.UpgradeButtons.Where(b => b.IsAlive() && b.GetUpgradeData() is { } d && s_Wanted.Contains(d.m_SaveKey)
                    && !d.IsMax() && d.CanUpgrade()).ToList();
                if (buttons.Count == 0) break;
                int Price(UpgradeButton b)
                {
                    b.GetUpgradeData()!.GetNextNeeds(out _, out int amount);
                    return amount;
                }
                var pick = buttons.FirstOrDefault(b => b.GetUpgradeData()!.m_SaveKey == first)
                    ?? buttons.OrderBy(Price).ThenBy(b => Array.IndexOf(s_Wanted, b.GetUpgradeData()!.m_SaveKey)).First();
                var data = pick.GetUpgradeData()!;
                int level = data.GetLevel();
                TapUntil(pick.Button!.GameObject, () => data.GetLevel() > level);
                if (data.GetLevel() <= level) break;
                UpgradesBought.Add(data.m_SaveKey + " " + data.GetLevel());
                bought = true;
                CountMoney();
            }
        }
        m_Missions.CloseDesk();
        return bought;
    }

    /// <summary>Taps a button of a screen once it can be pressed, again until the tap has done its work.</summary>
    private void TapUntil(GameObject element, Func<bool> done)
    {
        for (int tries = 0; tries < 3 && !done(); tries++)
        {
            // A pop-up over the desk is closed first (the walker's steps do that).
            Walker.Wait(() => Finger.Reaches(m_Game, element) && CanvasGroup.Effective(element).Interactable, 120);
            // A tap that lands after the desk closed would press whatever the HUD shows there.
            if (!DeskView.Instance!.IsVisible() || !Finger.Reaches(m_Game, element) || !CanvasGroup.Effective(element).Interactable) return;
            Finger.Tap(m_Game, element);
            Walker.Wait(done, 30);
        }
    }

    // ---------- gathering ----------

    /// <summary>Fills the bag with the most valuable thing it can grind, to sell.</summary>
    private void GatherToSell(Func<bool> over)
    {
        var best = Nodes(null).Select(n => n.GetCurrencyData()!).Where(c => c.m_CanBeSold).Distinct()
            .OrderByDescending(c => c.m_SellingPrice).FirstOrDefault();
        if (best == null)
        {
            Walker.Wait(over, 300);
            return;
        }
        Gather(new Dictionary<CurrencyData, int> { [best] = int.MaxValue }, over);
    }

    /// <summary>
    /// Fills the bag toward the wanted amounts (or until it is full) from pickups, nodes and machines; false
    /// when none of the wanted currencies has a source now.
    /// </summary>
    public bool Gather(Dictionary<CurrencyData, int> want, Func<bool> over)
    {
        bool any = false;
        for (int round = 0; round < 40 && !over(); round++)
        {
            if (Stack.GetSpaceLeft() <= 0) return true;
            var short1 = want.Where(w => P.GetCurrencyCount(w.Key) < w.Value).Select(w => w.Key).ToList();
            if (short1.Count == 0) return true;
            if (!GatherOnce(short1, over))
            {
                // A node growing back or a machine still working: wait a little where it stands.
                if (!any && round == 0) return false;
                if (!WaitForSource(short1, over)) return any;
                continue;
            }
            any = true;
        }
        return any;
    }

    private bool WaitForSource(List<CurrencyData> currencies, Func<bool> over)
    {
        bool Ready() => over() || Pickups(currencies).Any() || Nodes(currencies).Any() || Machines(currencies).Any(m => m.Ready);
        return Walker.Wait(Ready, 60 * 20) && !over();
    }

    private bool GatherOnce(List<CurrencyData> currencies, Func<bool> over)
    {
        var here = P.Transform.Position;
        var pickup = Pickups(currencies).OrderBy(c => Ground(c.Transform.Position, here)).FirstOrDefault();
        var node = Nodes(currencies).OrderBy(n => Ground(n.Transform.Position, here)).FirstOrDefault();
        var machine = Machines(currencies).Where(m => m.Ready).OrderBy(m => Ground(m.At, here)).FirstOrDefault();
        float dp = pickup != null ? Ground(pickup.Transform.Position, here) : float.MaxValue;
        float dn = node != null ? Ground(node.Transform.Position, here) : float.MaxValue;
        float dm = machine != null ? Ground(machine.At, here) : float.MaxValue;
        Log($"gather {string.Join("/", currencies.Select(c => c.m_SaveKey))}: pickup {dp:0.0} node {node?.Name} {dn:0.0} machine {dm:0.0}");
        if (pickup != null && dp <= dn + 4f && dp <= dm + 4f)
        {
            Travel(pickup.Transform.Position, 0.3f, () => !pickup.IsAlive() || pickup.IsCollected() || over());
            return true;
        }
        if (machine != null && dm <= dn)
        {
            machine.Use(over);
            return true;
        }
        if (node != null)
        {
            Grind(node, currencies, over);
            return true;
        }
        // A converter with room in its input is fed with what it turns into the wanted currency.
        var feed = Converters(currencies).FirstOrDefault(c => c.Needs.All(n => n.m_HoldCurrencies != null
            && !n.m_HoldCurrencies.IsFull() && n.m_HoldCurrencies.GetCurrencyHolded() is { } input
            && (P.GetCurrencyCount(input) > 0 || Nodes(new List<CurrencyData> { input }).Any() || Pickups(new List<CurrencyData> { input }).Any())));
        if (feed != null)
        {
            Feed(feed, over);
            return true;
        }
        return false;
    }

    private static float Ground(Vector3 a, Vector3 b) => MathX.GroundDistance(a, b);

    private static bool Inside(Vector3 at) => CircleManager.Instance?.IsPositionInside(at, -0.5f) ?? true;

    private bool Joined(Vector3 from, Vector3 to)
    {
        var nav = Engine.Navigation.NavigationSystem.Of(m_Game.World);
        var path = new Engine.Navigation.NavPath();
        if (!nav.SamplePosition(to, 3f, out var hit)) return false;
        if (nav.SamplePosition(from, 3f, out var start)) from = start.Position;
        return nav.CalculatePath(from, hit.Position, path) && path.Status == Engine.Navigation.NavPathStatus.Complete;
    }

    /// <summary>The repaired pad the player walks to, and the pad it comes out of, on the way to a point the ground does not join.</summary>
    private (Revivable_Teleporter From, Revivable_Teleporter To)? PadsTo(Vector3 at)
    {
        foreach (var pad in m_Game.World.FindObjectsOfType<Revivable_Teleporter>())
        {
            if (pad.Target is not { } exit || !pad.IsRepaired() || !exit.IsRepaired() || pad.IsLocked) continue;
            if (Joined(P.Transform.Position, pad.Transform.Position) && Joined(exit.Transform.Position, at)) return (pad, exit);
        }
        return null;
    }

    private bool Reachable(Vector3 at) => Joined(P.Transform.Position, at) || PadsTo(at) != null;

    /// <summary>Walks to a point, through a teleporter pair when the ground does not join them.</summary>
    private bool Travel(Vector3 at, float within, Func<bool> over)
    {
        if (!Joined(P.Transform.Position, at) && PadsTo(at) is var (pad, exit))
        {
            Log("teleport " + pad.Name);
            bool Out() => Ground(P.Transform.Position, exit.Transform.Position) < 2.5f || over();
            Walker.GoTo(pad.Transform.Position, 0.3f, Out);
            Walker.Wait(Out, 120);
        }
        return Walker.GoTo(at, within, over);
    }

    private IEnumerable<Currency> Pickups(List<CurrencyData> currencies) =>
        m_Game.World.FindObjectsOfType<Currency>().Where(c => !c.IsCollected() && !c.IsPassive && c.m_CurrencyData != null
            && currencies.Contains(c.m_CurrencyData) && c.GetComponent<Collider>() is { Enabled: true }
            && Inside(c.Transform.Position) && Reachable(c.Transform.Position));

    private IEnumerable<GrindCurrency> Nodes(List<CurrencyData>? currencies) =>
        m_Game.World.FindObjectsOfType<GrindCurrency>().Where(n => n.CanBeGrinded() && n.GetCurrencyData() is { } c
            && (currencies == null || currencies.Contains(c)) && P.GrindLevel >= c.m_MinToolLevel
            && Inside(n.Transform.Position) && Reachable(n.Transform.Position));

    private IEnumerable<Converter> Converters(List<CurrencyData> currencies) =>
        m_Game.World.FindObjectsOfType<Converter>().Where(c => c.IsUnlocked && c.TargetZone?.GetCurrencyHolded() is { } output
            && currencies.Contains(output) && Inside(c.Transform.Position));

    /// <summary>A machine's output the player can take by standing in its zone.</summary>
    private sealed record Source(Vector3 At, bool Ready, Action<Func<bool>> Use);

    private IEnumerable<Source> Machines(List<CurrencyData> currencies)
    {
        foreach (var extractor in m_Game.World.FindObjectsOfType<GenerateCurrency>())
        {
            if (!extractor.IsUnlocked || extractor.CurrencyData == null || !currencies.Contains(extractor.CurrencyData)) continue;
            if (!Inside(extractor.Transform.Position)) continue;
            var e = extractor;
            yield return new Source(e.Transform.Position, e.Count >= Math.Min(5, Stack.GetSpaceLeft()), over => Take(e.Transform.Position, 1.5f, () => e.Count == 0, over));
        }
        foreach (var converter in Converters(currencies))
        {
            var zone = converter.TargetZone!;
            yield return new Source(zone.Transform.Position, zone.GetQuantity() > 0, over => Take(zone.Transform.Position, 0.5f, () => zone.GetQuantity() == 0, over));
        }
    }

    private void Take(Vector3 at, float within, Func<bool> empty, Func<bool> over)
    {
        Travel(at, within, over);
        Walker.Wait(() => empty() || Stack.GetSpaceLeft() <= 0 || over(), 60 * 8);
        // Stepping out lets the next visit start a new transfer.
        Walker.WalkTo(at + new Vector3(0f, 0f, -3f), 0.8f, over, 120);
    }

    /// <summary>Brings the converter's input what it takes: grinds it first when the bag has none.</summary>
    private void Feed(Converter converter, Func<bool> over)
    {
        foreach (var need in converter.Needs)
        {
            var zone = need.m_HoldCurrencies!;
            var input = zone.GetCurrencyHolded()!;
            if (P.GetCurrencyCount(input) == 0)
                Gather(new Dictionary<CurrencyData, int> { [input] = Math.Max(zone.GetMaxCapacity(), need.m_Count) }, over);
            if (P.GetCurrencyCount(input) == 0) continue;
            Travel(zone.Transform.Position, 0.4f, over);
            Walker.Wait(() => zone.IsFull() || P.GetCurrencyCount(input) == 0 || over(), 60 * 6);
            Walker.WalkTo(zone.Transform.Position + new Vector3(0f, 0f, -3f), 0.8f, over, 120);
        }
    }

    /// <summary>Stands at a node while it is ground down, then picks up what it threw.</summary>
    private void Grind(GrindCurrency node, List<CurrencyData> currencies, Func<bool> over)
    {
        var at = node.Transform.Position;
        var side = Vector3.Normalize(new Vector3(P.Transform.Position.X - at.X, 0f, P.Transform.Position.Z - at.Z) + new Vector3(0.001f, 0f, 0f));
        bool Grinding() => P.GetState() == Player.State.GRIND || !node.CanBeGrinded() || over();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // A node touched during a fight, or while the player already stood in its reach, counts only once
            // the player steps out and in again.
            if (attempt > 0) Walker.WalkTo(at + side * 3.5f, 0.5f, over, 120);
            Travel(at + side * 1.2f, 0.4f, over);
            if (Walker.Wait(Grinding, 60)) break;
        }
        Log("grind " + node.Name + " state " + P.GetState());
        Walker.Wait(() => !node.CanBeGrinded() || over() || P.GetState() != Player.State.GRIND
            || Thrown(at, currencies).Count() >= Stack.GetSpaceLeft(), 60 * 40);
        Walker.Wait(() => false, 45); // the last throw lands and can be taken
        foreach (var piece in Thrown(at, currencies).OrderBy(c => Ground(c.Transform.Position, P.Transform.Position)).ToList())
        {
            if (Stack.GetSpaceLeft() <= 0 || over()) break;
            if (!piece.IsAlive() || piece.IsCollected()) continue;
            Walker.Wait(() => !piece.IsAlive() || piece.GetComponent<Collider>() is { Enabled: true }, 60);
            Walker.GoTo(piece.Transform.Position, 0.3f, () => !piece.IsAlive() || piece.IsCollected() || over());
        }
        CountMoney();
    }

    private IEnumerable<Currency> Thrown(Vector3 at, List<CurrencyData> currencies) =>
        m_Game.World.FindObjectsOfType<Currency>().Where(c => !c.IsCollected() && !c.IsPassive && c.m_CurrencyData != null
            && currencies.Contains(c.m_CurrencyData) && Ground(c.Transform.Position, at) < 5f);
}
