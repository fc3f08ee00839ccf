/*
 * Ties a node's components, layer, active flags and place in the hierarchy together, and reports
 * structural and active changes to the World that owns it. Construction makes the Transform, lists
 * it as the first component and registers the object as a root; later re-parenting comes back
 * through OnParentChanged. Both re-parenting and SetActive lead to PropagateActive, which pushes
 * the cached hierarchy state down the tree and lets the World run the enabled and disabled hooks.
 */
namespace Engine;

/// <summary>A named node of the world: an active flag, a layer, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// World.DestroyObject flags components as destroyed but leaves them in this list, so the
    /// look-ups below test IsDestroyed as well as the type.
    /// </summary>
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    /// <summary>
    /// The own flag ANDed with those of the ancestors, cached so that reading it needs no climb.
    /// </summary>
    private bool m_ActiveInHierarchy = true;
    private int m_Layer;

    /// <summary>True while a template is being built: components are attached but not yet created.</summary>
    internal bool m_Building;
    /// <summary>
    /// Set by World.Destroy so that a second request for the same object queues nothing.
    /// </summary>
    internal bool m_PendingDestroy;
    /// <summary>
    /// Held by roots; World.OnParentChanged clears it when the object gains a parent, so the Scene
    /// property climbs to the root to read it.
    /// </summary>
    internal Scene? m_Scene;

    public World World { get; }
    public Transform Transform { get; }

    /// <summary>Creates an active root object in the world's current scene.</summary>
    public GameObject(string name = "GameObject") : this(World.Current, name, building: false) { }

    internal GameObject(World world, string name, bool building)
    {
        World = world;
        Name = name;
        m_Building = building;
        Transform = new Transform();
        Transform.Attach(this);
        // Added directly rather than through AttachComponent, so InternalCreate is not called for
        // the transform.
        m_Components.Add(Transform);
        world.AddRoot(this);
    }

    public bool ActiveSelf => m_ActiveSelf;
    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public int Layer
    {
        get => m_Layer;
        set
        {
            if (value < 0 || value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value));
            m_Layer = value;
        }
    }

    public string LayerName
    {
        get => World.Layers.NameOf(m_Layer);
        set
        {
            int i = World.Layers.IndexOf(value);
            if (i < 0) throw new ArgumentException($"Unknown layer '{value}'", nameof(value));
            m_Layer = i;
        }
    }

    public Scene? Scene => Transform.Root.GameObject.m_Scene;

    /// <summary>Survives scene loads.</summary>
    public bool IsPersistent => Transform.Root.GameObject.m_Scene == World.PersistentScene;

    public IReadOnlyList<Component> Components => m_Components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its own.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'");
        c.Attach(this);
        m_Components.Add(c);
        World.NoteStructureChanged();
        // Runs after the component is attached and listed, so its creation code can already find
        // it and its siblings. While m_Building is set, creation is left for later.
        if (!m_Building) c.InternalCreate();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole subtree can be skipped.
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed: a first singleton lookup walks the whole scene, and an enumerator per object showed in its cost.
        var children = Transform.m_Children;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>This object's and its descendants' components, depth first in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !m_ActiveInHierarchy)) return;
        for (int i = 0; i < m_Components.Count; i++)
            if (m_Components[i] is T t && !m_Components[i].IsDestroyed) list.Add(t);
        var children = Transform.m_Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        m_ActiveSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        // The World moves the object in or out of the root lists first, so hooks run by the active
        // refresh see the new structure.
        World.OnParentChanged(this, wasRoot);
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject.m_ActiveInHierarchy ?? true;
        PropagateActive(parentActive);
    }

    private void PropagateActive(bool parentActive)
    {
        // When the parent goes inactive, a child whose own flag is true changes from true to false
        // and passes that on; a child whose own flag is false was already inactive, so the walk
        // stops there.
        bool now = parentActive && m_ActiveSelf;
        if (now == m_ActiveInHierarchy)
        {
            // Children are unaffected unless this object's state changed.
            return;
        }
        m_ActiveInHierarchy = now;
        if (!m_Building && !IsDestroyed) World.OnActiveChanged(this, now);
        // Copied because a hook run during the walk may re-parent a child, and changing a List
        // while enumerating it throws.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateActive(now);
    }

    internal void SetActiveSilently(bool activeSelf, bool parentActive)
    {
        // Writes both flags without telling the World or visiting children, so the caller must
        // pass the parent's real state and see to the descendants.
        m_ActiveSelf = activeSelf;
        m_ActiveInHierarchy = activeSelf && parentActive;
    }

    internal void RemoveComponentInternal(Component c) => m_Components.Remove(c);

    internal int RootIndex() => World.RootIndexOf(this);
    internal void SetRootIndex(int index) => World.SetRootIndex(this, index);

    public static GameObject? Find(string name) => World.Current.FindObject(name);
}
