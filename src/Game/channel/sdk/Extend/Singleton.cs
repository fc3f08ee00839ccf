using Engine;

namespace Qv.Extend;

public interface ISingleton
{
    void Dispose();
    void OnSingletonInit();
}

/// <summary>A plain object made once per world on first use.</summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>, new()
{
    private sealed class Slot
    {
        public T? Instance;
    }

    private static readonly WorldLocal<Slot> s_Slot = new(static () => new Slot());

    /// <summary>The current world's instance; null until first use, or after a dispose.</summary>
    protected static T? mInstance
    {
        get => s_Slot.Value.Instance;
        set => s_Slot.Value.Instance = value;
    }

    /// <summary>Guards the current world's instance.</summary>
    protected static object mLock => s_Slot.Value;

    public static T Instance
    {
        get
        {
            lock (mLock)
            {
                if (mInstance == null)
                {
                    var made = new T();
                    made.OnSingletonInit();
                    mInstance = made;
                }
                return mInstance;
            }
        }
    }

    public virtual void Dispose()
    {
        lock (mLock) mInstance = null;
    }

    public virtual void OnSingletonInit() => throw new NotImplementedException();
}
