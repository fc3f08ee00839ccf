using System.Numerics;

namespace Engine;

/// <summary>
/// Layout of a UI element inside its parent's rect: anchors and pivot (0..1), anchored position and size delta
/// in canvas units. Rects are computed in canvas space: window pixels (origin bottom left) for an overlay.
/// </summary>
public sealed class RectTransform : Component
{
    [Serialized] private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 m_Pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 m_AnchoredPosition;
    [Serialized] private Vector2 m_SizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => m_AnchorMin; set => m_AnchorMin = value; }
    public Vector2 AnchorMax { get => m_AnchorMax; set => m_AnchorMax = value; }
    public Vector2 Pivot { get => m_Pivot; set => m_Pivot = value; }
    public Vector2 AnchoredPosition { get => m_AnchoredPosition; set => m_AnchoredPosition = value; }
    public Vector2 SizeDelta { get => m_SizeDelta; set => m_SizeDelta = value; }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_SizeDelta = Vector2.Zero;
        m_AnchoredPosition = Vector2.Zero;
    }

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>
    /// The element's rect in canvas space (window pixels for an overlay canvas). Each element's local scale works
    /// about its own pivot and carries into its children, so a scaled panel shrinks its contents with it.
    /// </summary>
    public Rect WorldRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas != null && canvas.GameObject == GameObject) return canvas.RootRect;
            float scale = canvas?.ScaleFactor ?? 1f;
            var layout = LayoutRect(scale, canvas);
            var min = layout.Min;
            var max = new Vector2(layout.XMax, layout.YMax);
            for (var rt = this; rt != null; rt = rt.ParentRect(canvas))
            {
                var own = rt == this ? layout : rt.LayoutRect(scale, canvas);
                var pivot = own.Min + own.Size * rt.m_Pivot;
                var ls = rt.Transform.LocalScale;
                var s = new Vector2(ls.X, ls.Y);
                min = pivot + (min - pivot) * s;
                max = pivot + (max - pivot) * s;
            }
            var lo = Vector2.Min(min, max);
            var hi = Vector2.Max(min, max);
            return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }

    /// <summary>The parent element whose scale applies to this one; null at the canvas.</summary>
    private RectTransform? ParentRect(Canvas? canvas)
    {
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent == null || (canvas != null && parent.GameObject == canvas.GameObject) ? null : parent;
    }

    /// <summary>The rect from anchors, pivot, position and size, before any local scale.</summary>
    private Rect LayoutRect(float scale, Canvas? canvas)
    {
        if (canvas != null && canvas.GameObject == GameObject) return canvas.RootRect;
        var parentRt = ParentRect(canvas);
        Rect parent = parentRt != null ? parentRt.LayoutRect(scale, canvas) : canvas?.RootRect ?? new Rect(0, 0, 0, 0);

        var aMin = new Vector2(parent.X + parent.Width * m_AnchorMin.X, parent.Y + parent.Height * m_AnchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * m_AnchorMax.X, parent.Y + parent.Height * m_AnchorMax.Y);
        var size = aMax - aMin + m_SizeDelta * scale;
        var pivotPos = aMin + (aMax - aMin) * m_Pivot + m_AnchoredPosition * scale;
        var min = pivotPos - size * m_Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The four corners (bottom left, top left, top right, bottom right) in canvas space.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = WorldRect;
        corners[0] = new Vector2(r.X, r.Y);
        corners[1] = new Vector2(r.X, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.Y);
    }
}
