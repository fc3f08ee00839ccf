using Engine;

namespace Game.Tests.Economy;

/// <summary>A price-like sink: needs a set amount of some currencies and records every give.</summary>
public sealed class EconomyTestSink : Behaviour, INeedCurrency
{
    private readonly Dictionary<CurrencyData, int> m_Needs = new();

    public List<(string Currency, int Amount)> Gives { get; } = new();

    public void Need(CurrencyData data, int amount) => m_Needs[data] = amount;

    public bool CanGiveCurrency() => m_Needs.Values.Any(n => n > 0);

    public bool CanGiveCurrency(CurrencyData _CurrencyData) => GetCurrencyNeededAmount(_CurrencyData) > 0;

    public bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount) => GetCurrencyNeededAmount(_CurrencyData) >= _Amount;

    public int GetCurrencyNeededAmount(CurrencyData _CurrencyData) => m_Needs.TryGetValue(_CurrencyData, out var n) ? n : 0;

    public void GiveCurrency(Currency _Currency, int _Amount)
    {
        var data = _Currency.m_CurrencyData!;
        Assert.True(_Currency.IsPassive);
        m_Needs[data] -= _Amount;
        Gives.Add((data.Name, _Amount));
        World.Destroy(_Currency.GameObject);
    }
}

/// <summary>A store-like source holding a number of units of one currency.</summary>
public sealed class EconomyTestSource : Behaviour, ICollectCurrency
{
    public CurrencyData? Data { get; set; }
    public int Units { get; set; }

    public bool HasCurrency() => Units > 0;

    public Currency? PickCurrency()
    {
        Units--;
        var go = World.Instantiate(Data!.m_Prefab!, Transform.Position, System.Numerics.Quaternion.Identity);
        return go.GetComponent<Currency>();
    }
}
