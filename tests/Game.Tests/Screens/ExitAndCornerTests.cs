/*
 * Runs the exit pop-up and the settings corner on the screens built by ScreensGame, while StandIns
 * records the SDK calls and supplies the SDK's answers. The exit tests follow three things that
 * have to agree: the pop-up's visibility, the static showExit flag and the recorded calls. Flags
 * that a test depends on are set on Jx.GameCtrl before the key press or tap. The corner test calls
 * the button handlers directly and compares the saved values, the haptic manager and the sprites.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Screens;

public sealed class ExitAndCornerTests
{
    /// <summary>
    /// Gives the key one step down and one step up, so two calls in a row are two separate presses
    /// and not one long hold.
    /// </summary>
    private static void PressBack(ScreensGame s)
    {
        s.World.Input.SetBackKey(true);
        s.Game.Step();
        s.World.Input.SetBackKey(false);
        s.Game.Step();
    }

    [Fact]
    public void The_back_key_opens_the_exit_pop_up_once_until_it_is_closed()
    {
        using var s = new ScreensGame();
        Jx.GameCtrl.inst.GetType(); // the channel controller listens from now on
        Jx.GameCtrl.canShowLoadMsg = true;

        PressBack(s);
        PressBack(s);
        s.Game.Step(30);
        Assert.True(s.Exit.IsVisible());
        Assert.True(Jx.GameCtrl.showExit);
        // The exit_game ad request marks each opening: still one after two presses, and two once
        // the pop-up was cancelled and the key pressed again.
        Assert.Equal(1, StandIns.SdkCalls.Count(c => c.Method == "openAd" && c.Arguments.SequenceEqual(new[] { "exit_game" })));

        Finger.TapWhenReachable(s.Game, s.Find<Button>(s.Exit.GameObject, "Panel/CancelButton").GameObject);
        s.Game.Step(30);
        Assert.False(s.Exit.IsVisible());
        Assert.False(Jx.GameCtrl.showExit);

        PressBack(s);
        s.Game.Step(30);
        Assert.True(s.Exit.IsVisible());
        Assert.Equal(2, StandIns.SdkCalls.Count(c => c.Method == "openAd" && c.Arguments.Contains("exit_game")));
        Assert.Equal(0, StandIns.SdkCount("applicationExit"));
    }

    [Fact]
    public void The_back_key_is_ignored_before_play_and_goes_to_the_sdk_dialog_when_it_has_one()
    {
        using var s = new ScreensGame();
        Jx.GameCtrl.inst.GetType();
        Jx.GameCtrl.canShowLoadMsg = false;
        PressBack(s);
        Assert.False(Jx.GameCtrl.showExit);
        Assert.DoesNotContain(s.Game.Log.Messages, m => m == "按返回键 - 退出游戏");

        // Lifts the first condition, so that in this half it is the SDK's answer alone that keeps
        // the game's own pop-up away.
        Jx.GameCtrl.canShowLoadMsg = true;
        StandIns.SetSdkAnswer("isSupportExit", true);
        PressBack(s);
        Assert.Contains("按返回键 - 原生退出游戏", s.Game.Log.Messages);
        Assert.Equal(1, StandIns.SdkCount("openExitGame"));
        Assert.False(s.Exit.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_sure_button_closes_and_quits_through_the_tool_module_on_android(bool android, int exits)
    {
        using var s = new ScreensGame(android);
        // Sets by hand the state a back key press leaves behind, so the later check proves that
        // the button itself clears the flag.
        Jx.GameCtrl.showExit = true;
        s.Player.EnableExit(true);
        s.Game.Step(30);

        Finger.TapWhenReachable(s.Game, s.Find<Button>(s.Exit.GameObject, "Panel/SureButton").GameObject);
        s.Game.Step(30);

        Assert.False(s.Exit.IsVisible());
        Assert.False(Jx.GameCtrl.showExit);
        // Away from Android the pop-up closes just the same, but no applicationExit call goes out.
        Assert.Equal(exits, StandIns.SdkCount("applicationExit"));
    }

    [Fact]
    public void Corner_switches_write_the_saved_values_and_the_haptic_switch_follows()
    {
        using var s = new ScreensGame();
        var haptic = HapticManager.Instance ?? new GameObject("HapticManager").AddComponent<HapticManager>();
        // The corner took its services at creation; build a fresh one that sees the haptic manager.
        s.World.DestroyNow(s.Corner.GameObject);
        s.World.Instantiate(s.World.Assets.Load<Template>("Templates/UI/Screens/SettingsView"));
        // Read only now, because the view held before was destroyed and the checks need the new
        // one.
        var corner = s.Corner;
        var root = corner.GameObject;
        Assert.False(s.Find<Transform>(root, "Panel").GameObject.ActiveSelf);
        Assert.False(s.Find<Transform>(root, "Panel/RestoreButton").GameObject.ActiveSelf);

        // The handler toggles the saved value, so the two calls go from on to off and back, and
        // vibration has to be on at the start.
        corner.OnVibrationButton();
        Assert.False(s.Save.IsVibrationEnabled());
        Assert.False(haptic.CanPlayHaptic);
        Assert.Equal("VibrationOff", s.Find<Image>(root, "Panel/VibrationButton").Sprite!.Name);
        corner.OnVibrationButton();
        Assert.True(s.Save.IsVibrationEnabled());
        Assert.True(haptic.CanPlayHaptic);

        // Stays null until the event fires, so the check can tell an event raised with false from
        // no event at all.
        bool? heard = null;
        s.Save.onSoundToggled += v => heard = v;
        corner.OnSoundButton();
        Assert.False(s.Save.IsSoundEnabled());
        Assert.Equal(false, heard);
        Assert.Equal("SoundOff", s.Find<Image>(root, "Panel/SoundButton").Sprite!.Name);
    }
}
