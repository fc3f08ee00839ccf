using Engine;
using Platform;

namespace Game.Tests.Monetization;

/// <summary>Remote variables a test sets by key; unset keys answer their default.</summary>
public sealed class TunableRemote : IRemoteVariables
{
    private readonly Dictionary<string, object> m_Values = new();

    public bool IsReady => true;

    public event Action? Ready { add { } remove { } }

    public void Set(string key, object value) => m_Values[key] = value;

    public bool GetBool(string key, bool defaultValue) => m_Values.TryGetValue(key, out var v) ? (bool)v : defaultValue;

    public int GetInt(string key, int defaultValue) => m_Values.TryGetValue(key, out var v) ? Convert.ToInt32(v) : defaultValue;

    public double GetDouble(string key, double defaultValue) => m_Values.TryGetValue(key, out var v) ? Convert.ToDouble(v) : defaultValue;
}

/// <summary>
/// A headless world with a save manager, a phase machine (phases changed by the test) and a stand-in advertising SDK;
/// the log is captured.
/// </summary>
public sealed class MonetizationWorld : IDisposable
{
    public MonetizationWorld()
    {
        PlatformServices.Reset();
        PlatformServices.RemoteVariables = Remote;
        Host = new HeadlessHost(new HeadlessOptions { Assemblies = Boot.Assemblies });
        // The world resets process statics when it starts: install the SDK after it.
        AdvertisingSdk.Current = Sdk;
        Save = new GameObject("SaveManager").AddComponent<SaveManager>();
        Phases = new GameObject("FSMManager").AddComponent<FSMManager>();
    }

    public TunableRemote Remote { get; } = new();
    public AdvertisingSdk Sdk { get; } = new();
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SaveManager Save { get; }
    public FSMManager Phases { get; }

    public T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps whole seconds of 1/60 s frames.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public void Phase(GamePhase phase) => Phases.ChangePhase(phase);

    public IEnumerable<string> Lines => Host.LogSink.Messages;

    public void Dispose()
    {
        Host.Dispose();
        PlatformServices.Reset();
        AdvertisingSdk.Current = null!;
    }
}
