/*
 * Checks how TextLayouter breaks, aligns and stacks lines, using fixed advances instead of a real
 * font so that expected positions can be worked out by hand. Layout parses the text into rich
 * items, places them and returns the glyphs. Lines turns those glyphs back into strings by
 * grouping them on rounded height, which suits only text of a single size.
 */
using Engine;
using Engine.Desktop;
using Desktop.Tests.Support;

namespace Desktop.Tests;

public sealed class TextLayoutTests
{
    /// <summary>Latin characters half a size wide, Chinese ones a whole size.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, float size) => TextLayouter.IsCjk(codepoint) ? size : size * 0.5f;
    }

    private static List<PlacedGlyph> Layout(string text, float width, float height = 400f, TextAlignment alignment = TextAlignment.TopLeft, bool wrap = true, float size = 20f)
    {
        var items = new List<RichItem>();
        RichText.Parse(text, true, size, 1f, items);
        var glyphs = new List<PlacedGlyph>();
        TextLayouter.Layout(items, new FixedMetrics(), width, height, wrap, alignment, glyphs);
        return glyphs;
    }

    /// <summary>The text of each line, by glyph height.</summary>
    private static string[] Lines(List<PlacedGlyph> glyphs) =>
        glyphs.GroupBy(g => MathF.Round(g.Y)).Select(l => string.Concat(l.Select(g => char.ConvertFromUtf32(g.Codepoint))).TrimEnd()).ToArray();

    [Fact]
    public void Words_wrap_at_spaces_and_a_word_too_long_for_a_line_breaks_where_it_must()
    {
        // 10 px per letter, 70 px per line.
        Assert.Equal(new[] { "aaa bbb", "ccc" }, Lines(Layout("aaa bbb ccc", 70)));
        // Seven letters fill the 70 px exactly and stay together: a full line is not yet too long.
        Assert.Equal(new[] { "abcdefg", "hij" }, Lines(Layout("abcdefghij", 70)));
        Assert.Equal(new[] { "aaa bbb ccc" }, Lines(Layout("aaa bbb ccc", 70, wrap: false)));
        var second = Layout("aaa bbb ccc", 70).Where(g => g.Codepoint == 'c').ToList();
        // The space at the break is not carried over, so the next word starts at the left edge.
        Assert.Equal(0f, second[0].X);
        Assert.Equal(20 * TextLayouter.LineSpacing, second[0].Y - Layout("aaa", 70)[0].Y, 0.001f);
    }

    [Fact]
    public void Chinese_breaks_between_characters_but_never_before_closing_punctuation()
    {
        // 20 px per character, five to a line.
        Assert.Equal(new[] { "一二三四五", "六七" }, Lines(Layout("一二三四五六七", 100)));
        // Five characters would fit, but then the comma would open the second line. The fifth
        // character moves down with it, leaving 80 px on the first.
        Assert.Equal(new[] { "一二三四", "五，六" }, Lines(Layout("一二三四五，六", 100)));
        // 20 + 20 + 10 + 10 fills the 60 px, so the digit wraps.
        Assert.Equal(new[] { "金币 x", "5" }, Lines(Layout("金币 x 5", 60)));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.Top, 35f, 0f)]
    [InlineData(TextAlignment.TopRight, 70f, 0f)]
    [InlineData(TextAlignment.Center, 35f, 88f)]
    [InlineData(TextAlignment.BottomRight, 70f, 176f)]
    public void Lines_align_in_the_rect(TextAlignment alignment, float firstX, float blockTop)
    {
        // "abc" is 30 px wide in a 100 × 200 rect; one line is 24 px tall.
        var glyphs = Layout("abc", 100, 200, alignment);
        Assert.Equal(firstX, glyphs[0].X, 0.001f);
        // Glyphs sit in the middle of their line: (24 - 20) / 2 puts them 2 px below its top.
        float lead = (20 * TextLayouter.LineSpacing - 20) / 2f;
        Assert.Equal(blockTop + lead, glyphs[0].Y, 0.001f);
    }

    [Fact]
    public void Trailing_spaces_do_not_shift_a_right_aligned_line()
    {
        var glyphs = Layout("ab   ", 100, 100, TextAlignment.Right);
        // 100 - 20 = 80; counting the three spaces would give 50.
        Assert.Equal(80f, glyphs[0].X, 0.001f);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_the_line_grows_to_the_largest()
    {
        var glyphs = Layout("a<size=40>B</size>c\nd", 1000, size: 20f);
        var a = glyphs[0];
        var big = glyphs[1];
        // The newline places no glyph, so d has index 3.
        var d = glyphs[3];
        // The baseline lies 0.8 of the size below a glyph's Y: 32 px for B, 16 px for a.
        Assert.Equal(20 * 0.8f, a.Y - big.Y, 0.001f);
        // The second line starts below the first one's full height.
        Assert.Equal(40 * TextLayouter.LineSpacing, d.Y - (20 * TextLayouter.LineSpacing - 20) / 2f, 0.001f);
        // B starts after the 10 px of a and is 20 px wide at size 40, so c follows at 30.
        Assert.Equal(10f, big.X, 0.001f);
        Assert.Equal(30f, glyphs[2].X, 0.001f);
    }
}
