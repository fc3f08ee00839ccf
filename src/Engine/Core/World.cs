using System.Globalization;
using System.Reflection;

namespace Engine;

/// <summary>
/// One running game: its objects, scenes, clock, input, sequences and services. Game code reaches the current
/// world through statics (<see cref="Current"/>, <see cref="Time"/>, <see cref="Input"/>). The current world
/// belongs to the flow of execution that made it (or last ran a frame of it): work that flow starts, on any
/// thread, sees it, and two worlds running side by side never see each other.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> s_Current = new();

    public static World Current => s_Current.Value ?? throw new InvalidOperationException("No world is running");
    public static bool HasCurrent => s_Current.Value != null;

    /// <summary>Makes this the current world of the calling flow (a thread the host starts by hand, say).</summary>
    public void MakeCurrent()
    {
        // Writing an async local copies the flow's context: only when it changes.
        if (!ReferenceEquals(s_Current.Value, this)) s_Current.Value = this;
    }

    private readonly List<Behaviour> m_All = new();
    private readonly List<Behaviour> m_FixedList = new();
    private readonly List<Behaviour> m_UpdateList = new();
    private readonly List<Behaviour> m_LateList = new();
    private readonly List<Behaviour> m_LateSorted = new();
    private bool m_LateDirty;
    private readonly List<Behaviour> m_PendingStart = new();
    private bool m_PendingStartUnsorted;
    private readonly List<EngineObject> m_DeferredDestroy = new();
    private readonly Queue<(string Target, string Method, string? Arg, int Frame)> m_Messages = new();
    private int m_CreationCounter;
    private bool m_HasDead;
    private bool m_Disposed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? TimeProvider.System;
        Random = new RandomSource(options.Seed);
        Culture = options.Culture ?? CultureInfo.CurrentCulture;
        Layers = options.Layers ?? LayerTable.Neutral;
        DataFolder = options.DataFolder ?? DefaultDataFolder(options.ApplicationName ?? "Game");
        Time = new TimeState();
        Input = new InputState();
        Sequences = new SequenceScheduler(this);
        Assets = new AssetDatabase(options.AssetsFolder ?? AssetDatabase.FindAssetsFolder(), options.Assemblies);
        Scenes = new SceneManager(this);
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
        MakeCurrent();
    }

    // ---------- what the world owns for the code it runs ----------

    private static int s_LocalSlots;
    private object?[] m_Locals = new object?[256];
    private readonly object m_LocalsLock = new();

    internal static int NewLocalSlot() => Interlocked.Increment(ref s_LocalSlots) - 1;

    internal T Local<T>(int slot, Func<T> create) where T : class
    {
        var locals = m_Locals;
        if (slot < locals.Length && locals[slot] is T value) return value;
        return MakeLocal(slot, create);
    }

    private T MakeLocal<T>(int slot, Func<T> create) where T : class
    {
        lock (m_LocalsLock)
        {
            if (slot < m_Locals.Length && m_Locals[slot] is T made) return made;
            var value = create();
            // Making it may have made others: look at the table as it is now.
            if (slot < m_Locals.Length && m_Locals[slot] is T other) return other;
            if (slot >= m_Locals.Length)
            {
                var grown = new object?[Math.Max(slot + 1, m_Locals.Length * 2)];
                Array.Copy(m_Locals, grown, m_Locals.Length);
                m_Locals = grown;
            }
            m_Locals[slot] = value;
            return value;
        }
    }

    public TimeState Time { get; }
    public InputState Input { get; }
    public SequenceScheduler Sequences { get; }
    public SceneManager Scenes { get; }
    public AssetDatabase Assets { get; }
    public TimeProvider Clock { get; }
    public RandomSource Random { get; }
    public CultureInfo Culture { get; }
    public string DataFolder { get; }

    /// <summary>The object layers' names, as the host gave them.</summary>
    public LayerTable Layers { get; }

    private Storage.SaveFileStore? m_SaveFiles;
    private Storage.PreferenceStore? m_Preferences;

    /// <summary>The save files' store; its memory copies live as long as the world (the process), across scene loads.</summary>
    public Storage.SaveFileStore SaveFiles => m_SaveFiles ??= new Storage.SaveFileStore(DataFolder);

    /// <summary>The device preferences (small key-value file with an explicit save).</summary>
    public Storage.PreferenceStore Preferences => m_Preferences ??= new Storage.PreferenceStore(Path.Combine(DataFolder, "preferences.json"));

    public Scene ActiveScene
    {
        get => m_ActiveScene;
        internal set
        {
            m_ActiveScene = value;
            NoteStructureChanged();
        }
    }

    private Scene m_ActiveScene = null!;
    private static int s_LastStructureStamp;

    /// <summary>
    /// Changes whenever a component is attached or an object tree joins or moves between the searched scenes, and
    /// is never the same in two worlds: a search by type that found nothing finds nothing while it is unchanged.
    /// </summary>
    public int StructureStamp { get; private set; }

    internal void NoteStructureChanged() => StructureStamp = Interlocked.Increment(ref s_LastStructureStamp);
    public Scene PersistentScene { get; }

    /// <summary>Physics step run after each fixed update pass (set by the physics module).</summary>
    public IFixedStepModule? Physics { get; set; }

    /// <summary>Where colliders announce themselves (the physics module).</summary>
    public IColliderRegistry? Colliders { get; set; }

    /// <summary>Drawing, called at pass (7) by a windowed host.</summary>
    public Action? Render { get; set; }

    /// <summary>Extra per-frame work of the hosts' services, run at pass (1) after input (remote-variables stand-in and the like).</summary>
    public event Action? FrameStarted;

    /// <summary>The user's data folder for a program of that name (XDG data home on Linux).</summary>
    public static string DefaultDataFolder(string applicationName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, applicationName);
    }

    // ---------- the frame ----------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        Time.BeginFrame(unscaledDelta);

        // (1) input and platform messages
        Input.BeginFrame();
        FrameStarted?.Invoke();
        DeliverMessages();

        // (2) start pass
        RunStartPass();

        // (3) fixed steps
        Time.FixedAccumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < TimeState.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                RunPass(m_FixedList, static b => b.InvokeFixedUpdate());
                Physics?.Step(Time.FixedDeltaTime);
            }
            finally { Time.InFixedStep = false; }
        }
        if (steps == TimeState.MaxFixedStepsPerFrame && Time.FixedAccumulator > Time.FixedDeltaTime)
            Time.FixedAccumulator = 0f; // drop the backlog rather than spiral

        // (4) update
        RunPass(m_UpdateList, static b => b.InvokeUpdate());

        // (5) sequences
        Sequences.ResumeFrame();

        // (6) late update
        if (m_LateDirty)
        {
            m_LateSorted.Clear();
            m_LateSorted.AddRange(m_LateList);
            // Stable: creation order breaks ties.
            m_LateSorted.Sort(static (a, b) => a.ExecutionOrder != b.ExecutionOrder ? a.ExecutionOrder.CompareTo(b.ExecutionOrder) : a.m_CreationIndex.CompareTo(b.m_CreationIndex));
            m_LateDirty = false;
        }
        RunPass(m_LateSorted, static b => b.InvokeLateUpdate());

        // (7) render
        Render?.Invoke();

        // (8) end of frame
        Sequences.ResumeEndOfFrame();
        ProcessDeferredDestroys();
        Scenes.ProcessEndOfFrame();
        CompactLists();
    }

    private void RunPass(List<Behaviour> list, Action<Behaviour> hook)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.m_Started || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            try { hook(b); }
            catch (Exception e) { LogException(b, e); }
        }
    }

    private void RunStartPass()
    {
        if (m_PendingStart.Count == 0) return;
        if (m_PendingStartUnsorted)
        {
            // Woken sleepers rejoin in creation order.
            m_PendingStart.Sort(static (a, b) => a.m_CreationIndex.CompareTo(b.m_CreationIndex));
            m_PendingStartUnsorted = false;
        }
        int frame = Time.FrameCount;
        int count = m_PendingStart.Count;
        int write = 0;
        for (int i = 0; i < m_PendingStart.Count; i++)
        {
            var b = m_PendingStart[i];
            if (b.IsDestroyed) continue;
            if (i < count && !b.IsActiveAndEnabled)
            {
                // Inactive ones sleep until they are enabled, instead of being looked at every frame.
                b.m_StartSleeping = true;
                continue;
            }
            bool eligible = i < count && b.m_CreatedFrame < frame;
            if (!eligible) { m_PendingStart[write++] = b; continue; }
            b.m_Started = true;
            try { b.InvokeStart(); }
            catch (Exception e) { LogException(b, e); }
        }
        m_PendingStart.RemoveRange(write, m_PendingStart.Count - write);
    }

    internal static void LogException(Behaviour b, Exception e)
    {
        string name = b.IsAttached ? b.Name : "?";
        Log.Error($"[Engine] Exception in {b.GetType().Name} on '{name}': {e}");
    }

    // ---------- behaviours ----------

    internal void CreateBehaviour(Behaviour b)
    {
        b.m_CreationIndex = m_CreationCounter++;
        b.m_CreatedFrame = Time.FrameCount;
        m_All.Add(b);
        if ((b.m_Hooks & Behaviour.HookMask.FixedUpdate) != 0) m_FixedList.Add(b);
        if ((b.m_Hooks & Behaviour.HookMask.Update) != 0) m_UpdateList.Add(b);
        if ((b.m_Hooks & Behaviour.HookMask.LateUpdate) != 0) { m_LateList.Add(b); m_LateDirty = true; }
        m_PendingStart.Add(b);
        b.m_Created = true;
        try { b.InvokeCreate(); }
        catch (Exception e) { LogException(b, e); }
        if (!b.IsDestroyed) RefreshEnabledState(b);
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        bool want = b.IsActiveAndEnabled;
        if (want == b.m_EnabledCalled) return;
        b.m_EnabledCalled = want;
        if (want && b.m_StartSleeping)
        {
            b.m_StartSleeping = false;
            m_PendingStart.Add(b);
            m_PendingStartUnsorted = true;
        }
        try
        {
            if (want) b.InvokeEnabled();
            else b.InvokeDisabled();
        }
        catch (Exception e) { LogException(b, e); }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        if (!active) Sequences.StopAllOn(go);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.m_Created && !b.IsDestroyed) RefreshEnabledState(b);
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.m_Created)
        {
            if (b.m_EnabledCalled)
            {
                b.m_EnabledCalled = false;
                try { b.InvokeDisabled(); } catch (Exception e) { LogException(b, e); }
            }
            try { b.InvokeDestroyed(); } catch (Exception e) { LogException(b, e); }
        }
        Sequences.StopAll(b);
        m_HasDead = true;
    }

    private void CompactLists()
    {
        if (!m_HasDead) return;
        m_HasDead = false;
        m_All.RemoveAll(static b => b.IsDestroyed);
        m_FixedList.RemoveAll(static b => b.IsDestroyed);
        m_UpdateList.RemoveAll(static b => b.IsDestroyed);
        if (m_LateList.RemoveAll(static b => b.IsDestroyed) > 0) m_LateDirty = true;
    }

    public int BehaviourCount => m_All.Count;

    // ---------- roots and scenes ----------

    internal void AddRoot(GameObject go)
    {
        go.m_Scene = Scenes.BuildingScene ?? ActiveScene;
        go.m_Scene.m_Roots.Add(go);
        NoteStructureChanged();
    }

    internal void OnParentChanged(GameObject go, bool wasRoot)
    {
        NoteStructureChanged();
        bool isRoot = go.Transform.Parent == null;
        if (wasRoot && !isRoot)
        {
            go.m_Scene?.m_Roots.Remove(go);
            go.m_Scene = null;
        }
        else if (!wasRoot && isRoot)
        {
            go.m_Scene = ActiveScene;
            ActiveScene.m_Roots.Add(go);
        }
    }

    internal int RootIndexOf(GameObject go) => go.m_Scene?.m_Roots.IndexOf(go) ?? -1;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.m_Scene?.m_Roots;
        if (roots == null) return;
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.m_Scene == PersistentScene) return;
        root.m_Scene?.m_Roots.Remove(root);
        root.m_Scene = PersistentScene;
        PersistentScene.m_Roots.Add(root);
        NoteStructureChanged();
    }

    /// <summary>The loaded scenes' roots in order: the active scene first, then the persistent objects.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.m_Roots.ToArray()) yield return r;
        foreach (var r in PersistentScene.m_Roots.ToArray()) yield return r;
    }

    // ---------- look-ups ----------

    /// <summary>Every component of type T (class or interface) in the loaded scenes, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectAll(ActiveScene, list, includeInactive);
        CollectAll(PersistentScene, list, includeInactive);
        return list;
    }

    private static void CollectAll<T>(Scene scene, List<T> list, bool includeInactive) where T : class
    {
        var roots = scene.m_Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].CollectInChildren(list, includeInactive);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var r = FindFirst<T>(ActiveScene, includeInactive);
        return r ?? FindFirst<T>(PersistentScene, includeInactive);
    }

    private static T? FindFirst<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (var root in scene.m_Roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with this name, in hierarchy order.</summary>
    public GameObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var root in AllRoots())
        {
            var r = FindIn(root, name, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var r = FindIn(c.GameObject, name, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    // ---------- destroy ----------

    /// <summary>Destroys at the end of the frame.</summary>
    public void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj is GameObject go) { if (go.m_PendingDestroy) return; go.m_PendingDestroy = true; }
        if (obj is Transform t) obj = t.GameObject;
        m_DeferredDestroy.Add(obj);
    }

    /// <summary>Destroys at once: OnDisabled (when enabled) and OnDestroyed on every component, children first.</summary>
    public void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: DestroyObject(go); break;
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first; copy since they detach as they die.
        var children = go.Transform.Children.ToArray();
        foreach (var child in children) DestroyObject(child.GameObject);
        if (go.IsDestroyed) return;
        Sequences.StopAllOn(go);
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (c is Transform || c.IsDestroyed) continue;
            c.InternalDestroy();
            c.IsDestroyed = true;
        }
        go.Transform.IsDestroyed = true;
        go.IsDestroyed = true;
        var parent = go.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(go.Transform);
        else go.m_Scene?.m_Roots.Remove(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("A transform dies only with its object");
        c.InternalDestroy();
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInternal(c);
    }

    private void ProcessDeferredDestroys()
    {
        // Destroying may queue more; keep going until the list is empty.
        while (m_DeferredDestroy.Count > 0)
        {
            var batch = m_DeferredDestroy.ToArray();
            m_DeferredDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroySceneRoots(Scene scene)
    {
        // Objects spawned while the scene is torn down (from OnDisabled or OnDestroyed) belong to it and go
        // with it; clearing the list alone would leave them running where no look-up finds them.
        for (int pass = 0; pass < 16 && scene.m_Roots.Count > 0; pass++)
            foreach (var root in scene.m_Roots.ToArray()) DestroyObject(root);
        if (scene.m_Roots.Count > 0)
        {
            Log.Warning($"[Engine] Scene {scene.Name} kept spawning objects while it was unloaded; {scene.m_Roots.Count} left behind");
            scene.m_Roots.Clear();
        }
    }

    // ---------- instantiation ----------

    public GameObject Instantiate(Template template, Transform? parent = null) =>
        new TemplateBuilder(this).Instantiate(template, null, null, parent);

    /// <summary>
    /// Places a template; <paramref name="beforeCreate"/> runs once its whole tree is in the world, before any of its
    /// creation hooks, so that what it finds holds the rest of the tree.
    /// </summary>
    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null, Action<GameObject>? beforeCreate = null) =>
        new TemplateBuilder(this).Instantiate(template, position, rotation, parent, beforeCreate);

    /// <summary>
    /// Builds a template's tree and throws it away, no hook run: its first real placement then finds the files,
    /// types and field maps it reads already loaded. Throws <see cref="AssetLoadException"/> as placing it would.
    /// </summary>
    public void Rehearse(Template template) => new TemplateBuilder(this).Rehearse(template);

    private readonly Dictionary<Template, GameObject> m_BuiltAhead = new();

    /// <summary>
    /// Builds a template's tree a step per enumeration, no hook run and out of every scene (for a loading screen), and
    /// keeps it when it has at least <paramref name="minObjects"/> objects: the template's next placement without a
    /// parent takes it and only runs creation, so a big tree costs no long frame where it is placed. A smaller tree is
    /// thrown away, as a rehearsal.
    /// </summary>
    public IEnumerable<bool> BuildAhead(Template template, int minObjects) =>
        new TemplateBuilder(this).BuildAhead(template, minObjects, root => m_BuiltAhead[template] = root);

    internal GameObject? TakeBuiltAhead(Template template) => m_BuiltAhead.Remove(template, out var root) ? root : null;

    /// <summary>Copies a live object tree; references inside it point to the copy.</summary>
    public GameObject Instantiate(GameObject source, Transform? parent = null) => ObjectCloner.Clone(this, source, parent);

    public GameObject Instantiate(GameObject source, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(this, source, parent, position, rotation);

    // ---------- messages ----------

    /// <summary>Queues a text message for a named object; delivered at the start of a later frame.</summary>
    /// <remarks>Safe to call from any thread (SDK callbacks); delivery always happens on the frame loop.</remarks>
    public void PostMessage(string objectName, string method, string? argument)
    {
        lock (m_Messages) m_Messages.Enqueue((objectName, method, argument, Time.FrameCount));
    }

    private void DeliverMessages()
    {
        int frame = Time.FrameCount;
        while (true)
        {
            (string Target, string Method, string? Arg, int Frame) msg;
            lock (m_Messages)
            {
                if (m_Messages.Count == 0 || m_Messages.Peek().Frame >= frame) break;
                msg = m_Messages.Dequeue();
            }
            Deliver(msg.Target, msg.Method, msg.Arg);
        }
    }

    private void Deliver(string target, string method, string? arg)
    {
        var go = FindObject(target);
        if (go == null)
        {
            Log.Warning($"[Engine] Message {method} dropped: no object named '{target}'");
            return;
        }
        bool delivered = false;
        foreach (var c in go.Components.ToArray())
        {
            var m = FindMessageMethod(c.GetType(), method);
            if (m == null) continue;
            delivered = true;
            try { m.Invoke(c, m.GetParameters().Length == 1 ? new object?[] { arg } : null); }
            catch (TargetInvocationException e) { Log.Error($"[Engine] Message {method} on '{target}' failed: {e.InnerException}"); }
        }
        if (!delivered) Log.Warning($"[Engine] Message {method} dropped: '{target}' has no such method");
    }

    private static MethodInfo? FindMessageMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, new[] { typeof(string) })
                 ?? t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    // ---------- application events ----------

    public void RaisePause(bool paused) => Broadcast(b => b.InvokePause(paused));
    public void RaiseFocus(bool focused) => Broadcast(b => b.InvokeFocus(focused));

    public void RaiseQuit()
    {
        IsQuitting = true;
        Broadcast(static b => b.InvokeQuit());
    }

    public bool IsQuitting { get; private set; }

    private void Broadcast(Action<Behaviour> hook)
    {
        MakeCurrent();
        foreach (var b in m_All.ToArray())
        {
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            try { hook(b); } catch (Exception e) { LogException(b, e); }
        }
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        // The hooks that run now reach this world's singletons and events, whichever world the caller has.
        var previous = s_Current.Value;
        MakeCurrent();
        try
        {
            DestroySceneRoots(ActiveScene);
            DestroySceneRoots(PersistentScene);
        }
        finally
        {
            s_Current.Value = ReferenceEquals(previous, this) ? null : previous;
        }
    }
}

/// <summary>How a world is made; tests inject every outside dependency here.</summary>
public sealed class WorldOptions
{
    public TimeProvider? Clock { get; init; }
    public int Seed { get; init; } = 12345;
    public CultureInfo? Culture { get; init; }
    public string? DataFolder { get; init; }
    public string? AssetsFolder { get; init; }
    /// <summary>Assemblies whose component and asset types scenes may name.</summary>
    public IReadOnlyList<Assembly>? Assemblies { get; init; }
    /// <summary>The object layers' names; the engine's own alone when null.</summary>
    public LayerTable? Layers { get; init; }
    /// <summary>Names the default data folder, when <see cref="DataFolder"/> is null.</summary>
    public string? ApplicationName { get; init; }
}

public interface IFixedStepModule
{
    void Step(float dt);
}
