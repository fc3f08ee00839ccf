/*
 * Checks which level a saved planet number leads to, how it is placed, and when a planet is
 * announced. Chain builds as many levels as asked, the first with one goal step and each later one
 * with one more, so the step counts tell the levels apart. LevelWorld.Open leaves the game before
 * its first frame, while OpenAtPlanet goes on until the level stands. The announcement tests rest
 * on the "TJLevelEnter" preference, which holds the highest planet entered so far and lives apart
 * from the player's save.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using Platform;

namespace Game.Tests.Levels;

public sealed class LevelChoiceTests
{
    /// <summary>Five levels with 1, 2, 3, 4 and 5 goal steps.</summary>
    private static TestLevel[] Chain(int count) =>
        Enumerable.Range(0, count)
            .Select(i => new TestLevel("Planet" + i, Enumerable.Range(0, i + 1).Select(s => $"P{i}_Step{s}").ToArray()))
            .ToArray();

    /// <summary>
    /// Saved planet 7 of 5 levels: (7 - 1) % 5 = 1 is the index. Before it lie a full cycle of 15
    /// steps and the first level's single step again, which makes 16. The music follows the
    /// planet's number and not the index, so 7 plays "MainLoop_1".
    /// </summary>
    [Theory]
    // levels, saved "Level", index placed, steps of the earlier levels, music
    [InlineData(5, 1, 0, 0, "MainLoop_1")]
    [InlineData(5, 2, 1, 1, "MainLoop_2")]
    [InlineData(5, 7, 1, 1 + 2 + 3 + 4 + 5 + 1, "MainLoop_1")]
    [InlineData(2, 3, 0, 1 + 2, "MainLoop_1")]
    [InlineData(2, 4, 1, 1 + 2 + 1, "MainLoop_2")]
    [InlineData(3, 6, 2, 2 * (1 + 2) + 3, "MainLoop_2")]
    public void Saved_planet_chooses_the_level_in_a_cycle_and_numbers_its_missions_after_all_earlier_ones(
        int levels, int savedLevel, int expectedIndex, int expectedStart, string expectedMusic)
    {
        using var world = new LevelWorld(Chain(levels));
        world.OpenAtPlanet(savedLevel);

        var level = world.PlacedLevel;
        Assert.NotNull(level);
        Assert.Equal("Planet" + expectedIndex, level.GameObject.Name);
        Assert.Equal(Vector3.Zero, level.Transform.Position);
        Assert.Equal(Quaternion.Identity, level.Transform.Rotation);
        Assert.Equal(expectedStart, level.GetGoalStepStartIndex());
        Assert.Equal("Planet" + expectedIndex, world.Save.GetLevelName());
        Assert.Equal(expectedMusic, world.Music());
        // The logged index counts from 0 and is taken before the cycle is applied: planet 7 logs
        // 6, although level 1 is placed.
        Assert.Contains("levelIndex=>" + (savedLevel - 1), world.Host.LogSink.Errors());

        // The first step begins with the game and is announced under its number in the whole chain.
        world.Fsm.ChangePhase(GamePhase.GAME);
        Assert.Equal(new[] { (expectedStart + 1).ToString() }, world.MissionStarts());
        // Ending the step reports the same number as its start, so the two events can be matched.
        world.Step($"P{expectedIndex}_Step0").End();
        Assert.Equal(new[] { (expectedStart + 1).ToString() }, world.Missions("mission"));
    }

    [Fact]
    public void Level_is_placed_one_frame_after_loading_and_the_camera_transition_comes_next()
    {
        using var world = new LevelWorld(Chain(2));
        world.Open();

        world.Step();
        Assert.Equal(new[] { (GamePhase.INITIALIZE, GamePhase.LOADING) }, world.Phases);
        // The level must not exist yet in the frame that enters LOADING.
        Assert.Null(world.PlacedLevel);

        world.Step();
        Assert.NotNull(world.PlacedLevel);
        Assert.Equal((GamePhase.LOADING, GamePhase.START_TRANSITION), world.Phases[^1]);
        // Two changes in two frames: nothing runs between LOADING and the camera's transition.
        Assert.Equal(2, world.Phases.Count);
        Assert.Equal(30f, RenderSettings.FogStartDistance);
        Assert.Equal(90f, RenderSettings.FogEndDistance);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.False(world.World.Input.MultiTouchEnabled);
        Assert.Contains("[Orvel-Kit] Check initial metamap status : False", world.Host.LogSink.Messages);
        Assert.True(world.Save.IsGameplayStarted());
    }

    [Fact]
    public void A_level_that_skips_the_start_transition_goes_straight_to_play()
    {
        using var world = new LevelWorld(new[] { new TestLevel("Quick", new[] { "Only" }, SkipStartTransition: true) });
        world.OpenAtPlanet(1);
        // The level's own setting replaces START_TRANSITION by GAME, and entering GAME starts the
        // first step in the same frame.
        Assert.Equal((GamePhase.LOADING, GamePhase.GAME), world.Phases[^1]);
        Assert.True(world.Manager.IsPlaying());
        Assert.True(world.Step("Only").m_IsStarted);
    }

    [Fact]
    public void Planet_map_removes_the_level_and_switches_to_its_fog()
    {
        using var world = new LevelWorld(Chain(2));
        world.OpenAtPlanet(1);
        world.Fsm.ChangePhase(GamePhase.GAME);
        Assert.NotNull(world.Manager.GetCurrentGoal());

        world.Fsm.ChangePhase(GamePhase.META_VIEW);
        // The fog changes with the phase itself, while the level goes one frame later; hence the
        // step between the two groups of checks.
        Assert.Equal(100f, RenderSettings.FogStartDistance);
        Assert.Equal(400f, RenderSettings.FogEndDistance);
        world.Step();
        Assert.Null(world.PlacedLevel);
        Assert.Null(Game.Level.Instance);
        Assert.Null(world.Manager.GetCurrentGoal());
    }

    /// <summary>
    /// A missing preference counts as 1, so planet 1 is never news on a fresh install. A planet is
    /// announced only when it is higher than the stored number, and a lower one leaves that number
    /// alone: with 3 stored, entering 2 keeps 3.
    /// </summary>
    [Theory]
    // preference before, planet entered, event expected, preference after
    [InlineData(null, 1, false, 1)]
    [InlineData(null, 2, true, 2)]
    [InlineData(3, 2, false, 3)]
    [InlineData(3, 3, false, 3)]
    [InlineData(3, 4, true, 4)]
    public void Each_higher_planet_is_announced_once_per_install(int? before, int planet, bool announced, int after)
    {
        using var world = new LevelWorld(Chain(1));
        world.Open();
        if (before is { } b) world.World.Preferences.SetInt("TJLevelEnter", b);

        world.Manager.TJLevelEnter(planet);
        Assert.Equal(announced ? new[] { planet.ToString() } : Array.Empty<string>(), world.Missions("planet"));
        Assert.Equal(after, world.World.Preferences.GetInt("TJLevelEnter", 1));

        // Entering the same planet again adds nothing, because the first call already raised the
        // stored number to it.
        world.Manager.TJLevelEnter(planet);
        Assert.Equal(announced ? 1 : 0, StandIns.Statistics.Count("planet"));
    }

    [Fact]
    public void Planet_announcement_survives_a_restart_of_the_program()
    {
        using var world = new LevelWorld(Chain(2));
        world.OpenAtPlanet(2);
        Assert.Equal(new[] { "2" }, world.Missions("planet"));
        // The save has to be on disk before the restart, or the game wouldn't come back to planet
        // 2.
        world.Save.StoreCachedFiles();

        world.Restart();
        world.Open();
        world.Step(2);
        Assert.Equal("Planet1", world.PlacedLevel?.GameObject.Name);
        // Planet 2 is entered again but isn't higher than the stored 2, so it stays silent.
        Assert.Empty(world.Missions("planet"));
    }

    [Fact]
    public void Planet_names_repeat_in_a_cycle()
    {
        using var world = new LevelWorld(Chain(1));
        world.Open();
        // Names are asked for by an index from 0 and repeat after three, whatever the number of
        // levels; this world has just one.
        Assert.Equal(new[] { "One", "Two", "Three", "One", "Two" }, Enumerable.Range(0, 5).Select(world.Manager.GetPlanetName));
    }
}
