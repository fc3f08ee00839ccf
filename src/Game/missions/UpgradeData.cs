using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// One stat upgrade of the astronaut ("Speed", "Life", "Stacking", "Grinding" or "FireRate"): a table of steps,
/// each with the price of reaching it and the stat value there. Two counters live in the player file: the level
/// bought with money (under <see cref="m_SaveKey"/>) and the free bonus levels (under the key + "BonusLevel").
/// Bonus levels raise the value and never the price.
/// </summary>
public sealed class UpgradeData : DataAsset
{
    public const string c_OutOfRangeValueLog = "Get out of range value, check the case...";
    public const string c_OutOfRangeNeedLog = "Get out of range need, check the case...";

    /// <summary>One level: the price of reaching it (never charged for step 0) and the stat value there.</summary>
    public sealed class Step
    {
        [Serialized] public int m_Amount;
        [Serialized] public float m_Value;
    }

    [Serialized] public int m_Order;
    [Serialized] public string m_SaveKey = "";
    [Serialized] public CurrencyData? m_CurrencyData;
    [Serialized] public string m_Label = "";
    [Serialized] public Sprite? m_Icon;
    [Serialized] public List<Step> m_Steps = new();
    /// <summary>Every "%" is replaced by the number.</summary>
    [Serialized] public string m_ValueFormat = "%";
    /// <summary>Decimals shown; 0 shows the value rounded to an integer.</summary>
    [Serialized] public int m_ValueFormatDigitCount;
    [Serialized] public bool m_IsInfinite;
    [Serialized] public int m_InfiniteValueOffset;
    [Serialized] public float m_InfinitePriceFactor = 1f;
    [Serialized] public int m_InfiniteMaxLevelPrice;

    /// <summary>
    /// Shorthand for a table of free steps, one per value; read only while <see cref="m_Steps"/> is empty
    /// (quick tables in tests and prototypes).
    /// </summary>
    [Serialized] public List<float> m_Values = new();

    private List<Step>? m_StepsFromValues;

    /// <summary>The table in use: <see cref="m_Steps"/>, or the steps made from <see cref="m_Values"/>.</summary>
    public IReadOnlyList<Step> Steps
    {
        get
        {
            if (m_Steps.Count > 0 || m_Values.Count == 0) return m_Steps;
            if (m_StepsFromValues == null || m_StepsFromValues.Count != m_Values.Count)
                m_StepsFromValues = m_Values.Select(v => new Step { m_Value = v }).ToList();
            return m_StepsFromValues;
        }
    }

    /// <summary>The highest level of the table (bonus levels included).</summary>
    public int MaxLevel => Math.Max(0, Steps.Count - 1);

    public string BonusLevelSaveKey => m_SaveKey + SaveManager.c_BonusLevelSaveKey;

    private static SaveManager? Save => SaveManager.Instance;

    /// <summary>The purchased level; clamped to the table unless the upgrade is infinite.</summary>
    public int GetLevel()
    {
        int level = Save?.GetUpgradeLevel(m_SaveKey) ?? 0;
        return m_IsInfinite ? level : Math.Clamp(level, 0, MaxLevel);
    }

    public int GetLevelWithBonus() => GetLevel() + (Save?.GetUpgradeBonusLevel(m_SaveKey) ?? 0);

    /// <summary>The value with bonus levels.</summary>
    public float GetValue() => GetValue(GetLevelWithBonus());

    public float GetValue(int _Level)
    {
        var steps = Steps;
        if (steps.Count == 0) return 0f;
        int last = steps.Count - 1;
        if (_Level <= last) return steps[Math.Max(0, _Level)].m_Value;
        if (m_IsInfinite) return steps[last].m_Value + m_InfiniteValueOffset * (_Level - last);
        Log.Error(c_OutOfRangeValueLog);
        return steps[last].m_Value;
    }

    public string GetValueFormated(int _Level)
    {
        float value = GetValue(_Level);
        var culture = World.HasCurrent ? World.Current.Culture : CultureInfo.InvariantCulture;
        string number = m_ValueFormatDigitCount != 0
            ? value.ToString("F" + m_ValueFormatDigitCount.ToString(CultureInfo.InvariantCulture), culture)
            : ((int)MathF.Round(value, MidpointRounding.ToEven)).ToString(culture);
        return m_ValueFormat.Replace("%", number, StringComparison.Ordinal);
    }

    public string GetCurrentValueFormated() => GetValueFormated(GetLevelWithBonus());

    public string GetNextValueFormated() => GetValueFormated(GetLevelWithBonus() + 1);

    public bool IsMax() => !m_IsInfinite && GetLevelWithBonus() >= Steps.Count - 1;

    /// <summary>The price of the next purchased level, cost multiplier applied; bonus levels do not count.</summary>
    public void GetNextNeeds(out CurrencyData? _Data, out int _Amount)
    {
        _Data = m_CurrencyData;
        var steps = Steps;
        if (steps.Count == 0)
        {
            _Amount = 0;
            return;
        }
        int n = steps.Count;
        int k = GetLevel() + 1;
        int amount;
        if (k <= n - 1) amount = steps[k].m_Amount;
        else if (m_IsInfinite)
        {
            float last = steps[n - 1].m_Amount;
            int e = Math.Clamp(k, 0, m_InfiniteMaxLevelPrice) - n + 1;
            float raw = MathF.Ceiling(MathF.Pow(m_InfinitePriceFactor, e) * last / 1000f) * 1000f;
            amount = (int)MathF.Round(raw, MidpointRounding.ToEven);
        }
        else
        {
            Log.Error(c_OutOfRangeNeedLog);
            amount = steps[n - 1].m_Amount;
        }
        float multiplier = Save?.GetUpgradeCostMultiplier() ?? 1f;
        _Amount = (int)MathF.Round(multiplier * amount, MidpointRounding.ToEven);
    }

    public bool CanUpgrade()
    {
        if (IsMax()) return false;
        GetNextNeeds(out var data, out int amount);
        var player = Player.Instance;
        return player != null && player.HasCurrency(data, amount);
    }

    /// <summary>Takes the next level's price from the player.</summary>
    public void SpendCurrencyNeeds()
    {
        GetNextNeeds(out var data, out int amount);
        TrackerManager.Instance?.SendResourceEvent(ResourceFlowType.Sink, "Soft", amount, "PlayerUpgrade", m_SaveKey);
        Player.Instance?.SpendCurrency(data, amount);
    }

    /// <summary>One more purchased level, from the raw saved value; it does not pay.</summary>
    public void Upgrade()
    {
        var save = Save;
        save?.SetUpgradeLevel(m_SaveKey, save.GetUpgradeLevel(m_SaveKey) + 1);
    }

    public bool CanAddBonusLevel(int _BonusLevelCount) => m_IsInfinite || GetLevelWithBonus() + _BonusLevelCount <= Steps.Count - 1;

    public void AddBonusLevel(int _BonusLevelCount)
    {
        var save = Save;
        if (save == null || _BonusLevelCount <= 0 || !CanAddBonusLevel(_BonusLevelCount)) return;
        save.SetUpgradeBonusLevel(m_SaveKey, save.GetUpgradeBonusLevel(m_SaveKey) + _BonusLevelCount);
    }

    /// <summary>The bonus levels left before the last step; -1 for an infinite upgrade.</summary>
    public int MaxBonusAddable() => m_IsInfinite ? -1 : Steps.Count - 1 - GetLevelWithBonus();
}
