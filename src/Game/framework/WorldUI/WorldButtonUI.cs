using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A tappable world-space button. It starts hidden and inactive, fades in and out over 0.25 s of scaled time
/// (or switches at once), grows with the camera's zoom factor so it keeps its size on screen, and cannot be
/// pressed while the player is blocked.
/// </summary>
public class WorldButtonUI : FollowCamera
{
    public delegate void OnButton();

    public delegate void OnPlayerBlockedChanged(bool _Blocked);

    /// <summary>Fade speed: a full fade lasts a quarter of a second.</summary>
    private const float k_FadeSpeed = 4f;

    // Each world keeps its own, as each run of the program would.
    private sealed class ButtonStatics
    {
        private static readonly WorldLocal<ButtonStatics> s_World = new(static () => new ButtonStatics());
        public static ButtonStatics Current => s_World.Value;
        public static ButtonStatics In(World world) => s_World.In(world);
        public OnPlayerBlockedChanged? s_OnPlayerBlocked;
    }

    public event OnButton? onButton;

    [Serialized] protected Canvas? m_Canvas;
    [Serialized] protected CanvasGroup? m_CanvasGroup;
    [Serialized] protected Button? m_Button;
    protected bool m_IsVisible;

    public bool IsVisible => m_IsVisible;

    protected override Canvas? ScreenCanvas => m_Canvas;

    // The button and what hangs off it; the canvas around it is far larger than what shows.
    protected override Rect? ShownArea =>
        m_Button.OrNull()?.GameObject.GetComponent<RectTransform>() is { } rt ? HudWidgets.Extent(rt) : base.ShownArea;

    /// <summary>
    /// The player reports every change of its blocked flag here; every live world button follows it.
    /// </summary>
    public static void PlayerBlockedChanged(bool _Blocked) => ButtonStatics.Current.s_OnPlayerBlocked?.Invoke(_Blocked);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IsVisible = false;
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.Alpha = 0f;
            m_CanvasGroup.Interactable = false;
        }
        GameObject.SetActive(false);
        var statics = ButtonStatics.In(World);
        Listen(() => AtomicEvent.Subscribe(ref statics.s_OnPlayerBlocked, OnPlayerBlocked),
            () => AtomicEvent.Unsubscribe(ref statics.s_OnPlayerBlocked, OnPlayerBlocked));
        // Besides the base's subscription: a zoom both re-places and rescales.
        ScaleWithZoom();
        Listen(m_Button, b => b.OnClick += OnButtonTaped, b => b.OnClick -= OnButtonTaped);
    }

    private void OnPlayerBlocked(bool _Blocked)
    {
        if (m_Button.OrNull() is { } button) button.Enabled = !_Blocked;
    }

    public void Show(bool _Immediate)
    {
        if (m_IsVisible) return;
        m_IsVisible = true;
        GameObject.SetActive(true);
        Transform.LocalScale = m_BaseScale * CurrentZoomFactor();
        // A fade still running would undo an immediate switch, so it goes in both cases.
        StopAllSequences();
        if (_Immediate)
        {
            if (m_CanvasGroup != null)
            {
                m_CanvasGroup.Alpha = 1f;
                m_CanvasGroup.Interactable = true;
            }
        }
        else StartSequence(Display(true));
    }

    public void Hide(bool _Immediate)
    {
        if (!m_IsVisible) return;
        m_IsVisible = false;
        StopAllSequences();
        if (_Immediate)
        {
            if (m_CanvasGroup != null)
            {
                m_CanvasGroup.Alpha = 0f;
                m_CanvasGroup.Interactable = false;
            }
            GameObject.SetActive(false);
        }
        else StartSequence(Display(false));
    }

    /// <summary>Bound to the button's click.</summary>
    public virtual void OnButtonTaped() => onButton?.Invoke();

    /// <summary>
    /// The rig's factor before its first placement is 0, which would shrink a button out of sight; 1 (zoomed in)
    /// stands in until then, and when there is no rig.
    /// </summary>
    private float CurrentZoomFactor() =>
        m_MainCamera.OrNull() is { } rig && rig.m_ZoomOffsetMultiplier > 0f ? rig.m_ZoomOffsetMultiplier : 1f;

    private IEnumerator<Wait> Display(bool _Show)
    {
        var group = m_CanvasGroup;
        if (group == null)
        {
            if (!_Show) GameObject.SetActive(false);
            yield break;
        }
        if (!_Show) group.Interactable = false;
        float from = group.Alpha, to = _Show ? 1f : 0f, t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime * k_FadeSpeed;
            group.Alpha = MathX.Lerp(from, to, t);
            yield return Wait.NextFrame;
        }
        group.Alpha = to;
        if (_Show) group.Interactable = true;
        else GameObject.SetActive(false);
    }
}
