/*
 * Checks the desk screen: which panel and tabs it opens with, what the upgrade buttons show and
 * do, how filtering rebuilds them, and how the sell lines talk to the bag. Tests build a DeskWorld
 * with three upgrades, enter play with StartPlaying, then drive the DeskView or its DeskManager
 * and read the resulting child objects by path. Taps go through Finger to exercise real input,
 * while video rewards are granted by calling the button directly. The starting money decides which
 * upgrades can be bought.
 */
using Game.Tests.Support;
using Engine;

namespace Game.Tests.Missions.Desks;

public sealed class DeskViewTests
{
    /// <summary>
    /// The three upgrades cover the three button states. Speed has steps left at 100 and 200, Life
    /// costs 1000, and Grinding has a single step, so it is maxed from level 0. With 150 money,
    /// Speed is affordable and Life is not.
    /// </summary>
    private static DeskWorld World3(int money) => new(new Dictionary<string, string>
    {
        ["Speed"] = DeskWorld.UpgradeJson("Speed", 0, ", \"m_ValueFormat\": \"%m/s\"", (0, 5), (100, 6), (200, 7)),
        ["Life"] = DeskWorld.UpgradeJson("Life", 1, (0, 10), (1000, 20)),
        ["Grinding"] = DeskWorld.UpgradeJson("Grinding", 2, (0, 1)),
    }, money);

    /// <summary>
    /// Paths are relative to the behaviour's own transform. Inactive children must be found as
    /// well, since many tests assert that one is off; a wrong path fails here with a null
    /// reference.
    /// </summary>
    private static GameObject Child(Behaviour b, string path) => b.Transform.Find(path)!.GameObject;
    private static Text TextAt(Behaviour b, string path) => Child(b, path).GetComponent<Text>()!;

    [Fact]
    public void From_the_hud_it_opens_on_the_sell_panel_without_tabs_and_at_the_desk_on_the_upgrades_with_both_tabs()
    {
        using var w = World3(0);
        w.StartPlaying();
        var desk = w.Desk;

        // The argument selects the entry: true is the sale from the hud, false is the visit to the
        // desk itself.
        desk.Show(true);
        Assert.True(desk.IsSellPanelOpen);
        Assert.True(Child(desk, "Window/ShopPanel").ActiveSelf);
        Assert.False(Child(desk, "Window/UpgradePanel").ActiveSelf);
        Assert.False(Child(desk, "Window/Tabs/ShopButton").ActiveSelf);
        Assert.False(Child(desk, "Window/Tabs/UpgradeButton").ActiveSelf);
        Assert.False(Child(desk, "Window/AstronautIcon").ActiveSelf);

        desk.Hide();
        desk.Show(false);
        Assert.False(desk.IsSellPanelOpen);
        Assert.False(Child(desk, "Window/ShopPanel").ActiveSelf);
        Assert.True(Child(desk, "Window/UpgradePanel").ActiveSelf);
        Assert.True(Child(desk, "Window/Tabs/ShopButton").ActiveSelf);
        Assert.True(Child(desk, "Window/AstronautIcon").ActiveSelf);
        var upgradeTab = Child(desk, "Window/Tabs/UpgradeButton").GetComponent<Image>()!;
        var shopTab = Child(desk, "Window/Tabs/ShopButton").GetComponent<Image>()!;
        // Both colours are captured before the tap so that the last assertion can demand an exact
        // swap, without tying the test to particular colour values.
        var (selected, unselected) = (upgradeTab.Color, shopTab.Color);
        Assert.NotEqual(selected, unselected);

        Finger.TapWhenReachable(w, Child(desk, "Window/Tabs/ShopButton"));
        Assert.True(Child(desk, "Window/ShopPanel").ActiveSelf);
        Assert.False(Child(desk, "Window/UpgradePanel").ActiveSelf);
        Assert.Equal((selected, unselected), (shopTab.Color, upgradeTab.Color));
    }

    [Fact]
    public void Each_upgrade_button_shows_its_values_and_price_and_a_maxed_one_cannot_be_pressed()
    {
        using var w = World3(150);
        w.StartPlaying();
        w.Desk.Show(false);
        var buttons = w.Desk.UpgradeButtons;
        var speed = buttons[0];
        var life = buttons[1];
        var grinding = buttons[2];

        Assert.Equal("Speed", TextAt(speed, "Label").Value);
        // While a next value exists the current one is aligned right and the new one left, so that
        // they meet at the arrow. The % in the format "%m/s" is replaced by the step's value.
        Assert.Equal(("5m/s", TextAlignment.Right), (TextAt(speed, "CurrentValue").Value, TextAt(speed, "CurrentValue").Alignment));
        Assert.Equal(("6m/s", TextAlignment.Left), (TextAt(speed, "NewValue").Value, TextAt(speed, "NewValue").Alignment));
        Assert.True(speed.CanBuy);
        Assert.True(speed.Button!.Interactable);
        // The price shown is that of the next step, index 1 in the table, not the zero price of
        // the step already owned.
        Assert.Equal("100", speed.NeedLine!.GetCountText());
        Assert.Same(w.Money.m_Icon, speed.NeedLine.GetIcon());

        // Money short, video ready: the video buys it.
        Assert.False(life.CanBuy);
        // Interactable is wider than CanBuy: a button that money cannot pay for stays pressable
        // while a video can pay instead.
        Assert.True(life.Button!.Interactable);
        Assert.True(Child(life, "Button/RV/Video").ActiveSelf);
        Assert.False(Child(life, "Button/Loading").ActiveSelf);

        // With no next step the single value is centred, and the arrow, price and video parts are
        // switched off.
        Assert.False(grinding.Button!.Interactable);
        Assert.Equal(("1", TextAlignment.Center), (TextAt(grinding, "CurrentValue").Value, TextAt(grinding, "CurrentValue").Alignment));
        Assert.False(Child(grinding, "NewValue").ActiveSelf);
        Assert.False(Child(grinding, "ValueArrow").ActiveSelf);
        Assert.False(Child(grinding, "Button/Needs").ActiveSelf);
        Assert.False(Child(grinding, "Button/RV").ActiveSelf);
    }

    [Fact]
    public void Pressing_an_affordable_button_buys_with_money_and_asks_for_the_interstitial_a_video_never_does()
    {
        using var w = World3(150);
        w.StartPlaying();
        w.Desk.Show(false);
        // The facade opens an interstitial with "openAd" (formerly "openPlaque").
        int Plaques() => StandIns.SdkCalls.Count(c => c.Method is "openAd" or "openPlaque" && c.Arguments.Contains("level_up"));
        // The button is fetched once and reused after the purchase, so buying must refresh it in
        // place for the later assertions to hold.
        var speed = w.Desk.UpgradeButtons[0];

        // 150 - 100 leaves 50, which is less than the next price of 200. That is why the button
        // shows 200 and is no longer affordable after one purchase.
        Finger.TapWhenReachable(w, speed.Button!.GameObject);
        Assert.Equal(50, w.MoneyCount);
        Assert.Equal(1, w.Save.GetUpgradeLevel("Speed"));
        Assert.Equal(1, Plaques());
        Assert.Equal("200", speed.NeedLine!.GetCountText());
        Assert.False(speed.CanBuy);

        // Grants the reward without playing a video. It adds a bonus level and leaves the
        // purchased level alone; 1 purchased + 1 bonus selects step 2, hence 7m/s. Money and the
        // interstitial count must not move.
        speed.OnRewardGranted();
        Assert.Equal(1, w.Save.GetUpgradeBonusLevel("Speed"));
        Assert.Equal(50, w.MoneyCount);
        Assert.Equal(1, Plaques());
        Assert.Equal("7m/s", TextAt(speed, "CurrentValue").Value);
    }

    [Fact]
    public void A_refresh_sends_one_video_shown_statistic_per_button_only_while_the_desk_is_open()
    {
        using var w = World3(0);
        w.StartPlaying();
        // Entering play may already have recorded statistics, so the count starts from zero just
        // before the refresh on the closed desk.
        w.ClearRecords();

        w.Desk.RefreshUpgrades();
        Assert.Equal(0, w.VideoShown("level_up_mfzs"));

        w.Desk.Show(false);
        // Cleared again after opening, so that only the explicit refresh is counted. Three means
        // one per button, including the maxed Grinding.
        w.ClearRecords();
        w.Desk.RefreshUpgrades();
        Assert.Equal(3, w.VideoShown("level_up_mfzs"));
    }

    [Fact]
    public void The_tutorial_arrow_points_at_one_upgrade_and_goes_away_on_all()
    {
        using var w = World3(0);
        w.StartPlaying();
        var buttons = w.Desk.UpgradeButtons;

        // The arrow is matched by upgrade data, so only Life's button lights up. Passing false
        // with null switches it off on the whole list.
        w.Desk.EnableUpgradeArrow(true, w.Upgrade("Life"));
        Assert.Equal(new[] { false, true, false }, buttons.Select(b => Child(b, "UpgradeArrow").ActiveSelf));

        w.Desk.EnableUpgradeArrow(false, null);
        Assert.All(buttons, b => Assert.False(Child(b, "UpgradeArrow").ActiveSelf));
    }

    [Fact]
    public void Filtering_lists_one_upgrade_and_a_new_init_lists_them_all_again()
    {
        using var w = World3(0);
        w.StartPlaying();

        w.Manager.FilterUpgrade(w.Upgrade("Life"));
        // The frame lets the removed buttons go before the hierarchy is counted.
        w.Frames();
        Assert.Equal(new[] { "Life" }, w.Desk.UpgradeButtons.Select(b => b.GetUpgradeData()!.m_SaveKey));
        // The search includes inactive objects, so a single result proves that the other buttons
        // were removed and not merely hidden.
        Assert.Single(w.Desk.GetComponentsInChildren<UpgradeButton>(true));

        w.Manager.InitUpgrades();
        Assert.Equal(3, w.Desk.GetComponentsInChildren<UpgradeButton>(true).Count);
    }

    [Fact]
    public void Sell_lines_come_from_their_template_and_forward_the_slider_and_the_sell_button_to_the_bag()
    {
        using var w = World3(0);
        w.StartPlaying();
        // The level made by DeskWorld offers only Wood, hence exactly one line at index 0.
        var line = Assert.Single(w.Desk.ShopLines);
        Assert.Equal(0, line.Index);
        Assert.Same(w.World.Assets.Load<CurrencyData>("Currencies/Wood").m_Icon, Child(line, "FromIcon").GetComponent<Image>()!.Sprite);

        w.Desk.RefreshShopLine(0, true, 12, 34);
        Assert.Equal(("12", "34"), (TextAt(line, "FromAmount").Value, TextAt(line, "ToAmount").Value));
        // The flag alone decides whether the line is shown; the amounts matter only when it is
        // true.
        w.Desk.RefreshShopLine(0, false, 0, 0);
        Assert.False(line.Shown);

        // Setting Value acts like the player's drag and reaches the bag, whereas SetSliderValue
        // must stay silent. If it notified, the bag updating its own slider would feed back into
        // itself.
        line.Slider!.Value = 0.5f;
        Assert.Equal(0.5f, BagManager.Instance!.GetSliderValue(0));
        w.Desk.SetSliderValue(0, 0f);
        Assert.Equal(0f, line.Slider.Value);
        Assert.Equal(0.5f, BagManager.Instance.GetSliderValue(0)); // moving it from code does not tell the bag
    }

    [Fact]
    public void The_sell_everything_state_follows_the_bag()
    {
        using var w = World3(0);
        w.StartPlaying();
        var desk = w.Desk;

        // The first flag says there is nothing to sell and the third that a video is ready; the
        // second stays false in both calls, and the ticket icon stays off in the second. With
        // nothing to sell and no video, both buttons are blocked and the video one shows its
        // loading mark.
        desk.RefreshShopState(true, false, false);
        Assert.True(Child(desk, "Window/ShopPanel/NoResource").ActiveSelf);
        Assert.False(Child(desk, "Window/ShopPanel/SellEverything").GetComponent<Button>()!.Interactable);
        Assert.False(Child(desk, "Window/ShopPanel/SellEverythingRV").GetComponent<Button>()!.Interactable);
        Assert.True(Child(desk, "Window/ShopPanel/SellEverythingRV/Loading").ActiveSelf);

        desk.RefreshShopState(false, false, true);
        Assert.False(Child(desk, "Window/ShopPanel/NoResource").ActiveSelf);
        Assert.True(Child(desk, "Window/ShopPanel/SellEverything").GetComponent<Button>()!.Interactable);
        Assert.True(Child(desk, "Window/ShopPanel/SellEverythingRV").GetComponent<Button>()!.Interactable);
        Assert.True(Child(desk, "Window/ShopPanel/SellEverythingRV/Label").ActiveSelf);
        Assert.True(Child(desk, "Window/ShopPanel/SellEverythingRV/VideoIcon").ActiveSelf);
        Assert.False(Child(desk, "Window/ShopPanel/SellEverythingRV/TicketIcon").ActiveSelf);
    }

    [Fact]
    public void The_desk_tells_its_listeners_when_reached()
    {
        using var w = World3(0);
        var go = new GameObject("TestDesk");
        var desk = go.AddComponent<Desk_Character>();
        int reached = 0;
        // Subscribes through the static Instance but reaches the desk through the component just
        // added, so a count of one requires Instance to lead to that same desk's event.
        Desk_Character.Instance!.onReached += () => reached++;

        desk.Reach();

        Assert.Equal(1, reached);
    }
}
