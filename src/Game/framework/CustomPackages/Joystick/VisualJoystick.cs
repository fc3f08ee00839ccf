using System.Numerics;
using Engine;
using Game;

namespace CustomPackages;

/// <summary>
/// The floating stick of the HUD, on a UI rectangle that covers the touch area. Touches are measured in that
/// rectangle's local units (relative to its pivot, canvas scale and local scales removed); the base's anchored
/// position and the knob's anchored position live in the same units, so the base is expected to be anchored at
/// the rectangle's pivot and the knob at the base's centre.
/// <see cref="m_Position"/> is the knob offset over <see cref="m_Amplitude"/> (length at most 1);
/// <see cref="m_Direction"/> is the unit direction, zero inside the dead zone. Both are zero while released.
/// </summary>
public sealed class VisualJoystick : Behaviour
{
    /// <summary>The knob's travel radius, in the touch rectangle's local units.</summary>
    [Serialized] private float m_Amplitude;
    [Serialized] private float m_DeadZone;
    /// <summary>The stick's base; its anchored position moves.</summary>
    [Serialized] private RectTransform? m_ContainerTr;
    /// <summary>The knob, a child of the base.</summary>
    [Serialized] private RectTransform? m_DotTr;

    private RectTransform? m_Transform;
    private UIBinding? m_UIBinding;
    private bool m_IsTouching;
    private Vector2 m_StartPosition;

    /// <summary>Read directly by the player and the HUD.</summary>
    public Vector2 m_Position;
    public Vector2 m_Direction;

    public Vector2 GetJoystickPosition() => m_Position;
    public Vector2 GetJoystickDirection() => m_Direction;
    public bool IsTouching() => m_IsTouching;

    protected override void OnCreate()
    {
        m_Transform = GetComponent<RectTransform>();
        m_UIBinding = UIBinding.Instance;
        m_IsTouching = false;
        m_StartPosition = m_ContainerTr != null ? m_ContainerTr.AnchoredPosition : Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var pointer = Input.MousePosition;
            // A press that a screen takes is not ours, for the whole frame.
            if (IsTakenByScreen(pointer)) return;
            m_IsTouching = true;
            var p = ScreenToLocal(pointer);
            var v = p - m_StartPosition;
            float d = v.Length();
            if (d < m_Amplitude)
            {
                SetKnob(v);
                m_Position = MathX.SafeNormalize(v) * d / m_Amplitude;
                m_Direction = d < m_DeadZone ? Vector2.Zero : MathX.SafeNormalize(v);
            }
            else
            {
                // Too far from the rest position: the stick re-centres under the finger.
                SetBase(p);
                m_Position = Vector2.Zero;
                m_Direction = Vector2.Zero;
            }
        }

        if (m_IsTouching) Drag(ScreenToLocal(Input.MousePosition));

        if (Input.GetMouseButtonUp(0)) ResetStick();
    }

    private void Drag(Vector2 p)
    {
        var basePosition = m_ContainerTr != null ? m_ContainerTr.AnchoredPosition : m_StartPosition;
        var w = p - basePosition;
        var n = MathX.SafeNormalize(w);
        float d = w.Length();
        if (d < m_Amplitude)
        {
            SetKnob(w);
            m_Position = n * d / m_Amplitude;
        }
        else
        {
            // The base follows so the finger stays on the rim.
            SetBase(basePosition + n * (d - m_Amplitude));
            SetKnob(n * m_Amplitude);
            m_Position = n;
        }
        m_Direction = d < m_DeadZone ? Vector2.Zero : n;
    }

    private void ResetStick()
    {
        m_IsTouching = false;
        SetBase(m_StartPosition);
        SetKnob(Vector2.Zero);
        m_Position = Vector2.Zero;
        m_Direction = Vector2.Zero;
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused && m_IsTouching) ResetStick();
    }

    protected override void OnPause(bool paused)
    {
        if (paused && m_IsTouching) ResetStick();
    }

    // Readers keep the last output while we are off; a stale stick would keep the player running.
    protected override void OnDisabled()
    {
        if (m_IsTouching) ResetStick();
    }

    private bool IsTakenByScreen(Vector2 pointer)
    {
        if (!m_UIBinding.IsAlive()) m_UIBinding = UIBinding.Instance;
        return m_UIBinding != null && m_UIBinding.CanMovePlayerFromUIPos(pointer.X, pointer.Y);
    }

    private void SetBase(Vector2 anchoredPosition)
    {
        if (m_ContainerTr.IsAlive()) m_ContainerTr!.AnchoredPosition = anchoredPosition;
    }

    private void SetKnob(Vector2 localPosition)
    {
        if (m_DotTr.IsAlive()) m_DotTr!.AnchoredPosition = localPosition;
    }

    /// <summary>A screen pixel in the touch rectangle's local units, relative to its pivot.</summary>
    private Vector2 ScreenToLocal(Vector2 screen)
    {
        if (!m_Transform.IsAlive()) return screen;
        var rt = m_Transform!;
        var rect = rt.WorldRect;
        var pivot = rect.Min + rect.Size * rt.Pivot;
        var canvas = rt.Canvas;
        float factor = canvas != null ? canvas.ScaleFactor : 1f;
        var scale = new Vector2(factor, factor);
        for (Transform? t = rt.Transform; t != null; t = t.Parent)
        {
            if (canvas != null && t.GameObject == canvas.GameObject) break;
            var ls = t.LocalScale;
            scale *= new Vector2(ls.X, ls.Y);
        }
        var offset = screen - pivot;
        return new Vector2(scale.X != 0f ? offset.X / scale.X : 0f, scale.Y != 0f ? offset.Y / scale.Y : 0f);
    }
}
