/*
 * Row types of the level table: a step joins values tagged by kind with one price, whose
 * affordability check goes through to PlayerCurrencies.
 */
using Engine;

namespace Game;

public sealed partial class LevelUpgradeData
{
    /// <summary>One level: its values by kind and the price of reaching it.</summary>
    public sealed class Step
    {
        [Serialized] public List<Value> m_Values = new();
        [Serialized] public CurrencyNeed m_Need = new();

        public bool HasEnough() => m_Need.HasEnough();
    }

    public sealed class Value
    {
        [Serialized] public LevelUpgrade m_Upgrade;
        /// <summary>
        /// Whole-number kinds are floats too, and readers convert differently: 7.9 becomes 7 as
        /// extractor capacity, 8 in FoodDepot.
        /// </summary>
        [Serialized] public float m_Value;
    }

    public sealed class CurrencyNeed
    {
        [Serialized] public CurrencyData? m_Data;
        [Serialized] public int m_Amount;

        public bool HasEnough() => PlayerCurrencies.Has(m_Data, m_Amount);
    }
}
