/*
 * Checks the main menu's texts and how the remote play-button value changes what Show does. Each
 * test calls Build, which starts the game scene, replaces its menus with one fresh copy from the
 * template and returns that copy with the harness. The caller owns the harness and must dispose
 * it.
 */
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Screens;

public sealed class MainMenuTests
{
    /// <summary>
    /// With null no remote-variables.json is written; the Show test then finds the value 2 in the
    /// log.
    /// </summary>
    private static (GameHarness game, MainMenuView menu) Build(int? remotePlayButton)
    {
        var game = new GameHarness(prepareDataFolder: folder =>
        {
            if (remotePlayButton is int v)
                File.WriteAllText(Path.Combine(folder, "remote-variables.json"), "{\"I_SPLASHSCREEN_DISPLAY_PLAYBUTTON\": " + v + "}");
        });
        game.StartInGameScene();
        game.Step();
        // Existing menus, inactive ones included, go before the new one is made, so that the menu
        // returned is the fresh copy.
        foreach (var old in game.World.FindObjectsOfType<MainMenuView>(true)) game.World.DestroyNow(old.GameObject);
        game.World.Instantiate(game.World.Assets.Load<Template>("Templates/UI/Screens/MainMenuView"));
        return (game, MainMenuView.Instance!);
    }

    [Theory]
    [InlineData(0, "Save 0 Astronaut")]
    [InlineData(1, "Save 1 Astronaut")]
    [InlineData(2, "Save 2 Astronauts")]
    [InlineData(7, "Save 7 Astronauts")]
    public void Save_goal_text_has_a_plural_from_two_workers(int workers, string expected)
    {
        var (game, menu) = Build(null);
        // A deconstructed tuple cannot itself be declared with using, so this second variable ties
        // the harness to the test's scope.
        using var _ = game;
        menu.EnableSaveGoal(true, workers);
        var goal = menu.Transform.Find("SaveGoal")!;
        Assert.True(goal.GameObject.ActiveSelf);
        Assert.Equal(expected, goal.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Show_writes_the_level_and_logs_the_remote_value()
    {
        var (game, menu) = Build(null);
        using var _ = game;
        menu.Show(4);
        Assert.Equal("关卡 4", menu.Transform.Find("LevelText")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Contains("[Orvel-Kit] Check display play button status : 2", game.Log.Messages);
        Assert.True(menu.Transform.Find("PlayButton")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Remote_value_one_hides_play_and_launches_after_one_and_a_half_seconds(int remote, bool launches)
    {
        var (game, menu) = Build(remote);
        using var _ = game;
        game.Step(300); // the scene's own start-up phases go by first
        var phases = new List<GamePhase>();
        FSMManager.OnGamePhaseChanged handler = (_, now) => phases.Add(now);
        FSMManager.onGamePhaseChanged += handler;
        try
        {
            menu.Show(1);
            Assert.Equal(!launches, menu.Transform.Find("PlayButton")!.GameObject.ActiveSelf);
            // The two checks bracket the 1.5 s delay: 80 frames stop short of it, and the 100
            // frames in total go past it.
            game.Step(80); // 1.33 s
            Assert.DoesNotContain(GamePhase.START_TRANSITION, phases);
            game.Step(20); // 1.67 s
            Assert.Equal(launches, phases.Contains(GamePhase.START_TRANSITION));
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and its game.
            FSMManager.onGamePhaseChanged -= handler;
        }
    }
}
