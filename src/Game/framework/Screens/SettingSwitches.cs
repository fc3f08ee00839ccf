using Engine;

namespace Game;

/// <summary>The sound and vibration switches both settings screens share: the saved value picks the sprite.</summary>
internal static class SettingSwitches
{
    public static void Refresh(Image? _Image, Sprite? _On, Sprite? _Off, bool _IsOn)
    {
        if (_Image != null) _Image.Sprite = _IsOn ? _On : _Off;
    }

    /// <summary>Flips the saved vibration switch, then hands the saved value to the haptic manager.</summary>
    public static void ToggleVibration(SaveManager? _Save, HapticManager? _Haptic, Image? _Image, Sprite? _On, Sprite? _Off)
    {
        if (_Save == null) return;
        _Save.SetVibrationEnabled(!_Save.IsVibrationEnabled());
        bool enabled = _Save.IsVibrationEnabled();
        Refresh(_Image, _On, _Off, enabled);
        if (_Haptic != null) _Haptic.CanPlayHaptic = enabled;
    }

    /// <summary>Flips the saved sound switch; the sound manager follows the save manager's event.</summary>
    public static void ToggleSound(SaveManager? _Save, Image? _Image, Sprite? _On, Sprite? _Off)
    {
        if (_Save == null) return;
        _Save.SetSoundEnabled(!_Save.IsSoundEnabled());
        Refresh(_Image, _On, _Off, _Save.IsSoundEnabled());
    }

    public static void Bind(Button? _Button, Action _Handler)
    {
        if (_Button != null) _Button.OnClick += _Handler;
    }
}
