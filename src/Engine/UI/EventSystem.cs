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

/// <summary>
/// Routes the pointer to the UI: a press goes to the top ray-cast target under it (and the first handler up its
/// hierarchy); the release goes to the control that got the press; a click needs the release over that control.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private readonly List<UIRaycastResult> m_Results = new();
    private readonly List<GraphicRaycaster> m_Raycasters = new();
    private readonly List<WorldCanvasCandidate> m_WorldCanvases = new();
    private readonly List<Graphic> m_Graphics = new();
    private readonly PointerEvent m_Event = new();
    private GameObject? m_Pressed;

    /// <summary>A world canvas the pointer's ray meets, with the camera that shows it.</summary>
    private readonly record struct WorldCanvasCandidate(Canvas Canvas, GraphicRaycaster? Raycaster, Vector2 Point, float Distance, float CameraDepth, int Order);

    public static EventSystem? Current => World.HasCurrent ? World.Current.FindObjectOfType<EventSystem>() : null;

    /// <summary>
    /// Every target under the point, top first: overlay canvases (higher sorting order first), then world-space
    /// canvases: those drawn by a later camera first, then the nearest along the ray.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        results.Clear();
        m_Raycasters.Clear();
        m_Raycasters.AddRange(World.FindObjectsOfType<GraphicRaycaster>());
        // Top first, as drawn: a higher sorting order, then, among equal orders, later in the hierarchy.
        m_Raycasters.Reverse();
        SortBySortingOrderDescending(m_Raycasters);
        foreach (var r in m_Raycasters) r.RaycastOverlay(screenPoint, results);
        m_Raycasters.Clear();
        RaycastWorldCanvases(screenPoint, results);
    }

    /// <summary>Stable insertion sort: an unstable one would shuffle canvases of one order, and a tap its target.</summary>
    private static void SortBySortingOrderDescending(List<GraphicRaycaster> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var r = list[i];
            int order = r.Canvas?.SortingOrder ?? 0;
            int j = i - 1;
            while (j >= 0 && (list[j].Canvas?.SortingOrder ?? 0) < order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = r;
        }
    }

    private void RaycastWorldCanvases(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        m_WorldCanvases.Clear();
        foreach (var canvas in World.FindObjectsOfType<Canvas>())
        {
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || !canvas.IsActiveAndEnabled) continue;
            // A world canvas needs no raycaster to be tapped, but a disabled one switches its taps off.
            var raycaster = canvas.GetComponent<GraphicRaycaster>();
            if (raycaster != null && !raycaster.IsActiveAndEnabled) continue;
            var camera = WorldCanvasHit.ViewingCamera(canvas);
            if (camera == null) continue;
            if (!WorldCanvasHit.TryIntersect(canvas, camera.ScreenPointToRay(screenPoint), out var point, out float distance)) continue;
            m_WorldCanvases.Add(new WorldCanvasCandidate(canvas, raycaster, point, distance, camera.Depth, m_WorldCanvases.Count));
        }
        if (m_WorldCanvases.Count == 0) return;
        m_WorldCanvases.Sort(static (a, b) =>
        {
            int c = b.CameraDepth.CompareTo(a.CameraDepth);
            if (c == 0) c = a.Distance.CompareTo(b.Distance);
            if (c == 0) c = b.Canvas.SortingOrder.CompareTo(a.Canvas.SortingOrder);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        foreach (var hit in m_WorldCanvases)
            GraphicRaycaster.CollectTargets(hit.Canvas, hit.Point, hit.Distance, hit.Raycaster, m_Graphics, results);
        m_WorldCanvases.Clear();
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

    /// <summary>Drops every click listener (a screen that takes the button over).</summary>
    public void ClearOnClick() => OnClick = null;

    /// <summary>Clicks from code (tests, keyboard shortcuts).</summary>
    public void Click()
    {
        if (m_Interactable && IsActiveAndEnabled) OnClick?.Invoke();
    }
}
