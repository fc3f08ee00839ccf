/*
 * Checks where FollowCamera widgets are placed, which way they face and when they are placed
 * again. WorldUIWorld supplies the camera rig, the anchor that widgets hang under and the zoom
 * run; the small behaviours declared first record zoom events or push a widget out of place. Most
 * tests compute the expected position, disturb the widget, trigger one cause of placement and
 * compare. Offsets are expected along the rig's in-game axes, even while the camera itself is
 * turned elsewhere.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.WorldUI;

/// <summary>Records every zoom factor it is told about, then re-places as every widget does.</summary>
public sealed class ZoomListeningWidget : FollowCamera
{
    public readonly List<float> Factors = new();

    protected override void OnCameraZoomFactorChanged(float _ZoomFactor)
    {
        Factors.Add(_ZoomFactor);
        // The base call does the re-placing; without it the zoom would be recorded but the widget
        // would stay where it was.
        base.OnCameraZoomFactorChanged(_ZoomFactor);
    }
}

/// <summary>
/// Adds nothing, so tests using it see FollowCamera's own behaviour.
/// </summary>
public sealed class PlainWidget : FollowCamera { }

/// <summary>Moves a widget away every frame during the updates.</summary>
public sealed class Scribbler : Behaviour
{
    public Transform? Target;

    protected override void OnUpdate()
    {
        // The target is assigned after the component is added, so an update without one does
        // nothing.
        if (Target != null) Target.LocalPosition = new Vector3(9f, 9f, 9f);
    }
}

public sealed class FollowCameraTests : IDisposable
{
    private static readonly Vector3 s_Scribbled = new(9f, 9f, 9f);

    /// <summary>
    /// Not readonly, because tests that need other camera angles dispose this world and put their
    /// own in its place; Dispose then releases whichever is current.
    /// </summary>
    private WorldUIWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Each row gives pitch and yaw, then the expected right and up axes. For pitch 45 and yaw 90,
    /// pitching tilts up to (0, 0.707, 0.707), and the yaw then turns its z part onto x, giving
    /// (0.707, 0.707, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(45f, 90f, 0f, 0f, -1f, 0.70710677f, 0.70710677f, 0f)]
    public void Offsets_run_along_the_right_and_up_axes_of_the_rigs_in_game_angles(float pitch, float yaw,
        float rx, float ry, float rz, float ux, float uy, float uz)
    {
        m_World.Dispose();
        m_World = new WorldUIWorld(new Vector3(pitch, yaw, 0f));
        var widget = m_World.Widget<PlainWidget>();

        // With a zero anchor point, a unit offset lands exactly on the tip of its axis, so the
        // position can be compared with the axis itself.
        widget.Init(Vector3.Zero, new Vector2(1f, 0f));
        Near.Equal(new Vector3(rx, ry, rz), widget.Transform.Position);
        widget.Init(Vector3.Zero, new Vector2(0f, 1f));
        Near.Equal(new Vector3(ux, uy, uz), widget.Transform.Position);
        Near.Equal(MathX.Euler(pitch, yaw, 0f), widget.Transform.Rotation);
    }

    [Fact]
    public void Placement_is_the_anchor_point_plus_offsets_scaled_by_the_widgets_world_scale_facing_the_camera()
    {
        m_World.Dispose();
        m_World = new WorldUIWorld(new Vector3(0f, 90f, 0f)); // right (0, 0, -1), up (0, 1, 0)
        var anchor = m_World.Anchor.Transform;
        anchor.Position = new Vector3(10f, 0f, 5f);
        anchor.Rotation = MathX.Euler(0f, 90f, 0f);
        anchor.LocalScale = new Vector3(2f, 4f, 1f);
        // The local scale of 1.5 multiplies the anchor's (2, 4, 1), so offsets stretch with the
        // parent as well as with the widget.
        var widget = m_World.Widget<PlainWidget>(new Vector3(0f, 1f, 0f), new Vector2(1f, 0.5f), localScale: new Vector3(1.5f));

        m_World.Step();

        // Anchor point (10, 4, 5); world scale (3, 6, 1.5): 3 × 1 along right, 6 × 0.5 along up.
        Near.Equal(new Vector3(10f, 7f, 2f), widget.Transform.Position);
        // This is a world rotation: had the anchor's own yaw of 90 been added, the widget would
        // face 180.
        Near.Equal(MathX.Euler(0f, 90f, 0f), widget.Transform.Rotation);
    }

    [Fact]
    public void Without_refresh_on_update_a_widget_is_placed_at_start_on_Init_and_on_each_zoom_event_only()
    {
        var widget = m_World.Widget<ZoomListeningWidget>(new Vector3(0f, 1f, 0f), new Vector2(0f, 1f));
        // Worked out from the parent anchor, not from the widget's position, so it stays valid
        // after the widget is moved away.
        var placed = Placed(widget);

        m_World.Step();
        Near.Equal(placed, widget.Transform.Position);

        widget.Transform.LocalPosition = s_Scribbled;
        // Ten frames leave the wrong position alone, which rules out any placement per frame.
        m_World.Step(10);
        Assert.Equal(s_Scribbled, widget.Transform.LocalPosition);

        var raised = m_World.RunZoom(zoomOut: true);
        // RunZoom returns the factors that were raised; the widget must have heard the same ones
        // in the same order, ending at 3.
        Assert.Equal(raised, widget.Factors);
        Assert.Equal(3f, widget.Factors[^1]);
        Near.Equal(placed, widget.Transform.Position);

        widget.Transform.LocalPosition = s_Scribbled;
        widget.Init(new Vector3(0f, 2f, 0f), new Vector2(0f, 1f));
        // Raising the anchor point from 1 to 2 lifts the widget by one unit, with no frame run
        // after Init.
        Near.Equal(placed + Vector3.UnitY, widget.Transform.Position);
    }

    [Fact]
    public void With_refresh_on_update_a_widget_is_placed_again_after_every_frames_updates()
    {
        var widget = m_World.Widget<PlainWidget>(new Vector3(0f, 1f, 0f), new Vector2(0f, 1f), refreshOnUpdate: true);
        var scribbler = new GameObject("Scribbler").AddComponent<Scribbler>();
        scribbler.Target = widget.Transform;

        for (int i = 0; i < 3; i++)
        {
            // The scribbler moves the widget during each frame's updates, so a correct position
            // afterwards means the placement ran later in that frame.
            m_World.Step();
            Near.Equal(Placed(widget), widget.Transform.Position);
        }
    }

    [Fact]
    public void Widgets_keep_the_in_game_angles_while_the_desk_view_turns_the_camera()
    {
        var before = m_World.Widget<PlainWidget>(refreshOnUpdate: true);
        m_World.Rig.SetDeskCam(true);
        m_World.Step(60);
        // Created while the camera is already turned, to show that the angles are not taken from
        // the camera's current rotation.
        var during = m_World.Widget<PlainWidget>(refreshOnUpdate: true);
        m_World.Step();

        var inGame = MathX.Euler(WorldUIWorld.DefaultInGameRot);
        // Guards against passing for nothing. The absolute value is needed because q and -q are
        // the same rotation; a dot product below 0.999 means a turn of more than about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(m_World.Rig.Transform.Rotation, inGame)) < 0.999f, "the desk view did not turn the camera");
        Near.Equal(inGame, before.Transform.Rotation);
        Near.Equal(inGame, during.Transform.Rotation);
    }

    [Fact]
    public void A_destroyed_widget_stops_listening_and_a_widget_outliving_the_rig_goes_on()
    {
        var gone = m_World.Widget<ZoomListeningWidget>();
        var survivor = m_World.Widget<ZoomListeningWidget>(new Vector3(0f, 1f, 0f), new Vector2(1f, 1f));
        // Runs a frame first, so that both widgets have started before one is destroyed.
        m_World.Step();
        m_World.World.DestroyNow(gone.GameObject);

        m_World.RunZoom(zoomOut: true);
        Assert.Empty(gone.Factors);
        Assert.NotEmpty(survivor.Factors);

        var placed = survivor.Transform.Position;
        m_World.World.DestroyNow(m_World.Rig.GameObject);
        survivor.Transform.LocalPosition = s_Scribbled;
        // With the rig gone, Init must still find the same axes and scale to reach the earlier
        // position.
        survivor.Init(new Vector3(0f, 1f, 0f), new Vector2(1f, 1f));
        Near.Equal(placed, survivor.Transform.Position);
        // Destroying a widget after its rig must not throw; there is nothing else to assert.
        m_World.World.DestroyNow(survivor.GameObject);
    }

    /// <summary>Where a unit-scale widget anchored one unit up with offsets (0, 1) belongs: one unit along the in-game up.</summary>
    private static Vector3 Placed(FollowCamera widget) =>
        widget.Transform.Parent!.TransformPoint(Vector3.UnitY) + Vector3.Transform(Vector3.UnitY, MathX.Euler(WorldUIWorld.DefaultInGameRot));
}
