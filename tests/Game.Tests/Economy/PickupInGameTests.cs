/*
 * Runs the real game scene and checks what happens when the player touches loose wood and money.
 * StartPlaying brings a harness to the playing phase, Pickup finds an object in the level by name,
 * and the player is walked or teleported onto it. The tests then compare the player's stack, the
 * HUD, the save manager and the raw save files. The first test opens two harnesses one after the
 * other on the same temporary folder, so the second run reads what the first one stored. The other
 * fills the bag first, so that wood is refused while money is accepted.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Economy;

/// <summary>The first planet's loose pickups, walked over by the astronaut in the real game scene.</summary>
public sealed class PickupInGameTests
{
    /// <summary>
    /// Starts the scene, waits for the GAME phase within a limit of 1200, then steps once more
    /// before reading the player singleton. Call it before Pickup, which needs the level to exist.
    /// </summary>
    private static Player StartPlaying(GameHarness game)
    {
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "play never began");
        game.Step();
        return Player.Instance!;
    }

    /// <summary>
    /// Searches the whole level hierarchy by name. The null-forgiving marks mean that a wrong name
    /// or a missing Currency component ends the test with a null reference instead of a readable
    /// assertion.
    /// </summary>
    private static Currency Pickup(string name) =>
        Game.Level.Instance!.Transform.FindDeep(name)!.GameObject.GetComponent<Currency>()!;

    /// <summary>
    /// The walk is judged by the caller's condition, such as a grown wood count, so it can finish
    /// when the pickup is taken instead of at an exact position.
    /// </summary>
    private static void WalkToward(GameHarness game, Vector3 target, Func<bool> arrived, int maxFrames = 240) =>
        Finger.WalkToward(game, target, arrived, maxFrames);

    [Fact]
    public void Walking_over_wood_and_money_fills_the_bag_and_the_hud_saves_each_in_its_file_and_keeps_it_after_a_restart()
    {
        using var data = new TempFolder("oxygen-pickup");
        // Declared outside both harness blocks because the second run checks its money against the
        // amount the first run began with.
        int startMoney;
        using (var game = new GameHarness(dataFolder: data.Path))
        {
            var player = StartPlaying(game);
            var stack = player.m_Stack!;
            var save = SaveManager.Instance!;
            var wood = game.World.Assets.Load<CurrencyData>("Currencies/Wood");
            var money = game.World.Assets.Load<CurrencyData>("Currencies/Money");
            var hud = ProgressionView.Instance!;
            startMoney = stack.GetCurrencyCount(money);
            Assert.Equal(0, stack.GetCurrencyCount(wood));
            Assert.Equal("0/10", hud.BagCounter);

            // Each change is saved before anyone is told of it.
            var seenAtEvent = new List<(int Stack, int Saved)>();
            // Reads the stack and the save manager inside the event. The expected pair is (1, 1);
            // saving after the event would give (1, 0).
            stack.onCurrencyChanged += () => seenAtEvent.Add((stack.GetCurrencyCount(wood), save.GetCurrency("Wood", false, false)));
            int softEvents = 0;
            stack.onSoftCurrencyChanged += () => softEvents++;

            var log = Pickup("Pickup_Wood_1");
            WalkToward(game, log.Transform.Position, () => stack.GetCurrencyCount(wood) > 0);

            Assert.Equal(1, stack.GetCurrencyCount(wood));
            // One pair in the list also shows that a single log raises the general event once.
            Assert.Equal(new[] { (1, 1) }, seenAtEvent);
            // Wood is not soft currency, so this counter stays at 0 here and reaches 1 after the
            // coin.
            Assert.Equal(0, softEvents);
            Assert.True(log.IsCollected() && log.IsDestroyed, "the log should be taken off the ground");
            // Only the bag's currencies weigh: money is carried beside it.
            Assert.Equal(1, stack.GetBagCurrencyCount());
            // The bag holds 10, so one log leaves 9.
            Assert.Equal(9, stack.GetSpaceLeft());
            Assert.Equal("1/10", hud.BagCounter);
            var line = hud.GetCurrencyLine("Wood")!;
            Assert.True(line.GameObject.ActiveSelf, "the Wood line should show once there is wood");
            Assert.Equal("1", line.GetCountText());
            Assert.Equal(1, hud.Currencies!["Wood"]);
            Assert.Equal(1, save.GetCurrency("Wood", false, false));
            Assert.False(game.World.SaveFiles.TryRead(SaveManager.c_PlayerFile, "Wood", out _), "wood belongs to the level file");

            var coin = Pickup("Pickup_Money_1");
            // The coin is reached by teleport, so a short limit of 10 is enough: the player
            // already stands on it.
            player.Teleport(coin.Transform.Position);
            Assert.True(game.RunUntil(() => stack.GetCurrencyCount(money) > startMoney, 10), "the coin under the player was not picked up");

            Assert.Equal(startMoney + 1, stack.GetCurrencyCount(money));
            Assert.Equal(1, softEvents);
            // Still 1 after the coin, because money adds nothing to the bag count.
            Assert.Equal(1, stack.GetBagCurrencyCount());
            Assert.Equal("1/10", hud.BagCounter);
            Assert.Equal(startMoney + 1, save.GetCurrency("Money", true, false));
            Assert.True(game.World.SaveFiles.TryRead(SaveManager.c_PlayerFile, "Money", out var inPlayerFile));
            Assert.Equal(startMoney + 1, inPlayerFile);
            Assert.False(game.World.SaveFiles.TryRead(SaveManager.c_LevelFile, "Money", out _), "money belongs to the player file");
            Assert.True(game.World.SaveFiles.TryRead(SaveManager.c_LevelFile, "Wood", out var inLevelFile));
            Assert.Equal(1, inLevelFile);
            Assert.Equal(CurrencyStr.Format(startMoney + 1), hud.m_MoneyLine!.GetCountText());

            // Stores the cached save files before this harness is disposed, so that the next one
            // on the same folder can load them.
            save.StoreCachedFiles();
        }

        // A new harness stands for a restart; the only things carried over are the folder's
        // content and startMoney.
        using (var game = new GameHarness(dataFolder: data.Path))
        {
            var player = StartPlaying(game);
            var stack = player.m_Stack!;
            var wood = game.World.Assets.Load<CurrencyData>("Currencies/Wood");
            var money = game.World.Assets.Load<CurrencyData>("Currencies/Money");
            var hud = ProgressionView.Instance!;

            Assert.Equal(1, stack.GetCurrencyCount(wood));
            Assert.Equal(startMoney + 1, stack.GetCurrencyCount(money));
            Assert.Equal("1/10", hud.BagCounter);
            Assert.Equal("1", hud.GetCurrencyLine("Wood")!.GetCountText());
            Assert.True(hud.GetCurrencyLine("Wood")!.GameObject.ActiveSelf);
            Assert.Equal(CurrencyStr.Format(startMoney + 1), hud.m_MoneyLine!.GetCountText());

            // The pickups taken stay taken; the others still lie there.
            Assert.True(Pickup("Pickup_Wood_1").IsCollected());
            Assert.True(Pickup("Pickup_Money_1").IsCollected());
            Assert.False(Pickup("Pickup_Wood_2").IsCollected());
            // The collected state alone is not enough: the collider must be off as well, or
            // walking over the spot could trigger the pickup again.
            Assert.False(Pickup("Pickup_Wood_1").GetComponent<SphereCollider>()!.Enabled, "a taken log must not be taken twice");
        }
    }

    [Fact]
    public void A_full_bag_leaves_the_log_on_the_ground_but_still_takes_money()
    {
        using var game = new GameHarness();
        var player = StartPlaying(game);
        var stack = player.m_Stack!;
        var wood = game.World.Assets.Load<CurrencyData>("Currencies/Wood");
        var gold = game.World.Assets.Load<CurrencyData>("Currencies/Gold");
        var money = game.World.Assets.Load<CurrencyData>("Currencies/Money");
        int startMoney = stack.GetCurrencyCount(money);

        // Gold fills the bag as much as wood would: the capacity counts every in-bag currency together.
        stack.GiveCurrency(gold, 10);
        Assert.True(stack.IsMaxCapacity());
        Assert.Equal("10/10", ProgressionView.Instance!.BagCounter);
        Assert.True(ProgressionView.Instance.IsBagFullAlertShown);

        var log = Pickup("Pickup_Wood_1");
        // Kept to compare by reference later. A different effect object proves that the player did
        // touch the log and was refused, and did not simply miss it.
        var effectBefore = stack.LastBagFullEffect;
        player.Teleport(log.Transform.Position);
        // A fixed number of steps, since the expected outcome is that nothing is collected and
        // there is no condition to wait for.
        game.Step(5);

        Assert.Equal(0, stack.GetCurrencyCount(wood));
        Assert.True(log.IsAlive() && !log.IsCollected(), "the log should stay where it lies");
        Assert.NotSame(effectBefore, stack.LastBagFullEffect);
        Assert.Equal(0, SaveManager.Instance!.GetCurrency("Wood", false, false));

        player.Teleport(Pickup("Pickup_Money_2").Transform.Position);
        Assert.True(game.RunUntil(() => stack.GetCurrencyCount(money) > startMoney, 10), "money should be taken with a full bag");
        // The bag still counts 10: the coin was accepted without taking up space.
        Assert.Equal(10, stack.GetBagCurrencyCount());
    }
}
