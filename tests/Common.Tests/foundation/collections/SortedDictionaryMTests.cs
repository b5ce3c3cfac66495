/*
 * Checks SortedDictionaryM, which keeps several values under one key. Keys are visited in comparer
 * order and the values of a key in the order they were added, while Count counts values rather
 * than keys. The tests remove whole keys and single values, then enumerate again to see that count
 * and content still agree.
 */
namespace Common.Tests.Foundation.Collections;

public class SortedDictionaryMTests
{
    /// <summary>
    /// Key 5 is added before and after key 3, so insertion order (5, 3, 5) differs from the
    /// expected visiting order (3, 5, 5).
    /// </summary>
    private static SortedDictionaryM<int, string> Sample()
    {
        var map = new SortedDictionaryM<int, string>();
        map.Add(5, "a");
        map.Add(3, "b");
        map.Add(5, "c");
        return map;
    }

    private static List<(int, string)> Enumerate(SortedDictionaryM<int, string> map)
    {
        var seen = new List<(int, string)>();
        foreach (var pair in map)
            seen.Add((pair.Key, pair.Value));
        return seen;
    }

    [Fact]
    public void EnumerationAndForEachVisitKeysInOrderThenValuesInAddOrder()
    {
        var map = Sample();
        var expected = new List<(int, string)> { (3, "b"), (5, "a"), (5, "c") };
        Assert.Equal(expected, Enumerate(map));

        var visited = new List<(int, string)>();
        map.ForEach((k, v) => { visited.Add((k, v)); return true; });
        Assert.Equal(expected, visited);
        Assert.Equal(3, map.Count);
    }

    [Fact]
    public void RemovingAKeyRemovesAllItsValues()
    {
        var map = Sample();
        // The answer is the number of values removed: two for key 5, and zero once the key is
        // gone.
        Assert.Equal(2, map.Remove(5));
        Assert.Equal(1, map.Count);
        Assert.Equal(0, map.Remove(5));
        Assert.True(map.Remove(3, "b"));
        Assert.Equal(0, map.Count);
        Assert.Empty(Enumerate(map));
    }

    [Fact]
    public void RemovingOneValueTakesThatValueAndKeepsCountRight()
    {
        var map = Sample();
        Assert.False(map.Remove(5, "x"));
        Assert.False(map.Remove(9, "a"));
        // The later value goes first, then the remaining one, which empties key 5; the repeated
        // removal must then find nothing.
        Assert.True(map.Remove(5, "c"));
        Assert.Equal(2, map.Count);
        Assert.True(map.Remove(5, "a"));
        Assert.False(map.Remove(5, "a"));
        Assert.Equal(1, map.Count);
        Assert.Equal(new List<(int, string)> { (3, "b") }, Enumerate(map));

        // Key 3 was not touched by the removals, so the new value must line up behind "b".
        map.Add(3, "d");
        Assert.Equal(new List<(int, string)> { (3, "b"), (3, "d") }, Enumerate(map));
    }

    /// <summary>
    /// Equals is not overridden, so two instances are unequal although their hash codes are both
    /// 42. A removal that compared hash codes alone would take the wrong value.
    /// </summary>
    private sealed class SameHash(string name)
    {
        public readonly string Name = name;
        public override int GetHashCode() => 42;
    }

    [Fact]
    public void ASingleValueIsNotRemovedByAnotherWithTheSameHashCode()
    {
        var map = new SortedDictionaryM<int, SameHash>();
        var kept = new SameHash("kept");
        map.Add(1, kept);
        Assert.False(map.Remove(1, new SameHash("other")));
        Assert.Equal(1, map.Count);
        Assert.True(map.Remove(1, kept));
        Assert.Equal(0, map.Count);
    }

    [Fact]
    public void ForEachStopsWhenTheCallbackAnswersFalse()
    {
        var map = Sample();
        int calls = 0;
        // The first call answers 1 < 2, true; the second answers 2 < 2, false, so the third value
        // is not visited.
        map.ForEach((k, v) => ++calls < 2);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void ComparerOrdersKeysAndResetStartsOver()
    {
        var map = new SortedDictionaryM<int, string>(Comparer<int>.Create((a, b) => b.CompareTo(a)));
        map.Add(1, "x");
        map.Add(2, "y");
        map.Add(2, "z");
        var e = map.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(2, e.Current.Key);
        // One step was already taken, so Reset has to go back before the first pair for "y" to be
        // seen again.
        e.Reset();
        var seen = new List<string>();
        while (e.MoveNext())
            seen.Add(e.Current.Value);
        e.Dispose();
        Assert.Equal(new[] { "y", "z", "x" }, seen);
    }

    [Fact]
    public void ChangingTheKeysWhileEnumeratingFails()
    {
        var map = Sample();
        Assert.Throws<InvalidOperationException>(() =>
        {
            // Adding 103 while standing on key 3 creates a new key, which must make the running
            // enumeration fail.
            foreach (var pair in map)
                map.Add(pair.Key + 100, "n");
        });
    }
}
