using System.Globalization;
using Platform;

namespace Game.Tests.Support;

/// <summary>The real game, headless: repository (or the test's own) assets, fixed 1/60 s frames, fake clock, pinned culture, temp data folder.</summary>
public sealed class GameHarness : TestRig
{
    /// <param name="prepareDataFolder">Writes files the game finds on the disk at its start (remote-variable overrides, saves).</param>
    /// <param name="assets">The test's own assets in place of the repository's, deleted with the harness.</param>
    /// <param name="testTypes">Lets scenes name behaviours declared in the tests.</param>
    public GameHarness(RemoteVariablesReadiness readiness = default, CultureInfo? culture = null, string? dataFolder = null,
        Action<string>? prepareDataFolder = null, string? assetsFolder = null, TempAssets? assets = null, bool testTypes = false,
        DateTimeOffset? clockStart = null, TimeZoneInfo? zone = null)
        : base(assets, culture: culture ?? CultureInfo.InvariantCulture, dataFolder: dataFolder, assetsFolder: assetsFolder,
            testTypes: testTypes, clockStart: clockStart, zone: zone)
    {
        prepareDataFolder?.Invoke(Host.DataFolder);
        RemoteVariables = new RemoteVariablesService(readiness, Host.DataFolder);
        Configure();
    }

    public RemoteVariablesService RemoteVariables { get; }

    /// <summary>A restart of the program on the same data folder, configured as the program configures its world.</summary>
    public override void Restart()
    {
        base.Restart();
        Configure();
    }

    private void Configure()
    {
        World.FrameStarted += RemoteVariables.Tick;
        Boot.Configure(World, RemoteVariables);
    }

    /// <summary>Opens the first scene, as the program does.</summary>
    public void StartFromFirstScene() => World.Scenes.LoadSceneNow(Boot.FirstScene);

    /// <summary>Opens the game scene directly (skipping the loading scene).</summary>
    public void StartInGameScene() => World.Scenes.LoadSceneNow("Game");

    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => Host.RunUntil(condition, maxFrames);

    public string ActiveSceneName => World.ActiveScene.Name;
}
