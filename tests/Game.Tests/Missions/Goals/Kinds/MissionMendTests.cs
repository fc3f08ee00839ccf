/*
 * Plays single goal steps on the real first planet, with a fresh KindsRig scene per test. Most
 * tests build a step with rig.Step, which logs its start and end in rig.Events, and call
 * CheckBegin themselves because the rig has removed the level's own chain. They then act as the
 * player would, by paying, standing on a spot or killing, and read the outcome from rig.Ended, the
 * mission panel and the step's fields. State a step should meet on beginning, such as earlier
 * kills, a full bag or a claimed gift, has to be in place before CheckBegin.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Missions.Goals.Kinds;

/// <summary>Faults of the mission chain that a player met, each played on the first planet.</summary>
public sealed class MissionMendTests
{
    [Fact]
    public void The_panel_never_asks_to_claim_a_reward_before_any_mission()
    {
        using var rig = new KindsRig();
        // The rig destroyed the level's steps, so no mission begins during these 1200 frames and
        // the panel has nothing it could reward.
        rig.Game.Step(60 * 20);

        Assert.False(rig.Panel.IsInGetRewardState());
        // Inactive texts are searched too, so a claim message that is merely hidden also fails the
        // test.
        Assert.DoesNotContain(rig.World.FindObjectsOfType<TextEffect>(includeInactive: true), t => t.GetText() == "领取你的奖励解锁你的下一个任务");
    }

    [Fact]
    public void Kills_from_before_a_restart_that_already_reach_the_amount_finish_the_step_at_once()
    {
        using var rig = new KindsRig();
        var enemies = rig.Enemies();
        // Two of the three enemies fall before the step exists, so it cannot hear these kills as
        // they happen and has to find them when it begins: 2 found against an amount of 2.
        enemies[0].TakeDamage(rig.Player, 1000f);
        enemies[1].TakeDamage(rig.Player, 1000f);
        var step = rig.Step<GoalStep_KillEnemy>("Goal_Kill", s =>
        {
            s.m_Enemies = enemies.ToList();
            s.m_Amount = 2;
            s.m_WordingFormat = "消灭敌人 %v/%v";
        });

        step.CheckBegin();

        // No frame runs after CheckBegin, so the end must come inside that call. The third enemy
        // still lives, yet no arrow may be left pointing at it.
        Assert.True(rig.Ended);
        Assert.Empty(step.m_GoalArrows);
    }

    [Fact]
    public void A_kill_past_the_amount_still_ends_the_step()
    {
        using var rig = new KindsRig();
        var enemies = rig.Enemies();
        var step = rig.Step<GoalStep_KillEnemy>("Goal_Kill", s =>
        {
            s.m_Enemies = enemies.ToList();
            s.m_Amount = 1;
            s.m_WordingFormat = "消灭敌人 %v/%v";
        });
        step.CheckBegin();
        // Written by reflection once the step is running, which leaves the count at the amount
        // without ending the step. The next kill moves it from 1 to 2 against an amount of 1, so
        // an end check that wanted an exact match would miss it.
        KindsRig.Set(step, "m_NbKilled", 1); // counted past the amount by an earlier kill

        enemies[2].TakeDamage(rig.Player, 1000f);

        Assert.True(rig.Ended);
    }

    [Fact]
    public void An_ended_step_no_longer_closes_the_needs_of_the_next_one()
    {
        using var rig = new KindsRig();
        var spot = rig.Find<BubbleSpot>("EastCloseBubble");
        var first = rig.Step<GoalStep_ExtendBubble>("Goal_Bubble", s =>
        {
            s.m_BubbleSpot = spot;
            s.m_Wording = "扩大氧气泡";
        });
        var second = rig.Step<GoalStep_ExtendBubble>("Goal_BubbleAgain", s =>
        {
            s.m_BubbleSpot = spot;
            // Both steps share one spot: the first is met by its unlocking, this one waits for
            // inflate level 1 and therefore lists the spot's next price.
            s.m_InflateUnlock = false;
            s.m_InflateLevel = 1;
            s.m_Wording = "再次扩大氧气泡";
        });
        // Begins the second step inside the first one's end event, as a chain would, so the two
        // overlap while units of the first price are still on their way.
        first.onStepEnded += _ => second.CheckBegin();
        var price = spot.GetNeedCurrency()!;
        first.CheckBegin();

        // Gives exactly what is still owed for each need, so the first price can be paid in full.
        foreach (var need in price.Needs) rig.Player.GiveCurrency(need.m_Data, need.GetRemCount());
        rig.Stand(price.Transform.Position);
        Assert.True(rig.Game.RunUntil(() => second.m_IsStarted, 600));
        // The first price's last units land after its step ended.
        rig.Game.Step(120);

        Assert.True(rig.Panel.Transform.Find("Body/Needs")!.GameObject.ActiveSelf);
        // The line left must be the second step's price. Late units of the first price must
        // neither hide the needs nor bring their own lines back.
        Assert.Equal(new[] { "Gold" }, rig.Panel.CurrencyLines.Keys);
    }

    [Fact]
    public void A_temporary_life_under_the_players_bubble_is_no_rescue()
    {
        using var rig = new KindsRig();
        var worker = rig.Find<Revivable_Worker>("WestWorker");
        var step = rig.Step<GoalStep_SaveAstronaut>("Goal_Save", s =>
        {
            s.m_Astronauts = worker;
            s.m_BubbleSpot = rig.Find<BubbleSpot>("WestCloseBubble");
            s.m_Wording = "拯救宇航员 %i";
            s.m_Icon = "Wood";
        });
        step.CheckBegin();
        // The %i in the wording is replaced by a sprite tag built from m_Icon.
        Assert.Equal("拯救宇航员 <sprite name=\"Wood\">", rig.Panel.m_Wording);

        // Switches the temporary life on and off again, and neither change may count as the
        // rescue. The lasting Revive below ends the step within its own call, with no frame in
        // between.
        worker.ReviveTemporary(true, false);
        worker.ReviveTemporary(false, false);
        Assert.False(rig.Ended);

        worker.Revive(false);
        Assert.True(rig.Ended);
    }

    [Fact]
    public void A_validation_that_finishes_after_its_step_is_gone_changes_nothing()
    {
        using var rig = new KindsRig(pulsing: true);
        // Today's reward already taken.
        IAPManager.Instance!.OnClaimDailyReward();
        var step = rig.Step<GoalStep_GetFreeReward>("Goal_Free", s => s.m_Wording = "在商店领取免费奖励");
        step.CheckBegin(); // nothing to claim: straight to the checkmark
        Assert.False(step.m_IsStarted);

        // Destroys the step while its validation is still running. The 120 frames that follow give
        // the validation time to finish, and it must then neither raise the end event nor hide the
        // panel.
        rig.World.DestroyNow(step.GameObject);
        rig.Game.Step(120);

        Assert.DoesNotContain("ended", rig.Events);
        Assert.True(rig.Panel.IsVisible());
    }

    /// <summary>
    /// An amount of 1 is the boundary case: the very first hand-over has to end the step.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void The_depot_step_ends_on_the_hand_over_that_reaches_its_amount(int amount)
    {
        using var rig = new KindsRig();
        var depot = FoodDepot.Instance!;
        var step = rig.Step<GoalStep_DropFoodAtFoodDepot>("Goal_Food", s =>
        {
            s.m_Amount = amount;
            s.m_WordingFormat = "给食物仓库送 %v 份食物";
        });
        int handOvers = 0;
        // Subscribed before CheckBegin, so this handler runs ahead of one the step adds on
        // beginning. The hand-over that ends the step is therefore still counted, and later ones
        // are not.
        depot.onFoodAdded += () => { if (!rig.Ended) handOvers++; };
        step.CheckBegin();
        Assert.Equal($"给食物仓库送 {amount} 份食物", rig.Panel.m_Wording);

        // Ten units exceed both tested amounts, so the step ends because its amount is reached and
        // not because the bag runs empty.
        rig.Player.GiveCurrency(rig.Currency("Wood"), 10);
        rig.Stand(depot.Transform.Position);
        Assert.True(rig.RunUntilEnded(900));

        Assert.Equal(amount, handOvers);
        Assert.Equal(amount, step.m_AmountDropped);
    }

    /// <summary>The depot holds one unit, the bag is full of gold and the depot step has begun, showing the sell hint.</summary>
    private static (global::Game.HUB Hub, PlayerStack Stack) FullBagAtADepotStep(KindsRig rig)
    {
        var hub = global::Game.HUB.Instance!;
        var wood = rig.Spawn<Currency>("Templates/Currencies/Wood", "HubWood", hub.Transform.Position + new Vector3(0f, 3f, 0f));
        hub.GiveCurrency(wood, 1);
        // Gives the unit time to settle in the depot before the bag is filled.
        rig.Game.Step(60);
        var stack = rig.Player.m_Stack!;
        // Fills exactly the space left, which brings it to 0. This has to precede CheckBegin,
        // since the step is meant to begin with a full bag and show the hint.
        rig.Player.GiveCurrency(rig.Currency("Gold"), stack.GetSpaceLeft());
        rig.Step<GoalStep_CollectFromHUB>("Goal_Hub", s => s.m_Wording = "从仓库取出资源").CheckBegin();
        return (hub, stack);
    }

    [Fact]
    public void The_sell_hint_goes_with_the_step_that_showed_it()
    {
        using var rig = new KindsRig();
        var (hub, stack) = FullBagAtADepotStep(rig);
        var gold = rig.Currency("Gold");
        Assert.Equal("卖出资源并 从仓库取出资源", rig.Panel.m_Wording);
        Assert.True(ProgressionView.Instance!.IsSellTutoShown);

        // One place freed: the hint goes; the unit taken fills the bag again as the step ends.
        stack.SpendCurrency(gold, 1);
        // Read straight after the spending, without a frame, so the wording must follow the change
        // of the bag at once.
        Assert.Equal("从仓库取出资源", rig.Panel.m_Wording);
        rig.Stand(hub.Transform.Position);
        Assert.True(rig.RunUntilEnded(600));

        // The bag is full again, the very state that showed the hint before, yet the hint stays
        // off because its step has ended.
        Assert.Equal(0, stack.GetSpaceLeft());
        Assert.False(ProgressionView.Instance.IsSellTutoShown);
    }

    [Fact]
    public void A_depot_step_ended_after_the_bag_grew_takes_its_sell_hint_with_it()
    {
        using var rig = new KindsRig();
        var (hub, stack) = FullBagAtADepotStep(rig);
        // Confirms the hint is up first; otherwise the last assertion would pass without proving
        // anything.
        Assert.True(ProgressionView.Instance!.IsSellTutoShown);

        // A bag upgrade makes room without a change of what the bag holds; the depot then hands a unit over.
        BonusManager.Instance!.RaiseBonusActivated(null, new RVBonusData_BagUpgrade { m_BonusKey = "BagUpgrade", m_BonusLevelCount = 1 }, Vector3.Zero, true);
        // Room now exists although nothing was spent, so a hint that listens to the bag's contents
        // alone gets no signal here and has to go with the end of the step.
        Assert.True(stack.GetSpaceLeft() > 0);
        rig.Stand(hub.Transform.Position);
        Assert.True(rig.RunUntilEnded(600));

        Assert.False(ProgressionView.Instance.IsSellTutoShown);
    }
}
