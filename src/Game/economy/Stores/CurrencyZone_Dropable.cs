using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A sink the player drops units into while standing still in its trigger; the dropped units are decoration
/// on its spots, and its panel shows how many more it takes.
/// </summary>
public class CurrencyZone_Dropable : CurrencyZone, INeedCurrency
{
    [Serialized] protected Template? m_CurrencyUIPrefab;
    [Serialized] protected Vector3 m_UILocalPos;
    [Serialized] protected Vector2 m_UIOffsets;

    protected WorldCurrencyUI? m_CurrencyUI;

    public WorldCurrencyUI? CurrencyUI => m_CurrencyUI;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_CurrencyUIPrefab == null) return;
        var go = World.Instantiate(m_CurrencyUIPrefab, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        m_CurrencyUI = go.GetComponent<WorldCurrencyUI>();
        if (m_CurrencyUI == null) return;
        m_CurrencyUI.Init(m_UILocalPos, m_UIOffsets);
        m_CurrencyUI.RegisterCurrency(m_CurrencyType);
        RefreshPanelCount();
        go.SetActive(m_Enabled);
    }

    public override void SetEnabled(bool _Enabled)
    {
        base.SetEnabled(_Enabled);
        RefreshPanelCount();
        m_CurrencyUI?.GameObject.SetActive(m_Enabled);
    }

    protected override void OnCurrencyPlaced(Currency _Currency)
    {
        _Currency.EnableBase(false);
        _Currency.SetInteractable(false);
    }

    // ---------- INeedCurrency ----------

    public bool CanGiveCurrency() => m_Enabled && CanAddCurrency();

    public bool CanGiveCurrency(CurrencyData _CurrencyData) => CanGiveCurrency() && ReferenceEquals(_CurrencyData, m_CurrencyType);

    public bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount) => CanGiveCurrency(_CurrencyData);

    /// <summary>Spots free and not awaiting a flying unit.</summary>
    public int GetCurrencyNeededAmount(CurrencyData _CurrencyData)
    {
        if (!ReferenceEquals(_CurrencyData, m_CurrencyType)) return 0;
        int needed = 0;
        foreach (var spot in m_DropSpots)
            if (spot.m_IsFree && !spot.m_IsMoving) needed++;
        return needed;
    }

    /// <summary>
    /// The given object flies to the first free spot. A chunk of several units (the giver already took them all
    /// out of the bag) fills as many spots with fresh units flying from the same place, so none is lost while
    /// there is room. With no room at all the object is removed instead of lying about untracked.
    /// </summary>
    public int GiveCurrency(Currency _Currency, int _Amount)
    {
        if (!CanAddCurrency())
        {
            World.Destroy(_Currency.GameObject);
            RefreshPanelCount();
            return 0;
        }
        var from = _Currency.Transform.Position;
        AddCurrency(_Currency, false, true);
        int taken = 1;
        for (; taken < _Amount && CanAddCurrency(); taken++)
        {
            var extra = CreateUnit(from);
            if (extra == null) break;
            extra.SetPassive();
            AddCurrency(extra, false, true);
        }
        RefreshPanelCount();
        return taken;
    }

    // ---------- take-out ----------

    /// <summary>Up to <paramref name="_Count"/> settled units of the currency, their spots freed in spot order.</summary>
    public List<Currency> PickCurrencyCount(CurrencyData _CurrencyData, int _Count)
    {
        var picked = new List<Currency>();
        foreach (var spot in m_DropSpots)
        {
            if (picked.Count >= _Count) break;
            if (!IsSettled(spot, _CurrencyData)) continue;
            picked.Add(spot.m_Currency!);
            spot.m_IsFree = true;
            spot.m_Currency = null;
        }
        RefreshPanelCount();
        return picked;
    }

    public void TookCurrency(int _Count) => SaveQuantity(GetSavedQuantity() - _Count);

    /// <summary>Settled units of the currency.</summary>
    public int GetCurrencyAmount(CurrencyData _CurrencyData)
    {
        int amount = 0;
        foreach (var spot in m_DropSpots)
            if (IsSettled(spot, _CurrencyData)) amount++;
        return amount;
    }

    public bool HasCurrencyCount(CurrencyData _CurrencyData, int _Count) => GetCurrencyAmount(_CurrencyData) >= _Count;

    private static bool IsSettled(DropSpot spot, CurrencyData data) =>
        !spot.m_IsFree && !spot.m_IsMoving && IsAlive(spot.m_Currency) && ReferenceEquals(spot.m_Currency!.m_CurrencyData, data);

    private void RefreshPanelCount()
    {
        if (m_CurrencyUI != null && m_CurrencyType != null) m_CurrencyUI.SetCurrency(m_CurrencyType.Name, GetCapacity());
    }
}
