namespace Engine;

/// <summary>
/// Base of everything that lives in a world and can be destroyed. A destroyed object is dead for good;
/// <see cref="IsAlive"/> is the one test for "missing or destroyed" (equality is never overloaded).
/// </summary>
public abstract class EngineObject
{
    private string m_Name = "";

    public virtual string Name
    {
        get => m_Name;
        set => m_Name = value ?? "";
    }

    /// <summary>Set once the object was destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects; safe to call on null.</summary>
    public static bool IsAlive(this EngineObject? obj) => EngineObject.IsAlive(obj);

    /// <summary>Null when the object is destroyed, so the result can be used with ?. and ??.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => EngineObject.IsAlive(obj) ? obj : null;
}
