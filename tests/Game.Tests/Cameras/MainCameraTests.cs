/*
 * Drives the main camera rig frame by frame through a simulated world and checks where it stands,
 * how it is turned and which events and callbacks it raises. A test brings a CameraWorld to a
 * phase with Enter, StartPlaying or ChangePhase, asks the rig for a zoom, combat, desk, pan or
 * scroll, then calls Step and compares the result with the constants of CameraWorld. Half a second
 * is 32 steps, so one step is 1/64 s and expected places are plain fractions. A zoom, combat or
 * desk request already counts as the first frame of its motion, so frame N is checked after N - 1
 * steps.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;
using static Game.Tests.Cameras.CameraWorld;

namespace Game.Tests.Cameras;

public sealed class MainCameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts from a
    /// fresh world and Dispose tears it down afterwards. Nothing carries over from one case to the
    /// next.
    /// </summary>
    private readonly CameraWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static readonly Quaternion s_InGame = MathX.Euler(InGameRot);

    /// <summary>
    /// The default tolerance of 1e-3 absorbs float rounding from summed offsets. Callers pass their
    /// own where the motion needs it: tighter for a single easing step, looser for an ease that
    /// only approaches its goal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The absolute value is needed because q and -q describe the same rotation. The dot product is
    /// the cosine of half the angle between the two, so a limit of 1 - 1e-5 lets them differ by
    /// about half a degree.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) >= 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The assignment is also the result, so a test can move the player and keep the position for
    /// its expectation in one statement.
    /// </summary>
    private Vector3 PlayerAt(Vector3 position) => m_World.Player.Transform.Position = position;

    // ---------- start of play ----------

    [Fact]
    public void Skipping_the_start_transition_places_the_rig_at_the_ship_then_follows_the_player_with_cameras_on_a_frame_later()
    {
        Assert.False(m_World.WorldCamera.Enabled);
        Assert.False(m_World.OverlayCamera.Enabled);
        // Camera.Main stays null while the world camera is disabled and becomes that same camera
        // once it is on, as checked after the step below.
        Assert.Null(Engine.Camera.Main);

        m_World.Enter(GamePhase.GAME);
        // No frame has run since the phase change, so the rig is still at the ship and the cameras
        // are off. The next step both moves the rig to the player and turns them on.
        Near(SpaceshipPosition + InGameOffset, m_World.RigPosition);
        Near(s_InGame, m_World.RigRotation);
        Assert.False(m_World.WorldCamera.Enabled);

        m_World.Step();
        Assert.True(m_World.WorldCamera.Enabled);
        Assert.True(m_World.OverlayCamera.Enabled);
        Assert.Same(m_World.WorldCamera, Engine.Camera.Main);
        Near(m_World.Player.Transform.Position + InGameOffset, m_World.RigPosition);
        Assert.Equal(InGameFov, m_World.WorldCamera.FieldOfView);
        Assert.Equal(60f, m_World.OverlayCamera.FieldOfView);
        // A multiplier of 1 goes with a status of true, the zoomed-in state. Zooming out takes
        // these to 3 and false.
        Assert.Equal(1f, m_World.Rig.m_ZoomOffsetMultiplier);
        Assert.True(m_World.Rig.m_ZoomStatus);
    }

    [Fact]
    public void The_start_transition_holds_half_a_second_travels_to_the_player_spot_holds_half_a_second_and_enters_play()
    {
        m_World.Step();
        // The player is put away from the player spot, so the end of the travel (the spot) and the
        // start of play (the player) give different rig positions and can't be confused.
        var player = PlayerAt(new Vector3(-7, 0, 3));
        m_World.Fsm.ChangePhase(GamePhase.START_TRANSITION);
        Near(SpaceshipPosition + InGameOffset, m_World.RigPosition);

        // 0.5 s = 32 frames at the ship, whatever the player does.
        for (int i = 1; i <= 31; i++)
        {
            // The phase change counts as the first of the 32 frames, which leaves 31 steps at the
            // ship. The whole timeline is 31 steps of hold, 32 of travel, 32 at the spot and 1
            // that enters play, 96 in all.
            m_World.Step();
            Near(SpaceshipPosition + InGameOffset, m_World.RigPosition);
        }
        Assert.True(m_World.WorldCamera.Enabled);

        // 0.5 s of travel, one 32nd per frame along the straight curve.
        for (int i = 1; i <= 32; i++)
        {
            m_World.Step();
            Near(SpaceshipPosition + (PlayerSpotPosition - SpaceshipPosition) * (i / 32f) + InGameOffset, m_World.RigPosition);
        }

        // The frame that finds the travel done starts the end delay: 32 more frames at the spot.
        for (int i = 1; i <= 32; i++)
        {
            m_World.Step();
            Near(PlayerSpotPosition + InGameOffset, m_World.RigPosition);
            Assert.Equal(GamePhase.START_TRANSITION, m_World.Fsm.CurrentPhase);
        }

        m_World.Step();
        Assert.Equal(GamePhase.GAME, m_World.Fsm.CurrentPhase);
        Near(player + InGameOffset, m_World.RigPosition);
        Assert.Empty(m_World.Log.Problems());
    }

    /// <summary>
    /// Both places are moved right after the phase change. Since the rig still ends at the old
    /// player spot, it must work from positions read when the transition began and not from the
    /// live transforms.
    /// </summary>
    [Fact]
    public void The_start_transition_takes_the_places_once_when_it_begins()
    {
        m_World.Step();
        m_World.Fsm.ChangePhase(GamePhase.START_TRANSITION);
        m_World.Spaceship.Position = new Vector3(500, 0, 500);
        m_World.PlayerSpot.Position = new Vector3(-500, 0, -500);

        // 31 steps of hold plus 32 of travel make 63, the first frame at which the rig has fully
        // arrived.
        m_World.Step(63);
        Near(PlayerSpotPosition + InGameOffset, m_World.RigPosition);
    }

    [Fact]
    public void A_player_placed_after_the_rig_is_found_when_play_begins_and_SetTarget_changes_whom_it_follows()
    {
        string scene = CameraWorld.Scene.Replace(
            """{ "name": "Player", "position": [5, 0, 5], "components": [ { "type": "Game.Tests.Cameras.FakePlayer" } ] }""",
            """{ "name": "Nobody" }""", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match. Without this check, an edit
        // to the scene text would leave the default player in place and the test would no longer
        // cover a late one.
        Assert.NotEqual(CameraWorld.Scene, scene);
        using var world = new CameraWorld(scene);
        world.Step();
        // The scene has no FakePlayer when the world takes its first step, so the rig can only
        // find this one by looking again when play begins.
        var late = new GameObject("LatePlayer").AddComponent<FakePlayer>();
        late.Transform.Position = new Vector3(3, 0, 9);

        world.StartPlaying();
        Near(late.Transform.Position + InGameOffset, world.RigPosition);

        var other = new GameObject("Other").AddComponent<FakePlayer>();
        other.Transform.Position = new Vector3(-4, 0, 2);
        world.Rig.SetTarget(other);
        world.Step();
        Near(other.Transform.Position + InGameOffset, world.RigPosition);

        // With nobody to follow the view stays where it was.
        world.World.DestroyNow(other.GameObject);
        world.Step();
        Near(new Vector3(-4, 0, 2) + InGameOffset, world.RigPosition);
    }

    // ---------- per-phase placement ----------

    [Theory]
    [InlineData(GamePhase.MAIN_MENU, "ship")]
    [InlineData(GamePhase.GAME, "player")]
    [InlineData(GamePhase.META_VIEW, "map")]
    [InlineData(GamePhase.INITIALIZE, "stay")]
    [InlineData(GamePhase.LOADING, "stay")]
    public void Each_phase_places_the_rig_after_the_updates(GamePhase phase, string expected)
    {
        // The old view is recorded before the player moves to (8, 1, -3). A phase that should
        // leave the rig alone is therefore told apart from one that still follows the player.
        m_World.StartPlaying();
        var before = m_World.RigPosition;
        var player = PlayerAt(new Vector3(8, 1, -3));

        m_World.Fsm.ChangePhase(phase);
        m_World.Step();

        // Only the map has its own angles and field of view. The "stay" cases fall to the last
        // arm, which expects the position from before the move with the in-game rotation and field
        // of view.
        var (position, rotation, fov) = expected switch
        {
            "ship" => (SpaceshipPosition + InGameOffset, s_InGame, InGameFov),
            "player" => (player + InGameOffset, s_InGame, InGameFov),
            "map" => (MetaOffset, MathX.Euler(MetaRot), MetaFov),
            _ => (before, s_InGame, InGameFov),
        };
        Near(position, m_World.RigPosition);
        Near(rotation, m_World.RigRotation);
        Assert.Equal(fov, m_World.WorldCamera.FieldOfView);
    }

    [Fact]
    public void The_launch_view_eases_after_the_ship_and_never_aims_above_the_height_limit()
    {
        m_World.StartPlaying();
        var start = m_World.RigPosition;
        m_World.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        m_World.Step();

        // One frame covers the share 2 * FrameTime of the remaining way, which is 1/32 at 64
        // frames a second. Position and rotation use the same share, while the field of view jumps
        // to its launch value at once.
        const float k = 2f * FrameTime;
        var wanted = SpaceshipPosition + LaunchOffset;
        Near(start + (wanted - start) * k, m_World.RigPosition, 1e-4f);
        Near(Quaternion.Lerp(s_InGame, MathX.Euler(LaunchRot), k), m_World.RigRotation);
        Assert.Equal(LaunchFov, m_World.WorldCamera.FieldOfView);

        m_World.Fsm.ChangePhase(GamePhase.LAUNCH);
        // The ship climbs 900 * 0.5 = 450 units. Height is checked on every frame, because a limit
        // applied only to the final goal could still hide an overshoot on the way.
        for (int i = 0; i < 900; i++)
        {
            m_World.Spaceship.Position += new Vector3(0, 0.5f, 0);
            m_World.Step();
            Assert.True(m_World.RigPosition.Y <= MaxY + 1e-4f, $"frame {i}: height {m_World.RigPosition.Y}");
        }
        var ship = m_World.Spaceship.Position;
        // X and Z settle over the ship while Y is held at MaxY. The tolerance is wider here
        // because easing by a fixed share gets ever closer to its goal without landing exactly on
        // it.
        Near(new Vector3(ship.X + LaunchOffset.X, MaxY, ship.Z + LaunchOffset.Z), m_World.RigPosition, 1e-2f);
        Near(MathX.Euler(LaunchRot), m_World.RigRotation);
    }

    [Fact]
    public void The_planet_map_straight_from_loading_turns_the_cameras_on_and_scrolls_with_its_backdrop()
    {
        m_World.Step();
        m_World.Fsm.ChangePhase(GamePhase.META_VIEW);
        // No step runs between the phase change and this check, so the map has to enable the
        // cameras itself and at once, unlike a direct entry into play, which needs one more frame.
        Assert.True(m_World.WorldCamera.Enabled);
        Assert.True(m_World.OverlayCamera.Enabled);
        var back = m_World.World.FindObject("MetaBack");
        Assert.NotNull(back);
        Near(Vector3.Zero, back!.Transform.Position);

        bool ended = false;
        m_World.Rig.PlayMetaScrolling(0f, 64f, 0.5f, 1f, AnimationCurve.Linear(0, 0, 1, 1), () => ended = true);
        // The 0.5 s delay takes 32 frames with the request as the first, so step 32 is already the
        // first frame of travel: 1/64 of 64 units, giving z = 1. The backdrop shares the rig's X
        // and Z but keeps its own height.
        m_World.Step(32);
        Near(MetaOffset + new Vector3(0, 0, 1), m_World.RigPosition);
        Near(new Vector3(MetaOffset.X, MetaBackHeight, MetaOffset.Z + 1), back.Transform.Position);

        // Step 32 + 63 = 95 brings the scroll to 64, yet the callback comes only on step 96, the
        // frame that finds the travel done.
        m_World.Step(63);
        Near(MetaOffset + new Vector3(0, 0, 64), m_World.RigPosition);
        Assert.False(ended);
        m_World.Step();
        Assert.True(ended);
        Near(MetaOffset + new Vector3(0, 0, 64), m_World.RigPosition);
    }

    // ---------- zoom ----------

    private sealed class ZoomEvents
    {
        public readonly List<bool> Status = new();
        public readonly List<bool> Button = new();
        public readonly List<float> Factor = new();

        /// <summary>
        /// The recorder keeps only what is raised after its construction, so tests create it after
        /// StartPlaying and compare whole lists. It doesn't unsubscribe, because the rig lives no
        /// longer than the test's world.
        /// </summary>
        public ZoomEvents(MainCamera rig)
        {
            rig.onZoomStatusChanged += Status.Add;
            rig.onZoomButtonUsed += Button.Add;
            rig.onZoomFactorChanged += Factor.Add;
        }
    }

    [Fact]
    public void Zooming_out_raises_the_status_once_and_the_factor_every_frame_then_the_exact_target()
    {
        m_World.StartPlaying();
        var events = new ZoomEvents(m_World.Rig);
        int callbacks = 0;

        m_World.Rig.ZoomOut(() => callbacks++);
        Assert.Equal(new[] { false }, events.Status);
        Assert.False(m_World.Rig.m_ZoomStatus);
        // The first factor is raised inside the ZoomOut call, before any step: one 64th of the way
        // from 1 to 3.
        Assert.Equal(1f + 2f / 64f, Assert.Single(events.Factor), 4);

        // The request plus 63 steps give 64 curve values. The 64th step then raises one more event
        // with the exact target and runs the callback, hence 65 events.
        m_World.Step(63);
        Assert.Equal(0, callbacks);
        Assert.Equal(64, events.Factor.Count);
        for (int i = 0; i < 64; i++) Assert.Equal(1f + 2f * (i + 1) / 64f, events.Factor[i], 3);

        m_World.Step();
        Assert.Equal(1, callbacks);
        Assert.Equal(65, events.Factor.Count);
        Assert.Equal(3f, events.Factor[^1]);
        Assert.Equal(3f, m_World.Rig.m_ZoomOffsetMultiplier);
        Near(m_World.Player.Transform.Position + InGameOffset * 3f, m_World.RigPosition);

        m_World.Rig.ZoomIn(() => callbacks++);
        Assert.Equal(new[] { false, true }, events.Status);
        m_World.Step(64);
        Assert.Equal(2, callbacks);
        Assert.Equal(1f, events.Factor[^1]);
        Near(m_World.Player.Transform.Position + InGameOffset, m_World.RigPosition);
        // The button event belongs to ToggleZoom alone; direct ZoomOut and ZoomIn calls must not
        // raise it.
        Assert.Empty(events.Button);
    }

    [Fact]
    public void An_unauthored_zoom_curve_zooms_along_a_straight_line()
    {
        string scene = CameraWorld.Scene.Replace("\"m_ZoomCurve\": " + LinearCurve, "\"m_ZoomCurve\": null", StringComparison.Ordinal);
        Assert.NotEqual(CameraWorld.Scene, scene);
        using var world = new CameraWorld(scene);
        world.StartPlaying();
        var events = new ZoomEvents(world.Rig);

        world.Rig.ZoomOut();
        // The request and 31 steps make 32 of 64 frames, halfway along a straight line: 1 + 2 *
        // 0.5 = 2.
        world.Step(31);
        Assert.Equal(2f, events.Factor[^1], 4);
        world.Step(33);
        Assert.Equal(3f, world.Rig.m_ZoomOffsetMultiplier);
    }

    [Fact]
    public void A_zoom_request_that_cannot_run_calls_back_at_once_and_changes_nothing()
    {
        m_World.StartPlaying();
        var events = new ZoomEvents(m_World.Rig);
        int callbacks = 0;

        // The rig is already zoomed in, so there is nothing to do, but the callback still runs so
        // that a caller waiting on it isn't left hanging.
        m_World.Rig.ZoomIn(() => callbacks++);
        Assert.Equal(1, callbacks);
        Assert.Empty(events.Status);
        Assert.Empty(events.Factor);

        m_World.Rig.ZoomOut();
        m_World.Step(10);
        int factorEvents = events.Factor.Count;
        // While a zoom runs, requests in both directions are turned down. Each calls back
        // immediately, taking the count from 1 to 3, and neither adds a status or factor event.
        m_World.Rig.ZoomOut(() => callbacks++);
        m_World.Rig.ZoomIn(() => callbacks++);
        Assert.Equal(3, callbacks);
        Assert.Equal(new[] { false }, events.Status);
        Assert.Equal(factorEvents, events.Factor.Count);

        // The zoom that runs is not disturbed: it still ends zoomed out.
        m_World.Step(60);
        Assert.Equal(3f, m_World.Rig.m_ZoomOffsetMultiplier);
        Assert.False(m_World.Rig.m_ZoomStatus);
    }

    [Fact]
    public void The_zoom_button_toggles_and_reports_the_status_even_when_a_zoom_is_running()
    {
        m_World.StartPlaying();
        var events = new ZoomEvents(m_World.Rig);
        int done = 0;

        // The button event carries the status after the press. The second press is refused, so it
        // reports false again and calls back first; the callback of the first press follows when
        // its zoom ends, taking the count from 1 to 2.
        m_World.Rig.ToggleZoom(() => done++);
        Assert.Equal(new[] { false }, events.Button);
        m_World.Rig.ToggleZoom(() => done++);
        Assert.Equal(1, done);
        Assert.Equal(new[] { false, false }, events.Button);
        Assert.Equal(new[] { false }, events.Status);

        m_World.Step(64);
        Assert.Equal(2, done);
        Assert.Equal(3f, m_World.Rig.m_ZoomOffsetMultiplier);

        m_World.Rig.ToggleZoom(() => done++);
        Assert.Equal(new[] { false, false, true }, events.Button);
        m_World.Step(64);
        Assert.Equal(3, done);
        Assert.Equal(1f, m_World.Rig.m_ZoomOffsetMultiplier);
        Assert.True(m_World.Rig.m_ZoomStatus);
    }

    [Fact]
    public void The_zoom_button_shows_the_minimap_button_by_the_status_before_the_toggle()
    {
        const string player = """{ "name": "Player", "position": [5, 0, 5], "components": [ { "type": "Game.Tests.Cameras.FakePlayer" } ] }""";
        const string hud = """
            {
              "name": "HUD",
              "components": [ { "type": "ProgressionView", "m_MiniMapButton": { "ref": "HUD/MiniMapButton" } } ],
              "children": [ { "name": "MiniMapButton", "active": false } ]
            }
            """;
        string scene = CameraWorld.Scene.Replace(player, player + "," + hud, StringComparison.Ordinal);
        Assert.NotEqual(CameraWorld.Scene, scene);
        using var world = new CameraWorld(scene);
        world.StartPlaying();
        // The button is inactive in the scene, so a search without includeInactive would not be
        // expected to return it.
        var button = world.World.FindObject("MiniMapButton", includeInactive: true)!;

        // The status before each press decides: true shows the button, false hides it. The four
        // presses here see true, false, false and true, which gives shown, hidden, hidden and
        // shown.
        world.Rig.ToggleZoom();
        Assert.True(button.ActiveSelf);
        // Pressed again while the zoom runs: the zoom goes on, the button follows the status all the same.
        world.Rig.ToggleZoom();
        Assert.False(button.ActiveSelf);
        world.Step(64);
        Assert.Equal(3f, world.Rig.m_ZoomOffsetMultiplier);

        world.Rig.ToggleZoom();
        Assert.False(button.ActiveSelf);
        world.Step(64);
        Assert.True(world.Rig.m_ZoomStatus);
        world.Rig.ToggleZoom();
        Assert.True(button.ActiveSelf);
    }

    // ---------- combat ----------

    [Fact]
    public void Combat_mode_pulls_the_view_back_by_its_factor_and_returns_without_zoom_events()
    {
        m_World.StartPlaying();
        var events = new ZoomEvents(m_World.Rig);
        var player = m_World.Player.Transform.Position;

        m_World.Rig.EnableCombatMode(true);
        m_World.Step();
        // The request is frame 1 and this step is frame 2, so 2/32 of the way to the combat factor
        // is covered. The way is 1 long, as the factor is 2: halfway back is checked as 1.5 below.
        Near(player + InGameOffset * (1f + 2f / 32f), m_World.RigPosition);
        m_World.Step(15);
        // Asking again while it runs changes nothing.
        m_World.Rig.EnableCombatMode(true);
        // 1 + 15 + 15 steps and the request itself fill the 32 frames. Had the repeated request
        // restarted the blend, the view would still be short of the factor here.
        m_World.Step(15);
        Near(player + InGameOffset * CombatFactor, m_World.RigPosition);

        m_World.Rig.EnableCombatMode(false);
        m_World.Step(15);
        Near(player + InGameOffset * 1.5f, m_World.RigPosition);
        m_World.Step(16);
        Near(player + InGameOffset, m_World.RigPosition);
        Assert.Empty(events.Factor);
        Assert.Empty(events.Status);
    }

    [Fact]
    public void Combat_mode_while_zoomed_out_further_leaves_the_view_unchanged()
    {
        m_World.StartPlaying();
        m_World.Rig.ZoomOut();
        m_World.Step(64);
        var player = m_World.Player.Transform.Position;

        m_World.Rig.EnableCombatMode(true);
        // 40 frames outlast the 32-frame combat blend, so neither the blend nor its end may
        // disturb the zoom of 3. The combat factor is not multiplied or added on top of a larger
        // zoom.
        for (int i = 0; i < 40; i++)
        {
            m_World.Step();
            Near(player + InGameOffset * 3f, m_World.RigPosition);
        }
    }

    // ---------- desk ----------

    private static Vector3 Blend(Vector3 from, Vector3 to, float k) => from + (to - from) * k;

    /// <summary>
    /// Desk angles are blended as Euler values and turned into a quaternion afterwards. That can
    /// give another rotation than Quaternion.Lerp, which is what the launch view is held to.
    /// </summary>
    private void AssertView(Vector3 offset, Vector3 euler)
    {
        Near(m_World.Player.Transform.Position + offset, m_World.RigPosition);
        Near(MathX.Euler(euler), m_World.RigRotation);
    }

    [Fact]
    public void The_desk_view_blends_offset_and_angles_and_a_repeated_request_starts_nothing()
    {
        m_World.StartPlaying();
        m_World.Rig.SetDeskCam(true);
        m_World.Step(15);
        AssertView(Blend(InGameOffset, DeskOffset, 16f / 32f), Blend(InGameRot, DeskRot, 16f / 32f));

        // Asked again at half way, the blend must go on: 16 more steps reach frame 32. A restart
        // would leave it only part of the way there.
        m_World.Rig.SetDeskCam(true);
        m_World.Step(16);
        AssertView(DeskOffset, DeskRot);
        m_World.Step(5);
        AssertView(DeskOffset, DeskRot);
    }

    [Fact]
    public void Leaving_the_desk_midway_reverses_from_where_the_view_has_got_to()
    {
        m_World.StartPlaying();
        m_World.Rig.SetDeskCam(true);
        m_World.Step(15);
        var midOffset = Blend(InGameOffset, DeskOffset, 0.5f);
        var midRot = Blend(InGameRot, DeskRot, 0.5f);

        // The way back starts at the halfway view and again takes the full 32 frames, so it covers
        // half the distance at half the speed. After 15 steps it is 16/32 of the way from the
        // midpoint, not from the desk.
        m_World.Rig.SetDeskCam(false);
        m_World.Step(15);
        AssertView(Blend(midOffset, InGameOffset, 16f / 32f), Blend(midRot, InGameRot, 16f / 32f));
        m_World.Step(16);
        AssertView(InGameOffset, InGameRot);
    }

    // ---------- pan ----------

    [Fact]
    public void A_pan_blocks_the_player_travels_between_the_places_and_returns_to_the_player_at_once()
    {
        m_World.StartPlaying();
        var origin = new GameObject("PanOrigin").Transform;
        var target = new GameObject("PanTarget").Transform;
        origin.Position = new Vector3(100, 0, 0);
        target.Position = new Vector3(100, 0, 64);
        bool ended = false;

        m_World.Rig.PlayPan(origin, target, 0.25f, 0.25f, 1f, () => ended = true);
        Assert.Equal(new[] { (true, true) }, m_World.Player.BlockCalls);
        // Moving the target after the request has no effect on the expected path, so the pan has
        // to take its places when it starts.
        target.Position = new Vector3(-100, 0, 0);

        // At 0.25 s the first delay is 16 frames, the request included, which leaves 15 steps at
        // the origin. The travel then covers 64 units in 64 frames, one per step, so z is 32 after
        // 32 more.
        m_World.Step(15);
        Near(origin.Position + InGameOffset, m_World.RigPosition);
        m_World.Step(32);
        Near(new Vector3(100, 0, 32) + InGameOffset, m_World.RigPosition);
        m_World.Step(32);
        Near(new Vector3(100, 0, 64) + InGameOffset, m_World.RigPosition);

        m_World.Step(16);
        Near(new Vector3(100, 0, 64) + InGameOffset, m_World.RigPosition);
        Assert.False(ended);
        // The player stays blocked through the end delay; the release, the callback and the jump
        // back to the player all fall on the next step.
        Assert.Single(m_World.Player.BlockCalls);

        m_World.Step();
        Assert.True(ended);
        Assert.Equal(new[] { (true, true), (false, true) }, m_World.Player.BlockCalls);
        Near(m_World.Player.Transform.Position + InGameOffset, m_World.RigPosition);
    }

    // ---------- lifetime ----------

    [Fact]
    public void A_destroyed_rig_no_longer_answers_phase_changes()
    {
        m_World.Step();
        m_World.World.DestroyNow(m_World.Rig.GameObject);
        m_World.World.FindObject("FSMManager")!.GetComponent<FSMManager>()!.ChangePhase(GamePhase.START_TRANSITION);
        // 120 steps exceed the 96 a transition takes, so a rig that still listened would have had
        // time to move the game into play or log a problem.
        m_World.Step(120);
        Assert.Empty(m_World.Log.Problems());
        // Nothing ends the transition any more, so play is not entered.
        Assert.Equal(GamePhase.START_TRANSITION, m_World.Fsm.CurrentPhase);
    }
}
