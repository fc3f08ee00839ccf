namespace Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The log. A host installs a sink for its flow of execution (what it runs and starts, on any thread), so two
/// tests side by side each capture their own lines; elsewhere lines go to the console.
/// </summary>
public static class Log
{
    private static readonly ConsoleLogSink s_Console = new();
    private static readonly AsyncLocal<ILogSink?> s_Sink = new();

    public static ILogSink Sink
    {
        get => s_Sink.Value ?? s_Console;
        set => s_Sink.Value = value;
    }

    /// <summary>Longest line written; the rest is cut and marked with "…", so no file or dump floods the log.</summary>
    public const int MaxLineLength = 2000;

    public static void Info(string message) => Sink.Write(LogLevel.Info, Cap(message));
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, Cap(message));
    public static void Error(string message) => Sink.Write(LogLevel.Error, Cap(message));

    private static string Cap(string message)
    {
        if (message == null || message.Length <= MaxLineLength) return message!;
        int cut = char.IsHighSurrogate(message[MaxLineLength - 1]) ? MaxLineLength - 1 : MaxLineLength;
        return string.Concat(message.AsSpan(0, cut), "…");
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Keeps every line; what tests read.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> m_Lines = new();
    private readonly ILogSink? m_Forward;

    public MemoryLogSink(ILogSink? forward = null) => m_Forward = forward;

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => m_Lines;
    public IEnumerable<string> Messages => m_Lines.Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        lock (m_Lines) m_Lines.Add((level, message));
        m_Forward?.Write(level, message);
    }

    public void Clear()
    {
        lock (m_Lines) m_Lines.Clear();
    }
}
