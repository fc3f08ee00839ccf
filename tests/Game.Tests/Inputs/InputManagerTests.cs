/*
 * Checks when InputManager raises its down, touch and up events, and what it reports as position
 * and touch state. The constructor subscribes to the three events and logs them by name in
 * m_Events. Frame empties that log, sets the pointer, runs one step and returns what was raised,
 * so each assertion covers a single frame. The tests go through a plain touch, touches that begin
 * over UI, inputs switched off during a touch, and triggers called from code.
 */
using System.Numerics;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Inputs;

public sealed class InputManagerTests : IDisposable
{
    private readonly GameHarness m_Game = new();
    private readonly InputManager m_Manager;
    private readonly List<string> m_Events = new();

    public InputManagerTests()
    {
        m_Game.StartInGameScene();
        m_Game.Step();
        m_Manager = new GameObject("InputManager").AddComponent<InputManager>();
        m_Manager.OnTouchDown += () => m_Events.Add("down");
        m_Manager.OnTouch += () => m_Events.Add("touch");
        m_Manager.OnTouchUp += () => m_Events.Add("up");
    }

    public void Dispose() => m_Game.Dispose();

    private string[] Frame(bool held, Vector2 position)
    {
        // Cleared first, so events from earlier frames or from direct triggers don't leak into
        // this result.
        m_Events.Clear();
        m_Game.World.Input.SetPointer(held, position);
        m_Game.Step();
        return m_Events.ToArray();
    }

    [Fact]
    public void A_touch_raises_down_and_touch_on_the_press_frame_touch_while_held_and_up_on_release()
    {
        Assert.Same(m_Manager, InputManager.Instance);
        Assert.Equal(new[] { "down", "touch" }, Frame(true, new Vector2(100, 200)));
        Assert.Equal(new Vector3(100, 200, 0), m_Manager.touchPosition);
        Assert.Equal(new[] { "touch" }, Frame(true, new Vector2(110, 220)));
        Assert.Equal(new Vector3(110, 220, 0), m_Manager.touchPosition);
        // The release frame raises "up" alone, with no last "touch", and the idle frame after it
        // raises nothing.
        Assert.Equal(new[] { "up" }, Frame(false, new Vector2(110, 220)));
        Assert.Empty(Frame(false, new Vector2(0, 0)));
        Assert.False(m_Manager.IsTouching);
    }

    [Fact]
    public void A_touch_that_starts_over_any_visible_ui_raises_nothing_until_it_ends()
    {
        // A screen that lets touches reach the stick still blocks these events.
        var feedback = BonusFeedbacksView.Instance!;
        // The button is centred on the screen, so the centre pixel hits it and (10, 10) lies well
        // outside.
        var button = VisualJoystickTests.AddButton(feedback.Transform, Vector2.Zero, 0.5f);
        feedback.Show();
        m_Game.Step(20);
        var centre = new Vector2(270, 480);
        // False here means the stick would still accept this spot; the stick's own tests get true
        // over a button that blocks it.
        Assert.False(UIBinding.Instance!.CanMovePlayerFromUIPos(centre.X, centre.Y));

        Assert.Empty(Frame(true, centre));
        // Sliding off the button doesn't free the touch, because where it started decides for its
        // whole length.
        Assert.Empty(Frame(true, new Vector2(10, 10)));
        Assert.Empty(Frame(false, new Vector2(10, 10)));
        Assert.False(m_Manager.IsTouching);

        Assert.Equal(new[] { "down", "touch" }, Frame(true, new Vector2(10, 10)));
        // The button is still showing, so it was the release, not a hidden screen, that let the
        // new press through.
        Assert.True(button.ActiveInHierarchy);
    }

    [Fact]
    public void Disabled_inputs_freeze_the_position_and_events_and_the_held_touch_resumes_when_enabled()
    {
        Frame(true, new Vector2(100, 100));
        Assert.Equal(new Vector3(100, 100, 0), m_Manager.touchPosition);
        // Disabling pauses the touch without ending it: IsTouching stays true and no "up" is
        // raised.
        m_Manager.EnableInputs(false);
        Assert.True(m_Manager.IsTouching);
        Assert.Empty(Frame(true, new Vector2(200, 200)));
        // The last position read stays.
        Assert.Equal(new Vector3(100, 100, 0), m_Manager.touchPosition);
        // The position can still be written from code while inputs are off, z included, and it
        // holds until a later enabled frame reads the pointer again.
        m_Manager.touchPosition = new Vector3(5, 6, 7);
        Assert.Equal(new Vector3(5, 6, 7), m_Manager.touchPosition);
        Assert.True(m_Manager.IsTouching);

        m_Manager.EnableInputs(true);
        // No second "down", since this is still the touch that began before the pause.
        Assert.Equal(new[] { "touch" }, Frame(true, new Vector2(300, 300)));
        Assert.Equal(new Vector3(300, 300, 0), m_Manager.touchPosition);
        Assert.Equal(new[] { "up" }, Frame(false, new Vector2(300, 300)));
    }

    [Fact]
    public void A_release_missed_while_disabled_ends_the_touch_once_inputs_are_back()
    {
        Frame(true, new Vector2(100, 100));
        m_Manager.EnableInputs(false);
        Assert.Empty(Frame(false, new Vector2(100, 100)));
        Assert.Empty(Frame(false, new Vector2(100, 100)));
        m_Manager.EnableInputs(true);
        // The "up" comes late, on the first enabled frame that finds the pointer released, so
        // subscribers still get one for their "down".
        Assert.Equal(new[] { "up" }, Frame(false, new Vector2(100, 100)));
        Assert.False(m_Manager.IsTouching);

        // The old touch must not carry a later press over the UI.
        var hud = ProgressionView.Instance!;
        VisualJoystickTests.AddButton(hud.Transform, Vector2.Zero, 0.5f);
        hud.Show();
        m_Game.Step(20);
        Assert.Empty(Frame(true, new Vector2(270, 480)));
        Assert.Empty(Frame(false, new Vector2(270, 480)));
    }

    [Fact]
    public void Triggers_from_code_and_events_without_subscribers()
    {
        // This manager has no subscribers, so the press and the trigger below check that raising
        // an event nobody listens to doesn't throw.
        var bare = new GameObject("Bare").AddComponent<InputManager>();
        m_Game.World.Input.SetPointer(true, new Vector2(50, 50));
        m_Game.Step();
        bare.TriggerTouchUp();
        Assert.False(bare.IsTouching);

        // The step above also reached m_Manager, so whatever it logged is dropped before the
        // triggers are checked.
        m_Events.Clear();
        m_Manager.TriggerTouchUp();
        // TriggerTouch raises the event only; it doesn't start a touch, as IsTouching is still
        // false afterwards.
        m_Manager.TriggerTouch();
        Assert.Equal(new[] { "up", "touch" }, m_Events);
        Assert.False(m_Manager.IsTouching);
        // Held, but the touch was ended from code: no further events until a new press.
        Assert.Empty(Frame(true, new Vector2(60, 60)));
    }
}
