using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Scripted;

/// <summary>
/// A scripted astronaut on the first planet, from a fresh install, with the stick and taps only: it picks up metal
/// lying in the fog, fishes at the pond, pays a bubble while its progress ring fills, plays the missions on to the
/// teleporter pair, crosses by it and buys the extractor's speed bonus with a rewarded video.
/// </summary>
[Trait("Category", "Long")]
public sealed class FirstPlanetScriptedPlayerTests
{
    private static Player P => Player.Instance!;

    private static T Find<T>(World world, string name) where T : Component =>
        world.FindObject(name, includeInactive: true)!.GetComponent<T>()!;

    private static void Wait(ScriptedPlayer walker, Func<bool> condition, int maxFrames, string what) =>
        Assert.True(walker.Wait(condition, maxFrames), what);

    private static void Arrive(ScriptedPlayer walker, Vector3 at, float within) =>
        Assert.True(walker.GoTo(at, within), $"never reached {at}, stopped at {P.Transform.Position}");

    [Fact]
    public void The_astronaut_fishes_teleports_picks_up_fog_clearing_metal_fills_a_ring_and_buys_the_speed_bonus()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 1200), "the first planet never started");
        var world = game.World;
        var missions = new MissionPlayer(game);
        var walker = missions.Walker;
        Wait(walker, () => !P.IsBlocked(), 600, "the player stays held");
        var stack = P.m_Stack!;
        CurrencyData Data(string name) => world.Assets.Load<CurrencyData>("Currencies/" + name);

        // Metal lying near the start clears the fog around itself until it is taken.
        var metal = Find<Currency_Metal>(world, "Pickup_Metal_1");
        Assert.True(metal.FogClearZone.IsAlive());
        walker.GoTo(metal.Transform.Position, 0.3f, () => stack.GetCurrencyCount(Data("Metal")) == 1);
        Wait(walker, () => stack.GetCurrencyCount(Data("Metal")) == 1, 60, "the metal was not picked up");

        // Fishing at the pond: the rod casts, a catch lands on the bank and is picked up.
        var pond = Find<GrindCurrency>(world, "FishingSpot_Center");
        Assert.True(pond.CanBeGrinded());
        Arrive(walker, pond.Transform.Position + new Vector3(0f, 0f, 2.4f), 0.4f);
        Wait(walker, () => P.GrindingTool is Tool_FishingRod, 120, "the astronaut never took the rod");
        Wait(walker, () => pond.StepIndex == 1, 600, "no catch came in");
        var fishes = new List<Currency>();
        Wait(walker, () =>
        {
            fishes = world.FindObjectsOfType<Currency>().Where(c => c.m_CurrencyData == Data("Fish") && !c.m_IsCollected).ToList();
            return fishes.Count > 0;
        }, 120, "the catch never landed");
        walker.Wait(() => false, 60); // the catch becomes collectable after its jump
        walker.GoTo(fishes[0].Transform.Position, 0.3f, () => stack.GetCurrencyCount(Data("Fish")) >= 1);
        Wait(walker, () => stack.GetCurrencyCount(Data("Fish")) >= 1, 120, "the fish was not picked up");

        // The missions up to the teleporter; the east close bubble's ring fills on the way while it is paid.
        var bubble = Find<BubbleSpot>(world, "EastCloseBubble");
        var ring = bubble.DisplayNeedCompletionZone!;
        float partFilled = 0f;
        walker.Watch = () => { if (ring.IsAlive() && ring.FillAmount is > 0f and < 1f) partFilled = ring.FillAmount; };
        var level = Game.Level.Instance!;
        var teleporterStep = level.GetComponentsInChildren<GoalStep_UseTeleporter>(true).Single();
        for (int i = 0; i < level.GetGoalStepCount() && !SaveManager.Instance!.IsGoalReached(teleporterStep.GameObject.Name); i++)
            Assert.True(missions.PlayCurrent(), "stuck at " + string.Join(" > ", missions.Played));
        walker.Watch = null;
        Assert.True(partFilled > 0f, "the ring never showed a part paid");
        Assert.True(bubble.Levels[0].m_NeedCurrency!.IsValidated());

        // The mission's teleporter pair: from the pad on this side to the other one.
        var pads = new[] { teleporterStep.m_Teleporter!, teleporterStep.m_Teleporter!.Target! };
        var from = pads.OrderBy(t => MathX.GroundDistance(t.Transform.Position, P.Transform.Position)).First();
        var to = pads.Single(t => t != from);
        int teleports = 0;
        from.onPlayerTeleportation += () => teleports++;
        bool Across() => teleports > 0;
        walker.GoTo(from.Transform.Position + new Vector3(-5f, 0f, 0f), 1f, Across);
        walker.GoTo(from.Transform.Position, 0.4f, Across);
        Wait(walker, Across, 60, $"the teleporter {from.Name} never sent the astronaut, at {P.Transform.Position}");
        Assert.True(MathX.GroundDistance(P.Transform.Position, to.Transform.Position) < 1.5f);

        // The extractor's speed bonus, bought with a rewarded video in its zone.
        var extractor = Find<GenerateCurrency>(world, "Extractor_Metal");
        Assert.True(extractor.IsGenerating());
        var widget = extractor.SpeedBonusUI!;
        var offer = widget.OfferButton!.GameObject;
        // The offer floats over the machine; from its south side it sits under the mission panel, so the player
        // stands where it shows clear of the HUD.
        bool tapped = false;
        foreach (var side in new[] { new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 0f) })
        {
            walker.GoTo(extractor.Transform.Position + side * 3f, 1f);
            walker.GoTo(extractor.Transform.Position + side, 0.4f, () => widget.IsVisible && widget.IsOfferShown);
            Wait(walker, () => widget.IsVisible && widget.IsOfferShown, 60, "the speed-bonus offer never showed");
            if (tapped = walker.TapWhenReady(offer, 30)) break;
        }
        Assert.True(tapped, "the offer's button never took a tap");
        Wait(walker, () => extractor.IsSpeedBonusActivated, 600, "the video never granted the bonus");
        walker.Wait(() => false, 2);
        Assert.True(widget.IsBonusShown);
    }
}
