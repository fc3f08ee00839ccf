using Engine;

namespace Game;

/// <summary>
/// Base of the game scene's managers and screens: finds the scene's one component of type T (inactive objects
/// included) and never creates one. A failed search caches nothing, so the next call searches again.
/// </summary>
public abstract class SingletonMB<T> : Behaviour where T : Behaviour
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool _isQuitting;

    static SingletonMB()
    {
        ProcessStatics.Register(static () =>
        {
            _instance = null;
            _isQuitting = false;
        });
    }

    public static T? Instance
    {
        get
        {
            // Called every frame by many managers: only a lookup needs the lock.
            var instance = _instance;
            if (instance.IsAlive()) return instance;
            lock (_lock)
            {
                if (!_instance.IsAlive())
                {
                    var all = World.Current.FindObjectsOfType<T>(includeInactive: true);
                    _instance = all.Count > 0 ? all[0] : null;
                    if (all.Count >= 2)
                        Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
                }
                return _instance;
            }
        }
    }

    protected static bool IsQuitting => _isQuitting;

    /// <summary>Activates or deactivates the instance's object; the caller makes sure one exists.</summary>
    public static void SetActive(bool active) => Instance!.GameObject.SetActive(active);

    protected override void OnQuit() => _isQuitting = true;

    protected override void OnDestroyed() => OnDestroySpecific();

    protected virtual void OnDestroySpecific() { }
}
