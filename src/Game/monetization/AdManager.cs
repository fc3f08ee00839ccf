using Engine;

namespace Game;

/// <summary>
/// The persistent ad manager, made from its template by the game manager when none exists. Rewarded videos go
/// through the channel's ad facade; the desktop has no video yet, so a video counts as watched on the next frame
/// (never inside the call, as a real SDK answers).
/// </summary>
public sealed class AdManager : Behaviour
{
    public delegate void OnRewardedVideoAvailable(bool _Available);

    private static AdManager? s_Instance;

    static AdManager()
    {
        ProcessStatics.Register(static () => s_Instance = null);
    }

    public event OnRewardedVideoAvailable? onRewardedVideoAvailable;

    private float m_FSDelay;
    private bool m_IsRVAvailable = true;
    private int m_PendingRV;

    /// <summary>Seconds left before the next interstitial may show.</summary>
    public float m_TimeBeforeNextFS;

    /// <summary>The cached manager, looked up again when missing or destroyed; null while none exists.</summary>
    public static AdManager? Instance
    {
        get
        {
            if (!s_Instance.IsAlive()) s_Instance = World.Current.FindObjectOfType<AdManager>(includeInactive: true);
            return s_Instance;
        }
    }

    public int PendingRVCount => m_PendingRV;

    protected override void OnCreate()
    {
        World.MakePersistent(GameObject.Transform.Root.GameObject);
        m_FSDelay = DVR.INTERSTITIAL_FREQUENCY_SECONDS;
        m_TimeBeforeNextFS = DVR.FIRST_INTERSTITIAL_SECONDS;
    }

    protected override void OnUpdate()
    {
        if (m_TimeBeforeNextFS > 0f) m_TimeBeforeNextFS = MathF.Max(0f, m_TimeBeforeNextFS - Time.UnscaledDeltaTime);
    }

    public bool IsRVAvailable() => true;

    public void ShowRV(string _RVName, Action? _OnRVDisplayed, Action? _OnRVFailed)
    {
        Log.Info("[AdManager] ShowRV " + _RVName);
        m_PendingRV++;
        StartSequence(PlayRV(_OnRVDisplayed));
    }

    private IEnumerator<Wait> PlayRV(Action? _OnRVDisplayed)
    {
        try
        {
            yield return Wait.NextFrame;
        }
        finally
        {
            m_PendingRV--;
        }
        _OnRVDisplayed?.Invoke();
    }

    /// <summary>The advertising SDK's rewarded-video availability changed.</summary>
    public void SetRewardedVideoAvailable(bool _Available)
    {
        if (m_IsRVAvailable == _Available) return;
        m_IsRVAvailable = _Available;
        onRewardedVideoAvailable?.Invoke(_Available);
    }

    public void ResetFSDelay() => m_TimeBeforeNextFS = MathF.Max(m_TimeBeforeNextFS, m_FSDelay);
}
