using System.Numerics;

namespace Engine;

/// <summary>
/// Geometry of world-space canvases: canvas units (the space their RectTransforms lay out in, y up, origin at the
/// canvas's centre) are scaled by <see cref="Canvas.WorldUnitsPerPixel"/>, then placed by the canvas object's
/// transform; the canvas lies in its local z = 0 plane, as the desktop backend draws it.
/// </summary>
public static class WorldCanvasHit
{
    public static Matrix4x4 CanvasToWorldMatrix(Canvas canvas)
    {
        float u = canvas.WorldUnitsPerPixel;
        return Matrix4x4.CreateScale(u, u, u) * canvas.Transform.LocalToWorld;
    }

    public static Vector3 CanvasToWorld(Canvas canvas, Vector2 canvasPoint) =>
        Vector3.Transform(new Vector3(canvasPoint, 0f), CanvasToWorldMatrix(canvas));

    /// <summary>
    /// Where a ray meets the canvas's plane, in canvas units, and how far along the ray (world units). Misses a plane
    /// seen edge-on, one behind the ray's origin, and a canvas squashed to nothing (zero scale or units per pixel).
    /// </summary>
    public static bool TryIntersect(Canvas canvas, in Ray ray, out Vector2 canvasPoint, out float distance)
    {
        canvasPoint = default;
        distance = 0f;
        if (ray.Direction == Vector3.Zero) return false;
        if (!Matrix4x4.Invert(CanvasToWorldMatrix(canvas), out var toCanvas)) return false;
        // The map is affine, so the ray's parameter (its world distance) carries over unchanged.
        var origin = Vector3.Transform(ray.Origin, toCanvas);
        var direction = Vector3.TransformNormal(ray.Direction, toCanvas);
        if (MathF.Abs(direction.Z) < 1e-9f) return false;
        float t = -origin.Z / direction.Z;
        if (!(t >= 0f) || !float.IsFinite(t)) return false;
        var p = origin + direction * t;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        canvasPoint = new Vector2(p.X, p.Y);
        distance = t;
        return true;
    }

    /// <summary>
    /// The camera a world canvas is seen through: the last-drawn enabled camera whose culling mask holds the
    /// canvas's layer (it draws on top), or null when no camera draws it.
    /// </summary>
    public static Camera? ViewingCamera(Canvas canvas)
    {
        var cameras = RenderScene.Of(canvas.World).Cameras;
        int bit = 1 << canvas.GameObject.Layer;
        for (int i = cameras.Count - 1; i >= 0; i--)
            if ((cameras[i].CullingMask & bit) != 0) return cameras[i];
        return null;
    }
}
