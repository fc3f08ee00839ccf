using Engine;

namespace Game;

/// <summary>
/// Base of the game scene's managers and screens: finds the scene's one component of type T (inactive objects
/// included) and never creates one. A failed search is done again once a component or an object tree has joined
/// the world since.
/// </summary>
public abstract class SingletonMB<T> : Behaviour where T : Behaviour
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool _isQuitting;
    // The world's structure stamp when a search last found nothing: many objects ask for a manager a planet lacks.
    private static int _missedAt;

    static SingletonMB()
    {
        ProcessStatics.Register(static () =>
        {
            _instance = null;
            _isQuitting = false;
            _missedAt = 0;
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
                    var world = World.Current;
                    if (_missedAt != 0 && world.StructureStamp == _missedAt) return null;
                    var all = world.FindObjectsOfType<T>(includeInactive: true);
                    _instance = all.Count > 0 ? all[0] : null;
                    _missedAt = _instance == null ? world.StructureStamp : 0;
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
