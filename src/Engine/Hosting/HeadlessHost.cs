using System.Globalization;

namespace Engine;

public sealed class HeadlessOptions
{
    /// <summary>Seconds per frame; 1/60 by default.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    public int Seed { get; init; } = 12345;
    /// <summary>Pinned culture; invariant by default.</summary>
    public CultureInfo? Culture { get; init; }
    /// <summary>A data folder to use; a fresh temporary one (deleted on dispose) when null.</summary>
    public string? DataFolder { get; init; }
    public string? AssetsFolder { get; init; }
    public DateTimeOffset ClockStart { get; init; } = new(2026, 1, 5, 9, 0, 0, TimeSpan.Zero);
    public TimeZoneInfo? TimeZone { get; init; }
    public IReadOnlyList<System.Reflection.Assembly>? Assemblies { get; init; }
    /// <summary>The object layers' names; the engine's own alone when null.</summary>
    public LayerTable? Layers { get; init; }
    /// <summary>Also print log lines to the console.</summary>
    public bool EchoLog { get; init; }
}

/// <summary>
/// Runs a world without a window: fixed frame time, fake clock, seed, pinned culture, a temporary data folder
/// and a captured log. Waits are bounded by frames, never by wall time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ILogSink m_PreviousSink;
    private readonly CultureInfo m_PreviousCulture;
    private readonly CultureInfo m_PreviousUICulture;
    private readonly bool m_OwnsFolder;
    private readonly HeadlessOptions m_Options;
    private bool m_Disposed;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        m_Options = options;
        FrameTime = options.FrameTime;
        m_OwnsFolder = options.DataFolder == null;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Clock = new ManualClock(options.ClockStart, options.TimeZone);
        var culture = options.Culture ?? CultureInfo.InvariantCulture;
        m_PreviousCulture = CultureInfo.CurrentCulture;
        m_PreviousUICulture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        m_PreviousSink = Log.Sink;
        LogSink = new MemoryLogSink(options.EchoLog ? new ConsoleLogSink() : null);
        Log.Sink = LogSink;
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Seed = options.Seed,
            Culture = culture,
            DataFolder = DataFolder,
            AssetsFolder = options.AssetsFolder,
            Assemblies = options.Assemblies,
            Layers = options.Layers,
        });
    }

    /// <summary>
    /// Makes a new world on the same data folder: what a restart of the program looks like. Without options the
    /// program starts as it did the first time (same seed, assemblies and assets).
    /// </summary>
    public void Restart(HeadlessOptions? options = null)
    {
        World.Dispose();
        options ??= m_Options;
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Seed = options.Seed,
            Culture = CultureInfo.CurrentCulture,
            DataFolder = DataFolder,
            AssetsFolder = options.AssetsFolder ?? World.Assets.Root,
            Assemblies = options.Assemblies,
            Layers = options.Layers,
        });
    }

    public World World { get; private set; }
    public ManualClock Clock { get; }
    public MemoryLogSink LogSink { get; }
    public string DataFolder { get; }
    public float FrameTime { get; set; }

    public int FrameCount => World.Time.FrameCount;

    /// <summary>Runs frames, moving the wall clock along with the game.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(frames);
    }

    public void StepOnce(float dt)
    {
        Clock.Advance(TimeSpan.FromSeconds(dt));
        World.Frame(dt);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool LogContains(string text) => LogSink.Messages.Any(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        World.Dispose();
        Log.Sink = m_PreviousSink;
        CultureInfo.CurrentCulture = m_PreviousCulture;
        CultureInfo.CurrentUICulture = m_PreviousUICulture;
        if (m_OwnsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
