using System.Globalization;
using System.Reflection;
using Engine;
using Platform;

namespace Game.Tests.Support;

/// <summary>
/// What every headless test world shares: fresh platform stand-ins (with the test's remote variables, if any),
/// a host on the repository's or the test's own assets, the captured log, and clean-up of all of it.
/// </summary>
public class TestRig : IDisposable
{
    private static readonly IReadOnlyList<Assembly> s_WithTestTypes = new[] { typeof(Boot).Assembly, typeof(TestRig).Assembly };

    /// <param name="testTypes">Lets scenes name behaviours declared in the tests.</param>
    public TestRig(TempAssets? assets = null, IRemoteVariables? remote = null, float frameTime = 1f / 60f,
        CultureInfo? culture = null, string? dataFolder = null, string? assetsFolder = null, bool testTypes = false, bool physics = false)
    {
        PlatformServices.Reset();
        if (remote != null) PlatformServices.RemoteVariables = remote;
        Assets = assets;
        Host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = frameTime,
            Culture = culture,
            DataFolder = dataFolder,
            AssetsFolder = assets?.Root ?? assetsFolder,
            Assemblies = testTypes ? s_WithTestTypes : Boot.Assemblies,
        });
        // After the world: a new world starts with the process's own stand-in.
        PlatformServices.Java = new DesktopJavaBridge();
        if (physics) PhysicsWorld.Install(Host.World);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLogSink Log => Host.LogSink;

    /// <summary>The test's own assets folder, deleted with the rig; none when the rig runs on the repository's.</summary>
    public TempAssets? Assets { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public IReadOnlyList<string> Errors() => Log.Errors();

    public virtual void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
        Assets?.Dispose();
        GC.SuppressFinalize(this);
    }
}
