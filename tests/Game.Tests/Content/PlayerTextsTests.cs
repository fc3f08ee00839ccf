/*
 * PlayerTexts reads the asset files and lets Walk collect the strings of the known text fields,
 * each with the path of the object holding it. That path serves to leave out the debug tools and
 * to name the place in a failure. EnglishWords then picks the words out of each text, and is
 * tested by itself with short samples.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Tests.Support;

namespace Game.Tests.Content;

/// <summary>
/// The game speaks Chinese: no text a player reads in the shipped assets holds an English word. The debug tools
/// (the debug screen and the test switches of the settings pop-up) keep their own labels.
/// </summary>
public sealed partial class PlayerTextsTests
{
    // Fields whose text reaches the screen: UI texts and the wording of data assets.
    private static readonly HashSet<string> s_TextFields = new(StringComparer.Ordinal)
    {
        "m_Text", "m_Title", "m_Description", "m_Desc", "m_BonusTitle", "m_BonusDescription", "m_PlayerChoosenText",
        "m_PermaChoiceText", "m_PermaChoiceMoreText", "m_LevelName", "m_FakePlanetNames", "m_DislpayValue",
        "m_FormattedValue", "m_Options", "m_Placeholder",
    };

    /// <summary>
    /// Matched as prefixes of file#node. The first entry has no node and so covers its whole file;
    /// the second covers only the objects under Panel/Tools.
    /// </summary>
    private static readonly string[] s_DebugTools = { "Templates/UI/Screens/DebugView.json", "Templates/UI/Screens/SettingPopUpView.json#Panel/Tools" };

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex Word();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tag();

    public static IEnumerable<(string Where, string Text)> PlayerTexts(string assets)
    {
        foreach (var file in Directory.GetFiles(assets, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(assets, file).Replace('\\', '/');
            if (rel.StartsWith("StreamingAssets/", StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var found = new List<(string, string)>();
            Walk(doc.RootElement, "", null, found);
            foreach (var (node, text) in found)
            {
                var where = rel + "#" + node;
                if (!s_DebugTools.Any(d => where.StartsWith(d, StringComparison.Ordinal))) yield return (where, text);
            }
        }
    }

    // node = the path of object names below the file's root, so that a subtree can be told apart
    private static void Walk(JsonElement e, string node, string? field, List<(string, string)> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var here = node;
                // Only objects in a children list extend the path, and the root's own name is left
                // out: a root with child Panel, whose child is Tools, gives Panel/Tools.
                if (e.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && field == "children")
                    here = node.Length == 0 ? name.GetString()! : node + "/" + name.GetString();
                foreach (var p in e.EnumerateObject()) Walk(p.Value, here, p.Name, found);
                break;
            case JsonValueKind.Array:
                // Items keep the field name of their array, so each string in m_Options is checked
                // and each object in children is recognised above.
                foreach (var item in e.EnumerateArray()) Walk(item, node, field, found);
                break;
            case JsonValueKind.String when field != null && s_TextFields.Contains(field):
                found.Add((node, e.GetString()!));
                break;
        }
    }

    /// <summary>
    /// Tags are removed without leaving a gap, so letters on both sides join up:
    /// A&lt;b&gt;B&lt;/b&gt; is read as the word AB. Only VIP in capitals is let through.
    /// </summary>
    public static IEnumerable<string> EnglishWords(string text) =>
        Word().Matches(Tag().Replace(text, "")).Select(m => m.Value).Where(w => w != "VIP");

    [Fact]
    public void No_text_a_player_reads_in_the_shipped_assets_holds_an_English_word()
    {
        var texts = PlayerTexts(TestAssets.RepoAssets).ToList();
        // Shows that the walk still finds screens and data assets; an empty result would otherwise
        // pass.
        Assert.Contains(texts, t => t.Where.StartsWith("Templates/UI/Screens/ShopView.json", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Where.StartsWith("PermaBonuses/", StringComparison.Ordinal));
        var english = texts.Where(t => EnglishWords(t.Text).Any()).Select(t => $"{t.Where}: \"{t.Text}\"").ToList();
        Assert.True(english.Count == 0, "English in player texts:\n" + string.Join("\n", english));
    }

    [Theory]
    [InlineData("领取 1/10", "")]
    [InlineData("VIP 特权", "")]
    [InlineData("<sprite name=\"Wood\"> +5 x2", "")]
    [InlineData("Claim all", "Claim|all")]
    [InlineData("1.Oxyra", "Oxyra")]
    public void A_word_is_two_or_more_latin_letters_outside_rich_text_tags(string text, string words)
    {
        // The found words are joined with a bar, so an empty string means that none was found; the
        // x in x2 is a single letter and does not count.
        Assert.Equal(words, string.Join("|", EnglishWords(text)));
    }
}
