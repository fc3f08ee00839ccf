using Engine;

namespace Jx;

/// <summary>A plain lazily made singleton (a non-public constructor is allowed).</summary>
public abstract class Singleton<T> where T : class
{
    public static readonly object SyncObject = new();
    private static readonly WorldLocal<T> s_Inst = new(static () => (T)Activator.CreateInstance(typeof(T), nonPublic: true)!);

    /// <summary>The current world's one, made there on first use.</summary>
    public static T inst => s_Inst.Value;
}
