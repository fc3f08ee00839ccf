/*
 * Checks that the log cuts a message longer than Log.MaxLineLength and ends it with a
 * one-character mark, so a cut line is one longer than the limit.
 */
using Engine;
using Engine.Tests.Core.Support;

namespace Engine.Tests.Core;

public sealed class LogTests
{
    [Theory]
    [InlineData(10, 10)]
    [InlineData(Log.MaxLineLength, Log.MaxLineLength)]
    [InlineData(Log.MaxLineLength + 1, Log.MaxLineLength + 1)]
    [InlineData(500_000, Log.MaxLineLength + 1)]
    public void Long_lines_are_cut_and_marked(int length, int expected)
    {
        // The sink is static, so the previous one is put back even when logging throws.
        var previous = Log.Sink;
        var sink = new MemoryLogSink();
        Log.Sink = sink;
        try
        {
            Log.Error(new string('x', length));
            Log.Info("a" + string.Concat(Enumerable.Repeat("😀", Log.MaxLineLength))); // never cut between the halves of a character
        }
        finally
        {
            Log.Sink = previous;
        }
        string line = sink.Lines[0].Message;
        Assert.Equal(expected, line.Length);
        Assert.Equal(length > Log.MaxLineLength, line.EndsWith('…'));
        // The last character is the mark, so the one before it is where the cut fell.
        Assert.False(char.IsHighSurrogate(sink.Lines[1].Message[^2]));
    }
}
