using Engine;
using Jx;

namespace Game;

/// <summary>Shows the promotion slot while its object is shown.</summary>
public sealed class SetMyHuTui : Behaviour
{
    protected override void OnEnabled() => AD.ShowHutui();

    protected override void OnDisabled() => AD.CloseHutui();
}

/// <summary>Closes the promotion slot when its object is shown.</summary>
public sealed class CloseHuTuiScript : Behaviour
{
    protected override void OnEnabled() => AD.CloseHutui();
}

/// <summary>Closes an open "load_msg" slot while its object is shown and reopens the same form after.</summary>
public sealed class CloseLoadMsgStatus : Behaviour
{
    public bool showingH;
    public bool myShowLoadMsg;

    protected override void OnEnabled()
    {
        showingH = AD.isShowingH;
        myShowLoadMsg = AD.isLoadMsgOpened;
        if (myShowLoadMsg) AD.CloseLoadMsg();
    }

    protected override void OnDisabled()
    {
        if (!myShowLoadMsg) return;
        Log.Info("物体名称===003》" + GameObject.Name);
        if (showingH) AD.ShowLoadMsgH();
        else AD.ShowLoadMsgL();
    }
}

/// <summary>Shows a rewarded-video icon only when the channel's video-icon switch allows it.</summary>
public sealed class MyAdAuditSwitchV : Behaviour
{
    [Serialized] public GameObject? rvIcon;

    protected override void OnEnabled() => GameTest.MySetActive(rvIcon, GameTest.IsVideoIconShow());
}

/// <summary>The more-games button: shown on the oppo channel only; opens the SDK's more-games page.</summary>
public sealed class MoreGame : Behaviour
{
    [Serialized] public Button? _moreGame;

    protected override void OnStart()
    {
        Log.Error("MoreGame isOppoChanel=" + (GameCtrl.isOppoChanel ? "True" : "False"));
        _moreGame?.GameObject.SetActive(GameCtrl.isOppoChanel);
    }

    // Listened for while enabled, so a panel shown again still opens the page.
    protected override void OnEnabled() =>
        Listen(_moreGame, b => b.OnClick += OnClickMoreGame, b => b.OnClick -= OnClickMoreGame);

    public void OnClickMoreGame()
    {
        Log.Info("更多精彩");
        Qv.PayManager.Instance.OpenMoreGame();
    }
}
