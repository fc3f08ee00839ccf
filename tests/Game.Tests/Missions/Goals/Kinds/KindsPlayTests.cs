/*
 * Plays goal steps of different kinds on the first planet's objects in a KindsRig and checks
 * wording, hints, arrows and the end. A test makes the step with rig.Step, whose callback fills
 * its fields, then CheckBegin sets up the panel and hints, and the test moves the player, pays or
 * calls a manager until rig.Ended holds. State that a step reads at its begin, such as carried
 * goods or dead enemies, must be in place before CheckBegin. The second class covers goals that
 * already hold by then.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Missions.Goals.Kinds;

/// <summary>One play per kind on the first planet's objects: what the panel and the world show, and what ends it.</summary>
public sealed class KindsPlayTests
{
    [Fact]
    public void Learn_to_move_counts_the_path_walked_not_the_displacement()
    {
        using var rig = new KindsRig();
        var step = rig.Step<GoalStep_LearnToMove>("Goal_Move", s =>
        {
            s.m_DistanceToReach = 10f;
            s.m_WordingFormat = "拖动摇杆移动";
        });
        step.CheckBegin();
        Assert.True(TutorialJoystickView.Instance!.IsVisible());

        // Taken after the step began, so North measures displacement from where the counted path
        // starts.
        var start = rig.Player.Transform.Position;
        float North() => rig.Player.Transform.Position.Z - start.Z;
        rig.Walk(new Vector2(0f, 1f), () => North() >= 6f);
        rig.Walk(new Vector2(0f, -1f), () => North() <= 3f); // 9 units of path, 3 of displacement
        Assert.False(rig.Ended);
        rig.Walk(new Vector2(0f, -1f), () => rig.Ended, 120); // on toward the start: the path reaches 10 first
        Assert.True(rig.RunUntilEnded(10));
        // After 6 units north and 3 back, 1 of the 10 is missing, so the step ends near 2 units
        // north of the start. A step that measured displacement would not have ended here.
        Assert.InRange(North(), 0f, 3f);
        Assert.False(TutorialJoystickView.Instance.IsVisible());
        Assert.False(rig.Panel.IsVisible());
    }

    [Fact]
    public void Zoom_out_ignores_the_press_back_to_the_normal_view()
    {
        using var rig = new KindsRig();
        var step = rig.Step<GoalStep_ZoomOut>("Goal_Zoom", s => s.m_Wording = "点击按钮拉远镜头");
        var camera = MainCamera.Instance!;
        camera.ToggleZoom();
        rig.Game.Step(120);
        // False is the zoomed-out state, so the step begins with the camera already out. That
        // alone must not finish it; a new press that zooms out is needed.
        Assert.False(camera.m_ZoomStatus);

        step.CheckBegin();
        Assert.True(ProgressionView.Instance!.IsZoomTutoShown);
        camera.ToggleZoom(); // back in: not the goal
        rig.Game.Step(120);
        Assert.False(rig.Ended);
        // The step ends inside this call, with no frame stepped in between.
        camera.ToggleZoom();
        Assert.True(rig.Ended);
        Assert.False(ProgressionView.Instance.IsZoomTutoShown);
    }

    [Fact]
    public void Open_mini_map_moves_its_hint_with_the_zoom_and_ends_when_the_map_is_seen()
    {
        using var rig = new KindsRig();
        var map = MapView.Instance!;
        var step = rig.Step<GoalStep_OpenMiniMap>("Goal_Map", s => s.m_Wording = "拉远镜头并打开地图");
        var hud = ProgressionView.Instance!;

        step.CheckBegin();
        Assert.True(hud.IsZoomTutoShown);
        Assert.False(hud.IsMiniMapTutoShown);
        // One toggle moves the hint from the zoom button to the mini map at once, because the map
        // is the next thing to press.
        MainCamera.Instance!.ToggleZoom();
        Assert.False(hud.IsZoomTutoShown);
        Assert.True(hud.IsMiniMapTutoShown);

        map.Show();
        map.OnClick();
        Assert.True(rig.Ended);
        Assert.False(hud.IsMiniMapTutoShown);
    }

    [Fact]
    public void Use_teleporter_marks_the_pad_and_ends_after_the_trip()
    {
        using var rig = new KindsRig();
        // The pads stand 6 units apart, so the final check of less than 2 units from the second
        // pad cannot pass for a player still standing on the first.
        var a = rig.Spawn<Revivable_Teleporter>("Templates/World/Teleporter", "TestTeleporterA", new Vector3(-3f, 0f, -10f));
        var b = rig.Spawn<Revivable_Teleporter>("Templates/World/Teleporter", "TestTeleporterB", new Vector3(3f, 0f, -10f));
        // The target is set on both pads, which links them in both directions.
        KindsRig.Set(a, "m_TeleporterTarget", b);
        KindsRig.Set(b, "m_TeleporterTarget", a);
        a.Revive(true);
        b.Revive(true);
        // Credits the first need of both prices in full, straight to the price, so the player has
        // to carry nothing to open the pads.
        foreach (var end in new[] { a, b }) end.Price!.Credit(end.Price.Needs[0].m_Data!, end.Price.Needs[0].m_RCount);
        var step = rig.Step<GoalStep_UseTeleporter>("Goal_Teleport", s =>
        {
            s.m_Teleporter = a;
            s.m_Wording = "使用传送门";
        });

        step.CheckBegin();
        Assert.Equal(a.Transform.Position, step.GoalArrow!.Transform.Position);
        rig.Game.Step(60); // the pan goes out and back
        rig.Stand(a.Transform.Position);
        Assert.True(rig.RunUntilEnded(120));
        // The arrow is removed with the end of the step, so no marker stays on the pad.
        Assert.Null(step.GoalArrow);
        Assert.True(Vector3.Distance(b.Transform.Position, rig.Player.Transform.Position) < 2f);
    }

    [Fact]
    public void Get_free_reward_without_a_claimable_reward_is_done_at_once()
    {
        using var rig = new KindsRig();
        // Today's reward already taken.
        IAPManager.Instance!.OnClaimDailyReward();
        var step = rig.Step<GoalStep_GetFreeReward>("Goal_Free", s => s.m_Wording = "在商店领取免费奖励");

        step.CheckBegin();

        // No frame has been stepped: with nothing left to claim, the step ends inside CheckBegin
        // and the shop arrow stays off.
        Assert.True(rig.Ended);
        Assert.False(ProgressionView.Instance!.IsShopArrowShown);
    }

    [Fact]
    public void Get_free_reward_points_at_the_shop_then_at_the_daily_button_and_ends_on_the_claim()
    {
        using var rig = new KindsRig();
        var iap = IAPManager.Instance!;
        // The flag and the fresh reward data are set before the step begins, since it decides
        // there whether something can be claimed.
        iap.m_Initialized = true;
        // A fresh install: the first day's reward is waiting.
        KindsRig.Set(iap, "m_DailyRewardData", new DailyRewardData());
        var step = rig.Step<GoalStep_GetFreeReward>("Goal_Free", s => s.m_Wording = "在商店领取免费奖励");

        step.CheckBegin();
        Assert.True(ProgressionView.Instance!.IsShopArrowShown);
        // Opening the shop takes away the arrow that led to it; the claim that follows is what the
        // end is checked after.
        iap.OpenShop();
        Assert.False(ProgressionView.Instance.IsShopArrowShown);
        iap.OnClaimDailyReward();

        Assert.True(rig.Ended);
        Assert.False(ProgressionView.Instance.IsShopArrowShown);
    }

    [Fact]
    public void Extend_bubble_ends_on_the_first_inflation_and_hides_the_needs()
    {
        using var rig = new KindsRig();
        var spot = rig.Find<BubbleSpot>("EastCloseBubble");
        var step = rig.Step<GoalStep_ExtendBubble>("Goal_Bubble", s =>
        {
            s.m_BubbleSpot = spot;
            // With this set, the level 0 bubble does not satisfy the goal yet; the same spot with
            // false and level 0 is done at its begin.
            s.m_InflateUnlock = true;
            s.m_Wording = "扩大氧气泡";
        });
        // Fetched before the step begins, so the test can pay the same price whose need the panel
        // lists.
        var price = spot.GetNeedCurrency()!;

        step.CheckBegin();
        Assert.Single(rig.Panel.CurrencyLines);
        RepairKindsTests.Pay(rig, price);

        Assert.True(rig.RunUntilEnded(300));
        Assert.True(spot.IsInflated());
        // The need line and the arrow must go with the step, or the panel would still ask for a
        // price already paid.
        Assert.Empty(rig.Panel.CurrencyLines);
        Assert.Null(step.GoalArrow);
    }

    [Fact]
    public void Collect_currency_asks_to_sell_first_when_the_bag_is_short_and_ends_at_the_amount()
    {
        using var rig = new KindsRig();
        var wood = rig.Currency("Wood");
        var gold = rig.Currency("Gold");
        var stack = rig.Player.m_Stack!;
        // The step asks for a full bag of wood: with 5 wood and 3 gold carried there is no room for the rest.
        int amount = stack.GetMaxCapacity();
        // With a capacity of 20, say, 5 wood and 3 gold leave 12 places while 15 wood are missing,
        // so the wording begins with the request to sell.
        rig.Player.GiveCurrency(wood, 5);
        rig.Player.GiveCurrency(gold, 3);
        var step = rig.Step<GoalStep_CollectCurrency>("Goal_Wood", s =>
        {
            s.m_CurrencyData = wood;
            s.m_Amount = amount;
            s.m_TargetTr = rig.Find<Transform>("CenterTree_1");
            s.m_WordingFormat = "收集木材 %v/%v %i";
        });

        step.CheckBegin();
        Assert.Equal($"卖出资源并收集木材 5/{amount} <sprite name=\"Wood\">", rig.Panel.m_Wording);
        Assert.True(ProgressionView.Instance!.IsSellTutoShown);

        // Without the gold the free places equal the missing wood, 15 of 20 in that example, so
        // the plain wording returns and the sell hint goes, both without a frame.
        stack.SpendCurrency(gold, stack.GetCurrencyCount(gold));
        Assert.Equal($"收集木材 5/{amount} <sprite name=\"Wood\">", rig.Panel.m_Wording);
        Assert.False(ProgressionView.Instance.IsSellTutoShown);

        // Brings the wood to exactly the asked amount, which is enough to end the step.
        rig.Player.GiveCurrency(wood, amount - 5);
        Assert.True(rig.Ended);
    }

    [Fact]
    public void Collect_unique_currency_ignores_other_pickups_and_ends_on_its_own()
    {
        using var rig = new KindsRig();
        // Both pickups are named for wood, so a step that matched by currency and not by object
        // would end on the wrong one.
        var target = rig.Find<Currency>("Pickup_Wood_1");
        var other = rig.Find<Currency>("Pickup_Wood_2");
        var step = rig.Step<GoalStep_CollectUniqueCurrency>("Goal_Unique", s =>
        {
            s.m_TargetCurrency = target;
            s.m_WordingFormat = "捡起木材 %v/%v";
        });

        step.CheckBegin();
        Assert.Equal("捡起木材 0/1", rig.Panel.m_Wording);
        rig.Stand(other.Transform.Position);
        rig.Game.Step(30);
        Assert.False(rig.Ended);
        rig.Stand(target.Transform.Position);
        Assert.True(rig.RunUntilEnded(60));
    }

    [Fact]
    public void Sell_resources_counts_the_money_owned_and_points_at_the_desk_until_it_is_reached()
    {
        using var rig = new KindsRig();
        var money = rig.Currency("Money");
        // The goal compares the total money owned, not what was earned since the begin, so it is
        // set 50 above the starting sum. Starting with 0, the panel would read 0/50.
        int owned = rig.Player.GetCurrencyCount(money);
        var step = rig.Step<GoalStep_SellResources>("Goal_Sell", s =>
        {
            s.m_MoneyData = money;
            s.m_MoneyGoal = owned + 50;
            s.m_WordingFormat = "卖出资源 %v/%v";
        });

        step.CheckBegin();
        Assert.Equal($"卖出资源 {owned}/{owned + 50}", rig.Panel.m_Wording);
        Assert.True(ProgressionView.Instance!.IsSellTutoShown);
        // Money given directly counts as well as money from a sale, since the step looks at the
        // amount owned.
        rig.Player.GiveCurrency(money, 50);

        Assert.True(rig.Ended);
        Assert.False(ProgressionView.Instance.IsSellTutoShown);
    }

    [Fact]
    public void Kill_enemy_counts_the_dead_at_begin_and_ends_when_the_kills_reach_the_amount()
    {
        using var rig = new KindsRig();
        var enemies = rig.Enemies();
        // The step must count this death when it begins, or a reloaded game would ask for the kill
        // again; the panel therefore opens at 1/3.
        enemies[0].TakeDamage(rig.Player, 1000f); // killed before a restart
        var step = rig.Step<GoalStep_KillEnemy>("Goal_Kill", s =>
        {
            // A copy, so that changes to the step's own list cannot shift the indexes the test
            // uses below.
            s.m_Enemies = enemies.ToList();
            s.m_Amount = 3;
            s.m_WordingFormat = "消灭敌人 %v/%v";
        });

        step.CheckBegin();
        Assert.Equal("消灭敌人 1/3", rig.Panel.m_Wording);
        // Two kills are left of three, and two arrows are up: the enemy already dead gets none.
        Assert.Equal(2, step.m_GoalArrows.Count);
        enemies[1].TakeDamage(rig.Player, 1000f);
        Assert.Equal("消灭敌人 2/3", rig.Panel.m_Wording);
        Assert.False(rig.Ended);
        enemies[2].TakeDamage(rig.Player, 1000f);
        Assert.True(rig.Ended);
        Assert.Empty(step.m_GoalArrows);
    }

    [Fact]
    public void Upgrade_character_lists_only_its_upgrade_in_a_tutorial_and_ends_on_the_bought_level()
    {
        using var rig = new KindsRig();
        var desk = DeskManager.Instance!;
        var speed = rig.World.Assets.Load<UpgradeData>("Upgrades/Speed");
        var step = rig.Step<GoalStep_UpgradeCharacter>("Goal_Upgrade", s =>
        {
            s.m_UpgradeData = speed;
            s.m_UpgradeLevel = 1;
            s.m_DeskTr = rig.Find<Transform>("Desk");
            s.m_Wording = "在柜台升级速度 %i";
            // The tutorial flag makes the desk list just the upgrade asked for, which the button
            // check below relies on.
            KindsRig.Set(s, "m_IsTuto", true);
        });

        step.CheckBegin();
        Assert.Equal("在柜台升级速度 <sprite name=\"Speed\">", rig.Panel.m_Wording);
        Assert.Equal(new[] { speed }, DeskView.Instance!.UpgradeButtons.Select(b => b.GetUpgradeData()));
        desk.UpgradeBonus(speed, 1, false); // a bonus level does not count
        Assert.False(rig.Ended);
        // The money must be there before the purchase; unlike the bonus level, a bought one ends
        // the step.
        rig.Player.GiveCurrency(rig.Currency("Money"), 100000);
        desk.Upgrade(speed, false);

        Assert.True(rig.Ended);
        // Once the step is over the desk offers its other upgrades again; the count leaves out
        // buttons that are no longer alive.
        Assert.True(DeskView.Instance.UpgradeButtons.Count(b => b.IsAlive()) > 1);
    }

    [Fact]
    public void Go_to_desk_is_skipped_when_the_level_is_owned_and_otherwise_ends_on_reaching_the_desk()
    {
        using var rig = new KindsRig();
        var counter = new GameObject("DeskCounter").AddComponent<Desk_Character>();
        var speed = rig.World.Assets.Load<UpgradeData>("Upgrades/Speed");
        var step = rig.Step<GoalStep_GoToDesk>("Goal_Desk", s =>
        {
            s.m_UpgradeData = speed;
            // Level 1 is not owned yet, so the step shows its wording and waits. With level 0 it
            // would be skipped, as the desk row of the other class shows.
            s.m_UpgradeLevel = 1;
            s.m_DeskTr = counter.Transform;
            s.m_Wording = "去柜台";
        });

        step.CheckBegin();
        Assert.Equal("去柜台", rig.Panel.m_Wording);
        // Signals that the player has reached the desk without walking there; the step ends in the
        // same call.
        rig.Player.EnableDesk(true, true);
        Assert.True(rig.Ended);
        Assert.False(rig.Panel.IsVisible());
    }
}

/// <summary>Kinds whose goal already holds when they begin: the wording shows, then they end with nothing set up.</summary>
public sealed class KindsDoneAtBeginTests
{
    /// <summary>
    /// The second column is what the panel must read after the end. The first three kinds write
    /// their wording before finding the goal met, so a target of 0 shows as 0/0; the last two leave
    /// the panel empty.
    /// </summary>
    [Theory]
    [InlineData("bubble level 0", "扩大氧气泡")]
    [InlineData("wood carried", "收集木材 0/0 <sprite name=\"Wood\">")]
    [InlineData("money owned", "卖出资源 0/0 <sprite name=\"Money\">")]
    [InlineData("desk level owned", "")] // skipped without writing the panel
    [InlineData("no enemies switch", "")]
    public void A_step_already_done_ends_at_its_begin_without_an_arrow(string situation, string wording)
    {
        // On for the enemies row alone, and passed to the constructor so that it is in force
        // before the step is made.
        using var rig = new KindsRig(remote: ("B_NO_METAL_NO_ENNEMIS", situation == "no enemies switch"));
        GoalStep step = situation switch
        {
            "bubble level 0" => rig.Step<GoalStep_ExtendBubble>("Goal_Done", s =>
            {
                s.m_BubbleSpot = rig.Find<BubbleSpot>("EastCloseBubble");
                s.m_InflateUnlock = false;
                s.m_InflateLevel = 0;
                s.m_Wording = "扩大氧气泡";
            }),
            "wood carried" => rig.Step<GoalStep_CollectCurrency>("Goal_Done", s =>
            {
                s.m_CurrencyData = rig.Currency("Wood");
                s.m_Amount = 0;
                s.m_TargetTr = rig.Find<Transform>("CenterTree_1");
                s.m_WordingFormat = "收集木材 %v/%v %i";
            }),
            "money owned" => rig.Step<GoalStep_SellResources>("Goal_Done", s =>
            {
                s.m_MoneyData = rig.Currency("Money");
                s.m_MoneyGoal = 0;
                s.m_WordingFormat = "卖出资源 %v/%v %i";
            }),
            "desk level owned" => rig.Step<GoalStep_GoToDesk>("Goal_Done", s =>
            {
                s.m_UpgradeData = rig.World.Assets.Load<UpgradeData>("Upgrades/Speed");
                // A fresh player already owns level 0, so there is nothing to walk to the desk
                // for.
                s.m_UpgradeLevel = 0;
                s.m_DeskTr = rig.Find<Transform>("Desk");
                s.m_Wording = "去柜台";
            }),
            _ => rig.Step<GoalStep_KillEnemy>("Goal_Done", s =>
            {
                // No enemy is killed here and three are asked for, so the goal itself is unmet;
                // the switch is what lets this step end.
                s.m_Enemies = rig.Enemies();
                s.m_Amount = 3;
                s.m_WordingFormat = "消灭敌人 %v/%v";
            }),
        };
        // Clears the panel first, so an empty wording at the end proves that the step wrote
        // nothing.
        rig.Panel.SetWording("");

        step.CheckBegin();

        // No frame is stepped after CheckBegin, so the end has to come from inside that call.
        Assert.True(rig.Ended);
        Assert.Null(step.GoalArrow);
        Assert.Equal(wording, rig.Panel.m_Wording);
        Assert.False(ProgressionView.Instance!.IsSellTutoShown);
    }
}
