using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The settings pop-up: sound and vibration switches, policy links, the channel's contact text, the more-games
/// button, and the test tools (currencies, level jumps, ad switches) on test builds. Everything it shows is read
/// again each time it opens; the ads test switch reaches the channel only when it closes, and only if touched.
/// </summary>
public sealed class SettingPopUpView : View<SettingPopUpView>
{
    private const int c_DefaultTestAmount = 1000;

    [Serialized] private Text? Text_content;
    [Serialized] private GameObject? Go_moreGame;
    [Serialized] private Image? m_VibrationImage;
    [Serialized] private Sprite? m_VibrationOnSprite;
    [Serialized] private Sprite? m_VibrationOffSprite;
    [Serialized] private Image? m_SoundImage;
    [Serialized] private Sprite? m_SoundOnSprite;
    [Serialized] private Sprite? m_SoundOffSprite;
    [Serialized] private Dropdown? mydropDown;
    [Serialized] private GameObject? Tools;
    [Serialized] private bool isOpenAD = true;
    [Serialized] private List<CurrencyData> mycur = new();
    [Serialized] private InputField? _textNum;

    // The buttons the handlers answer (the editor's bindings).
    [Serialized] private Button? m_VibrationButton;
    [Serialized] private Button? m_SoundButton;
    [Serialized] private Button? m_BackButton;
    [Serialized] private Button? m_PrivacyButton;
    [Serialized] private Button? m_AgreementButton;
    [Serialized] private Button? m_MoreGameButton;
    [Serialized] private Button? m_AdsButton;
    [Serialized] private Button? m_AddResButton;
    [Serialized] private Button? m_NextLevelButton;
    [Serialized] private Button? m_BeforeLevelButton;
    [Serialized] private Button? m_DebugButton;

    private SaveManager? m_SaveManager;
    private HapticManager? m_HapticManager;
    private bool changedAdsToggle;

    public bool IsOpenAD => isOpenAD;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (mydropDown != null && mydropDown.Options.Count == 0)
            mydropDown.SetOptions(mycur.Select(static c => c?.m_SaveKey ?? ""));
        SettingSwitches.Bind(m_VibrationButton, OnVibrationButton);
        SettingSwitches.Bind(m_SoundButton, OnSoundButton);
        SettingSwitches.Bind(m_BackButton, OnBackClick);
        SettingSwitches.Bind(m_PrivacyButton, YSZC);
        SettingSwitches.Bind(m_AgreementButton, YHXY);
        SettingSwitches.Bind(m_MoreGameButton, MoreGame);
        SettingSwitches.Bind(m_AdsButton, OnClickADs);
        SettingSwitches.Bind(m_AddResButton, AddRes);
        SettingSwitches.Bind(m_NextLevelButton, JunmLevel);
        SettingSwitches.Bind(m_BeforeLevelButton, JunmLevelToBefore);
        SettingSwitches.Bind(m_DebugButton, OpenDebugView);
    }

    protected override void OnEnabled()
    {
        Tools?.SetActive(Jx.GameTest.isEnabled);
        Go_moreGame?.SetActive(Qv.PayManager.Instance.IsMoreGameBtn());
        if (Text_content != null) Text_content.Value = ContactText();

        m_SaveManager = SaveManager.Instance;
        m_HapticManager = HapticManager.Instance;
        if (m_SaveManager != null)
        {
            SettingSwitches.Refresh(m_VibrationImage, m_VibrationOnSprite, m_VibrationOffSprite, m_SaveManager.IsVibrationEnabled());
            SettingSwitches.Refresh(m_SoundImage, m_SoundOnSprite, m_SoundOffSprite, m_SaveManager.IsSoundEnabled());
        }

        Jx.AD.ShowHutui();
        changedAdsToggle = false;
    }

    protected override void OnDisabled()
    {
        Jx.AD.CloseHutui();
        if (!changedAdsToggle) return;
        bool skip = !isOpenAD;
        Jx.GameTest.isSkipVideoAd = skip;
        Jx.GameTest.isSkipPlaqueAd = skip;
        Jx.GameTest.skipLoadmsg = skip;
        Jx.GameTest.skipBanner = skip;
    }

    private static string ContactText()
    {
        var config = Jx.GameCtrl.inst.gameConfig;
        if (config == null) return "";
        string contact = config.GetConfigOfChannel().contact_us;
        return string.IsNullOrEmpty(contact) ? "" : contact;
    }

    public void OnClickADs()
    {
        changedAdsToggle = true;
        isOpenAD = !isOpenAD;
    }

    public void YSZC()
    {
        Log.Error("隐私政策");
        Jx.Platform.OpenPrivacyPolicy();
    }

    public void YHXY()
    {
        Log.Error("用户协议");
        Jx.Platform.OpenUserAgreementByWeb();
    }

    public void MoreGame()
    {
        Log.Error("更多精彩");
        Qv.PayManager.Instance.OpenMoreGame();
    }

    public void OnVibrationButton() =>
        SettingSwitches.ToggleVibration(m_SaveManager, m_HapticManager, m_VibrationImage, m_VibrationOnSprite, m_VibrationOffSprite);

    public void OnSoundButton() => SettingSwitches.ToggleSound(m_SaveManager, m_SoundImage, m_SoundOnSprite, m_SoundOffSprite);

    public void OnBackClick() => Player.Instance?.EnableSetting(false);

    /// <summary>Test tool: gives the typed amount (1000 when it is not a positive whole number) of the chosen currency.</summary>
    public void AddRes()
    {
        string typed = _textNum?.Text ?? "";
        Log.Error("_textLevel.text=>" + typed);
        int index = mydropDown?.Value ?? 0;
        // An empty or short list would otherwise throw from a test button.
        if (index < 0 || index >= mycur.Count || mycur[index] == null)
        {
            Log.Warning("[SettingPopUpView] No currency for the test tool at index " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int amount = !string.IsNullOrEmpty(typed)
            && int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) && parsed > 0
            ? parsed
            : c_DefaultTestAmount;
        Player.Instance?.GiveCurrency(mycur[index], amount, false, false, System.Numerics.Vector3.Zero);
    }

    /// <summary>Test tool: the debug screen, after a run of quick taps on its hidden button.</summary>
    public void OpenDebugView() => DebugView.Instance?.Show();

    /// <summary>Test tool: the saved level moves on; the scene carries on until the next level load.</summary>
    public void JunmLevel() => SaveManager.Instance?.GoToNextLevel();

    public void JunmLevelToBefore() => SaveManager.Instance?.GoToBeforeLevel();
}
