using Engine;

namespace Game;

public sealed partial class Converter
{
    /// <summary>One input: its holder and the units of it one conversion takes.</summary>
    public sealed class Need
    {
        [Serialized] public HoldCurrencies? m_HoldCurrencies;
        [Serialized] public int m_Count;
    }
}
