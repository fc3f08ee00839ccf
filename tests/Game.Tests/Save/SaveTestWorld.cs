using System.Globalization;
using Engine;
using Engine.Storage;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A headless world with one <see cref="SaveManager"/> on a temporary data folder, a fake clock, a pinned
/// culture and a captured log. <see cref="Restart"/> stands for quitting the process and launching it again:
/// the new world's store only knows what reached the disk.
/// </summary>
public sealed class SaveTestWorld : IDisposable
{
    public const int DefaultSoftCurrency = 250;
    public const int DefaultHardCurrency = 7;

    private readonly TempFolder m_Folder = new("save-tests");
    private readonly LogCapture m_Log = new();

    public SaveTestWorld(string culture = "de-DE", string appVersion = "1.0")
    {
        Culture = CultureInfo.GetCultureInfo(culture);
        Clock = new FakeClock(new DateTimeOffset(2024, 3, 10, 12, 30, 15, TimeSpan.Zero), TimeSpan.FromHours(2));
        m_AppVersion = appVersion;
    }

    private readonly string m_AppVersion;

    public string Folder => m_Folder.Path;
    public FakeClock Clock { get; }
    public CultureInfo Culture { get; set; }
    public MemoryLogSink LogSink => m_Log.Sink;
    public World? World { get; private set; }
    public SaveManager? Manager { get; private set; }

    public SaveFileStore Store => World!.SaveFiles;

    /// <summary>Makes the world and the save manager (whose creation loads both files).</summary>
    public SaveManager Start()
    {
        if (World != null)
            throw new InvalidOperationException("Already started");
        World = new World(new WorldOptions
        {
            DataFolder = Folder,
            Clock = Clock,
            Culture = Culture,
            Assemblies = Boot.Assemblies,
            Layers = Boot.Layers,
        });
        PlatformServices.AppInfo = new AppInfo { Version = m_AppVersion };
        var go = new GameObject("SaveManager");
        var manager = go.AddComponent<SaveManager>();
        Fields.Set(manager, "m_DefaultSCValue", DefaultSoftCurrency);
        Fields.Set(manager, "m_DefaultHCValue", DefaultHardCurrency);
        Manager = manager;
        return manager;
    }

    /// <summary>Disposes the world without any write-out and starts a new one on the same folder.</summary>
    public SaveManager Restart()
    {
        Stop();
        return Start();
    }

    /// <summary>Quits the way the desktop host does (quit hooks), then launches again.</summary>
    public SaveManager QuitAndRestart()
    {
        World!.RaiseQuit();
        return Restart();
    }

    public void Stop()
    {
        World?.Dispose();
        World = null;
        Manager = null;
    }

    /// <summary>Moves the scaled game clock on by one frame of <paramref name="seconds"/>.</summary>
    public void Advance(float seconds) => World!.Frame(seconds);

    /// <summary>A scene object <paramref name="name"/> under a root named <paramref name="parent"/>.</summary>
    public GameObject MakeChild(string parent, string name)
    {
        var root = new GameObject(parent);
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform);
        return child;
    }

    public string DiskPath(string file) => Path.Combine(Folder, file);

    public bool OnDisk(string file) => File.Exists(DiskPath(file));

    /// <summary>What a fresh process would read from disk under <paramref name="key"/>; null when absent.</summary>
    public object? ReadFromDisk(string file, string key)
    {
        var probe = new SaveFileStore(Folder);
        probe.CachePair(SaveManager.c_PlayerFile, SaveManager.c_LevelFile);
        return probe.TryRead(file, key, out var value) ? value : null;
    }

    public void WriteRawFile(string file, byte[] bytes)
    {
        string path = DiskPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public IReadOnlyList<string> Lines(LogLevel level) => m_Log.Lines(level);

    public IReadOnlyList<string> SaveManagerErrors() =>
        Lines(LogLevel.Error).Where(l => l.StartsWith("[SaveManager]", StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Stop();
        m_Log.Dispose();
        m_Folder.Dispose();
    }
}
