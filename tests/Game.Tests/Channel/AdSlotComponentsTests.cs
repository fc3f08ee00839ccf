/*
 * Checks the scene components that open and close ad slots as their panel is shown and hidden.
 * SlotWorld supplies a canvas holding the three slot rectangles, Panel adds an inactive panel with
 * the component under test, and toggling SetActive triggers the behaviour. Take then steps a frame
 * and turns the recorded bridge calls into short phrases, clearing them so that each look covers
 * only what happened since the last. The final test runs the real game scene with its own bridge
 * instead of a SlotWorld.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;
using Jx;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class AdSlotComponentsTests
{
    /// <summary>A canvas with the three slot rectangles and an inactive panel carrying the given component.</summary>
    private sealed class SlotWorld : IDisposable
    {
        public SlotWorld()
        {
            W = new SdkWorld();
            W.World.Input.ScreenSize = new Vector2(540, 960);
            Canvas = new GameObject("Canvas");
            Canvas.AddComponent<RectTransform>();
            Canvas.AddComponent<Canvas>();
            Rect<Game.AdLoadMsgL>("Low");
            Rect<Game.AdLoadMsgH>("High");
            Rect<Game.AdHutui>("Hutui");
            // This is the gate the panels obey. It is opened here for every test, and one test
            // closes it again to show that nothing then reaches the SDK.
            GameCtrl.canShowLoadMsg = true;
        }

        public SdkWorld W { get; }
        public GameObject Canvas { get; }

        /// <summary>
        /// The slot component goes on last, when its object already has a parent, a RectTransform
        /// and a size.
        /// </summary>
        private void Rect<T>(string name) where T : Behaviour, new()
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Canvas.Transform, false);
            go.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 100);
            go.AddComponent<T>();
        }

        /// <summary>
        /// The object is switched off before the component is added, so setup can fill the fields
        /// before the first SetActive(true) enables it. The caller decides when that happens.
        /// </summary>
        public (GameObject Go, T Component) Panel<T>(Action<T>? setup = null) where T : Behaviour, new()
        {
            var go = new GameObject("Panel");
            go.Transform.SetParent(Canvas.Transform, false);
            go.SetActive(false);
            var c = go.AddComponent<T>();
            setup?.Invoke(c);
            return (go, c);
        }

        /// <summary>What reached the SDK since the last look: "open load_msg", "close mini_video", "plaque exit_game".</summary>
        public List<string> Take()
        {
            W.Step(); // native slots open from the SDK module's wait, at the next frame at the latest
            var seen = new List<string>();
            foreach (var c in W.Java.Calls)
            {
                var a = c.TextArguments;
                // Calls to other bridge methods are left out, so an empty result means that no
                // slot or interstitial was touched, not that the bridge was silent.
                if (c.Method == "openYsAd") seen.Add("open " + a[0]);
                else if (c.Method == "closeAd") seen.Add("close " + a[0]);
                else if (c.Method == "openAd") seen.Add("plaque " + a[0]);
            }
            // Without this the next Take would report the same calls again.
            W.Java.ClearCalls();
            return seen;
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void A_low_panel_opens_the_low_slot_and_closes_it_when_hidden()
    {
        using var s = new SlotWorld();
        var (panel, _) = s.Panel<Game.MyPanelSetAdsStatus>(p => { p.showLoadMsg = true; p.showLoadMsgLow = true; });
        panel.SetActive(true);
        Assert.Equal(new[] { "open load_msg" }, s.Take());
        Assert.True(AD.isLoadMsgOpened);
        Assert.False(AD.isShowingH);
        panel.SetActive(false);
        Assert.Equal(new[] { "close load_msg" }, s.Take());
        Assert.False(AD.isLoadMsgOpened);
    }

    [Fact]
    public void A_switched_form_is_restored_once_and_a_later_showing_that_switches_nothing_restores_nothing()
    {
        using var s = new SlotWorld();
        var (panel, status) = s.Panel<Game.MyPanelSetAdsStatus>(p => { p.showLoadMsg = true; p.showLoadMsgLow = true; });
        // The high form is open before the panel shows. Both forms use the SDK name load_msg, so a
        // switch appears as a close followed by an open, and only isShowingH tells which form is
        // up.
        AD.ShowLoadMsgH();
        s.Take();
        panel.SetActive(true);
        Assert.Equal(new[] { "close load_msg", "open load_msg" }, s.Take());
        Assert.False(AD.isShowingH);
        panel.SetActive(false);
        // Hiding the panel undoes its switch with the same pair of calls, this time ending on the
        // high form.
        Assert.Equal(new[] { "close load_msg", "open load_msg" }, s.Take());
        Assert.True(AD.isShowingH);

        // Now the low form is open when the panel shows: nothing to switch, so nothing to undo.
        AD.CloseLoadMsg();
        AD.ShowLoadMsgL();
        s.Take();
        panel.SetActive(true);
        Assert.Empty(s.Take());
        // The flag was set by the first showing and must be cleared by this one. If it stayed set,
        // hiding the panel would bring back a high form that was not open.
        Assert.False(status.changeToLow);
        panel.SetActive(false);
        Assert.Empty(s.Take());
        Assert.False(AD.isShowingH);
    }

    [Fact]
    public void Nothing_happens_while_the_gate_is_off()
    {
        using var s = new SlotWorld();
        GameCtrl.canShowLoadMsg = false;
        // Asks for both a slot and an interstitial, so the one gate is seen to hold back both
        // kinds.
        var (panel, _) = s.Panel<Game.MyPanelSetAdsStatus>(p => { p.showLoadMsg = true; p.showPlaque = true; p.plaqueNameStr = "game_win"; });
        panel.SetActive(true);
        s.W.Step(5);
        panel.SetActive(false);
        Assert.Empty(s.Take());
    }

    [Theory]
    [InlineData(true, true, false, 0.5, new string[0])]                 // hidden before the delay: nothing
    [InlineData(true, true, false, 2.0, new[] { "plaque game_win" })]   // after 1.25 s of real time, even at time scale 0
    [InlineData(false, true, false, 2.0, new string[0])]                // delay alone: oppo only
    [InlineData(false, true, true, 2.0, new[] { "plaque game_win" })]
    [InlineData(true, false, false, 0.1, new[] { "plaque game_win" })]  // at once: one frame later
    public void Interstitials_wait_as_asked_and_are_dropped_when_the_panel_hides_first(bool show, bool delay, bool oppo, double seconds, string[] expected)
    {
        using var s = new SlotWorld();
        GameCtrl.isOppoChanel = oppo;
        // Game time stands still, so a delay that still runs out must be counted in real time.
        Time.TimeScale = 0f;
        var (panel, _) = s.Panel<Game.MyPanelSetAdsStatus>(p => { p.showPlaque = show; p.delayPlaque = delay; p.plaqueNameStr = "game_win"; });
        panel.SetActive(true);
        s.W.Host.StepSeconds(seconds);
        // Hiding the panel drops an interstitial that is still waiting. With 0.5 seconds the 1.25
        // second delay has not run out and nothing opens; with 2.0 it has already opened.
        panel.SetActive(false);
        // Two more seconds of frames would reveal a wait that survived the hiding.
        s.W.Step(120);
        Assert.Equal(expected, s.Take());
    }

    [Fact]
    public void The_promotion_slot_closed_by_a_panel_is_reopened_only_if_it_was_open()
    {
        using var s = new SlotWorld();
        // No setup is needed: a panel with its default fields already closes the promotion slot.
        var (panel, _) = s.Panel<Game.MyPanelSetAdsStatus>();
        AD.ShowHutui();
        Assert.Equal(new[] { "open mini_video" }, s.Take());
        panel.SetActive(true);
        Assert.Equal(new[] { "close mini_video" }, s.Take());
        panel.SetActive(false);
        Assert.Equal(new[] { "open mini_video" }, s.Take());

        // The slot is closed before the panel shows, so the panel has nothing to close and must
        // not open a slot on hiding.
        AD.CloseHutui();
        s.Take();
        panel.SetActive(true);
        panel.SetActive(false);
        Assert.Empty(s.Take());
    }

    [Fact]
    public void Close_load_msg_status_hides_an_open_slot_and_reopens_its_form()
    {
        using var s = new SlotWorld();
        var (panel, _) = s.Panel<Game.CloseLoadMsgStatus>();
        panel.SetActive(true);
        panel.SetActive(false);
        // With no slot open, showing and hiding the component makes no SDK call at all.
        Assert.Empty(s.Take());
        AD.ShowLoadMsgH();
        s.Take();
        panel.SetActive(true);
        Assert.Equal(new[] { "close load_msg" }, s.Take());
        panel.SetActive(false);
        Assert.Equal(new[] { "open load_msg" }, s.Take());
        // The reopened slot has the form it had before, which the name load_msg alone would not
        // show.
        Assert.True(AD.isShowingH);
        Assert.Contains("物体名称===003》Panel", s.W.Lines);
    }

    [Fact]
    public void The_more_games_button_shows_on_oppo_and_still_opens_the_page_after_its_panel_was_hidden()
    {
        using var s = new SlotWorld();
        GameCtrl.isOppoChanel = true;
        var (panel, _) = s.Panel<Game.MoreGame>();
        var button = new GameObject("Button");
        button.Transform.SetParent(panel.Transform, false);
        var b = button.AddComponent<Button>();
        // Assigned after Panel returns because the button is a child of that panel, but still
        // before the first activation, when the component needs it.
        panel.GetComponent<Game.MoreGame>()!._moreGame = b;
        panel.SetActive(true);
        s.W.Step();
        Assert.True(button.ActiveSelf);
        b.Click();
        panel.SetActive(false);
        panel.SetActive(true);
        b.Click();
        // Two clicks give exactly two calls. A handler lost on hiding would give one, and a
        // handler added again on the second showing would give three.
        Assert.Equal(2, s.W.Java.Count("openMoreGame"));
        Assert.Equal(2, s.W.Lines.Count(l => l == "更多精彩"));
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void The_video_icon_follows_the_switch(string answer, bool shown)
    {
        using var s = new SlotWorld();
        // The answer must be in place before the panel is activated, because the icon is checked
        // straight afterwards without a frame in between.
        s.W.Java.SetAnswer("getCustomSwitch", answer);
        var icon = new GameObject("Icon");
        var (panel, audit) = s.Panel<Game.MyAdAuditSwitchV>(a => a.rvIcon = icon);
        panel.SetActive(true);
        Assert.Equal(shown, icon.ActiveSelf);
    }

    [Fact]
    public void In_play_the_settings_and_exit_pop_ups_open_the_native_slots()
    {
        using var game = new GameHarness();
        var bridge = new Platform.Desktop.DesktopJavaBridge();
        // Put in place before the scene starts, so the game talks to this bridge from its first
        // frame.
        Qv.AndroidBridge.Java = bridge;
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => GameCtrl.canShowLoadMsg, 600));
        // Drops the calls made during start-up, so the ones found below come from the settings
        // pop-up.
        bridge.ClearCalls();

        Game.Player.Instance!.EnableSetting(true);
        game.Step(3);
        var opened = bridge.Calls.Where(c => c.Method == "openYsAd").Select(c => c.TextArguments[0]).ToList();
        Assert.Contains("load_msg", opened);
        Assert.Contains("mini_video", opened);
        Assert.True(AD.isLoadMsgOpened);
        Assert.False(AD.isShowingH);

        Game.SettingPopUpView.Instance!.OnBackClick();
        // The slot is expected closed only after the pop-up has had up to 40 frames to go away.
        game.Step(40);
        Assert.False(AD.isLoadMsgOpened);

        bridge.ClearCalls();
        Game.Player.Instance!.EnableExit(true);
        game.Step(3);
        // The exit pop-up uses the high form, while the settings pop-up above used the low one.
        Assert.True(AD.isShowingH);
        Assert.Contains(bridge.Calls, c => c.Method == "openAd" && c.TextArguments[0] == "exit_game");
        Assert.Contains(bridge.Calls, c => c.Method == "openYsAd" && c.TextArguments[0] == "load_msg");
    }
}
