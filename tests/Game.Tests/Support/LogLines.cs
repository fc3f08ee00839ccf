using Engine;

namespace Game.Tests.Support;

/// <summary>Reading a test world's log: lines by level, and the errors that are not written on purpose.</summary>
public static class LogLines
{
    /// <summary>Error lines the game writes in normal play (lifecycle traces, the chosen level, the legal links).</summary>
    public static IReadOnlyList<string> ErrorsByDesign { get; } =
        new[] { "OnApplicationPause", "OnApplicationFocus", "OnApplicationQuit", "levelIndex=>", "隐私政策", "用户协议" };

    public static IReadOnlyList<string> Lines(this MemoryLogSink log, LogLevel level) =>
        log.Lines.Where(l => l.Level == level).Select(l => l.Message).ToList();

    public static IReadOnlyList<string> Errors(this MemoryLogSink log) => log.Lines(LogLevel.Error);

    public static IReadOnlyList<string> Warnings(this MemoryLogSink log) => log.Lines(LogLevel.Warning);

    public static bool IsByDesign(string errorLine) => ErrorsByDesign.Any(d => errorLine.StartsWith(d, StringComparison.Ordinal));

    /// <summary>Errors other than the ones written on purpose.</summary>
    public static IReadOnlyList<string> UnexpectedErrors(this MemoryLogSink log) => log.Errors().Where(m => !IsByDesign(m)).ToList();
}
