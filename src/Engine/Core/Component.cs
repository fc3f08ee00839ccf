/*
 * Ties a component to its owning GameObject and forwards lookups, Transform and World to it, so
 * these throw InvalidOperationException until Attach has run.
 */
namespace Engine;

/// <summary>The base of everything placed on a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Written only by Attach and not cleared on destruction, so IsAttached does not tell whether
    /// the component is alive.
    /// </summary>
    private GameObject? m_GameObject;

    public GameObject GameObject => m_GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Once attached, the name is the object's own: renaming the component renames the
        // GameObject, and a name set earlier is hidden.
        get => m_GameObject?.Name ?? base.Name;
        set { if (m_GameObject != null) m_GameObject.Name = value; else base.Name = value; }
    }

    internal void Attach(GameObject owner) => m_GameObject = owner;

    internal bool IsAttached => m_GameObject != null;

    public World World => GameObject.World;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Runs while the object is being built, after every field was set.</summary>
    internal virtual void InternalCreate() { }

    /// <summary>
    /// Empty for plain components; Behaviour overrides both hooks to pass itself to its World.
    /// </summary>
    internal virtual void InternalDestroy() { }
}
