using Engine;

namespace Game;

/// <summary>A permanent bonus offered on a card after a spaceship step; its effect is a saved value.</summary>
public class PermaBonusData : DataAsset
{
    /// <summary>The key the listeners compare, e.g. "PermaBonus_ExtractorCapacity".</summary>
    [Serialized] public string m_BonusKey = "";
    [Serialized] public string m_Title = "";
    [Serialized] public string m_Desc = "";
    [Serialized] public Sprite? m_Icon;
    /// <summary>Shown over the player when the choice ends.</summary>
    [Serialized] public string m_PlayerChoosenText = "";

    /// <summary>Whether the bonus may be offered now.</summary>
    public virtual bool CanAppear() => true;

    /// <summary>Writes the bonus's saved multiplier or offset; listeners re-read it afterwards.</summary>
    public virtual void Apply() { }

    protected static SaveManager? Save => SaveManager.Instance;
}

/// <summary>A saved multiplier moved by a signed step, offered while it stays above its floor.</summary>
public abstract class PermaBonusData_Percent : PermaBonusData
{
    [Serialized] public float m_PercentOffset;
    [Serialized] public float m_MinPercent;

    protected abstract float GetValue(SaveManager _Save);
    protected abstract void SetValue(SaveManager _Save, float _Value);

    public override bool CanAppear() => Save is { } save && GetValue(save) > m_MinPercent;

    public override void Apply()
    {
        if (Save is { } save) SetValue(save, GetValue(save) + m_PercentOffset);
    }
}

/// <summary>A saved offset moved by a step, offered while it stays below its ceiling.</summary>
public abstract class PermaBonusData_Offset : PermaBonusData
{
    [Serialized] public int m_Offset;
    [Serialized] public int m_MaxOffset;

    protected abstract int GetValue(SaveManager _Save);
    protected abstract void SetValue(SaveManager _Save, int _Value);

    public override bool CanAppear() => Save is { } save && GetValue(save) < m_MaxOffset;

    public override void Apply()
    {
        if (Save is { } save) SetValue(save, GetValue(save) + m_Offset);
    }
}
