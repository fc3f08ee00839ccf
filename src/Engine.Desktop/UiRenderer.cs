using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws a canvas's tree in hierarchy order (later siblings on top): images with their colour, picture and fill,
/// and texts with rich tags, each faded by the canvas groups above it. Canvas space has y up; Raylib's 2D space
/// has y down from <c>flipBase</c> (the window height for an overlay, 0 for a world-space canvas, whose matrix
/// flips it back).
/// </summary>
internal sealed class UiRenderer
{
    private readonly TextureCache m_Textures;
    private readonly GameFont m_Font;
    private readonly ConditionalWeakTable<Text, TextLayout> m_Layouts = new();
    private readonly List<RichItem> m_Items = new();
    private float m_FlipBase;

    public UiRenderer(TextureCache textures, GameFont font)
    {
        m_Textures = textures;
        m_Font = font;
    }

    public int DrawnGraphics { get; private set; }

    /// <summary>
    /// When set, every text drawn this frame with where its glyphs landed in the window (cleared each frame): all
    /// those of the overlays, and those of world-space canvases that show inside the window.
    /// </summary>
    public List<DrawnText>? DrawnTexts { get; set; }

    // The world canvas being drawn and its camera, to place its texts in the window.
    private Canvas? m_WorldCanvas;
    private Camera? m_WorldCamera;

    private sealed class TextLayout
    {
        public string? Source;
        public string? Scanned;
        public int FontGeneration = -1;
        public float Size, Width, Height;
        public TextAlignment Alignment;
        public bool Wrap, Rich;
        public readonly List<PlacedGlyph> Glyphs = new();
    }

    public void BeginFrame()
    {
        DrawnGraphics = 0;
        DrawnTexts?.Clear();
    }

    /// <summary>Notes the characters of every visible text of a canvas so the font holds them before drawing.</summary>
    public void CollectCharacters(GameObject root)
    {
        if (!root.ActiveInHierarchy) return;
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Text text || !text.Enabled) continue;
            var layout = m_Layouts.GetValue(text, static _ => new TextLayout());
            var value = text.Value;
            if (ReferenceEquals(layout.Scanned, value)) continue;
            layout.Scanned = value;
            m_Font.Require(value);
        }
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectCharacters(children[i].GameObject);
    }

    public void DrawCanvas(Canvas canvas, float flipBase)
    {
        m_FlipBase = flipBase;
        Visit(canvas.GameObject, 1f, isRoot: true);
    }

    /// <summary>Draws a world-space canvas (under its matrix) as seen through <paramref name="camera"/>.</summary>
    public void DrawWorldCanvas(Canvas canvas, Camera camera)
    {
        m_WorldCanvas = canvas;
        m_WorldCamera = camera;
        DrawCanvas(canvas, 0f);
        m_WorldCanvas = null;
        m_WorldCamera = null;
    }

    private void Visit(GameObject go, float alpha, bool isRoot)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        }
        if (alpha <= 0.002f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image when image.Enabled:
                    DrawImage(image, alpha);
                    break;
                case Text text when text.Enabled:
                    DrawText(text, alpha);
                    break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, alpha, false);
    }

    /// <summary>A canvas rect in Raylib's 2D space (y down).</summary>
    private Rectangle ToRl(Rect r) => new(r.X, m_FlipBase - r.YMax, r.Width, r.Height);

    private void DrawImage(Image image, float alpha)
    {
        var rt = image.RectTransform;
        if (rt == null) return;
        var rect = rt.WorldRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = RaylibConvert.Color(image.Color, alpha);
        if (color.A == 0) return;
        DrawnGraphics++;
        var tex = m_Textures.Get(image.Sprite);
        var dst = ToRl(rect);
        if (tex.Id != 0 && image.PreserveAspect) dst = FitAspect(dst, tex.Width / (float)tex.Height);
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal:
            {
                if (fill <= 0f) return;
                var d = dst with { Width = dst.Width * fill };
                DrawQuad(tex, d, new Rectangle(0, 0, fill, 1), color);
                break;
            }
            case ImageFillMethod.Vertical:
            {
                if (fill <= 0f) return;
                // Fills from the bottom up.
                var d = new Rectangle(dst.X, dst.Y + dst.Height * (1f - fill), dst.Width, dst.Height * fill);
                DrawQuad(tex, d, new Rectangle(0, 1f - fill, 1, fill), color);
                break;
            }
            case ImageFillMethod.Radial360:
                if (fill <= 0f) return;
                if (fill >= 1f) DrawQuad(tex, dst, new Rectangle(0, 0, 1, 1), color);
                else DrawRadial(tex, dst, fill, color);
                break;
            default:
                DrawQuad(tex, dst, new Rectangle(0, 0, 1, 1), color);
                break;
        }
    }

    private static Rectangle FitAspect(Rectangle r, float aspect)
    {
        if (aspect <= 0f || float.IsNaN(aspect)) return r;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rectangle(r.X + (r.Width - w) / 2f, r.Y + (r.Height - h) / 2f, w, h);
    }

    /// <summary>A textured (or plain) quad; <paramref name="uv"/> is the part of the picture in 0..1 units.</summary>
    private static void DrawQuad(Texture2D tex, Rectangle dst, Rectangle uv, Rl.Color color)
    {
        if (tex.Id == 0)
        {
            Raylib.DrawRectangleRec(dst, color);
            return;
        }
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>A pie of the rect starting at the bottom centre, running clockwise for <paramref name="fill"/> of a turn.</summary>
    private static void DrawRadial(Texture2D tex, Rectangle dst, float fill, Rl.Color color)
    {
        var texture = tex.Id != 0 ? tex : LitShader.White;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float cx = dst.X + dst.Width / 2f, cy = dst.Y + dst.Height / 2f;
        float end = fill * 360f;
        float prev = 0f;
        var prevPoint = RadialPoint(dst, 0f);
        // Straight edges between corners: a vertex at every corner passed, and one at the end.
        for (float corner = 45f; prev < end; corner += 90f)
        {
            float a = MathF.Min(corner, end);
            var p = RadialPoint(dst, a);
            Vertex(dst, cx, cy);
            Vertex(dst, prevPoint.X, prevPoint.Y);
            Vertex(dst, p.X, p.Y);
            prevPoint = p;
            prev = a;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Rectangle dst, float x, float y)
    {
        Rlgl.TexCoord2f((x - dst.X) / dst.Width, (y - dst.Y) / dst.Height);
        Rlgl.Vertex2f(x, y);
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> (0 = down, clockwise on screen) meets the rect's edge.</summary>
    private static Vector2 RadialPoint(Rectangle r, float degrees)
    {
        float a = degrees * MathX.Deg2Rad;
        // Screen y grows downwards: 0° points down, 90° left, 180° up, 270° right.
        float dx = -MathF.Sin(a), dy = MathF.Cos(a);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(r.X + r.Width * (0.5f + dx * t), r.Y + r.Height * (0.5f + dy * t));
    }

    private void DrawText(Text text, float alpha)
    {
        var rt = text.RectTransform;
        if (rt == null) return;
        var value = text.Value;
        if (value.Length == 0) return;
        var baseColor = RaylibConvert.Color(text.Color, alpha);
        if (baseColor.A == 0) return;
        var canvas = rt.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        var rect = rt.WorldRect;
        var layout = GetLayout(text, value, text.FontSize * scale, rect.Width, rect.Height);
        DrawnGraphics++;
        float ox = rect.X, oy = m_FlipBase - rect.YMax;
        var glyphs = layout.Glyphs;
        if (DrawnTexts != null)
        {
            if (m_FlipBase > 0f) DrawnTexts.Add(new DrawnText(text, value, Bounds(glyphs, ox, oy)));
            // A world canvas's units are far larger than a pixel: no pixel-wide floor under a glyph.
            else if (InWindow(Bounds(glyphs, ox, oy, 0f)) is { } box) DrawnTexts.Add(new DrawnText(text, value, box));
        }
        float outline = text.OutlineWidth * scale;
        if (outline > 0f) DrawOutline(glyphs, ox, oy, outline, RaylibConvert.Color(text.OutlineColor, alpha));
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var pos = new Vector2(ox + g.X, oy + g.Y);
            var tint = g.HasColor ? RaylibConvert.Color(g.Color, text.Color.A * alpha) : baseColor;
            if (g.Kind == RichItemKind.Sprite)
            {
                var tex = m_Textures.GetInline(g.SpriteName!);
                var dst = new Rectangle(pos.X + g.Size * 0.05f, pos.Y, g.Size, g.Size);
                // Inline pictures keep their own colours; only the fade applies.
                var white = new Rl.Color((byte)255, (byte)255, (byte)255, baseColor.A);
                if (tex.Id != 0) Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), FitAspect(dst, tex.Width / (float)tex.Height), Vector2.Zero, 0f, white);
                continue;
            }
            m_Font.Draw(g.Codepoint, pos, g.Size, tint);
            if (g.Bold) m_Font.Draw(g.Codepoint, pos with { X = pos.X + MathF.Max(1f, g.Size * TextLayouter.BoldExtra * 0.75f) }, g.Size, tint);
        }
    }

    /// <summary>The box of the glyphs in window pixels, y down; empty for a text of spaces only.</summary>
    private static Rectangle Bounds(List<PlacedGlyph> glyphs, float ox, float oy, float minAdvance = 1f)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var g in glyphs)
        {
            if (g.IsSpace) continue;
            x0 = MathF.Min(x0, ox + g.X);
            y0 = MathF.Min(y0, oy + g.Y);
            x1 = MathF.Max(x1, ox + g.X + MathF.Max(g.Advance, minAdvance));
            y1 = MathF.Max(y1, oy + g.Y + g.Size);
        }
        return x1 < x0 ? default : new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>A world canvas's box (its 2D space, y down) in window pixels from the top left; null when it does not show in the window.</summary>
    private Rectangle? InWindow(Rectangle box)
    {
        if (m_WorldCanvas == null || m_WorldCamera == null || box.Width <= 0f) return null;
        var screen = m_WorldCamera.ScreenSize;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            // Back to canvas units (y up), then through the camera.
            var corner = new Vector2((i & 1) == 0 ? box.X : box.X + box.Width, -((i & 2) == 0 ? box.Y : box.Y + box.Height));
            var p = m_WorldCamera.WorldToScreenPoint(WorldCanvasHit.CanvasToWorld(m_WorldCanvas, corner));
            if (p.Z <= 0f) return null;
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, screen.Y - p.Y); y1 = MathF.Max(y1, screen.Y - p.Y);
        }
        if (x1 <= 0f || y1 <= 0f || x0 >= screen.X || y0 >= screen.Y) return null;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    private static readonly Vector2[] s_OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>The glyphs drawn in the outline colour at eight offsets, under the text itself.</summary>
    private void DrawOutline(List<PlacedGlyph> glyphs, float ox, float oy, float width, Rl.Color color)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Kind == RichItemKind.Sprite) continue;
            var pos = new Vector2(ox + g.X, oy + g.Y);
            foreach (var d in s_OutlineDirections) m_Font.Draw(g.Codepoint, pos + d * width, g.Size, color);
        }
    }

    private TextLayout GetLayout(Text text, string value, float size, float width, float height)
    {
        var layout = m_Layouts.GetValue(text, static _ => new TextLayout());
        if (ReferenceEquals(layout.Source, value) && layout.FontGeneration == m_Font.Generation && layout.Size == size &&
            layout.Width == width && layout.Height == height && layout.Alignment == text.Alignment &&
            layout.Wrap == text.Wrap && layout.Rich == text.RichText)
            return layout;
        layout.Source = value;
        layout.FontGeneration = m_Font.Generation;
        layout.Size = size;
        layout.Width = width;
        layout.Height = height;
        layout.Alignment = text.Alignment;
        layout.Wrap = text.Wrap;
        layout.Rich = text.RichText;
        RichText.Parse(value, text.RichText, size, size / MathF.Max(text.FontSize, 1e-3f), m_Items);
        TextLayouter.Layout(m_Items, m_Font, width, height, text.Wrap, text.Alignment, layout.Glyphs);
        return layout;
    }
}

/// <summary>A text as the window drew it: its component, its value and its glyphs' box (window pixels from the top left).</summary>
public readonly record struct DrawnText(Text Text, string Value, Rectangle Bounds);
