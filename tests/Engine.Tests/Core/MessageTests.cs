/*
 * Covers messages posted to an object by name and method name. PostMessage only queues: the call
 * happens during a later Step, where the target is looked up and its components with a matching
 * method are run. Listener and Counter are the receivers; Listener writes to the Journal, which
 * the tests clear after setup so that lifecycle lines do not mix with the expected ones.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

/// <summary>Answers platform messages the way game objects do: a public method taking the text.</summary>
public sealed class Listener : Ticker
{
    /// <summary>
    /// Written straight to the journal rather than through Record, so a delivered message does not
    /// trigger Probe.Hook.
    /// </summary>
    public void OnReply(string text) => Journal.Add($"{Label}.OnReply({text})");

    public void Ping() => Journal.Add($"{Label}.Ping");
}

public sealed class MessageTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_posted_message_is_delivered_at_the_start_of_a_later_frame_never_inside_the_call()
    {
        var target = m_World.Make<Listener>("SdkCallback");
        target.GameObject.AddComponent<Probe>(); // no such method: skipped quietly
        m_World.Step();
        Journal.Clear();

        m_World.World.PostMessage("SdkCallback", "OnReply", "first");
        Assert.Empty(Journal.Take());
        Probe.Hook = (p, hook) =>
        {
            // The hook runs inside the listener's Update in frame 2, after that frame's messages
            // have gone out, so Ping must wait for frame 3. The frame test keeps it from being
            // posted again on later updates.
            if (hook == "Update" && p.World.Time.FrameCount == 2) p.World.PostMessage("SdkCallback", "Ping", null);
        };

        m_World.Step();
        Assert.Equal(new[] { "SdkCallback.OnReply(first)", "SdkCallback.Update", "SdkCallback.Late" }, Journal.Take());
        m_World.Step();
        Assert.Equal(new[] { "SdkCallback.Ping", "SdkCallback.Update", "SdkCallback.Late" }, Journal.Take());
        Assert.Empty(m_World.Log.Lines);
    }

    [Fact]
    public void Every_component_of_the_target_with_the_method_gets_the_message_in_order()
    {
        var go = m_World.Make("Target");
        go.AddComponent<Listener>();
        go.AddComponent<Probe>();
        // The Probe between the two listeners has no OnReply; it must not stop delivery to the
        // second one.
        go.AddComponent<Listener>();
        Journal.Clear();

        m_World.World.PostMessage("Target", "OnReply", "x");
        m_World.Step();
        Assert.Equal(new[] { "Target.OnReply(x)", "Target.OnReply(x)" }, Journal.Take().Where(l => l.Contains("OnReply", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Nobody", "OnReply", "[Engine] Message OnReply dropped: no object named 'Nobody'")]
    [InlineData("Asleep", "OnReply", "[Engine] Message OnReply dropped: no object named 'Asleep'")]
    [InlineData("Target", "OnMissing", "[Engine] Message OnMissing dropped: 'Target' has no such method")]
    public void A_message_for_a_missing_object_or_method_is_dropped_with_a_log_line(string target, string method, string line)
    {
        m_World.Make<Listener>("Target");
        // Asleep does have OnReply, but delivery looks among active objects, so it gets the same
        // log line as a name that does not exist.
        m_World.Make("Asleep", active: false).AddComponent<Listener>();
        Journal.Clear();

        m_World.World.PostMessage(target, method, "x");
        m_World.Step(2);

        Assert.DoesNotContain(Journal.Take(), l => l.Contains("OnReply", StringComparison.Ordinal));
        Assert.Equal(new[] { line }, m_World.Log.Messages);
    }

    [Fact]
    public void Messages_posted_from_other_threads_all_arrive_on_the_next_frame()
    {
        var counter = m_World.Make<Counter>("Counter");
        m_World.Step();

        // Four workers post 2000 messages each, 8000 in all, and Parallel.For returns when they
        // have finished. A queue that lost entries under contention would show up as a lower
        // count.
        Parallel.For(0, 4, _ => { for (int i = 0; i < 2000; i++) m_World.World.PostMessage("Counter", "Count", null); });
        Assert.Equal(0, counter.Received);
        m_World.Step();

        Assert.Equal(8000, counter.Received);
    }

    private sealed class Counter : Behaviour
    {
        public int Received;
        /// <summary>
        /// The increment takes no lock, so an exact total also depends on delivery not running on
        /// the posting threads.
        /// </summary>
        public void Count() => Received++;
    }
}
