/*
 * Two disposable helpers for tests that touch shared state: one swaps the static Log.Sink for an
 * in-memory sink until disposal, the other owns a uniquely named folder under the system temp
 * path.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.RemoteVariables;

/// <summary>Captures the log for one test and restores the previous sink.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink m_Previous;

    public LogCapture()
    {
        // Read before the swap, so nested captures must be disposed in reverse order.
        m_Previous = Log.Sink;
        Log.Sink = Sink;
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<string> Lines(LogLevel level) => Sink.LinesOf(level);

    public void Dispose() => Log.Sink = m_Previous;
}

/// <summary>A fresh data folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dvr-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string OverridesPath => System.IO.Path.Combine(Path, Platform.RemoteVariablesService.OverridesFileName);

    public void WriteOverrides(string json) => File.WriteAllText(OverridesPath, json);

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind instead of
        // failing the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
