using Engine;

namespace Jx;

/// <summary>A plain lazily made singleton (a non-public constructor is allowed).</summary>
public abstract class Singleton<T> where T : class
{
    public static readonly object SyncObject = new();
    private static T? _inst;

    static Singleton()
    {
        ProcessStatics.Register(static () => _inst = null);
    }

    public static T inst
    {
        get
        {
            if (_inst != null) return _inst;
            lock (SyncObject)
            {
                _inst ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
            }
            return _inst;
        }
    }
}
