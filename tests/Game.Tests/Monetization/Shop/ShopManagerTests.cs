/*
 * Follows the shop from loading to play: its set-up, the pack pop-ups that game events ask for,
 * and the HUD buttons that open it. A request passes through IAPManager, which waits, checks the
 * saved gates and then either shows a pop-up or drops the request. Each test starts a fresh
 * ShopGame and steps its frames, so waits are counted in game time at 60 frames a second. The
 * save's display counters and m_PendingPopUpTrigger tell what was decided, even when no view
 * opens.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Monetization.Shop;

public sealed class ShopManagerTests
{
    [Fact]
    public void The_shop_is_set_up_at_loading_and_the_tutorial_brings_the_starter_pop_up_which_closes_back_to_play()
    {
        using var s = new ShopGame();
        Assert.True(s.Shop.m_Initialized);
        Assert.All(s.ShopView.TicketSlots.Concat(s.ShopView.MoneySlots), slot => Assert.True(slot.IsInitialized));
        // The counter reads watched/needed: this ticket slot takes one video, while the starter
        // pack checked further down takes three.
        Assert.Equal("0/1", s.ShopView.TicketSlots[0].WatchTimes);
        Assert.False(s.IsShopButtonShown);
        Assert.Contains("SetShopActive=>True", s.Log.Messages);

        s.FinishTutorial();
        // Together with the wait of up to 60 frames below, this places the opening between 1.8 and
        // 2.8 seconds after the tutorial ends.
        s.Seconds(1.8);
        Assert.False(s.PopUp.IsVisible());
        Assert.True(s.Game.RunUntil(() => s.PopUp.IsVisible(), 60), "the starter pop-up should open about two seconds after the tutorial");
        Assert.True(s.PopUp.IsStarterPackShown);
        Assert.Equal("TutoDone", s.Shop.m_PendingPopUpTrigger);
        Assert.Equal(1, s.Save.GetNbPopUpDisplayedNb("StarterPack"));
        // The time is saved under AllPacks, not under the starter pack's own name; the same key
        // later holds back new requests.
        Assert.Equal(s.Now, s.Save.GetLastPopUpDateTime("AllPacks"), TimeSpan.FromSeconds(1));
        Assert.Equal("0/3", s.PopUp.StarterPackWidget!.WatchTimes);
        Assert.True(s.Game.RunUntil(() => s.IsShopButtonShown && s.IsStarterPackButtonShown, 120));

        s.Tap(s.PopUp, "Window/Close");
        s.Seconds(0.5);
        Assert.False(s.PopUp.IsVisible());
        // Closing the pop-up must also clear the trigger that opened it.
        Assert.Equal("None", s.Shop.m_PendingPopUpTrigger);

        // Back to play: the stick walks the astronaut again.
        var start = s.Player.Transform.Position;
        // The first press sets the stick's centre; moving the pointer 120 pixels while it stays
        // down gives the walking direction, which is then held for a second.
        s.World.Input.SetPointer(true, new System.Numerics.Vector2(270, 300));
        s.Game.Step();
        s.World.Input.SetPointer(true, new System.Numerics.Vector2(270, 420));
        s.Seconds(1);
        s.World.Input.SetPointer(false, new System.Numerics.Vector2(270, 420));
        Assert.True(MathX.GroundDistance(start, s.Player.Transform.Position) > 1f);
    }

    /// <summary>
    /// Each value names the saved state a request meets: nothing shown yet, a recent pop-up, four
    /// or five starter displays, the starter pack already owned, or an unfinished tutorial.
    /// </summary>
    public enum Setup { Fresh, ShownTenMinutesAgo, ShownFourTimes, ShownFiveTimes, StarterGranted, TutorialNotDone }

    /// <summary>
    /// After four displays a fifth is still allowed, so the count ends at 5. After five the starter
    /// gate is shut, yet the trigger stays because the VIP pack is prompted in its place. The other
    /// closed gates leave the trigger at None.
    /// </summary>
    public static TheoryData<Setup, int, string, bool> Gates => new()
    {
        // setup, starter displays afterwards, trigger prompted (or "None"), pop-up view shown
        { Setup.Fresh, 1, "UnlockBubble", true },
        { Setup.ShownTenMinutesAgo, 0, "None", false },
        { Setup.ShownFourTimes, 5, "UnlockBubble", true },
        { Setup.ShownFiveTimes, 5, "UnlockBubble", false },
        { Setup.StarterGranted, 0, "None", false },
        { Setup.TutorialNotDone, 0, "None", false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_game_event_asks_for_a_pack_pop_up_and_the_saved_gates_decide(Setup setup, int starterCount, string trigger, bool shown)
    {
        using var s = new ShopGame();
        // Sets only the saved flag. Finishing through GameManager would also bring the tutorial's
        // own starter pop-up and disturb the counts.
        if (setup != Setup.TutorialNotDone) s.Save.SetTutoDone();
        if (setup == Setup.ShownTenMinutesAgo) s.Save.SetLastPopUpDateTime(s.Now.AddMinutes(-10), "AllPacks");
        for (int i = 0; i < (setup == Setup.ShownFourTimes ? 4 : setup == Setup.ShownFiveTimes ? 5 : 0); i++)
            s.Save.IncreaseNbPopUpDisplayedNb("StarterPack");
        if (setup == Setup.StarterGranted) s.World.Preferences.SetInt("startpacketGeted", 1);

        s.Shop.SetPendingIAPPopUp("UnlockBubble");
        // Long enough for the delay before a pop-up to run out, so a count of 0 means refused and
        // not merely late.
        s.Seconds(3);

        Assert.Equal(starterCount, s.Save.GetNbPopUpDisplayedNb("StarterPack"));
        Assert.Equal(trigger, s.Shop.m_PendingPopUpTrigger);
        Assert.Equal(shown, s.PopUp.IsVisible());
        // With the starter gate closed the VIP pack is prompted instead (no view of its own).
        Assert.Equal(setup == Setup.ShownFiveTimes ? 1 : 0, s.Save.GetNbPopUpDisplayedNb("VIPPack"));
    }

    [Fact]
    public void A_newer_request_replaces_a_waiting_one_and_a_level_end_reopens_the_starter_gate()
    {
        using var s = new ShopGame();
        s.Save.SetTutoDone();
        s.Shop.SetPendingIAPPopUp("UnlockBubble");
        // One second is shorter than the delay, so the first request is still waiting when the
        // second arrives. A final count of 1 shows that it was replaced, not queued.
        s.Seconds(1);
        s.Shop.SetPendingIAPPopUp("CloseBag");
        s.Seconds(3);
        Assert.Equal(1, s.Save.GetNbPopUpDisplayedNb("StarterPack"));
        Assert.Equal("CloseBag", s.Shop.m_PendingPopUpTrigger);

        // Entering LAUNCH stands for the level end here and sets the starter counter back to 0.
        FSMManager.Instance!.ChangePhase(GamePhase.LAUNCH);
        Assert.Equal(0, s.Save.GetNbPopUpDisplayedNb("StarterPack"));
    }

    [Fact]
    public void A_pack_pop_up_asked_for_while_the_desk_is_open_waits_until_the_desk_closes()
    {
        using var s = new ShopGame();
        s.Save.SetTutoDone();
        Finger.TapWhenReachable(s.Game, s.Hud.Transform.Find("Buttons/NewBag/BagButton")!.GameObject, 600);
        s.Seconds(0.5);
        var desk = DeskView.Instance!;
        Assert.True(desk.IsVisible());

        // A bubble grows while the player sells at the desk.
        s.Shop.SetPendingIAPPopUp("ExpendBubble");
        // Longer than the three seconds that are enough elsewhere, so it is the open desk that
        // holds the request back.
        s.Seconds(5);
        Assert.False(s.PopUp.IsVisible());
        Assert.Equal(0, s.Save.GetNbPopUpDisplayedNb("StarterPack"));

        s.Tap(desk, "Window/ShopPanel/Close");
        Assert.True(s.Game.RunUntil(() => s.PopUp.IsVisible(), 60 * 5), "the offer should come once the desk is closed");
        Assert.False(desk.IsVisible());
        Assert.Equal(1, s.Save.GetNbPopUpDisplayedNb("StarterPack"));
    }

    [Fact]
    public void The_hud_buttons_open_the_shop_and_the_starter_pop_up_and_the_shop_closes()
    {
        using var s = new ShopGame();
        s.UnlockShop();
        // Null means the event has not been raised, which keeps a missing call apart from a
        // reported close.
        bool? opened = null;
        s.Shop.onShopOpened += o => opened = o;

        s.Tap(s.Hud, "Buttons/ShopButton");
        s.Seconds(0.5);
        Assert.True(s.ShopView.IsVisible());
        Assert.True(opened);
        Assert.True(s.ShopView.IsStarterPackShown && s.ShopView.IsSpecialPacksTitleShown);

        s.Tap(s.ShopView, "Header/Close");
        s.Seconds(0.5);
        Assert.False(s.ShopView.IsVisible());
        Assert.False(opened);

        s.Tap(s.Hud, "Buttons/StarterPackContainer/StarterPackButton");
        s.Seconds(0.5);
        Assert.True(s.PopUp.IsVisible());
        // A tap on the HUD button records its own trigger, so it can be told from a pop-up brought
        // by a game event.
        Assert.Equal("InGameButton", s.Shop.m_PendingPopUpTrigger);
    }

    [Fact]
    public void Dragging_the_pack_list_scrolls_it_and_the_mission_step_can_scroll_it_back()
    {
        using var s = new ShopGame();
        s.UnlockShop();
        s.Tap(s.Hud, "Buttons/ShopButton");
        s.Seconds(0.5);
        var list = s.Find<RectTransform>(s.ShopView, "Scroll/Content");
        var start = list.AnchoredPosition;

        // A press on a ticket card's background (not its video button) drags the list up.
        s.Drag(new System.Numerics.Vector2(540, 900), new System.Numerics.Vector2(0, -200));
        Assert.InRange(s.ShopView.ScrollValue, 0.5f, 0.9f);
        Assert.True(list.AnchoredPosition.Y > start.Y);

        // Value 0 is the top of the list: setting it must bring the content back to exactly where
        // it stood before the drag.
        s.ShopView.SetScrollbarValue(0f);
        Assert.Equal(start, list.AnchoredPosition);
    }
}
