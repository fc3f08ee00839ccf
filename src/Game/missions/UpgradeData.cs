using Engine;

namespace Game;

/// <summary>One stat upgrade: its save key ("Speed", "Life", "Stacking", "Grinding" or "FireRate") and its values per level.</summary>
public sealed class UpgradeData : DataAsset
{
    [Serialized] public string m_SaveKey = "";
    /// <summary>The stat value at each level, level 0 first.</summary>
    [Serialized] public List<float> m_Values = new();

    public int MaxLevel => Math.Max(0, m_Values.Count - 1);

    /// <summary>The value at a level, clamped to the table; 0 for an empty table.</summary>
    public float GetValue(int _Level) => m_Values.Count == 0 ? 0f : m_Values[Math.Clamp(_Level, 0, m_Values.Count - 1)];
}
