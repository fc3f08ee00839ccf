using Engine;

namespace Qv.Extend;

public interface ISingleton
{
    void Dispose();
    void OnSingletonInit();
}

/// <summary>A plain object made once per process on first use.</summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>, new()
{
    protected static T? mInstance;
    protected static readonly object mLock = new();

    static Singleton()
    {
        ProcessStatics.Register(static () =>
        {
            lock (mLock) mInstance = null;
        });
    }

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
