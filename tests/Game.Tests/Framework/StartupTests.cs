/*
 * Checks the way from the first scene through loading to play, and how the phase machine behaves
 * when the remote variables service is ready, late or never ready. GameHarness steps frames of
 * 1/60 s, so the frame counts here are times: 60 frames are one second. Tests start either from
 * the first scene or directly in the game scene, and record phase changes through the FSMManager
 * event before the frames that cause them.
 */
using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Framework;

public sealed class StartupTests
{
    /// <summary>
    /// Returns the list while the handler goes on adding to it, so call this before the frames of
    /// interest and read the list later. Each entry is the old phase, then the new one.
    /// </summary>
    private static List<(GamePhase, GamePhase)> RecordPhases()
    {
        var phases = new List<(GamePhase, GamePhase)>();
        FSMManager.onGamePhaseChanged += (o, n) => phases.Add((o, n));
        return phases;
    }

    [Fact]
    public void First_scene_leads_through_loading_to_the_game_scene()
    {
        using var game = new GameHarness();
        game.StartFromFirstScene();
        Assert.Equal("Start", game.ActiveSceneName);

        game.Step();
        Assert.Equal(1, StandIns.Statistics.Count("app_loading_show"));
        Assert.Equal("Loading", game.ActiveSceneName);

        // The channel controller reads its configuration on a later frame and calls back.
        Assert.True(game.RunUntil(() => Jx.GameCtrl.isFirstLoaded, 10));
        Assert.Contains(game.Log.Messages, m => m.StartsWith("Rk-Game->loading streaming asset : file:///", StringComparison.Ordinal) && m.EndsWith("/StreamingAssets/mygameconfig.json", StringComparison.Ordinal));
        Assert.Contains("Rk-Game->@@@@@@@@@@@@@@@@@ onGameConfigLoaded ", game.Log.Messages);

        var view = LoadingView.Instance!;
        Assert.True(view.IsVisible());
        Assert.Equal(0f, view.Progression);

        // Bar: held at 0 for a second, then lerps towards progress + 0.1 by the frame time each frame.
        var bars = new List<float>();
        // The count limit ends the loop if the bar never fills, and the check after it then fails.
        while (view.Progression < 1f && bars.Count < 2000)
        {
            game.Step();
            bars.Add(view.Progression);
        }
        Assert.Equal(1f, view.Progression);
        int firstRise = bars.FindIndex(b => b > 0f);
        Assert.InRange(firstRise, 55, 62);
        // The first step goes from 0 towards 0 + 0.1, so the bar gains 0.1 × 1/60. From the next
        // frame on the target is 1.0.
        Assert.Equal(0.1f / 60f, bars[firstRise], 5);
        // The last entry is left out because it does not follow the lerp: the bar jumps to 1.
        for (int i = firstRise + 1; i < bars.Count - 1; i++)
            Assert.Equal(MathX.Lerp(bars[i - 1], 1.0f, 1f / 60f), bars[i], 5);
        // Near the end a step adds less than 0.001, so the last value before the jump lies just
        // above 0.95, where the bar is set to full.
        Assert.InRange(bars[^2], 0.95f, 0.96f);
        Assert.False(view.IsVisible());

        // "Game" replaces the loading scene one second after the bar filled.
        int framesToGame = 0;
        while (game.ActiveSceneName != "Game" && framesToGame < 200) { game.Step(); framesToGame++; }
        Assert.Equal("Game", game.ActiveSceneName);
        Assert.InRange(framesToGame, 59, 62);

        // Subscribed once Game is active but before its next frames, in time for the first phase
        // change.
        var phases = RecordPhases();
        game.Step(2);
        Assert.Equal((GamePhase.INITIALIZE, GamePhase.LOADING), phases[0]);
        // A change from INITIALIZE to itself marks waiting for the service; here it is ready, so
        // that change must not occur.
        Assert.DoesNotContain((GamePhase.INITIALIZE, GamePhase.INITIALIZE), phases);
        Assert.Contains("OrvelKit is initalized", game.Log.Messages);
        Assert.NotNull(FSMManager.Instance);
        Assert.NotNull(SaveManager.Instance);
        Assert.NotNull(UIBinding.Instance);
        Assert.NotNull(ProgressionView.Instance);
    }

    [Fact]
    public void Phase_machine_waits_for_the_remote_variables_service()
    {
        using var game = new GameHarness(RemoteVariablesReadiness.AfterFrames(30));
        var phases = RecordPhases();
        game.StartInGameScene();
        game.Step();
        Assert.Equal(new[] { (GamePhase.INITIALIZE, GamePhase.INITIALIZE) }, phases);
        Assert.Contains("OrvelKit is not initalized, waiting", game.Log.Messages);

        // With the first step this makes 29 frames, one short of the 30 the service needs. The 12
        // after that pass the limit with some room.
        game.Step(28);
        Assert.Single(phases);
        game.Step(12);
        // Further phases may already have followed, so only the first two are compared.
        Assert.Equal(new[] { (GamePhase.INITIALIZE, GamePhase.INITIALIZE), (GamePhase.INITIALIZE, GamePhase.LOADING) }, phases.Take(2));
        Assert.Single(game.Log.Messages, "OrvelKit is now initalized after waiting");
    }

    /// <summary>
    /// A negative value selects a service that is never ready. 2000 frames are about 33 s, so that
    /// answer arrives well after the ten-second limit.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2000)]
    public void A_service_that_does_not_get_ready_is_waited_for_ten_seconds_then_play_starts_on_the_defaults(int readyAfterFrames)
    {
        using var game = new GameHarness(readyAfterFrames < 0 ? RemoteVariablesReadiness.Never : RemoteVariablesReadiness.AfterFrames(readyAfterFrames));
        var phases = RecordPhases();
        game.StartInGameScene();
        // 595 frames are just over 9.9 s, so the wait must still be on; the next check allows 10
        // more frames for it to end.
        game.Step(595);
        Assert.Equal(GamePhase.INITIALIZE, FSMManager.Instance!.CurrentPhase);

        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase != GamePhase.INITIALIZE, 10));
        Assert.Single(game.Log.Messages, "OrvelKit is still not initalized after 10 s, starting with the default values");
        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase == GamePhase.GAME, 1200));

        if (readyAfterFrames < 0) return;

        // The late answer changes nothing: no second launch, no second level.
        Assert.True(game.RunUntil(() => game.RemoteVariables.IsReady, 2000));
        game.Step(5);
        Assert.Single(phases, p => p.Item2 == GamePhase.LOADING);
        Assert.DoesNotContain("OrvelKit is now initalized after waiting", game.Log.Messages);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance!.CurrentPhase);
    }

    /// <summary>
    /// CurrentPhase is updated only after the handlers have run. The first step moves INITIALIZE to
    /// LOADING and the handler reads INITIALIZE; the call to GAME makes it read LOADING, and GAME
    /// is seen once the call returns.
    /// </summary>
    [Fact]
    public void Handlers_see_the_old_phase_while_the_change_runs()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        var seen = new List<GamePhase>();
        FSMManager.onGamePhaseChanged += (_, _) => seen.Add(FSMManager.Instance!.CurrentPhase);
        game.Step();
        FSMManager.Instance!.ChangePhase(GamePhase.GAME);
        Assert.Equal(new[] { GamePhase.INITIALIZE, GamePhase.LOADING }, seen);
        Assert.Equal(GamePhase.GAME, FSMManager.Instance.CurrentPhase);
    }
}
