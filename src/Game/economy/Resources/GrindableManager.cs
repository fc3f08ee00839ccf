using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// Tells HUB workers which resource nodes they can walk to. Nodes are filed as reachable once the navigation
/// mesh gives a complete path from the HUB to them; the pass runs lazily, 0.5 s after the last node revival or
/// bridge repair, and a filed node is never examined again.
/// </summary>
public sealed class GrindableManager : SingletonMB<GrindableManager>
{
    private const float c_RemainingTime = 0.5f;
    private const float c_NavSampleDistance = 10f;

    private Dictionary<CurrencyData, List<GrindCurrency>>? m_GrindCurrencyList;
    private List<GrindCurrency>? m_AllCurrencies;
    private List<Revivable_Repairable>? m_AllRepairable;
    private bool m_MustComputePath;
    private NavPath? m_Path;
    private IResourceHub? m_Hub;
    private float m_MustComputeDelay;
    private bool m_IsActive;

    public bool IsActive => m_IsActive;
    public bool IsPassPending => m_MustComputePath;
    internal IReadOnlyList<GrindCurrency> PendingCurrencies => m_AllCurrencies ?? (IReadOnlyList<GrindCurrency>)Array.Empty<GrindCurrency>();

    protected override void OnCreate() => FSMManager.ListenToPhases(this, OnGamePhaseChanged);

    private void OnGamePhaseChanged(GamePhase _OldPhase, GamePhase _NewPhase)
    {
        if (_OldPhase != GamePhase.LOADING || (_NewPhase != GamePhase.START_TRANSITION && _NewPhase != GamePhase.GAME)) return;
        m_Hub = World.FindObjectOfType<IResourceHub>(includeInactive: true);
        if (m_Hub == null)
        {
            m_IsActive = false;
            return;
        }
        m_IsActive = true;
        m_GrindCurrencyList = new Dictionary<CurrencyData, List<GrindCurrency>>();
        m_Path = new NavPath();
        NeedToComputePath();
    }

    public void RegisterGrindCurrency(GrindCurrency _Currency)
    {
        m_AllCurrencies ??= new List<GrindCurrency>();
        m_AllCurrencies.Add(_Currency);
        Listen(_Currency.Revivable, r => r.onRevived += OnCurrencyRevived, r => r.onRevived -= OnCurrencyRevived);
    }

    public void RegisterRevivableRepairable(Revivable_Repairable _Repairable)
    {
        m_AllRepairable ??= new List<Revivable_Repairable>();
        m_AllRepairable.Add(_Repairable);
        Listen(_Repairable, r => r.onRepaired += NeedToComputePath, r => r.onRepaired -= NeedToComputePath);
    }

    private void OnCurrencyRevived(bool _Revive, bool _Immediate) => NeedToComputePath();

    /// <summary>Requests a pass; a new request while one is pending restarts the delay.</summary>
    public void NeedToComputePath()
    {
        m_MustComputePath = true;
        m_MustComputeDelay = c_RemainingTime;
    }

    protected override void OnUpdate()
    {
        if (!m_IsActive || !m_MustComputePath) return;
        m_MustComputeDelay -= Time.DeltaTime;
        if (m_MustComputeDelay > 0f) return;
        m_MustComputePath = false;
        CheckResourcesReachability();
    }

    public void CheckResourcesReachability()
    {
        if (m_AllCurrencies == null || m_Hub == null) return;
        var hub = m_Hub.GetHubPosition();
        int i = 0;
        while (i < m_AllCurrencies.Count)
        {
            var node = m_AllCurrencies[i];
            // A temporary life under the player's circle does not count: the worker would arrive at a dead node.
            if (node.IsAlive() && node.Revivable != null && node.Revivable.IsRevived() && HasPathTo(hub, node.Transform.Position))
            {
                AddCurrencyToReachableOne(node);
                m_AllCurrencies.RemoveAt(i);
            }
            else i++;
        }
    }

    private void AddCurrencyToReachableOne(GrindCurrency _Currency)
    {
        var data = _Currency.GetCurrencyData();
        if (data == null || m_GrindCurrencyList == null) return;
        if (!m_GrindCurrencyList.TryGetValue(data, out var list))
        {
            list = new List<GrindCurrency>();
            m_GrindCurrencyList.Add(data, list);
        }
        list.Add(_Currency);
    }

    public bool HasPathTo(Vector3 _From, Vector3 _To)
    {
        var nav = NavigationSystem.Of(World);
        if (nav.SamplePosition(_From, c_NavSampleDistance, out var fromHit)) _From = fromHit.Position;
        if (!nav.SamplePosition(_To, c_NavSampleDistance, out var toHit)) return false;
        m_Path ??= new NavPath();
        return nav.CalculatePath(_From, toHit.Position, m_Path) && m_Path.Status == NavPathStatus.Complete;
    }

    /// <summary>The nearest reachable node of the currency that can be ground now; earlier nodes win ties.</summary>
    public GrindCurrency? FindNearestCurrency(CurrencyData _Type, Vector3 _Position)
    {
        if (m_GrindCurrencyList == null || !m_GrindCurrencyList.TryGetValue(_Type, out var list)) return null;
        GrindCurrency? best = null;
        float bestDist = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var node = list[i];
            if (!node.IsAlive() || !node.CanBeGrinded()) continue;
            float d = Vector3.DistanceSquared(node.Transform.Position, _Position);
            if (best == null || d < bestDist)
            {
                best = node;
                bestDist = d;
            }
        }
        return best;
    }

    /// <summary>True once a node of the currency was found reachable, whether or not it can be ground now.</summary>
    public bool IsGrindableAvailable(CurrencyData _Data) => m_GrindCurrencyList != null && m_GrindCurrencyList.ContainsKey(_Data);
}
