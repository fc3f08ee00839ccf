using System.Numerics;
using Engine;
using Game;

namespace Game.Tests.Support;

/// <summary>
/// A player who walks with the joystick the way a finger does: presses on the stick and holds the finger past the
/// knob's travel toward where it wants to go, steering again every frame.
/// </summary>
public sealed class ScriptedPlayer
{
    private static readonly Vector2 s_StickPress = new(270, 300);
    private readonly GameHarness m_Game;

    public ScriptedPlayer(GameHarness game) => m_Game = game;

    public Player Player => Player.Instance!;

    public int Frames { get; private set; }

    /// <summary>Looks at the world after each frame the player lets run (a test watching a gauge fill).</summary>
    public Action? Watch { get; set; }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            CloseOffer();
            m_Game.Step();
            Watch?.Invoke();
        }
        Frames += frames;
    }

    /// <summary>Whether the player means to be at the desk; a desk that opens on the way is closed again.</summary>
    public bool WantsDesk { get; set; }

    /// <summary>
    /// Past the tutorial the shop offers packs over the play, the online reward shows after a while, and stopping
    /// by chance on the desk's zone opens the desk: the player closes them and goes on.
    /// </summary>
    public void CloseOffer()
    {
        // Only what is on top takes the tap: a pop-up under another one (or still fading in) waits its turn.
        var offer = IAPPopUpView.Instance;
        var shut = offer != null && offer.IsVisible() ? offer.Transform.Find("Window/Close")?.GameObject : null;
        if (shut != null && Finger.Reaches(m_Game, shut))
        {
            Finger.Tap(m_Game, shut);
            Frames += 2;
        }
        var online = OnLineReawrd.Instance;
        var close = online != null && online.IsVisible() ? online.Transform.Find("Panel/CloseButton")?.GameObject : null;
        if (close != null && Finger.Reaches(m_Game, close))
        {
            Finger.Tap(m_Game, close);
            Frames += 2;
        }
        var desk = DeskView.Instance;
        if (!WantsDesk && desk != null && desk.IsVisible() && Player.GetState() != Player.State.GO_TO_DESK && DeskClose(desk) is { } deskClose
            && Finger.Reaches(m_Game, deskClose))
        {
            Finger.Tap(m_Game, deskClose);
            Frames += 2;
        }
    }

    /// <summary>The close button of the desk's open panel.</summary>
    public static GameObject? DeskClose(DeskView desk) =>
        new[] { "Window/ShopPanel/Close", "Window/UpgradePanel/Close" }.Select(p => desk.Transform.Find(p)?.GameObject)
            .FirstOrDefault(b => b != null && b.ActiveInHierarchy);

    /// <summary>Taps an element once it takes taps (the walker's steps close what covers it); false when it never did.</summary>
    public bool TapWhenReady(GameObject? element, int maxFrames = 240)
    {
        if (element == null) return false;
        if (!Wait(() => element.IsAlive() && Finger.Reaches(m_Game, element) && CanvasGroup.Effective(element).Interactable, maxFrames)) return false;
        Finger.Tap(m_Game, element);
        Frames += 2;
        return true;
    }

    /// <summary>Walks toward a ground point until within a distance or until done holds; false when it never got there.</summary>
    public bool WalkTo(Vector3 target, float within = 1f, Func<bool>? done = null, int maxFrames = 1500)
    {
        CloseOffer();
        var input = m_Game.World.Input;
        input.SetPointer(true, s_StickPress);
        Step();
        bool arrived = false;
        var lastPlace = Player.Transform.Position;
        for (int i = 0; i < maxFrames; i++)
        {
            var d = target - Player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() <= within || (done?.Invoke() ?? false))
            {
                arrived = true;
                break;
            }
            // Running against something that was not there when the way was planned: give up this leg.
            if (i > 0 && i % 60 == 0)
            {
                bool stuck = Player.GetState() == Player.State.RUN && MathX.GroundDistance(lastPlace, Player.Transform.Position) < 0.1f;
                lastPlace = Player.Transform.Position;
                if (stuck) break;
            }
            input.SetPointer(true, s_StickPress + Vector2.Normalize(flat) * 150f);
            Step();
        }
        input.SetPointer(false, s_StickPress);
        Step(2);
        return arrived;
    }

    /// <summary>Walks to a point along the walkable ground's path (around gaps and over bridges), corner by corner.</summary>
    public bool GoTo(Vector3 target, float within = 1f, Func<bool>? done = null)
    {
        var nav = Engine.Navigation.NavigationSystem.Of(m_Game.World);
        var path = new Engine.Navigation.NavPath();
        var goal = nav.SamplePosition(target, 3f, out var hit) ? hit.Position : target;
        // The desk spot stands beside the walkable ground: the path starts at the nearest point on it.
        var from = nav.SamplePosition(Player.Transform.Position, 3f, out var start) ? start.Position : Player.Transform.Position;
        for (int plan = 0; plan < 3; plan++)
        {
            if (plan > 0)
            {
                // Stuck on the way: a step aside, then a new plan from there.
                var here = Player.Transform.Position;
                var away = Vector3.Normalize(new Vector3(goal.Z - here.Z, 0f, here.X - goal.X) + new Vector3(0.001f, 0f, 0f));
                WalkTo(here + away * (plan == 1 ? 1.5f : -1.5f), 0.3f, done, 60);
                from = nav.SamplePosition(Player.Transform.Position, 3f, out start) ? start.Position : Player.Transform.Position;
            }
            bool onTheWay = true;
            if (nav.CalculatePath(from, goal, path) && path.Corners.Count > 1)
            {
                for (int i = 1; i < path.Corners.Count - 1 && onTheWay; i++)
                {
                    if (done?.Invoke() ?? false) return true;
                    onTheWay = WalkTo(path.Corners[i], 0.4f, done, 900);
                }
            }
            if (onTheWay && WalkTo(target, within, done)) return true;
            if (done?.Invoke() ?? false) return true;
        }
        return false;
    }

    /// <summary>Walks a route point by point.</summary>
    public bool WalkRoute(params Vector3[] points) => points.All(p => WalkTo(p, 1.5f));

    /// <summary>Waits on the spot until the condition holds.</summary>
    public bool Wait(Func<bool> condition, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}

/// <summary>Where a mission player's materials and money come from: what it grinds, picks up and sells.</summary>
public interface ISupplies
{
    /// <summary>Pays a price in full, or until the mission is over.</summary>
    void Pay(NeedCurrency price, Func<bool> over);

    /// <summary>Has at least that much of a currency in the bag (as much as the bag takes).</summary>
    void Have(CurrencyData data, int amount, Func<bool> over);

    /// <summary>Has at least that much money.</summary>
    void Earn(int money, Func<bool> over);

    /// <summary>Walks into the desk, sells the bag and does there what else it likes to.</summary>
    void VisitDesk();
}

/// <summary>What a player does for each kind of mission, with the stick and taps only.</summary>
public sealed class MissionPlayer
{
    private readonly GameHarness m_Game;
    private readonly ScriptedPlayer m_Walker;

    public MissionPlayer(GameHarness game)
    {
        m_Game = game;
        m_Walker = new ScriptedPlayer(game);
    }

    public ScriptedPlayer Walker => m_Walker;
    public List<string> Played { get; } = new();

    private ISupplies? m_Supplies;

    /// <summary>Grinding, picking up and selling: a newcomer's own supplies unless another is set.</summary>
    public ISupplies Supplies
    {
        get => m_Supplies ??= new Game.Tests.Scripted.GrindingPlayer(m_Game, this);
        set => m_Supplies = value;
    }

    private Player Player => Player.Instance!;

    /// <summary>Plays the running mission until it is over; false when it could not.</summary>
    public bool PlayCurrent()
    {
        var step = Game.Level.Instance?.GetCurrentGoal();
        if (step == null) return false;
        Played.Add(step.GameObject.Name);
        bool Over() => Game.Level.Instance is not { } level || !ReferenceEquals(level.GetCurrentGoal(), step) || step.HasEnded;
        switch (step)
        {
            case GoalStep_ExtendBubble bubble:
                Pay(bubble.m_BubbleSpot!.GetNeedCurrency(), Over);
                WaitOutTimer(bubble.m_BubbleSpot, Over);
                break;
            case GoalStep_Repair repair:
                Pay(repair.m_Repairable!.Price, Over);
                break;
            case GoalStep_RepairSpaceShip ship:
                Pay(ship.m_SpaceShip!.Price, Over);
                break;
            case GoalStep_CollectCurrency collect:
                Supplies.Have(collect.m_CurrencyData!, collect.m_Amount, Over);
                break;
            case GoalStep_CollectFromAsteroid asteroid:
                EmptyBagAtDesk(always: true);
                PickAsteroidPieces(asteroid.m_AsteroidSpot!, Over);
                break;
            case GoalStep_GoToDesk:
                Supplies.VisitDesk();
                break;
            case GoalStep_LearnToMove:
                var start = Player.Transform.Position;
                m_Walker.WalkTo(start + new Vector3(0f, 0f, 6f), 0.5f, Over, 300);
                m_Walker.WalkTo(start, 0.5f, Over, 300);
                break;
            case GoalStep_CollectUniqueCurrency unique:
                m_Walker.GoTo(unique.m_TargetCurrency!.Transform.Position, 0.3f, Over);
                break;
            case GoalStep_SellResources sell:
                if (Player.m_Stack!.GetBagCurrencyCount() == 0)
                    Supplies.Have(Player.m_Stack.GetCurrencyTypes().First(c => c.m_IsInBag && c.m_CanBeSold), 5, Over);
                SellAtDesk();
                break;
            case GoalStep_SaveAstronaut save:
                Pay(save.m_BubbleSpot!.GetNeedCurrency(), Over);
                WaitOutTimer(save.m_BubbleSpot, Over);
                break;
            case GoalStep_UnlockExtractor extractor:
                Pay(extractor.m_Extractor!.Price, Over);
                break;
            case GoalStep_UnlockTransformator converter:
                Pay(converter.m_Transformator!.Price, Over);
                break;
            case GoalStep_RepairSpaceShipStep shipStep:
                Pay(shipStep.m_SpaceShip!.GetStepNeeds(shipStep.m_StepIndex), Over);
                break;
            case GoalStep_UseTeleporter teleporter:
                var pad = teleporter.m_Teleporter!;
                Pay(pad.Price, () => pad.IsRepaired());
                Pay(pad.Target!.Price, () => pad.Target.IsRepaired());
                m_Walker.GoTo(pad.Transform.Position, 0.5f, Over);
                break;
            case GoalStep_CollectFromWorkerHouse house:
                EmptyBagAtDesk(always: true);
                m_Walker.GoTo(house.m_WorkerHouse!.Transform.Position, 0.8f, Over);
                m_Walker.Wait(Over, 60 * 90);
                break;
            case GoalStep_CollectFromExtractor fromExtractor:
                EmptyBagAtDesk(always: true);
                var machine = fromExtractor.m_Extractor!.Transform.Position;
                // Its zone gives on the way in, once it holds something: a player who came too early steps out and back.
                for (int visit = 0; visit < 3 && !Over(); visit++)
                {
                    if (visit > 0) m_Walker.GoTo(machine + new Vector3(0f, 0f, -5f), 1f, Over);
                    if (Player.m_Stack!.GetSpaceLeft() <= 0) EmptyBagAtDesk(always: true);
                    m_Walker.Wait(() => fromExtractor.m_Extractor.Count > 0 || Over(), 60 * 30);
                    m_Walker.GoTo(machine, 1.5f, Over);
                    m_Walker.Wait(Over, 60 * 10);
                }
                break;
            case GoalStep_UpgradeExtractor upgrade:
                EarnMoney(upgrade.m_Extractor!.UpgradeData!.GetNextNeed(upgrade.m_Extractor.GameObject).m_Amount, Over);
                var machineAt = upgrade.m_Extractor!.Transform.Position;
                for (int tries = 0; tries < 3 && !Over(); tries++)
                {
                    // The machine's level-up button shows while the player stands in its zone.
                    if (tries > 0) m_Walker.GoTo(machineAt + new Vector3(0f, 0f, -5f), 1f, Over);
                    m_Walker.GoTo(machineAt, 1.5f, Over);
                    var levelUp = upgrade.m_Extractor.UpgradeUI?.GetComponentInChildren<Button>()?.GameObject;
                    if (m_Walker.TapWhenReady(levelUp, 120)) m_Walker.Wait(Over, 120);
                }
                break;
            case GoalStep_AssignWorker assign:
                m_Walker.GoTo(assign.m_WorkerHouse!.Transform.Position, 1.5f, Over);
                m_Walker.Wait(() => assign.m_WorkerHouse.IsChooserShown || Over(), 600);
                if (assign.m_WorkerHouse.IsChooserShown && assign.m_WorkerHouse.AffectationUI is { Buttons.Count: > 0 } chooser)
                    m_Walker.TapWhenReady(chooser.Buttons[0].Button?.GameObject, 120);
                break;
            case GoalStep_DropFoodAtFoodDepot:
                var wood = World().Assets.Load<CurrencyData>("Currencies/Wood");
                // A grinder's load may run short (the way passes other prices): it brings another.
                for (int load = 0; load < 6 && !Over(); load++)
                {
                    Supplies.Have(wood, 10, Over);
                    m_Walker.GoTo(FoodDepot.Instance!.Transform.Position, 1.2f, Over);
                    m_Walker.Wait(Over, 60 * 8);
                }
                break;
            case GoalStep_CollectFromHUB:
                EmptyBagAtDesk(always: true);
                var hub = global::Game.HUB.Instance!.Transform.Position;
                for (int visit = 0; visit < 6 && !Over(); visit++)
                {
                    // Come back for what the depot worker brought since: walk off and in again.
                    m_Walker.Wait(() => global::Game.HUB.Instance!.HasCurrency() || Over(), 60 * 60);
                    // Rewards may have filled the bag past its room meanwhile.
                    if (Player.m_Stack!.GetSpaceLeft() <= 0) EmptyBagAtDesk(always: true);
                    m_Walker.GoTo(hub + new Vector3(6f, 0f, 0f), 1f, Over);
                    m_Walker.GoTo(hub, 0.5f, Over);
                    m_Walker.Wait(Over, 120);
                }
                break;
            case GoalStep_KillEnemy kill:
                foreach (var enemy in kill.m_Enemies.ToList())
                {
                    if (!enemy.IsAlive() || enemy.IsDead()) continue;
                    m_Walker.GoTo(enemy.Transform.Position, 5f, () => enemy.IsDead() || Over());
                    m_Walker.Wait(() => enemy.IsDead() || Over(), 60 * 30);
                }
                break;
            case GoalStep_UpgradeCharacter character:
                character.m_UpgradeData!.GetNextNeeds(out _, out int upgradePrice);
                EarnMoney(upgradePrice, Over);
                OpenDesk();
                var upgradePanel = DeskView.Instance!.Transform.FindDeep("UpgradePanel")!.GameObject;
                if (!upgradePanel.ActiveInHierarchy) m_Walker.TapWhenReady(DeskView.Instance.Transform.Find("Window/Tabs/UpgradeButton")!.GameObject, 120);
                var button = DeskView.Instance!.UpgradeButtons.First(b => b.IsAlive() && b.GetUpgradeData() == character.m_UpgradeData);
                m_Walker.TapWhenReady(button.Button!.GameObject, 120);
                m_Walker.Wait(Over, 120);
                CloseDesk();
                break;
            case GoalStep_GetFreeReward:
                ClaimDailyReward(Over);
                break;
            case GoalStep_OpenMiniMap:
                OpenAndCloseMap();
                break;
            case GoalStep_ZoomOut:
                var zoomButton = ProgressionView.Instance!.Transform.Find("Buttons/ZoomButton")!.GameObject;
                m_Walker.TapWhenReady(zoomButton, 600);
                m_Walker.Wait(Over, 120);
                if (!MainCamera.Instance!.m_ZoomStatus)
                {
                    m_Walker.TapWhenReady(zoomButton, 600);
                    m_Walker.Wait(() => MainCamera.Instance.m_ZoomStatus, 120);
                }
                break;
        }
        // A ship step asks to pick a permanent bonus: the free card, else no thanks.
        if (m_Walker.Wait(() => BonusManager.Instance!.IsChoosingPermaBonus || Over(), 240) && BonusManager.Instance!.IsChoosingPermaBonus)
            ChoosePermaBonus();
        // The world catches up with what was paid while the player moves on (the bubbles revive what they reach).
        if (!m_Walker.Wait(Over, 120))
        {
            var here = Player.Transform.Position;
            for (int i = 0; i < 6 && !Over(); i++)
            {
                m_Walker.WalkTo(here + new Vector3(0f, 0f, i % 2 == 0 ? 1.5f : 0f), 0.3f, Over, 60);
                m_Walker.Wait(Over, 60);
            }
        }
        return m_Walker.Wait(Over, 600) || FSMManager.Instance!.CurrentPhase != GamePhase.GAME;
    }

    private void Pay(NeedCurrency? price, Func<bool> over)
    {
        if (price != null) Supplies.Pay(price, over);
    }

    /// <summary>
    /// A paid bubble level may wait in real time: the timer's button first offers the video that cuts the wait,
    /// then grows the bubble. The player taps it whenever it shows and waits otherwise.
    /// </summary>
    public void WaitOutTimer(BubbleSpot? spot, Func<bool> over)
    {
        var timer = spot?.GetComponentInChildren<BubbleSpotTimer>(includeInactive: true);
        if (timer == null) return;
        for (int i = 0; i < 40 && !over(); i++)
        {
            var button = timer.InflateButton;
            if (button == null || !button.GameObject.ActiveInHierarchy || !timer.GameObject.ActiveInHierarchy)
            {
                if (m_Walker.Wait(over, 60)) return;
                continue;
            }
            // The widget floats over its bubble: it must be in view, and another world widget may stand in
            // front of it from here: a few steps aside change the view.
            if (!Finger.Reaches(m_Game, button.GameObject))
                m_Walker.GoTo(timer.Transform.Position + Aside(i) * 3f, 1f, () => Finger.Reaches(m_Game, button.GameObject) || over());
            if (!m_Walker.TapWhenReady(button.GameObject, 60)) m_Walker.Wait(over, 60);
            m_Walker.Wait(over, 60);
        }
    }

    private static Vector3 Aside(int i) => (i % 4) switch
    {
        0 => new Vector3(0f, 0f, -1f),
        1 => new Vector3(1f, 0f, 0f),
        2 => new Vector3(-1f, 0f, 0f),
        _ => new Vector3(0f, 0f, 1f),
    };

    /// <summary>The permanent bonus choice: the first card that can be taken, then no thanks if it is still open.</summary>
    public void ChoosePermaBonus()
    {
        var view = PermaBonusView.Instance!;
        m_Walker.Wait(() => view.IsVisible() && view.Buttons.Count > 0, 120);
        var card = view.Buttons.FirstOrDefault(b => b.IsAlive() && b.TapButton != null && b.TapButton.GameObject.ActiveInHierarchy);
        if (card != null) m_Walker.TapWhenReady(card.TapButton!.GameObject, 120);
        m_Walker.Wait(() => !BonusManager.Instance!.IsChoosingPermaBonus, 130);
        if (BonusManager.Instance!.IsChoosingPermaBonus && view.LoseItButton is { } loseIt) m_Walker.TapWhenReady(loseIt.GameObject, 240);
        m_Walker.Wait(() => !BonusManager.Instance!.IsChoosingPermaBonus, 240);
    }

    /// <summary>Walks onto a price and stays while the bag pays what it carries of it.</summary>
    public void PayFromBag(NeedCurrency price, Func<bool> over)
    {
        var at = price.Transform.Position;
        m_Walker.GoTo(at, 1.2f, over);
        // A price that opened while the player already stood on it is paid after stepping off and on again.
        for (int tries = 0; tries < 4 && !m_Walker.Wait(() => price.IsValidated() || over(), 240); tries++)
        {
            var off = (tries % 2 == 0) ? new Vector3(0f, 0f, -4f) : new Vector3(4f, 0f, 0f);
            m_Walker.GoTo(at + off, 0.5f, over);
            m_Walker.WalkTo(at, 0.6f, over, 120);
        }
    }

    /// <summary>Zooms out with the HUD's button, opens the map by the button that then shows, closes it and zooms back in.</summary>
    private void OpenAndCloseMap()
    {
        var hud = ProgressionView.Instance!;
        var zoom = hud.Transform.Find("Buttons/ZoomButton")!.GameObject;
        var mapButton = hud.Transform.Find("Buttons/MiniMapButton")!.GameObject;
        bool Ready() => hud.IsVisible() && zoom.ActiveInHierarchy && CanvasGroup.Effective(zoom).Interactable;
        // The map button shows only after the zoom button has zoomed out; from a zoomed-out start that takes two taps.
        for (int tries = 0; tries < 3 && !mapButton.ActiveInHierarchy; tries++)
        {
            m_Walker.Wait(Ready, 600);
            Finger.Tap(m_Game, zoom);
            m_Walker.Wait(() => mapButton.ActiveInHierarchy && Ready(), 120);
        }
        Finger.Tap(m_Game, mapButton);
        var map = MapView.Instance!;
        m_Walker.Wait(() => map.IsVisible(), 120);
        m_Walker.Wait(() => false, 40);
        Finger.Tap(m_Game, map.Transform.Find("Shade")!.GameObject);
        m_Walker.Wait(() => !map.IsVisible() && Ready(), 300);
        Finger.Tap(m_Game, zoom);
        m_Walker.Wait(() => MainCamera.Instance!.m_ZoomStatus && Ready(), 300);
    }

    /// <summary>Opens the shop by the HUD's button, takes today's reward and closes the shop.</summary>
    private void ClaimDailyReward(Func<bool> over)
    {
        var shopButton = ProgressionView.Instance!.Transform.Find("Buttons/ShopButton")!.GameObject;
        if (!m_Walker.TapWhenReady(shopButton, 600)) return;
        var shop = ShopView.Instance!;
        m_Walker.Wait(() => shop.IsVisible(), 60);
        var claim = shop.ClaimButton!;
        if (claim.Interactable) m_Walker.TapWhenReady(claim.GameObject, 120);
        m_Walker.Wait(over, 60);
        m_Walker.TapWhenReady(shop.Transform.Find("Header/Close")?.GameObject, 240);
        m_Walker.Wait(() => !shop.IsVisible(), 120);
    }

    private Vector3 DeskSpot => Desk_Character.Instance!.Transform.FindDeep("Zone")!.Position;

    public void OpenDesk()
    {
        m_Walker.WantsDesk = true;
        var desk = DeskView.Instance!;
        for (int tries = 0; tries < 3 && !desk.IsVisible(); tries++)
        {
            // The desk opens on a stop in its zone after a walk: a player already standing in it walks out first.
            if (tries > 0 || Player.IsOnDeskZone) m_Walker.GoTo(DeskSpot + (tries % 2 == 0 ? new Vector3(4f, 0f, 0f) : new Vector3(0f, 0f, -4f)), 0.6f);
            m_Walker.GoTo(DeskSpot, 0.4f, () => desk.IsVisible());
            m_Walker.Wait(() => desk.IsVisible(), 120);
        }
    }

    public void CloseDesk()
    {
        var desk = DeskView.Instance!;
        if (desk.IsVisible()) m_Walker.TapWhenReady(ScriptedPlayer.DeskClose(desk), 240);
        m_Walker.Wait(() => !desk.IsVisible() && Player.GetState() != Player.State.GO_TO_DESK, 300);
        m_Walker.WantsDesk = false;
        m_Walker.Wait(() => false, 30);
    }

    private World World() => m_Game.World;

    /// <summary>Grinds and sells at the desk until the money reaches an amount.</summary>
    public void EarnMoney(int amount = 2000, Func<bool>? over = null) => Supplies.Earn(amount, over ?? (() => false));

    public void SellAtDesk() => EmptyBagAtDesk(always: true);

    /// <summary>Sells the whole bag at the desk when it is full (or always).</summary>
    public void EmptyBagAtDesk(bool always = false)
    {
        if (Player.m_Stack!.GetBagCurrencyCount() == 0) return;
        if (!always && Player.m_Stack.GetSpaceLeft() > 0) return;
        Supplies.VisitDesk();
    }

    /// <summary>Taps a button of the desk screen by its object's name.</summary>
    public void Tap(string name)
    {
        m_Walker.TapWhenReady(DeskView.Instance!.Transform.FindDeep(name)!.GameObject, 120);
        m_Walker.Wait(() => false, 2);
    }

    private void PickAsteroidPieces(GoalCurrencySpot spot, Func<bool> over)
    {
        m_Walker.Wait(() => spot.m_Currencies.Count > 0 && spot.Asteroid == null, 900);
        m_Walker.Wait(() => false, 90); // the pieces fly to their places
        foreach (var piece in spot.m_Currencies.ToList())
        {
            if (over()) return;
            if (!piece.IsAlive() || piece.IsCollected()) continue;
            m_Walker.GoTo(piece.Transform.Position, 0.3f, () => !piece.IsAlive() || piece.IsCollected() || over());
        }
    }
}
