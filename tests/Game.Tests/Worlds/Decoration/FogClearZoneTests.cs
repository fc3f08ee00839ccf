/*
 * Tests how a goal step creates, configures and removes the zone that clears fog around a goal.
 * FogProbeStep exposes the step's protected calls; Create instantiates the given template, places
 * and scales it and fills its material, and the step then holds the result in FogClearZone until
 * Remove.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Worlds.Decoration;

public class FogClearZoneTests
{
    private const string Zone = "Templates/Decoration/FogClearZone";

    private static FogProbeStep NewStep(DecorationRig rig) =>
        rig.Spawn("""{ "name": "Goal_Fog", "components": [ { "type": "FogProbeStep" } ] }""").GetComponent<FogProbeStep>()!;

    /// <summary>
    /// The width is twice the radius, so 4 gives a disc 8 across, while the vertical scale stays 1.
    /// Thickness goes to the material only and does not widen the disc, and zero is accepted.
    /// </summary>
    [Theory]
    [InlineData(4f, 1.5f, 8f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(12f, 3f, 24f)]
    public void Step_creates_zone_scaled_to_the_disc_with_shader_parameters(float radius, float thickness, float width)
    {
        using var rig = new DecorationRig();
        var step = NewStep(rig);
        var center = new Vector3(30f, 0.5f, -12f);

        step.Create(rig.Template(Zone), center, radius, thickness);

        var zone = step.FogClearZone!;
        Assert.NotNull(zone);
        Assert.Equal(center, zone.Transform.Position);
        Assert.Equal(Quaternion.Identity, zone.Transform.Rotation);
        var renderer = zone.Renderer!;
        Assert.Equal(new Vector3(width, 1f, width), renderer.Transform.LocalScale);
        var m = renderer.Material;
        Assert.Equal(new Vector4(center, 0f), m.GetVector("_Center"));
        Assert.Equal(radius, m.GetFloat("_Radius"));
        Assert.Equal(thickness, m.GetFloat("_Thickness"));
    }

    /// <summary>
    /// Parameters are written to a material per instance. With a shared one, the second Create
    /// would overwrite the first zone's radius of 4 with 10, and later zones would start from
    /// changed values instead of the authored 1.
    /// </summary>
    [Fact]
    public void Each_zone_keeps_its_own_material()
    {
        using var rig = new DecorationRig();
        var a = NewStep(rig);
        var b = NewStep(rig);

        a.Create(rig.Template(Zone), new Vector3(1, 0, 1), 4f, 1f);
        b.Create(rig.Template(Zone), new Vector3(-9, 0, 5), 10f, 2f);

        Assert.Equal(4f, a.FogClearZone!.Renderer!.Material.GetFloat("_Radius"));
        Assert.Equal(new Vector4(1, 0, 1, 0), a.FogClearZone.Renderer.Material.GetVector("_Center"));
        Assert.Equal(10f, b.FogClearZone!.Renderer!.Material.GetFloat("_Radius"));
        // The template itself is untouched: a fresh zone starts from its authored values.
        var fresh = rig.World.Instantiate(rig.Template(Zone)).GetComponent<FogClearZone>()!;
        Assert.Equal(1f, fresh.Renderer!.Material.GetFloat("_Radius"));
    }

    [Fact]
    public void Destroy_removes_the_zone_once_and_is_safe_to_repeat()
    {
        using var rig = new DecorationRig();
        var step = NewStep(rig);
        step.Create(rig.Template(Zone), Vector3.Zero, 4f, 1f);
        var zoneObject = step.FogClearZone!.GameObject;

        step.Remove();
        // A frame passes after each removal so that the destruction has taken effect before the
        // object is checked.
        rig.Step();
        step.Remove();
        rig.Step();

        Assert.False(zoneObject.IsAlive());
        Assert.Null(step.FogClearZone);
        Assert.Empty(rig.World.FindObjectsOfType<FogClearZone>(includeInactive: true));
    }

    /// <summary>
    /// A template lacking the component leaves the step without a zone and logs an error naming
    /// both the goal object and the missing component, so a level author can find the faulty setup.
    /// </summary>
    [Fact]
    public void Template_without_zone_is_reported_not_thrown()
    {
        using var rig = new DecorationRig();
        var step = NewStep(rig);
        var plain = rig.Rig.AddTemplate("Templates/Plain", """{ "name": "Plain" }""");

        step.Create(plain, Vector3.Zero, 4f, 1f);

        Assert.Null(step.FogClearZone);
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Goal_Fog") && l.Message.Contains("FogClearZone"));
    }
}
