using Engine;

namespace Game;

/// <summary>
/// One resource of the game. Everything that counts, saves, prices, shows or spawns a currency refers to this
/// asset; amounts live elsewhere. Shared and read-only while the game runs.
/// </summary>
public sealed class CurrencyData : DataAsset
{
    /// <summary>Key of the saved amount, and the name code compares ("Wood", "Gold", "Metal", "Diamond").</summary>
    [Serialized] public string m_SaveKey = "";
    [Serialized] public Sprite? m_Icon;
    /// <summary>Template whose root carries a <see cref="Currency"/>: pickups and passive copies.</summary>
    [Serialized] public Template? m_Prefab;
    /// <summary>Money: saved in the player file.</summary>
    [Serialized] public bool m_IsSoftCurrency;
    /// <summary>Saved in the player file.</summary>
    [Serialized] public bool m_IsHardCurrency;
    /// <summary>Carried in the bag: counts against the bag capacity.</summary>
    [Serialized] public bool m_IsInBag;
    /// <summary>Emptied when the stack clears the currency (after a sale).</summary>
    [Serialized] public bool m_IsLosable;
    [Serialized] public bool m_CanBeSold;
    /// <summary>Money received per unit sold.</summary>
    [Serialized] public int m_SellingPrice;
    [Serialized] public bool m_HasChest;
    /// <summary>Chest amount for currencies without a remote chest amount.</summary>
    [Serialized] public int m_ChestReward;
    [Serialized] public Color m_WorkerSuitColor = Color.White;
    [Serialized] public Color m_WorkerTopColor = Color.White;
    /// <summary>Value of "_EmissionColor" on both worker materials.</summary>
    [Serialized] public Color m_WorkerEmissiveColor = Color.Black;
    /// <summary>Lowest grind level at which the player may grind nodes of this currency.</summary>
    [Serialized] public int m_MinToolLevel;
    /// <summary>Model hung on the fishing rod for this currency, or none.</summary>
    [Serialized] public Template? m_FishingPrefab;

    /// <summary>
    /// A chest of this currency: the remote amount for Diamond, Wood and Gold (else <see cref="m_ChestReward"/>)
    /// times the saved chest multiplier, in single precision, rounded half to even.
    /// </summary>
    public int GetChestReward()
    {
        int baseAmount = m_SaveKey switch
        {
            "Diamond" => DVR.RV_CHESTDIAMOND_REWARD_AMOUNT,
            "Wood" => DVR.RV_CHESTWOOD_REWARD_AMOUNT,
            "Gold" => DVR.RV_CHESTGOLD_REWARD_AMOUNT,
            _ => m_ChestReward,
        };
        var saveManager = SaveManager.Instance;
        float multiplier = saveManager != null ? saveManager.GetChestMultiplier() : 1f;
        float amount = multiplier * (float)baseAmount;
        return (int)MathF.Round(amount, MidpointRounding.ToEven);
    }
}
