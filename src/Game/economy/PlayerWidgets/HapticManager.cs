using Engine;
using Platform;

namespace Game;

/// <summary>
/// The one door to the vibration motor. Callers only raise a request; after the frame's updates at most one
/// impulse plays, the strongest one whose spacing allows it, so a burst of requests in one frame (every coin
/// of a stack) gives a single tap. Impulses are off while the saved "Vibration" setting is.
/// </summary>
public sealed class HapticManager : SingletonMB<HapticManager>
{
    /// <summary>Least seconds between two impulses of a kind.</summary>
    [Serialized] private float m_MinLightFrequency = 0.1f;
    [Serialized] private float m_MinMediumFrequency = 0.2f;
    [Serialized] private float m_MinHardFrequency = 0.3f;

    private bool m_PlayLightHaptic;
    private float m_LightHapticTime;
    private bool m_PlayMediumHaptic;
    private float m_MediumHapticTime;
    private bool m_PlayHardHaptic;
    private float m_HardHapticTime;
    private bool m_CanPlayHaptic = true;

    /// <summary>Late updates that raise requests run first; this decides last.</summary>
    public override int ExecutionOrder => 1000;

    internal bool IsLightPending => m_PlayLightHaptic;
    internal bool IsMediumPending => m_PlayMediumHaptic;
    internal bool IsHardPending => m_PlayHardHaptic;

    protected override void OnStart()
    {
        var save = SaveManager.Instance;
        m_CanPlayHaptic = save == null || save.IsVibrationEnabled();
    }

    // A request while impulses are off also drops one still pending from before.
    public void PlayLightHaptic() => m_PlayLightHaptic = m_CanPlayHaptic;

    public void PlayMediumHaptic() => m_PlayMediumHaptic = m_CanPlayHaptic;

    public void PlayHardHaptic() => m_PlayHardHaptic = m_CanPlayHaptic;

    /// <summary>Impulses allowed; the settings screens set it from the saved setting each time they switch it.</summary>
    public bool CanPlayHaptic
    {
        get => m_CanPlayHaptic;
        set => m_CanPlayHaptic = value;
    }

    /// <summary>After every update of the frame, so all requests of the frame are weighed together.</summary>
    protected override void OnLateUpdate()
    {
        float now = Time.TimeSinceStart;
        if (m_PlayHardHaptic && now - m_HardHapticTime > m_MinHardFrequency)
        {
            m_PlayHardHaptic = false;
            m_HardHapticTime = now;
            PlatformServices.Haptics.Play(HapticImpact.Heavy);
        }
        else if (m_PlayMediumHaptic && now - m_MediumHapticTime > m_MinMediumFrequency)
        {
            m_PlayMediumHaptic = false;
            m_MediumHapticTime = now;
            PlatformServices.Haptics.Play(HapticImpact.Medium);
        }
        else if (m_PlayLightHaptic && now - m_LightHapticTime > m_MinLightFrequency)
        {
            m_PlayLightHaptic = false;
            m_LightHapticTime = now;
            PlatformServices.Haptics.Play(HapticImpact.Light);
        }
    }
}
