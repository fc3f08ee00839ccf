using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An input store: the player drops units into it while standing still in its trigger, and its panel shows the
/// room left. A dropped unit counts as soon as its flight starts.
/// </summary>
public class HoldCurrencies_Dropable : HoldCurrencies, INeedCurrency
{
    /// <summary>Seconds of a dropped unit's flight.</summary>
    [Serialized] protected float m_AddDuration = 0.3f;
    /// <summary>Horizontal progress of the flight.</summary>
    [Serialized] protected AnimationCurve? m_AddCurve;
    /// <summary>Height of the flight, in world units.</summary>
    [Serialized] protected AnimationCurve? m_AddHeightCurve;
    [Serialized] protected Template? m_CurrencyUIPrefab;

    protected WorldCurrencyUI? m_CurrencyUI;
    /// <summary>Gates the panel: a count refresh shows it only while the store is in use.</summary>
    protected bool m_IsEnabled;

    public WorldCurrencyUI? CurrencyUI => m_CurrencyUI;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_CurrencyUIPrefab == null) return;
        var go = World.Instantiate(m_CurrencyUIPrefab, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        m_CurrencyUI = go.GetComponent<WorldCurrencyUI>();
        if (m_CurrencyUI != null)
        {
            m_CurrencyUI.Init(m_UILocalPos, m_UIOffsets);
            m_CurrencyUI.RegisterCurrency(m_CurrencyHolded);
            SetLine(GetQuantity());
        }
        go.SetActive(false);
    }

    public override void SetCurrencyCount()
    {
        int room = m_MaxCapacity - m_Quantity;
        SetLine(room);
        if (m_IsEnabled) m_CurrencyUI?.GameObject.SetActive(room > 0);
    }

    /// <summary>The panel follows the flag even with no room left; the next count refresh hides it.</summary>
    public override void SetEnabled(bool _Enabled)
    {
        m_Enabled = _Enabled;
        m_IsEnabled = _Enabled;
        SetLine(m_MaxCapacity - m_Quantity);
        m_CurrencyUI?.GameObject.SetActive(_Enabled);
    }

    // ---------- INeedCurrency ----------

    public bool CanGiveCurrency() => m_Enabled && m_MaxCapacity - GetQuantity() > 0;

    public bool CanGiveCurrency(CurrencyData _CurrencyData) => CanGiveCurrency() && ReferenceEquals(_CurrencyData, m_CurrencyHolded);

    public bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount) => CanGiveCurrency(_CurrencyData);

    /// <summary>Room left for the held currency; never negative, and none for another currency.</summary>
    public int GetCurrencyNeededAmount(CurrencyData _CurrencyData)
    {
        if (!ReferenceEquals(_CurrencyData, m_CurrencyHolded)) return 0;
        return Math.Max(0, m_MaxCapacity - GetQuantity());
    }

    public int GiveCurrency(Currency _Currency, int _Amount)
    {
        int taken = Math.Max(0, Math.Min(_Amount, GetCurrencyNeededAmount(_Currency.m_CurrencyData!)));
        StartSequence(DropFlight(_Currency, taken));
        return taken;
    }

    public int GetCurrencyAmount(CurrencyData _CurrencyData) => GetQuantity();

    public bool HasCurrencyCount(CurrencyData _CurrencyData, int _Count) => GetQuantity() >= _Count;

    // Counted at once, so the capacity checks of the next give already see it.
    private IEnumerator<Wait> DropFlight(Currency unit, int amount)
    {
        AddCurrency(amount, false);
        var from = unit.IsAlive() ? unit.Transform.Position : Transform.Position;
        float t = 0f;
        while (true)
        {
            if (!unit.IsAlive()) break;
            t += m_AddDuration > 0f ? Time.DeltaTime / m_AddDuration : 1f;
            float k = MathX.Clamp01(m_AddCurve != null ? m_AddCurve.Evaluate(t) : t);
            float h = m_AddHeightCurve != null ? MathX.Clamp01(m_AddHeightCurve.Evaluate(t)) : 0f;
            unit.Transform.Position = from + (Transform.Position - from) * k + Vector3.UnitY * h;
            yield return Wait.NextFrame;
            if (t >= 1f) break;
        }
        UpdateVisualCount();
        if (unit.IsAlive()) World.Destroy(unit.GameObject);
    }

    private void SetLine(int count)
    {
        if (m_CurrencyUI != null && m_CurrencyHolded != null) m_CurrencyUI.SetCurrency(m_CurrencyHolded.Name, count);
    }
}
