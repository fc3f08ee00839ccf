using Engine;

namespace Game.Tests.Economy;

/// <summary>A price-like sink: needs a set amount of some currencies and records every give.</summary>
public sealed class EconomyTestSink : Behaviour, INeedCurrency
{
    private readonly Dictionary<CurrencyData, int> m_Needs = new();

    public List<(string Currency, int Amount)> Gives { get; } = new();

    public void Need(CurrencyData data, int amount) => m_Needs[data] = amount;

    /// <summary>Takes at most this many units of a give, as a sink that filled meanwhile would.</summary>
    public int TakesAtMost { get; set; } = int.MaxValue;

    public bool CanGiveCurrency() => m_Needs.Values.Any(n => n > 0);

    public bool CanGiveCurrency(CurrencyData _CurrencyData) => GetCurrencyNeededAmount(_CurrencyData) > 0;

    public bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount) => GetCurrencyNeededAmount(_CurrencyData) >= _Amount;

    public int GetCurrencyNeededAmount(CurrencyData _CurrencyData) => m_Needs.TryGetValue(_CurrencyData, out var n) ? n : 0;

    public int GiveCurrency(Currency _Currency, int _Amount)
    {
        var data = _Currency.m_CurrencyData!;
        Assert.True(_Currency.IsPassive);
        int taken = Math.Min(_Amount, TakesAtMost);
        m_Needs[data] -= taken;
        Gives.Add((data.Name, taken));
        World.Destroy(_Currency.GameObject);
        return taken;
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
