using Engine;
using Game.Tests.Support;

namespace Game.Tests.Save;

/// <summary>
/// A save written by an earlier build of the first planet (bubbles bought, a bridge repaired, another half paid,
/// a pickup taken, currencies held) still loads into today's planet: saved keys are built from object names.
/// </summary>
public sealed class FirstPlanetSaveFixtureTests
{
    private static string Fixture => Path.Combine(TestAssets.RepoAssets, "..", "tests", "Game.Tests", "Save", "Fixtures", "FirstPlanet");

    [Fact]
    public void An_older_save_of_the_first_planet_loads_with_the_same_state()
    {
        using var game = new GameHarness(prepareDataFolder: folder => TestAssets.CopyFolder(Fixture, folder));
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        game.Step();
        var level = Game.Level.Instance!.Transform;
        T Get<T>(string name, string child = "") where T : Component =>
            level.FindDeep(name)!.Find(child)!.GameObject.GetComponent<T>()!;
        int Paid(NeedCurrency price) => price.Needs.Sum(n => n.m_GivenCount);

        var centre = Get<BubbleSpot>("CenterBubble");
        // The centre's second size was bought with its growth timer still running when the game was left.
        Assert.Equal((true, 0, true), (centre.IsInflated(), centre.GetInflateLevel(), centre.m_IsInflatePending));
        var eastFirst = Get<NeedCurrency>("EastCloseBubble", "Price_0");
        Assert.Equal((5, true), (Paid(eastFirst), eastFirst.IsValidated()));
        Assert.Equal(25, Paid(Get<NeedCurrency>("CenterBubble", "Price_1")));
        Assert.Equal(7, Paid(Get<NeedCurrency>("EastCloseBubble", "Price_1")));

        Assert.True(Get<Revivable_Bridge>("EastBridge").IsRepaired());
        Assert.False(Get<Revivable_Bridge>("WestCloseBridge").IsRepaired());
        Assert.Equal(6, Paid(Get<NeedCurrency>("WestCloseBridge", "Price")));
        Assert.False(Get<Revivable_Bridge>("SouthBridge").IsRepaired());

        Assert.True(Get<Currency>("Pickup_Wood_1").IsCollected());
        Assert.False(Get<Currency>("Pickup_Wood_2").IsCollected());

        var stack = Player.Instance!.m_Stack!;
        CurrencyData Data(string name) => game.World.Assets.Load<CurrencyData>("Currencies/" + name);
        Assert.Equal((37, 12, 250), (stack.GetCurrencyCount(Data("Wood")), stack.GetCurrencyCount(Data("Gold")), stack.GetCurrencyCount(Data("Money"))));
    }
}
