/*
 * Turns a text's string into a flat list of styled items, which UiRenderer hands straight on to
 * TextLayouter. Parse walks the string once: each complete tag goes to ApplyTag, which either
 * changes the running style, adds an item or refuses the tag, and every other character becomes a
 * glyph stamped with the style of that moment. Colours and sizes nest through two stacks and bold
 * through a counter. The stacks are kept per thread between calls, so Parse must empty them before
 * it reads anything.
 */
using System.Globalization;

namespace Engine.Desktop;

/// <summary>
/// Glyph and Sprite items take up width in TextLayouter; a LineBreak only ends the current line and
/// is never placed.
/// </summary>
internal enum RichItemKind { Glyph, Sprite, LineBreak }

/// <summary>One visible element of a text after its tags were read: a character, an inline picture or a line break.</summary>
internal struct RichItem
{
    public RichItemKind Kind;
    /// <summary>
    /// Set for Glyph items only; SpriteName is its counterpart for Sprite items, where the renderer
    /// relies on it not being null.
    /// </summary>
    public int Codepoint;
    /// <summary>Font size in canvas units.</summary>
    public float Size;
    public bool Bold;
    /// <summary>
    /// False means the renderer uses the text component's own colour; Color then holds nothing
    /// meaningful.
    /// </summary>
    public bool HasColor;
    public Color Color;
    public string? SpriteName;
}

/// <summary>
/// Reads the rich-text tags the game uses: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a colour name), &lt;b&gt;,
/// &lt;size=N&gt; (canvas units, or N% of the text's size), &lt;sprite name="..."&gt;, &lt;br&gt;; &lt;i&gt;, &lt;u&gt; and
/// &lt;s&gt; are accepted and ignored. Closing tags restore what their opening tag changed. Anything else in angle
/// brackets is shown as written.
/// </summary>
internal static class RichText
{
    private static readonly Dictionary<string, Color> s_Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = new(1f, 0.92f, 0.016f), ["orange"] = new(1f, 0.5f, 0f),
        ["purple"] = new(0.63f, 0.13f, 0.94f), ["grey"] = Color.Gray, ["gray"] = Color.Gray,
    };

    /// <param name="baseSize">The text's own size in pixels.</param>
    /// <param name="unitScale">Pixels per canvas unit, for sizes written in tags.</param>
    public static void Parse(string text, bool rich, float baseSize, float unitScale, List<RichItem> output)
    {
        output.Clear();
        var state = new Style { Size = baseSize };
        // Reused: texts that change every frame (timers, counters) are parsed every frame.
        var colors = s_Colors ??= new Stack<(bool, Color)>();
        var sizes = s_Sizes ??= new Stack<float>();
        colors.Clear();
        sizes.Clear();
        int boldDepth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            // "<" followed by a space is a comparison, not a tag.
            if (rich && ch == '<' && i + 1 < text.Length && !char.IsWhiteSpace(text[i + 1]))
            {
                // A tag counts only if its '>' comes before any further '<'. In "1<2 <b>x</b>" the
                // first '<' meets another '<' at index 4 before the '>' at 6, so it stays a plain
                // character and the bold tag still works.
                int close = text.IndexOf('>', i + 1);
                int nextOpen = text.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    // A refused tag falls through: its '<' becomes a glyph and the loop goes on
                    // with the next character, so the whole tag shows as typed.
                    if (ApplyTag(tag, baseSize, unitScale, ref state, colors, sizes, ref boldDepth, output))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Dropped so that "\r\n" gives one line break, not a break and a stray glyph.
            if (ch == '\r') { i++; continue; }
            if (ch == '\n')
            {
                // The size gives an empty line its height, since such a line has no glyphs to
                // measure.
                output.Add(new RichItem { Kind = RichItemKind.LineBreak, Size = state.Size });
                i++;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A surrogate pair is one character: both halves are consumed and give a single
                // item.
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                // A tab becomes a space, so the layouter treats it as a place to wrap.
                cp = ch == '\t' ? ' ' : ch;
                i++;
            }
            output.Add(new RichItem
            {
                Kind = RichItemKind.Glyph,
                Codepoint = cp,
                Size = state.Size,
                Bold = boldDepth > 0,
                HasColor = state.HasColor,
                Color = state.Color,
            });
        }
    }

    /// <summary>
    /// Created on first use in Parse, because an initialiser on a thread-static field runs for one
    /// thread only.
    /// </summary>
    [ThreadStatic] private static Stack<(bool, Color)>? s_Colors;
    [ThreadStatic] private static Stack<float>? s_Sizes;

    /// <summary>
    /// The style given to the next item. Bold is kept apart as a depth, because it has no value to
    /// restore.
    /// </summary>
    private struct Style
    {
        public float Size;
        public bool HasColor;
        public Color Color;
    }

    /// <summary>
    /// Returns true when the tag is consumed. A false return must leave the style, stacks and
    /// output untouched, because Parse then shows the tag as text.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, float baseSize, float unitScale, ref Style state, Stack<(bool, Color)> colors, Stack<float> sizes, ref int boldDepth, List<RichItem> output)
    {
        // Counted, not switched: in "<b><b>x</b>y</b>" the y is still bold at depth 1. A surplus
        // closing tag is ignored.
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (boldDepth > 0) boldDepth--; return true; }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new RichItem { Kind = RichItemKind.LineBreak, Size = state.Size });
            return true;
        }
        if (IsOneOf(tag, "i", "/i", "u", "/u", "s", "/s")) return true;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0) (state.HasColor, state.Color) = colors.Pop();
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count > 0) state.Size = sizes.Pop();
            return true;
        }
        if (StartsWithName(tag, "color", out var colorValue))
        {
            if (!TryParseColor(Unquote(colorValue), out var c)) return false;
            // Saves HasColor along with the colour, so closing the outermost tag returns to the
            // text's own colour.
            colors.Push((state.HasColor, state.Color));
            state.HasColor = true;
            state.Color = c;
            return true;
        }
        if (StartsWithName(tag, "size", out var sizeValue))
        {
            if (!TryParseSize(Unquote(sizeValue), baseSize, unitScale, state.Size, out float size)) return false;
            sizes.Push(state.Size);
            state.Size = size;
            return true;
        }
        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            var name = SpriteName(tag[6..]);
            if (name == null) return false;
            output.Add(new RichItem { Kind = RichItemKind.Sprite, Size = state.Size, SpriteName = name, HasColor = state.HasColor, Color = state.Color });
            return true;
        }
        return false;
    }

    private static bool IsOneOf(ReadOnlySpan<char> tag, params string[] names)
    {
        foreach (var n in names)
            if (tag.Equals(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>"name=value" (spaces allowed around '='); the value is everything after it.</summary>
    private static bool StartsWithName(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        // The '=' must follow the name directly or after spaces, so "colors=red" is not taken for
        // "color".
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim();
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check keeps a lone quote from matching itself as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>The name of &lt;sprite name="x"&gt;, &lt;sprite="asset" name=x&gt; or &lt;sprite=x&gt;.</summary>
    private static string? SpriteName(ReadOnlySpan<char> attributes)
    {
        // A name attribute wins over the value right after "sprite", so in the asset form the
        // asset part is ignored.
        int at = IndexOfAttribute(attributes, "name");
        if (at >= 0) return ReadAttributeValue(attributes[(at + 4)..]);
        var rest = attributes.TrimStart();
        if (rest.Length > 1 && rest[0] == '=') return ReadAttributeValue(rest);
        return null;
    }

    private static int IndexOfAttribute(ReadOnlySpan<char> s, string name)
    {
        for (int i = 0; i + name.Length <= s.Length; i++)
        {
            if (!s[i..].StartsWith(name, StringComparison.OrdinalIgnoreCase)) continue;
            // The match must start a word and be followed by '=', so "filename=x" does not count
            // as "name".
            bool startOk = i == 0 || char.IsWhiteSpace(s[i - 1]);
            var after = s[(i + name.Length)..].TrimStart();
            if (startOk && after.Length > 0 && after[0] == '=') return i;
        }
        return -1;
    }

    /// <summary>Reads "= value" where the value is quoted or runs to the next space.</summary>
    private static string? ReadAttributeValue(ReadOnlySpan<char> s)
    {
        s = s.TrimStart();
        if (s.Length == 0 || s[0] != '=') return null;
        s = s[1..].TrimStart();
        if (s.Length == 0) return null;
        if (s[0] == '"' || s[0] == '\'')
        {
            // The index is relative to the text after the opening quote, so it equals the value's
            // length: "Coin" in quotes gives 4. Without a closing quote the tag is refused.
            int end = s[1..].IndexOf(s[0]);
            return end < 0 ? null : s.Slice(1, end).ToString();
        }
        int space = s.IndexOfAny(' ', '\t');
        var v = space < 0 ? s : s[..space];
        return v.Length == 0 ? null : v.ToString();
    }

    internal static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            if (v.Length == 4 || v.Length == 5)
            {
                // #RGB and #RGBA: each digit doubled.
                Span<char> wide = stackalloc char[1 + (v.Length - 1) * 2];
                wide[0] = '#';
                // Digit k goes to places 2k-1 and 2k: "#F80" becomes "#FF8800".
                for (int k = 1; k < v.Length; k++) { wide[2 * k - 1] = v[k]; wide[2 * k] = v[k]; }
                return Color.TryParseHex(wide.ToString(), out color);
            }
            return Color.TryParseHex(v.ToString(), out color);
        }
        return s_Named.TryGetValue(v.ToString(), out color);
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float baseSize, float unitScale, float current, out float size)
    {
        size = current;
        if (v.Length == 0) return false;
        bool percent = v[^1] == '%';
        if (percent) v = v[..^1];
        if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // Noted before parsing, because a leading sign means a change from the current size; the
        // parsed number keeps its sign.
        bool relative = v.Length > 0 && (v[0] == '+' || v[0] == '-');
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n)) return false;
        // Percentages are taken from the text's base size, so nested ones do not multiply: "150%"
        // of 20 is 30 at any depth. Otherwise, with a current size of 20 and a unitScale of 2,
        // "+4" gives 28 and "4" gives 8.
        if (percent) size = baseSize * n / 100f;
        else if (relative) size = current + n * unitScale;
        else size = n * unitScale;
        size = MathF.Max(0f, size);
        return true;
    }
}
