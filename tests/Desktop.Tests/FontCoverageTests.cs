using Engine.Desktop;
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Desktop.Tests.Support;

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
        var font = FontCmap.Read(File.ReadAllBytes(FontPath(root)));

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

        var font = FontCmap.Read(bytes);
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

    internal static string RepoRoot()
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
}
