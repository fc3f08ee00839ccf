using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>A world with physics installed, a captured log and helpers to build colliders and step.</summary>
public sealed class PhysicsFixture : IDisposable
{
    private readonly string m_Folder;
    private readonly ILogSink m_PreviousSink;
    private readonly StepCounter m_Counter;

    public PhysicsFixture()
    {
        m_Folder = Path.Combine(Path.GetTempPath(), "physics-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_Folder);
        m_PreviousSink = Log.Sink;
        Log.Sink = LogSink;
        World = new World(new WorldOptions { AssetsFolder = m_Folder, DataFolder = m_Folder, Layers = Core.Support.TestLayers.Table });
        Physics = PhysicsWorld.Install(World);
        m_Counter = new GameObject("StepCounter").AddComponent<StepCounter>();
        World.Frame(1f / 60f); // starts the counter
    }

    public World World { get; }
    public PhysicsWorld Physics { get; }
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>Every trigger callback of every recorder, in the order raised: "Receiver>enter>Other".</summary>
    public List<string> Events { get; } = new();

    /// <summary>Runs frames of 1/60 s until exactly one more physics step has run.</summary>
    public void Step()
    {
        int before = m_Counter.Steps;
        for (int i = 0; i < 4 && m_Counter.Steps == before; i++) World.Frame(1f / 60f);
        Assert.Equal(before + 1, m_Counter.Steps);
    }

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Returns the events since the last call and forgets them.</summary>
    public string[] TakeEvents()
    {
        var e = Events.ToArray();
        Events.Clear();
        return e;
    }

    public GameObject Mover(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var go = Object(name, position);
        go.AddComponent<Body>();
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    public GameObject TriggerBox(string name, Vector3 position, Vector3 size)
    {
        var go = Object(name, position);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return go;
    }

    public GameObject TriggerSphere(string name, Vector3 position, float radius)
    {
        var go = Object(name, position);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        return go;
    }

    /// <summary>An object with a recorder on it; <paramref name="position"/> is local to the parent.</summary>
    public GameObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        Record(go);
        return go;
    }

    public Recorder Record(GameObject go)
    {
        var r = go.AddComponent<Recorder>();
        r.Events = Events;
        return r;
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Sink = m_PreviousSink;
        try { Directory.Delete(m_Folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void OnFixedUpdate() => Steps++;
    }
}

/// <summary>Writes its trigger callbacks to a shared list; optional handlers run after recording.</summary>
public sealed class Recorder : Behaviour
{
    public List<string>? Events;
    public string Tag = "";
    public Action<Collider>? Entered;
    public Action<Collider>? Exited;

    private string Label => Tag.Length > 0 ? Tag : Name;

    protected override void OnTriggerEnter(Collider other)
    {
        Events?.Add($"{Label}>enter>{other.Name}");
        Entered?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Events?.Add($"{Label}>exit>{other.Name}");
        Exited?.Invoke(other);
    }
}
