/*
 * Checks how a level counts its workers, when its worker goal is met and where the rescued ones
 * stand at the end. WorldWith places a level with extra children and fields given as JSON, and
 * Worker finds one of its workers by name. The tests revive workers directly, without a player,
 * and read the counts from the placed level.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Levels;

public sealed class WorkerTests
{
    /// <summary>
    /// Holds two astronauts, an inactive one and a depot worker of another type, so counting by
    /// type and by active state are both covered.
    /// </summary>
    private const string Workers = """
        { "name": "Workers", "children": [
          { "name": "Astronaut_A", "position": [5, 0, 0], "components": [ { "type": "Revivable_Worker" } ] },
          { "name": "Astronaut_B", "position": [-5, 0, 0], "components": [ { "type": "Revivable_Worker" } ] },
          { "name": "Astronaut_Asleep", "active": false, "components": [ { "type": "Revivable_Worker" } ] },
          { "name": "DepotWorker", "position": [0, 0, 5], "components": [ { "type": "HUB_Worker" } ] }
        ] }
        """;

    private static LevelWorld WorldWith(string children, string levelFields = "", IReadOnlyDictionary<string, string>? assets = null)
    {
        var world = new LevelWorld(new[] { new TestLevel("Crew", new[] { "Step" }, ExtraChildren: children, ExtraLevelFields: levelFields) },
            extraAssets: assets);
        world.OpenAtPlanet(1);
        return world;
    }

    /// <summary>
    /// Single fails on a missing name and on a duplicate one, so a test cannot revive the wrong
    /// worker unnoticed.
    /// </summary>
    private static T Worker<T>(LevelWorld world, string name) where T : Revivable =>
        world.World.FindObjectsOfType<T>(includeInactive: true).Single(w => w.GameObject.Name == name);

    [Fact]
    public void Each_active_worker_counts_once_when_it_is_revived_for_good()
    {
        using var world = WorldWith(Workers);
        var level = world.PlacedLevel!;
        // Four workers are declared, but the sleeping one is inactive and does not count.
        Assert.Equal(3, level.GetWorkerCount());
        Assert.False(level.IsWorkerGoalValidated());

        var a = Worker<Revivable_Worker>(world, "Astronaut_A");
        // A life lent by the player's circle is not a rescue.
        a.ReviveTemporary(true, false);
        a.ReviveTemporary(false, false);
        Assert.Equal(0, level.GetWorkerSavedCount());

        // A temporary revival followed by two lasting ones must still add up to one rescue.
        a.ReviveTemporary(true, false);
        a.Revive(false);
        a.ReviveTemporary(true, false);
        a.Revive(true);
        Assert.Equal(1, level.GetWorkerSavedCount());

        Worker<Revivable_Worker>(world, "Astronaut_B").Revive(false);
        // Two of three are saved; the depot worker below completes the goal.
        Assert.False(level.IsWorkerGoalValidated());
        Worker<HUB_Worker>(world, "DepotWorker").Revive(false);
        Assert.Equal(3, level.GetWorkerSavedCount());
        Assert.True(level.IsWorkerGoalValidated());
    }

    [Fact]
    public void A_level_without_workers_has_its_worker_goal_met_from_the_start()
    {
        using var world = WorldWith("""{ "name": "Empty" }""");
        Assert.Equal(0, world.PlacedLevel!.GetWorkerCount());
        // Zero saved out of zero counts as met, so a level without workers is not blocked by this
        // goal.
        Assert.True(world.PlacedLevel.IsWorkerGoalValidated());
    }

    [Fact]
    public void Saved_workers_line_up_on_an_arc_behind_the_ship_facing_it_at_the_level_end()
    {
        var assets = new Dictionary<string, string>
        {
            ["Templates/Figure.json"] = """{ "name": "Figure", "components": [ { "type": "WorkerEnding" } ] }""",
        };
        using var world = WorldWith(Workers, """ "m_WorkerEnding": { "asset": "Templates/Figure" } """, assets);
        var level = world.PlacedLevel!;
        // No figure may exist during play; they appear on entering WAITING_TO_LAUNCH.
        Assert.Empty(level.GetComponentsInChildren<WorkerEnding>());

        world.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        var figures = level.GetComponentsInChildren<WorkerEnding>();
        Assert.Equal(3, figures.Count);
        var ship = new Vector3(0, 0, 40);
        // Places are 15 degrees apart, starting at -22.5, so three figures do not stand
        // symmetrically about the ship's axis.
        float[] angles = { -22.5f, -7.5f, 7.5f };
        for (int i = 0; i < 3; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            // Each figure stands 25 units from the ship, towards -z. For -22.5 degrees the offset
            // is about (9.57, 0, -23.10), which puts it at z = 16.90.
            var expected = ship + new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a)) * 25f;
            var t = figures[i].Transform;
            Assert.Equal(level.Transform, t.Parent);
            Assert.True(Vector3.Distance(expected, t.Position) < 1e-3f, $"figure {i} at {t.Position}, expected {expected}");
            // A dot product of two unit vectors near 1 means that the directions match, whatever
            // the distance.
            Assert.True(Vector3.Dot(Vector3.Normalize(ship - t.Position), t.Forward) > 0.9999f, $"figure {i} does not face the ship");
        }
    }
}
