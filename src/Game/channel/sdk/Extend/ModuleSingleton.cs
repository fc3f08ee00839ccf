using Engine;

namespace Qv.Extend;

/// <summary>The one operation a module manager runs when it is made: install its interface object.</summary>
public interface SingletonInterface
{
    void init();
}

/// <summary>
/// Base of the SDK's module managers: found in the scene, or made on first use on a persistent object named after
/// the manager class. Either way it gets its interface object and survives scene loads. Destroying a manager
/// only clears it (the next read makes a new one); the type answers none only once the application is quitting.
/// </summary>
public abstract class ModuleSingleton<T, TInterface> : Behaviour, SingletonInterface
    where T : ModuleSingleton<T, TInterface>, new()
    where TInterface : class
{
    private sealed class Slot
    {
        public T? Instance;
        public bool ApplicationIsQuitting;
    }

    private static readonly WorldLocal<Slot> s_Slot = new(static () => new Slot());

    /// <summary>The current world's manager, once found or made.</summary>
    protected static T? mInstance
    {
        get => s_Slot.Value.Instance;
        set => s_Slot.Value.Instance = value;
    }

    protected static bool applicationIsQuitting
    {
        get => s_Slot.Value.ApplicationIsQuitting;
        set => s_Slot.Value.ApplicationIsQuitting = value;
    }

    public string mTag = "";
    protected TInterface? mInterface;

    /// <summary>The manager; null (despite the type) once one of this type was destroyed.</summary>
    public static T Instance
    {
        get
        {
            var slot = s_Slot.Value;
            if (slot.ApplicationIsQuitting) return null!;
            var instance = slot.Instance;
            if (instance.IsAlive()) return instance!;
            var world = World.Current;
            var found = world.FindObjectsOfType<T>();
            instance = slot.Instance = found.Count > 0 ? found[0] : null;
            if (instance != null) Adopt(instance);
            if (found.Count >= 2)
            {
                Engine.Log.Error("More than 1!");
                return instance!;
            }
            if (!instance.IsAlive())
            {
                string name = typeof(T).Name;
                Engine.Log.Info("Instance Name: " + name);
                var go = world.FindObject(name) ?? new GameObject(name);
                var manager = go.AddComponent<T>();
                slot.Instance = manager;
                manager.mTag = name.Replace("Manager", "", StringComparison.Ordinal);
                manager.init();
                go.World.MakePersistent(go);
            }
            return slot.Instance!;
        }
    }

    // A manager placed in a scene is set up as a created one would be.
    private static void Adopt(T manager)
    {
        if (string.IsNullOrEmpty(manager.mTag)) manager.mTag = typeof(T).Name.Replace("Manager", "", StringComparison.Ordinal);
        manager.init();
        manager.World.MakePersistent(manager.GameObject);
    }

    /// <summary>Installs the module's Android implementation once.</summary>
    public void init()
    {
        if (mInterface != null) return;
        mInterface = CreateInterface();
        InitInterface(mInterface);
    }

    /// <summary>The module's Android implementation.</summary>
    protected abstract TInterface CreateInterface();

    protected abstract void InitInterface(TInterface implementation);

    /// <summary>The interface object, installed on first need for a manager placed in a scene.</summary>
    protected TInterface Interface
    {
        get
        {
            if (mInterface == null) init();
            return mInterface!;
        }
    }

    protected override void OnDestroyed()
    {
        Engine.Log.Info("OnDestroy~~~~~~~");
        var slot = s_Slot.In(World);
        if (World.IsQuitting) slot.ApplicationIsQuitting = true;
        if (ReferenceEquals(slot.Instance, this)) slot.Instance = null;
    }
}
