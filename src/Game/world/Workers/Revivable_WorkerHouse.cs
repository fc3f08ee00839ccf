using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The house of an astronaut worker: a repairable whose currency zone receives what the worker produces.
/// While the game was closed the worker kept producing, so each start of a repaired house fills its zone with
/// one unit per <see cref="c_EarningsFrequency"/> seconds of absence (every free spot after six hours).
/// </summary>
public class Revivable_WorkerHouse : Revivable_Repairable
{
    /// <summary>Seconds of absence per unit earned offline.</summary>
    public const float c_EarningsFrequency = 500f;

    /// <summary>An absence this long fills the whole zone.</summary>
    public static readonly TimeSpan c_FullEarningsSpan = TimeSpan.FromHours(6);

    public const string c_BoughtPopUpTrigger = "BoughtWorkerHouse";

    [Serialized] protected CurrencyZone? m_CurrencyZone;

    protected IAPManager? m_IAPManager;

    public CurrencyZone? Zone => m_CurrencyZone.OrNull();

    protected override void OnCreate()
    {
        base.OnCreate();
        m_IAPManager = IAPManager.Instance;
        if (!m_CurrencyZone.IsAlive()) Log.Error("[Revivable_WorkerHouse] " + Name + " has no currency zone");
    }

    /// <summary>Runs after the level's initialisation, so the saved repair is known here.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        var zone = Zone;
        if (zone == null) return;
        zone.SetEnabled(m_IsRepaired);
        if (!m_IsRepaired || m_SaveManager == null) return;
        var span = UtcMoments.Since(m_SaveManager.GetLastDateTime(), World.Clock);
        int earned = OfflineEarnings(span, zone.GetNbSpot() - zone.GetNbSpotTaken());
        if (earned > 0) zone.FillSlot(earned);
    }

    /// <summary>Units earned over an absence, for a zone with that many free spots; a clock set back earns nothing.</summary>
    public static int OfflineEarnings(TimeSpan _Span, int _FreeSpots)
    {
        if (_FreeSpots <= 0 || _Span <= TimeSpan.Zero) return 0;
        if (_Span >= c_FullEarningsSpan) return _FreeSpots;
        double units = Math.Floor(_Span.TotalSeconds / c_EarningsFrequency);
        return (int)Math.Min(units, _FreeSpots);
    }

    public override void Validate()
    {
        base.Validate();
        Zone?.SetEnabled(true);
        m_IAPManager?.SetPendingIAPPopUp(c_BoughtPopUpTrigger);
    }

    /// <summary>Where the worker drops its load: the zone, or the house itself when it has none.</summary>
    public Vector3 GetWorkerTarget() => Zone?.Transform.Position ?? Transform.Position;

    public bool CanAddCurrency() => Zone?.CanAddCurrency() ?? false;

    /// <summary>Flies the unit to a free spot and saves it.</summary>
    public void AddCurrency(Currency _Currency) => Zone?.AddCurrency(_Currency, false, true);
}
