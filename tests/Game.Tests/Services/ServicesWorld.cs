using Engine;
using Platform;

namespace Game.Tests.Services;

/// <summary>A headless world with default stand-ins and, on request, a save manager; the log is captured.</summary>
public sealed class ServicesWorld : IDisposable
{
    public ServicesWorld(bool withSaveManager = false)
    {
        PlatformServices.Reset();
        Host = new HeadlessHost(new HeadlessOptions { Assemblies = Boot.Assemblies });
        if (withSaveManager) Save = new GameObject("SaveManager").AddComponent<SaveManager>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SaveManager? Save { get; }

    public T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public IEnumerable<string> Lines => Host.LogSink.Messages;

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
    }
}
