using Engine;

namespace Jx;

/// <summary>
/// Base of the channel layer's managers: created on demand on an object named after the full type name,
/// kept across scene loads; any later copy destroys its own object at creation.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : Behaviour, new()
{
    private sealed class Slot
    {
        public T? Instance;
    }

    private static readonly WorldLocal<Slot> s_Slot = new(static () => new Slot());

    public static T inst
    {
        get
        {
            var slot = s_Slot.Value;
            if (!slot.Instance.IsAlive())
            {
                var go = new GameObject(typeof(T).FullName!);
                // Creation runs OnCreate, which claims the slot.
                var c = go.AddComponent<T>();
                slot.Instance = c;
                go.World.MakePersistent(go);
            }
            return slot.Instance!;
        }
    }

    /// <summary>The registered instance, without making one.</summary>
    protected static T? Registered => s_Slot.Value.Instance;

    /// <summary>Registers this component as the instance without making its object persistent.</summary>
    protected void RegisterInPlace()
    {
        var slot = s_Slot.In(World);
        if (!slot.Instance.IsAlive()) slot.Instance = (T)(object)this;
    }

    protected override void OnCreate()
    {
        var slot = s_Slot.In(World);
        if (!slot.Instance.IsAlive())
        {
            slot.Instance = (T)(object)this;
            World.MakePersistent(GameObject);
        }
        foreach (var other in World.FindObjectsOfType<T>())
        {
            if (ReferenceEquals(other, slot.Instance)) continue;
            World.DestroyNow(other.GameObject);
        }
    }

    protected override void OnDestroyed()
    {
        var slot = s_Slot.In(World);
        if (ReferenceEquals(slot.Instance, this)) slot.Instance = null;
    }
}
