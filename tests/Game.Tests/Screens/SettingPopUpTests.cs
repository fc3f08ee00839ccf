/*
 * Drives the settings pop-up in a ScreensGame, partly by taps on its buttons and partly by calling
 * its methods directly. The tests cover what an opening rereads, what a close writes to the
 * Jx.GameTest switches, and what the test tools change in the currency and the saved level. SDK
 * calls are observed through StandIns, which counts them by name and supplies set answers.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Screens;

public sealed class SettingPopUpTests
{
    /// <summary>
    /// Each call builds a new array of the current values, so a snapshot taken earlier does not
    /// follow later changes.
    /// </summary>
    private static bool[] Switches() =>
        new[] { Jx.GameTest.isSkipVideoAd, Jx.GameTest.isSkipPlaqueAd, Jx.GameTest.skipLoadmsg, Jx.GameTest.skipBanner };

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_ads_switch_reaches_the_test_switches_on_close_only_when_touched(int touches, bool expected)
    {
        using var s = new ScreensGame(testTools: true);
        Jx.GameTest.isSkipPlaqueAd = true; // a value the close must leave alone when untouched
        bool[] before = Switches();

        s.OpenSettings();
        Assert.True(s.Popup.GameObject.ActiveSelf);
        // Each tap flips the switch, so two taps bring it back to off but still count as touched.
        for (int i = 0; i < touches; i++) Finger.TapWhenReachable(s.Game, s.Find<Button>(s.Popup.GameObject, "Panel/Tools/AdsButton").GameObject);
        Assert.Equal(before, Switches()); // nothing before the close
        s.CloseSettings();

        Assert.False(s.Popup.GameObject.ActiveSelf);
        // Untouched, the mixed starting values must survive. After two taps all four become false,
        // even isSkipPlaqueAd, which began as true.
        if (touches == 0) Assert.Equal(before, Switches());
        else Assert.All(Switches(), v => Assert.Equal(expected, v));
    }

    [Fact]
    public void Each_opening_rereads_tools_more_games_contact_and_switch_sprites()
    {
        using var s = new ScreensGame();
        var root = s.Popup.GameObject;
        // Sound is switched off while the pop-up is closed, so the sprite seen after opening must
        // come from the save.
        s.Save.SetSoundEnabled(false);
        s.OpenSettings();
        Assert.False(s.Find<Transform>(root, "Panel/Tools").GameObject.ActiveSelf);
        Assert.False(s.Find<Transform>(root, "Panel/MoreGameButton").GameObject.ActiveSelf);
        Assert.Equal("", s.Find<Text>(root, "Panel/Contact").Value);
        Assert.Equal("SoundOff", s.Find<Image>(root, "Panel/SoundButton").Sprite!.Name);
        Assert.Equal("VibrationOn", s.Find<Image>(root, "Panel/VibrationButton").Sprite!.Name);
        s.CloseSettings();

        // These settings also change between openings, and the same pop-up object is opened again,
        // so anything kept from the first opening would show up below.
        Jx.GameTest.isEnabled = true;
        StandIns.SetSdkAnswer("isMoreGameBtn", true);
        s.Save.SetSoundEnabled(true);
        s.OpenSettings();
        Assert.True(s.Find<Transform>(root, "Panel/Tools").GameObject.ActiveSelf);
        Assert.True(s.Find<Transform>(root, "Panel/MoreGameButton").GameObject.ActiveSelf);
        Assert.Equal("SoundOn", s.Find<Image>(root, "Panel/SoundButton").Sprite!.Name);
    }

    [Fact]
    public void Repeated_opens_show_the_pop_up_once_and_the_back_button_closes_it()
    {
        using var s = new ScreensGame();
        // The corner shows once play begins.
        Finger.TapWhenReachable(s.Game, s.Find<Button>(s.Corner.GameObject, "SettingsButton").GameObject, 1200);
        s.Game.Step(5);
        // The tap has already opened the pop-up; this second request must not repeat the opening.
        s.Player.EnableSetting(true);
        s.Game.Step(30);
        Assert.True(s.Popup.IsVisible());
        // The SDK is asked about the more-games button during an opening, so a count of one shows
        // that the opening work ran once.
        Assert.Equal(1, StandIns.SdkCount("isMoreGameBtn"));

        Finger.TapWhenReachable(s.Game, s.Find<Button>(s.Popup.GameObject, "Panel/BackButton").GameObject);
        s.Game.Step(30);
        Assert.False(s.Popup.IsVisible());
        Assert.False(s.Popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Only a positive whole number is used as typed; empty text, letters, zero and negatives all
    /// fall back to 1000.
    /// </summary>
    [Theory]
    [InlineData("250", 250)]
    [InlineData("", 1000)]
    [InlineData("abc", 1000)]
    [InlineData("0", 1000)]
    [InlineData("-5", 1000)]
    public void The_currency_tool_gives_the_typed_amount_or_1000(string typed, int expected)
    {
        using var s = new ScreensGame(testTools: true);
        s.OpenSettings();
        var root = s.Popup.GameObject;
        s.Find<Dropdown>(root, "Panel/Tools/Currency").Select(0); // Money
        s.Find<InputField>(root, "Panel/Tools/Amount").Text = typed;
        var money = s.World.Assets.Load<CurrencyData>("Currencies/Money");
        // The amount is checked as a gain over this count, so the test does not depend on what the
        // player starts with.
        int before = s.Player.GetCurrencyCount(money);

        Finger.TapWhenReachable(s.Game, s.Find<Button>(root, "Panel/Tools/AddResButton").GameObject);

        Assert.Equal(before + expected, s.Player.GetCurrencyCount(money));
        // The log carries the raw text, even where the fallback amount was given.
        Assert.Contains(s.Game.Log.Lines, e => e.Message == "_textLevel.text=>" + typed);
    }

    [Fact]
    public void The_level_tools_change_only_the_saved_level()
    {
        using var s = new ScreensGame(testTools: true);
        s.OpenSettings();
        int level = s.Save.GetLevel();
        // From level L, two steps forward give L + 2 and one step back gives L + 1, while the
        // active scene stays the same.
        s.Popup.JunmLevel();
        s.Popup.JunmLevel();
        Assert.Equal(level + 2, s.Save.GetLevel());
        s.Popup.JunmLevelToBefore();
        Assert.Equal(level + 1, s.Save.GetLevel());
        Assert.Equal("Game", s.Game.ActiveSceneName);
    }

    [Fact]
    public void Links_log_their_names_and_call_the_sdk()
    {
        using var s = new ScreensGame();
        s.Popup.YSZC();
        s.Popup.YHXY();
        s.Popup.MoreGame();
        // These lines are logged at Error level although nothing failed, so the level is part of
        // what is checked.
        foreach (var line in new[] { "隐私政策", "用户协议", "更多精彩" })
            Assert.Contains(s.Game.Log.Lines, e => e.Message == line && e.Level == LogLevel.Error);
        Assert.Equal(1, StandIns.SdkCount("openPrivacyPolicy"));
        Assert.Equal(1, StandIns.SdkCount("openUserAgreementByWeb"));
        Assert.Equal(1, StandIns.SdkCount("openMoreGame"));
    }
}
