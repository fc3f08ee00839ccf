/*
 * Drives the real game scene from a prepared or empty data folder and checks how planets are
 * chosen, placed, finished and replaced. A test writes its save or remote overrides through
 * prepareDataFolder, before the game starts, then steps frames or changes phases by hand on
 * FSMManager. The first frame enters LOADING and the second places the planet, which is why many
 * tests begin with two steps. Leaving through META_VIEW removes the level and later loads the
 * scene again, so the managers are read afresh from their Instance after such a wait.
 */
using System.Numerics;
using Engine;
using Engine.Storage;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Levels;

/// <summary>The level loop in the real game scene with the real planets.</summary>
public sealed class GameSceneLevelTests
{
    /// <summary>
    /// Returns a live list that keeps growing with each phase change, so it can be asked for once
    /// and compared after later steps. Changes made before the call are missing from it; called
    /// right after StartInGameScene, it still catches the first one, INITIALIZE to LOADING.
    /// </summary>
    private static List<(GamePhase Old, GamePhase New)> RecordPhases()
    {
        var phases = new List<(GamePhase, GamePhase)>();
        FSMManager.onGamePhaseChanged += (o, n) => phases.Add((o, n));
        return phases;
    }

    /// <summary>
    /// Null means that the source is silent. A scene with no object named "Music", or with two,
    /// throws, because it has to hold exactly one.
    /// </summary>
    private static string? Music(GameHarness game) =>
        game.World.FindObjectsOfType<AudioSource>(includeInactive: true).Single(s => s.GameObject.Name == "Music") is { IsPlaying: true } m
            ? m.Clip?.Name
            : null;

    /// <summary>
    /// Write fills the store and WriteToDisk makes the file, so without the last call the game
    /// would start as a fresh install. It is meant for the prepareDataFolder callback, while no
    /// game is running on that folder.
    /// </summary>
    private static void WritePlayerSave(string dataFolder, params (string Key, object Value)[] values)
    {
        var store = new SaveFileStore(dataFolder);
        foreach (var (key, value) in values) store.Write(SaveManager.c_PlayerFile, key, value);
        store.WriteToDisk(SaveManager.c_PlayerFile);
    }

    [Fact]
    public void Fresh_install_places_the_first_planet_at_the_origin_one_frame_after_loading()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        var phases = RecordPhases();

        // The first frame only enters LOADING; asserting the missing level here pins the one-frame
        // delay.
        game.Step();
        Assert.Equal(new[] { (GamePhase.INITIALIZE, GamePhase.LOADING) }, phases);
        Assert.Null(GameManager.Instance!.GetCurrentLevel());

        game.Step();
        var level = GameManager.Instance.GetCurrentLevel();
        Assert.NotNull(level);
        Assert.Equal("Level_1", level.GameObject.Name);
        Assert.Same(level, Game.Level.Instance);
        Assert.Equal(Vector3.Zero, level.Transform.Position);
        Assert.Equal((GamePhase.LOADING, GamePhase.START_TRANSITION), phases[1]);
        Assert.Equal("MainLoop_1", Music(game));
        Assert.Equal("Level_1", SaveManager.Instance!.GetLevelName());
        Assert.Same(GameManager.Instance.GetLevels()[0], GameManager.Instance.GetLevelData());
        // An astronaut waits on the west island and a depot worker by the depot: the HUD counts both.
        Assert.True(ProgressionView.Instance!.IsWorkerCounterShown);
        // None of the two workers is rescued yet, which is also why the worker goal below isn't
        // met.
        Assert.Equal("0/2", ProgressionView.Instance.WorkerCount);
        Assert.False(level.IsWorkerGoalValidated());

        // Starting to play is written to disk at once.
        var disk = new SaveFileStore(game.Host.DataFolder);
        // This store is separate from the game's own, so the flag has to be in the file and not
        // just in the running SaveManager.
        disk.CacheFile(SaveManager.c_PlayerFile);
        Assert.True(disk.TryRead(SaveManager.c_PlayerFile, SaveManager.c_GameplayStartedSaveKey, out var started) && (bool)started);
    }

    /// <summary>
    /// The saved number counts from 1 and the three templates repeat. For 8, (8 - 1) % 3 = 1 gives
    /// "Level_2"; even numbers play "MainLoop_2" and odd ones "MainLoop_1".
    /// </summary>
    [Theory]
    [InlineData(2, "Level_2", "MainLoop_2")]
    [InlineData(3, "Level_3", "MainLoop_1")]
    [InlineData(4, "Level_1", "MainLoop_2")]
    [InlineData(8, "Level_2", "MainLoop_2")]
    public void Planets_cycle_by_the_saved_number_with_their_missions_numbered_after_every_earlier_one(int saved, string template, string music)
    {
        using var game = new GameHarness(prepareDataFolder: folder =>
            WritePlayerSave(folder, (SaveManager.c_LevelSaveKey, saved), (SaveManager.c_GameplayStartedSaveKey, true)));
        game.StartInGameScene();
        game.Step(2);

        var manager = GameManager.Instance!;
        var level = manager.GetCurrentLevel();
        Assert.NotNull(level);
        Assert.Equal(template, level.GameObject.Name);
        Assert.Equal(music, Music(game));
        var levels = manager.GetLevels();
        Assert.Equal(3, levels.Count);
        // Adds up the steps of the planets before the saved one, counting a template again each
        // time it comes round. For 8 the indexes are 0, 1, 2, 0, 1, 2, 0. The counts come from the
        // level templates, not from the placed level that is being checked.
        int earlier = Enumerable.Range(0, saved - 1).Sum(i => LevelTemplates.GoalStepCount(game.World.Assets, levels[i % levels.Count].LevelPrefab!));
        Assert.Equal(earlier, level.GetGoalStepStartIndex());
        // The event carries the saved number and not the template's index, and it is sent once.
        Assert.Equal(new[] { saved.ToString(System.Globalization.CultureInfo.InvariantCulture) },
            StandIns.Statistics.Events.Where(e => e.Name == "planet").Select(e => e.Label));
    }

    [Fact]
    public void A_planet_brings_its_own_fog_and_the_planet_map_gets_the_game_scene_fog_back()
    {
        using var game = new GameHarness(prepareDataFolder: folder =>
            WritePlayerSave(folder, (SaveManager.c_LevelSaveKey, 2), (SaveManager.c_GameplayStartedSaveKey, true)));
        game.StartInGameScene();
        // Taken before the two frames that place the planet, since placing it overwrites the
        // scene's fog settings.
        var sceneFog = RenderSettings.FogColor;
        game.Step(2);
        Assert.Equal("Level_2", GameManager.Instance!.GetCurrentLevel()?.GameObject.Name);
        Assert.NotEqual(sceneFog, RenderSettings.FogColor);
        Assert.Equal((30f, 85f), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));

        var fsm = FSMManager.Instance!;
        // The phases are walked through by hand, so the planet ends without any price being paid.
        fsm.ChangePhase(GamePhase.GAME);
        fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        fsm.ChangePhase(GamePhase.LAUNCH);
        fsm.ChangePhase(GamePhase.META_VIEW);
        game.Step();
        Assert.Equal(sceneFog, RenderSettings.FogColor);
        // These distances differ from the planet's 30 and 85, so fog left over from the planet
        // would be noticed even if the colours matched.
        Assert.Equal((80f, 320f), (RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
    }

    [Fact]
    public void Initial_planet_map_switch_shows_the_map_before_the_first_level()
    {
        // The override file has to exist before the game starts, because the switch is already
        // acted on when LOADING ends.
        using var game = new GameHarness(prepareDataFolder: folder =>
            File.WriteAllText(Path.Combine(folder, RemoteVariablesService.OverridesFileName), """{ "B_INITIAL_META_MAP": true }"""));
        game.StartInGameScene();
        var phases = RecordPhases();
        game.Step(3);

        // LOADING leads straight to the map: START_TRANSITION is skipped because there is no level
        // for the camera to arrive at.
        Assert.Equal(new[] { (GamePhase.INITIALIZE, GamePhase.LOADING), (GamePhase.LOADING, GamePhase.META_VIEW) }, phases);
        Assert.Contains("[Orvel-Kit] Check initial metamap status : True", game.Log.Messages);
        Assert.Null(GameManager.Instance!.GetCurrentLevel());
        Assert.Null(Game.Level.Instance);
        // Seeing the map doesn't count as play; the flag is expected only after the map has run to
        // its end, further down.
        Assert.False(SaveManager.Instance!.IsGameplayStarted());

        // The map shows, plays to its end without input, starts play and loads the game again with the first planet.
        Assert.True(MetaView.Instance!.IsVisible());
        // A fresh save stands at planet 1, so the map holds 1 + 8 planets.
        Assert.Equal(9, GameManager.Instance.MetaPlanets.Count);
        // The conditional access covers frames in which no GameManager exists while the scene is
        // being loaded again.
        Assert.True(game.RunUntil(() => GameManager.Instance?.GetCurrentLevel() != null, 900));
        Assert.True(SaveManager.Instance!.IsGameplayStarted());
        Assert.Equal("Level_1", GameManager.Instance!.GetCurrentLevel()?.GameObject.Name);
        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 600));
    }

    /// <summary>
    /// Both numbers lie beyond the three templates, so the map has to repeat them: 4 gives 12
    /// planets and 7 gives 15.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void The_planet_map_draws_every_planet_of_the_chain_each_from_its_own_level(int saved)
    {
        using var game = new GameHarness(prepareDataFolder: folder =>
        {
            WritePlayerSave(folder, (SaveManager.c_LevelSaveKey, saved));
            File.WriteAllText(Path.Combine(folder, RemoteVariablesService.OverridesFileName), """{ "B_INITIAL_META_MAP": true }""");
        });
        game.StartInGameScene();
        game.Step(3);

        var manager = GameManager.Instance!;
        var planets = manager.MetaPlanets;
        var levels = manager.GetLevels();
        Assert.Equal(saved + 8, planets.Count);
        for (int i = 0; i < planets.Count; i++)
        {
            var renderers = planets[i].GameObject.GetComponentsInChildren<MeshRenderer>();
            // A planet counts as drawn when it has a material and at least one active renderer
            // with a mesh; a renderer without a mesh would show nothing.
            Assert.True(planets[i].PlanetMaterial != null && renderers.Any(r => r.IsActiveAndEnabled && r.Mesh != null),
                $"planet {i + 1} draws nothing");
            // The map follows the same cycle as the levels: the twelfth planet has index 11, and
            // 11 % 3 = 2 picks the third level's map template.
            Assert.Equal(levels[i % levels.Count].MetaPlanetPrefab!.Name, planets[i].GameObject.Name);
        }
    }

    [Fact]
    public void Loading_the_next_level_keeps_what_was_saved_since_the_last_write_out()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step(2);
        var save = SaveManager.Instance!;
        // Play has started, so the flag's own write to disk is already over when the values below
        // are set.
        Assert.True(save.IsGameplayStarted());

        // Written after the last write-out, as the ship sale is on the way to the planet map.
        save.SetCurrency("Money", 1234, _SoftCurrency: true, _HardCurrency: false);
        save.SetRatingPopupAlreadySeen();

        FSMManager.Instance!.ChangePhase(GamePhase.META_VIEW);
        // The camera's start transition, still running, ends without taking the map back to play.
        game.Host.StepSeconds(4);
        // A transition that finished late and still switched to GAME would show here as a wrong
        // phase.
        Assert.Equal(GamePhase.META_VIEW, FSMManager.Instance!.CurrentPhase);
        // Waits for a different SaveManager, not merely for one that exists: the old instance
        // still holds both values in memory and would pass the checks below without anything
        // having been saved.
        Assert.True(game.RunUntil(() => SaveManager.Instance != null && !ReferenceEquals(save, SaveManager.Instance), 900));
        Assert.NotSame(save, SaveManager.Instance);
        Assert.Equal(1234, SaveManager.Instance!.GetCurrency("Money", _SoftCurrency: true, _HardCurrency: false));
        Assert.True(SaveManager.Instance.HasRatingPopupAlreadyBeenSeen());
    }

    [Fact]
    public void Finishing_a_planet_moves_the_save_to_the_next_one_and_plays_the_second_loop()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step(2);
        var fsm = FSMManager.Instance!;
        fsm.ChangePhase(GamePhase.GAME);
        fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        // The save moves on at WAITING_TO_LAUNCH, before the ship takes off, so progress doesn't
        // depend on the launch or the map being watched to the end.
        Assert.Equal(2, SaveManager.Instance!.GetLevel());
        fsm.ChangePhase(GamePhase.LAUNCH);
        fsm.ChangePhase(GamePhase.META_VIEW);
        // The level is gone one frame after the map phase begins, so the check needs this step.
        game.Step();
        Assert.Null(GameManager.Instance!.GetCurrentLevel());

        Assert.True(game.RunUntil(() => GameManager.Instance?.GetCurrentLevel() != null, 900));
        Assert.Equal("Level_2", GameManager.Instance!.GetCurrentLevel()?.GameObject.Name);
        Assert.Equal("MainLoop_2", Music(game));
        // Planet 1 raises no event on a fresh install, so entering planet 2 gives the only one.
        Assert.Equal(new[] { "2" }, StandIns.Statistics.Events.Where(e => e.Name == "planet").Select(e => e.Label));
    }

    /// <summary>
    /// Three ways to reach the end twice: asking again at once, going back from the launch, and
    /// returning to play before ending a second time.
    /// </summary>
    public static TheoryData<GamePhase[]> EndsAskedAgain => new()
    {
        new[] { GamePhase.WAITING_TO_LAUNCH, GamePhase.WAITING_TO_LAUNCH },
        new[] { GamePhase.WAITING_TO_LAUNCH, GamePhase.LAUNCH, GamePhase.WAITING_TO_LAUNCH },
        new[] { GamePhase.WAITING_TO_LAUNCH, GamePhase.GAME, GamePhase.WAITING_TO_LAUNCH, GamePhase.LAUNCH },
    };

    [Theory]
    [MemberData(nameof(EndsAskedAgain))]
    public void A_finished_planet_moves_the_save_on_once_however_often_its_end_is_asked(GamePhase[] phases)
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step(2);
        var fsm = FSMManager.Instance!;
        var level = GameManager.Instance!.GetCurrentLevel()!;
        fsm.ChangePhase(GamePhase.GAME);
        foreach (var phase in phases) fsm.ChangePhase(phase);
        game.Step();

        // A second advance would leave 3 here.
        Assert.Equal(2, SaveManager.Instance!.GetLevel());
        // Each worker gets one ending. Had the repeated phase created them again, there would be
        // more endings than workers.
        Assert.Equal(level.GetWorkerCount(), game.World.FindObjectsOfType<WorkerEnding>().Count());
        fsm.ChangePhase(GamePhase.META_VIEW);
        // The finished level can still be the current one for a while, so the wait asks for a
        // living level that is another object than the first.
        Assert.True(game.RunUntil(() => GameManager.Instance?.GetCurrentLevel() is { } next && next.IsAlive() && !ReferenceEquals(next, level), 900));
        Assert.Equal("Level_2", GameManager.Instance!.GetCurrentLevel()?.GameObject.Name);
    }

    [Fact]
    public void The_back_key_answers_in_play_and_does_nothing_on_the_planet_map()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Jx.GameCtrl.inst.GetType(); // the channel controller listens from now on
        // Play has to be reached first, because the flag checked below is expected to be true in
        // play and false on the map.
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        game.Step(4);
        Assert.True(Jx.GameCtrl.canShowLoadMsg);

        FSMManager.Instance!.ChangePhase(GamePhase.META_VIEW);
        Assert.False(Jx.GameCtrl.canShowLoadMsg);
        // The key is held for one frame and then released, which makes a single press; the 30
        // frames that follow give a late popup time to appear.
        game.World.Input.SetBackKey(true);
        game.Step();
        game.World.Input.SetBackKey(false);
        game.Step(30);
        Assert.False(Jx.GameCtrl.showExit);
        Assert.False(ExitPopUpView.Instance!.IsVisible());
    }
}
