/*
 * Gives a test its own temporary folder and swaps the static Log.Sink for one that keeps lines in
 * memory. Dispose undoes the swap, resets the culture and removes the folder, so it has to run or
 * the next test inherits this one's settings.
 */
using System.Globalization;
using Engine;

namespace Engine.Tests.Storage;

/// <summary>A fresh data folder, a captured log and a restorable culture for one test.</summary>
public sealed class StorageFixture : IDisposable
{
    private readonly ILogSink m_PreviousSink;
    private readonly CultureInfo m_PreviousCulture;

    public StorageFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "storage-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        m_PreviousSink = Log.Sink;
        // LogSink has a property initialiser, which runs before this constructor body, so it is
        // already set here.
        Log.Sink = LogSink;
        m_PreviousCulture = CultureInfo.CurrentCulture;
    }

    public string Folder { get; }
    public MemoryLogSink LogSink { get; } = new();

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public static void UseCulture(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    public IEnumerable<string> Lines(LogLevel level) =>
        LogSink.Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Dispose()
    {
        Log.Sink = m_PreviousSink;
        CultureInfo.CurrentCulture = m_PreviousCulture;
        CultureInfo.CurrentUICulture = m_PreviousCulture;
        // Deletion comes last, after the static state is restored; an IOException from it does not
        // fail the test.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
