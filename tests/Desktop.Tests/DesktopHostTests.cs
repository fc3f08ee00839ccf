/*
 * Runs a real window for four frames of fixed length and checks what the host passes to the world
 * and what closing it does. Open installs the render hook, Step advances a frame until it returns
 * false at MaxFrames, and Close runs the quit hooks and removes the render hook.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Desktop.Tests.Support;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class DesktopHostTests
{
    private readonly DisplayFixture m_Display;

    public DesktopHostTests(DisplayFixture display) => m_Display = display;

    private sealed class Probe : Behaviour
    {
        public int Updates, Quits, FocusChanges;
        public Vector2 LastScreen;

        protected override void OnUpdate()
        {
            Updates++;
            LastScreen = World.Input.ScreenSize;
        }

        protected override void OnQuit() => Quits++;

        protected override void OnFocus(bool focused) => FocusChanges++;
    }

    [Fact]
    public void The_window_feeds_size_and_pointer_and_closing_runs_the_quit_hooks_once()
    {
        m_Display.Require();
        using var headless = new HeadlessHost();
        var world = headless.World;
        var probe = new GameObject("Probe").AddComponent<Probe>();
        // The height of 500 turns the pointer's y of 100 from the top into 400 from the bottom.
        using var host = new DesktopHost(world, new DesktopHostOptions { Width = 300, Height = 500, MaxFrames = 4, Antialiasing = false, FixedFrameTime = 0.02f });
        host.Open();
        // Delegates are equal when target and method match, so this proves the hook belongs to
        // this host's renderer.
        Assert.Equal((Action)host.Renderer.Render, world.Render);
        Assert.True(host.Step());
        // Moves the real pointer (the window is mapped after its first frame).
        Raylib_cs.Raylib.SetMousePosition(30, 100);
        // One frame has already run, so three more reach the limit: 4 × 0.02 s gives the 0.08 s
        // below.
        while (host.Step()) { }

        Assert.Equal(4, host.FramesRun);
        Assert.Equal(4, world.Time.FrameCount);
        Assert.Equal(0.08f, world.Time.UnscaledTimeSinceStart, 0.0001f);
        Assert.Equal(new Vector2(300, 500), probe.LastScreen);
        // Raylib counts from the top left; the engine from the bottom left.
        Assert.Equal(new Vector2(30, 400), world.Input.PointerPosition);
        Assert.False(world.Input.PointerHeld);
        Assert.Equal(0, probe.Quits);
        Assert.Equal(0, probe.FocusChanges);

        // Closing twice must still leave the quit count at one.
        host.Close();
        host.Close();
        Assert.Equal(1, probe.Quits);
        Assert.True(world.IsQuitting);
        Assert.Null(world.Render);
        Assert.False(host.IsOpen);
    }
}
