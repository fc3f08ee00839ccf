/*
 * Checks Listen, which pairs a subscribe action with an unsubscribe action and ties the pair to
 * the life of a behaviour. The subscribe part runs at once. The unsubscribe part runs at the next
 * disable if the pair was made in OnEnabled, at destruction if it was made in OnCreate, or earlier
 * when the returned handle is disposed. Listener makes one pair of each kind on the Ping event of
 * Source, and both write to Seen, so the tests read hook order and heard events from one list.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class ListenTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>What listeners hear and when they stop; one per object, so tests share nothing.</summary>
    public sealed class Source : Component
    {
        public readonly List<string> Seen = new();
        public event Action? Ping;
        /// <summary>
        /// An event without handlers is null, hence the fallback to 0.
        /// </summary>
        public int Subscribers => Ping?.GetInvocationList().Length ?? 0;
        public void Raise() => Ping?.Invoke();
    }

    public sealed class Listener : Behaviour
    {
        private Source m_Source = null!;
        /// <summary>
        /// Kept so that a test can end this pair early. The handle made in OnEnabled is dropped,
        /// because disabling ends that pair anyway.
        /// </summary>
        public IDisposable? FromCreate;

        protected override void OnCreate()
        {
            m_Source = GetComponent<Source>()!;
            FromCreate = Listen(() => m_Source.Ping += HeardCreate, () => { m_Source.Ping -= HeardCreate; m_Source.Seen.Add("off create"); });
        }

        protected override void OnEnabled() =>
            Listen(() => m_Source.Ping += HeardEnabled, () => { m_Source.Ping -= HeardEnabled; m_Source.Seen.Add("off enabled"); });

        /// <summary>
        /// Logged beside the "off" entries to show that a pair ends just before the hook that
        /// closes its span.
        /// </summary>
        protected override void OnDisabled() => m_Source.Seen.Add("Disabled");
        protected override void OnDestroyed() => m_Source.Seen.Add("Destroyed");

        private void HeardCreate() => m_Source.Seen.Add("create");
        private void HeardEnabled() => m_Source.Seen.Add("enabled");
    }

    private (Source, Listener) Make(bool active = true)
    {
        var go = m_World.Make("L", active: active);
        // Source has to be added first: adding Listener runs its OnCreate within the call, and
        // that looks up Source on the same object.
        var source = go.AddComponent<Source>();
        return (source, go.AddComponent<Listener>());
    }

    private static string[] Take(Source s)
    {
        var seen = s.Seen.ToArray();
        s.Seen.Clear();
        return seen;
    }

    [Fact]
    public void A_listen_made_at_creation_holds_while_disabled_and_ends_just_before_destroyed()
    {
        // On an inactive object OnCreate runs but OnEnabled does not, so only the first pair hears
        // the event.
        var (source, listener) = Make(active: false);
        source.Raise();
        Assert.Equal(new[] { "create" }, Take(source));

        listener.GameObject.SetActive(true);
        listener.Enabled = false;
        source.Raise();
        Assert.Equal(new[] { "off enabled", "Disabled", "create" }, Take(source));

        listener.Enabled = true;
        m_World.World.DestroyNow(listener.GameObject);
        source.Raise();
        Assert.Equal(new[] { "off enabled", "Disabled", "off create", "Destroyed" }, Take(source));
        Assert.Equal(0, source.Subscribers);
    }

    [Fact]
    public void A_listen_made_while_enabling_ends_at_each_disable_and_is_made_again_by_the_next_enable_only()
    {
        var (source, listener) = Make();
        source.Raise();
        Assert.Equal(new[] { "create", "enabled" }, Take(source));

        for (int i = 0; i < 3; i++)
        {
            listener.GameObject.SetActive(false);
            listener.GameObject.SetActive(true);
        }
        // One subscriber comes from creation and one from the latest enable. If disabling did not
        // unsubscribe, the three rounds would leave five.
        Assert.Equal(2, source.Subscribers);
        Take(source);

        listener.GameObject.SetActive(false);
        source.Raise();
        Assert.Equal(new[] { "off enabled", "Disabled", "create" }, Take(source));
    }

    [Fact]
    public void The_handle_ends_a_listen_early_and_only_once()
    {
        var (source, listener) = Make();
        listener.FromCreate!.Dispose();
        // The second call must do nothing, and destroying the object later must not run the
        // unsubscribe again either: "off create" appears once.
        listener.FromCreate.Dispose();
        source.Raise();
        Assert.Equal(new[] { "off create", "enabled" }, Take(source));

        m_World.World.DestroyNow(listener.GameObject);
        Assert.Equal(new[] { "off enabled", "Disabled", "Destroyed" }, Take(source));
    }

    [Fact]
    public void Listens_end_last_made_first_and_a_failing_unsubscribe_stops_neither_the_others_nor_the_hook()
    {
        var (source, listener) = Make();
        // Pairs made outside any hook last until destruction, like the one from OnCreate, and join
        // the same list after it.
        listener.Listen(() => { }, () => source.Seen.Add("first"));
        listener.Listen(() => { }, () => throw new InvalidOperationException("boom"));
        listener.Listen(() => { }, () => source.Seen.Add("third"));
        Take(source);

        m_World.World.DestroyNow(listener.GameObject);

        // The pairs end in reverse order. The one that throws is logged and passed over, so
        // "first", "off create" and the Destroyed hook still follow.
        Assert.Equal(new[] { "off enabled", "Disabled", "third", "first", "off create", "Destroyed" }, Take(source));
        Assert.Contains(m_World.Log.Messages, m => m.Contains("unsubscribing Listener on 'L'") && m.Contains("boom"));
    }

    [Fact]
    public void An_unsubscribe_that_ends_another_pairing_leaves_none_out_and_runs_none_twice()
    {
        var (source, listener) = Make();
        var first = listener.Listen(() => { }, () => source.Seen.Add("first"));
        listener.Listen(() => { }, () => source.Seen.Add("second"));
        // The last pair made ends first, and while the list is being worked through it ends
        // "first" as well. That entry runs inside "third", must not run again at its own turn, and
        // must not cause "second" to be skipped.
        listener.Listen(() => { }, () => { source.Seen.Add("third"); first.Dispose(); });
        Take(source);

        m_World.World.DestroyNow(listener.GameObject);

        Assert.Equal(new[] { "off enabled", "Disabled", "third", "first", "second", "off create", "Destroyed" }, Take(source));
    }

    [Fact]
    public void A_destroyed_behaviour_does_not_listen()
    {
        var (source, listener) = Make();
        m_World.World.DestroyNow(listener.GameObject);
        Take(source);

        // Neither action runs on a destroyed behaviour, but the call still returns a handle that
        // can be disposed.
        listener.Listen(() => source.Seen.Add("subscribed"), () => source.Seen.Add("unsubscribed")).Dispose();

        Assert.Empty(Take(source));
    }
}
