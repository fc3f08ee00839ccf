/*
 * Pins down how CurrencyStr.Format shortens amounts to K, M and B. Tenths are cut rather than
 * rounded and a zero tenth is dropped, so 1099 reads 1K and 999999 reads 999.9K; negative amounts
 * are written in full.
 */
namespace Game.Tests.Economy;

public sealed class CurrencyStrTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(100, "100")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1K")]
    [InlineData(1099, "1K")]
    [InlineData(1100, "1.1K")]
    [InlineData(12345, "12.3K")]
    [InlineData(100000, "100K")]
    [InlineData(100099, "100K")]
    [InlineData(100100, "100.1K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1099999, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(999999999, "999.9M")]
    [InlineData(1234567890, "1.2B")]
    [InlineData(int.MaxValue, "2.1B")]
    [InlineData(-1, "-1")]
    [InlineData(-1500, "-1500")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Amounts_read_as_the_game_writes_them(int value, string expected)
    {
        Assert.Equal(expected, CurrencyStr.Format(value));
    }

    [Fact]
    public void The_format_ignores_the_culture()
    {
        // The culture belongs to the running thread, so it is restored in the finally block even
        // if an assertion fails; otherwise it could leak into later tests.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            Assert.Equal("-1500", CurrencyStr.Format(-1500));
            Assert.Equal("1.2M", CurrencyStr.Format(1234567));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
