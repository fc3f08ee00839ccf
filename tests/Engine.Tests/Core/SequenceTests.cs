/*
 * Pins down the frame on which a sequence, an iterator yielding Wait values, resumes, and what
 * ends it. StartSequence runs the iterator up to its first wait at once; after that,
 * TestWorld.Step advances the frames and the iterators report to the Journal. The tests take or
 * clear the journal between phases, or lines from the start call would leak into the next
 * expectation. Frames last 1/60 s and the count starts at 0, which is where the expected frame
 * numbers come from.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly Runner m_Owner;

    /// <summary>
    /// Runner has no hooks of its own, so what reaches the journal comes from the sequences and
    /// from probes that a test adds.
    /// </summary>
    public SequenceTests() => m_Owner = m_World.Make<Runner>("Owner");

    public void Dispose() => m_World.Dispose();

    private int Frame => m_World.World.Time.FrameCount;

    /// <summary>Records "tag@frame" at every step.</summary>
    private IEnumerator<Wait> Record(string tag, params Wait[] waits)
    {
        // This line is written inside the start call, so a sequence with n waits leaves n + 1
        // entries if it runs to its end.
        Journal.Add($"{tag}@{Frame}");
        foreach (var w in waits)
        {
            yield return w;
            Journal.Add($"{tag}@{Frame}");
        }
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call()
    {
        var handle = m_Owner.StartSequence(Record("s", Wait.NextFrame));
        Assert.Equal(new[] { "s@0" }, Journal.Take());
        Assert.True(handle.IsRunning);

        m_World.Step();
        Assert.Equal(new[] { "s@1" }, Journal.Take());
        // The iterator runs off its end right after the last entry, so the handle stops running in
        // that same frame.
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Wait kinds with the frame they resume on at 60 frames a second. 0.1 s is 6 frames; 0.11 s is
    /// 6.6 frames and so rounds up to 7; 0.05 s is 3. A wait that is already satisfied, such as
    /// zero seconds, still costs one frame, but an empty nested sequence ends within the start call
    /// and gives 0.
    /// </summary>
    public static TheoryData<string, int> ResumeFrames => new()
    {
        { "next frame", 1 },
        { "frames 3", 3 },
        { "seconds 0.1", 6 },
        { "seconds 0.11", 7 },
        { "seconds 0", 1 },
        { "realtime 0.05", 3 },
        { "until true", 1 },
        { "while false", 1 },
        { "end of frame", 1 },
        { "nested two frames", 2 },
        { "nested empty", 0 },
    };

    /// <summary>
    /// Builds a new wait for each case, so a nested iterator is not shared between runs. A kind
    /// missing from the switch throws instead of passing unnoticed.
    /// </summary>
    private static Wait Make(string kind) => kind switch
    {
        "next frame" => Wait.NextFrame,
        "frames 3" => Wait.Frames(3),
        "seconds 0.1" => Wait.Seconds(0.1),
        "seconds 0.11" => Wait.Seconds(0.11),
        "seconds 0" => Wait.Seconds(0),
        "realtime 0.05" => Wait.Realtime(0.05),
        "until true" => Wait.Until(() => true),
        "while false" => Wait.While(() => false),
        "end of frame" => Wait.EndOfFrame,
        "nested two frames" => Wait.For(Child(2)),
        "nested empty" => Wait.For(Child(0)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// With zero frames the iterator ends on its first move without yielding anything.
    /// </summary>
    private static IEnumerator<Wait> Child(int frames)
    {
        for (int i = 0; i < frames; i++) yield return Wait.NextFrame;
    }

    [Theory]
    [MemberData(nameof(ResumeFrames))]
    public void Each_wait_resumes_on_its_frame(string kind, int expectedFrame)
    {
        m_Owner.StartSequence(Record("s", Make(kind)));
        // Two entries straight after the start mean that the wait was over inside the call, which
        // is frame 0. Otherwise -1 marks a sequence that has not resumed yet.
        int resumed = Journal.Take().Length == 2 ? 0 : -1;
        // The limit of 20 steps turns a wait that never resumes into a failed comparison with -1
        // instead of an endless loop.
        for (int i = 0; i < 20 && resumed < 0; i++)
        {
            m_World.Step();
            if (Journal.Lines.Count > 0) resumed = Frame;
        }
        Assert.Equal(expectedFrame, resumed);
    }

    [Fact]
    public void Scaled_seconds_hold_at_time_scale_zero_while_realtime_goes_on()
    {
        m_World.World.Time.TimeScale = 0f;
        m_Owner.StartSequence(Record("scaled", Wait.Seconds(0.1)));
        m_Owner.StartSequence(Record("real", Wait.Realtime(0.1)));
        Journal.Clear();

        m_World.Step(30);
        Assert.Equal(new[] { "real@6" }, Journal.Take());

        // At half speed a frame adds 1/120 s of scaled time, so 0.1 s takes 12 frames. The 30
        // frames at scale zero added nothing, hence 30 + 12 = 42.
        m_World.World.Time.TimeScale = 0.5f;
        m_World.Step(12);
        Assert.Equal(new[] { "scaled@42" }, Journal.Take());
    }

    [Fact]
    public void Until_and_while_check_their_condition_once_per_frame_from_the_next_frame_on()
    {
        int untilChecks = 0, whileChecks = 0;
        bool open = false;
        m_Owner.StartSequence(Record("until", Wait.Until(() => { untilChecks++; return open; })));
        m_Owner.StartSequence(Record("while", Wait.While(() => { whileChecks++; return !open; })));
        Journal.Clear();
        // Starting the sequence must not evaluate the condition; the first check belongs to the
        // next frame.
        Assert.Equal(0, untilChecks);

        m_World.Step(4);
        Assert.Equal(4, untilChecks);
        Assert.Equal(4, whileChecks);
        // Changed between frames, so it is the fifth check that sees it. The count then stays at
        // 5, because a finished wait is not asked again.
        open = true;
        m_World.Step();
        Assert.Equal(new[] { "until@5", "while@5" }, Journal.Take());
        Assert.Equal(5, untilChecks);
        m_World.Step(3);
        Assert.Equal(5, untilChecks);
    }

    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1f : 0.5f;
    }

    [Fact]
    public void A_wait_for_an_operation_resumes_on_the_frame_it_is_done()
    {
        var op = new FakeOperation();
        m_Owner.StartSequence(Record("op", Wait.For(op)));
        Journal.Clear();
        m_World.Step(3);
        Assert.Empty(Journal.Take());
        // Set after frame 3 has ended, so frame 4 is the first that can notice it.
        op.IsDone = true;
        m_World.Step();
        Assert.Equal(new[] { "op@4" }, Journal.Take());
    }

    [Fact]
    public void End_of_frame_runs_after_late_update_and_again_at_the_next_frames_end()
    {
        m_World.Make<Ticker>("L");
        m_World.Step();
        Journal.Clear();
        Probe.Hook = (p, hook) =>
        {
            // Starts the sequence from inside L's Update, once, in frame 2. The first eof@2 is the
            // immediate step in the start call, the second comes after L.Late, and the next wait
            // must last until the end of frame 3 instead of being met again at once.
            if (hook == "Update" && Frame == 2) m_Owner.StartSequence(Record("eof", Wait.EndOfFrame, Wait.EndOfFrame));
        };
        m_World.Step(2);
        Assert.Equal(new[] { "L.Update", "eof@2", "L.Late", "eof@2", "L.Update", "L.Late", "eof@3" }, Journal.Take());
    }

    [Fact]
    public void A_parent_resumes_in_the_pass_its_nested_sequence_ends_and_stopping_it_stops_the_child()
    {
        m_Owner.StartSequence(Outer());
        // The nested sequence also takes its first step inside the start call, so both lines carry
        // frame 0.
        Assert.Equal(new[] { "outer@0", "inner@0" }, Journal.Take());
        m_World.Step(2);
        // The outer line shares frame 2 with the last inner one: returning from a nested sequence
        // costs no extra frame.
        Assert.Equal(new[] { "inner@1", "inner@2", "outer@2" }, Journal.Take());

        var stopped = m_Owner.StartSequence(Outer());
        Journal.Clear();
        stopped.Stop();
        m_World.Step(5);
        Assert.Empty(Journal.Take());
        // Zero shows that the nested sequence was removed together with its parent and is not
        // merely silent.
        Assert.Equal(0, m_World.World.Sequences.RunningCount);

        IEnumerator<Wait> Outer()
        {
            Journal.Add($"outer@{Frame}");
            yield return Wait.For(Record("inner", Wait.NextFrame, Wait.NextFrame));
            Journal.Add($"outer@{Frame}");
        }
    }

    [Fact]
    public void Waiting_for_a_running_sequence_resumes_when_it_ends_and_stopping_the_waiter_leaves_it_running()
    {
        var worker = m_Owner.StartSequence(Record("worker", Wait.Frames(3)));
        // Waiting on a handle only watches a sequence that runs by itself, unlike waiting on an
        // iterator, which makes it a child that stops with its parent.
        var waiter = m_Owner.StartSequence(Record("waiter", Wait.For(worker)));
        Journal.Clear();
        m_World.Step(3);
        Assert.Equal(new[] { "worker@3", "waiter@3" }, Journal.Take());

        worker = m_Owner.StartSequence(Record("worker", Wait.Frames(3)));
        waiter = m_Owner.StartSequence(Record("waiter", Wait.For(worker)));
        Journal.Clear();
        waiter.Stop();
        m_World.Step(3);
        // The second worker starts at frame 3 and waits three frames, so it ends at 6 although its
        // waiter is gone.
        Assert.Equal(new[] { "worker@6" }, Journal.Take());
        Assert.False(waiter.IsRunning);
    }

    [Fact]
    public void Chained_timed_waits_keep_the_overshoot_and_do_not_drift()
    {
        int endFrame = -1;
        double endTime = 0;
        m_Owner.StartSequence(Chain(() => Wait.Seconds(0.11)));
        m_World.Step(80);
        // Ten waits of 0.11 s make 1.1 s, or 66 frames. If each wait started afresh on the frame
        // where the last one ended, each would take 7 frames and the total would be 70. The 80
        // steps leave room for such a late end to be seen.
        Assert.Equal(66, endFrame);
        Assert.Equal(1.1, endTime, 2);

        endFrame = -1;
        // The frame count carries on from the first half, so the second result is measured from
        // here. Time scale zero proves that the real-time chain does not lean on scaled time.
        int start = Frame;
        m_World.World.Time.TimeScale = 0f;
        m_Owner.StartSequence(Chain(() => Wait.Realtime(0.11)));
        m_World.Step(80);
        Assert.Equal(66, endFrame - start);

        IEnumerator<Wait> Chain(Func<Wait> wait)
        {
            for (int i = 0; i < 10; i++) yield return wait();
            endFrame = Frame;
            endTime = m_World.World.Time.TimeSinceStartPrecise;
        }
    }

    [Fact]
    public void Sequences_stop_by_handle_by_stop_all_and_with_their_object_and_a_second_never_stops_the_first()
    {
        var other = m_World.Make<Runner>("Other");
        var a = m_Owner.StartSequence(Forever("a"));
        var b = m_Owner.StartSequence(Forever("b"));
        var c = other.StartSequence(Forever("c"));
        Journal.Clear();
        m_World.Step();
        Assert.Equal(new[] { "a", "b", "c" }, Journal.Take());

        m_Owner.StopSequence(a);
        m_World.Step();
        Assert.Equal(new[] { "b", "c" }, Journal.Take());
        Assert.False(a.IsRunning);

        // Stops what this owner started; c belongs to Other and must go on.
        m_Owner.StopAllSequences();
        m_World.Step();
        Assert.Equal(new[] { "c" }, Journal.Take());
        Assert.False(b.IsRunning);
        Assert.True(c.IsRunning);
    }

    [Fact]
    public void Deactivating_the_object_or_a_parent_stops_its_sequences_for_good_and_runs_their_cleanup()
    {
        var parent = m_World.Make("Parent");
        var child = m_World.Make<Probe>("Child", parent);
        m_World.Step();
        var handle = child.StartSequence(Forever("x"));
        Journal.Clear();

        parent.SetActive(false);
        // Sorted before comparing, so the test does not fix whether the cleanup runs before or
        // after the disabled hook.
        Assert.Equal(new[] { "Child.Disabled", "x cleanup" }, Journal.Take().Order(StringComparer.Ordinal));
        Assert.False(handle.IsRunning);
        parent.SetActive(true);
        // Three frames with no x show that activating the object again does not revive a stopped
        // sequence.
        m_World.Step(3);
        Assert.Equal(new[] { "Child.Enabled" }, Journal.Take());

        // Disabling the behaviour alone does not stop its sequences.
        child.StartSequence(Forever("y"));
        child.Enabled = false;
        Journal.Clear();
        m_World.Step();
        Assert.Equal(new[] { "y" }, Journal.Take());

        // And nothing starts on an inactive object.
        parent.SetActive(false);
        Journal.Clear();
        // The refused call still returns a handle, one that is not running, and reports through
        // the log instead of throwing.
        var refused = child.StartSequence(Forever("z"));
        m_World.Step();
        Assert.False(refused.IsRunning);
        Assert.DoesNotContain("z", Journal.Take());
        Assert.Contains(m_World.Log.Messages, m => m.Contains("Cannot start a sequence", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_object_stops_its_sequences_at_the_end_of_the_frame()
    {
        var owner = m_World.Make<Probe>("Doomed");
        m_World.Step();
        var handle = owner.StartSequence(Forever("x"));
        Journal.Clear();
        m_World.World.Destroy(owner.GameObject);
        // Destroy only marks the object: the sequence still gets its turn in the next frame, which
        // is why one x comes before the disabled and destroyed lines.
        Assert.True(handle.IsRunning);
        m_World.Step();
        var lines = Journal.Take();
        Assert.Contains("x cleanup", lines);
        // The cleanup line is checked separately and filtered out here, which leaves its place
        // among the others open.
        Assert.Equal(new[] { "x", "Doomed.Disabled", "Doomed.Destroyed" }, lines.Where(l => l != "x cleanup"));
        Assert.False(handle.IsRunning);
        m_World.Step();
        Assert.Empty(Journal.Take());
    }

    /// <summary>
    /// Writes the tag once per frame from the first resume on, and nothing in the start call. The
    /// finally block runs when the sequence is stopped from outside, as the loop has no end. It
    /// reports for the tag x alone, so tests using other tags get no extra lines.
    /// </summary>
    private static IEnumerator<Wait> Forever(string tag)
    {
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Journal.Add(tag);
            }
        }
        finally
        {
            if (tag == "x") Journal.Add("x cleanup");
        }
    }

    [Fact]
    public void An_exception_ends_only_the_sequence_that_threw_and_is_logged()
    {
        var survivor = m_Owner.StartSequence(Forever("ok"));
        var failing = m_Owner.StartSequence(Throws());
        // The exception comes in frame 1; the second step shows that the world keeps running after
        // it.
        m_World.Step(2);
        Assert.False(failing.IsRunning);
        Assert.True(survivor.IsRunning);
        Assert.Contains(m_World.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));

        static IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_cleanup_block_may_start_a_sequence_while_its_object_stops_them_all()
    {
        var after = m_World.Make<Runner>("After");
        m_Owner.StartSequence(HandsOver());
        // Two of them, so that stopping has to carry on after the first cleanup has already
        // started a new sequence.
        m_Owner.StartSequence(HandsOver());

        m_Owner.StopAllSequences();
        m_World.Step();
        Assert.Equal(new[] { "handed over@1", "handed over@1" }, Journal.Take());

        IEnumerator<Wait> HandsOver()
        {
            // The condition never holds, so only a stop reaches the finally block. The new
            // sequence writes its frame 0 line at once, and Clear removes it; what remains are the
            // two frame 1 lines, which prove that both new sequences survived the stop.
            try { yield return Wait.Until(() => false); }
            finally { after.StartSequence(Record("handed over", Wait.NextFrame)); Journal.Clear(); }
        }
    }
}
