using System.Globalization;
using System.Reflection;
using Engine;
using Platform;

namespace Game.Tests.Support;

/// <summary>
/// What every headless test world shares: fresh platform stand-ins (with the test's remote variables, if any),
/// a host on the repository's or the test's own assets, the captured log, and clean-up of all of it.
/// </summary>
public partial class TestRig : IDisposable
{
    private static readonly IReadOnlyList<Assembly> s_WithTestTypes = new[] { typeof(Boot).Assembly, typeof(TestRig).Assembly };

    /// <param name="testTypes">Lets scenes name behaviours declared in the tests.</param>
    public TestRig(TempAssets? assets = null, IRemoteVariables? remote = null, float frameTime = 1f / 60f,
        CultureInfo? culture = null, string? dataFolder = null, string? assetsFolder = null, bool testTypes = false, bool physics = false,
        DateTimeOffset? clockStart = null, TimeZoneInfo? zone = null)
    {
        m_Remote = remote;
        m_Physics = physics;
        Assets = assets;
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            Culture = culture,
            DataFolder = dataFolder,
            AssetsFolder = assets?.Root ?? assetsFolder,
            Assemblies = testTypes ? s_WithTestTypes : Boot.Assemblies,
            Layers = Boot.Layers,
            ClockStart = clockStart ?? new HeadlessOptions().ClockStart,
            TimeZone = zone,
        });
        InstallWorldServices();
    }

    private readonly IRemoteVariables? m_Remote;
    private readonly bool m_Physics;

    public HeadlessHost Host { get; }

    /// <summary>The remote variables the rig installs in each of its worlds; none when the rig keeps the default.</summary>
    protected IRemoteVariables? InstalledRemote => m_Remote;
    public World World => Host.World;
    public MemoryLogSink Log => Host.LogSink;

    /// <summary>The test's own assets folder, deleted with the rig; none when the rig runs on the repository's.</summary>
    public TempAssets? Assets { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Every line logged so far, of every level.</summary>
    public IEnumerable<string> Lines => Log.Messages;

    public IReadOnlyList<string> Errors() => Log.Errors();

    /// <summary>Runs frames until the condition holds and says how many it took; fails the test with the description past the bound.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, Func<string> failure)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException(failure());
    }

    /// <summary>Opens a scene of the rig's assets (a test's own scene is written under Scenes/ before the rig starts).</summary>
    public void LoadScene(string name) => World.Scenes.LoadSceneNow(name);

    /// <summary>
    /// A new world on the same data folder, assets and stand-ins: a restart of the program. What the old world
    /// held in memory and did not write out is gone.
    /// </summary>
    public virtual void Restart()
    {
        Host.Restart();
        InstallWorldServices();
    }

    private void InstallWorldServices()
    {
        DesktopPlatform.Install(Host.World);
        if (m_Remote != null) PlatformServices.RemoteVariables = m_Remote;
        if (m_Physics) PhysicsWorld.Install(Host.World);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Assets?.Dispose();
        GC.SuppressFinalize(this);
    }
}
