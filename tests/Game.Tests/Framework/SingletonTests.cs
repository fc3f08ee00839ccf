/*
 * Checks the two kinds of singleton. SingletonMB only looks up a component that already exists and
 * gives null when there is none, while Jx.SingletonComponent creates its object on first use.
 * xUnit makes a new SingletonTests for each test, so each one gets its own host and world and
 * disposes of it afterwards. The small manager types serve as lookup targets.
 */
using Engine;

namespace Game.Tests.Framework;

public sealed class TestManager : SingletonMB<TestManager> { }

/// <summary>
/// A second type lets one FindAll call meet both a lone manager and a duplicated one.
/// </summary>
public sealed class OtherTestManager : SingletonMB<OtherTestManager> { }

public sealed class TestChannelManager : Jx.SingletonComponent<TestChannelManager>
{
    /// <summary>
    /// A class, so the increment in OnCreate changes the object held for the world and not a copy.
    /// </summary>
    private sealed class Count
    {
        public int Value;
    }

    /// <summary>
    /// Kept per world, so instances made by one test do not add to the count of another.
    /// </summary>
    private static readonly WorldLocal<Count> s_Created = new(static () => new Count());

    /// <summary>How many were made in the current world.</summary>
    public static int Created => s_Created.Value.Value;

    protected override void OnCreate()
    {
        // Uses the component's own world, so the count goes to the world the component lives in.
        s_Created.In(World).Value++;
        base.OnCreate();
    }
}

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new HeadlessOptions { Assemblies = Boot.Assemblies });

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Asked twice because the first miss must neither create a manager nor change the next answer.
    /// </summary>
    [Fact]
    public void No_instance_means_null_every_time_and_nothing_is_created()
    {
        Assert.Null(TestManager.Instance);
        Assert.Null(TestManager.Instance);
        Assert.Empty(m_Host.World.FindObjectsOfType<TestManager>(includeInactive: true));
        Assert.DoesNotContain(m_Host.LogSink.Messages, m => m.StartsWith("There is more", StringComparison.Ordinal));
    }

    [Fact]
    public void Duplicates_warn_once_with_the_short_type_name_and_the_first_found_is_kept()
    {
        var first = new GameObject("A").AddComponent<TestManager>();
        var inactive = new GameObject("B");
        inactive.AddComponent<TestManager>();
        // The inactive object still counts as a duplicate, which is why the warning is expected
        // with just one active manager.
        inactive.SetActive(false);

        Assert.Same(first, TestManager.Instance);
        // The second lookup returns the same object and adds no second warning, as the single
        // message below shows.
        Assert.Same(first, TestManager.Instance);
        Assert.Single(m_Host.LogSink.Messages, "There is more than one manager of this type in this scene : TestManager");
    }

    [Fact]
    public void Finding_all_at_once_keeps_what_each_lookup_would_find_and_duplicates_still_warn_at_their_lookup()
    {
        var inactive = new GameObject("A");
        var single = inactive.AddComponent<OtherTestManager>();
        inactive.SetActive(false);
        var first = new GameObject("B").AddComponent<TestManager>();
        new GameObject("C").AddComponent<TestManager>();

        // Fills in the instances in one pass but stays silent about the two TestManagers; the
        // warning must wait until TestManager.Instance is read.
        SingletonMB.FindAll(m_Host.World);
        Assert.DoesNotContain(m_Host.LogSink.Messages, m => m.StartsWith("There is more", StringComparison.Ordinal));

        Assert.Same(single, OtherTestManager.Instance);
        Assert.Same(first, TestManager.Instance);
        Assert.Single(m_Host.LogSink.Messages, "There is more than one manager of this type in this scene : TestManager");
        m_Host.World.DestroyNow(single.GameObject);
        // The instance found earlier is destroyed, so the lookup must give null and not the dead
        // component.
        Assert.Null(OtherTestManager.Instance);
    }

    [Fact]
    public void An_instance_on_an_inactive_object_is_found_and_a_destroyed_one_is_replaced()
    {
        var a = new GameObject("A");
        var first = a.AddComponent<TestManager>();
        a.SetActive(false);
        Assert.Same(first, TestManager.Instance);

        m_Host.World.DestroyNow(a);
        // With the old one gone there is nothing to find, and this null must not stick: the
        // manager added next has to be found.
        Assert.Null(TestManager.Instance);
        var second = new GameObject("C").AddComponent<TestManager>();
        Assert.Same(second, TestManager.Instance);
    }

    [Fact]
    public void A_search_that_found_nothing_finds_the_manager_of_a_scene_loaded_after_it()
    {
        // The doubled dollar sign keeps single braces as JSON, and only the double braces insert
        // the type name.
        using var assets = new Support.TempAssets("singleton").Write("Scenes/WithManager.json", $$"""
            { "objects": [
              { "name": "Manager", "components": [ { "type": "{{typeof(TestManager).FullName}}" } ] } ] }
            """);
        // The test assembly is added so that the scene loader can resolve TestManager by its full
        // name.
        using var host = new HeadlessHost(new HeadlessOptions { Assemblies = Boot.Assemblies.Append(typeof(TestManager).Assembly).ToArray(), AssetsFolder = assets.Root, Layers = Boot.Layers });
        Assert.Null(TestManager.Instance);
        host.World.Scenes.LoadSceneNow("WithManager");
        // The manager comes only from the scene file, so finding exactly one shows that the
        // earlier failed lookup created none.
        var manager = Assert.Single(host.World.FindObjectsOfType<TestManager>(includeInactive: true));
        Assert.Same(manager, TestManager.Instance);
    }

    [Fact]
    public void Channel_singleton_is_created_once_named_after_its_type_and_survives_scene_loads()
    {
        var inst = TestChannelManager.inst;
        Assert.Same(inst, TestChannelManager.inst);
        Assert.Equal(typeof(TestChannelManager).FullName, inst.GameObject.Name);
        Assert.True(inst.GameObject.IsPersistent);
        Assert.Equal(1, TestChannelManager.Created);

        // A later copy destroys its own object at once, with everything on it.
        var copy = new GameObject("Copy");
        var other = copy.AddComponent<TestManager>();
        copy.AddComponent<TestChannelManager>();
        Assert.False(copy.IsAlive());
        Assert.False(other.IsAlive());
        Assert.Same(inst, TestChannelManager.inst);

        // Unlike SingletonMB, which gives null once its instance is destroyed, the next read of
        // inst creates a new one.
        m_Host.World.DestroyNow(inst.GameObject);
        var fresh = TestChannelManager.inst;
        Assert.NotSame(inst, fresh);
        Assert.True(fresh.IsAlive());
    }
}
