namespace Engine.Tests.Core.Support;

/// <summary>What the test behaviours saw, in order; each world keeps its own, so tests side by side do not mix.</summary>
public static class Journal
{
    private static readonly WorldLocal<List<string>> s_Lines = new(static () => new List<string>());

    public static void Add(string line) => s_Lines.Value.Add(line);

    public static IReadOnlyList<string> Lines => s_Lines.Value;

    /// <summary>Everything recorded since the last call.</summary>
    public static string[] Take()
    {
        var lines = s_Lines.Value;
        var taken = lines.ToArray();
        lines.Clear();
        return taken;
    }

    public static void Clear() => s_Lines.Value.Clear();
}
