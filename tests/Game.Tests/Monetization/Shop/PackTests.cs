/*
 * Checks how shop packs are paid for with watched videos and what they grant. Each video adds one
 * to the pack's count, shown as watched/needed; the last one grants the rewards, raises
 * onPackBought and puts the count back to zero. In ShopGame the tests tap real widgets, after
 * UnlockShop where they use the shop screen, while the VIP and HC widgets are prepared by hand.
 * The closing class uses a MachineWorld instead, to see a capacity pack reach an extractor that is
 * already running.
 */
using Game.Tests.Support;
using Engine;

namespace Game.Tests.Monetization.Shop;

public sealed class PackTests
{
    /// <summary>The pop-up never offers the VIP pack in this edition: its widget is set up and shown by hand.</summary>
    private static ShopPack_Subscription ShowVipWidget(ShopGame s, IAPData_Subscription pack)
    {
        var widget = s.PopUp.Transform.Find("Window/VIPPack")!.GetComponent<ShopPack_Subscription>()!;
        s.PopUp.InitVIPPack(pack, new List<string> { "7天", "30天" });
        s.PopUp.Show();
        // With the starter widget switched off, a tap meant for the VIP widget's buttons cannot
        // land on it.
        s.PopUp.StarterPackWidget!.GameObject.SetActive(false);
        widget.GameObject.SetActive(true);
        s.Seconds(0.5);
        return widget;
    }

    private static void OpenShop(ShopGame s)
    {
        s.Tap(s.Hud, "Buttons/ShopButton");
        s.Seconds(0.5);
        Assert.True(s.ShopView.IsVisible());
    }

    [Fact]
    public void The_starter_pack_watched_to_its_count_grants_every_reward_it_shows_and_the_state_holds_after_a_restart()
    {
        // Restart puts a new game into s, so a finally block disposes the current one in place of
        // a using declaration.
        var s = new ShopGame();
        try
        {
            // The first video from the starter pop-up the tutorial brings, which closes after it; the rest in the shop.
            s.UnlockShop(closeStarterPopUp: false);
            // The balances are read after the tutorial and before the first video, so the
            // differences below come from the pack alone.
            int money = s.Amount("Money"), tickets = s.Amount("RVTicket"), speedBonus = s.Save.GetUpgradeBonusLevel("Speed");
            var bought = new List<IAPData>();
            s.Shop.onPackBought += bought.Add;
            Assert.Equal("0/3", s.PopUp.StarterPackWidget!.WatchTimes);
            s.Watch(s.PopUp.StarterPackWidget!);
            s.Seconds(0.5);
            Assert.False(s.PopUp.IsVisible());

            OpenShop(s);
            var pack = s.ShopView.StarterPackWidget!;
            // The no-ads reward is owned already: neither shown nor given.
            Assert.Equal(new[] { "x3K", "x5", "+2 级", "5" },
                pack.RewardSpots.Where(r => r.IsActive()).Select(r => r.Amount));
            // The video watched in the pop-up counts here too: both widgets show the progress of
            // the same pack.
            Assert.Equal("1/3", pack.WatchTimes);
            s.Watch(pack);
            Assert.Equal("2/3", pack.WatchTimes);
            // Two of three videos give nothing yet; the rewards are not paid out in parts.
            Assert.Equal(money, s.Amount("Money"));

            s.Watch(pack);
            // The third video gives what the spots announced: x3K is 3000 money, x5 the tickets,
            // +2 the Speed bonus levels and 5 the machine capacity.
            Assert.Equal(money + 3000, s.Amount("Money"));
            Assert.Equal(tickets + 5, s.Amount("RVTicket"));
            Assert.Equal(speedBonus + 2, s.Save.GetUpgradeBonusLevel("Speed"));
            // This is compared as a total, not as a difference, so it relies on a fresh game
            // starting with no capacity offset.
            Assert.Equal(5, s.Save.GetMachineCapacityOffset());
            Assert.Equal(1, s.World.Preferences.GetInt("startpacketGeted"));
            Assert.Equal("0/3", pack.WatchTimes);
            Assert.False(s.ShopView.IsStarterPackShown || s.ShopView.IsSpecialPacksTitleShown || s.IsStarterPackButtonShown);
            Assert.Equal("StarterPack_2", Assert.Single(bought).Name);
            Assert.False(s.Save.PackHasBeenBought("NoAd"));

            // No-ads is owned: the interstitial countdown stands still.
            float countdown = AdManager.Instance!.m_TimeBeforeNextFS;
            s.Seconds(2);
            Assert.Equal(countdown, AdManager.Instance.m_TimeBeforeNextFS);

            // The expected values still build on the balances from before the purchase, so a loss
            // on saving or a second grant on loading would both show.
            s = s.Restart();
            Assert.Equal(money + 3000, s.Amount("Money"));
            Assert.Equal(tickets + 5, s.Amount("RVTicket"));
            Assert.Equal(speedBonus + 2, s.Save.GetUpgradeBonusLevel("Speed"));
            Assert.Equal(5, s.Save.GetMachineCapacityOffset());
            Assert.False(s.ShopView.IsStarterPackShown);
            // A later starter request still picks the starter branch, which then shows and counts nothing.
            s.Shop.SetPendingIAPPopUp("UnlockBubble");
            // The request is only pending at first; three seconds give a pop-up the time to appear
            // if one were coming.
            s.Seconds(3);
            Assert.False(s.PopUp.IsVisible());
        }
        finally
        {
            s.Dispose();
        }
    }

    [Theory]
    [InlineData(0, 1, 3)]
    [InlineData(1, 2, 15)]
    [InlineData(2, 4, 40)]
    public void A_ticket_pack_counts_its_videos_and_grants_on_the_last_one(int slot, int videos, int tickets)
    {
        using var s = new ShopGame();
        s.UnlockShop();
        OpenShop(s);
        var pack = s.ShopView.TicketSlots[slot];
        int before = s.Amount("RVTicket");
        // The loop covers all videos but the last. A pack of four shows 1/4, 2/4 and 3/4 here, and
        // a pack of one skips the loop.
        for (int i = 1; i < videos; i++)
        {
            s.Watch(pack);
            Assert.Equal($"{i}/{videos}", pack.WatchTimes);
            Assert.Equal(before, s.Amount("RVTicket"));
        }
        s.Watch(pack);
        Assert.Equal($"0/{videos}", pack.WatchTimes);
        Assert.Equal(before + tickets, s.Amount("RVTicket"));
        // One "shop" statistics event per watched video, labelled by the pack.
        string label = s.World.Assets.Load<IAPData_Single>("Shop/Packs/Tickets_" + (slot + 1)).m_TJStr;
        // Slots count from 0 but the pack assets from 1, hence the slot + 1 in the label's
        // look-up.
        Assert.Equal(videos, StandIns.Statistics.Events.Count(e => e.Name == "shop" && e.Label == label));
    }

    [Fact]
    public void Every_money_pack_is_bought_by_finger_taps_on_the_shop_as_it_opens_without_scrolling()
    {
        using var s = new ShopGame();
        s.UnlockShop();
        OpenShop(s);
        // The scroll position is zero here and again at the end, so every money slot was reached
        // where the shop opens.
        Assert.Equal(0f, s.ShopView.ScrollValue);
        int money = s.Amount("Money");
        // The expected balance runs on from pack to pack: 1000, then 4000, then 12000 above the
        // start.
        foreach (var (slot, videos, amount) in new[] { (0, 1, 1000), (1, 2, 3000), (2, 4, 8000) })
        {
            for (int i = 0; i < videos; i++) s.Watch(s.ShopView.MoneySlots[slot]);
            money += amount;
            Assert.Equal(money, s.Amount("Money"));
        }
        Assert.Equal(0f, s.ShopView.ScrollValue);
    }

    [Fact]
    public void A_pack_widget_gone_before_its_video_answers_grants_nothing()
    {
        using var s = new ShopGame();
        s.UnlockShop();
        OpenShop(s);
        var pack = s.ShopView.TicketSlots[0];
        int before = s.Amount("RVTicket");
        // Watch would see the video through to its end, so the button is tapped directly to leave
        // the video running.
        Finger.Tap(s.Game, pack.Transform.Find("WatchButton")!.GameObject);
        Assert.True(Jx.AD.IsVideoShowing);
        s.World.DestroyNow(pack.GameObject);
        Assert.True(s.Game.RunUntil(() => !Jx.AD.IsVideoShowing, 300));
        // Two more frames let a late grant show itself before the tickets are compared.
        s.Game.Step(2);
        Assert.Equal(before, s.Amount("RVTicket"));
        Assert.Equal(0, s.World.Preferences.GetInt("TicketPack1"));
    }

    [Fact]
    public void The_vip_pack_gives_the_permanent_board_and_an_unlimited_bag_and_tells_its_listeners()
    {
        using var s = new ShopGame();
        var vip = s.Shop.SubscribePackData!;
        int subs = 0;
        s.Shop.onSubBought += () => subs++;
        var widget = ShowVipWidget(s, vip);
        for (int i = 0; i < vip.m_watchRVTimes; i++)
        {
            s.Tap(widget, "Week");
            Assert.True(s.Game.RunUntil(() => !Jx.AD.IsVideoShowing, 300));
            // One frame after each video lets its answer be handled before the next tap on the
            // same button.
            s.Game.Step();
        }
        Assert.True(s.Player.IsHoverboard());
        Assert.True(s.Player.m_Stack!.IsInfiniteStacking());
        // Listeners hear of the subscription once, on the last video, and not once per video.
        Assert.Equal(1, subs);
        Assert.Equal("VIP_Week", vip.m_BundleID);
    }

    // A tap on the month button of a pack with one entry; no shipped widget carries HC buttons, so a fixture's handler.
    public static TheoryData<string, int> BadClicks => new() { { "HC", 3 }, { "HC", -1 }, { "Sub", 1 } };

    /// <summary>
    /// HC gets an index past the end and one below zero. In the Sub case the index is not used by
    /// the test, since the tap on Month brings the button's own.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadClicks))]
    public void A_price_button_wired_past_its_list_is_ignored_with_one_line(string kind, int index)
    {
        using var s = new ShopGame();
        s.Log.Clear();
        if (kind == "HC")
        {
            var hc = new GameObject("HCWidget").AddComponent<ShopPack_HC>();
            hc.Init(s.World.Assets.Load<IAPData_Single>("Shop/Packs/Tickets_1"), "", "");
            // The list has a single entry, so 0 is the only index that points at a pack.
            hc.SetHCValues(new List<IAPData_Single> { s.World.Assets.Load<IAPData_Single>("Shop/Packs/Tickets_2") }, new(), new());
            hc.OnHCPackClicked(index);
        }
        else
        {
            var weekOnly = new IAPData_Subscription { m_adName = "shop_mfzs", m_SubData = { new() { m_NbDays = 7, m_BundleId = "VIP_Week" } } };
            var sub = ShowVipWidget(s, weekOnly);
            // Cleared again because showing the widget may write lines of its own, and the check
            // below counts warnings from the tap alone.
            s.Log.Clear();
            s.Tap(sub, "Month");
        }
        s.Game.Step(3);
        Assert.Single(s.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("ignored", StringComparison.Ordinal));
        Assert.False(Jx.AD.IsVideoShowing);
        Assert.Equal("VIP_Week", s.Shop.SubscribePackData!.m_BundleID);
    }
}

/// <summary>
/// Builds only an IAPManager and one extractor, so the path from a bought pack to the machine's
/// capacity is tested without any shop screen.
/// </summary>
public sealed class PackGrantMachineTests
{
    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 3)]
    public void A_granted_pack_that_raises_machine_capacity_reaches_the_running_machines(bool raisesCapacity, int capacity)
    {
        using var m = new Game.Tests.Economy.Machines.MachineWorld();
        m.Table("Drill", false, (4f, 3f, 0));
        var iap = m.Thing("IAPManager").AddComponent<IAPManager>();
        var probe = m.Thing("Extractor_Metal");
        // The unlocked state is saved through a throwaway object with the extractor's name, so it
        // is in place before the real machine is built; the object goes first so that the name is
        // not used twice.
        m.Save.SetObjectState("Drill_Unlocked", probe, 1);
        m.World.DestroyNow(probe);
        var machine = m.Extractor("Extractor_Metal", "Drill");
        machine.GetComponent<Revivable>()!.Revive(true);
        m.Step();
        Assert.Equal(3, machine.MaxCapacity);

        // The grant writes the planet's offset first, then tells the listeners.
        m.Save.SetMachineCapacityOffset(m.Save.GetMachineCapacityOffset() + 5);
        // The saved offset has risen by 5 in both cases, and only the kind of reward differs. A
        // capacity reward makes the machine read it, 3 + 5 = 8; a resources reward leaves the
        // running machine at 3.
        var pack = new IAPData_Single();
        pack.m_Rewards.Add(raisesCapacity ? new ShopReward_MachineCapacity { m_CapacityUpgradeValue = 5 } : new ShopReward_Resources());
        iap.RaisePackBought(pack);
        // No frame is stepped in between, so the machine has to update inside RaisePackBought.
        Assert.Equal(capacity, machine.MaxCapacity);
    }
}
