using System.Numerics;

namespace Engine;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the world. Screen points are in window pixels with the origin at the bottom left and z the
/// distance in front of the camera along its forward axis; the window size comes from the world's input state.
/// Enabled cameras draw in order of <see cref="Depth"/>, lower first.
/// </summary>
public sealed class Camera : Behaviour
{
    [Serialized] private float m_FieldOfView = 60f;
    [Serialized] private float m_NearClipPlane = 0.3f;
    [Serialized] private float m_FarClipPlane = 1000f;
    [Serialized] private Color m_BackgroundColor = new(0.19f, 0.30f, 0.47f);
    [Serialized] private CameraClearFlags m_ClearFlags = CameraClearFlags.SolidColor;
    [Serialized] private float m_Depth;
    [Serialized] private bool m_Orthographic;
    [Serialized] private float m_OrthographicSize = 5f;
    [Serialized] private int m_CullingMask = -1;
    /// <summary>Marks the game's main camera (what <see cref="Main"/> returns).</summary>
    [Serialized] private bool m_IsMain;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => m_FieldOfView; set => m_FieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public float NearClipPlane { get => m_NearClipPlane; set => m_NearClipPlane = value; }
    public float FarClipPlane { get => m_FarClipPlane; set => m_FarClipPlane = value; }
    public Color BackgroundColor { get => m_BackgroundColor; set => m_BackgroundColor = value; }
    public CameraClearFlags ClearFlags { get => m_ClearFlags; set => m_ClearFlags = value; }
    public bool Orthographic { get => m_Orthographic; set => m_Orthographic = value; }
    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get => m_OrthographicSize; set => m_OrthographicSize = value; }
    /// <summary>Layers this camera draws, one bit per layer index.</summary>
    public int CullingMask { get => m_CullingMask; set => m_CullingMask = value; }
    public bool IsMain { get => m_IsMain; set => m_IsMain = value; }

    public float Depth
    {
        get => m_Depth;
        set
        {
            if (m_Depth == value) return;
            m_Depth = value;
            if (IsAttached && !IsDestroyed) RenderScene.Of(World).CameraDepthChanged();
        }
    }

    /// <summary>The main camera of the current world, or null when none is enabled.</summary>
    public static Camera? Main => World.HasCurrent ? RenderScene.Of(World.Current).MainCamera : null;

    /// <summary>Every enabled camera of the current world, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderScene.Of(World.Current).Cameras;

    protected override void OnEnabled() => RenderScene.Of(World).Add(this);
    protected override void OnDisabled() => RenderScene.Of(World).Remove(this);

    public Vector2 ScreenSize => World.Input.ScreenSize;
    public float PixelWidth => ScreenSize.X;
    public float PixelHeight => ScreenSize.Y;

    public float Aspect
    {
        get
        {
            var s = ScreenSize;
            return s.Y > 0f ? s.X / s.Y : 1f;
        }
    }

    /// <summary>World to camera space (left-handed, +z forward), ignoring the transform's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space (row vectors, w = view depth, normalised depth from -1 at the near plane to 1 at
    /// the far plane).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = m_NearClipPlane, f = m_FarClipPlane;
            float depthSpan = f - n;
            if (MathF.Abs(depthSpan) < 1e-6f) depthSpan = 1e-6f;
            if (m_Orthographic)
            {
                float h = MathF.Max(m_OrthographicSize, 1e-6f), w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / depthSpan, 0,
                    0, 0, -(f + n) / depthSpan, 1);
            }
            float ys = 1f / MathF.Tan(m_FieldOfView * MathX.Deg2Rad * 0.5f);
            float xs = ys / Aspect;
            return new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, (f + n) / depthSpan, 1,
                0, 0, -2f * f * n / depthSpan, 0);
        }
    }

    /// <summary>A world point in screen pixels (origin bottom left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = ScreenSize;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    /// <summary>A world point in viewport units (0..1 across the window, origin bottom left); z as for screen points.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        GetHalfExtents(c.Z, out float hw, out float hh);
        return new Vector3(0.5f + 0.5f * c.X / hw, 0.5f + 0.5f * c.Y / hh, c.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = ScreenSize;
        float vx = s.X > 0f ? screen.X / s.X : 0.5f;
        float vy = s.Y > 0f ? screen.Y / s.Y : 0.5f;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        GetHalfExtents(viewport.Z, out float hw, out float hh);
        var c = new Vector3((viewport.X - 0.5f) * 2f * hw, (viewport.Y - 0.5f) * 2f * hh, viewport.Z);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, m_NearClipPlane));
        if (m_Orthographic) return new Ray(origin, Transform.Forward);
        var far = ScreenToWorldPoint(new Vector3(screen, m_NearClipPlane + 1f));
        return new Ray(origin, far - origin);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Half width and height of the view at a depth (the whole view for an orthographic camera).</summary>
    private void GetHalfExtents(float depth, out float halfWidth, out float halfHeight)
    {
        if (m_Orthographic)
        {
            halfHeight = m_OrthographicSize;
        }
        else
        {
            // Points on or behind the eye plane project through a tiny positive or negative depth, mirrored as a
            // real lens would put them, instead of dividing by zero.
            if (MathF.Abs(depth) < 1e-6f) depth = depth < 0f ? -1e-6f : 1e-6f;
            halfHeight = depth * MathF.Tan(m_FieldOfView * MathX.Deg2Rad * 0.5f);
        }
        halfWidth = halfHeight * Aspect;
        if (halfHeight == 0f) halfHeight = 1e-6f;
        if (halfWidth == 0f) halfWidth = 1e-6f;
    }
}
