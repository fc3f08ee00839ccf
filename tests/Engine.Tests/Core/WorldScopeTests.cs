/*
 * Checks that World.Current and WorldLocal values stay with the flow of code that made a world:
 * across awaits and pool threads, apart on two threads, and while a second world is made and
 * disposed. xunit builds a new instance for each test, so m_World is made before the body and
 * disposed after it. s_Notes is static, yet its list is looked up per world, so what it holds
 * shows which world the code ran in.
 */
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

/// <summary>Which world code sees: the one its own test made, on whatever thread the test goes on.</summary>
public sealed class WorldScopeTests : IDisposable
{
    private static readonly WorldLocal<List<string>> s_Notes = new(static () => new List<string>());

    // Made in the constructor, which xunit may run on another pool thread than the body.
    private readonly World m_World = new(new WorldOptions { DataFolder = Path.GetTempPath() });

    public void Dispose() => m_World.Dispose();

    [Fact]
    public async Task A_world_made_in_the_constructor_is_current_in_the_body_and_after_awaits()
    {
        Assert.Same(m_World, World.Current);
        await Task.Yield();
        Assert.Same(m_World, World.Current);
        Assert.Same(m_World, await Task.Run(() => World.Current));
    }

    [Fact]
    public void Worlds_on_two_threads_never_see_each_other()
    {
        using var bothMade = new Barrier(2);
        var seen = new (World Made, World Current, string Notes, string Lines)[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var sink = new MemoryLogSink();
            Log.Sink = sink;
            using var world = new World(new WorldOptions { DataFolder = Path.GetTempPath() });
            s_Notes.Value.Add("world " + i);
            // Neither thread goes on until both worlds exist, so a value shared between them would
            // be overwritten by now and show below.
            bothMade.SignalAndWait();
            Log.Info("line " + i);
            world.Frame(1f / 60f);
            // Both have logged and run a frame before either reads back; the tuple is filled
            // before the using declaration disposes the world.
            bothMade.SignalAndWait();
            seen[i] = (world, World.Current, string.Join(",", s_Notes.Value), string.Join(",", sink.Messages));
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        for (int i = 0; i < 2; i++)
        {
            Assert.Same(seen[i].Made, seen[i].Current);
            Assert.Equal("world " + i, seen[i].Notes);
            Assert.Equal("line " + i, seen[i].Lines);
        }
        Assert.NotSame(seen[0].Made, seen[1].Made);
        // The test's own world is untouched by the threads it started.
        Assert.Same(m_World, World.Current);
        Assert.Empty(s_Notes.Value);
    }

    [Fact]
    public void A_new_world_starts_with_fresh_values_and_a_disposed_one_is_no_longer_current()
    {
        s_Notes.Value.Add("first");
        var second = new World(new WorldOptions { DataFolder = Path.GetTempPath() });
        Assert.Same(second, World.Current);
        Assert.Empty(s_Notes.Value);
        Assert.Equal(new[] { "first" }, s_Notes.In(m_World));

        second.Dispose();
        Assert.False(World.HasCurrent);
        // With second disposed nothing is current, and running a frame is what makes m_World
        // current again.
        m_World.Frame(1f / 60f);
        Assert.Same(m_World, World.Current);
    }

    private sealed class NoteOnDestroy : Behaviour
    {
        protected override void OnDestroyed() => s_Notes.Value.Add("destroyed " + Name);
    }

    [Fact]
    public void Disposing_a_world_that_is_not_current_runs_its_hooks_in_it_and_leaves_the_current_one()
    {
        new GameObject("Old").AddComponent<NoteOnDestroy>();
        using var other = new World(new WorldOptions { DataFolder = Path.GetTempPath() });

        // The hook writes through s_Notes.Value, so its note lands in m_World only if that world
        // is current during its teardown.
        m_World.Dispose();

        Assert.Same(other, World.Current);
        Assert.Empty(s_Notes.Value);
        Assert.Equal(new[] { "destroyed Old" }, s_Notes.In(m_World));
    }
}
