using System.Globalization;
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.InGame;

/// <summary>The real game scene played up to the first frames of play, with remote switches a tester would flip.</summary>
internal sealed class BonusGame : IDisposable
{
    public BonusGame(params (string Key, object Value)[] remote) : this(false, remote)
    {
    }

    /// <summary>From the first scene, as the program starts (the channel controller comes with the loading screen).</summary>
    public BonusGame(bool fromFirstScene, params (string Key, object Value)[] remote)
    {
        Game = new GameHarness(prepareDataFolder: folder =>
        {
            if (remote.Length == 0) return;
            var pairs = remote.Select(r => "\"" + r.Key + "\": " + Json(r.Value));
            File.WriteAllText(Path.Combine(folder, "remote-variables.json"), "{" + string.Join(", ", pairs) + "}");
        });
        if (fromFirstScene) Game.StartFromFirstScene();
        else Game.StartInGameScene();
        Assert.True(Game.RunUntil(() => Game.ActiveSceneName == "Game" && FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 3000),
            "play never began");
        Game.Step();
    }

    private static string Json(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => "\"" + value + "\"",
    };

    public GameHarness Game { get; }
    public World World => Game.World;
    public Player Player => Player.Instance!;
    public BonusManager Bonuses => BonusManager.Instance!;
    public ProgressionView Hud => ProgressionView.Instance!;

    /// <summary>The HUD line of a running timed bonus, or null.</summary>
    public BonusLine? Line(string key) => Hud.BonusLines.FirstOrDefault(l => l.IsAlive() && l.Data?.m_BonusKey == key);

    public T Asset<T>(string path) where T : class, IAsset => World.Assets.Load<T>(path);

    public List<Bonus> Pickups() => World.FindObjectsOfType<Bonus>(includeInactive: true).Where(b => !b.IsDestroyed).ToList();

    public void Seconds(float seconds) => Game.Step((int)MathF.Round(seconds * 60f));

    /// <summary>Fills the bag to the given count of wood.</summary>
    public void FillBag(int wood)
    {
        var stack = Player.m_Stack!;
        var data = Asset<CurrencyData>("Currencies/Wood");
        stack.ClearCurrency(data);
        stack.GiveCurrency(data, wood);
    }

    /// <summary>Walks to the nearest tree and grinds it until a step completes.</summary>
    public IGrindable GrindOneStep()
    {
        var from = Player.Transform.Position;
        var tree = World.FindObjectsOfType<Behaviour>().OfType<IGrindable>()
            .Where(g => g.CanBeGrinded() && g.GetCurrencyData()?.m_SaveKey == "Wood")
            .OrderBy(g => Vector3.Distance(g.GetTriggerPosition(), from)).First();
        int steps = 0;
        Player.onGrindCurrency += _ => steps++;
        Finger.WalkToward(Game, tree.GetTriggerPosition(), () => Player.Grindables.Contains(tree), 600);
        Assert.True(Game.RunUntil(() => steps > 0, 1200), "no grind step completed");
        return tree;
    }

    /// <summary>Walks onto a pickup and taps its video button where it shows.</summary>
    public void TakeWithVideo(Bonus pickup)
    {
        var button = (RVButtonUI)pickup.Button!;
        Finger.WalkToward(Game, pickup.Transform.Position, () => pickup.PlayerIsOnBonus, 600);
        Assert.True(Game.RunUntil(() => button.IsVisible && button.IsInteractable, 60), "the pickup's button never showed");
        Game.Step(20);
        Finger.Tap(Game, button.TapButton!);
        Assert.True(Game.RunUntil(() => pickup.IsDestroyed, 600), "the video never paid the pickup");
    }

    public void Dispose() => Game.Dispose();
}
