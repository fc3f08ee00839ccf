using Engine;

namespace Game;

public static class Extensions
{
    /// <summary>True unless the object is a live engine object: null, destroyed, and anything else count as missing.</summary>
    public static bool IsNull(this object? _Object) => _Object is not EngineObject engineObject || !engineObject.IsAlive();
}
