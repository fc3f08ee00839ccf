using System.Globalization;
using Engine;
using Platform;

namespace Game.Tests.Support;

/// <summary>The real game, headless: repository assets, fixed 1/60 s frames, fake clock, pinned culture, temp data folder.</summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(RemoteVariablesReadiness readiness = default, CultureInfo? culture = null, string? dataFolder = null,
        Action<string>? prepareDataFolder = null, string? assetsFolder = null)
    {
        PlatformServices.Reset();
        Host = new HeadlessHost(new HeadlessOptions
        {
            Assemblies = Boot.Assemblies,
            Culture = culture ?? CultureInfo.InvariantCulture,
            DataFolder = dataFolder,
            AssetsFolder = assetsFolder,
        });
        prepareDataFolder?.Invoke(Host.DataFolder);
        RemoteVariables = new RemoteVariablesService(readiness, Host.DataFolder);
        Boot.Configure(Host.World, RemoteVariables);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RemoteVariablesService RemoteVariables { get; }
    public MemoryLogSink Log => Host.LogSink;

    /// <summary>Opens the first scene, as the program does.</summary>
    public void StartFromFirstScene() => World.Scenes.LoadSceneNow(Boot.FirstScene);

    /// <summary>Opens the game scene directly (skipping the loading scene).</summary>
    public void StartInGameScene() => World.Scenes.LoadSceneNow("Game");

    public void Step(int frames = 1) => Host.Step(frames);

    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => Host.RunUntil(condition, maxFrames);

    public string ActiveSceneName => World.ActiveScene.Name;

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
    }
}
