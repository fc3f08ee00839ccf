using Engine;

namespace Game;

/// <summary>
/// A level table shared by every machine or building that points to it: row i holds the values of level i and
/// the price of reaching it (row 0's price is never asked). Each object's level and unlocked flag are saved in
/// the level file under the table's save key and the object's own name, never its parent's. The owners decide
/// when to buy: <see cref="CanUpgrade"/>, then <see cref="SpendCurrencyNeeds"/>, then <see cref="Upgrade"/>.
/// </summary>
public sealed partial class LevelUpgradeData : DataAsset
{
    private const string c_UnlockedPart = "_Unlocked";

    [Serialized] public bool m_UnlockedAtStart;
    [Serialized] public string m_SaveKey = "";
    [Serialized] public List<Step> m_Steps = new();

    public string UnlockedKey => m_SaveKey + c_UnlockedPart;

    public int GetLevel(GameObject _Object) => SaveManager.Instance?.GetObjectState(m_SaveKey, _Object) ?? 0;

    /// <summary>The row's first value of that kind; 0 (logged) when the row has none.</summary>
    public float GetValue(LevelUpgrade _Upgrade, GameObject _Object)
    {
        var step = StepAt(GetLevel(_Object));
        if (step != null)
        {
            foreach (var value in step.m_Values)
                if (value.m_Upgrade == _Upgrade) return value.m_Value;
        }
        Log.Error("Can't find any value for the upgrade of type " + _Upgrade);
        return 0f;
    }

    public bool IsMax(GameObject _Object) => GetLevel(_Object) >= m_Steps.Count - 1;

    /// <summary>The price of the next level; asked only below the maximum.</summary>
    public CurrencyNeed GetNextNeed(GameObject _Object) => m_Steps[GetLevel(_Object) + 1].m_Need;

    public bool CanUpgrade(GameObject _Object) => !IsMax(_Object) && m_Steps[GetLevel(_Object) + 1].HasEnough();

    /// <summary>
    /// Takes the next level's price; the level itself is raised by <see cref="Upgrade"/>. A price the player
    /// cannot pay in full takes nothing, so money never goes below zero.
    /// </summary>
    public void SpendCurrencyNeeds(GameObject _Object)
    {
        if (!CanUpgrade(_Object)) return;
        var need = GetNextNeed(_Object);
        TrackerManager.Instance?.SendResourceEvent(ResourceFlowType.Sink, "Soft", need.m_Amount, "MachineUpgrade", m_SaveKey);
        PlayerCurrencies.Spend(need.m_Data, need.m_Amount);
    }

    /// <summary>Raises the saved level by one; it does not pay.</summary>
    public void Upgrade(GameObject _Object) => SaveManager.Instance?.SetObjectState(m_SaveKey, _Object, GetLevel(_Object) + 1);

    public bool IsUnlocked(GameObject _Object) =>
        m_UnlockedAtStart || (SaveManager.Instance?.GetObjectState(UnlockedKey, _Object) ?? 0) == 1;

    public void Unlock(GameObject _Object) => SaveManager.Instance?.SetObjectState(UnlockedKey, _Object, 1);

    /// <summary>A saved level outside the table reads as no row (its values log and read 0).</summary>
    private Step? StepAt(int _Level) => _Level >= 0 && _Level < m_Steps.Count ? m_Steps[_Level] : null;
}
