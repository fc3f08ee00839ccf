/*
 * Drives a whole play through a GameHarness: it waits for the GAME phase, has a MissionPlayer play
 * the current step once per goal step, then waits for the launch or the meta view. The mission
 * statistics and the walker's frame count are checked last, so a play that gets stuck fails
 * earlier, with the text from Diagnose.
 */
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Missions.Goals;

/// <summary>The first planet played from its first mission to the launch of its ship.</summary>
[Trait("Category", "Long")]
public sealed class FirstPlanetPlayTests
{
    /// <summary>Where the player and the running step stand, for a play that got stuck.</summary>
    private static string Diagnose()
    {
        var step = Game.Level.Instance?.GetCurrentGoal();
        return $" | step {step?.Name} at {Player.Instance?.Transform.Position}, bag space {Player.Instance?.m_Stack?.GetSpaceLeft()}";
    }

    [Fact]
    [Trait("Category", "Long")]
    public void A_player_plays_every_mission_of_the_first_planet_and_flies_away()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        Assert.True(game.RunUntil(() => FSMManager.Instance?.CurrentPhase == GamePhase.GAME, 1200));
        game.Step();

        var player = new MissionPlayer(game);
        int steps = Game.Level.Instance!.GetGoalStepCount();
        // Leaving the GAME phase also ends the loop, so fewer turns than steps are accepted here;
        // the label check below then decides whether the missions were reported.
        for (int i = 0; i < steps && FSMManager.Instance!.CurrentPhase == GamePhase.GAME; i++)
            if (!player.PlayCurrent()) Assert.Fail("stuck at " + string.Join(" > ", player.Played) + ": " + GoalView.Instance!.m_Wording + Diagnose());

        Assert.True(game.RunUntil(() => FSMManager.Instance!.CurrentPhase is GamePhase.LAUNCH or GamePhase.META_VIEW, 1200));
        // The labels must run from 1 to the step count in order, without gap or repeat: three
        // steps give "1", "2", "3".
        Assert.Equal(Enumerable.Range(1, steps).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            StandIns.Statistics.Events.Where(e => e.Name == "mission").Select(e => e.Label));
        Assert.True(player.Walker.Frames < 60 * 60 * 120, "the play took " + player.Walker.Frames + " frames");
    }
}
