/*
 * Runs the login screen as a small state machine over a few flags. OnCreate wires the buttons,
 * starts the account layer and reads the stored login id and agreement tick; OnStart then sets
 * visibility from those flags, so it relies on OnCreate having run. A login click goes through
 * LoginBtnClick to MyQvManager, whose answer returns to LoginCallBack, which either loads
 * NextScene or shows a tip. Two timed sequences run beside this: one keeps the WeChat button
 * current, the other hides the tip.
 */
using Engine;
using Jx;

namespace Game;

/// <summary>
/// The account login screen of its own scene: tick the agreement box, then log in as a guest or with WeChat.
/// A device that has logged in before leaves the screen at once for <see cref="NextScene"/>.
/// </summary>
public sealed class MyLoginScene : Behaviour
{
    public const string SceneName = "MyLoginScene";
    public const string AgreementKey = "duigou";

    // Each world keeps its own, as each run of the program would.
    private sealed class LoginStatics
    {
        private static readonly WorldLocal<LoginStatics> s_World = new(static () => new LoginStatics());
        public static LoginStatics Current => s_World.Value;
        public string NextScene = Boot.FirstScene;
    }

    /// <summary>The scene after the login: the normal start-up.</summary>
    public static string NextScene { get => LoginStatics.Current.NextScene; set => LoginStatics.Current.NextScene = value; }

    [Serialized] private GameObject? go_tip;
    [Serialized] private Text? msgTipTxt;
    [Serialized] private GameObject? go_loginBtns;
    [Serialized] private GameObject? go_bg;
    [Serialized] private GameObject? go_wxBtn;
    [Serialized] private GameObject? go_duigouImg;

    // The buttons the handlers answer (the editor's bindings).
    [Serialized] private Button? m_GuestButton;
    [Serialized] private Button? m_WxButton;
    [Serialized] private Button? m_PrivacyButton;
    [Serialized] private Button? m_AgreementButton;
    [Serialized] private Button? m_DuiGouButton;

    public bool b_isFirstLogin;
    public bool duigouStatus;
    /// <summary>
    /// Latch for a login in flight: LoginBtnClick sets it and a failed LoginCallBack clears it.
    /// While it is set, further login clicks and both document links are ignored.
    /// </summary>
    public bool ckickLogin;
    public bool showing;
    private SequenceHandle? wxGoCor;
    private SequenceHandle? tipCor;
    private static readonly Wait mywait2 = Wait.Seconds(0.5);
    private static readonly Wait mywait = Wait.Seconds(1.5);

    protected override void OnCreate()
    {
        Bind(m_GuestButton, () => LoginBtnClick(false));
        Bind(m_WxButton, () => LoginBtnClick(true));
        Bind(m_PrivacyButton, ClickYSZC);
        Bind(m_AgreementButton, ClickYHYX);
        Bind(m_DuiGouButton, ClickDuiGou);

        MyQvManager.inst.Init();
        GameCtrl.inst.InitShowStore();
        b_isFirstLogin = string.IsNullOrEmpty(MyQvManager.loginId);
        // The stored 1 comes from a successful LoginCallBack. ClickDuiGou changes the field alone,
        // so a tick without a login is not remembered.
        duigouStatus = World.Preferences.GetInt(AgreementKey, 0) == 1;
        MyGameTj.LoadingShow();
        if (!b_isFirstLogin) World.Scenes.LoadScene(NextScene);
    }

    private static void Bind(Button? button, Action action)
    {
        if (button != null) button.OnClick += action;
    }

    protected override void OnStart()
    {
        go_tip?.SetActive(false);
        go_duigouImg?.SetActive(duigouStatus);
        go_loginBtns?.SetActive(b_isFirstLogin);
        go_bg?.SetActive(b_isFirstLogin);
        go_wxBtn?.SetActive(GameCtrl.ShowWxInfos);
        wxGoCor = StartSequence(RefreshWxButton());
    }

    protected override void OnDisabled()
    {
        if (wxGoCor != null) StopSequence(wxGoCor);
        wxGoCor = null;
    }

    /// <summary>
    /// Polls because ShowWxInfos can change after OnStart has read it; the button follows within
    /// about half a second. The loop has no end of its own, so OnDisabled stops it.
    /// </summary>
    private IEnumerator<Wait> RefreshWxButton()
    {
        while (true)
        {
            yield return mywait2;
            GameTest.MySetActive(go_wxBtn, GameCtrl.ShowWxInfos);
        }
    }

    public void LoginBtnClick(bool isWx)
    {
        if (duigouStatus)
        {
            if (ckickLogin) return;
            ckickLogin = true;
            MyQvManager.inst.Login(isWx, LoginCallBack);
            return;
        }
        // Repeated clicks let the visible tip run out instead of restarting its 1.5 seconds.
        if (showing) return;
        ShowTip("请先勾选用户协议与隐私政策");
    }

    /// <summary>
    /// Replaces a running tip, so its pending hide cannot cut the new text short: a message
    /// arriving 1 second into an old tip still gets its full 1.5 seconds.
    /// </summary>
    private void ShowTip(string text)
    {
        if (tipCor != null) StopSequence(tipCor);
        tipCor = StartSequence(Tip(text));
    }

    private IEnumerator<Wait> Tip(string text)
    {
        if (msgTipTxt != null) msgTipTxt.Value = text;
        go_tip?.SetActive(true);
        showing = true;
        yield return mywait;
        go_tip?.SetActive(false);
        showing = false;
        tipCor = null;
    }

    public void LoginCallBack(bool success, string message)
    {
        if (success)
        {
            World.Preferences.SetInt(AgreementKey, 1);
            World.Preferences.Save();
            World.Scenes.LoadScene(NextScene);
            return;
        }
        // Only failure frees the latch; after a success it stays set, so no second login starts
        // while the next scene loads.
        ckickLogin = false;
        ShowTip(Qv.CoreManager.Instance.GetNetState() > 0 ? message : "登录失败，请检查网络");
    }

    public void ClickYSZC()
    {
        if (ckickLogin) return;
        Log.Info("隐私政策");
        Jx.Platform.OpenPrivacyPolicy();
    }

    public void ClickYHYX()
    {
        if (ckickLogin) return;
        Log.Info("用户协议");
        Jx.Platform.OpenUserAgreementByWeb();
    }

    public void ClickDuiGou()
    {
        duigouStatus = !duigouStatus;
        Log.Info("duigouStatus=>" + (duigouStatus ? "True" : "False"));
        go_duigouImg?.SetActive(duigouStatus);
    }
}
