/*
 * Maps the pointer's position across its rectangle to a value from 0 to 1. A press starts a drag,
 * OnUpdate follows the pointer until it is released, and both feed FollowPointer into the Value
 * setter, which stores, redraws and raises OnValueChanged. SetValueWithoutNotify skips the event,
 * so a listener can move the slider without being called back.
 */
using Engine;

namespace Game;

/// <summary>A horizontal 0–1 slider: a press sets it from the pointer and it follows the pointer while held.</summary>
public sealed class DeskSlider : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Serialized] private float m_Value;
    [Serialized] private bool m_Interactable = true;
    /// <summary>Scaled along x with the value; optional.</summary>
    [Serialized] private Image? m_Fill;

    private bool m_IsDragging;

    public event Action<float>? OnValueChanged;

    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }

    /// <summary>Setting it notifies the listeners when the value changes.</summary>
    public float Value
    {
        get => m_Value;
        set
        {
            float v = MathX.Clamp01(value);
            if (v == m_Value) return;
            SetValueWithoutNotify(v);
            OnValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float _Value)
    {
        m_Value = MathX.Clamp01(_Value);
        if (m_Fill != null) m_Fill.FillAmount = m_Value;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!m_Interactable) return;
        m_IsDragging = true;
        FollowPointer(e.Position.X);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!m_IsDragging) return;
        m_IsDragging = false;
        FollowPointer(e.Position.X);
    }

    protected override void OnUpdate()
    {
        if (!m_IsDragging) return;
        // Ends a drag whose release was not delivered here.
        if (!World.Input.PointerHeld)
        {
            m_IsDragging = false;
            return;
        }
        FollowPointer(World.Input.PointerPosition.X);
    }

    /// <summary>
    /// Otherwise a slider disabled during a drag would still count as dragged when enabled again.
    /// </summary>
    protected override void OnDisabled() => m_IsDragging = false;

    private void FollowPointer(float _X)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.WorldRect;
        if (rect.Width <= 0f) return;
        // With X 100 and width 200, a pointer at 150 gives 0.25; one at 350 gives 1.25, which the
        // setter clamps to 1.
        Value = (_X - rect.X) / rect.Width;
    }
}
