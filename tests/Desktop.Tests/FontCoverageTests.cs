using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Desktop.Tests;

/// <summary>
/// The window draws every text with assets/Fonts/GameFont.ttf, a subset made by tools/make_font.py. A character
/// the subset lacks shows as a blank box, so every character that data files or the game's string literals can
/// show must be in the font's character map. When this fails, run tools/make_font.py and commit the new font.
/// </summary>
public sealed class FontCoverageTests
{
    private static readonly string[] s_CodeFolders = { "src/Game", "src/Engine", "src/Platform" };

    [Fact]
    public void Every_character_in_the_data_files_and_the_string_literals_of_the_game_is_in_the_font()
    {
        var root = RepoRoot();
        var font = Cmap.Read(File.ReadAllBytes(FontPath(root)));

        // code point → the first file that uses it, for the message
        var used = new SortedDictionary<int, string>();
        foreach (var (file, text) in AssetTexts(root)) Note(used, text, file, root);
        foreach (var folder in s_CodeFolders)
            foreach (var file in SourceFiles(Path.Combine(root, folder)))
                foreach (var literal in CSharpLiterals.Extract(File.ReadAllText(file)))
                    Note(used, literal, file, root);

        var missing = used.Where(u => !font.Contains(u.Key)).ToList();
        Assert.True(missing.Count == 0,
            $"{missing.Count} character(s) missing from assets/Fonts/GameFont.ttf; run tools/make_font.py:\n" +
            string.Join("\n", missing.Select(m => $"  {char.ConvertFromUtf32(m.Key)} U+{m.Key:X4} (first in {m.Value})")));
    }

    [Fact]
    public void The_font_is_a_single_TrueType_face_with_ascii_and_the_common_punctuation_and_nothing_unused()
    {
        var bytes = File.ReadAllBytes(FontPath(RepoRoot()));
        // A collection ("ttcf") would not load in the window; it falls back to an ASCII-only font.
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(bytes));

        var font = Cmap.Read(bytes);
        var expected = Enumerable.Range(0x20, 0x7F - 0x20).Concat("，。！？：；（）【】、…「」¥×→★".Select(c => (int)c));
        Assert.Empty(expected.Where(c => !font.Contains(c)).Select(char.ConvertFromUtf32));
        // A rare character stays out: the subset is small, and the map reader does not answer yes to everything.
        Assert.DoesNotContain(0x9F98, font);
        Assert.InRange(font.Count, 200, 5000);
    }

    [Theory]
    [InlineData("var s = \"任务 \" + n; // 注释", "任务 ")]
    [InlineData("/* 块 */ char c = '星'; char d = '\\u4E00';", "星|一")]
    [InlineData("var p = @\"C:\\路\"\"径\";", "C:\\路\"径")]
    [InlineData("var t = $\"关卡 {level} {(x ? \"是\" : \"否\")} {v:0.0秒}\";", "是|否|0.0秒|关卡   ")]
    [InlineData("var r = \"\"\"\n  原始 \"q\"\n  \"\"\"; var e = \"\";", "\n  原始 \"q\"\n  |")]
    [InlineData("var h = $$\"\"\"{{n}} 个 {x}\"\"\"; var k = global::A.B ?? \"后\";", " 个 {x}|后")]
    [InlineData("var u = \"\\u4EFB\\x41\\\"\"; int m = a ? 1 : 2;", "任A\"")]
    public void Literals_are_read_from_code_with_comments_skipped_and_escapes_decoded(string code, string literals)
    {
        Assert.Equal(literals.Split('|'), CSharpLiterals.Extract(code));
    }

    // ---------- what the game shows ----------

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "OxygenPlanets.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no OxygenPlanets.sln above " + AppContext.BaseDirectory);
    }

    private static string FontPath(string root) => Path.Combine(root, "assets", "Fonts", "GameFont.ttf");

    private static void Note(SortedDictionary<int, string> used, string text, string file, string root)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            else if (char.IsSurrogate(text[i]))
                continue;
            else
                cp = text[i];
            if (cp > 0x7F && NeedsGlyph(cp)) used.TryAdd(cp, Path.GetRelativePath(root, file));
        }
    }

    /// <summary>Controls, format marks (byte-order mark, joiners) and unassigned code points draw nothing.</summary>
    private static bool NeedsGlyph(int cp) => CharUnicodeInfo.GetUnicodeCategory(cp) is not
        (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned);

    /// <summary>Every text file under assets/ but the font's own folder; for JSON, its decoded strings.</summary>
    private static IEnumerable<(string File, string Text)> AssetTexts(string root)
    {
        var assets = Path.Combine(root, "assets");
        var fonts = Path.Combine(assets, "Fonts") + Path.DirectorySeparatorChar;
        var utf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.StartsWith(fonts, StringComparison.Ordinal)) continue;
            var bytes = File.ReadAllBytes(file);
            if (Array.IndexOf(bytes, (byte)0) >= 0) continue;
            string text;
            try { text = utf8.GetString(bytes); }
            catch (DecoderFallbackException) { continue; } // not text
            if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && JsonStrings(text) is { } strings)
                text = strings;
            yield return (file, text);
        }
    }

    /// <summary>Property names and string values with escapes such as \u4EFB decoded; null when the file is not JSON.</summary>
    private static string? JsonStrings(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var sb = new StringBuilder();
            Walk(doc.RootElement, sb);
            return sb.ToString();
        }
        catch (JsonException)
        {
            return null;
        }

        static void Walk(JsonElement e, StringBuilder sb)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    sb.Append(e.GetString()).Append('\n');
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) Walk(item, sb);
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        sb.Append(p.Name).Append('\n');
                        Walk(p.Value, sb);
                    }
                    break;
            }
        }
    }

    private static IEnumerable<string> SourceFiles(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var parts = Path.GetRelativePath(folder, file).Split(Path.DirectorySeparatorChar);
            if (parts.Contains("bin") || parts.Contains("obj")) continue;
            yield return file;
        }
    }

    // ---------- the font's character map ----------

    /// <summary>Reads which code points a TrueType/OpenType font maps to a glyph (cmap subtables of format 4 and 12).</summary>
    private static class Cmap
    {
        public static HashSet<int> Read(byte[] font)
        {
            var data = font.AsSpan();
            uint version = U32(data, 0);
            if (version == 0x74746366) throw new InvalidDataException("a font collection (ttcf), not a single face");
            int tables = U16(data, 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + i * 16;
                if (data.Slice(record, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(data, record + 8);
            }
            if (cmap < 0) throw new InvalidDataException("no cmap table");

            var mapped = new HashSet<int>();
            int subtables = U16(data, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int record = cmap + 4 + i * 8;
                int platform = U16(data, record), encoding = U16(data, record + 2);
                bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                if (!unicode) continue;
                int sub = cmap + (int)U32(data, record + 4);
                switch (U16(data, sub))
                {
                    case 4: ReadFormat4(data, sub, mapped); break;
                    case 12: ReadFormat12(data, sub, mapped); break;
                }
            }
            return mapped;
        }

        private static void ReadFormat4(ReadOnlySpan<byte> data, int sub, HashSet<int> mapped)
        {
            int segments = U16(data, sub + 6) / 2;
            int ends = sub + 14;
            int starts = ends + segments * 2 + 2;
            int deltas = starts + segments * 2;
            int rangeOffsets = deltas + segments * 2;
            for (int s = 0; s < segments; s++)
            {
                int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
                int delta = (short)U16(data, deltas + s * 2);
                int rangeOffsetAt = rangeOffsets + s * 2;
                int rangeOffset = U16(data, rangeOffsetAt);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int glyph;
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        glyph = U16(data, rangeOffsetAt + rangeOffset + (c - start) * 2);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) mapped.Add(c);
                }
            }
        }

        private static void ReadFormat12(ReadOnlySpan<byte> data, int sub, HashSet<int> mapped)
        {
            uint groups = U32(data, sub + 12);
            for (uint g = 0; g < groups; g++)
            {
                int group = sub + 16 + (int)g * 12;
                uint start = U32(data, group), end = Math.Min(U32(data, group + 4), 0x10FFFF);
                uint glyph = U32(data, group + 8);
                for (uint c = start; c <= end; c++, glyph++)
                    if (glyph != 0) mapped.Add((int)c);
            }
        }

        private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
        private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
    }

    // ---------- C# string and character literals ----------

    /// <summary>
    /// The text of every string and character literal in C# code: comments skipped, escapes decoded, interpolation
    /// holes read as code (strings nested in them count) and their format clauses as text. The same rules as
    /// tools/make_font.py, so the script puts in the font what this test looks for.
    /// </summary>
    private static class CSharpLiterals
    {
        public static List<string> Extract(string code)
        {
            var found = new List<string>();
            LexCode(code, 0, found, inHole: false);
            return found;
        }

        private static int LexCode(string s, int i, List<string> found, bool inHole)
        {
            int braces = 0, parens = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '/' && At(s, i, "//"))
                {
                    int j = s.IndexOf('\n', i);
                    i = j < 0 ? s.Length : j;
                }
                else if (c == '/' && At(s, i, "/*"))
                {
                    int j = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    i = j < 0 ? s.Length : j + 2;
                }
                else if (c == '\'') i = LexChar(s, i, found);
                else if (c is '"' or '$' or '@')
                {
                    int j = i, dollars = 0;
                    bool verbatim = false;
                    for (; j < s.Length && s[j] is '$' or '@'; j++)
                        if (s[j] == '$') dollars++; else verbatim = true;
                    int q = j;
                    while (q < s.Length && s[q] == '"') q++;
                    int quotes = q - j;
                    if (quotes == 0) i = j;
                    else if (verbatim || quotes == 1) i = LexString(s, j + 1, dollars > 0, verbatim, found);
                    else if (quotes == 2) { found.Add(""); i = q; }
                    else i = LexRaw(s, q, quotes, dollars, found);
                }
                else if (c is '(' or '[') { parens++; i++; }
                else if (c is ')' or ']') { parens--; i++; }
                else if (c == '{') { braces++; i++; }
                else if (c == '}')
                {
                    if (inHole && braces == 0) return i + 1;
                    braces--;
                    i++;
                }
                else if (c == ':' && At(s, i, "::")) i += 2;
                else if (c == ':' && inHole && braces == 0 && parens == 0)
                {
                    int j = s.IndexOf('}', i);
                    if (j < 0) j = s.Length;
                    found.Add(s[(i + 1)..j]);
                    return j + 1;
                }
                else i++;
            }
            return i;
        }

        private static int LexChar(string s, int i, List<string> found)
        {
            string text;
            int j;
            if (At(s, i + 1, "\\")) (text, j) = DecodeEscape(s, i + 1);
            else if (i + 1 < s.Length) (text, j) = (s[(i + 1)..(i + 2)], i + 2);
            else return i + 1;
            if (j < s.Length && s[j] == '\'')
            {
                found.Add(text);
                return j + 1;
            }
            return i + 1; // not a character literal after all
        }

        private static int LexString(string s, int i, bool interpolated, bool verbatim, List<string> found)
        {
            var sb = new StringBuilder();
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '"')
                {
                    if (verbatim && At(s, i, "\"\"")) { sb.Append('"'); i += 2; continue; }
                    i++;
                    break;
                }
                if (c == '\\' && !verbatim)
                {
                    (string text, i) = DecodeEscape(s, i);
                    sb.Append(text);
                    continue;
                }
                if (interpolated && c == '{')
                {
                    if (At(s, i, "{{")) { sb.Append('{'); i += 2; continue; }
                    i = LexCode(s, i + 1, found, inHole: true);
                    continue;
                }
                if (interpolated && At(s, i, "}}")) { sb.Append('}'); i += 2; continue; }
                if (c == '\n' && !verbatim) break;
                sb.Append(c);
                i++;
            }
            found.Add(sb.ToString());
            return i;
        }

        private static int LexRaw(string s, int i, int quotes, int dollars, List<string> found)
        {
            int end = s.IndexOf(new string('"', quotes), i, StringComparison.Ordinal);
            if (end < 0) end = s.Length;
            string body = s[i..end];
            if (dollars > 0)
            {
                var opener = new string('{', dollars);
                var sb = new StringBuilder();
                int k = 0;
                while (k < body.Length)
                {
                    int j = body.IndexOf(opener, k, StringComparison.Ordinal);
                    if (j < 0) { sb.Append(body, k, body.Length - k); break; }
                    sb.Append(body, k, j - k);
                    k = LexCode(body, j + dollars, found, inHole: true);
                    while (k < body.Length && body[k] == '}') k++;
                }
                body = sb.ToString();
            }
            found.Add(body);
            return Math.Min(s.Length, end + quotes);
        }

        /// <summary>Decodes the escape at s[i] == '\'; returns the text and the index after it.</summary>
        private static (string Text, int Next) DecodeEscape(string s, int i)
        {
            char c = i + 1 < s.Length ? s[i + 1] : '\\';
            int digits = c switch { 'u' => 4, 'U' => 8, _ => 0 };
            if (c == 'x')
                while (digits < 4 && i + 2 + digits < s.Length && Uri.IsHexDigit(s[i + 2 + digits])) digits++;
            if (digits > 0 && i + 2 + digits <= s.Length
                && int.TryParse(s.AsSpan(i + 2, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp)
                && cp is >= 0 and <= 0x10FFFF)
                return (cp <= 0xFFFF ? ((char)cp).ToString() : char.ConvertFromUtf32(cp), i + 2 + digits);
            string text = c switch
            {
                'n' => "\n", 't' => "\t", 'r' => "\r", '0' => "\0", 'a' => "\a", 'b' => "\b",
                'f' => "\f", 'v' => "\v", 'e' => "\u001b",
                _ => c.ToString(),
            };
            return (text, i + 2);
        }

        private static bool At(string s, int i, string what) => string.CompareOrdinal(s, i, what, 0, what.Length) == 0;
    }
}
