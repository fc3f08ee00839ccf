using Engine;
using Game.Tests.Support;
using Platform;

namespace Game.Tests.Monetization;

/// <summary>
/// A headless world with a save manager, a phase machine (phases changed by the test) and a stand-in advertising SDK;
/// the log is captured.
/// </summary>
public sealed class MonetizationWorld : TestRig
{
    public MonetizationWorld()
        : base(remote: new FakeRemoteVariables())
    {
        AdvertisingSdk.Current = Sdk;
        Save = new GameObject("SaveManager").AddComponent<SaveManager>();
        Phases = new GameObject("FSMManager").AddComponent<FSMManager>();
    }

    public FakeRemoteVariables Remote => (FakeRemoteVariables)InstalledRemote!;
    public AdvertisingSdk Sdk { get; } = new();
    public SaveManager Save { get; }
    public FSMManager Phases { get; }

    public T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    /// <summary>Steps whole seconds of 1/60 s frames.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public void Phase(GamePhase phase) => Phases.ChangePhase(phase);
}
