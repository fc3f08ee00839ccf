using Engine;

namespace Game;

/// <summary>A tool the grinders take out for the currencies it lists.</summary>
public sealed class ToolData : DataAsset
{
    /// <summary>The object created in the grinder's hand; its root carries a <see cref="Tool"/>.</summary>
    [Serialized] public Template? m_ToolPrefab;
    [Serialized] public List<CurrencyData> m_Currencies = new();

    /// <summary>Compared by asset identity: currencies are shared assets.</summary>
    public bool IsUsable(CurrencyData? _CurrencyData) => _CurrencyData != null && m_Currencies.Contains(_CurrencyData);
}
