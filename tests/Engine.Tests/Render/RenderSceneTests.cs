/*
 * Checks what the render scene of a world keeps track of: the active renderers, cameras, lines and
 * fog settings. Objects are created straight into the host's world, and the tests then toggle,
 * destroy or move them and read the lists again. The static entry points, Camera and
 * RenderSettings, act on the current world, while RenderScene.Of names one outright.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Render;

public sealed class RenderSceneTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private static MeshRenderer Renderer(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Cube;
        return r;
    }

    [Fact]
    public void Only_active_enabled_renderers_are_listed_and_removal_keeps_the_rest()
    {
        // Taken before any renderer exists, so the same scene object must follow later additions
        // and removals.
        var scene = RenderScene.Of(m_Host.World);
        var parent = new GameObject("Parent");
        var a = Renderer("A");
        var b = Renderer("B", parent.Transform);
        var c = Renderer("C");
        var d = Renderer("D");
        Assert.Equal(new[] { a, b, c, d }, scene.Renderers);

        a.Enabled = false;
        // B is still enabled itself; it leaves the list because its parent is inactive.
        parent.SetActive(false);
        Assert.Equal(2, scene.Renderers.Count);
        // Compared as a set, because the order is not part of the rule once something has been
        // removed.
        Assert.Equal(new HashSet<MeshRenderer> { c, d }, scene.Renderers.ToHashSet());

        m_Host.World.DestroyNow(c.GameObject);
        parent.SetActive(true);
        a.Enabled = true;
        Assert.Equal(new HashSet<MeshRenderer> { a, b, d }, scene.Renderers.ToHashSet());
        // Every listed renderer knows its own slot, so the next removal takes out the right one.
        d.Enabled = false;
        b.Enabled = false;
        Assert.Equal(new[] { a }, scene.Renderers);
    }

    [Fact]
    public void The_main_camera_is_the_marked_one_else_the_lowest_depth()
    {
        var ui = new GameObject("UI Camera").AddComponent<Camera>();
        ui.Depth = 5;
        var world = new GameObject("World Camera").AddComponent<Camera>();
        world.Depth = -1;
        Assert.Same(world, Camera.Main);
        // Cameras are listed by rising depth, so -1 comes before 5 although it was created second.
        Assert.Equal(new[] { world, ui }, Camera.AllCameras);

        ui.IsMain = true;
        Assert.Same(ui, Camera.Main);
        // A marked camera counts only while it is active, so the choice falls back to depth; with
        // no usable camera left the result is null.
        ui.GameObject.SetActive(false);
        Assert.Same(world, Camera.Main);
        world.Enabled = false;
        Assert.Null(Camera.Main);

        world.Enabled = true;
        ui.GameObject.SetActive(true);
        // The order must follow a depth changed after creation: 5 now comes before 10.
        world.Depth = 10;
        Assert.Equal(new[] { ui, world }, Camera.AllCameras);
    }

    [Fact]
    public void Render_settings_belong_to_their_world()
    {
        var go = new GameObject("Settings");
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = 10;
        RenderSettings.FogEndDistance = 30;
        Assert.Equal(1f, RenderScene.Of(m_Host.World).Settings.FogFactor(5));
        // The factor is the share of the object's own colour that is left. It falls from 1 at
        // distance 10 to 0 at 30, so at 20 it is (30 − 20) / (30 − 10) = 0.5.
        Assert.Equal(0.5f, RenderScene.Of(m_Host.World).Settings.FogFactor(20), 0.0001f);
        Assert.Equal(0f, RenderScene.Of(m_Host.World).Settings.FogFactor(50));
        _ = go;

        // Creating a second host makes its world the current one, so the static settings now read
        // that world, where fog is off.
        using var other = new HeadlessHost();
        Assert.False(RenderSettings.Fog);
        Assert.Equal(1f, RenderScene.Of(other.World).Settings.FogFactor(50));
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var r = Renderer("Box");
        r.Transform.Position = new Vector3(5, 0, 0);
        r.Transform.LocalScale = new Vector3(2, 4, 2);
        r.Transform.EulerAngles = new Vector3(0, 90, 0);
        var b = r.WorldBounds;
        Assert.Equal(5f, b.Center.X, 0.0001f);
        // Half of a unit cube scaled by (2, 4, 2) is (1, 2, 1), and the 90° turn swaps the equal x
        // and z. Rounding removes the small remainder of the rotation.
        Assert.Equal(new Vector3(1, 2, 1), new Vector3(MathF.Round(b.Extents.X, 4), MathF.Round(b.Extents.Y, 4), MathF.Round(b.Extents.Z, 4)));
    }

    [Fact]
    public void Line_points_follow_the_object_unless_in_world_space()
    {
        var go = new GameObject("Line");
        go.Transform.Position = new Vector3(0, 0, 10);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX });
        Assert.Equal(Vector3.UnitX, line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // The stored point (1, 0, 0) is now local, so the object's position (0, 0, 10) is added.
        Assert.Equal(new Vector3(1, 0, 10), line.GetWorldPosition(1));
        line.PositionCount = 4;
        // Growing from 2 to 4 points fills the new places with zero.
        Assert.Equal(Vector3.Zero, line.GetPosition(3));
        Assert.Contains(line, RenderScene.Of(m_Host.World).Lines);
    }
}
