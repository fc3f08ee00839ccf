namespace Game;

/// <summary>
/// A currency sink fed while the player stands still in its trigger (prices, drop zones, stores, the food depot).
/// Callers drop references whose object was destroyed before any call.
/// </summary>
public interface INeedCurrency
{
    /// <summary>The sink still takes something; the player keeps it listed only while this holds.</summary>
    bool CanGiveCurrency();

    /// <summary>The sink takes this currency now; asked before every give tick.</summary>
    bool CanGiveCurrency(CurrencyData _CurrencyData);

    /// <summary>The sink takes that many units of this currency.</summary>
    bool CanGiveCurrency(CurrencyData _CurrencyData, int _Amount);

    /// <summary>Units of this currency still wanted; 0 means none.</summary>
    int GetCurrencyNeededAmount(CurrencyData _CurrencyData);

    /// <summary>
    /// Receives <paramref name="_Amount"/> units carried by a passive object just created at the giver. The giver
    /// has already taken the units off; the sink takes the object over. Answers how many units the sink took:
    /// the giver keeps the rest.
    /// </summary>
    int GiveCurrency(Currency _Currency, int _Amount);
}
