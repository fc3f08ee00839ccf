using Engine;

namespace Game;

/// <summary>
/// What the machines ask of the player's purse. The player forwards these to its stack; a level without the
/// player object (a machine test scene) asks the stack directly, which answers the same.
/// </summary>
internal static class PlayerCurrencies
{
    public static bool Has(CurrencyData? _Data, int _Amount)
    {
        if (Player.Instance is { } player) return player.HasCurrency(_Data, _Amount);
        return Stack() is { } stack ? stack.HasCurrency(_Data, _Amount) : _Amount <= 0;
    }

    public static void Spend(CurrencyData? _Data, int _Amount)
    {
        if (Player.Instance is { } player) player.SpendCurrency(_Data, _Amount);
        else Stack()?.SpendCurrency(_Data, _Amount);
    }

    public static PlayerStack? Stack() => World.Current.FindObjectOfType<PlayerStack>(includeInactive: true);
}
