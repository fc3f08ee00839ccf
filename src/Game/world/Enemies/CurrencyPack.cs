using Engine;

namespace Game;

/// <summary>An amount of one currency, as rewards list them.</summary>
public sealed record CurrencyPack
{
    [Serialized] public CurrencyData? m_Data;
    [Serialized] public int m_Amount;
}
