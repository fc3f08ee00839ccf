using Engine;
using Game.Tests.Support;

namespace Game.Tests.Services;

/// <summary>A headless world with default stand-ins and, on request, a save manager; the log is captured.</summary>
public sealed class ServicesWorld : TestRig
{
    public ServicesWorld(bool withSaveManager = false)
    {
        if (withSaveManager) Save = new GameObject("SaveManager").AddComponent<SaveManager>();
    }

    public SaveManager? Save { get; }

    public T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

}
