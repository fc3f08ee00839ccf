/*
 * Plays the second planet in the real game scene, from a save folder prepared before the game
 * starts. SecondPlanetFolder writes the level number, and OpenSecondPlanet starts the scene once
 * to find its objects, saves them as grown or repaired, and starts it again to play from that
 * state. The tests then walk a scripted player to pay, collect and take off. Two of them quit and
 * restart, and another opens a second game on the same folder with a later clock. Objects must be
 * looked up again after each restart, since the old references belong to the earlier run.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Support;

namespace Game.Tests.Levels;

/// <summary>
/// The second planet in the shipped game scene: its gold vein, paid with wood, drills gold, also while the game is
/// closed; its free spot holds one diamond; its single-price ship waits for its worker.
/// </summary>
public sealed class SecondPlanetInPlayTests
{
    private const string c_Vein = "NorthGoldVein";

    /// <summary>
    /// Inactive objects are searched too, since a building may be hidden until it is paid. A name
    /// that is not in the scene throws here.
    /// </summary>
    private static T Find<T>(World world, string name) where T : Component =>
        world.FindObject(name, includeInactive: true)!.GetComponent<T>()!;

    /// <summary>
    /// Builds a zone with a fixed offset and no daylight saving, so the tests do not depend on the
    /// zones installed on the machine.
    /// </summary>
    private static TimeZoneInfo Zone(int hours) =>
        TimeZoneInfo.CreateCustomTimeZone("UTC" + hours, TimeSpan.FromHours(hours), "UTC" + hours, "UTC" + hours);

    /// <summary>The second planet saved with every bubble grown, its buildings but the ship repaired a bag of 40 full of wood.</summary>
    private static void OpenSecondPlanet(GameHarness game, int wood = 40) =>
        OpenSecondPlanet(game, null, 4, ("Wood", wood));

    /// <summary>The second planet saved with its bubbles grown (but one, when named), its buildings but the ship repaired and a bag.</summary>
    private static void OpenSecondPlanet(GameHarness game, string? ungrown, int stacking, params (string Key, int Amount)[] bag)
    {
        // This first start serves to load the level, because the states below are saved per scene
        // object and need those objects to exist.
        game.StartInGameScene();
        game.Step(2);
        Assert.Equal("Level_2", GameManager.Instance!.GetCurrentLevel()!.GameObject.Name);
        var world = game.World;
        var save = SaveManager.Instance!;
        // A spot's state is its growth level, so the number of its levels means fully grown. The
        // spot named by ungrown keeps no saved state; null leaves none out.
        foreach (var spot in world.FindObjectsOfType<BubbleSpot>(includeInactive: true))
            if (spot.Name != ungrown) save.SetObjectState(BubbleSpot.c_SaveKey, spot.GameObject, spot.Levels.Count);
        // The ship is skipped so that it still has to be paid for in play.
        foreach (var building in world.FindObjectsOfType<Revivable_Repairable>(includeInactive: true))
            if (building is not Revivable_SpaceShip)
                save.SetObjectState(Revivable_Repairable.c_RepairableSaveKey, building.GameObject, 1);
        save.SetUpgradeLevel("Stacking", stacking);
        foreach (var (key, amount) in bag) save.SetCurrency(key, amount, false, false);
        // The states must be stored before the second start, which is what builds the level from
        // them.
        save.StoreCachedFiles();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
    }

    private static string SecondPlanetFolder(string folder)
    {
        // Written to disk before any game runs, so the game finds a player who has already begun
        // and stands at level 2. The folder is returned so the call can be passed straight to the
        // harness.
        var store = new SaveFileStore(folder);
        store.Write(SaveManager.c_PlayerFile, SaveManager.c_LevelSaveKey, 2);
        store.Write(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, true);
        store.WriteToDisk(SaveManager.c_PlayerFile);
        return folder;
    }

    [Fact]
    public void Paying_the_vein_with_wood_opens_a_drill_that_makes_gold_the_player_collects()
    {
        using var game = new GameHarness(prepareDataFolder: f => SecondPlanetFolder(f));
        OpenSecondPlanet(game);
        var vein = Find<Revivable_Exploitable>(game.World, c_Vein);
        var drill = Find<GenerateCurrency>(game.World, c_Vein);
        Assert.True(vein.Price!.IsEnabled());
        Assert.False(drill.IsGenerating());
        var wood = game.World.Assets.Load<CurrencyData>("Currencies/Wood");
        // Read before paying, because the remaining count falls with each unit handed over.
        int price = vein.Price.Needs[0].GetRemCount();
        // The price must not exceed the 40 wood in the bag, or the payment below could never
        // finish.
        Assert.InRange(price, 20, 40);

        var player = new MissionPlayer(game);
        player.PayFromBag(vein.Price, () => vein.Price.IsValidated());
        Assert.True(vein.IsExploited, "the vein was never paid");
        Assert.True(drill.IsGenerating());
        // Exactly the price is taken: a price of 30 would leave 10 wood.
        Assert.Equal(40 - price, Player.Instance!.GetCurrencyCount(wood));

        // Off its zone the drill fills its store; walking in empties it into the bag.
        var gold = drill.CurrencyData!;
        // Six units away is outside the collecting zone, so the gold piles up in the drill instead
        // of going to the bag.
        player.Walker.GoTo(vein.Transform.Position + new System.Numerics.Vector3(0f, 0f, 6f), 1f);
        Assert.True(player.Walker.Wait(() => drill.Count >= 2, 60 * 20), "the drill made no gold");
        int before = Player.Instance.GetCurrencyCount(gold);
        player.Walker.GoTo(vein.Transform.Position, 0.8f);
        // The store held at least 2 when the player walked back, so at least 2 must arrive.
        Assert.True(player.Walker.Wait(() => Player.Instance.GetCurrencyCount(gold) >= before + 2, 600), "no gold reached the bag");
    }

    /// <summary>
    /// Pairs of UTC offsets for closing and opening. From 8 to 0 the local time jumps back eight
    /// hours, and from -5 to 9 it jumps ahead fourteen, while only 1000 s really pass.
    /// </summary>
    public static TheoryData<int, int> ZoneChanges => new() { { 8, 0 }, { 0, 8 }, { -5, 9 } };

    [Theory]
    [MemberData(nameof(ZoneChanges))]
    public void The_drill_makes_as_much_while_closed_whatever_time_zone_the_game_is_closed_and_opened_in(int closedIn, int openedIn)
    {
        var start = new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);
        using var folder = new TempFolder();
        // Declared outside the block because they must outlive the first game, which is disposed
        // before the second opens the same folder.
        int stored, capacity;
        float frequency;
        DateTimeOffset quitAt;
        using (var game = new GameHarness(dataFolder: SecondPlanetFolder(folder.Path), clockStart: start, zone: Zone(closedIn)))
        {
            OpenSecondPlanet(game);
            var vein = Find<Revivable_Exploitable>(game.World, c_Vein);
            new MissionPlayer(game).PayFromBag(vein.Price!, () => vein.Price!.IsValidated());
            var drill = Find<GenerateCurrency>(game.World, c_Vein);
            Assert.True(drill.IsGenerating());
            (stored, capacity, frequency) = (drill.Count, drill.MaxCapacity, drill.Frequency);
            // Quitting comes before the clock is read, so the 1000 s below run from the moment the
            // game was closed.
            game.World.RaiseQuit();
            quitAt = game.Host.Clock.GetUtcNow();
        }

        // Uses the folder as the first game left it; calling SecondPlanetFolder again would write
        // the starting values over its save.
        using var reopened = new GameHarness(dataFolder: folder.Path, clockStart: quitAt.AddSeconds(1000), zone: Zone(openedIn));
        reopened.StartInGameScene();
        Assert.True(reopened.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        var again = Find<GenerateCurrency>(reopened.World, c_Vein);
        // The expected count comes from the game's own formula, fed with the true span. A time
        // zone shift counted as absence would give another number.
        int expected = GenerateCurrency.OfflineCount(TimeSpan.FromSeconds(1000), stored, capacity, frequency);
        Assert.InRange(expected, stored + 4, capacity - 1); // a span that neither makes nothing nor fills the store
        // Play ran a few seconds before the count is read: at most a unit more.
        Assert.InRange(again.Count, expected, expected + 1);
    }

    [Fact]
    public void The_free_spot_holds_one_diamond_that_is_picked_up_once_for_good()
    {
        using var game = new GameHarness(prepareDataFolder: f => SecondPlanetFolder(f));
        OpenSecondPlanet(game, wood: 0);
        var spot = Find<BonusSpot>(game.World, "FreeDiamondSpot_West");
        var diamond = game.World.Assets.Load<CurrencyData>("Currencies/Diamond");
        Assert.NotNull(spot.Pickup);
        // Inactive children are included, so the diamond is found even if its object is hidden.
        var lying = spot.Pickup.GetComponentInChildren<Currency>(true);
        Assert.NotNull(lying);
        Assert.Same(diamond, lying.m_CurrencyData);
        int before = Player.Instance!.GetCurrencyCount(diamond);

        var walker = new ScriptedPlayer(game);
        Assert.True(walker.GoTo(spot.Transform.Position, 0.3f, () => Player.Instance!.GetCurrencyCount(diamond) > before), "never reached the spot");
        // The condition is never met, so this just lets the game run on while the player stands
        // there; a second pick-up would show in the count.
        walker.Wait(() => false, 60);
        Assert.Equal(before + 1, Player.Instance!.GetCurrencyCount(diamond));

        game.World.RaiseQuit();
        game.Restart();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        spot = Find<BonusSpot>(game.World, "FreeDiamondSpot_West");
        // Passes when no diamond is there (null gives true) or when the one found is already
        // collected.
        Assert.True(spot.GetComponentInChildren<Currency>(true)?.IsCollected() ?? true, "a second diamond lies on the spot");
        Assert.Equal(before + 1, Player.Instance!.GetCurrencyCount(game.World.Assets.Load<CurrencyData>("Currencies/Diamond")));
    }

    [Fact]
    public void The_ship_paid_before_its_worker_is_rescued_waits_across_a_restart_and_takes_off_once_he_is_and_the_player_walks_in()
    {
        using var game = new GameHarness(prepareDataFolder: f => SecondPlanetFolder(f));
        // The worker's bubble is not grown: he still waits in the fog of the north island.
        OpenSecondPlanet(game, "CinderBubble", 7, ("Wood", 20), ("Gold", 40), ("Diamond", 6));
        // The bag starts with 20 + 40 + 6 = 66 items, which is why this test asks for stacking
        // level 7 instead of the 4 used for 40 wood.
        var ship = Find<Revivable_SpaceShip>(game.World, "SpaceShip_Level_2");
        var worker = Find<Revivable_Worker>(game.World, "CinderWorker");
        Assert.False(worker.IsRevived());

        var player = new MissionPlayer(game);
        player.PayFromBag(ship.Price!, () => ship.IsRepaired());
        Assert.True(ship.IsRepaired(), "the ship was never paid");
        player.Walker.Wait(() => false, 60);
        // The player stands at a paid ship for a while, yet the phase stays GAME because the
        // worker is still missing.
        Assert.Equal(GamePhase.GAME, FSMManager.Instance!.CurrentPhase);

        game.World.RaiseQuit();
        game.Restart();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began again");
        ship = Find<Revivable_SpaceShip>(game.World, "SpaceShip_Level_2");
        worker = Find<Revivable_Worker>(game.World, "CinderWorker");
        Assert.True(ship.IsRepaired());
        // The restored ship must be on the trigger layer, so that the player can walk into it
        // rather than against it.
        Assert.Equal("Trigger", ship.GameObject.LayerName);

        // The rescue: the worker's bubble is paid, its minute passes and its button grows it.
        player = new MissionPlayer(game);
        var bubble = Find<BubbleSpot>(game.World, "CinderBubble");
        player.PayFromBag(bubble.GetNeedCurrency()!, () => bubble.GetNeedCurrency()!.IsValidated());
        Assert.True(bubble.GetNeedCurrency()!.IsValidated(), "the worker's bubble was never paid");
        // Moves the clock past the bubble's waiting time without playing those minutes frame by
        // frame.
        game.Host.Clock.Advance(TimeSpan.FromMinutes(2));
        // Gives the button only when it is shown and can be pressed, and null otherwise, so it
        // serves both as the wait condition and as the target of the tap.
        Button? Grow() => bubble.TimerUI?.InflateButton is { } b && b.GameObject.ActiveInHierarchy && b.Interactable ? b : null;
        Assert.True(player.Walker.Wait(() => Grow() != null, 600), "the bubble never offered to grow");
        Finger.Tap(game, Grow()!);
        player.Walker.GoTo(new System.Numerics.Vector3(0f, 0f, 25f), 1f, () => worker.IsRevived());
        Assert.True(player.Walker.Wait(() => worker.IsRevived(), 600), "the worker was never rescued");
        // The rescue alone launches nothing: the player is still away from the ship and has to
        // walk in.
        Assert.Equal(GamePhase.GAME, FSMManager.Instance!.CurrentPhase);

        // The walk stops as soon as the phase changes, as the launch may begin before the ship's
        // centre is reached.
        player.Walker.GoTo(ship.Transform.Position, 1.5f, () => FSMManager.Instance!.CurrentPhase != GamePhase.GAME);
        Assert.True(player.Walker.Wait(() => FSMManager.Instance!.CurrentPhase != GamePhase.GAME, 300), "walking into the ship launched nothing");
        Assert.Equal(GamePhase.WAITING_TO_LAUNCH, FSMManager.Instance!.CurrentPhase);
    }
}
