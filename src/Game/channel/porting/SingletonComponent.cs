using Engine;

namespace Jx;

/// <summary>
/// Base of the channel layer's managers: created on demand on an object named after the full type name,
/// kept across scene loads; any later copy destroys its own object at creation.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : Behaviour, new()
{
    private static T? _inst;

    static SingletonComponent()
    {
        ProcessStatics.Register(static () => _inst = null);
    }

    public static T inst
    {
        get
        {
            if (!_inst.IsAlive())
            {
                var go = new GameObject(typeof(T).FullName!);
                // Creation runs OnCreate, which claims _inst.
                var c = go.AddComponent<T>();
                _inst = c;
                go.World.MakePersistent(go);
            }
            return _inst!;
        }
    }

    /// <summary>The registered instance, without making one.</summary>
    protected static T? Registered => _inst;

    /// <summary>Registers this component as the instance without making its object persistent.</summary>
    protected void RegisterInPlace()
    {
        if (!_inst.IsAlive()) _inst = (T)(object)this;
    }

    protected override void OnCreate()
    {
        if (!_inst.IsAlive())
        {
            _inst = (T)(object)this;
            World.MakePersistent(GameObject);
        }
        foreach (var other in World.FindObjectsOfType<T>())
        {
            if (ReferenceEquals(other, _inst)) continue;
            World.DestroyNow(other.GameObject);
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_inst, this)) _inst = null;
    }
}
