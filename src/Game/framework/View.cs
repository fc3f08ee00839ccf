/*
 * Shows and hides one panel. Show activates the object and Transition flips the visible flag, has
 * UIBinding recompute which screens take touches, raises the matching event and starts Fade. The
 * flag changes when a transition starts, so a panel fading out already counts as hidden. Fade
 * alone gives input back after a show and deactivates the object after a hide.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Base of every full-screen panel: fades its canvas group in and out on unscaled time (so fades go on at a time
/// scale of 0) and answers hit tests. Each screen class has its own static <see cref="OnShow"/>,
/// <see cref="OnHide"/> and <see cref="OnTransitionFinished"/>.
/// </summary>
public abstract class View<T> : SingletonMB<T>, IView where T : View<T>
{
    public delegate void StateEvent();

    // Each world has its own subscribers.
    private sealed class Events
    {
        public StateEvent? OnHide;
        public StateEvent? OnShow;
        public StateEvent? OnTransitionFinished;
    }

    private static readonly WorldLocal<Events> s_Events = new(static () => new Events());

    public static event StateEvent OnHide { add => AtomicEvent.Subscribe(ref s_Events.Value.OnHide, value); remove => AtomicEvent.Unsubscribe(ref s_Events.Value.OnHide, value); }
    public static event StateEvent OnShow { add => AtomicEvent.Subscribe(ref s_Events.Value.OnShow, value); remove => AtomicEvent.Unsubscribe(ref s_Events.Value.OnShow, value); }
    public static event StateEvent OnTransitionFinished { add => AtomicEvent.Subscribe(ref s_Events.Value.OnTransitionFinished, value); remove => AtomicEvent.Unsubscribe(ref s_Events.Value.OnTransitionFinished, value); }

    [Serialized] protected float m_FadeInDuration = 0.3f;
    [Serialized] protected float m_FadeOutDuration = 0.3f;
    [Serialized] protected int m_LayerIndex;
    [Serialized] protected CanvasGroup? m_Group;
    [Serialized] protected Canvas? m_Canvas;
    [Serialized] protected GraphicRaycaster? m_Raycaster;
    [Serialized] protected bool m_IsIgnoredForMovements;

    protected bool m_Visible;
    protected bool m_Interactable;
    protected float m_Duration;
    private SequenceHandle? m_FadeSequence;
    private List<UIRaycastResult>? m_RaycastResults;

    protected override void OnCreate() => Init();

    public virtual void Init()
    {
        m_Visible = false;
        if (m_Group != null)
        {
            m_Group.Alpha = 0f;
            m_Group.Interactable = false;
            m_Group.BlocksRaycasts = false;
        }
        if (m_Canvas != null) m_Canvas.Enabled = false;
        GameObject.SetActive(false);
    }

    public virtual void Show()
    {
        GameObject.SetActive(true);
        Transition(true);
    }

    /// <summary>
    /// The object stays active until the fade has run out; Fade deactivates it.
    /// </summary>
    public virtual void Hide() => Transition(false);

    /// <summary>
    /// Lasts only until the next fade, which sets both group flags from m_Visible and does not read
    /// m_Interactable.
    /// </summary>
    public void SetInteractable(bool _Interactable)
    {
        m_Interactable = _Interactable;
        if (m_Group == null) return;
        m_Group.Interactable = _Interactable;
        m_Group.BlocksRaycasts = _Interactable;
    }

    public void Transition(bool _Visible)
    {
        // Repeating the current state raises no event and restarts no fade.
        if (m_Visible == _Visible) return;
        // Set before the refresh, because UIBinding finds the top layer through IsVisible.
        m_Visible = _Visible;
        UIBinding.Instance?.RefreshRaycasters();
        if (_Visible) s_Events.Value.OnShow?.Invoke();
        else s_Events.Value.OnHide?.Invoke();
        // Two fades would both write the alpha, and an old hide would deactivate a panel that has
        // been shown again. A fade stopped here does not raise OnTransitionFinished.
        if (m_FadeSequence != null) StopSequence(m_FadeSequence);
        m_FadeSequence = StartSequence(Fade(_Visible));
    }

    private IEnumerator<Wait> Fade(bool _Visible)
    {
        m_Duration = _Visible ? m_FadeInDuration : m_FadeOutDuration;
        if (m_Group != null)
        {
            // Input stays off for the whole fade, in both directions.
            m_Group.Interactable = false;
            m_Group.BlocksRaycasts = false;
        }
        if (_Visible && m_Canvas != null) m_Canvas.Enabled = true;
        float t = 0f;
        while (true)
        {
            // With a duration of 0.3 s and frames of 0.15 s, t goes 0.5, then 1. A duration of
            // zero or less gives 1 at once, avoiding a division by zero, yet still waits one frame
            // before finishing.
            t = m_Duration > 0f ? t + Time.UnscaledDeltaTime / m_Duration : 1f;
            if (m_Group != null) m_Group.Alpha = m_Visible ? t : 1f - t;
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        if (m_Group != null)
        {
            // The last step can carry t past 1, so the alpha is set to its exact end value.
            m_Group.Alpha = m_Visible ? 1f : 0f;
            m_Group.Interactable = m_Visible;
            m_Group.BlocksRaycasts = m_Visible;
        }
        m_FadeSequence = null;
        s_Events.Value.OnTransitionFinished?.Invoke();
        // Comes after the event, so listeners to a finished hide run before the object is
        // deactivated.
        if (!_Visible)
        {
            if (m_Canvas != null) m_Canvas.Enabled = false;
            GameObject.SetActive(false);
        }
    }

    public virtual bool IsVisible() => m_Visible;
    /// <summary>
    /// UIBinding leaves a view with layer -1 out of its list.
    /// </summary>
    public virtual int GetLayerIndex() => m_LayerIndex;
    public virtual bool IsIgnoredForMovements() => m_IsIgnoredForMovements;

    public virtual void EnableRaycaster(bool _Enable)
    {
        if (m_Raycaster != null) m_Raycaster.Enabled = _Enable;
    }

    public virtual bool IsOverUI(Vector2 _ScreenPos)
    {
        // Without a raycaster the panel never counts as hit.
        if (m_Raycaster == null) return false;
        m_RaycastResults ??= new List<UIRaycastResult>();
        m_RaycastResults.Clear();
        m_Raycaster.Raycast(_ScreenPos, m_RaycastResults);
        return m_RaycastResults.Count > 0;
    }
}
