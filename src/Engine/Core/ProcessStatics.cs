namespace Engine;

/// <summary>
/// Static state that lives "once per process" (singleton caches, first-call latches). A new world stands for a
/// new process, so it runs every registered reset; tests get a clean slate without restarting the runtime.
/// </summary>
public static class ProcessStatics
{
    private static readonly List<Action> s_Resets = new();

    public static void Register(Action reset)
    {
        lock (s_Resets) s_Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (s_Resets) resets = s_Resets.ToArray();
        foreach (var r in resets) r();
    }
}
