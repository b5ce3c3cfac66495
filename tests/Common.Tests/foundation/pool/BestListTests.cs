/*
 * Pins down the behaviour of BestList, a growable list whose buffer is open to callers through
 * buff. The tests cover growth and trimming, what removal leaves behind in the buffer, insertion,
 * searching and sorting. Several of them compare Count with Capacity or read slots past the count,
 * because that is where this list can surprise a caller used to List.
 */
using XTools;

namespace Common.Tests.Foundation.Pool;

public class BestListTests
{
    /// <summary>
    /// The first entry is taken before any Add, so an empty list owns no slots. The first Add makes
    /// 4, the fifth makes 8 and the ninth makes 16.
    /// </summary>
    [Fact]
    public void CapacityGrowsFromFourByDoubling()
    {
        var list = new BestList<int>();
        var seen = new List<int> { list.Capacity };
        for (int i = 0; i < 9; ++i)
        {
            list.Add(i);
            seen.Add(list.Capacity);
        }
        Assert.Equal(new[] { 0, 4, 4, 4, 4, 8, 8, 8, 8, 16 }, seen);
    }

    /// <summary>
    /// Count becomes 10 as well, so the new slots are live at once and hold default values without
    /// any Add.
    /// </summary>
    [Fact]
    public void ResetSizeTakesTheRequestedSizeWhenDoublingFallsShort()
    {
        var list = new BestList<int>();
        list.ResetSize(10);
        Assert.Equal((10, 10), (list.Count, list.Capacity));
    }

    [Fact]
    public void RemovalLeavesStaleSlotsAndPopAnswersTheRemovedSlot()
    {
        var list = new BestList<string> { "a", "b", "c" };
        list.RemoveAt(2);
        Assert.Equal("c", list.buff[2]);
        Assert.Equal("c", list[2]); // the indexer checks the buffer, not the count
        // Pop lowers the count and returns a reference to the vacated slot 1, so the write of "z"
        // below lands in the buffer although the slot is no longer live.
        ref var slot = ref list.Pop();
        Assert.Equal("b", slot);
        slot = "z";
        Assert.Equal("z", list.buff[1]);
        Assert.Equal("a", Assert.Single(list));
    }

    [Fact]
    public void ToArrayOfEmptyListsIsOneSharedArray()
    {
        Assert.Same(new BestList<string>().ToArray(), new BestList<string>(5).ToArray());
        Assert.Same(new BestList<string>().buff, new BestList<string>(0).buff);
    }

    /// <summary>
    /// Index 1 splits the list into 1 and 2, 3 with the old 1, 2, 3 between them. Reading the
    /// source after its tail has been shifted would insert moved elements instead.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 1, 2, 3 })]
    [InlineData(1, new[] { 1, 1, 2, 3, 2, 3 })]
    [InlineData(3, new[] { 1, 2, 3, 1, 2, 3 })]
    public void InsertRangeOfItselfInsertsACopyOfItsOldContents(int index, int[] expected)
    {
        var list = new BestList<int> { 1, 2, 3 };
        list.InsertRange(index, list);
        Assert.Equal(expected, list.ToArray());
    }

    [Fact]
    public void InsertRangeTakesCollectionsAndPlainSequences()
    {
        var list = new BestList<int> { 1, 5 };
        // The list grows to 1, 2, 3, 5, then 4 goes in before the 5, then 6 and 7 go in at index
        // 5, which equals the count and so appends. The empty array changes nothing.
        list.InsertRange(1, new[] { 2, 3 });
        list.InsertRange(3, Enumerable.Range(4, 1));
        list.InsertRange(5, Enumerable.Range(6, 2));
        list.InsertRange(0, Array.Empty<int>());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, list.ToArray());
    }

    /// <summary>
    /// Nine of ten slots is exactly ninety percent and keeps the buffer; eight of ten is below it
    /// and shrinks the capacity to the count.
    /// </summary>
    [Theory]
    [InlineData(9, 10)]
    [InlineData(8, 8)]
    public void TrimExcessShrinksOnlyBelowNinetyPercent(int count, int capacity)
    {
        var list = new BestList<int>(10);
        for (int i = 0; i < count; ++i) list.Add(i);
        list.TrimExcess();
        Assert.Equal(capacity, list.Capacity);
    }

    [Fact]
    public void RemoveAllKeepsOrderAndClearsVacatedReferenceSlots()
    {
        var list = new BestList<string> { "a", "x", "b", "x", "c" };
        Assert.Equal(2, list.RemoveAll(s => s == "x"));
        Assert.Equal(new[] { "a", "b", "c" }, list.ToArray());
        // The two slots freed by compaction are nulled so that the buffer does not keep removed
        // objects alive, unlike RemoveAt, which leaves the old reference.
        Assert.Null(list.buff[3]);
        Assert.Null(list.buff[4]);
        Assert.Equal(0, list.RemoveAll(s => s == "q"));
    }

    [Fact]
    public void SearchesCoverTheirDocumentedRanges()
    {
        var list = new BestList<int> { 5, 7, 5, 9, 5 };
        // Forward searches start at the given index and run up; backward ones start there and run
        // down. From index 3 the last 5 is therefore at 2, and the 9 at index 3 is out of reach
        // from index 2.
        Assert.Equal((0, 2, 4, 2), (list.IndexOf(5), list.IndexOf(5, 1), list.LastIndexOf(5), list.LastIndexOf(5, 3)));
        Assert.Equal(-1, list.LastIndexOf(9, 2));
        Assert.Equal(-1, new BestList<int>().LastIndexOf(0));
        Assert.Equal((4, 2, 0), (list.FindLastIndex(x => x == 5), list.FindLastIndex(3, x => x == 5), list.FindIndex(x => x == 5)));
        // A start of 1 and a count of 1 look at the 7 alone, so the 5 at index 2 is not found.
        Assert.Equal(-1, list.FindIndex(1, 1, x => x == 5));
        Assert.True(new BestList<int>().TrueForAll(_ => false));
        // Contains itself on an empty list (its own short cut), not a walk of the elements.
        bool emptyHolds = new BestList<int>().Contains(0);
        Assert.False(emptyHolds);
        Assert.Equal(-1, list.BinarySearch(-1, 2, 5, null));
    }

    [Fact]
    public void SortReverseAndEnumerationWorkOnLiveElementsOnly()
    {
        // The 99 is removed first so that Reverse would bring it to the front if it worked on the
        // buffer instead of the count.
        var list = new BestList<int> { 3, 1, 2, 99 };
        list.RemoveAt(3);
        list.Sort();
        Assert.Equal(new[] { 1, 2, 3 }, list.ToList());
        list.Reverse();
        var seen = new List<int>();
        foreach (var x in list) seen.Add(x);
        Assert.Equal(new[] { 3, 2, 1 }, seen);
        // A missing value answers the complement of its insertion point: 4 belongs at index 3,
        // hence ~3, which is -4.
        Assert.Equal(~3, new BestList<int> { 1, 2, 3 }.BinarySearch(4));
    }

    [Fact]
    public void CapacityWritesFollowTheirRules()
    {
        var list = new BestList<int> { 1, 2 };
        list.Capacity = 6;
        Assert.Equal(new[] { 1, 2 }, list.ToArray());
        // minCapacity only raises: 3 leaves the capacity of 6 alone, while 12 grows it.
        list.minCapacity = 3;
        Assert.Equal(6, list.Capacity);
        list.minCapacity = 12;
        Assert.Equal(12, list.Capacity);
        list.Capacity = 0;
        Assert.Equal((0, 2), (list.Capacity, list.Count));
    }

    [Fact]
    public void NonGenericEnumerationIsNotImplemented()
    {
        System.Collections.IEnumerable e = new BestList<int>();
        Assert.Throws<NotImplementedException>(() => e.GetEnumerator());
    }
}
