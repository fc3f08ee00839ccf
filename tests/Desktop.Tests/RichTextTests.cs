/*
 * Checks how marked-up text is split into a flat list of items, each a character, a sprite or a
 * line break with its own style. Parse runs the parser with defaults that a test overrides only
 * where it matters, and Visible folds the items back into a string for easy comparison. The
 * remaining tests look at the colour, weight, size and codepoint of single items, and at the
 * colour parser by itself.
 */
using Engine;
using Engine.Desktop;
using Desktop.Tests.Support;

namespace Desktop.Tests;

public sealed class RichTextTests
{
    private static List<RichItem> Parse(string text, bool rich = true, float size = 40f, float unitScale = 1f)
    {
        var items = new List<RichItem>();
        RichText.Parse(text, rich, size, unitScale, items);
        return items;
    }

    /// <summary>
    /// Sprites appear as their name in square brackets, which tells them apart from typed
    /// characters.
    /// </summary>
    private static string Visible(List<RichItem> items) =>
        string.Concat(items.Select(i => i.Kind switch
        {
            RichItemKind.LineBreak => "\n",
            RichItemKind.Sprite => $"[{i.SpriteName}]",
            _ => char.ConvertFromUtf32(i.Codepoint),
        }));

    /// <summary>
    /// Unknown tags and known tags with an unreadable value stay in the text. A carriage return
    /// with its newline makes one break, not two.
    /// </summary>
    [Theory]
    [InlineData("<b>Gold</b> 12", "Gold 12")]
    [InlineData("<color=#FF0000>a</color><size=20>b</size><i>c</i><u>d</u><s>e</s>", "abcde")]
    [InlineData("x<br>y\nz\r\n", "x\ny\nz\n")]
    [InlineData("<sprite name=\"Coin\"> 5", "[Coin] 5")]
    [InlineData("<sprite name=Gem>", "[Gem]")]
    [InlineData("<sprite=\"Icons\" name=\"Star\">", "[Star]")]
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>")]
    [InlineData("<color=nonsense>x", "<color=nonsense>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1<2", "1<2")]
    public void Tags_are_read_and_anything_else_is_shown_as_written(string text, string visible)
    {
        Assert.Equal(visible, Visible(Parse(text)));
    }

    [Fact]
    public void Without_rich_text_tags_are_plain_characters()
    {
        Assert.Equal("<b>x</b>", Visible(Parse("<b>x</b>", rich: false)));
    }

    [Fact]
    public void Closing_tags_restore_what_their_opening_tag_changed()
    {
        // The items are r, g, r, n, B, B, B, n. The third B comes after the inner closing tag and
        // must still be bold, because the outer tag is open.
        var items = Parse("<color=#FF0000>r<color=#00FF00>g</color>r</color>n<b>B<b>B</b>B</b>n");
        Assert.True(Color.TryParseHex("#FF0000", out var red));
        Assert.True(Color.TryParseHex("#00FF00", out var green));
        Assert.Equal(red, items[0].Color);
        Assert.Equal(green, items[1].Color);
        Assert.Equal(red, items[2].Color);
        Assert.False(items[3].HasColor);
        Assert.Equal(new[] { true, true, true, false }, items.Skip(4).Select(i => i.Bold));
    }

    [Fact]
    public void Sizes_are_canvas_units_percentages_or_steps()
    {
        // With two pixels to a unit, 20 gives 40. The 50% is taken from the base of 80, not the
        // current 40, and so gives 40 again. The step +5 adds 10 to the current 40, giving 50.
        var items = Parse("a<size=20>b<size=50%>c</size>d<size=+5>e</size></size>f", size: 80f, unitScale: 2f);
        Assert.Equal(new[] { 80f, 40f, 40f, 40f, 50f, 80f }, items.Select(i => i.Size));
    }

    [Fact]
    public void Characters_outside_the_basic_plane_stay_whole()
    {
        // The emoji takes two chars in a C# string but must come out as one item.
        var items = Parse("a\U0001F600b");
        Assert.Equal(new[] { 'a', 0x1F600, 'b' }, items.Select(i => i.Codepoint));
    }

    [Theory]
    [InlineData("#FFF", 1f, 1f, 1f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("yellow", 1f, 0.92f, 0.016f, 1f)]
    public void Colours_come_in_hex_short_hex_and_names(string text, float r, float g, float b, float a)
    {
        // The tolerance of 0.002 is about half of one step in 255.
        Assert.True(RichText.TryParseColor(text, out var c));
        Assert.Equal(r, c.R, 0.002f);
        Assert.Equal(g, c.G, 0.002f);
        Assert.Equal(b, c.B, 0.002f);
        Assert.Equal(a, c.A, 0.002f);
    }
}
