/*
 * Compares a value read back from storage with the one written, strictly enough to notice a
 * changed type, sign bit or DateTime kind.
 */
namespace Engine.Tests.Storage;

internal static class StoredValues
{
    /// <summary>Same CLR type and the same bits: -0 is not 0, a local time is not a UTC one.</summary>
    public static void AssertIdentical(object expected, object? actual)
    {
        Assert.NotNull(actual);
        // Checked before the switch, so the casts below cannot fail; an int 1 that returns as a
        // long 1 stops here.
        Assert.Equal(expected.GetType(), actual.GetType());
        switch (expected)
        {
            case float f:
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)actual));
                break;
            case double d:
                Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits((double)actual));
                break;
            case DateTime dt:
                Assert.Equal(dt.Ticks, ((DateTime)actual).Ticks);
                // DateTime equality looks at ticks alone, so the kind needs its own check.
                Assert.Equal(dt.Kind, ((DateTime)actual).Kind);
                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }
}
