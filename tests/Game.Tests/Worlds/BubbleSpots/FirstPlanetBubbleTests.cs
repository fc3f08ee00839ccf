/*
 * Plays the real game scene through GameHarness and checks the bubble spots' starting state, their
 * prices and the first purchase. Each test owns a harness and has to call StartPlaying before it
 * uses Spot, IsCovered or a manager's Instance, because these read the running level. The purchase
 * test follows one chain: crediting the price inflates the spot, its circle grows, the camera and
 * HUD react, and props under the new bubble revive.
 */
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Worlds.BubbleSpots;

/// <summary>The first planet's bubble spots in the real game scene, from a fresh install.</summary>
public sealed class FirstPlanetBubbleTests
{
    /// <summary>
    /// The order and the exact spelling, lower-case b's included, both matter: the names are used
    /// for lookup and are also compared in sequence with the two registered lists. A new spot
    /// belongs at the position where it registers.
    /// </summary>
    private static readonly string[] s_SpotNames =
    {
        "CenterBubble", "EastCloseBubble", "WestCloseBubble", "NorthClosebubble", "SouthCloseBubble", "NorthWestbubble",
        "NorthEastBubble", "SouthEastBubble", "SouthWestBubble", "EastFarBubble", "WestFarBubble", "NorthFarBubble",
        "SouthFarBubble",
    };

    /// <summary>
    /// Steps the game until the GAME phase, with 1200 as the limit so that a stuck start fails with
    /// a message. A missing FSMManager simply counts as not there yet.
    /// </summary>
    private static void StartPlaying(GameHarness game)
    {
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
    }

    private static BubbleSpot Spot(string name) =>
        Game.Level.Instance!.Transform.FindDeep(name)!.GameObject.GetComponent<BubbleSpot>()!;

    /// <summary>
    /// Passive and inactive circles do not count, and the edge is outside: at radius 5, a point at
    /// distance 4.9 is covered and one at exactly 5 is not.
    /// </summary>
    private static bool IsCovered(Vector3 position) =>
        CircleManager.Instance!.Circles.Any(c => !c.IsPassive() && c.IsActive() &&
            MathX.GroundDistance(c.Position, position) < c.Radius);

    [Fact]
    public void At_level_start_only_the_starting_bubble_exists_and_exactly_what_it_covers_is_revived()
    {
        using var game = new GameHarness();
        StartPlaying(game);
        var circles = CircleManager.Instance!;

        var centre = Spot("CenterBubble");
        // Workers carry passive circles of their own; the only living ground is the starting bubble's.
        var circle = Assert.Single(circles.Circles, c => !c.IsPassive());
        Assert.Same(centre.CircleInstance, circle);
        Assert.Equal("Circle_CenterBubble", circle.Name);
        // Exact equality right after the start means the starting bubble already stands at its
        // first level's full radius, with no growth left to wait for.
        Assert.Equal(centre.Levels[0].m_InflateRadius, circle.Radius);
        Assert.Equal(Vector3.Zero, circle.Position);
        Assert.True(centre.IsInflated());

        var spots = circles.RevivableSpots;
        // Without this guard an empty list would let the loop below pass without checking
        // anything.
        Assert.NotEmpty(spots);
        foreach (var spot in spots)
            Assert.True(spot.m_Revivable.IsRevived() == IsCovered(spot.m_RevivablePos),
                spot.m_Revivable.Name + (spot.m_Revivable.IsRevived() ? " is revived outside the bubble" : " is dead inside the bubble"));
        // Both kinds are on the planet: props inside the bubble and in the fog.
        Assert.Contains(spots, s => s.m_Revivable.IsRevived() && s.m_Revivable.Name.StartsWith("Tree_", StringComparison.Ordinal));
        Assert.Contains(spots, s => !s.m_Revivable.IsRevived() && s.m_Revivable.Name.StartsWith("Tree_", StringComparison.Ordinal));
        Assert.Contains(spots, s => s.m_Revivable.IsRevived() && s.m_Revivable.Name.StartsWith("GoldRock_", StringComparison.Ordinal));
        Assert.Contains(spots, s => !s.m_Revivable.IsRevived() && s.m_Revivable.Name.StartsWith("GoldRock_", StringComparison.Ordinal));

        // Every spot registered with the level and the bonus manager.
        var levelSpots = (List<BubbleSpot>)typeof(Game.Level).GetField("m_BubbleSpots", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(Game.Level.Instance)!;
        // The level's list is private and read by reflection, so renaming m_BubbleSpots breaks
        // this test at run time, not at compile time.
        Assert.Equal(s_SpotNames, levelSpots.Select(s => s.Name));
        Assert.Equal(s_SpotNames, BonusManager.Instance!.m_BubbleSpots!.Select(s => s.Name));
        Assert.Equal(1, game.World.FindObjectOfType<SaveManager>()!.GetObjectState(BubbleSpot.c_SaveKey, centre.GameObject));
    }

    [Fact]
    public void The_east_close_bubble_is_open_from_the_start_and_the_cheapest_first_purchase()
    {
        using var game = new GameHarness();
        StartPlaying(game);

        // Adds up the counts whatever the currency, so a price of 10 of one and 5 of another costs
        // 15.
        static int Cost(NeedCurrency price) => price.Needs.Sum(n => n.m_RCount);
        var east = Spot("EastCloseBubble");
        Assert.True(east.IsRevived());
        var first = east.GetNeedCurrency()!;
        Assert.True(first.IsEnabled());

        // A spot with no price gives null, which is not equal to true, and so drops out of the
        // list.
        var open = s_SpotNames.Select(Spot).Where(s => s.GetNeedCurrency()?.IsEnabled() == true).ToList();
        Assert.Contains(east, open);
        // The comparison is strict, so a spot that merely ties with the east bubble fails too.
        Assert.All(open.Where(s => s != east), s => Assert.True(Cost(s.GetNeedCurrency()!) > Cost(first),
            s.Name + " costs no more than the first purchase"));
        // Level by level, every spot's prices grow.
        foreach (var spot in s_SpotNames.Select(Spot))
        {
            // Levels without a price are skipped. Comparing with the sorted copy accepts equal
            // neighbours: 10, 10, 20 passes, while 20, 10 fails.
            var costs = spot.Levels.Select(l => l.m_NeedCurrency).Where(p => p != null).Select(p => Cost(p!)).ToList();
            Assert.True(costs.SequenceEqual(costs.OrderBy(c => c)), spot.Name + " has a price smaller than the one before");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Buying_the_east_bubble_steps_the_camera_back_only_when_it_was_close_and_gives_the_hud_back_at_the_end(bool zoomedOutBefore)
    {
        // The variables file is written through the harness's folder preparation, which turns this
        // switch off for the run; the test relies on the bubble inflating as soon as it is paid
        // for.
        using var game = new GameHarness(prepareDataFolder: folder =>
            File.WriteAllText(Path.Combine(folder, "remote-variables.json"), "{\"B_OFFLINE_TIMER_BUBBLES_P1\": false}"));
        StartPlaying(game);
        var camera = MainCamera.Instance!;
        var hud = ProgressionView.Instance!.GetComponent<CanvasGroup>()!;
        // The HUD finishes fading in first: its fade's end makes it interactable by itself.
        Assert.True(game.RunUntil(() => hud.Interactable, 120));
        // The camera must have finished zooming out before the purchase. The recorder below is
        // attached only afterwards, so this zoom is not in its list.
        if (zoomedOutBefore)
        {
            bool done = false;
            camera.ZoomOut(() => done = true);
            Assert.True(game.RunUntil(() => done, 300));
        }
        var zooms = new List<bool>();
        camera.onZoomStatusChanged += zooms.Add;

        var east = Spot("EastCloseBubble");
        var price = east.GetNeedCurrency()!;
        var wood = game.World.Assets.Load<CurrencyData>("Currencies/Wood");
        // Credits exactly the wood still needed. The spot has to be inflated when Credit returns,
        // as the next line checks before any game step.
        price.Credit(wood, price.GetCurrencyNeededAmount(wood));
        Assert.True(east.IsInflated());
        game.Step();
        Assert.False(hud.Interactable);

        var circle = east.CircleInstance!;
        float radius = east.Levels[0].m_InflateRadius;
        // Floats are compared exactly, so the growth has to land on the level's radius itself and
        // not just near it.
        Assert.True(game.RunUntil(() => circle.Radius == radius, 600), "the growth never ended");
        // Zoomed in before, the HUD waits for the camera to come back; otherwise it takes taps at once.
        if (!zoomedOutBefore) Assert.False(hud.Interactable);
        // With the camera already out, the HUD must be back within 2 steps; otherwise up to 120
        // are allowed for the return zoom.
        Assert.True(game.RunUntil(() => hud.Interactable, zoomedOutBefore ? 2 : 120));
        // False is recorded for stepping back and true for coming close again. A camera that was
        // already out records nothing and, as the next line checks, stays out.
        Assert.Equal(zoomedOutBefore ? Array.Empty<bool>() : new[] { false, true }, zooms);
        Assert.Equal(!zoomedOutBefore, camera.GetZoomStatus());
        Assert.Equal(east.Levels[0].m_CenterTr!.Position, circle.Position);

        // The east island's trees come to life under the new bubble.
        var tree = Game.Level.Instance!.Transform.FindDeep("Tree_EastClose_1")!.GameObject.GetComponent<Revivable>()!;
        // Revival gets a few steps of its own instead of being expected the instant the circle
        // reaches full size.
        Assert.True(game.RunUntil(tree.IsRevived, 10));
    }
}
