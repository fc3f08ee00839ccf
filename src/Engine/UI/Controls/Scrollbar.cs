using System.Numerics;

namespace Engine;

/// <summary>
/// A vertical scroll of one content rectangle: <see cref="Value"/> 0 shows the content's start, 1 its end, which
/// sits <see cref="ScrollRange"/> reference pixels further up. Dragging on the control (outside the buttons it
/// holds) moves the content with the pointer.
/// </summary>
public sealed class Scrollbar : Behaviour, IPointerDownHandler
{
    [Serialized] private RectTransform? m_Content;
    [Serialized] private float m_ScrollRange;
    [Serialized] private float m_Value;

    private Vector2 m_ContentStart;
    private bool m_Dragging;
    private float m_DragStartY;
    private float m_DragStartValue;

    public event Action<float>? OnValueChanged;

    public float ScrollRange { get => m_ScrollRange; set => m_ScrollRange = MathF.Max(0f, value); }

    public float Value
    {
        get => m_Value;
        set
        {
            float v = MathX.Clamp01(value);
            bool changed = v != m_Value;
            m_Value = v;
            Place();
            if (changed) OnValueChanged?.Invoke(v);
        }
    }

    protected override void OnCreate()
    {
        if (m_Content != null) m_ContentStart = m_Content.AnchoredPosition;
        Place();
    }

    public void OnPointerDown(PointerEvent e)
    {
        m_Dragging = true;
        m_DragStartY = e.Position.Y;
        m_DragStartValue = m_Value;
    }

    protected override void OnUpdate()
    {
        if (!m_Dragging) return;
        var input = World.Input;
        if (!input.PointerHeld)
        {
            m_Dragging = false;
            return;
        }
        if (m_ScrollRange <= 0f) return;
        float scale = m_Content?.Canvas?.ScaleFactor ?? 1f;
        float dragged = (input.PointerPosition.Y - m_DragStartY) / (scale > 0f ? scale : 1f);
        // Pushing up reveals what lies below, as a finger does on a phone.
        Value = m_DragStartValue + dragged / m_ScrollRange;
    }

    private void Place()
    {
        if (m_Content != null) m_Content.AnchoredPosition = m_ContentStart + new Vector2(0f, m_Value * m_ScrollRange);
    }
}
