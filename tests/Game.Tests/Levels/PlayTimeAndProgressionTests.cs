/*
 * Checks what a level records while it is played: play time, progression through its steps and the
 * finished tutorial. Each test opens a world with a single one-step level, then drives it by
 * stepping the host, changing phase or calling the level directly. The results are read from the
 * manager or level and, where they must persist, from the save.
 */
namespace Game.Tests.Levels;

public sealed class PlayTimeAndProgressionTests
{
    private static LevelWorld PlayingWorld()
    {
        var world = new LevelWorld(new[] { new TestLevel("Only", new[] { "Step" }, SkipStartTransition: true) });
        world.OpenAtPlanet(1);
        return world;
    }

    [Fact]
    public void Play_time_counts_ordinary_frames_only_and_is_saved_every_fifteen_seconds()
    {
        using var world = PlayingWorld();
        float start = world.Manager.GetLevelDuration();

        // A quarter-second frame still counts as play; the 0.6 s frame below does not.
        world.Host.StepOnce(0.25f);
        Assert.Equal(start + 0.25f, world.Manager.GetLevelDuration(), 4);
        // A return from the background is not play.
        world.Host.StepOnce(0.6f);
        Assert.Equal(start + 0.25f, world.Manager.GetLevelDuration(), 4);

        float Saved() => world.Save.GetGameplayDuration();
        // The clock stands at 0.25 + 0.6 + 13.9 = 14.75 s, just short of the save. The next 0.3 s
        // takes it to 15.05 s, while play time lacks the skipped 0.6 s.
        world.Host.StepSeconds(13.9);
        Assert.Equal(0f, Saved());
        world.Host.StepSeconds(0.3);
        Assert.True(Saved() > 14f, "saved once the game clock passed 15 s");
        float first = Saved();
        // This reaches 29.55 s, still before the second save at 30 s; one more second passes it.
        world.Host.StepSeconds(14.5);
        Assert.Equal(first, Saved());
        world.Host.StepSeconds(1);
        Assert.True(Saved() > first + 14f);
    }

    [Fact]
    public void Play_time_stops_at_the_level_end_and_is_kept_for_the_next_level()
    {
        using var world = PlayingWorld();
        world.Host.StepSeconds(5);
        world.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        float played = world.Manager.GetLevelDuration();
        Assert.False(world.Manager.IsPlaying());
        // Leaving play saves at once, without waiting for the next fifteen-second mark.
        Assert.Equal(played, world.Save.GetGameplayDuration());

        world.Host.StepSeconds(3);
        Assert.Equal(played, world.Manager.GetLevelDuration());

        world.Fsm.ChangePhase(GamePhase.META_VIEW);
        world.RunMapToNextLevel();
        // The next level continues from the earlier total instead of starting at zero.
        Assert.Equal(played, world.Manager.GetLevelDuration());
    }

    [Theory]
    // registrations (reached, total), unlocks, progression
    [InlineData(new int[0], 0, 0f)]
    [InlineData(new int[0], 2, 0f)]
    [InlineData(new[] { 1, 4 }, 0, 0.25f)]
    [InlineData(new[] { 1, 4 }, 1, 0.5f)]
    [InlineData(new[] { 0, 3, 1, 1 }, 2, 0.75f)]
    public void Progression_is_the_share_of_reached_steps_and_zero_before_any_is_registered(int[] registrations, int unlocks, float expected)
    {
        using var world = PlayingWorld();
        var level = world.PlacedLevel!;
        // Registrations add up: { 0, 3, 1, 1 } gives 1 reached of 4, and two unlocks make it 3 / 4
        // = 0.75.
        for (int i = 0; i < registrations.Length; i += 2)
            level.RegisterSteps(registrations[i], registrations[i + 1]);
        for (int i = 0; i < unlocks; i++)
            level.UnlockStep();
        Assert.Equal(expected, level.GetProgression(), 5);
    }

    [Fact]
    public void Tutorial_done_is_saved_and_announced()
    {
        using var world = PlayingWorld();
        int told = 0;
        world.Manager.onTutoDone += () => told++;
        world.Manager.SetTutoDone();
        Assert.True(world.Save.IsTutoDone());
        Assert.Equal(1, told);
    }
}
