using Engine;

namespace Game;

public static class Singletons
{
    /// <summary>
    /// The cached scene singleton while it lives, else the scene's current one, cached again: managers and screens
    /// may be created after the object that asks (tests, late screens) or replaced with the scene.
    /// </summary>
    public static T? Refind<T>(ref T? _Cache) where T : SingletonMB<T> => _Cache.IsAlive() ? _Cache : _Cache = SingletonMB<T>.Instance;
}
