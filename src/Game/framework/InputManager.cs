using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Turns the pointer into touch-down, touch and touch-up events. A touch that starts over any visible UI element
/// raises nothing until it ends. While inputs are disabled no event is raised and the touch position is frozen.
/// </summary>
public sealed class InputManager : SingletonMB<InputManager>
{
    public delegate void OnTouchType();

    private OnTouchType? m_OnTouchDown;
    private OnTouchType? m_OnTouch;
    private OnTouchType? m_OnTouchUp;

    private bool m_InputEnabled = true;
    private bool m_IsTouching;
    private Vector3 m_TouchPosition;
    /// <summary>The button went up while inputs were off: the touch ends as soon as they are back on.</summary>
    private bool m_ReleaseMissed;
    private readonly List<UIRaycastResult> m_RaycastResults = new();

    public event OnTouchType OnTouchDown { add => AtomicEvent.Subscribe(ref m_OnTouchDown, value); remove => AtomicEvent.Unsubscribe(ref m_OnTouchDown, value); }
    public event OnTouchType OnTouch { add => AtomicEvent.Subscribe(ref m_OnTouch, value); remove => AtomicEvent.Unsubscribe(ref m_OnTouch, value); }
    public event OnTouchType OnTouchUp { add => AtomicEvent.Subscribe(ref m_OnTouchUp, value); remove => AtomicEvent.Unsubscribe(ref m_OnTouchUp, value); }

    /// <summary>Pointer position in screen pixels (z = 0); frozen while inputs are disabled.</summary>
    public Vector3 touchPosition
    {
        get
        {
            if (m_InputEnabled)
            {
                var p = Input.MousePosition;
                m_TouchPosition = new Vector3(p.X, p.Y, 0f);
            }
            return m_TouchPosition;
        }
        set => m_TouchPosition = value;
    }

    public bool IsTouching => m_IsTouching;

    protected override void OnUpdate()
    {
        if (!m_InputEnabled)
        {
            if (m_IsTouching && Input.GetMouseButtonUp(0)) m_ReleaseMissed = true;
            return;
        }
        if (m_ReleaseMissed)
        {
            // Otherwise the old touch would run on into the next press, even one over the UI.
            m_ReleaseMissed = false;
            if (m_IsTouching) TriggerTouchUp();
        }

        if (Input.GetMouseButtonDown(0)) TriggerTouchDown();
        if (m_IsTouching)
        {
            if (Input.GetMouseButtonUp(0))
            {
                m_IsTouching = false;
                m_OnTouchUp?.Invoke();
            }
            else if (Input.GetMouseButton(0))
            {
                m_OnTouch?.Invoke();
            }
        }
    }

    /// <summary>Switches every event and the position reading on or off; a touch in progress stays in progress.</summary>
    public void EnableInputs(bool _Enabled) => m_InputEnabled = _Enabled;

    public void TriggerTouchDown()
    {
        if (IsPointerOverUIObject()) return;
        m_IsTouching = true;
        m_OnTouchDown?.Invoke();
    }

    public void TriggerTouch() => m_OnTouch?.Invoke();

    public void TriggerTouchUp()
    {
        m_IsTouching = false;
        m_OnTouchUp?.Invoke();
    }

    /// <summary>True when any visible UI element lies under the pointer, whatever its screen's layer.</summary>
    public bool IsPointerOverUIObject()
    {
        var eventSystem = EventSystem.Current;
        if (eventSystem == null) return false;
        eventSystem.RaycastAll(Input.MousePosition, m_RaycastResults);
        return m_RaycastResults.Count > 0;
    }
}
