using Engine;

namespace Jx;

// The device's back key: the SDK's own exit dialog when it has one, otherwise the game's exit pop-up, once
// until that pop-up closes.
public sealed partial class GameCtrl
{
    protected override void OnUpdate()
    {
        UpdateOnLineTimer();
        UpdateBackKey();
    }

    public void UpdateBackKey()
    {
        if (!Input.BackKeyDown || !canShowLoadMsg) return;
        Log.Info("按返回键 - 退出游戏");
        if (Platform.IsSupportExit())
        {
            Log.Info("按返回键 - 原生退出游戏");
            World.Preferences.Save();
            Platform.OpenExitGame();
            return;
        }
        Log.Info("按返回键 - 游戏内退出");
        if (showExit) return;
        showExit = true;
        World.Preferences.Save();
        Game.Player.Instance?.EnableExit(true);
    }
}
