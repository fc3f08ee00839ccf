using System.Numerics;

namespace Engine;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// How an overlay canvas fits its reference resolution to the window: by a blend of width and height, or by
/// the smaller ratio, so the whole reference rect always fits and a wider or taller window only adds room.
/// </summary>
public enum CanvasScaleMode { MatchWidthOrHeight, Expand }

/// <summary>
/// Root of a UI tree. A screen-overlay canvas lays its children out in reference-resolution units scaled to the
/// window (width and height blended logarithmically by <see cref="Match"/>); a world-space canvas lives in 3D.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Serialized] private CanvasRenderMode m_RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [Serialized] private Vector2 m_ReferenceResolution = new(1080, 1920);
    [Serialized] private float m_Match = 0.5f;
    [Serialized] private CanvasScaleMode m_ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
    [Serialized] private int m_SortingOrder;
    /// <summary>World-space canvases: size of one canvas unit in world units.</summary>
    [Serialized] private float m_WorldUnitsPerPixel = 0.01f;

    public CanvasRenderMode RenderMode { get => m_RenderMode; set => m_RenderMode = value; }
    public Vector2 ReferenceResolution { get => m_ReferenceResolution; set => m_ReferenceResolution = value; }
    public float Match { get => m_Match; set => m_Match = value; }
    public CanvasScaleMode ScaleMode { get => m_ScaleMode; set => m_ScaleMode = value; }
    public int SortingOrder { get => m_SortingOrder; set => m_SortingOrder = value; }
    public float WorldUnitsPerPixel { get => m_WorldUnitsPerPixel; set => m_WorldUnitsPerPixel = value; }

    /// <summary>Pixels per reference unit for the current window.</summary>
    public float ScaleFactor
    {
        get
        {
            if (m_RenderMode == CanvasRenderMode.WorldSpace) return 1f;
            var screen = World.Input.ScreenSize;
            if (m_ReferenceResolution.X <= 0 || m_ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
            if (m_ScaleMode == CanvasScaleMode.Expand)
                return MathF.Min(screen.X / m_ReferenceResolution.X, screen.Y / m_ReferenceResolution.Y);
            float lw = MathF.Log2(screen.X / m_ReferenceResolution.X);
            float lh = MathF.Log2(screen.Y / m_ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * m_Match);
        }
    }

    /// <summary>The canvas's own rect: the whole window for an overlay, the reference size for world space.</summary>
    public Rect RootRect
    {
        get
        {
            if (m_RenderMode == CanvasRenderMode.WorldSpace)
            {
                var rt = GetComponent<RectTransform>();
                var size = rt?.SizeDelta ?? m_ReferenceResolution;
                return new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
            }
            var screen = World.Input.ScreenSize;
            return new Rect(0, 0, screen.X, screen.Y);
        }
    }
}

/// <summary>An axis-aligned rectangle; y grows upwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
