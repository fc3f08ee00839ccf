using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A ring on the ground around a price that fills as the price is paid. Its owner creates it, binds it to the
/// current price with <see cref="Init"/>, marks it as the mission's target with <see cref="SetIsCurrentGoal"/>
/// and calls <see cref="NeedCompleted"/> when the price validates.
/// </summary>
public class DisplayNeedCompletion : Behaviour, ITrigger
{
    public enum State
    {
        NOT_VISIBLE = 0,
        VISIBLE_FAR = 1,
        VISIBLE_NEAR = 2,
    }

    /// <summary>Seconds a re-bound ring keeps running towards full before it shows the new price.</summary>
    private const double c_RebindDelay = 0.5;

    [Serialized] private Image? m_NeedCurrencyCompletionImage;
    [Serialized] private float m_SecondTriggerRadius;

    // The ring's look (fades, the near/far scale change, the player distance) is not drawn yet; its authored
    // values and run-time state are kept under their names for that work.
#pragma warning disable CS0169, CS0414
    [Serialized] private Image? m_NeedCurrencyCompletionBackGround;
    [Serialized] private Image? m_NeedCurrencyFillBackground;
    [Serialized] private float m_LerpSpeed = 5f;
    [Serialized] private Vector3 m_SmallScale = Vector3.One;
    [Serialized] private Vector3 m_BigScale = Vector3.One;
    [Serialized] private float m_TransitionDuration = 0.2f;
    [Serialized] private AnimationCurve? m_TransitionCurve;
    [Serialized] private float m_FadeDuration = 0.2f;
    [Serialized] private AnimationCurve? m_FadeCurve;
    private SequenceHandle? m_TransitionSequence;
    private Transform? m_PlayerTr;
    private float m_BackgroundTransparency;
    private float m_FillBackgroundTransparency;
    private SequenceHandle? m_FadeSequenceImg;
    private SequenceHandle? m_FadeSequenceBackground;
    private SequenceHandle? m_FadeSequenceFillBackground;
#pragma warning restore CS0169, CS0414

    private NeedCurrency? m_NeedCurrency;
    private bool m_IsPlayerInTrigger;
    private float m_BaseValue;
    private float m_ToValue;

    /// <summary>The owner's object is the running mission's target; owners may write it directly.</summary>
    internal bool m_IsCurrentGoal;

    private bool m_IsCompleted;
    private State m_CurrentState = State.NOT_VISIBLE;

    private SequenceHandle? m_RebindSequence;

    public NeedCurrency? BoundNeedCurrency => m_NeedCurrency;
    public bool IsCurrentGoal => m_IsCurrentGoal;
    public bool IsCompleted => m_IsCompleted;
    public State CurrentState => m_CurrentState;
    public float BaseValue => m_BaseValue;
    public float ToValue => m_ToValue;
    public float SecondTriggerRadius => m_SecondTriggerRadius;

    /// <summary>The fill shown: the fill ring's amount, or the tracked value when the ring has no image.</summary>
    public float FillAmount => m_NeedCurrencyCompletionImage.IsAlive() ? m_NeedCurrencyCompletionImage!.FillAmount : m_BaseValue;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The ring lies flat whatever its parent's rotation.
        Transform.Rotation = Quaternion.Identity;
        SetFill(0f);
    }

    protected override void OnDestroyed()
    {
        if (m_NeedCurrency.IsAlive()) m_NeedCurrency!.onChanged -= OnPriceChanged;
        m_NeedCurrency = null;
        base.OnDestroyed();
    }

    /// <summary>
    /// Binds the ring to a price. Immediate: shows its progress now. Otherwise (the owner's next price, just
    /// after the previous one was paid) the ring aims at full for a moment, then shows the new price.
    /// </summary>
    public void Init(NeedCurrency _NeedCurrency, bool _Immediate)
    {
        if (m_NeedCurrency.IsAlive()) m_NeedCurrency!.onChanged -= OnPriceChanged;
        m_NeedCurrency = _NeedCurrency;
        m_NeedCurrency.onChanged += OnPriceChanged;
        if (m_RebindSequence != null) StopSequence(m_RebindSequence);
        m_RebindSequence = null;
        if (_Immediate)
        {
            ResetProgression();
            return;
        }
        m_ToValue = 1f;
        if (GameObject.ActiveInHierarchy) m_RebindSequence = StartSequence(ResetAfterDelay());
        else ResetProgression();
    }

    /// <summary>The bound price is paid: hide and show full. The ring ignores state changes until re-bound.</summary>
    public void NeedCompleted()
    {
        ChangeState(State.NOT_VISIBLE);
        m_IsCompleted = true;
        m_BaseValue = m_ToValue = 1f;
        SetFill(1f);
    }

    public void SetIsCurrentGoal(bool _IsCurrentGoal) => m_IsCurrentGoal = _IsCurrentGoal;

    public bool IsPlayerInTrigger => m_IsPlayerInTrigger;

    // ---------- the player's zone ----------

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public void OnEnter()
    {
        m_IsPlayerInTrigger = true;
        if (!DVR.LINEAR_PROGRESSION_ON_OFF) ChangeState(State.VISIBLE_FAR);
    }

    public void OnStopInside() { }

    /// <summary>The ring of the mission's target stays visible when the player leaves.</summary>
    public void OnExit()
    {
        m_IsPlayerInTrigger = false;
        if (!DVR.LINEAR_PROGRESSION_ON_OFF && !m_IsCurrentGoal) ChangeState(State.NOT_VISIBLE);
    }

    public bool IsSafeZone() => false;

    private void OnPriceChanged()
    {
        if (m_NeedCurrency.IsAlive()) m_ToValue = m_NeedCurrency!.GetProgression();
    }

    private IEnumerator<Wait> ResetAfterDelay()
    {
        yield return Wait.Seconds(c_RebindDelay);
        m_RebindSequence = null;
        ResetProgression();
    }

    private void ResetProgression()
    {
        m_IsCompleted = false;
        float progression = m_NeedCurrency.IsAlive() ? m_NeedCurrency!.GetProgression() : 0f;
        m_BaseValue = m_ToValue = progression;
        SetFill(progression);
    }

    private void ChangeState(State _State)
    {
        if (DVR.LINEAR_PROGRESSION_ON_OFF || m_IsCompleted || _State == m_CurrentState) return;
        m_CurrentState = _State;
    }

    private void SetFill(float _Amount)
    {
        if (m_NeedCurrencyCompletionImage.IsAlive()) m_NeedCurrencyCompletionImage!.FillAmount = _Amount;
    }
}
