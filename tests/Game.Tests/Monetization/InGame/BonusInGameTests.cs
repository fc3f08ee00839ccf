/*
 * Follows bonuses through the running game scene, from activation to the end of their time. They
 * start from a grind-spawned pickup, a mission reward or a direct call to the manager, and the
 * tests then watch the HUD line, the data's active flag and the onBonusActivated events. Time is
 * advanced by stepping frames, and checks sit just before and just after the expected end. Remote
 * multipliers are passed in when the game is created, mainly to shorten the waits.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game.Tests.Monetization.InGame;

/// <summary>Bonuses as a player meets them in the real game scene: spawned by grinding, taken with a video, run on the HUD.</summary>
public sealed class BonusInGameTests
{
    [Fact]
    public void A_grind_step_with_a_full_bag_pops_a_golden_pickup_that_a_video_turns_into_a_timed_hud_line_of_the_scaled_duration()
    {
        // A bag variable of 0 and a golden one of 1 leave only golden pickups to spawn. Both
        // golden multipliers are 0.5, so the expected duration is 30 seconds whichever of the two
        // comes up.
        using var g = new BonusGame(("F_RV_PROBAPROC_BAGBONUS", 0.0), ("F_RV_PROBAPROC_GOLDENBONUS", 1.0),
            ("F_RV_BAGTIMED_MULTIPLIER", 0.5), ("F_RV_GRINDTIMED_DURATION_MULTIPLIER", 0.5));
        var heard = new List<(string Key, bool Enabled, bool FromPickup)>();
        // Records whether a pickup came with the event. An activation from a pickup carries it,
        // while the end of the time is reported with null.
        g.Bonuses.onBonusActivated += (bonus, data, _, enabled) => heard.Add((data.m_BonusKey, enabled, bonus != null));
        g.FillBag(9);

        g.GrindOneStep();

        // The level's own spots hold pickups too: the spawned ones stand under the level root.
        var pickups = g.Pickups().Where(p => p.Transform.Parent == Game.Level.Instance!.Transform).ToList();
        Assert.NotEmpty(pickups);
        var pickup = pickups[0];
        // Mid-arc the pickup offers nothing; once landed it stands on the walkable ground.
        Assert.True(pickup.IsPassive);
        Assert.True(g.Bonuses.IsGlobalWaiting);
        // Outlasts the arc, after which the pickup can be taken.
        g.Seconds(1.1f);
        Assert.False(pickup.IsPassive);
        Assert.True(NavMeshQuery.SamplePosition(pickup.Transform.Position, 0.05f, out _), "the pickup should stand on the navigation mesh");

        var data = (RVBonusData)pickup.m_Data!;
        // Which golden bonus spawns is left to chance, so the checks below follow the key that was
        // found.
        Assert.Contains(data.m_BonusKey, new[] { "BagTimed", "GrindTimed" });
        Assert.Equal(30f, data.GetDuration(), 3);
        int adCalls = g.Game.Log.Messages.Count(m => m.Contains("[AdManager] ShowRV box_mfzs", StringComparison.Ordinal));

        g.TakeWithVideo(pickup);

        Assert.Equal(adCalls + 1, g.Game.Log.Messages.Count(m => m.Contains("[AdManager] ShowRV box_mfzs", StringComparison.Ordinal)));
        Assert.Contains((data.m_BonusKey, true, true), heard);
        var line = g.Line(data.m_BonusKey);
        Assert.NotNull(line);
        // The astronaut wears it: the big bag for the golden bag, the sparks for the golden tool.
        var look = g.Player.Transform.Find(data.m_BonusKey == "BagTimed" ? "Model/Visual/Chest/Backpack/BigBag" : "Model/Visual/Chest/ArmR/RightHand/PickAxeFX")!.GameObject;
        Assert.True(look.ActiveSelf);
        Assert.Same(data.m_Icon, line!.Icon!.Sprite);
        g.Seconds(15f);
        // Half of the 30 seconds should be left; the margin covers the frames spent since the line
        // began.
        Assert.InRange(line.Fill, 0.45f, 0.55f);
        // Now 29.5 seconds in, the line must still stand. One more second makes 30.5, and it must
        // be gone.
        g.Seconds(14.5f);
        Assert.NotNull(g.Line(data.m_BonusKey));
        g.Seconds(1f);
        Assert.Null(g.Line(data.m_BonusKey));
        Assert.Equal((data.m_BonusKey, false, false), heard[^1]);
        Assert.False(look.ActiveSelf);
        Assert.False(data.m_IsTimedActive);
    }

    [Fact]
    public void A_mission_reward_bonus_runs_its_hud_line_for_its_scaled_duration()
    {
        // A quarter multiplier makes the suit last 15 seconds, so the line is expected at 14.5 and
        // gone at 15.5.
        using var g = new BonusGame(("F_RV_SUITTIMED_DURATION_MULTIPLIER", 0.25));
        var suit = g.Asset<RVBonusData>("Bonuses/RVGoldenSuit");
        // The reward component sits on a bare object and is called directly, so no mission has to
        // be completed.
        var reward = new GameObject("SuitReward").AddComponent<GoalReward_Bonus>();
        reward.m_Bonus = suit;
        var heard = new List<bool>();
        // Other bonuses may raise the same event, so only the suit's are recorded.
        g.Bonuses.onBonusActivated += (bonus, data, _, enabled) => { if (data == suit) heard.Add(enabled); };

        reward.GiveReward();

        Assert.NotNull(g.Line("SuitTimed"));
        Assert.True(suit.m_IsTimedActive);
        g.Seconds(14.5f);
        Assert.NotNull(g.Line("SuitTimed"));
        g.Seconds(1f);
        Assert.Null(g.Line("SuitTimed"));
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void A_bonus_still_running_or_waiting_at_a_level_reload_is_available_and_idle_in_the_new_level()
    {
        using var g = new BonusGame();
        var suit = g.Asset<RVBonusData>("Bonuses/RVGoldenSuit");
        var bag = g.Asset<RVBonusData>("Bonuses/RVGoldenBag");
        var reward = new GameObject("SuitReward").AddComponent<GoalReward_Bonus>();
        reward.m_Bonus = suit;
        reward.GiveReward();
        bag.SetWaiting(90f);
        // Two seconds leave the suit running and the bag far from the end of its 90, so only the
        // reload can account for both being free afterwards.
        g.Seconds(2f);
        Assert.True(suit.m_IsTimedActive);

        g.Game.StartInGameScene();
        Assert.True(g.Game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200), "the reloaded level never began");

        // The manager is looked up again through its Instance, while suit and bag are the objects
        // loaded before the reload. The checks therefore cover state that could have stayed on the
        // data.
        Assert.Empty(g.Bonuses.TimedBonuses);
        Assert.False(suit.m_IsTimedActive);
        Assert.True(suit.CanAppear());
        Assert.True(bag.CanAppear());
        // Taken again in the new level, it runs a fresh line.
        g.Bonuses.ActivateBonus(suit);
        Assert.NotNull(g.Line("SuitTimed"));
        Assert.Single(g.Bonuses.TimedBonuses);
    }

    [Fact]
    public void A_subscription_hides_a_running_hoverboards_hud_line_but_its_time_runs_on()
    {
        using var g = new BonusGame();
        var board = g.Asset<RVBonusData>("Bonuses/RVHoverboard");
        var heard = new List<bool>();
        g.Bonuses.onBonusActivated += (_, data, _, enabled) => { if (data == board) heard.Add(enabled); };
        g.Bonuses.ActivateBonus(board);
        Assert.NotNull(g.Line("HoverboardTimed"));

        // Raises the purchase event directly, with no shop or payment involved.
        IAPManager.Instance!.RaisePackBought(new IAPData_Subscription());

        Assert.Null(g.Line("HoverboardTimed"));
        Assert.True(board.m_IsTimedActive);
        // Waits the full duration plus half a second from here; the time already used only adds to
        // the margin.
        g.Seconds(board.GetDuration() + 0.5f);
        Assert.False(board.m_IsTimedActive);
        // The end must still be announced, exactly once, although the line is no longer there to
        // show it.
        Assert.Equal(new[] { true, false }, heard);
    }
}
