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
    /// Where a ray meets the canvas's plane, in canvas units, and how far along the ray (world units). Either side
    /// of the canvas counts; a plane seen edge-on, one behind the ray's origin and a canvas squashed flat (zero
    /// scale or units per pixel) are missed.
    /// </summary>
    public static bool TryIntersect(Canvas canvas, in Ray ray, out Vector2 canvasPoint, out float distance)
    {
        canvasPoint = default;
        distance = 0f;
        if (ray.Direction == Vector3.Zero) return false;
        var m = CanvasToWorldMatrix(canvas);
        // One canvas unit along x and y, in world units; they may be skewed by a non-uniformly scaled parent.
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var normal = Vector3.Cross(ax, ay);
        float normalLength = normal.Length();
        if (!(normalLength > 1e-12f) || !float.IsFinite(normalLength)) return false;
        normal /= normalLength;
        float facing = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(facing) < 1e-6f) return false;
        var toPlane = m.Translation - ray.Origin;
        float t = Vector3.Dot(toPlane, normal) / facing;
        if (!(t >= 0f) || !float.IsFinite(t)) return false;
        // Solve hit - origin = x * ax + y * ay in the plane.
        var d = ray.GetPoint(t) - m.Translation;
        double g11 = Vector3.Dot(ax, ax), g12 = Vector3.Dot(ax, ay), g22 = Vector3.Dot(ay, ay);
        double r1 = Vector3.Dot(d, ax), r2 = Vector3.Dot(d, ay);
        double det = g11 * g22 - g12 * g12;
        if (!(det > 0d)) return false;
        canvasPoint = new Vector2((float)((r1 * g22 - r2 * g12) / det), (float)((r2 * g11 - r1 * g12) / det));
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
