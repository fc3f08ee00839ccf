/*
 * Checks the camera's conversions between world, screen, viewport and clip space against each
 * other and against values worked out by hand. MakeCamera places a camera in the host's world with
 * a known 540 by 960 screen, and the tests then send points out and back, follow rays, or compare
 * matrices and frustum results. Poses feeds the same set of views to three of the theories, so a
 * sign or axis mistake that cancels out in a plain view can show up in a turned one. Depth is
 * measured in world units along the camera's forward axis throughout.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Render;

public sealed class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own host
    /// and world, which Dispose ends.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, bool ortho = false)
    {
        // The numbers expected below rest on this size: the centre is (270, 480) and the top edge
        // is 960.
        m_Host.World.Input.ScreenSize = new Vector2(540, 960);
        var go = new GameObject("Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Orthographic = ortho;
        cam.OrthographicSize = 7f;
        return cam;
    }

    /// <summary>
    /// Each row is position, Euler angles in degrees, field of view and orthographic flag. The
    /// fourth looks almost straight down, where yaw and roll are close to merging, and the last is
    /// the orthographic one.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, false },
        { new Vector3(0, 12, -9), new Vector3(50, 0, 0), 45f, false },
        { new Vector3(3, -2, 7), new Vector3(10, 135, 20), 90f, false },
        { new Vector3(-5, 20, 5), new Vector3(89, 270, 0), 30f, false },
        { new Vector3(1, 8, -4), new Vector3(35, 45, 0), 60f, true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_survive_a_trip_through_the_world(Vector3 position, Vector3 euler, float fov, bool ortho)
    {
        var cam = MakeCamera(position, euler, fov, ortho);
        // The centre, two opposite corners and a point near the left edge, at depths from 0.5 to
        // 55. Z is an input here as well: it says how far in front of the camera the world point
        // lies.
        foreach (var screen in new[] { new Vector3(270, 480, 10), new Vector3(0, 0, 1), new Vector3(540, 960, 55), new Vector3(13, 900, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 0.05f);
            Assert.Equal(screen.Y, back.Y, 0.05f);
            Assert.Equal(screen.Z, back.Z, 0.001f);
            // z is the distance along the camera's forward axis.
            Assert.Equal(screen.Z, Vector3.Dot(world - position, cam.Transform.Forward), 0.001f);
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_ray_through_a_pixel_meets_the_world_points_drawn_at_that_pixel(Vector3 position, Vector3 euler, float fov, bool ortho)
    {
        var cam = MakeCamera(position, euler, fov, ortho);
        var pixel = new Vector2(100, 700);
        var ray = cam.ScreenPointToRay(pixel);
        Assert.Equal(1f, ray.Direction.Length(), 0.0001f);
        // The ray starts on the near plane and not at the camera position, so the depth of its
        // origin equals NearClipPlane.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - position, cam.Transform.Forward), 0.001f);
        // The distance along the ray must not move the point on screen, so just X and Y are
        // compared; depth grows with d.
        foreach (float d in new[] { 1f, 10f, 200f })
        {
            var s = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(pixel.X, s.X, 0.05f);
            Assert.Equal(pixel.Y, s.Y, 0.05f);
        }
    }

    [Fact]
    public void The_screen_origin_is_the_bottom_left_and_x_runs_to_the_camera_right()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(270, 480, 10), centre);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Assert.True(right.X > 270 && Math.Abs(right.Y - 480) < 1e-3);
        Assert.True(up.Y > 480 && Math.Abs(up.X - 270) < 1e-3);
        // The top edge of a 60° view is 30° above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(30 * MathX.Deg2Rad), 10));
        // At depth 10 the upper half of the view is 10 × tan 30° ≈ 5.77 units high, so this point
        // lands on 960.
        Assert.Equal(960, top.Y, 0.01f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "points behind the camera have a negative depth");
    }

    [Fact]
    public void A_camera_turned_about_y_looks_where_the_world_rotation_points_it()
    {
        // Turning +z by 90° about +y gives +x in this world.
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));
        // After the turn, world +x is the camera's forward axis, so this point sits at the screen
        // centre with depth 10.
        var s = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(270, s.X, 0.01f);
        Assert.Equal(480, s.Y, 0.01f);
        Assert.Equal(10, s.Z, 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_projection_matrix_agrees_with_the_point_conversions(bool ortho)
    {
        var cam = MakeCamera(new Vector3(2, 5, -8), new Vector3(20, 15, 0), 50f, ortho);
        // These planes match the depths 0.5 and 300 used for the near and far points at the end of
        // the test.
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 300f;
        // System.Numerics treats vectors as rows, so the view matrix comes first and the
        // projection second. Swapping them would give a different transform.
        var viewProj = cam.WorldToCameraMatrix * cam.ProjectionMatrix;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 10), new Vector3(-3, 6, 40) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
            var viewport = cam.WorldToViewportPoint(p);
            // After the divide by W, clip coordinates run from -1 to 1 while the viewport runs
            // from 0 to 1, hence (c + 1) / 2: -1 gives 0, 0 gives 0.5 and 1 gives 1.
            Assert.Equal(viewport.X, (clip.X / clip.W + 1) / 2, 0.0005f);
            Assert.Equal(viewport.Y, (clip.Y / clip.W + 1) / 2, 0.0005f);
        }
        // Normalised depth runs from -1 at the near plane to 1 at the far plane.
        var near = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(0.3f, 0.6f, 0.5f)), 1), viewProj);
        var far = Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(0.3f, 0.6f, 300f)), 1), viewProj);
        Assert.Equal(-1f, near.Z / near.W, 0.001f);
        Assert.Equal(1f, far.Z / far.W, 0.001f);
    }

    [Fact]
    public void The_aspect_follows_the_window_the_host_reports()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var before = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        // Changed after the camera was made and used, so the conversion has to pick up the present
        // size and not one remembered from before.
        m_Host.World.Input.ScreenSize = new Vector2(1080, 960);
        var after = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        // The vertical field of view is fixed: a wider window shows more to the sides at the same scale.
        Assert.Equal(before.X - 270, after.X - 540, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_frustum_keeps_a_box_at_any_seen_point_and_drops_boxes_behind_beside_and_beyond(Vector3 position, Vector3 euler, float fov, bool ortho)
    {
        var cam = MakeCamera(position, euler, fov, ortho);
        // Puts the far plane between the depth 90 that must be seen and the depth 120 that must
        // not.
        cam.FarClipPlane = 100f;
        var frustum = Frustum.Of(cam);
        var small = new Vector3(0.05f);
        foreach (var screen in new[] { new Vector3(270, 480, 10), new Vector3(5, 5, 1), new Vector3(535, 955, 90), new Vector3(13, 900, 0.5f) })
            Assert.True(frustum.Intersects(new Bounds(cam.ScreenToWorldPoint(screen), small)), $"seen point {screen}");
        // In order: behind the camera, left of the view, above it, and past the far plane. The
        // boxes are small, so they cannot reach back into the view.
        foreach (var screen in new[] { new Vector3(270, 480, -2), new Vector3(-300, 480, 10), new Vector3(270, 2000, 10), new Vector3(270, 480, 120) })
            Assert.False(frustum.Intersects(new Bounds(cam.ScreenToWorldPoint(screen), small)), $"unseen point {screen}");
        // A big box reaching into the view from outside is kept.
        Assert.True(frustum.Intersects(new Bounds(cam.ScreenToWorldPoint(new Vector3(-300, 480, 10)), new Vector3(40f))));
    }
}
