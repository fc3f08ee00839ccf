using System.Globalization;
using Engine;
using Engine.Storage;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The rig with one <see cref="SaveManager"/> on its data folder, a clock in a time zone two hours ahead of UTC
/// and a pinned culture. <see cref="Restart"/> stands for quitting the process and launching it again without a
/// write-out: the new world's store only knows what reached the disk.
/// </summary>
public sealed class SaveTestWorld : TestRig
{
    public const int DefaultSoftCurrency = 250;
    public const int DefaultHardCurrency = 7;

    private static readonly DateTimeOffset s_ClockStart = new(2024, 3, 10, 12, 30, 15, TimeSpan.Zero);
    private static readonly TimeZoneInfo s_TwoHoursAhead =
        TimeZoneInfo.CreateCustomTimeZone("Test+02", TimeSpan.FromHours(2), "Test", "Test");

    // The rig's first world is used as it is, unless a test changed the culture before starting.
    private bool m_FirstWorld = true;

    public SaveTestWorld(string culture = "de-DE", string appVersion = "1.0")
        : base(culture: CultureInfo.GetCultureInfo(culture), clockStart: s_ClockStart, zone: s_TwoHoursAhead)
    {
        Culture = World.Culture;
        m_AppInfo = new AppInfo { Version = appVersion };
        PlatformServices.AppInfo = m_AppInfo;
    }

    // Each world has its own platform services: every new world gets the installed version again.
    private readonly AppInfo m_AppInfo;

    public string Folder => Host.DataFolder;
    public ManualClock Clock => Host.Clock;
    /// <summary>The culture the next started world runs under.</summary>
    public CultureInfo Culture { get; set; }
    public MemoryLogSink LogSink => Log;
    public SaveManager? Manager { get; private set; }

    public SaveFileStore Store => World.SaveFiles;

    /// <summary>Makes the save manager (whose creation loads both files), in a fresh world after a stop.</summary>
    public SaveManager Start()
    {
        if (Manager != null)
            throw new InvalidOperationException("Already started");
        if (!m_FirstWorld || !Equals(World.Culture, Culture))
        {
            CultureInfo.CurrentCulture = Culture;
            base.Restart();
            PlatformServices.AppInfo = m_AppInfo;
        }
        m_FirstWorld = false;
        var go = new GameObject("SaveManager");
        var manager = go.AddComponent<SaveManager>();
        Fields.Set(manager, "m_DefaultSCValue", DefaultSoftCurrency);
        Fields.Set(manager, "m_DefaultHCValue", DefaultHardCurrency);
        Manager = manager;
        return manager;
    }

    /// <summary>Disposes the world without any write-out and starts a new one on the same folder.</summary>
    public new SaveManager Restart()
    {
        Stop();
        return Start();
    }

    /// <summary>Quits the way the desktop host does (quit hooks), then launches again.</summary>
    public SaveManager QuitAndRestart()
    {
        World.RaiseQuit();
        return Restart();
    }

    /// <summary>The process ends: the world goes without a write-out.</summary>
    public void Stop()
    {
        World.Dispose();
        m_FirstWorld = false;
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

    public new IReadOnlyList<string> Lines(LogLevel level) => Log.LinesOf(level);

    public IReadOnlyList<string> SaveManagerErrors() =>
        Lines(LogLevel.Error).Where(l => l.StartsWith("[SaveManager]", StringComparison.Ordinal)).ToList();
}
