using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// An output store: the player takes its units one at a time; its widget shows quantity over capacity and the
/// production gauge.
/// </summary>
public class HoldCurrencies_Pickable : HoldCurrencies, ICollectCurrency
{
    /// <summary>Widget template; its root carries an <see cref="IGenerateCurrencyUI"/>.</summary>
    [Serialized] protected Template? m_GenerateCurrencyUIPrefab;
    /// <summary>Test aid: while set, the player gets one unit every frame (the store's quantity stays).</summary>
    [Serialized] protected bool m_GiveCurrency;

    protected bool m_IsProductionBoosted;
    protected IGenerateCurrencyUI? m_GenerateCurrencyUI;

    public IGenerateCurrencyUI? GenerateCurrencyUI => m_GenerateCurrencyUI;
    public bool IsProductionBoosted() => m_IsProductionBoosted;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_GenerateCurrencyUIPrefab == null) return;
        var go = World.Instantiate(m_GenerateCurrencyUIPrefab, Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.GetComponent<FollowCamera>()?.Init(m_UILocalPos, m_UIOffsets);
        m_GenerateCurrencyUI = go.GetComponent<IGenerateCurrencyUI>();
        if (m_GenerateCurrencyUI == null) return;
        m_GenerateCurrencyUI.InitCurrency(m_CurrencyHolded);
        m_GenerateCurrencyUI.SetCurrency(m_Quantity, m_MaxCapacity);
        m_GenerateCurrencyUI.SetEnabled(m_Enabled);
    }

    protected override void OnUpdate()
    {
        if (m_GiveCurrency && m_CurrencyHolded != null)
            m_Player?.GiveCurrency(m_CurrencyHolded, 1, true, true, Transform.Position);
    }

    public override void SetCurrencyCount()
    {
        m_GenerateCurrencyUI?.SetCurrency(m_Quantity, m_MaxCapacity);
        RefreshFillColor();
    }

    public override void UpdateVisualCount()
    {
        base.UpdateVisualCount();
        RefreshFillColor();
    }

    public override void SetEnabled(bool _Enabled)
    {
        m_Enabled = _Enabled;
        m_GenerateCurrencyUI?.SetCurrency(m_Quantity, m_MaxCapacity);
        m_GenerateCurrencyUI?.SetEnabled(_Enabled);
    }

    public void SetFillAmount(float _Fill) => m_GenerateCurrencyUI?.SetFillAmount(_Fill);

    public void SetProductionBoosted(bool _Boosted)
    {
        m_IsProductionBoosted = _Boosted;
        RefreshFillColor();
    }

    // ---------- ICollectCurrency ----------

    public bool HasCurrency() => m_Quantity > 0;

    /// <summary>Takes one unit out as a passive object at the store; nothing is taken without a usable template.</summary>
    public Currency? PickCurrency()
    {
        if (m_Quantity <= 0 || m_CurrencyHolded?.m_Prefab == null) return null;
        var go = World.Instantiate(m_CurrencyHolded.m_Prefab, Transform.Position, Quaternion.Identity);
        var unit = go.GetComponent<Currency>();
        if (unit == null)
        {
            World.Destroy(go);
            return null;
        }
        TookCurrency(1, true);
        unit.SetPassive();
        BonusManager.Instance?.MachineBuildOrCollectedFrom(Transform.Position);
        return unit;
    }

    private void RefreshFillColor() => m_GenerateCurrencyUI?.RefreshFillColor(m_Quantity >= m_MaxCapacity, m_IsProductionBoosted);
}
