using Engine;

namespace Qv.Extend;

/// <summary>
/// Base of the SDK's module managers: created on first use on a persistent object named after the manager
/// class. A second copy destroys its own object at creation.
/// </summary>
public abstract class ModuleSingleton<T> : Behaviour where T : ModuleSingleton<T>, new()
{
    private static T? s_Instance;

    static ModuleSingleton()
    {
        ProcessStatics.Register(static () => s_Instance = null);
    }

    public static T Instance
    {
        get
        {
            if (!s_Instance.IsAlive())
            {
                var go = new GameObject(typeof(T).Name);
                s_Instance = go.AddComponent<T>();
                go.World.MakePersistent(go);
            }
            return s_Instance!;
        }
    }

    protected override void OnCreate()
    {
        if (!s_Instance.IsAlive())
        {
            s_Instance = (T)(object)this;
            World.MakePersistent(GameObject);
            return;
        }
        if (!ReferenceEquals(s_Instance, this)) World.Destroy(GameObject);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }
}
