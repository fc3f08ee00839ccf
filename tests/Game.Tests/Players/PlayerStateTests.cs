/*
 * Drives the player's state machine through a headless world and checks states, positions, effects
 * and log lines from outside. Each test builds its own PlayerWorld and disposes it, so nothing on
 * the player carries over. StartPlaying must come first, because it runs the first frame, enters
 * the GAME phase and sets the walking speed. After that Hold and Release set the stick, which
 * takes effect only when Frames or RunUntil advances the world. A frame is one 0.02 s step, so 50
 * frames make a second and a speed of 5 covers 0.1 units per frame.
 */
using Game.Tests.Support;
using System.Numerics;
using Engine;

namespace Game.Tests.Players;

public sealed class PlayerStateTests
{
    /// <summary>
    /// Compares by distance, since positions build up from many float steps. Callers pass 1e-6 to
    /// show that the player did not move at all.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static readonly Vector3 ZoneSize = new(2f, 2f, 2f);
    /// <summary>
    /// Works out to (1, 0, 2), straight ahead of the spawn along +Z. With a 2-unit box the zone
    /// spans z 1 to 3, so holding the stick at (0, 1) leads into it.
    /// </summary>
    private static Vector3 DeskZone => PlayerWorld.SpotPosition + new Vector3(0f, 0f, 4f);

    /// <summary>
    /// Follows a whole desk visit: the zone alone opens nothing, letting go of the stick inside it
    /// does, and the walk to the desk spot then runs without input.
    /// </summary>
    [Fact]
    public void Stopping_in_the_desk_zone_opens_the_upgrades_and_walks_to_the_desk_spot()
    {
        using var w = new PlayerWorld();
        w.AddZone<RecordingZone>("Upgrade", DeskZone, ZoneSize);
        var desk = Desk_Character.Instance!;
        int reached = 0;
        desk.onReached += () => reached++;
        w.StartPlaying(speed: 5f);

        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Player.IsOnDeskZone, 200));
        // Five more frames carry the player about 0.5 units further in, so the stop happens well
        // inside the trigger and not on its edge.
        w.Frames(5);
        w.Release();
        w.Frames();

        Assert.True(w.Player.IsOnDesk());
        Assert.Equal(Player.State.GO_TO_DESK, w.Player.GetState());
        // The callback has already run while the player is still walking, so onReached marks the
        // opening of the desk and not the arrival at its spot.
        Assert.Equal(1, reached);
        Assert.True(DeskView.Instance!.IsVisible());
        Assert.False(DeskView.Instance.IsSellPanelOpen);

        // The stick does nothing while the desk is open; the walk goes on.
        w.Hold(-1f, 0f);
        Assert.True(w.Host.RunUntil(() => w.Player.GetState() == Player.State.IDLE, 200));
        Near(PlayerWorld.DeskSpotPosition, w.Position);
        // The desk spot is turned 90 degrees about Y, so matching its forward shows that arriving
        // also turns the player.
        Near(desk.m_DeskSpot!.Forward, w.Player.Transform.Forward);
        w.Frames(10);
        Near(PlayerWorld.DeskSpotPosition, w.Position);

        // With false as second argument the close is logged as CloseUpgradeMenu; the bag test
        // passes true and gets CloseBag.
        w.Player.EnableDesk(false, false);
        w.Release();
        Assert.Contains("[IAPManager] SetPendingIAPPopUp CloseUpgradeMenu", w.Log.Infos());
        // The screen gets 30 frames, or 0.6 s, to disappear before it is checked.
        w.Frames(30);
        Assert.False(DeskView.Instance.IsVisible());
        Assert.False(w.Player.IsOnDesk());
    }

    [Fact]
    public void The_bag_button_opens_the_sell_panel_where_the_player_stands()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        w.Hold(1f, 0f);
        w.Frames(3);
        var at = w.Position;

        // The stick is still held here, so the switch to IDLE and the fixed position come from the
        // open panel and not from missing input.
        w.Player.EnableDesk(true, true);
        Assert.Equal(Player.State.IDLE, w.Player.GetState());
        Assert.True(DeskView.Instance!.IsSellPanelOpen);
        w.Frames(10);
        Near(at, w.Position, 1e-6f);

        // A second open changes nothing; closing from the HUD schedules its own pop-up.
        w.Player.EnableDesk(true, true);
        w.Player.EnableDesk(false, true);
        Assert.Contains("[IAPManager] SetPendingIAPPopUp CloseBag", w.Log.Infos());
        // The stick was never released, so closing the panel is enough to make the player run
        // again.
        w.Frames(2);
        Assert.Equal(Player.State.RUN, w.Player.GetState());
    }

    [Fact]
    public void Waiting_to_launch_walks_to_the_ship_even_when_blocked_then_launches_a_second_later()
    {
        using var w = new PlayerWorld();
        w.StartPlaying(speed: 5f);
        // Blocking comes before the phase change, to show that the scripted walk to the ship goes
        // on regardless.
        w.Player.SetBlocked(true, false);

        w.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        Assert.Equal(Player.State.GO_TO_SPACESHIP, w.Player.GetState());
        var model = w.Player.Transform.Find("Model")!.GameObject;

        // The model being hidden serves as the sign of arrival; the phase stays WAITING_TO_LAUNCH
        // at that moment.
        Assert.True(w.Host.RunUntil(() => !model.ActiveSelf, 300));
        Near(PlayerWorld.ShipPosition, w.Position, 1e-5f);
        Assert.Equal(GamePhase.WAITING_TO_LAUNCH, w.Fsm.CurrentPhase);
        // About 10 units at 5 units per second.
        Assert.InRange(w.Host.FrameCount, 100, 106);

        int arrived = w.Host.FrameCount;
        Assert.True(w.Host.RunUntil(() => w.Fsm.CurrentPhase == GamePhase.LAUNCH, 100));
        // One second is 50 frames, with one frame of tolerance either way.
        Assert.InRange(w.Host.FrameCount - arrived, 49, 51);
        Assert.Equal(Player.State.NOTHING, w.Player.GetState());

        // Until now only the Model child was hidden; META_VIEW switches off the player object
        // itself.
        w.Fsm.ChangePhase(GamePhase.META_VIEW);
        Assert.False(w.Player.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_walk_without_speed_arrives_at_once_instead_of_holding_the_launch()
    {
        using var w = new PlayerWorld();
        w.StartPlaying(speed: 0f);

        // No frame runs between this call and the position check, so a walk at speed 0 must finish
        // inside the phase change. Otherwise the player would never arrive and the launch would
        // never come.
        w.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);

        Near(PlayerWorld.ShipPosition, w.Position);
        // The one-second delay still applies, and 60 frames leave room for its 50.
        Assert.True(w.Host.RunUntil(() => w.Fsm.CurrentPhase == GamePhase.LAUNCH, 60));
    }

    [Fact]
    public void The_board_rises_at_the_next_run_and_lowers_when_the_player_stops()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        var board = w.Player.Transform.Find("Hoverboard")!;
        var model = w.Player.Transform.Find("Model")!;
        var smoke = w.Player.Transform.Find("Model/Visual/Chest/Backpack/Smoke")!.GameObject.GetComponent<ParticleSystem>()!;
        Assert.False(board.GameObject.ActiveSelf);
        Assert.True(smoke.IsPlaying);

        // Granting the board stops the backpack smoke at once, while the board itself stays hidden
        // until the player runs.
        w.Player.SetHoverboard(true, 9f, false);
        Assert.False(smoke.IsPlaying);
        Assert.False(board.GameObject.ActiveSelf);

        w.Hold(0f, 1f);
        // 20 frames are 0.4 s, so the 0.3 s transition is over and the final scale, height and
        // tilt can be compared.
        w.Frames(20); // the transition lasts 0.3 s
        Assert.True(board.GameObject.ActiveSelf);
        Near(Vector3.One, board.LocalScale);
        Near(new Vector3(0f, 0.25f, 0f), model.LocalPosition);
        Assert.Equal(30f, model.LocalEulerAngles.Y, 2);

        w.Release();
        w.Frames(20);
        Assert.False(board.GameObject.ActiveSelf);
        Near(Vector3.Zero, model.LocalPosition);

        w.Player.SetHoverboard(false, 0f, false);
        Assert.True(smoke.IsPlaying);
    }

    [Fact]
    public void A_permanent_board_cannot_be_taken_away_and_wears_its_special_look()
    {
        using var w = new PlayerWorld();
        w.StartPlaying(speed: 6f);
        var board = w.Player.Transform.Find("Hoverboard")!.GameObject.GetComponent<MeshRenderer>()!;

        w.Player.SetHoverboard(true, 9f, true);
        // Once the third argument has been true, this call must change neither the board nor the
        // speed: 9 stays and 2 is ignored.
        w.Player.SetHoverboard(false, 2f, false);

        Assert.True(w.Player.IsHoverboard());
        Assert.Equal(9f, w.Player.GetRunSpeed());
        Assert.True(Color.TryParseHex("#FFC83D", out var gold));
        Assert.Equal(gold, board.Material.Color);
        Assert.True(w.Player.Transform.Find("HoverboardVIPFX")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Running_plays_the_footsteps_and_stopping_ends_them()
    {
        using var w = new PlayerWorld(withSound: true);
        w.StartPlaying();
        // Inactive objects are included so that the lookup does not depend on whether the loop
        // object is active before the first step.
        var loop = w.World.FindObject("SFXLoop", includeInactive: true)!.GetComponent<AudioSource>()!;

        w.Hold(1f, 0f);
        w.Frames(2);
        Assert.True(loop.IsPlaying);
        Assert.Equal("Walk", loop.Clip!.Name);

        w.Release();
        w.Frames(2);
        Assert.False(loop.IsPlaying);

        // On the board the run is silent.
        w.Player.SetHoverboard(true, 9f, false);
        w.Hold(1f, 0f);
        w.Frames(2);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void The_online_reward_pop_up_opens_once_however_often_it_is_asked()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        int shown = 0;
        // The handler is kept in a variable so that the same delegate can be removed later.
        View<OnLineReawrd>.StateEvent count = () => shown++;
        // OnShow is static and outlives this world, hence the removal in the finally block even
        // when an assertion fails.
        OnLineReawrd.OnShow += count;
        try
        {
            w.Player.EnableOnReward(true);
            w.Player.EnableOnReward(true);
            Assert.Equal(1, shown);
            Assert.True(OnLineReawrd.Instance!.IsVisible());

            w.Player.EnableOnReward(false);
            Assert.False(OnLineReawrd.Instance.IsVisible());
        }
        finally { OnLineReawrd.OnShow -= count; }
    }

    [Fact]
    public void The_tutorial_arrow_points_at_its_target_over_the_ground()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        var target = new GameObject("Target").Transform;
        // The target lies 3 units along +X, 3 along -Z and 7 up. The arrow drops the height, so
        // the expected direction is (1, 0, -1) normalized, about (0.71, 0, -0.71).
        target.Position = PlayerWorld.SpotPosition + new Vector3(3f, 7f, -3f);
        var arrow = w.Player.Transform.Find("TutoArrow")!;

        w.Player.EnableTutoArrow(true, target);
        w.Frames();

        Assert.True(arrow.GameObject.ActiveSelf);
        Near(Vector3.Normalize(new Vector3(1f, 0f, -1f)), arrow.Forward);

        w.Player.EnableTutoArrow(false, null);
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The first text tells the player to claim a reward to unlock the next mission, the second to
    /// tap the mission to see where to go. With neither flag set no reminder appears.
    /// </summary>
    [Theory]
    [InlineData(true, false, "领取你的奖励解锁你的下一个任务")]
    [InlineData(false, true, "点击任务查看要去哪里")]
    [InlineData(false, false, null)]
    public void The_mission_reminder_shows_the_text_that_fits_the_mission_panel(bool reward, bool canReplay, string? text)
    {
        using var w = new PlayerWorld(playerOverrides: """
            { "": { "Player": { "m_TouchGoalAlertCoolDown": 0.5 } } }
            """);
        w.StartPlaying();
        var goals = GoalView.Instance!;
        goals.m_IsOnGetRewardState = reward;
        goals.m_CanReplayPanCam = canReplay;

        // The cool-down of 0.5 s is 25 frames, so nothing may show after these 20, while the next
        // 10 pass the limit.
        w.Frames(20);
        Assert.Empty(w.Player.GetComponentsInChildren<TextEffect>());
        w.Frames(10);

        var shown = w.Player.GetComponentsInChildren<TextEffect>().Select(e => e.GetText()).ToList();
        Assert.Equal(text == null ? Array.Empty<string>() : new[] { text }, shown);

        // A reset puts the next reminder a full cool-down away (without it, it would come 4 frames later).
        w.Frames(15);
        w.Player.ResetTouchGoalTimer();
        w.Frames(20);
        // An equal count needs two things: no new reminder, and the earlier text still attached to
        // the player after 35 more frames.
        Assert.Equal(shown.Count, w.Player.GetComponentsInChildren<TextEffect>().Count);
    }

    [Fact]
    public void A_desk_walk_that_arrives_at_once_leaves_the_player_idle_at_the_desk()
    {
        using var w = new PlayerWorld();
        w.AddZone<RecordingZone>("Upgrade", PlayerWorld.SpotPosition, ZoneSize);
        w.StartPlaying(speed: 0f);
        Assert.True(w.Player.IsOnDeskZone);

        // The zone reacts to stopping, so a push and a release are needed even though the player
        // already stands in it. Speed 0 keeps the push from carrying it out.
        w.Hold(0f, 1f);
        w.Frames();
        w.Release();
        w.Frames();

        Assert.True(w.Player.IsOnDesk());
        // The arrival happens within the opening itself, so the state must end as IDLE and not be
        // left at GO_TO_DESK.
        Assert.Equal(Player.State.IDLE, w.Player.GetState());
        Near(PlayerWorld.DeskSpotPosition, w.Position);
    }

    [Fact]
    public void Dying_puts_out_the_personal_bubble_and_spawning_lights_it_again_until_the_next_push()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();
        var bubble = w.Player.Bubble!;

        w.Player.ChangeState(Player.State.DIE);
        w.Frames();
        Assert.False(bubble.IsActive());
        Assert.Equal("Die", w.Animator.CurrentState);
        w.Hold(1f, 0f);
        var at = w.Position;
        w.Frames(5);
        Near(at, w.Position, 1e-6f);

        // The stick is released before spawning because SPAWN lasts only until the next push,
        // which turns it into RUN.
        w.Release();
        w.Player.ChangeState(Player.State.SPAWN);
        Assert.True(bubble.IsActive());
        Assert.Equal("Spawn", w.Animator.CurrentState);
        w.Frames(5);
        Assert.Equal(Player.State.SPAWN, w.Player.GetState());

        w.Hold(1f, 0f);
        w.Frames();
        Assert.Equal(Player.State.RUN, w.Player.GetState());
    }

    [Fact]
    public void Texts_over_the_player_start_at_its_feet_with_their_words()
    {
        using var w = new PlayerWorld();
        w.StartPlaying();

        w.Player.PlayGoalNotReachedFX("还需要 3");
        w.Player.PlaySaveWorkerFX();

        var texts = w.Player.GetComponentsInChildren<TextEffect>();
        // The order matters too: texts are found under the player in the order they were played.
        Assert.Equal(new[] { "还需要 3", "成功！" }, texts.Select(t => t.GetText()));
        Assert.All(texts, t => Assert.Same(w.Player.Transform, t.Transform.Parent));
    }

    [Fact]
    public void The_walk_to_the_ship_replaces_a_walk_to_the_desk_under_way()
    {
        using var w = new PlayerWorld();
        w.AddZone<RecordingZone>("Upgrade", DeskZone, ZoneSize);
        w.StartPlaying(speed: 5f);
        w.Hold(0f, 1f);
        Assert.True(w.Host.RunUntil(() => w.Player.IsOnDeskZone, 200));
        w.Release();
        w.Frames();
        Assert.Equal(Player.State.GO_TO_DESK, w.Player.GetState());

        w.Fsm.ChangePhase(GamePhase.WAITING_TO_LAUNCH);
        var states = new HashSet<Player.State>();
        var model = w.Player.Transform.Find("Model")!.GameObject;
        // The condition also records the state each time it is evaluated, so a brief return to
        // GO_TO_DESK during the walk would show up in the set.
        Assert.True(w.Host.RunUntil(() => { states.Add(w.Player.GetState()); return !model.ActiveSelf; }, 300));

        Assert.Equal(new[] { Player.State.GO_TO_SPACESHIP }, states);
        Near(PlayerWorld.ShipPosition, w.Position);
    }
}
