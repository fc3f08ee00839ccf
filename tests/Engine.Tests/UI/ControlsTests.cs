/*
 * Drives a dropdown and an input field from code, as a user would, and checks the value they keep
 * and the changes they report. The headless host is created before the first GameObject and
 * disposed after each test.
 */
using Engine;

namespace Engine.Tests.UI;

public sealed class ControlsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Dropdown_value_always_names_an_option_and_reports_only_changes()
    {
        var dropdown = new GameObject("Dropdown").AddComponent<Dropdown>();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.CaptionText);

        var changes = new List<int>();
        dropdown.OnValueChanged += changes.Add;
        dropdown.SetOptions(new[] { "Money", "Gem", "Wood" });
        dropdown.Select(2);
        dropdown.Select(2);
        dropdown.Select(9);
        dropdown.Select(-4);
        // Five calls give two reports: 2 is new, the second 2 is no change, 9 is held to the last
        // index, which is still 2, and -4 is raised to 0.
        Assert.Equal(new[] { 2, 0 }, changes);
        Assert.Equal("Money", dropdown.CaptionText);

        dropdown.Select(2);
        // Index 2 no longer exists in the shorter list, so the value falls back to 0.
        dropdown.SetOptions(new[] { "Money" });
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void Controls_ignore_the_user_while_not_interactable_or_inactive()
    {
        var go = new GameObject("Controls");
        var dropdown = go.AddComponent<Dropdown>();
        var input = go.AddComponent<InputField>();
        dropdown.SetOptions(new[] { "a", "b" });

        dropdown.Interactable = false;
        input.Interactable = false;
        dropdown.Select(1);
        input.Type("12");
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", input.Text);

        // Both flags go back on first, so that the inactive object alone explains why input is
        // ignored below.
        dropdown.Interactable = input.Interactable = true;
        go.SetActive(false);
        dropdown.Select(1);
        input.Type("12");
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", input.Text);
    }

    /// <summary>
    /// A limit of 0 means no limit. The integer filter keeps a minus only at the start, so "-1a2-3"
    /// loses the letter and the second minus and becomes "-123".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab-1", "ab-1")]
    [InlineData(InputContentType.IntegerNumber, 0, "-1a2-3", "-123")]
    [InlineData(InputContentType.IntegerNumber, 3, "12345", "123")]
    [InlineData(InputContentType.Standard, 2, "xyz", "xy")]
    public void Typed_text_passes_the_filter_and_the_limit(InputContentType type, int limit, string typed, string expected)
    {
        var input = new GameObject("Input").AddComponent<InputField>();
        input.ContentType = type;
        input.CharacterLimit = limit;
        input.Type(typed);
        Assert.Equal(expected, input.Text);
    }

    [Fact]
    public void Backspace_removes_the_last_character_and_raises_the_change()
    {
        var input = new GameObject("Input").AddComponent<InputField>();
        var seen = new List<string>();
        input.OnValueChanged += seen.Add;
        input.Type("42");
        input.Backspace();
        input.Backspace();
        input.Backspace();
        // Typing "42" raises one change for the whole string, and the third Backspace raises none
        // because the text is already empty.
        Assert.Equal(new[] { "42", "4", "" }, seen);
    }
}
