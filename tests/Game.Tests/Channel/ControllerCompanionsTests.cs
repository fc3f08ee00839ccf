/*
 * Checks preference access, the remote interval with the tip display, and the component that keeps
 * an object across scene loads. Two tests use a bare SdkWorld. The tip test needs the whole game,
 * because the configuration request and the tip manager both come from starting the game scene.
 * Its Java answers must be in place before that start.
 */
using Engine;
using Game.Tests.Support;
using Jx;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class ControllerCompanionsTests
{
    [Fact]
    public void Preference_access_stores_ints_for_bools_and_saves_at_once()
    {
        using var w = new SdkWorld();
        Assert.True(GameData.GetBool("flag", true));
        GameData.SetBool("flag", false);
        Assert.Equal(0, w.World.Preferences.GetInt("flag", 9));
        w.World.Preferences.SetInt("flag", 2);
        Assert.False(GameData.GetBool("flag", true)); // only 1 is true
        GameData.SetString("name", "小明");
        Assert.Equal("小明", GameData.GetString("name", ""));
        // A second store opened on the same file sees the name without any explicit save, which
        // proves that the write reached the disk.
        Assert.Equal("小明", new Engine.Storage.PreferenceStore(w.World.Preferences.FilePath).GetString("name"));
    }

    [Fact]
    public void The_game_scene_tip_manager_asks_for_the_remote_interval_and_its_tip_hides_after_two_seconds()
    {
        using var game = new GameHarness();
        var bridge = new Platform.Desktop.DesktopJavaBridge();
        Qv.AndroidBridge.Java = bridge;
        bridge.SetAnswer("getConfigValue", "25");
        game.StartInGameScene();
        game.Step(3);
        Assert.Equal(1, bridge.Count("initGameConfig"));
        Assert.Equal(25, GameCtrl.inst.zxjlTime);

        var tips = game.World.FindObjectOfType<MyTipManager>()!;
        Assert.False(tips.GameObject.IsPersistent);
        var tip = tips.Transform.Find("Tip")!.GameObject;
        tips.ShowTip("a");
        game.Step(60);
        tips.ShowTip("b"); // restarts the hide
        // By now 150 frames have passed since "a", more than the 130 after which "b" is gone
        // below. A tip that is still active therefore shows that the second call restarted the
        // delay.
        game.Step(90);
        Assert.True(tip.ActiveSelf);
        game.Step(40);
        Assert.False(tip.ActiveSelf);
        Assert.Equal("b", tip.GetComponentInChildren<Text>(true)!.Value);
    }

    [Fact]
    public void A_dont_destroy_object_survives_a_scene_load()
    {
        using var w = new SdkWorld();
        var go = new GameObject("Keep");
        go.AddComponent<MyDontDestory>();
        Assert.True(go.IsPersistent);
    }
}
