using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with an enabled flag and the lifecycle hooks. Order of one frame:
/// (1) input and queued platform messages, (2) start pass (<see cref="OnStart"/> of behaviours created before
/// this frame), (3) fixed steps of 0.02 s: <see cref="OnFixedUpdate"/> then physics and trigger callbacks,
/// (4) <see cref="OnUpdate"/>, (5) timed sequences resume, (6) <see cref="OnLateUpdate"/> by
/// <see cref="ExecutionOrder"/>, (7) render, (8) end-of-frame sequences, deferred destroys, scene switch.
/// Within one pass behaviours run in creation order. <see cref="OnCreate"/> runs synchronously while the
/// object is built (depth first, inactive objects included) and is followed at once by <see cref="OnEnabled"/>
/// when the object is active; an object deactivated inside its own OnCreate gets no OnEnabled.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;
    internal bool m_Created;
    internal bool m_Started;
    internal bool m_EnabledCalled;
    /// <summary>Not started and inactive: out of the start pass until it is enabled.</summary>
    internal bool m_StartSleeping;
    internal int m_CreationIndex;
    internal int m_CreatedFrame;
    internal readonly HookMask m_Hooks;

    protected Behaviour()
    {
        m_Hooks = HooksOf(GetType());
    }

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (m_Created && !IsDestroyed) World.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => m_Enabled && m_Created && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Late-update order: lower runs first; equal numbers keep creation order.</summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>Once, while the object is built or instantiated, inside that call; inactive objects included.</summary>
    protected virtual void OnCreate() { }
    /// <summary>After <see cref="OnCreate"/> when active in the hierarchy, and again at every activation or enabling.</summary>
    protected virtual void OnEnabled() { }
    /// <summary>Once, in the start pass of the first frame after creation on which the behaviour is active and enabled.</summary>
    protected virtual void OnStart() { }
    /// <summary>Each fixed step of 0.02 s (zero to five a frame), before the physics step.</summary>
    protected virtual void OnFixedUpdate() { }
    /// <summary>Each frame after the fixed steps, before timed sequences resume.</summary>
    protected virtual void OnUpdate() { }
    /// <summary>Each frame after the sequences, in execution order, then creation order.</summary>
    protected virtual void OnLateUpdate() { }
    /// <summary>At every deactivation or disabling, and before <see cref="OnDestroyed"/> when enabled.</summary>
    protected virtual void OnDisabled() { }
    /// <summary>Once when destroyed (children first); deferred destroys run at the end of the frame.</summary>
    protected virtual void OnDestroyed() { }
    /// <summary>After a physics step, when a body's collider and a trigger began to overlap.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    /// <summary>After a physics step, when they stopped overlapping (not when one is disabled or destroyed).</summary>
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>When the application is paused (true) or resumed (false).</summary>
    protected virtual void OnPause(bool paused) { }
    /// <summary>When the window gains (true) or loses (false) focus.</summary>
    protected virtual void OnFocus(bool focused) { }
    /// <summary>Once when the application quits, before the process exits.</summary>
    protected virtual void OnQuit() { }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnabled()
    {
        m_InEnabledHook = true;
        try { OnEnabled(); }
        finally { m_InEnabledHook = false; }
    }
    internal void InvokeStart() => OnStart();
    internal void InvokeFixedUpdate() => OnFixedUpdate();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDisabled()
    {
        Unlisten(untilDestroyedToo: false);
        OnDisabled();
    }

    internal void InvokeDestroyed()
    {
        Unlisten(untilDestroyedToo: true);
        OnDestroyed();
    }
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokePause(bool paused) => OnPause(paused);
    internal void InvokeFocus(bool focused) => OnFocus(focused);
    internal void InvokeQuit() => OnQuit();

    internal override void InternalCreate() => World.CreateBehaviour(this);

    internal override void InternalDestroy() => World.DestroyBehaviour(this);

    private List<Listening>? m_Listenings;
    private bool m_InEnabledHook;

    /// <summary>
    /// Runs <paramref name="subscribe"/> now and <paramref name="unsubscribe"/> once, when the pairing ends.
    /// Made inside <see cref="OnEnabled"/>, it ends just before the next <see cref="OnDisabled"/> and is not
    /// made again by the engine: the next OnEnabled listens again itself. Made anywhere else (OnCreate,
    /// OnStart, a handler), it ends just before <see cref="OnDestroyed"/> and holds while the behaviour is
    /// disabled, as a subscribe in OnCreate and unsubscribe in OnDestroyed did. Pairings end last made first;
    /// disposing the returned handle ends one early. Does nothing on a destroyed behaviour.
    /// </summary>
    public IDisposable Listen(Action subscribe, Action unsubscribe)
    {
        if (IsDestroyed) return Listening.Ended;
        subscribe();
        var listening = new Listening(this, unsubscribe, m_InEnabledHook);
        (m_Listenings ??= new List<Listening>()).Add(listening);
        return listening;
    }

    /// <summary>
    /// <see cref="Listen(Action, Action)"/> on one source, kept as it was at this call so a field assigned
    /// again later is not the one unsubscribed; a null source is not listened to.
    /// </summary>
    public IDisposable Listen<T>(T? source, Action<T> subscribe, Action<T> unsubscribe) where T : class =>
        source == null ? Listening.Ended : Listen(() => subscribe(source), () => unsubscribe(source));

    private void Unlisten(bool untilDestroyedToo)
    {
        var list = m_Listenings;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // An unsubscribe may have ended others: the list is shorter.
            if (i >= list.Count)
            {
                i = list.Count;
                continue;
            }
            var l = list[i];
            if (!untilDestroyedToo && !l.WhileEnabled) continue;
            list.RemoveAt(i);
            l.Run();
        }
    }

    private sealed class Listening : IDisposable
    {
        public static readonly IDisposable Ended = new Listening(null, null, false);
        private Behaviour? m_Owner;
        private Action? m_Unsubscribe;
        public readonly bool WhileEnabled;

        public Listening(Behaviour? owner, Action? unsubscribe, bool whileEnabled)
        {
            m_Owner = owner;
            m_Unsubscribe = unsubscribe;
            WhileEnabled = whileEnabled;
        }

        public void Run()
        {
            var unsubscribe = m_Unsubscribe;
            var owner = m_Owner;
            m_Unsubscribe = null;
            m_Owner = null;
            if (unsubscribe == null) return;
            try { unsubscribe(); }
            catch (Exception e)
            {
                Log.Error($"[Engine] Exception while unsubscribing {owner?.GetType().Name} on '{(owner is { IsAttached: true } ? owner.Name : "?")}': {e}");
            }
        }

        public void Dispose()
        {
            m_Owner?.m_Listenings?.Remove(this);
            Run();
        }
    }

    /// <summary>Starts a timed sequence; its first step runs inside this call.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    public void StopAllSequences() => World.Sequences.StopAll(this);

    [Flags]
    internal enum HookMask
    {
        None = 0,
        FixedUpdate = 1,
        Update = 2,
        LateUpdate = 4,
    }

    private static readonly ConcurrentDictionary<Type, HookMask> s_HookCache = new();

    /// <summary>Which per-frame hooks a type overrides, so empty hooks cost nothing per frame.</summary>
    private static HookMask HooksOf(Type type) => s_HookCache.GetOrAdd(type, static t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(OnFixedUpdate))) mask |= HookMask.FixedUpdate;
        if (Overrides(t, nameof(OnUpdate))) mask |= HookMask.Update;
        if (Overrides(t, nameof(OnLateUpdate))) mask |= HookMask.LateUpdate;
        return mask;
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
