using Engine;
using Platform;

namespace Game;

/// <summary>
/// The game scene's phase machine. Every manager subscribes to <see cref="onGamePhaseChanged"/> at creation and
/// unsubscribes when destroyed, so handlers run in creation order.
/// </summary>
public sealed class FSMManager : SingletonMB<FSMManager>
{
    public delegate void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase);

    private sealed class Subscribers
    {
        public OnGamePhaseChanged? Handlers;
    }

    private static readonly WorldLocal<Subscribers> s_Subscribers = new(static () => new Subscribers());

    /// <summary>Static (one per world), so it outlives the scene: subscribers must unsubscribe when destroyed.</summary>
    public static event OnGamePhaseChanged? onGamePhaseChanged
    {
        add => s_Subscribers.Value.Handlers += value;
        remove => s_Subscribers.Value.Handlers -= value;
    }

    /// <summary>Subscribes the handler until its owner is destroyed (made while enabling: until disabled).</summary>
    public static IDisposable ListenToPhases(Behaviour _Owner, OnGamePhaseChanged _Handler) =>
        _Owner.Listen(() => onGamePhaseChanged += _Handler, () => onGamePhaseChanged -= _Handler);

    public GamePhase CurrentPhase { get; set; } = GamePhase.INITIALIZE;

    /// <summary>Seconds start-up waits for the remote-variables service before it goes on with the defaults.</summary>
    public const float c_RemoteVariablesTimeout = 10f;

    private IDisposable? m_WaitingForService;

    /// <summary>
    /// Raises the event with the current and the new phase, then stores the new phase: while handlers run,
    /// <see cref="CurrentPhase"/> still answers the old one. Asking for the current phase raises it anyway.
    /// </summary>
    public void ChangePhase(GamePhase _GamePhase)
    {
        s_Subscribers.In(World).Handlers?.Invoke(CurrentPhase, _GamePhase);
        CurrentPhase = _GamePhase;
    }

    public void Launch()
    {
        SaveManager.Instance?.ManageVersions();
        ChangePhase(GamePhase.LOADING);
    }

    protected override void OnStart()
    {
        var service = PlatformServices.RemoteVariables;
        if (service.IsReady)
        {
            Log.Info("OrvelKit is initalized");
            Launch();
            return;
        }
        ChangePhase(GamePhase.INITIALIZE);
        Log.Info("OrvelKit is not initalized, waiting");
        m_WaitingForService = Listen(service, s => s.Ready += OnOrvelKitReady, s => s.Ready -= OnOrvelKitReady);
        StartSequence(WaitForRemoteVariables());
    }

    // A service that never answers must not hold the game on a blank screen: the getters give their defaults.
    private IEnumerator<Wait> WaitForRemoteVariables()
    {
        yield return Wait.Realtime(c_RemoteVariablesTimeout);
        if (m_WaitingForService == null) yield break;
        Log.Warning("OrvelKit is still not initalized after " + c_RemoteVariablesTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) +
            " s, starting with the default values");
        StopWaitingForService();
        Launch();
    }

    private void OnOrvelKitReady()
    {
        // Already launched on the defaults: a late answer changes nothing.
        if (m_WaitingForService == null) return;
        Log.Info("OrvelKit is now initalized after waiting");
        StopWaitingForService();
        if (IsDestroyed) return;
        Launch();
    }

    private void StopWaitingForService()
    {
        m_WaitingForService?.Dispose();
        m_WaitingForService = null;
    }
}
