namespace Engine.Tests.Core;

/// <summary>What the test behaviours saw, in order. Tests run one at a time, so one shared list is enough.</summary>
public static class Journal
{
    private static readonly List<string> s_Lines = new();

    public static void Add(string line) => s_Lines.Add(line);

    public static IReadOnlyList<string> Lines => s_Lines;

    /// <summary>Everything recorded since the last call.</summary>
    public static string[] Take()
    {
        var lines = s_Lines.ToArray();
        s_Lines.Clear();
        return lines;
    }

    public static void Clear() => s_Lines.Clear();
}
