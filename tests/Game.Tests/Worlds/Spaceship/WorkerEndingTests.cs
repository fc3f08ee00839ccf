/*
 * Follows the figures that stand for saved workers as they walk to the ship, stop short of it,
 * cheer and turn. Movement tests spawn a bare figure with chosen speed and stopping distance, call
 * Init with the ship's position, and then step frames of known length so that each position can be
 * worked out. The level-end and colour tests use the rig's Figure template instead, because they
 * need its body materials.
 */
using System.Numerics;
using Engine;
using Game.Tests.Worlds.Transformations;

namespace Game.Tests.Worlds.Spaceship;

/// <summary>The saved workers' figures: their walk to the ship, their cheer and their colours.</summary>
public sealed class WorkerEndingTests
{
    /// <summary>
    /// Makes a figure without a model, with its animator on the same object. Init must still be
    /// called to give it a target and start the walk.
    /// </summary>
    private static WorkerEnding Figure(SpaceshipRig rig, Vector3 position, float speed, float stop) =>
        rig.Rig.Spawn($$"""
            { "name": "Figure", "position": [{{position.X}}, {{position.Y}}, {{position.Z}}],
              "components": [ { "type": "WorkerEnding", "m_Speed": {{speed}}, "m_SpaceshipDistance": {{stop}},
                                "m_Animator": { "ref": ".", "component": "TriggerAnimator" }, "m_HappyFX": { "asset": "Templates/Cheer" } },
                              { "type": "TriggerAnimator" } ] }
            """).GetComponent<WorkerEnding>()!;

    /// <summary>
    /// Speed 4 at half a second per frame gives steps of 2. From 9 the distances are 7, 5 and 3,
    /// and the fourth step is cut short at 2, which counts as arrival. From 10 the fourth step
    /// lands exactly on 2, but arrival is only noticed on the fifth frame.
    /// </summary>
    [Theory]
    [InlineData(9f, new[] { 7f, 5f, 3f, 2f }, 4)]
    [InlineData(10f, new[] { 8f, 6f, 4f, 2f, 2f }, 5)]
    public void A_figure_walks_full_steps_stops_exactly_short_of_the_ship_and_cheers_on_arrival(float from, float[] distances, int arrivalFrame)
    {
        using var rig = new SpaceshipRig(frameTime: 0.5f);
        var ship = new Vector3(0, 0, 0);
        var figure = Figure(rig, new Vector3(0, 0, -from), speed: 4, stop: 2);
        figure.Init(ship, null);
        var animator = figure.GameObject.GetComponent<TriggerAnimator>()!;
        // Init sets the trigger at once, and it is still pending because no frame has run yet.
        Assert.Equal("Walk", animator.PendingTrigger);

        for (int frame = 1; frame <= distances.Length; frame++)
        {
            rig.Step();
            Assert.Equal(distances[frame - 1], Vector3.Distance(ship, figure.Transform.Position), 4);
            var expected = frame >= arrivalFrame ? WorkerEnding.State.HAPPY_STANCE : WorkerEnding.State.GO_TO_SPACESHIP;
            Assert.Equal(expected, figure.CurrentState);
        }
        Assert.Equal("Happy", animator.CurrentState);
        // Exactly one cheer without a parent must exist, so it is neither attached to the figure
        // nor spawned twice.
        Assert.Equal(1, rig.World.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "Cheer" && t.Parent == null));
    }

    [Theory]
    [InlineData(-8f, 0f)]
    [InlineData(8f, 0f)]
    [InlineData(0f, 8f)]
    public void After_arriving_a_figure_turns_to_face_the_back_of_the_scene_from_any_side(float x, float z)
    {
        using var rig = new SpaceshipRig(frameTime: 0.1f);
        var figure = Figure(rig, new Vector3(x, 0, z), speed: 20, stop: 2);
        figure.Init(Vector3.Zero, null);
        // The walk covers 8 - 2 = 6 units at 2 per frame, about 3 of the 40 frames; the rest leave
        // time for the turn.
        rig.Step(40);
        Assert.Equal(WorkerEnding.State.HAPPY_STANCE, figure.CurrentState);
        // A dot product above 0.999 means the figure faces within about 2.6 degrees of the
        // negative Z axis.
        Assert.True(Vector3.Dot(figure.Transform.Forward, -Vector3.UnitZ) > 0.999f, $"facing {figure.Transform.Forward}");
    }

    [Fact]
    public void The_level_end_lines_figures_up_on_the_arc_behind_the_ship_in_their_workers_colours_and_they_walk_to_it()
    {
        using var rig = new SpaceshipRig(frameTime: 0.1f);
        var level = rig.SpawnLevel(SpaceshipRig.NewShip(1), workers: 3);
        rig.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);

        var figures = level.GetComponentsInChildren<WorkerEnding>();
        Assert.Equal(3, figures.Count);
        var ship = SpaceshipRig.ShipPosition;
        // Three workers at 20 degrees apart start at -(3 * 20) / 2 = -30, so the row is not
        // centred on zero.
        float[] angles = { -30f, -10f, 10f };
        for (int i = 0; i < 3; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            // Angle 0 lies on the negative Z side of the ship. For -30 degrees the offset is
            // (12.5, 0, -21.65), which puts the figure near (18.5, 0, 18.35).
            var expected = ship + new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a)) * 25f;
            Assert.True(Vector3.Distance(expected, figures[i].Transform.Position) < 1e-3f, $"figure {i} at {figures[i].Transform.Position}");
            var materials = figures[i].GameObject.Transform.Find("Model/Body")!.GameObject.GetComponent<MeshRenderer>()!.Materials;
            // Slot 0 keeps the template's white, slot 1 takes the suit colour and slot 2 the top
            // colour; slots 1 and 2 share the emissive colour.
            Assert.Equal(Color.White, materials[0].Color);
            Assert.Equal("#FFD700FF", materials[1].Color.ToHex());
            Assert.Equal("#806000FF", materials[2].Color.ToHex());
            Assert.Equal("#202000FF", materials[1].GetColor("_EmissionColor").ToHex());
            Assert.Equal("#202000FF", materials[2].GetColor("_EmissionColor").ToHex());
        }

        // The figures walk 25 - 6 = 19 units at speed 5, which takes 3.8 seconds or 38 frames, so
        // 50 frames leave some to spare.
        rig.Step(50);
        foreach (var f in figures)
        {
            Assert.Equal(WorkerEnding.State.HAPPY_STANCE, f.CurrentState);
            Assert.Equal(6f, Vector3.Distance(ship, f.Transform.Position), 3);
        }
    }

    [Fact]
    public void A_figure_without_a_currency_keeps_its_template_colours()
    {
        using var rig = new SpaceshipRig();
        var figure = rig.World.Instantiate(rig.World.Assets.Load<Template>("Templates/Figure")).GetComponent<WorkerEnding>()!;
        figure.Init(Vector3.Zero, null);
        var materials = figure.GameObject.Transform.Find("Model/Body")!.GameObject.GetComponent<MeshRenderer>()!.Materials;
        Assert.All(materials, m => Assert.Equal(Color.White, m.Color));
        // The property must be absent altogether, so a null currency may not even write a black
        // emission colour.
        Assert.All(materials, m => Assert.False(m.HasProperty("_EmissionColor")));
    }
}
