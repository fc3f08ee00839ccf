using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A row of drop spots, each holding at most one unit object of the zone's currency. The number of units placed
/// is saved per object (key, parent and name), and the units come back on the first spots at creation.
/// </summary>
public partial class CurrencyZone : Behaviour
{
    /// <summary>The spots' places, in fill order.</summary>
    [Serialized] protected List<Transform> m_SpotTrs = new();
    /// <summary>Shown while the zone is in use.</summary>
    [Serialized] protected GameObject? m_ModelGo;
    /// <summary>Base of the saved quantity's key.</summary>
    [Serialized] protected string m_SaveKey = "";
    [Serialized] protected CurrencyData? m_CurrencyType;
    [Serialized] protected bool m_Enabled = true;

    protected List<DropSpot> m_DropSpots = new();
    protected SaveManager? m_SaveManager;

    public CurrencyData? GetCurrencyType() => m_CurrencyType;
    public bool IsZoneEnabled() => m_Enabled;
    public IReadOnlyList<DropSpot> DropSpots => m_DropSpots;

    protected override void OnCreate()
    {
        m_DropSpots = new List<DropSpot>(m_SpotTrs.Count);
        foreach (var tr in m_SpotTrs)
            if (tr != null) m_DropSpots.Add(new DropSpot { m_Target = tr });
        m_SaveManager = SaveManager.Instance;

        // More saved units than spots (the zone lost spots since) would only make untracked decoration.
        int quantity = Math.Min(GetSavedQuantity(), m_DropSpots.Count);
        for (int i = 0; i < quantity; i++)
        {
            var unit = CreateUnit(Transform.Position);
            if (unit == null) break;
            AddCurrency(unit, true, false);
        }
    }

    public virtual void SetEnabled(bool _Enabled)
    {
        m_Enabled = _Enabled;
        m_ModelGo?.SetActive(_Enabled);
    }

    /// <summary>A unit settled on its spot.</summary>
    protected virtual void OnCurrencyPlaced(Currency _Currency) { }

    public virtual void AffectSpot(Currency _Currency, DropSpot _Spot)
    {
        _Spot.m_IsFree = false;
        _Spot.m_Currency = _Currency;
    }

    public virtual void FreeSpot(Currency _Currency, DropSpot _Spot)
    {
        _Spot.m_IsFree = true;
        _Spot.m_Currency = null;
    }

    /// <summary>
    /// Puts a unit on the first free spot, at once or by a one-second straight flight, and counts it when
    /// <paramref name="_Save"/>. With no free spot the unit stays where it is, untracked (callers check
    /// <see cref="CanAddCurrency"/> first).
    /// </summary>
    public void AddCurrency(Currency _Currency, bool _Immediate, bool _Save)
    {
        _Currency.Transform.SetParent(Transform, true);
        _Currency.EnableBase(false);
        _Currency.SetInteractable(false);

        var spot = FirstFreeSpot();
        if (spot == null) return;
        AffectSpot(_Currency, spot);

        if (_Immediate)
        {
            if (spot.m_Target != null) _Currency.Transform.Position = spot.m_Target.Position;
            OnCurrencyPlaced(_Currency);
        }
        else
        {
            StartSequence(SpotFlight(_Currency, spot));
        }

        if (_Save) SaveQuantity(GetSavedQuantity() + 1);
    }

    /// <summary>Creates units of the zone's currency on the free spots, at once, counting each; never past the last spot.</summary>
    public void FillSlot(int _Count)
    {
        for (int i = 0; i < _Count && CanAddCurrency(); i++)
        {
            var unit = CreateUnit(Transform.Position);
            if (unit == null) return;
            AddCurrency(unit, true, true);
        }
    }

    public int GetNbSpot() => m_DropSpots.Count;

    /// <summary>Free spots.</summary>
    public int GetCapacity()
    {
        int free = 0;
        foreach (var spot in m_DropSpots)
            if (spot.m_IsFree) free++;
        return free;
    }

    public int GetNbSpotTaken() => GetNbSpot() - GetCapacity();

    public bool CanAddCurrency() => FirstFreeSpot() != null;

    /// <summary>The saved number of units placed on the zone.</summary>
    public int GetSavedQuantity() =>
        m_SaveManager != null ? m_SaveManager.GetObjectCurrencyQuantity(m_SaveKey, GameObject, true) : 0;

    protected void SaveQuantity(int _Quantity) =>
        m_SaveManager?.SaveObjectCurrencyQuantity(m_SaveKey, GameObject, _Quantity, true);

    protected DropSpot? FirstFreeSpot()
    {
        foreach (var spot in m_DropSpots)
            if (spot.m_IsFree) return spot;
        return null;
    }

    /// <summary>A unit made from the currency's template as a child of the zone, or none without a usable template.</summary>
    protected Currency? CreateUnit(Vector3 _Position)
    {
        if (m_CurrencyType?.m_Prefab == null) return null;
        var go = World.Instantiate(m_CurrencyType.m_Prefab, _Position, Quaternion.Identity, Transform);
        var unit = go.GetComponent<Currency>();
        if (unit == null) World.Destroy(go);
        return unit;
    }

    // The flight lasts one second whatever the frame rate.
    private IEnumerator<Wait> SpotFlight(Currency unit, DropSpot spot)
    {
        spot.m_IsMoving = true;
        var from = unit.Transform.Position;
        var to = spot.m_Target != null ? spot.m_Target.Position : Transform.Position;
        float t = 0f;
        while (true)
        {
            if (!unit.IsAlive())
            {
                spot.m_IsMoving = false;
                yield break;
            }
            t += Time.DeltaTime;
            unit.Transform.Position = from + (to - from) * MathX.Clamp01(t);
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        if (unit.IsAlive()) OnCurrencyPlaced(unit);
        spot.m_IsMoving = false;
    }
}
