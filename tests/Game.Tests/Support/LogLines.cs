using Engine;

namespace Game.Tests.Support;

/// <summary>Reading a test world's log: lines by level, and the errors that are not written on purpose.</summary>
public static class LogLines
{
    /// <summary>
    /// Error-level lines the game writes on purpose: at every pause, focus change, quit and level start, and when
    /// the settings' policy and agreement buttons are pressed; the shop says at each level start that it is set up.
    /// </summary>
    public static IReadOnlyList<string> ErrorsByDesign { get; } =
        new[] { "OnApplicationPause", "OnApplicationFocus", "OnApplicationQuit", "levelIndex=>", "隐私政策", "用户协议", "SetShopActive=>", "任务完成????????" };

    public static IReadOnlyList<string> LinesOf(this MemoryLogSink log, LogLevel level) =>
        log.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    public static IReadOnlyList<string> Errors(this MemoryLogSink log) => log.LinesOf(LogLevel.Error);

    public static IReadOnlyList<string> Warnings(this MemoryLogSink log) => log.LinesOf(LogLevel.Warning);

    public static IReadOnlyList<string> Infos(this MemoryLogSink log) => log.LinesOf(LogLevel.Info);

    /// <summary>Warnings and errors.</summary>
    public static IReadOnlyList<string> Problems(this MemoryLogSink log) =>
        log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToList();

    public static bool IsByDesign(string errorLine) => ErrorsByDesign.Any(d => errorLine.StartsWith(d, StringComparison.Ordinal));

    /// <summary>Errors other than the ones written on purpose.</summary>
    public static IReadOnlyList<string> UnexpectedErrors(this MemoryLogSink log) => log.Errors().Where(m => !IsByDesign(m)).ToList();
}

/// <summary>Captures the log for one test and restores the previous sink.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink m_Previous;

    public LogCapture()
    {
        m_Previous = Log.Sink;
        Log.Sink = Sink;
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<string> Lines(LogLevel level) => Sink.LinesOf(level);

    public void Dispose() => Log.Sink = m_Previous;
}
