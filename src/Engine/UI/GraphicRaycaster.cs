using System.Numerics;

namespace Engine;

/// <summary>
/// A ray-cast target under a point. <see cref="Raycaster"/> is null for a world canvas without one (world canvases
/// take taps without it); <see cref="Distance"/> is how far along the camera's ray a world canvas was met, 0 on an
/// overlay.
/// </summary>
public readonly record struct UIRaycastResult(Graphic Graphic, GraphicRaycaster? Raycaster, int Depth, float Distance = 0f);

/// <summary>
/// Casts a screen point into one canvas: every ray-cast target under it, top first. An overlay is hit in window
/// pixels; a world-space canvas through the camera that draws it.
/// </summary>
public sealed class GraphicRaycaster : Behaviour
{
    private readonly List<Graphic> m_Graphics = new();

    public Canvas? Canvas => GetComponent<Canvas>();

    public void Raycast(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        if (!IsActiveAndEnabled) return;
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled) return;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            CollectTargets(canvas, screenPoint, 0f, this, m_Graphics, results);
            return;
        }
        var camera = WorldCanvasHit.ViewingCamera(canvas);
        if (camera == null) return;
        if (WorldCanvasHit.TryIntersect(canvas, camera.ScreenPointToRay(screenPoint), out var point, out float distance))
            CollectTargets(canvas, point, distance, this, m_Graphics, results);
    }

    /// <summary>Overlay canvases only: what <see cref="EventSystem.RaycastAll"/> layers above the world canvases.</summary>
    internal void RaycastOverlay(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        if (!IsActiveAndEnabled) return;
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) return;
        CollectTargets(canvas, screenPoint, 0f, this, m_Graphics, results);
    }

    /// <summary>Every enabled target of the canvas whose rect holds a point in canvas space, top first.</summary>
    internal static void CollectTargets(Canvas canvas, Vector2 canvasPoint, float distance, GraphicRaycaster? raycaster,
        List<Graphic> scratch, List<UIRaycastResult> results)
    {
        scratch.Clear();
        canvas.GameObject.CollectInChildren(scratch, includeInactive: false);
        // Later in hierarchy order draws on top.
        for (int i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var rt = g.RectTransform;
            if (rt == null || !rt.WorldRect.Contains(canvasPoint)) continue;
            var (_, _, blocks) = CanvasGroup.Effective(g.GameObject);
            if (!blocks) continue;
            results.Add(new UIRaycastResult(g, raycaster, i, distance));
        }
        scratch.Clear();
    }
}
