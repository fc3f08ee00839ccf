/*
 * Tests the ground's registry of bubble holes. RegisterBubble hands out consecutive indices and
 * mirrors each hole in three places: the ground's own records, a spawned bubble object and indexed
 * material properties. SetBubbleRadius must keep all three in step, using an index that
 * registration returned.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Worlds.Decoration;

public class GroundTests
{
    private static Ground NewGround(DecorationRig rig) =>
        rig.World.Instantiate(rig.Template("Templates/Decoration/Ground")).GetComponent<Ground>()!;

    /// <summary>
    /// Gives each index its own position, so a value stored in the wrong slot is noticed.
    /// </summary>
    private static Vector3 Spot(int i) => new(10f * i, 0.5f, -3f * i);

    [Fact]
    public void Ten_bubbles_fill_the_material_arrays_in_order()
    {
        using var rig = new DecorationRig();
        var ground = NewGround(rig);

        for (int i = 0; i < Ground.c_MaxBubbleCount; i++)
            Assert.Equal(i, ground.RegisterBubble(Spot(i), 2f + i));

        var m = ground.Renderer!.Material;
        Assert.Equal(10f, m.GetFloat("_BubbleCount"));
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(new Vector4(Spot(i), 0f), m.GetVector(Ground.BubblePosName(i)));
            Assert.Equal(2f + i, m.GetFloat(Ground.BubbleRadName(i)));
            var bubble = ground.Bubbles[i]!;
            Assert.Equal(Spot(i), bubble.Transform.Position);
            // The bubble is scaled uniformly by its radius, so index 3 with radius 5 has scale (5,
            // 5, 5).
            Assert.Equal(new Vector3(2f + i), bubble.Transform.LocalScale);
            Assert.Equal(2f + i, bubble.Radius);
        }
        Assert.Equal("_BubblePos[9]", Ground.BubblePosName(9));
    }

    /// <summary>
    /// The capacity is ten. A refused registration returns -1 and must leave no trace: no spawned
    /// bubble and no raised count in the material.
    /// </summary>
    [Fact]
    public void An_eleventh_bubble_is_refused_with_a_warning()
    {
        using var rig = new DecorationRig();
        var ground = NewGround(rig);
        for (int i = 0; i < 10; i++) ground.RegisterBubble(Spot(i), 1f);

        Assert.Equal(-1, ground.RegisterBubble(new Vector3(99, 0, 99), 5f));

        Assert.Equal(10, ground.BubbleCount);
        Assert.Equal(10, rig.World.FindObjectsOfType<Bubble>().Count);
        Assert.Equal(10f, ground.Renderer!.Material.GetFloat("_BubbleCount"));
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Ground]"));
    }

    [Fact]
    public void Resizing_moves_scale_bubble_and_material_together()
    {
        using var rig = new DecorationRig();
        var ground = NewGround(rig);
        ground.RegisterBubble(Spot(0), 3f);
        ground.RegisterBubble(Spot(1), 4f);

        ground.SetBubbleRadius(1, 7.5f);

        var bubble = ground.Bubbles[1]!;
        Assert.Equal(new Vector3(7.5f), bubble.Transform.LocalScale);
        Assert.Equal(7.5f, bubble.Radius);
        Assert.Equal(7.5f, ground.GetBubbleRadius(1));
        Assert.Equal(7.5f, ground.Renderer!.Material.GetFloat(Ground.BubbleRadName(1)));
        // The neighbouring slot keeps its radius of 3, so the write is limited to the given index.
        Assert.Equal(3f, ground.Renderer.Material.GetFloat(Ground.BubbleRadName(0)));
    }

    /// <summary>
    /// The rows cover a negative index, an empty ground, the first free slot after two
    /// registrations, and an index equal to the capacity. Each call must be ignored without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(2, 10)]
    public void Resizing_an_unregistered_index_changes_nothing(int registered, int index)
    {
        using var rig = new DecorationRig();
        var ground = NewGround(rig);
        for (int i = 0; i < registered; i++) ground.RegisterBubble(Spot(i), 3f);

        ground.SetBubbleRadius(index, 9f);

        for (int i = 0; i < registered; i++)
        {
            Assert.Equal(3f, ground.GetBubbleRadius(i));
            Assert.Equal(new Vector3(3f), ground.Bubbles[i]!.Transform.LocalScale);
        }
    }

    /// <summary>
    /// With no template to spawn from and no material to write to, the ground's own records still
    /// hold position and radius. The bubble slot stays null, so callers must not assume an object
    /// behind a valid index.
    /// </summary>
    [Fact]
    public void Ground_without_template_or_renderer_still_counts_holes()
    {
        using var rig = new DecorationRig();
        var ground = rig.Spawn("""{ "name": "BareGround", "components": [ { "type": "Ground" } ] }""").GetComponent<Ground>()!;

        Assert.Equal(0, ground.RegisterBubble(Spot(1), 2f));
        ground.SetBubbleRadius(0, 5f);

        Assert.Equal(1, ground.BubbleCount);
        Assert.Null(ground.Bubbles[0]);
        Assert.Equal(5f, ground.GetBubbleRadius(0));
        Assert.Equal(new Vector4(Spot(1), 0f), ground.GetBubblePosition(0));
    }
}
