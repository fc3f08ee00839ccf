/*
 * Checks that a circle camera renders on request only: SetDirty switches it on for one frame,
 * after which it is off again. A probe samples the camera during late update, because the enabled
 * frame cannot be seen from outside once Step has returned.
 */
using Engine;
using Xunit;

namespace Game.Tests.Worlds.Decoration;

public class CircleCameraTests
{
    private const string Rig = """
        { "name": "Cams", "children": [
            { "name": "Circle", "components": [ { "type": "Camera" },
                { "type": "CircleCamera", "m_Camera": { "ref": "Circle", "component": "Camera" } } ] },
            { "name": "Probe", "components": [ { "type": "CameraProbe", "m_Camera": { "ref": "Circle", "component": "Camera" } } ] } ] }
        """;

    [Fact]
    public void Camera_draws_only_in_the_frame_after_a_request()
    {
        using var rig = new DecorationRig();
        var root = rig.Spawn(Rig);
        var circle = root.Transform.Find("Circle")!.GameObject.GetComponent<CircleCamera>()!;
        var camera = circle.Camera!;
        var probe = root.Transform.Find("Probe")!.GameObject.GetComponent<CameraProbe>()!;
        Assert.False(camera.Enabled);

        rig.Step(3);
        // Two requests before the same frame collapse into one render, which is why RenderCount
        // ends at 1.
        circle.SetDirty();
        circle.SetDirty();
        rig.Step(3);

        // On for the render of the one frame that followed the request, off by its end.
        Assert.Equal(new[] { false, false, false, true, false, false }, probe.SeenEnabled);
        Assert.False(camera.Enabled);
        Assert.False(circle.IsDirty);
        Assert.Equal(1, circle.RenderCount);
        // A disabled camera must also be missing from the scene's list of cameras to draw.
        Assert.DoesNotContain(camera, RenderScene.Of(rig.World).Cameras);
    }
}
