/*
 * Covers how the stick, the walkable area, the hoverboard and blocking decide where the player
 * stands and which state it reports. Each test builds a PlayerWorld, usually calls StartPlaying,
 * holds a stick offset for a number of frames and compares the position with speed * offset *
 * time. A frame lasts 0.02 s, and the walkable area ends at HalfWidth, 5 units from the centre in
 * x. Before play starts the state is NOTHING; afterwards it is IDLE or RUN.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Players;

public sealed class PlayerMovementTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Play_starts_idle_at_the_level_player_spot()
    {
        using var w = new PlayerWorld();
        w.Frames();
        Assert.Equal(Player.State.NOTHING, w.Player.GetState());
        Assert.False(w.Player.IsPlaying());

        // The phase change takes effect at once: the player is moved and set to IDLE with no frame
        // in between.
        w.Fsm.ChangePhase(GamePhase.GAME);

        Near(PlayerWorld.SpotPosition, w.Position);
        Assert.Equal(Player.State.IDLE, w.Player.GetState());
        Assert.True(w.Player.IsPlaying());
        // The personal bubble moved with the player.
        Near(PlayerWorld.SpotPosition, w.Player.Bubble!.Position);
    }

    /// <summary>
    /// The offset is not normalized, so a short push is also a slower one. For (-0.3, 0.4) the
    /// length is 0.5: forty steps of 0.1 units at full push give (-1.2, 0, 1.6), and the stride
    /// factor is 0.5 + 0.25 = 0.75. The facing uses the direction alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 10)]
    [InlineData(0f, -1f, 25)]
    [InlineData(0.6f, 0.8f, 7)]
    [InlineData(-0.3f, 0.4f, 40)]
    public void Holding_the_stick_moves_by_speed_times_offset_each_step_and_faces_it(float x, float y, int steps)
    {
        using var w = new PlayerWorld();
        w.StartPlaying(speed: 5f);
        var start = w.Position;

        w.Hold(x, y);
        w.Frames(steps);

        var offset = new Vector3(x, 0f, y);
        Near(start + offset * 5f * PlayerWorld.FrameTime * steps, w.Position);
        Assert.Equal(Player.State.RUN, w.Player.GetState());
        var forward = w.Player.Transform.Forward;
        Near(Vector3.Normalize(offset), forward);
        Assert.Equal("Run", w.Animator.CurrentState);
        // The stride slows with a short push.
        Assert.Equal(0.5f + offset.Length() * 0.5f, w.Animator.GetFloat("SpeedFactor"), 4);
    }

    [Fact]
    public void Running_into_the_edge_stops_the_player_on_it()
    {
        using var w = new PlayerWorld();
        w.StartPlaying(speed: 10f);

        w.Hold(1f, 0f);
        w.Frames(100); // 20 units of push from x = 1 toward an edge at x = 5

        // The state stays RUN although the position no longer changes, because it follows the
        // stick and not the distance covered.
        Assert.Equal(PlayerWorld.HalfWidth, w.Position.X, 3);
        Assert.Equal(PlayerWorld.SpotPosition.Z, w.Position.Z, 3);
        Assert.Equal(Player.State.RUN, w.Player.GetState());

        // Sliding along the edge still works.
        w.Hold(0.6f, 0.8f);
        // Only the sideways part of the push is lost at the edge; z still gains 0.8 * 10 * 0.02 *
        // 10 = 1.6.
        w.Frames(10);
        Assert.Equal(PlayerWorld.HalfWidth, w.Position.X, 3);
        Assert.Equal(PlayerWorld.SpotPosition.Z + 0.8f * 10f * PlayerWorld.FrameTime * 10, w.Position.Z, 3);
    }

    [Theory]
    [InlineData(1.5f, true)]   // pulled back onto the edge
    [InlineData(2.5f, false)]  // too far: stays where it is
    public void A_player_off_the_mesh_is_pulled_back_only_within_two_units(float beyond, bool pulledBack)
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        // With the edge at x = 5 the player is placed at 6.5 or 7.5. No stick is held, so the
        // correction has to come from the frame itself.
        var outside = new Vector3(PlayerWorld.HalfWidth + beyond, 0f, 0f);
        w.Player.Transform.Position = outside;

        w.Frames();

        Near(pulledBack ? new Vector3(PlayerWorld.HalfWidth, 0f, 0f) : outside, w.Position);
    }

    /// <summary>
    /// The limit is strict: a push of exactly 0.01 stays idle. It still moves the player, by 0.01 *
    /// 5 * 0.02 * 5 = 0.005 units, which is why the position is compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.011f, true)]
    public void Only_a_push_longer_than_a_hundredth_starts_a_run(float length, bool runs)
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        var start = w.Position;

        w.Hold(0f, length);
        w.Frames(5);

        Assert.Equal(runs ? Player.State.RUN : Player.State.IDLE, w.Player.GetState());
        Assert.Equal(runs ? "Run" : "Idle", w.Animator.CurrentState);
        // The step moves along the stick either way; only the state and the facing wait for a real push.
        Assert.Equal(start.Z + length * 5f * PlayerWorld.FrameTime * 5, w.Position.Z, 5);
    }

    [Fact]
    public void Releasing_the_stick_stops_the_run_and_sets_the_stop_flag_until_the_next_push()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        // The flag is false on a fresh start even though the player is idle, so it marks a run
        // that has ended and cannot be replaced by a test for IDLE.
        Assert.False(w.Player.IsStopMove());

        w.Hold(0f, 1f);
        w.Frames(5);
        w.Release();
        w.Frames();
        var stoppedAt = w.Position;
        w.Frames(10);

        Assert.Equal(Player.State.IDLE, w.Player.GetState());
        Assert.True(w.Player.IsStopMove());
        Near(stoppedAt, w.Position, 1e-6f);
        Assert.Equal("Idle", w.Animator.CurrentState);

        w.Hold(1f, 0f);
        w.Frames();
        Assert.False(w.Player.IsStopMove());
        Assert.Equal(Player.State.RUN, w.Player.GetState());
    }

    /// <summary>
    /// The faster of the two speeds applies: a board at 9 gives 1.8 units in ten frames, while a
    /// board at 4 leaves the player's own 6 and gives 1.2.
    /// </summary>
    [Theory]
    [InlineData(9f, 9f)]
    [InlineData(4f, 6f)]
    public void The_hoverboard_only_ever_speeds_the_player_up(float boardSpeed, float expected)
    {
        using var w = new PlayerWorld();
        w.StartPlaying(speed: 6f);
        w.Player.SetHoverboard(true, boardSpeed, false);
        var start = w.Position;

        w.Hold(0f, 1f);
        w.Frames(10);

        Assert.Equal(start.Z + expected * PlayerWorld.FrameTime * 10, w.Position.Z, 3);
    }

    [Fact]
    public void A_blocked_player_ignores_the_stick_and_stands_idle()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        var raised = new List<bool>();
        w.Player.onPlayerBlocked += raised.Add;
        w.Hold(1f, 0f);
        w.Frames(3);

        // The stick remains held during the whole block, so the run resumes on release without a
        // new push. The event fires once for each change, with the new value.
        w.Player.SetBlocked(true, false);
        var heldAt = w.Position;
        w.Frames(10);

        Assert.Equal(Player.State.IDLE, w.Player.GetState());
        Near(heldAt, w.Position, 1e-6f);

        w.Player.SetBlocked(false, false);
        w.Frames(2);
        Assert.Equal(Player.State.RUN, w.Player.GetState());
        Assert.Equal(new[] { true, false }, raised);
    }

    [Fact]
    public void A_pan_of_the_camera_also_takes_the_hud_out_of_play_while_it_holds_the_player()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        // The second argument of SetBlocked tells whether the HUD follows the block. With it set,
        // blocking turns off both interaction and raycasts; without it, even an unblock leaves the
        // HUD switched off.
        var hud = ProgressionView.Instance!.GetComponent<CanvasGroup>()!;
        w.Player.SetBlocked(false, true);
        Assert.True(hud.Interactable);

        w.Player.SetBlocked(true, true);
        Assert.False(hud.Interactable);
        Assert.False(hud.BlocksRaycasts);

        // Other callers leave the HUD as it is.
        w.Player.SetBlocked(false, false);
        Assert.False(hud.Interactable);
    }

    [Fact]
    public void Nothing_moves_before_play_starts()
    {
        using var w = new PlayerWorld();
        // One frame runs before the start position is read, so any settling is not mistaken for
        // movement.
        w.Frames();
        var start = w.Position;
        w.Hold(1f, 0f);
        w.Frames(10);
        Near(start, w.Position, 1e-6f);
        Assert.Equal(Player.State.NOTHING, w.Player.GetState());
    }

    [Theory]
    [InlineData(3f, 5f, true)]     // on the mesh
    [InlineData(14f, 0f, true)]    // 9 units beyond the edge: the nearest point on it
    [InlineData(16f, 0f, false)]   // 11 units beyond: no point, no move
    public void Teleport_goes_to_the_nearest_walkable_point_within_ten_units(float x, float z, bool moves)
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        var start = w.Position;

        // The position is checked without running a frame, so the teleport must be immediate. From
        // x = 14 the nearest point is x = 5, 9 units away; from x = 16 it would be 11 away, and
        // the player stays put.
        w.Player.Teleport(new Vector3(x, 0f, z));

        var expected = moves ? new Vector3(MathF.Min(x, PlayerWorld.HalfWidth), 0f, z) : start;
        Near(expected, w.Position);
    }
}
