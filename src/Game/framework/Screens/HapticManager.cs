using Engine;

namespace Game;

/// <summary>
/// Where vibration impulses are asked for. Only the switch the settings screens drive lives here so far; the
/// impulses themselves come with the player's feedback.
/// </summary>
public sealed class HapticManager : SingletonMB<HapticManager>
{
    [Serialized] private bool m_CanPlayHaptic = true;

    public bool CanPlayHaptic { get => m_CanPlayHaptic; set => m_CanPlayHaptic = value; }

    protected override void OnStart()
    {
        var save = SaveManager.Instance;
        if (save != null) m_CanPlayHaptic = save.IsVibrationEnabled();
    }
}
