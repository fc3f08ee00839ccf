using Engine;

namespace Game;

/// <summary>
/// Base of the game scene's managers and screens: finds the scene's one component of type T (inactive objects
/// included) and never creates one. A failed search is done again once a component or an object tree has joined
/// the world since.
/// </summary>
public abstract class SingletonMB<T> : Behaviour, SingletonMB.IClaim where T : Behaviour
{
    Type SingletonMB.IClaim.Kind => typeof(T);

    void SingletonMB.IClaim.Claim()
    {
        if (this is not T self) return;
        var slot = s_Slot.In(World);
        lock (slot)
        {
            if (slot.Instance.IsAlive()) return;
            slot.Instance = self;
            slot.MissedAt = 0;
        }
    }

    private sealed class Slot
    {
        public T? Instance;
        public bool IsQuitting;
        // The world's structure stamp when a search last found nothing: many objects ask for a manager a planet lacks.
        public int MissedAt;
    }

    private static readonly WorldLocal<Slot> s_Slot = new(static () => new Slot());

    public static T? Instance
    {
        get
        {
            var slot = s_Slot.Value;
            // Called every frame by many managers: only a lookup needs the lock.
            var instance = slot.Instance;
            if (instance.IsAlive()) return instance;
            lock (slot)
            {
                if (!slot.Instance.IsAlive())
                {
                    var world = World.Current;
                    if (slot.MissedAt != 0 && world.StructureStamp == slot.MissedAt) return null;
                    var all = world.FindObjectsOfType<T>(includeInactive: true);
                    slot.Instance = all.Count > 0 ? all[0] : null;
                    slot.MissedAt = slot.Instance == null ? world.StructureStamp : 0;
                    if (all.Count >= 2)
                        Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
                }
                return slot.Instance;
            }
        }
    }

    protected static bool IsQuitting => s_Slot.Value.IsQuitting;

    /// <summary>Activates or deactivates the instance's object; the caller makes sure one exists.</summary>
    public static void SetActive(bool active) => Instance!.GameObject.SetActive(active);

    protected override void OnQuit() => s_Slot.In(World).IsQuitting = true;

    protected override void OnDestroyed() => OnDestroySpecific();

    protected virtual void OnDestroySpecific() { }
}

public static class SingletonMB
{
    /// <summary>A manager or screen of any kind, for <see cref="FindAll"/>.</summary>
    public interface IClaim
    {
        Type Kind { get; }
        void Claim();
    }

    /// <summary>
    /// Finds every manager and screen of the world in one walk, so that their first lookups need none: each walks the
    /// whole world, and a planet's objects, made in the frame that places it, made a dozen, 1 to 2 ms each, the
    /// planet's own among them. A kind found twice is left to its own lookup, which warns.
    /// </summary>
    public static void FindAll(World world)
    {
        var all = world.FindObjectsOfType<IClaim>(includeInactive: true);
        var counts = new Dictionary<Type, int>();
        foreach (var s in all) counts[s.Kind] = counts.GetValueOrDefault(s.Kind) + 1;
        foreach (var s in all)
            if (counts[s.Kind] == 1) s.Claim();
    }
}
