/*
 * Checks that Require returns true only when text holds unseen characters, and that each counts
 * once.
 */
using Engine.Desktop;
using Desktop.Tests.Support;

namespace Desktop.Tests;

public sealed class GameFontTests
{
    [Fact]
    public void Only_characters_not_seen_before_ask_for_new_glyphs()
    {
        var font = new GameFont("/nowhere/GameFont.ttf");
        int start = font.CodepointCount;
        Assert.False(font.Require("Oxygen 1,250!"));
        Assert.True(font.Require("氧气 氧气"));
        // 氧 and 气 repeat and the space was already known, so only two are added.
        Assert.Equal(start + 2, font.CodepointCount);
        Assert.False(font.Require("气氧"));
        Assert.True(font.Require("\U0001F600"));
        Assert.False(font.Require("\U0001F600"));
        // The emoji is a surrogate pair but adds one codepoint.
        Assert.Equal(start + 3, font.CodepointCount);
    }
}
