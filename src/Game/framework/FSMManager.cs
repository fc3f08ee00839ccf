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

    public GamePhase CurrentPhase { get; set; } = GamePhase.INITIALIZE;

    /// <summary>Seconds start-up waits for the remote-variables service before it goes on with the defaults.</summary>
    public const float c_RemoteVariablesTimeout = 10f;

    private IRemoteVariables? m_Service;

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
        m_Service = service;
        service.Ready += OnOrvelKitReady;
        StartSequence(WaitForRemoteVariables());
    }

    // A service that never answers must not hold the game on a blank screen: the getters give their defaults.
    private IEnumerator<Wait> WaitForRemoteVariables()
    {
        yield return Wait.Realtime(c_RemoteVariablesTimeout);
        if (m_Service == null) yield break;
        Log.Warning("OrvelKit is still not initalized after " + c_RemoteVariablesTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) +
            " s, starting with the default values");
        m_Service.Ready -= OnOrvelKitReady;
        m_Service = null;
        Launch();
    }

    private void OnOrvelKitReady()
    {
        // Already launched on the defaults: a late answer changes nothing.
        if (m_Service == null) return;
        Log.Info("OrvelKit is now initalized after waiting");
        if (m_Service != null) m_Service.Ready -= OnOrvelKitReady;
        m_Service = null;
        if (IsDestroyed) return;
        Launch();
    }

    protected override void OnDestroySpecific()
    {
        // A scene reloaded before the service got ready must not launch a dead phase machine.
        if (m_Service != null) m_Service.Ready -= OnOrvelKitReady;
        m_Service = null;
    }
}
