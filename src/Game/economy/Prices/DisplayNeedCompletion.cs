using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A ring on the ground around a price that fills as the price is paid. Its owner creates it, binds it to the
/// current price with <see cref="Init"/>, marks it as the mission's target with <see cref="SetIsCurrentGoal"/>
/// and calls <see cref="NeedCompleted"/> when the price validates. It fades in when the player enters its zone,
/// grows when the player comes within <see cref="SecondTriggerRadius"/>, and fades out when the player leaves
/// (the mission's target stays visible). While linear progression is on it never changes its visibility.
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
    [Serialized] private Image? m_NeedCurrencyCompletionBackGround;
    [Serialized] private Image? m_NeedCurrencyFillBackground;
    [Serialized] private float m_LerpSpeed = 5f;
    [Serialized] private Vector3 m_SmallScale = Vector3.One;
    [Serialized] private Vector3 m_BigScale = Vector3.One;
    [Serialized] private float m_TransitionDuration = 0.2f;
    [Serialized] private AnimationCurve? m_TransitionCurve;
    [Serialized] private float m_FadeDuration = 0.2f;
    [Serialized] private AnimationCurve? m_FadeCurve;
    [Serialized] private float m_SecondTriggerRadius;

    private NeedCurrency? m_NeedCurrency;
    private IDisposable? m_PriceChanges;
    private SequenceHandle? m_TransitionSequence;
    private bool m_IsPlayerInTrigger;
    private Transform? m_PlayerTr;
    private float m_BackgroundTransparency;
    private float m_FillBackgroundTransparency;
    private SequenceHandle? m_FadeSequenceImg;
    private SequenceHandle? m_FadeSequenceBackground;
    private SequenceHandle? m_FadeSequenceFillBackground;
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
    public bool IsPlayerInTrigger => m_IsPlayerInTrigger;
    public bool IsScaleChanging => m_TransitionSequence != null && m_TransitionSequence.IsRunning;

    /// <summary>The fill shown: the fill ring's amount, or the tracked value when the ring has no image.</summary>
    public float FillAmount => m_NeedCurrencyCompletionImage.IsAlive() ? m_NeedCurrencyCompletionImage!.FillAmount : m_BaseValue;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_PlayerTr = Player.Instance?.Transform;
        // The ring lies flat whatever its parent's rotation.
        Transform.Rotation = Quaternion.Identity;
        m_BackgroundTransparency = AlphaOf(m_NeedCurrencyCompletionBackGround);
        m_FillBackgroundTransparency = AlphaOf(m_NeedCurrencyFillBackground);
        foreach (var image in new[] { m_NeedCurrencyCompletionImage, m_NeedCurrencyCompletionBackGround, m_NeedCurrencyFillBackground })
        {
            if (!image.IsAlive()) continue;
            SetAlpha(image!, 0f);
            image!.GameObject.SetActive(true);
        }
        SetFill(0f);
    }

    /// <summary>
    /// Binds the ring to a price. Immediate: shows its progress now. Otherwise (the owner's next price, just
    /// after the previous one was paid) the ring aims at full for a moment, then shows the new price.
    /// </summary>
    public void Init(NeedCurrency _NeedCurrency, bool _Immediate)
    {
        m_PriceChanges?.Dispose();
        m_NeedCurrency = _NeedCurrency;
        m_PriceChanges = Listen(_NeedCurrency, p => p.onChanged += OnPriceChanged, p => p.onChanged -= OnPriceChanged);
        StopSequence(m_RebindSequence);
        m_RebindSequence = null;
        if (_Immediate)
        {
            ResetProgression();
            return;
        }
        m_ToValue = 1f;
        // An inactive ring cannot wait; it shows the new price at once.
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

    // ---------- the player's zone ----------

    public bool IsActive() => GameObject.ActiveInHierarchy;

    public void OnEnter()
    {
        m_IsPlayerInTrigger = true;
        // A ring made before the player existed takes it now that the player reports in.
        if (!m_PlayerTr.IsAlive()) m_PlayerTr = Player.Instance?.Transform;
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

    // ---------- each frame ----------

    protected override void OnUpdate()
    {
        if (m_IsCurrentGoal && m_CurrentState == State.NOT_VISIBLE) ChangeState(State.VISIBLE_FAR);
        if (!m_IsPlayerInTrigger || m_IsCompleted) return;
        if (m_CurrentState == State.NOT_VISIBLE) ChangeState(State.VISIBLE_FAR);

        // The fill moves only while the player is inside the zone.
        m_BaseValue += (m_ToValue - m_BaseValue) * MathF.Min(Time.DeltaTime * m_LerpSpeed, 1f);
        SetFill(m_BaseValue);

        if (!m_PlayerTr.IsAlive()) return;
        float d = Vector3.Distance(Transform.Position, m_PlayerTr!.Position);
        if (d <= m_SecondTriggerRadius && m_CurrentState == State.VISIBLE_FAR) ChangeState(State.VISIBLE_NEAR);
        else if (m_CurrentState == State.VISIBLE_NEAR && d > m_SecondTriggerRadius) ChangeState(State.VISIBLE_FAR);
    }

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

    // ---------- visibility ----------

    private void ChangeState(State _State)
    {
        if (DVR.LINEAR_PROGRESSION_ON_OFF || m_IsCompleted || _State == m_CurrentState) return;
        switch (_State)
        {
            case State.VISIBLE_NEAR:
                ChangeScale(m_SmallScale, m_BigScale);
                break;
            case State.VISIBLE_FAR:
                if (m_CurrentState == State.VISIBLE_NEAR) ChangeScale(m_BigScale, m_SmallScale);
                else Fade(true);
                break;
            case State.NOT_VISIBLE:
                // The scale stays: entering again fades in at the scale the ring had.
                Fade(false);
                break;
        }
        m_CurrentState = _State;
    }

    private void Fade(bool _In)
    {
        StopSequence(m_FadeSequenceImg);
        StopSequence(m_FadeSequenceBackground);
        StopSequence(m_FadeSequenceFillBackground);
        m_FadeSequenceImg = FadeImage(m_NeedCurrencyCompletionImage, _In ? 0f : 1f, _In ? 1f : 0f);
        m_FadeSequenceBackground = FadeImage(m_NeedCurrencyCompletionBackGround,
            _In ? 0f : m_BackgroundTransparency, _In ? m_BackgroundTransparency : 0f);
        m_FadeSequenceFillBackground = FadeImage(m_NeedCurrencyFillBackground,
            _In ? 0f : m_FillBackgroundTransparency, _In ? m_FillBackgroundTransparency : 0f);
    }

    private SequenceHandle? FadeImage(Image? _Image, float _From, float _To)
    {
        if (!_Image.IsAlive()) return null;
        if (!GameObject.ActiveInHierarchy)
        {
            SetAlpha(_Image!, _To);
            return null;
        }
        return StartSequence(FadeSequence(_Image!, _From, _To));
    }

    private IEnumerator<Wait> FadeSequence(Image _Image, float _From, float _To)
    {
        var color = _Image.Color;
        float t = 0f;
        while (true)
        {
            t += m_FadeDuration > 0f ? Time.DeltaTime / m_FadeDuration : 1f;
            float k = MathX.Clamp01(m_FadeCurve != null ? m_FadeCurve.Evaluate(t) : t);
            if (_Image.IsAlive()) _Image.Color = color.WithAlpha(_From + (_To - _From) * k);
            yield return Wait.NextFrame;
            if (t >= 1f) yield break;
        }
    }

    /// <summary>Scales the fill ring and the fill background; the background keeps its size.</summary>
    private void ChangeScale(Vector3 _From, Vector3 _To)
    {
        StopSequence(m_TransitionSequence);
        m_TransitionSequence = null;
        if (!GameObject.ActiveInHierarchy)
        {
            SetScale(_To);
            return;
        }
        var handle = StartSequence(ScaleSequence(_From, _To));
        if (handle.IsRunning) m_TransitionSequence = handle;
    }

    private IEnumerator<Wait> ScaleSequence(Vector3 _From, Vector3 _To)
    {
        float t = 0f;
        while (true)
        {
            t += m_TransitionDuration > 0f ? Time.DeltaTime / m_TransitionDuration : 1f;
            float k = MathX.Clamp01(m_TransitionCurve != null ? m_TransitionCurve.Evaluate(t) : t);
            SetScale(_From + (_To - _From) * k);
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        m_TransitionSequence = null;
    }

    private void SetScale(Vector3 _Scale)
    {
        if (m_NeedCurrencyCompletionImage.IsAlive()) m_NeedCurrencyCompletionImage!.Transform.LocalScale = _Scale;
        if (m_NeedCurrencyFillBackground.IsAlive()) m_NeedCurrencyFillBackground!.Transform.LocalScale = _Scale;
    }

    // ---------- images ----------

    private static float AlphaOf(Image? _Image) => _Image.IsAlive() ? _Image!.Color.A : 0f;

    private static void SetAlpha(Image _Image, float _Alpha) => _Image.Color = _Image.Color.WithAlpha(_Alpha);

    private void SetFill(float _Amount)
    {
        if (m_NeedCurrencyCompletionImage.IsAlive()) m_NeedCurrencyCompletionImage!.FillAmount = _Amount;
    }
}
