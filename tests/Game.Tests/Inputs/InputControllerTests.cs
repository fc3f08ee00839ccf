/*
 * Drives the tap, swipe and drag controllers with a scripted pointer and checks what reaches the
 * component beside them. The constructor starts the game scene, then adds an InputManager and a
 * main camera. A test calls Build to put a receiver and a controller on one object, then Frame
 * once per simulated frame. The recorders keep the calls they get, while the player receivers are
 * judged by where they end up. Expected values rest on a 540 × 960 screen.
 */
using System.Numerics;
using CustomPackages;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Inputs;

public sealed class SwipeRecorder : Behaviour, ISwipeController
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// The format rounds to three decimals and drops trailing zeros, so 270 / 540 is recorded as
    /// "start 0.5" and a whole pixel as "start 100".
    /// </summary>
    public void OnStartMove(float _Pos) => Calls.Add($"start {_Pos:0.###}");
    public void OnMove(float _Offset) => Calls.Add($"move {_Offset:0.###}");
    public void OnEndMove(float _Pos) => Calls.Add($"end {_Pos:0.###}");
}

public sealed class TapRecorder : Behaviour, ITapController
{
    public readonly List<Vector3> Taps = new();
    public void OnTap(Vector3 _Pos) => Taps.Add(_Pos);
}

public sealed class InputControllerTests : IDisposable
{
    private readonly GameHarness m_Game = new();
    private readonly InputManager m_Manager;

    public InputControllerTests()
    {
        m_Game.StartInGameScene();
        m_Game.Step();
        m_Manager = new GameObject("InputManager").AddComponent<InputManager>();
        // Camera 5 units behind the origin, looking along +z.
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 0, -5);
        cam.AddComponent<Camera>().IsMain = true;
    }

    public void Dispose() => m_Game.Dispose();

    private void Frame(bool held, float x, float y)
    {
        // The pointer is set before the step, so the frame that runs sees this state.
        m_Game.World.Input.SetPointer(held, new Vector2(x, y));
        m_Game.Step();
    }

    /// <summary>An object 10 units in front of the origin (15 in front of the camera) with a receiver and a controller.</summary>
    private (TReceiver, TController) Build<TReceiver, TController>(InputController.PositionType type)
        where TReceiver : Behaviour, new() where TController : InputController, new()
    {
        var go = new GameObject("Controlled");
        go.Transform.Position = new Vector3(0, 0, 10);
        var receiver = go.AddComponent<TReceiver>();
        var controller = go.AddComponent<TController>();
        // Set by name once the controller is already added, so the controller has to read the type
        // at touch time. The swipe test relies on that when it changes the type between two
        // touches.
        Fields.Set(controller, "m_PositionType", type);
        return (receiver, controller);
    }

    // Half the view's width 15 units out: 15 × tan(30°) × (540 / 960).
    private static readonly float HalfWidthAt15 = 15f * MathF.Tan(MathF.PI / 6f) * 540f / 960f;

    /// <summary>
    /// Percent divides each axis by its own size: 135 / 540 = 0.25 and 720 / 960 = 0.75. World
    /// points lie at the object's depth, so the centre pixel gives the object's own position and
    /// the right edge gives x ≈ 4.87.
    /// </summary>
    public static TheoryData<InputController.PositionType, float, float, Vector3> Taps => new()
    {
        { InputController.PositionType.SCREEN, 135, 720, new Vector3(135, 720, 0) },
        { InputController.PositionType.SCREEN_PERCENT, 135, 720, new Vector3(0.25f, 0.75f, 0) },
        { InputController.PositionType.WORLD, 270, 480, new Vector3(0, 0, 10) },
        { InputController.PositionType.WORLD, 540, 480, new Vector3(HalfWidthAt15, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void Taps_report_the_press_in_the_chosen_space(InputController.PositionType type, float x, float y, Vector3 expected)
    {
        var (tap, controller) = Build<TapRecorder, TapController>(type);
        Assert.Equal(15f, controller.GetDepth(), 3);
        Frame(true, x, y);
        // The finger slides 50 pixels before release, yet the expected point is the press, and the
        // three frames must give a single tap.
        Frame(true, x + 50, y);
        Frame(false, x + 50, y);
        Near.Equal(expected, Assert.Single(tap.Taps), 1e-3f);
    }

    [Fact]
    public void Swipes_report_scaled_x_offsets_between_frames()
    {
        var (swipe, controller) = Build<SwipeRecorder, SwipeController>(InputController.PositionType.SCREEN);
        Fields.Set(controller, "m_Sensitivity", 2f);
        Frame(true, 100, 300);
        // Only x counts: (130 - 100) × 2 = 60, while y falls by 290 unnoticed. The start and end
        // positions are not multiplied by the sensitivity.
        Frame(true, 130, 10);
        Frame(false, 120, 10);
        // The press frame also raises a touch, with no offset yet.
        Assert.Equal(new[] { "start 100", "move 0", "move 60", "end 120" }, swipe.Calls);

        swipe.Calls.Clear();
        Fields.Set(controller, "m_PositionType", InputController.PositionType.SCREEN_PERCENT);
        Frame(true, 270, 0);
        Frame(false, 405, 0);
        Assert.Equal(new[] { "start 0.5", "move 0", "end 0.75" }, swipe.Calls);
    }

    [Theory]
    [InlineData(InputController.PositionType.SCREEN, 20f, 54f)]
    // A drag's y is measured in widths (aspect × height), unlike a tap's.
    [InlineData(InputController.PositionType.SCREEN_PERCENT, 20f / 540f, 54f / 540f)]
    public void Drags_move_the_receiver_by_each_offset(InputController.PositionType type, float dx, float dy)
    {
        var (player, _) = Build<Player_Position, PositionController>(type);
        Frame(true, 0, 0);
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        Frame(true, 10, 27);
        Frame(true, 20, 54);
        Near.Equal(new Vector3(dx, dy, 0), player.Transform.Position, 1e-4f);
        // The release frame's own offset counts too: from (20, 54) to (40, 108) doubles the
        // distance moved.
        Frame(false, 40, 108);
        Near.Equal(new Vector3(2 * dx, 2 * dy, 0), player.Transform.Position, 1e-4f);
    }

    [Fact]
    public void The_swipe_receiver_slides_sideways_from_where_it_stood()
    {
        var (player, _) = Build<Player_Swipe, SwipeController>(InputController.PositionType.WORLD);
        Frame(true, 270, 480);
        // The pointer also drops from 480 to 100 here, but the receiver must keep its y and z.
        Frame(true, 540, 100);
        Near.Equal(new Vector3(HalfWidthAt15, 0, 10), player.Transform.Position, 1e-3f);
        Frame(false, 540, 100);
        Near.Equal(new Vector3(HalfWidthAt15, 0, 10), player.Transform.Position, 1e-3f);
    }

    [Fact]
    public void A_destroyed_controller_no_longer_hears_touches()
    {
        var (tap, controller) = Build<TapRecorder, TapController>(InputController.PositionType.SCREEN);
        // Only the controller component goes; the receiver stays on its object and would record a
        // tap if one still came.
        m_Game.World.DestroyNow(controller);
        Frame(true, 10, 10);
        Frame(false, 10, 10);
        Assert.Empty(tap.Taps);
    }
}
