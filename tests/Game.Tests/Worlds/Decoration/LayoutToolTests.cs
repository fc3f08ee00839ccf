/*
 * Tests three small level-layout helpers that share nothing but the rig: a polygon containment
 * check, a shadow that cancels its parent's rotation, and a preview tool that puts one pickup at
 * each marked spot.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Worlds.Decoration;

public class LayoutToolTests
{
    /// <summary>
    /// Even-odd counts the edges a ray from the point crosses. Going right from (0.5, 1.5) in the L
    /// crosses one edge, so it is inside; from (1.5, 1.5) it crosses none, so it is outside. A
    /// single point or an empty array encloses nothing.
    /// </summary>
    public static TheoryData<Vector2[], float, float, bool> Polygons()
    {
        var square = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // An L: the notch at the top right is outside although inside the bounding box.
        var ell = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
        return new TheoryData<Vector2[], float, float, bool>
        {
            { square, 0.5f, 0.5f, true },
            { square, 1.5f, 0.5f, false },
            { square, 0.5f, -0.1f, false },
            { square, 0.5f, 1.2f, false },
            { ell, 0.5f, 1.5f, true },
            { ell, 1.5f, 0.5f, true },
            { ell, 1.5f, 1.5f, false },
            { new[] { new Vector2(3, 3) }, 3f, 3f, false },
            { Array.Empty<Vector2>(), 0f, 0f, false },
        };
    }

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Point_in_polygon_follows_the_even_odd_rule(Vector2[] polygon, float x, float y, bool inside) =>
        Assert.Equal(inside, SidePointPath.IsPointInPolygon(new Vector2(x, y), polygon));

    [Fact]
    public void Path_tests_the_xy_of_a_position()
    {
        using var rig = new DecorationRig();
        var path = rig.Spawn("""
            { "name": "Side", "components": [ { "type": "SidePointPath", "m_PathPolygon": [ [0, 0], [4, 0], [4, 4], [0, 4] ] } ] }
            """).GetComponent<SidePointPath>()!;

        Assert.True(path.IsInsidePath(new Vector3(1, 2, 50)));
        // Read as x and z this point would be (1, 2) and inside; only its y of 5 puts it outside.
        Assert.False(path.IsInsidePath(new Vector3(1, 5, 2)));
    }

    [Fact]
    public void Shadow_keeps_its_world_orientation_under_a_rotated_parent()
    {
        using var rig = new DecorationRig();
        var template = rig.Rig.AddTemplate("Templates/Walker", """
            { "name": "Walker", "children": [ { "name": "Shadow", "rotation": [0, 30, 0], "components": [
                { "type": "ChangeShadowOrientation", "m_ParentTr": { "ref": "" }, "m_WantedOrientation": [90, 0, 0] } ] } ] }
            """);

        // The shadow has its own turn of 30 degrees under a parent turned by 135, and both must be
        // cancelled. No frame is stepped, so the correction has to happen during instantiation.
        var walker = rig.World.Instantiate(template, new Vector3(5, 0, 5), MathX.Euler(0, 135, 0));

        var shadow = walker.Transform.Find("Shadow")!;
        var expected = MathX.Euler(90, 0, 0);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, shadow.Rotation)) > 0.9999f, $"{shadow.EulerAngles}");
    }

    [Fact]
    public void Converter_preview_fills_each_spot_once_and_clears_at_once()
    {
        using var rig = new DecorationRig();
        // The authored position, rotation and scale are all different from the defaults, so the
        // checks below prove that the tool resets them under each spot.
        rig.Rig.AddAsset("Templates/Pickup", """{ "name": "Pickup", "position": [3, 3, 3], "rotation": [0, 45, 0], "scale": [2, 2, 2] }""");
        var root = rig.Spawn("""
            { "name": "Converter", "components": [ { "type": "TestConverterPos", "m_CurrencyPrefab": { "asset": "Templates/Pickup" },
                "m_Trs": [ { "ref": "A" }, { "ref": "B" } ] } ],
              "children": [ { "name": "A", "position": [1, 0, 0], "children": [ { "name": "Old" } ] },
                            { "name": "B", "position": [0, 0, 2], "rotation": [0, 90, 0] } ] }
            """);
        var tool = root.GetComponent<TestConverterPos>()!;

        tool.TestPos();
        // The second run must replace the first preview, not add to it. Spot A also starts with a
        // child named Old, which has to go as well.
        tool.TestPos();

        foreach (var spot in tool.Trs)
        {
            Assert.Equal(1, spot.ChildCount);
            var pickup = spot.GetChild(0);
            Assert.Equal("Pickup", pickup.GameObject.Name);
            Assert.Equal(Vector3.Zero, pickup.LocalPosition);
            Assert.Equal(Quaternion.Identity, pickup.LocalRotation);
            Assert.Equal(Vector3.One, pickup.LocalScale);
        }

        tool.ClearPos();
        // No frame is stepped before the count, so children must be detached immediately rather
        // than at the end of a frame.
        Assert.All(tool.Trs, spot => Assert.Equal(0, spot.ChildCount));
    }
}
