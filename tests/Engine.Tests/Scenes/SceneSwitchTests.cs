/*
 * Checks scene switching in a test world that is stepped by hand: when a load takes effect, in
 * what order hooks run and what outlives the old scene. The constructor writes two scenes, enters
 * Alpha and adds a persistent Keeper with an endless sequence, so each test starts from the same
 * running state. Hooks append lines such as "A1.Update" to the static Journal, and the tests
 * compare those lines after stepping. Taking the lines also empties the journal, so each
 * comparison covers only what happened since the last one.
 */
using Engine.Tests.Core;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Scenes;

public sealed class SceneSwitchTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly Ticker m_Keeper;
    private readonly SequenceHandle m_KeeperSequence;

    public SceneSwitchTests()
    {
        m_World.WriteAsset("Scenes/Alpha", """
            { "objects": [ { "name": "A1", "components": [ { "type": "Ticker" } ] } ] }
            """);
        m_World.WriteAsset("Scenes/Beta", """
            { "objects": [
                { "name": "B1", "components": [ { "type": "Ticker" } ], "children": [
                    { "name": "B2", "components": [ { "type": "Probe" } ] } ] } ] }
            """);
        m_World.World.Scenes.LoadSceneNow("Alpha");
        m_Keeper = m_World.Make<Ticker>("Keeper");
        m_World.World.MakePersistent(m_Keeper.GameObject);
        m_KeeperSequence = m_Keeper.StartSequence(Forever());
        // One step gets A1's and Keeper's first frame out of the way, so later lists begin with
        // A1.Update and not with a Start line.
        m_World.Step();
        Journal.Clear();

        // Never ends by itself, so IsRunning can turn false only if the switch stops the sequence.
        static IEnumerator<Wait> Forever()
        {
            while (true) yield return Wait.NextFrame;
        }
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Drops Keeper's lines, since it is a Ticker too and its updates would mix into the order
    /// being compared.
    /// </summary>
    private static string[] SceneLines() => Journal.Take().Where(l => !l.StartsWith("Keeper", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Load_scene_switches_at_the_end_of_the_frame_old_scene_destroyed_first_and_persistent_objects_survive()
    {
        m_World.World.Scenes.LoadScene("Beta");
        // LoadScene only asks for the switch: Alpha stays active and findable until the step.
        Assert.Equal("Alpha", m_World.World.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("A1"));

        m_World.Step();
        // A1 still gets its whole last frame and is torn down before Beta's first Create. Creation
        // goes parent before child, with Enabled directly after each Create, while Start waits for
        // the next frame.
        Assert.Equal(new[]
        {
            "A1.Update", "A1.Late", "A1.Disabled", "A1.Destroyed", "B1.Create", "B1.Enabled", "B2.Create", "B2.Enabled",
        }, SceneLines());
        Assert.Equal("Beta", m_World.World.ActiveScene.Name);
        Assert.Null(GameObject.Find("A1"));

        m_World.Step();
        // Both Start lines come before the first Update. B2 carries a Probe and B1 a Ticker, which
        // is why only B1 adds Update and Late.
        Assert.Equal(new[] { "B1.Start", "B2.Start", "B1.Update", "B1.Late" }, SceneLines());

        Assert.True(m_Keeper.IsAlive());
        Assert.True(m_Keeper.GameObject.IsPersistent);
        Assert.True(m_KeeperSequence.IsRunning);
        Assert.Same(m_Keeper.GameObject, GameObject.Find("Keeper"));
        Assert.Equal(new[] { "B1", "Keeper" }, m_World.World.FindObjectsOfType<Ticker>().Select(t => t.Name));
    }

    [Fact]
    public void A_background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var op = m_World.World.Scenes.LoadSceneAsync("Beta");
        // Set before the first step, so that the load has no frame in which it could activate.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);
        // Stays -1 until the sequence waiting on op runs again, then holds the number of that
        // frame.
        int resumedAt = -1;
        m_Keeper.StartSequence(AwaitLoad());

        m_World.Step();
        Assert.Equal(0.9f, op.Progress);
        m_World.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Alpha", m_World.World.ActiveScene.Name);
        Assert.DoesNotContain(SceneLines(), l => l.StartsWith("B", StringComparison.Ordinal));

        op.AllowSceneActivation = true;
        m_World.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Beta", m_World.World.ActiveScene.Name);
        // The earlier check emptied the journal, so this is the activating frame alone: A1's last
        // update, its teardown, then Beta's creation.
        Assert.Equal(new[] { "A1.Update", "A1.Late", "A1.Disabled", "A1.Destroyed", "B1.Create", "B1.Enabled", "B2.Create", "B2.Enabled" }, SceneLines());
        // The load completes too late in the frame for the waiting sequence, which resumes in the
        // next step.
        Assert.Equal(-1, resumedAt);
        m_World.Step();
        Assert.Equal(m_World.World.Time.FrameCount, resumedAt);

        IEnumerator<Wait> AwaitLoad()
        {
            yield return Wait.For(op);
            resumedAt = m_World.World.Time.FrameCount;
        }
    }

    [Fact]
    public void A_missing_scene_is_an_error_naming_its_file_and_the_current_scene_stays()
    {
        // LoadScene throws at the call itself, while LoadSceneAsync reports the same missing file
        // through Failed and the log.
        var e = Assert.Throws<AssetLoadException>(() => m_World.World.Scenes.LoadScene("Nope"));
        Assert.Equal("assets/Scenes/Nope.json", e.File);

        var op = m_World.World.Scenes.LoadSceneAsync("Nope");
        m_World.Step(3);
        Assert.True(op.IsDone && op.Failed);
        Assert.Equal("Alpha", m_World.World.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("A1"));
        Assert.Contains(m_World.Log.Messages, m => m.StartsWith("[SceneManager] Cannot load scene Nope: assets/Scenes/Nope.json", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_references_start_at_a_root_name_and_are_set_before_any_creation_hook()
    {
        // Each path begins with the name of a root object and walks down from there, so Player can
        // refer to Armory/Rack/Gun although Armory is listed after it.
        m_World.WriteAsset("Scenes/Refs", """
            { "objects": [
                { "name": "Player", "components": [ { "type": "Holder",
                    "m_Gun": { "ref": "Armory/Rack/Gun" },
                    "m_Object": { "ref": "Armory" },
                    "m_Transform": { "ref": "Player" } } ] },
                { "name": "Armory", "children": [ { "name": "Rack", "children": [
                    { "name": "Gun", "components": [ { "type": "Gun", "m_Damage": 3 } ] } ] } ] } ] }
            """);
        Gun? seenAtCreate = null;
        // Reads the field from inside Holder's Create hook, because a check after the load could
        // not tell whether the reference was set before or after that hook.
        Probe.Hook = (p, hook) => { if (p is Holder h && hook == "Create") seenAtCreate = h.m_Gun; };

        m_World.World.Scenes.LoadSceneNow("Refs");

        var holder = m_World.World.FindObjectOfType<Holder>()!;
        var gun = GameObject.Find("Gun")!.GetComponent<Gun>();
        Assert.Same(gun, holder.m_Gun);
        Assert.Same(gun, seenAtCreate);
        Assert.Same(GameObject.Find("Armory"), holder.m_Object);
        Assert.Same(holder.Transform, holder.m_Transform);
        Assert.Equal(new[] { "Player", "Armory" }, m_World.World.ActiveScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void An_object_spawned_while_the_old_scene_is_torn_down_goes_with_it()
    {
        Ticker? spawned = null;
        // The object is made in the middle of Alpha's teardown, and it must neither survive nor
        // become a root of Beta.
        Probe.Hook = (p, hook) => { if (p.Name == "A1" && hook == "Destroyed") spawned = m_World.Make<Ticker>("Spawned"); };

        m_World.World.Scenes.LoadScene("Beta");
        m_World.Step();
        // Leaves out whatever the spawned object journaled during the switch, so the last check is
        // about the frame after it.
        Journal.Clear();
        m_World.Step();

        Assert.NotNull(spawned);
        Assert.False(spawned.IsAlive());
        Assert.DoesNotContain(Journal.Take(), l => l.StartsWith("Spawned", StringComparison.Ordinal));
        Assert.Equal(new[] { "B1" }, m_World.World.ActiveScene.Roots.Select(r => r.Name));
    }
}
