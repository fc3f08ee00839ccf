/*
 * Keeps the custom-event count and the callbacks that wait for the rating panel to close. The
 * count is stored through RatePrompt and mirrored in a field that OnStart loads. Callers register
 * a callback through the Show and ForceShow methods, and RatePopupWasClosed later runs what was
 * registered. The settings asset acts as the switch: without it no callback is kept and no store
 * page opens.
 */
using Engine;

namespace Game;

/// <summary>
/// Counts the game's custom events for the rating prompt. The prompt itself is never offered in this edition:
/// <see cref="CanShowRate"/> is false and nothing shows the rating panel by itself.
/// </summary>
public sealed class RateManager : SingletonMB<RateManager>
{
    public const string c_SettingsName = "Rating/RateGameSettingsData";
    private const string c_StorePrefix = "market://details?id=";

    private RateGameSettingsData? m_Settings;
    private Action? m_OnClosed;
    private Action<RatePrompt.Option>? m_OnClosedWithOutcome;
    private int m_CustomEventCount;
    private bool m_PopUpDisplayed;
    private RatePopUpView? m_RatePopUpView;

    public int CustomEventCount => m_CustomEventCount;

    protected override void OnStart()
    {
        m_RatePopUpView = RatePopUpView.Instance;
        m_CustomEventCount = RatePrompt.CustomEvents;
        m_PopUpDisplayed = false;
    }

    private RateGameSettingsData? Settings
    {
        get
        {
            // The asset is loaded on first use and then kept. A missing one is looked for, and
            // warned about, on each read.
            if (m_Settings != null) return m_Settings;
            if (World.Assets.Exists(c_SettingsName)) m_Settings = World.Assets.Load<RateGameSettingsData>(c_SettingsName);
            else Log.Warning("[RateManager] The rating prompt is not set up: no " + c_SettingsName);
            return m_Settings;
        }
    }

    private RatePopUpView? PopUp => Singletons.Refind(ref m_RatePopUpView);

    public void IncreaseCustomEvents()
    {
        RatePrompt.IncreaseCustomEvents();
        // The stored count and its mirror move together, so CustomEventCount needs no read of the
        // preferences.
        m_CustomEventCount++;
    }

    public bool CanShowRate() => false;

    /// <summary>The game's store page, through the system's URL opener (which opens only web addresses on a desktop).</summary>
    public void OpenUrl()
    {
        var settings = Settings;
        if (settings == null) return;
        string url = c_StorePrefix + settings.m_AndroidAppId;
        Log.Info("[RateManager] open store page " + url);
        Qv.CoreManager.Instance.OpenUrl(url);
    }

    public bool ShowRatePopup(Action? _OnClosed)
    {
        // True means there are no settings and the callback was not kept; false means it now waits
        // for RatePopupWasClosed. No panel is opened here.
        if (Settings == null) return true;
        m_OnClosed = _OnClosed;
        return false;
    }

    public void ShowRatePopupWithCallback(Action<RatePrompt.Option>? _OnClosed)
    {
        if (Settings != null) m_OnClosedWithOutcome = _OnClosed;
    }

    public void ForceShowRatePopupWithCallback(Action<RatePrompt.Option>? _OnClosed)
    {
        if (Settings == null) return;
        // Stored before the panel opens, so that its closing finds the callback.
        m_OnClosedWithOutcome = _OnClosed;
        DisplayPopup();
    }

    public void ForceShowRatePopup(Action? _OnClosed) { }

    public void DisplayPopup() => PopUp?.Show();

    public void NeverShowPopup() => RatePrompt.NeverShow();

    public void RatePopupWasClosed(RatePrompt.Option _Outcome)
    {
        // Each field is emptied before its callback runs, so a callback that leads back here is
        // not run twice. The plain callback goes first, then the one that receives the answer.
        var closed = m_OnClosed;
        m_OnClosed = null;
        closed?.Invoke();
        var withOutcome = m_OnClosedWithOutcome;
        m_OnClosedWithOutcome = null;
        withOutcome?.Invoke(_Outcome);
    }

    public bool WasPopUpDisplayed => m_PopUpDisplayed;
}
