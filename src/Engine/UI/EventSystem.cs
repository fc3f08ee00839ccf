using System.Numerics;

namespace Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
}

public readonly record struct UIRaycastResult(Graphic Graphic, GraphicRaycaster Raycaster, int Depth);

/// <summary>Casts a screen point into one canvas: every ray-cast target under it, top first.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    private readonly List<Graphic> m_Graphics = new();

    public Canvas? Canvas => GetComponent<Canvas>();

    public void Raycast(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        if (!IsActiveAndEnabled) return;
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) return;
        m_Graphics.Clear();
        GameObject.CollectInChildren(m_Graphics, includeInactive: false);
        // Later in hierarchy order draws on top.
        for (int i = m_Graphics.Count - 1; i >= 0; i--)
        {
            var g = m_Graphics[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = g.RectTransform;
            if (rt == null || !rt.WorldRect.Contains(screenPoint)) continue;
            var (_, _, blocks) = CanvasGroup.Effective(g.GameObject);
            if (!blocks) continue;
            results.Add(new UIRaycastResult(g, this, i));
        }
    }
}

/// <summary>
/// Routes the pointer to the UI: a press goes to the top ray-cast target under it (and the first handler up its
/// hierarchy); the release goes to the control that got the press; a click needs the release over that control.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly List<UIRaycastResult> m_Results = new();
    private readonly List<GraphicRaycaster> m_Raycasters = new();
    private readonly PointerEvent m_Event = new();
    private GameObject? m_Pressed;

    public static EventSystem? Current => World.HasCurrent ? World.Current.FindObjectOfType<EventSystem>() : null;

    /// <summary>Every target under the point on every enabled overlay canvas, top first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        results.Clear();
        m_Raycasters.Clear();
        m_Raycasters.AddRange(World.FindObjectsOfType<GraphicRaycaster>());
        m_Raycasters.Sort(static (a, b) => (b.Canvas?.SortingOrder ?? 0).CompareTo(a.Canvas?.SortingOrder ?? 0));
        foreach (var r in m_Raycasters) r.Raycast(screenPoint, results);
    }

    public bool IsPointerOverUI(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, m_Results);
        return m_Results.Count > 0;
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            RaycastAll(input.PointerPosition, m_Results);
            m_Pressed = null;
            m_Event.Position = m_Event.PressPosition = input.PointerPosition;
            if (m_Results.Count > 0)
            {
                var target = m_Results[0].Graphic.GameObject;
                m_Pressed = FindHandler<IPointerDownHandler>(target)?.Item2 ?? FindHandler<IPointerClickHandler>(target)?.Item2;
                m_Event.PressTarget = m_Pressed;
                if (m_Pressed != null && Interactable(m_Pressed))
                    foreach (var h in m_Pressed.GetComponents<IPointerDownHandler>()) h.OnPointerDown(m_Event);
            }
        }
        else if (input.PointerUp && m_Pressed != null)
        {
            var pressed = m_Pressed;
            m_Pressed = null;
            m_Event.Position = input.PointerPosition;
            if (!pressed.IsAlive()) return;
            foreach (var h in pressed.GetComponents<IPointerUpHandler>()) h.OnPointerUp(m_Event);
            RaycastAll(input.PointerPosition, m_Results);
            bool over = m_Results.Count > 0 && m_Results[0].Graphic.Transform.IsChildOf(pressed.Transform);
            if (over && Interactable(pressed))
                foreach (var h in pressed.GetComponents<IPointerClickHandler>()) h.OnPointerClick(m_Event);
        }
    }

    private static bool Interactable(GameObject go) => CanvasGroup.Effective(go).Interactable;

    private static (T, GameObject)? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var h = t.GameObject.GetComponent<T>();
            if (h != null) return (h, t.GameObject);
        }
        return null;
    }
}

/// <summary>A pressable control; <see cref="OnClick"/> fires on a release over it.</summary>
public class Button : Behaviour, IPointerClickHandler, IPointerDownHandler
{
    [Serialized] private bool m_Interactable = true;

    public bool Interactable { get => m_Interactable; set => m_Interactable = value; }

    public event Action? OnClick;
    public event Action? OnPressed;

    public void OnPointerDown(PointerEvent e)
    {
        if (m_Interactable && IsActiveAndEnabled) OnPressed?.Invoke();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (m_Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }

    /// <summary>Clicks from code (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (m_Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }
}
