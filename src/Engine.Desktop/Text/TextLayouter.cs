namespace Engine.Desktop;

/// <summary>Widths of characters at a size; the font provides them.</summary>
internal interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a character at <paramref name="size"/> pixels, spacing included.</summary>
    float Advance(int codepoint, float size);
}

/// <summary>A character or picture placed in a text's rect: top-left corner, y down from the rect's top.</summary>
internal struct PlacedGlyph
{
    public RichItemKind Kind;
    public int Codepoint;
    public float X, Y, Size, Advance;
    public bool Bold;
    public bool HasColor;
    public Color Color;
    public string? SpriteName;

    public readonly bool IsSpace => Kind == RichItemKind.Glyph && Codepoint == ' ';
}

/// <summary>
/// Lays rich items out in lines inside a width: words wrap at spaces, and Chinese or Japanese text may break
/// between any two characters (never before closing punctuation); a word longer than the line breaks where it
/// must. Lines align left, centre or right, and the block top, middle or bottom. Text may overflow its rect.
/// </summary>
internal static class TextLayouter
{
    public const float LineSpacing = 1.2f;
    /// <summary>Baseline of a line as a share of its largest size, so mixed sizes share one baseline.</summary>
    private const float Ascent = 0.8f;
    public const float BoldExtra = 0.04f;
    public const float SpriteAdvance = 1.1f;

    private struct Line
    {
        public int Start, End;
        public float Width, Size;
    }

    [ThreadStatic] private static List<Line>? s_Lines;

    public static void Layout(List<RichItem> items, IGlyphMetrics metrics, float width, float height, bool wrap, TextAlignment alignment, List<PlacedGlyph> output)
    {
        output.Clear();
        var lines = s_Lines ??= new List<Line>();
        lines.Clear();
        int lineStart = 0;
        int breakAt = -1;
        float x = 0f;
        bool canWrap = wrap && width > 0f;

        foreach (var it in items)
        {
            if (it.Kind == RichItemKind.LineBreak)
            {
                EndLine(lines, output, lineStart, output.Count, it.Size);
                lineStart = output.Count;
                breakAt = -1;
                x = 0f;
                continue;
            }
            var g = new PlacedGlyph
            {
                Kind = it.Kind,
                Codepoint = it.Codepoint,
                Size = it.Size,
                Bold = it.Bold,
                HasColor = it.HasColor,
                Color = it.Color,
                SpriteName = it.SpriteName,
                Advance = AdvanceOf(it, metrics),
            };
            int index = output.Count;
            bool breakBefore = index > lineStart && MayBreakBetween(output[index - 1], g);
            // A space may hang past the edge; anything else that does not fit starts a new line.
            if (canWrap && !g.IsSpace && index > lineStart && x + g.Advance > width + 0.01f)
            {
                int cut;
                if (breakBefore) cut = index;
                else if (breakAt > lineStart) cut = breakAt;
                else if (!MayStartLine(g) && index - lineStart > 1) cut = index - 1;
                else cut = index;
                EndLine(lines, output, lineStart, cut, g.Size);
                float shift = cut < index ? output[cut].X : x;
                for (int k = cut; k < index; k++)
                {
                    var moved = output[k];
                    moved.X -= shift;
                    output[k] = moved;
                }
                x -= shift;
                lineStart = cut;
                breakAt = -1;
                breakBefore = false;
            }
            if (breakBefore) breakAt = index;
            g.X = x;
            output.Add(g);
            x += g.Advance;
        }
        EndLine(lines, output, lineStart, output.Count, items.Count > 0 ? items[^1].Size : 0f);

        float total = 0f;
        foreach (var l in lines) total += l.Size * LineSpacing;
        float top = alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => (height - total) / 2f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - total,
            _ => 0f,
        };
        float hAlign = alignment switch
        {
            TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => 0.5f,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
            _ => 0f,
        };
        float y = top;
        foreach (var l in lines)
        {
            float dx = (width - l.Width) * hAlign;
            float lead = (l.Size * LineSpacing - l.Size) / 2f;
            for (int k = l.Start; k < l.End; k++)
            {
                var g = output[k];
                g.X += dx;
                g.Y = y + lead + (l.Size - g.Size) * Ascent;
                output[k] = g;
            }
            y += l.Size * LineSpacing;
        }
    }

    private static float AdvanceOf(in RichItem it, IGlyphMetrics metrics)
    {
        if (it.Kind == RichItemKind.Sprite) return it.Size * SpriteAdvance;
        float adv = metrics.Advance(it.Codepoint, it.Size);
        return it.Bold ? adv + it.Size * BoldExtra : adv;
    }

    private static void EndLine(List<Line> lines, List<PlacedGlyph> output, int start, int end, float emptySize)
    {
        float size = 0f;
        for (int k = start; k < end; k++) size = MathF.Max(size, output[k].Size);
        if (size <= 0f) size = emptySize;
        // Trailing spaces do not count for alignment.
        int last = end - 1;
        while (last >= start && output[last].IsSpace) last--;
        float width = last >= start ? output[last].X + output[last].Advance : 0f;
        lines.Add(new Line { Start = start, End = end, Width = width, Size = size });
    }

    private static bool MayBreakBetween(in PlacedGlyph before, in PlacedGlyph after)
    {
        if (after.IsSpace) return false;
        if (before.IsSpace) return true;
        if (!MayStartLine(after)) return false;
        return IsBreakable(before) || IsBreakable(after);
    }

    private static bool IsBreakable(in PlacedGlyph g) => g.Kind == RichItemKind.Sprite || IsCjk(g.Codepoint);

    private static bool MayStartLine(in PlacedGlyph g) => g.Kind != RichItemKind.Glyph || MayStartLine(g.Codepoint);

    internal static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>False for closing punctuation that must not begin a line.</summary>
    internal static bool MayStartLine(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '”' or '’' or '…' or '%' or ',' or '.' or '!' or '?' or ';' or ':' or ')' => false,
        _ => true,
    };
}
