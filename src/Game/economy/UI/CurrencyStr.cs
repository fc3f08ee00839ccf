using System.Globalization;

namespace Game;

/// <summary>The game's number format for amounts: plain below 1000, else thousands groups with a suffix.</summary>
public static class CurrencyStr
{
    /// <summary>Suffix by number of thousands groups; an int never gets past "B", the rest complete the table.</summary>
    public static readonly string[] s_Letters = { "", "K", "M", "B", "T", "q", "Q", "s", "S", "O", "N" };

    /// <summary>
    /// 999 → "999", 1099 → "1K", 1100 → "1.1K", 1234567 → "1.2M". One decimal, truncated, shown only when not zero;
    /// negative values are written in full.
    /// </summary>
    public static string Format(int _Value)
    {
        if (_Value < 1000)
            return _Value.ToString(CultureInfo.InvariantCulture);

        int v = _Value;
        int q;
        int i = 0;
        while (true)
        {
            q = v / 1000;
            i++;
            if (v <= 999999)
                break;
            v = q;
        }
        int tenths = v % 1000 / 100;
        string whole = q.ToString(CultureInfo.InvariantCulture);
        return tenths > 0
            ? string.Concat(whole, ".", tenths.ToString(CultureInfo.InvariantCulture), s_Letters[i])
            : string.Concat(whole, s_Letters[i]);
    }
}
