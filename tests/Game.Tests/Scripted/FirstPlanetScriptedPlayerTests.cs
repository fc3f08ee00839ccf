using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Scripted;

/// <summary>
/// A scripted astronaut on the first planet, steered only through the stick: it picks up metal lying in the fog,
/// fishes at the pond, pays a bubble while its progress ring fills, crosses between the far islands by the
/// teleporter pair and buys the extractor's speed bonus with a rewarded video.
/// </summary>
public sealed class FirstPlanetScriptedPlayerTests
{
    private static Player P => Player.Instance!;
    private static CustomPackages.VisualJoystick Stick => ProgressionView.Instance!.m_Joystick!;

    private static T Find<T>(World world, string name) where T : Component =>
        world.FindObject(name, includeInactive: true)!.GetComponent<T>()!;

    /// <summary>Pushes the stick towards the target each frame until the player is that close, then lets go.</summary>
    private static void WalkTo(GameHarness game, Vector3 target, float within, int maxFrames = 900)
    {
        bool arrived = game.RunUntil(() =>
        {
            var offset = target - P.Transform.Position;
            offset.Y = 0f;
            if (offset.Length() <= within) return true;
            var dir = Vector3.Normalize(offset);
            Stick.m_Position = new Vector2(dir.X, dir.Z);
            return false;
        }, maxFrames);
        Stick.m_Position = Vector2.Zero;
        game.Step(2);
        Assert.True(arrived, $"never reached {target}, stopped at {P.Transform.Position}");
    }

    private static void Wait(GameHarness game, Func<bool> condition, int maxFrames, string what) =>
        Assert.True(game.RunUntil(condition, maxFrames), what);

    /// <summary>A saved planet with every bubble but the east close one grown, the paid buildings repaired and the extractor bought.</summary>
    private static void OpenPlanet(GameHarness game)
    {
        var world = game.World;
        var save = SaveManager.Instance!;
        foreach (var spot in world.FindObjectsOfType<BubbleSpot>(includeInactive: true))
            if (spot.Name != "EastCloseBubble") save.SetObjectState(BubbleSpot.c_SaveKey, spot.GameObject, spot.Levels.Count);
        foreach (var building in world.FindObjectsOfType<Revivable_Repairable>(includeInactive: true))
            if (building is Revivable_Bridge or Revivable_Barrage or Revivable_Teleporter)
                save.SetObjectState(Revivable_Repairable.c_RepairableSaveKey, building.GameObject, 1);
        var extractor = Find<GenerateCurrency>(world, "Extractor_Metal");
        extractor.UpgradeData!.Unlock(extractor.GameObject);
        save.StoreCachedFiles();
        world.Scenes.LoadSceneNow("Game");
    }

    [Fact]
    public void The_astronaut_fishes_teleports_picks_up_fog_clearing_metal_fills_a_ring_and_buys_the_speed_bonus()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Wait(game, () => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 600, "the first planet never started");
        OpenPlanet(game);
        Wait(game, () => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 600, "the opened planet never started");
        game.Step(5);
        var world = game.World;
        P.Speed = 6f;
        var stack = P.m_Stack!;
        CurrencyData Data(string name) => world.Assets.Load<CurrencyData>("Currencies/" + name);

        // Metal lying near the start clears the fog around itself until it is taken.
        var metal = Find<Currency_Metal>(world, "Pickup_Metal_1");
        Assert.True(metal.FogClearZone.IsAlive());
        WalkTo(game, metal.Transform.Position, 0.3f);
        Wait(game, () => stack.GetCurrencyCount(Data("Metal")) == 1, 60, "the metal was not picked up");

        // Fishing at the pond: the rod casts, a catch lands on the bank and is picked up.
        var pond = Find<GrindCurrency>(world, "FishingSpot_Center");
        Assert.True(pond.CanBeGrinded());
        WalkTo(game, pond.Transform.Position + new Vector3(0f, 0f, 2.4f), 0.4f);
        Wait(game, () => P.GrindingTool is Tool_FishingRod, 120, "the astronaut never took the rod");
        Wait(game, () => pond.StepIndex == 1, 600, "no catch came in");
        var fishes = new List<Currency>();
        Wait(game, () =>
        {
            fishes = world.FindObjectsOfType<Currency>().Where(c => c.m_CurrencyData == Data("Fish") && !c.m_IsCollected).ToList();
            return fishes.Count > 0;
        }, 120, "the catch never landed");
        game.Step(60); // the catch becomes collectable after its jump
        WalkTo(game, fishes[0].Transform.Position, 0.3f);
        Wait(game, () => stack.GetCurrencyCount(Data("Fish")) >= 1, 120, "the fish was not picked up");

        // The east close bubble's ring fills while the astronaut pays it.
        var bubble = Find<BubbleSpot>(world, "EastCloseBubble");
        var ring = bubble.DisplayNeedCompletionZone!;
        var price = bubble.Levels[0].m_NeedCurrency!;
        var line = price.Needs[0];
        // The price's far side, out of reach of the tree beside it (a tree in reach is ground first).
        var payingSpot = price.Transform.Position + new Vector3(1.3f, 0f, 1.2f);
        WalkTo(game, payingSpot, 0.3f);
        // All but one unit of the price in the bag (loose wood may have been picked up on the way).
        game.Step(30); // what was carried is paid at the stop
        int short1 = line.m_RCount - 1 - line.m_GivenCount - stack.GetCurrencyCount(line.m_Data);
        Assert.True(short1 >= 0);
        stack.GiveCurrency(line.m_Data, short1);
        Stick.m_Position = new Vector2(-1f, 0f); // a step and a stop: the transfer starts on the stop
        game.Step(2);
        WalkTo(game, payingSpot, 0.3f);
        Wait(game, () => ring.FillAmount > (line.m_RCount - 1.5f) / line.m_RCount, 600, "the ring never filled");
        Assert.Equal(0, stack.GetCurrencyCount(line.m_Data));
        Assert.False(price.IsValidated());

        // The teleporter pair between the far islands.
        var east = Find<Revivable_Teleporter>(world, "TeleporterEast");
        int teleports = 0;
        east.onPlayerTeleportation += () => teleports++;
        P.Transform.Position = east.Transform.Position + new Vector3(-5f, 0f, 0f);
        game.Step(3);
        WalkTo(game, east.Transform.Position, 0.4f);
        Wait(game, () => teleports == 1, 60, "the teleporter never sent the astronaut");
        Assert.True(MathX.GroundDistance(P.Transform.Position, Find<Transform>(world, "TeleporterWest").Position) < 1.5f);

        // The extractor's speed bonus, bought with a rewarded video in its zone.
        var extractor = Find<GenerateCurrency>(world, "Extractor_Metal");
        Assert.True(extractor.IsGenerating());
        P.Transform.Position = extractor.Transform.Position + new Vector3(0f, 0f, -6f);
        game.Step(3);
        WalkTo(game, extractor.Transform.Position + new Vector3(0f, 0f, -2f), 0.4f);
        var widget = extractor.SpeedBonusUI!;
        Wait(game, () => widget.IsVisible && widget.IsOfferShown, 60, "the speed-bonus offer never showed");
        widget.OfferButton!.Click();
        Wait(game, () => extractor.IsSpeedBonusActivated, 600, "the video never granted the bonus");
        game.Step(2);
        Assert.True(widget.IsBonusShown);
    }
}
