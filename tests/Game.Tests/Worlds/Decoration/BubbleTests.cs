/*
 * Covers the animated threshold of a bubble's hole, first as a pure function of time and then as
 * the value written to the hole's material while frames run.
 */
using Engine;
using Xunit;

namespace Game.Tests.Worlds.Decoration;

public class BubbleTests
{
    private const string Hole = """
        { "name": "B", "components": [ { "type": "Bubble", "m_HoleRenderer": { "ref": "Hole", "component": "MeshRenderer" },
            "m_YRange": [-1, 3], "m_YSpeed": 2 } ],
          "children": [ { "name": "Hole", "components": [ { "type": "MeshRenderer", "m_Primitive": "Disc" } ] } ] }
        """;

    /// <summary>
    /// The range -1 to 3 has middle 1 and half-width 2, and speed 2 multiplies the time inside a
    /// sine. At a time of pi/4 that gives 1 + 2 x sin(pi/2) = 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(MathF.PI / 4f, 3f)]
    [InlineData(MathF.PI / 2f, 1f)]
    [InlineData(3f * MathF.PI / 4f, -1f)]
    public void Threshold_swings_between_the_range_ends(float time, float expected)
    {
        using var rig = new DecorationRig();
        var bubble = rig.Spawn(Hole).GetComponent<Bubble>()!;

        Assert.Equal(expected, bubble.ThresholdAt(time), 4);
    }

    [Fact]
    public void Each_frame_the_hole_gets_threshold_at_game_time_and_radius()
    {
        using var rig = new DecorationRig();
        var go = rig.Spawn(Hole);
        var bubble = go.GetComponent<Bubble>()!;
        bubble.SetRadius(6f);
        var material = bubble.HoleRenderer!.Material;

        rig.Step(20);
        float first = material.GetFloat("_YThreshold");
        Assert.Equal(bubble.ThresholdAt(Time.TimeSinceStart), first, 4);
        Assert.Equal(6f, material.GetFloat("_Radius"));
        // A second run of frames must change the value, so a threshold written only once at start
        // would fail here.
        rig.Step(20);
        Assert.NotEqual(first, material.GetFloat("_YThreshold"));
        Assert.InRange(material.GetFloat("_YThreshold"), -1f, 3f);
    }
}
