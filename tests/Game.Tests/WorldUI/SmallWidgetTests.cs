/*
 * Tests the small widget behaviours SelfDestroy, UISpriteAnim, Pulse and UITrigger in a headless
 * world whose frames move only when a test steps them. Build makes each widget from a configured
 * prototype, and BuildFlipBook and BuildPulse call it with the private fields their widget needs.
 * The tests then step by frames or by seconds and look at the sprite, scale or object that
 * results. TimeScale separates game time from stepped time, so a widget that counted frames or
 * wall time would fail the scaled rows. The host belongs to the test instance and goes with it in
 * Dispose.
 */
using Game.Tests.Support;
using Engine;

namespace Game.Tests.WorldUI;

public sealed class SmallWidgetTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new HeadlessOptions { Assemblies = Boot.Assemblies });

    public void Dispose() => m_Host.Dispose();

    private World World => m_Host.World;

    /// <summary>Builds a prototype, sets its fields, then copies it so the copy is created with them (as from a file).</summary>
    private T Build<T>(Action<T>? setup = null) where T : Behaviour, new()
    {
        var prototype = new GameObject("Widget");
        // The prototype stays inactive while its fields are written, and the copy is switched on
        // only at the end, so enable-time code meets a finished setup.
        prototype.SetActive(false);
        var component = prototype.AddComponent<T>();
        setup?.Invoke(component);
        var copy = World.Instantiate(prototype);
        // The prototype goes once it has been copied, so only the copy is left to act and be
        // measured.
        World.DestroyNow(prototype);
        copy.SetActive(true);
        return copy.GetComponent<T>()!;
    }

    [Theory]
    [InlineData(null, 1f, 1.0)]   // default delay
    [InlineData(0.5f, 0.5f, 1.0)] // game time, not frames or wall time
    [InlineData(2f, 1f, 2.0)]
    public void SelfDestroy_removes_its_object_just_after_the_delay_in_game_time(float? delay, float timeScale, double wallSeconds)
    {
        // Frames pass before the widget exists, so a delay counted from the start of the world
        // rather than from creation would end too early.
        m_Host.Step(10);
        World.Time.TimeScale = timeScale;
        // A null delay leaves m_Delay untouched, so that row measures the component's own default
        // of one second.
        var widget = Build<SelfDestroy>(s => { if (delay is { } d) Fields.Set(s, "m_Delay", d); });
        var go = widget.GameObject;

        // The two checks bracket the end. With a delay of 0.5 at scale 0.5, 0.95 s stepped is
        // 0.475 s of game time (alive) and 1.05 s is 0.525 s (gone).
        m_Host.StepSeconds(wallSeconds - 0.05);
        Assert.True(go.IsAlive());
        m_Host.StepSeconds(0.1);
        Assert.False(go.IsAlive());
    }

    private static readonly Sprite[] s_Frames = { new("Icons/A.png"), new("Icons/B.png"), new("Icons/C.png") };

    private (UISpriteAnim Anim, Image Image) BuildFlipBook(Sprite[] frames, float duration, bool loop)
    {
        var anim = Build<UISpriteAnim>(a =>
        {
            // The Image has to be on the prototype before m_Image can refer to it. The tests read
            // the Image of the copy, so they pass only if the copied animation drives its own one.
            var image = a.GameObject.AddComponent<Image>();
            Fields.Set(a, "m_Image", image);
            Fields.Set(a, "m_Frames", frames);
            Fields.Set(a, "m_Duration", duration);
            Fields.Set(a, "m_Loop", loop);
        });
        return (anim, anim.GetComponent<Image>()!);
    }

    /// <summary>The sprite names shown after each frame, with repeats collapsed.</summary>
    private List<string> Watch(Image image, int frames)
    {
        // Recording begins with the sprite shown before the first step, so the list includes the
        // opening frame. Sprites A, A, B, B give A, B.
        var seen = new List<string> { image.Sprite!.Name };
        for (int i = 0; i < frames; i++)
        {
            m_Host.Step();
            if (image.Sprite!.Name != seen[^1]) seen.Add(image.Sprite.Name);
        }
        return seen;
    }

    [Fact]
    public void Flip_book_without_loop_plays_once_and_stays_on_its_last_frame()
    {
        var (_, image) = BuildFlipBook(s_Frames, 0.3f, loop: false);
        Assert.Equal(new[] { "A", "B", "C" }, Watch(image, 120));
    }

    [Fact]
    public void Looping_flip_book_cycles_one_frame_at_a_time_and_restarts_when_enabled_again()
    {
        var (anim, image) = BuildFlipBook(s_Frames, 0.3f, loop: true);
        // Three sprites in 0.3 s give 0.1 s each, about six steps at 60 frames a second. Eighty
        // steps therefore cover more than the six changes needed for seven names.
        Assert.Equal(new[] { "A", "B", "C", "A", "B", "C", "A" }, Watch(image, 80).Take(7));

        // The restart is tried from the middle sprite, because a reset from index 0 would prove
        // nothing.
        Assert.True(m_Host.RunUntil(() => anim.FrameIndex == 1, maxFrames: 30));
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        Assert.Equal(0, anim.FrameIndex);
        Assert.Equal("A", image.Sprite!.Name);
    }

    [Fact]
    public void Flip_book_with_one_frame_shows_it_and_never_changes()
    {
        var (_, image) = BuildFlipBook(new[] { s_Frames[1] }, 0.2f, loop: true);
        Assert.Equal(new[] { "B" }, Watch(image, 60));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Flip_book_reaches_its_last_frame_after_about_its_duration_whatever_the_frame_rate(float frameTime)
    {
        // The frame time is set before the build, so the whole animation runs at it. At 1/20 s,
        // two frames late is 0.1 s, which puts the changes at 0.3 s and 0.5 s at the latest, still
        // ahead of the checks at 0.35 s and 0.6 s.
        m_Host.FrameTime = frameTime;
        var (_, image) = BuildFlipBook(s_Frames, 0.6f, loop: false);
        // The frames change at 0.2 s and 0.4 s, each up to a frame or two late.
        m_Host.StepSeconds(0.35);
        Assert.Equal("B", image.Sprite!.Name);
        m_Host.StepSeconds(0.25);
        Assert.Equal("C", image.Sprite!.Name);
    }

    private Pulse BuildPulse(bool onEnable, float factor = 2f)
    {
        return Build<Pulse>(p =>
        {
            // With a one-second linear curve and factor 2, the scale climbs evenly from 1 to 2
            // times its base, so after t seconds it should be base * (1 + t).
            Fields.Set(p, "m_PulseDuration", 1f);
            Fields.Set(p, "m_PulseFactor", factor);
            Fields.Set(p, "m_PulseCurve", AnimationCurve.Linear(0f, 0f, 1f, 1f));
            Fields.Set(p, "m_PulseOnEnable", onEnable);
        });
    }

    /// <summary>
    /// Compares X alone. The tolerance of 0.02 leaves room for one frame of a ramp from 1 to 2,
    /// which is about 0.017 at 60 frames a second.
    /// </summary>
    private static void AssertScale(float expected, Behaviour b) =>
        Assert.True(MathF.Abs(b.Transform.LocalScale.X - expected) < 0.02f, $"expected {expected}, got {b.Transform.LocalScale.X}");

    [Fact]
    public void Pulse_repeats_its_curve_around_the_scale_it_first_saw_and_stop_restores_it()
    {
        var pulse = BuildPulse(onEnable: false);
        // The base scale is set before the first PlayPulse, so 0.5 is what the pulse remembers.
        // The checks then expect 0.625, 0.875 and, a quarter into the second cycle, 0.625 again.
        pulse.Transform.LocalScale = new System.Numerics.Vector3(0.5f);
        m_Host.Step(5);
        pulse.PlayPulse();

        m_Host.StepSeconds(0.25);
        AssertScale(0.5f * 1.25f, pulse);
        m_Host.StepSeconds(0.5);
        AssertScale(0.5f * 1.75f, pulse);
        m_Host.StepSeconds(0.5); // a new cycle began at 1 s
        AssertScale(0.5f * 1.25f, pulse);

        pulse.StopPulse();
        Assert.Equal(new System.Numerics.Vector3(0.5f), pulse.Transform.LocalScale);
        // Further frames show that a stopped pulse no longer writes the scale.
        m_Host.Step(10);
        Assert.Equal(new System.Numerics.Vector3(0.5f), pulse.Transform.LocalScale);

        // Rescaled later, it still pulses around its first scale.
        pulse.Transform.LocalScale = new System.Numerics.Vector3(3f);
        pulse.PlayPulse();
        m_Host.StepSeconds(0.25);
        AssertScale(0.5f * 1.25f, pulse);
    }

    [Fact]
    public void Pulse_on_enable_plays_while_enabled_and_runs_on_game_time()
    {
        var pulse = BuildPulse(onEnable: true);
        Assert.True(pulse.IsPulsing);
        m_Host.StepSeconds(0.5);
        AssertScale(1.5f, pulse);

        // Thirty frames pass with no game time, so the pulse must hold at 1.5 where it stood.
        World.Time.TimeScale = 0f;
        m_Host.Step(30);
        AssertScale(1.5f, pulse);
        World.Time.TimeScale = 1f;

        pulse.GameObject.SetActive(false);
        Assert.False(pulse.IsPulsing);
        Assert.Equal(System.Numerics.Vector3.One, pulse.Transform.LocalScale);
    }

    [Fact]
    public void UI_trigger_records_the_player_inside_and_counts_only_while_active()
    {
        var trigger = Build<UITrigger>();
        ITrigger zone = trigger; // as the player sees it
        Assert.True(zone.IsActive());
        Assert.False(zone.IsSafeZone());

        zone.OnEnter();
        // Stopping inside must leave the flag set; leaving is what clears it.
        zone.OnStopInside();
        Assert.True(trigger.IsInTrigger);
        zone.OnExit();
        Assert.False(trigger.IsInTrigger);

        var parent = new GameObject("Parent");
        trigger.Transform.SetParent(parent.Transform);
        // The trigger's own active flag is not touched here, so IsActive has to take the parents
        // into account.
        parent.SetActive(false);
        Assert.False(zone.IsActive());
    }
}
