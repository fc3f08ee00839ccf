using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The widget floating above the astronaut: an oxygen bar and a bag counter, each shown when something changes
/// and faded out a while after the last change. A full bag keeps its counter up. Once the level ends nothing
/// shows any more.
/// </summary>
public sealed class PlayerUI : FollowCamera, IPlayerBagWidget
{
    /// <summary>Seconds of one fade in or out.</summary>
    [Serialized] private float m_DisplayDuration = 0.25f;
    [Serialized] private CanvasGroup? m_LifeCanvasGroup;
    /// <summary>The oxygen bar; the player writes its fill.</summary>
    [Serialized] private Image? m_LifeFill;
    /// <summary>Seconds the oxygen group stays after its last request.</summary>
    [Serialized] private float m_LifeDelay = 2f;
    [Serialized] private CanvasGroup? m_BagCanvasGroup;
    [Serialized] private Text? m_BagCounterText;
    [Serialized] private GameObject? m_BagFullAlertGo;
    /// <summary>Seconds the bag group stays after its last request.</summary>
    [Serialized] private float m_BagDelay = 2f;
    [Serialized] private Vector3 m_CamLocalPos;
    [Serialized] private Vector2 m_CamOffsets;

    private bool m_IsEnding;
    private bool m_IsLifeVisible;
    private float m_LifeVisibleTime;
    private SequenceHandle? m_LifeFade;
    private bool m_IsBagVisible;
    private bool m_IsBagMax;
    private float m_BagVisibleTime;
    private SequenceHandle? m_BagFade;

    public bool IsLifeVisible => m_IsLifeVisible;
    public bool IsBagVisible => m_IsBagVisible;
    public bool IsEnding => m_IsEnding;
    public float LifeAlpha => m_LifeCanvasGroup?.Alpha ?? 0f;
    public float BagAlpha => m_BagCanvasGroup?.Alpha ?? 0f;
    public float LifeFillAmount => m_LifeFill?.FillAmount ?? 0f;
    public string BagCounter => m_BagCounterText?.Value ?? "";
    public bool IsBagFullAlertShown => m_BagFullAlertGo != null && m_BagFullAlertGo.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_BaseScale = Transform.LocalScale;
        Init(m_CamLocalPos, m_CamOffsets);
        HideAll();
        FSMManager.ListenToPhases(this, OnGamePhaseChanged);
    }

    protected override void OnCameraZoomFactorChanged(float _ZoomFactor)
    {
        base.OnCameraZoomFactorChanged(_ZoomFactor);
        Transform.LocalScale = m_BaseScale * _ZoomFactor;
    }

    // ---------- requests ----------

    /// <summary>Shows the oxygen group for a while; a request while it is up only restarts its timer.</summary>
    public void SetLifeVisible()
    {
        if (m_IsEnding) return;
        bool wasVisible = m_IsLifeVisible;
        m_IsLifeVisible = true;
        m_LifeVisibleTime = Time.TimeSinceStart;
        if (!wasVisible) m_LifeFade = Refade(m_LifeFade, m_LifeCanvasGroup, true);
    }

    /// <summary>Shows the bag group for a while; a request while it is up only restarts its timer.</summary>
    public void SetBagVisible()
    {
        if (m_IsEnding) return;
        bool wasVisible = m_IsBagVisible;
        m_IsBagVisible = true;
        m_BagVisibleTime = Time.TimeSinceStart;
        if (!wasVisible) m_BagFade = Refade(m_BagFade, m_BagCanvasGroup, true);
    }

    public void SetBagCounter(int _Amount, int _MaxAmount, bool _IsInfinite, bool _IsMax)
    {
        m_IsBagMax = _IsMax;
        m_BagFullAlertGo?.SetActive(_IsMax && !_IsInfinite);
        if (m_BagCounterText == null) return;
        m_BagCounterText.Value = _IsInfinite
            ? CurrencyStr.Format(_Amount)
            : CurrencyStr.Format(_Amount) + "/" + CurrencyStr.Format(_MaxAmount);
    }

    public void SetLifeFillAmount(float _FillAmount)
    {
        if (m_LifeFill != null) m_LifeFill.FillAmount = _FillAmount;
    }

    // ---------- frame ----------

    protected override void OnUpdate()
    {
        float now = Time.TimeSinceStart;
        if (m_IsLifeVisible && now - m_LifeVisibleTime > m_LifeDelay)
        {
            m_IsLifeVisible = false;
            m_LifeFade = Refade(m_LifeFade, m_LifeCanvasGroup, false);
        }
        // A full bag keeps its counter on screen.
        if (m_IsBagVisible && !m_IsBagMax && now - m_BagVisibleTime > m_BagDelay)
        {
            m_IsBagVisible = false;
            m_BagFade = Refade(m_BagFade, m_BagCanvasGroup, false);
        }
    }

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_NewPhase != GamePhase.WAITING_TO_LAUNCH) return;
        m_IsEnding = true;
        HideAll();
    }

    // ---------- fades ----------

    private void HideAll()
    {
        StopFade(ref m_LifeFade);
        StopFade(ref m_BagFade);
        if (m_LifeCanvasGroup != null) m_LifeCanvasGroup.Alpha = 0f;
        if (m_BagCanvasGroup != null) m_BagCanvasGroup.Alpha = 0f;
        m_IsLifeVisible = false;
        m_IsBagVisible = false;
    }

    private SequenceHandle? Refade(SequenceHandle? _Running, CanvasGroup? _Group, bool _FadeIn)
    {
        StopFade(ref _Running);
        if (_Group == null) return null;
        float from = _FadeIn ? 0f : 1f, to = _FadeIn ? 1f : 0f;
        // A hidden widget runs no sequences: it takes the end of the fade at once.
        if (!GameObject.ActiveInHierarchy)
        {
            _Group.Alpha = to;
            return null;
        }
        return StartSequence(Fade(_Group, from, to));
    }

    private void StopFade(ref SequenceHandle? _Running)
    {
        if (_Running != null) StopSequence(_Running);
        _Running = null;
    }

    private IEnumerator<Wait> Fade(CanvasGroup _Group, float _From, float _To)
    {
        _Group.Alpha = _From;
        float t = 0f;
        while (true)
        {
            // A zero or negative duration would never reach the end: jump there.
            t = m_DisplayDuration > 0f ? t + Time.DeltaTime / m_DisplayDuration : 1f;
            _Group.Alpha = _From + (_To - _From) * MathX.Clamp01(t);
            yield return Wait.NextFrame;
            if (t >= 1f)
            {
                _Group.Alpha = _To;
                yield break;
            }
        }
    }
}
