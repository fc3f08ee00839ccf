using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The game's TrueType font, rasterised for exactly the characters the texts need (plus printable ASCII), and
/// rasterised again when a text shows a character not seen before. Falls back to Raylib's built-in font (ASCII
/// only) while the font file is missing or unreadable.
/// </summary>
public sealed unsafe class GameFont : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; drawn sizes scale from it.</summary>
    public const int RasterSize = 48;

    public const string DefaultRelativePath = "Fonts/GameFont.ttf";

    private readonly string m_Path;
    private readonly HashSet<int> m_Wanted = new();
    private readonly bool[] m_KnownBmp = new bool[0x10000];
    private readonly Dictionary<int, int> m_Index = new();
    private Font m_Font;
    private bool m_OwnsFont;
    private bool m_Dirty = true;
    private bool m_WarnedMissing;
    private GlyphInfo[] m_Glyphs = Array.Empty<GlyphInfo>();
    private Rectangle[] m_Recs = Array.Empty<Rectangle>();
    private int m_Fallback = -1;
    private readonly HashSet<int> m_Missing = new();

    /// <summary>Characters a text asked for that the font file does not have (drawn as '?').</summary>
    public IReadOnlyCollection<int> MissingCodepoints => m_Missing;

    public GameFont(string fontPath)
    {
        m_Path = fontPath;
        for (int c = 32; c < 127; c++) AddWanted(c);
        foreach (int c in "…•×÷°±·–—‘’“”¥€£©®™√←→↑↓★☆♥✓✔✕") AddWanted(c);
    }

    /// <summary>
    /// Asks for every character the font file has, so one rasterisation at start serves the whole game: each new
    /// character met in play would otherwise rasterise the whole atlas again in the middle of a frame.
    /// </summary>
    public void RequireWholeFont()
    {
        if (!File.Exists(m_Path)) return;
        HashSet<int> mapped;
        try { mapped = FontCmap.Read(File.ReadAllBytes(m_Path)); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentOutOfRangeException)
        {
            Log.Warning($"[Render] Cannot read the characters of '{m_Path}': {e.Message}");
            return;
        }
        foreach (int cp in mapped)
        {
            if (cp < 32 || (cp < 0x10000 ? m_KnownBmp[cp] : m_Wanted.Contains(cp))) continue;
            AddWanted(cp);
            m_Dirty = true;
        }
    }

    /// <summary>Rises every time the glyphs are rasterised again; cached layouts compare it.</summary>
    public int Generation { get; private set; }

    /// <summary>False while drawing with Raylib's built-in font.</summary>
    public bool IsGameFont { get; private set; }

    public int CodepointCount => m_Wanted.Count;

    public Font Font => m_Font;

    /// <summary>Notes the characters of a text; true when one was new (the font is rasterised again before drawing).</summary>
    public bool Require(string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 32) continue;
            if (cp < 0x10000 ? m_KnownBmp[cp] : m_Wanted.Contains(cp)) continue;
            AddWanted(cp);
            added = true;
        }
        if (added) m_Dirty = true;
        return added;
    }

    private void AddWanted(int cp)
    {
        if (cp < 0x10000) m_KnownBmp[cp] = true;
        m_Wanted.Add(cp);
    }

    /// <summary>Rasterises again when new characters came in; call between draws, never in the middle of a text.</summary>
    public void Refresh()
    {
        if (!m_Dirty) return;
        m_Dirty = false;
        // Glyph quads already queued still point at the old atlas.
        Rlgl.DrawRenderBatchActive();
        if (m_OwnsFont) Raylib.UnloadFont(m_Font);
        m_OwnsFont = false;

        if (File.Exists(m_Path))
        {
            var codepoints = new int[m_Wanted.Count];
            m_Wanted.CopyTo(codepoints);
            Array.Sort(codepoints);
            var font = Raylib.LoadFontEx(m_Path, RasterSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id && font.GlyphCount > 0)
            {
                m_Font = font;
                m_OwnsFont = true;
                IsGameFont = true;
                Raylib.SetTextureFilter(m_Font.Texture, TextureFilter.Bilinear);
            }
            else
            {
                Log.Warning($"[Render] Cannot load the font '{m_Path}'; using the built-in font");
                m_Font = Raylib.GetFontDefault();
                IsGameFont = false;
            }
        }
        else
        {
            if (!m_WarnedMissing) Log.Warning($"[Render] No font at '{m_Path}'; using the built-in font");
            m_WarnedMissing = true;
            m_Font = Raylib.GetFontDefault();
            IsGameFont = false;
        }
        ReadTables();
        Generation++;
    }

    private void ReadTables()
    {
        int n = m_Font.GlyphCount;
        m_Glyphs = new GlyphInfo[n];
        m_Recs = new Rectangle[n];
        m_Index.Clear();
        for (int i = 0; i < n; i++)
        {
            m_Glyphs[i] = m_Font.Glyphs[i];
            m_Recs[i] = m_Font.Recs[i];
            int cp = m_Glyphs[i].Value;
            // A character the font lacks comes back with no size at all; show the fallback instead of nothing.
            if (IsGameFont && cp != ' ' && m_Glyphs[i].AdvanceX == 0 && m_Recs[i].Width <= 0f)
            {
                if (m_Missing.Add(cp)) Log.Warning($"[Render] The font has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
                continue;
            }
            m_Index.TryAdd(cp, i);
        }
        m_Fallback = m_Index.TryGetValue('?', out int q) ? q : (n > 0 ? 0 : -1);
    }

    private int IndexOf(int codepoint) => m_Index.TryGetValue(codepoint, out int i) ? i : m_Fallback;

    /// <summary>Extra space between characters: Raylib's built-in bitmap font needs some, a real font does not.</summary>
    private float Spacing(float size) => IsGameFont ? 0f : size / 10f;

    public float Advance(int codepoint, float size)
    {
        int i = IndexOf(codepoint);
        if (i < 0 || m_Font.BaseSize <= 0) return size * 0.5f;
        float scale = size / m_Font.BaseSize;
        float adv = m_Glyphs[i].AdvanceX != 0 ? m_Glyphs[i].AdvanceX : m_Recs[i].Width;
        return adv * scale + Spacing(size);
    }

    /// <summary>Draws one character with its cell's top-left corner at <paramref name="position"/> (Raylib's y-down space).</summary>
    public void Draw(int codepoint, Vector2 position, float size, Raylib_cs.Color tint)
    {
        if (codepoint == ' ') return;
        int i = IndexOf(codepoint);
        if (i < 0 || m_Font.BaseSize <= 0) return;
        float scale = size / m_Font.BaseSize;
        float pad = m_Font.GlyphPadding;
        var rec = m_Recs[i];
        var g = m_Glyphs[i];
        var dst = new Rectangle(position.X + (g.OffsetX - pad) * scale, position.Y + (g.OffsetY - pad) * scale,
            (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        Raylib.DrawTexturePro(m_Font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (m_OwnsFont) Raylib.UnloadFont(m_Font);
        m_OwnsFont = false;
        m_Font = default;
    }
}
