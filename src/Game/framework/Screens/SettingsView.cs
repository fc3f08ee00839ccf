/*
 * Keeps two switches in step with the saved settings and passes the settings button on to the
 * player, which opens the pop-up. Creation caches the managers, draws both sprites from the saved
 * values and binds the buttons. Later taps go through SettingSwitches, which changes the save
 * first and redraws from what it then reads back.
 */
using Engine;

namespace Game;

/// <summary>The HUD's settings corner: the button that opens the settings pop-up, and the two switches.</summary>
public sealed class SettingsView : View<SettingsView>
{
    [Serialized] private GameObject? m_MenuContainer;
    [Serialized] private GameObject? m_RestorePurchaseButton;
    [Serialized] private Image? m_VibrationImage;
    [Serialized] private Sprite? m_VibrationOnSprite;
    [Serialized] private Sprite? m_VibrationOffSprite;
    [Serialized] private Image? m_SoundImage;
    [Serialized] private Sprite? m_SoundOnSprite;
    [Serialized] private Sprite? m_SoundOffSprite;
    [Serialized] private bool m_IsMenuOpened;

    // The buttons the handlers answer (the editor's bindings).
    [Serialized] private Button? m_SettingsButton;
    [Serialized] private Button? m_VibrationButton;
    [Serialized] private Button? m_SoundButton;
    [Serialized] private Button? m_RestoreButton;

    private SaveManager? m_SaveManager;
    private IAPManager? m_IAPManager;
    private HapticManager? m_HapticManager;

    public bool IsMenuOpened => m_IsMenuOpened;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_SaveManager = SaveManager.Instance;
        m_IAPManager = IAPManager.Instance;
        m_HapticManager = HapticManager.Instance;
        // Without a save manager the sprites stay as the scene set them, and later taps on either
        // switch do nothing.
        if (m_SaveManager != null)
        {
            SettingSwitches.Refresh(m_VibrationImage, m_VibrationOnSprite, m_VibrationOffSprite, m_SaveManager.IsVibrationEnabled());
            SettingSwitches.Refresh(m_SoundImage, m_SoundOnSprite, m_SoundOffSprite, m_SaveManager.IsSoundEnabled());
        }
        m_MenuContainer?.SetActive(false);
        m_RestorePurchaseButton?.SetActive(false);

        // Bind adds a handler without removing earlier ones, so it belongs in one-time setup:
        // bound twice, a single tap would flip a switch and flip it back.
        SettingSwitches.Bind(m_SettingsButton, OnSettingsButton);
        SettingSwitches.Bind(m_VibrationButton, OnVibrationButton);
        SettingSwitches.Bind(m_SoundButton, OnSoundButton);
        SettingSwitches.Bind(m_RestoreButton, OnRestoreButton);
    }

    public void OnSettingsButton() => Player.Instance?.EnableSetting(true);

    /// <summary>
    /// If vibration was saved as on, a tap saves off, shows the off sprite and sets CanPlayHaptic
    /// to false; a null haptic manager skips only that last step.
    /// </summary>
    public void OnVibrationButton() =>
        SettingSwitches.ToggleVibration(m_SaveManager, m_HapticManager, m_VibrationImage, m_VibrationOnSprite, m_VibrationOffSprite);

    public void OnSoundButton() => SettingSwitches.ToggleSound(m_SaveManager, m_SoundImage, m_SoundOnSprite, m_SoundOffSprite);

    public void OnRestoreButton() { }
}
