/*
 * Checks the Shift, Shuffle, Swap and SwapRange list extensions, each case in a headless world of
 * its own. xunit builds a new instance of the class per case, so the error log read through the
 * rig holds only what that case caused, and Dispose takes the world down afterwards. A refused
 * call throws nothing: it leaves the list as it was and logs an error, which is why the tests
 * compare both the list and the complete log.
 */
using CustomPackages;
using Engine;
using Game.Tests.Support;

namespace Game.Tests.Utilities;

public sealed class ListUtilitiesTests : IDisposable
{
    private readonly TestRig m_Rig = new();

    public void Dispose() => m_Rig.Dispose();

    private IReadOnlyList<string> Errors() => m_Rig.Errors();

    [Theory]
    [InlineData(1, "d,a,b,c")]
    [InlineData(2, "c,d,a,b")]
    [InlineData(-1, "b,c,d,a")]
    [InlineData(-3, "d,a,b,c")]
    [InlineData(0, "a,b,c,d")]
    public void Shift_rotates_right_for_positive_offsets_and_left_for_negative(int offset, string expected)
    {
        // With four elements, three steps left end where one step right does, so offsets -3 and 1
        // both expect d,a,b,c.
        var list = new List<string> { "a", "b", "c", "d" };
        list.Shift(offset);
        Assert.Equal(expected, string.Join(",", list));
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-3)]
    public void Shift_by_the_whole_count_is_refused(int offset)
    {
        var list = new List<int> { 1, 2, 3 };
        list.Shift(offset);
        Assert.Equal(new[] { 1, 2, 3 }, list);
        Assert.Equal(new[] { "Can't shift, the list does not have enough elements" }, Errors());
    }

    [Fact]
    public void Swap_out_of_range_names_the_larger_index_and_the_count()
    {
        var list = new List<int> { 1, 2 };
        // Index 2 is the first past the end of a two-element list; the message prints that index,
        // then the count.
        list.Swap(1, 2);
        Assert.Equal(new[] { 1, 2 }, list);
        list.Swap(0, 1);
        Assert.Equal(new[] { 2, 1 }, list);
        Assert.Equal(new[] { "Can't swap indexes, the list is out of range : 2 > 2" }, Errors());
    }

    [Fact]
    public void Null_lists_are_refused_by_name()
    {
        List<int>? missing = null;
        // Extension methods are static calls, so a null list reaches their own check instead of
        // throwing at the call.
        missing.Shift(1);
        missing.Shuffle();
        missing.Swap(0, 1);
        missing.SwapRange(0, 0, 1, 1);
        Assert.Equal(new[]
        {
            "Can't shift, the list is null", "Can't shuffle, the list is null",
            "Can't swap indexes, the list is null", "Can't swap index range, the list is null",
        }, Errors());
    }

    [Fact]
    public void Shuffle_keeps_the_elements_follows_the_seed_and_leaves_an_empty_list_alone()
    {
        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);

        var a = Enumerable.Range(0, 20).ToList();
        var b = Enumerable.Range(0, 20).ToList();
        a.Shuffle(new RandomSource(7));
        b.Shuffle(new RandomSource(7));
        Assert.Equal(a, b);
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        // Sorting the shuffled list back to 0..19 shows that nothing was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), a.Order());

        var fromWorld = Enumerable.Range(0, 20).ToList();
        fromWorld.Shuffle(); // the world's seeded source
        Assert.Equal(Enumerable.Range(0, 20), fromWorld.Order());
        Assert.Empty(Errors());
    }

    [Fact]
    public void SwapRange_exchanges_ranges_of_different_lengths_and_refuses_bad_bounds()
    {
        var list = new List<int> { 0, 1, 2, 3, 4, 5 };
        // Both bounds are inclusive: 0..1 holds {0, 1} and 3..5 holds {3, 4, 5}. As the lengths
        // differ, the 2 between them moves from index 2 to index 3.
        list.SwapRange(0, 1, 3, 5);
        Assert.Equal(new[] { 3, 4, 5, 2, 0, 1 }, list);

        // Three refusals in log order: end index 6 is past the last index 5, 2..1 runs backwards,
        // and 0..3 overlaps 2..4.
        list.SwapRange(0, 1, 4, 6);
        list.SwapRange(2, 1, 4, 5);
        list.SwapRange(0, 3, 2, 4);
        Assert.Equal(new[] { 3, 4, 5, 2, 0, 1 }, list);
        Assert.Equal(new[]
        {
            "Can't swap index range, the list is out of range : 6 > 6",
            "Can't swap index range, baseFirstIndex < baseSecondIndex OR destFirstIndex < destSecondIndex",
            "Can't swap index range, baseFirstIndex < baseSecondIndex OR destFirstIndex < destSecondIndex",
        }, Errors());
    }
}
