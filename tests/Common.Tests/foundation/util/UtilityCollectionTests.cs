/*
 * Checks the collection helpers of `Utility` by having their callbacks append short texts to a
 * list, then comparing that list with the expected sequence. This pins both which elements are
 * reported and the order of the reports. In the comparisons the first collection plays the new
 * state: an element found only there is an "add", and one found only in the second is a "remove".
 * The remaining tests cover random picks, array removal and swapping, where results come back
 * through `out` and `ref` parameters.
 */
using XTools;

namespace Common.Tests.Foundation.Util;

public class UtilityCollectionTests
{
    [Fact]
    public void SetsAndListsCompareInTheDocumentedOrder()
    {
        var calls = new List<string>();
        // Shared elements are reported first, then those only in the first set, then those only in
        // the second: {1,2,3} against {2,3,4} gives common 2 and 3, add 1, remove 4.
        Utility.Compare(new HashSet<int> { 1, 2, 3 }, new HashSet<int> { 2, 3, 4 },
            c => calls.Add("common " + c), a => calls.Add("add " + a), r => calls.Add("remove " + r));
        Assert.Equal(new[] { "common 2", "common 3", "add 1", "remove 4" }, calls);

        calls.Clear();
        // Unsorted lists show that common elements follow the first list's order: 3 comes before
        // 2, although the second list holds 2 before 3.
        Utility.Compare(new List<int> { 3, 1, 2 }, new List<int> { 4, 2, 3 },
            c => calls.Add("common " + c), a => calls.Add("add " + a), r => calls.Add("remove " + r));
        Assert.Equal(new[] { "common 3", "common 2", "add 1", "remove 4" }, calls);
    }

    [Fact]
    public void SetCompareWithANullCallbackThatHasElementsFails()
    {
        // The set overload calls its callbacks without a null check, so a null one fails only once
        // an element needs it. Here 1 needs the add callback; in the next call nothing is added or
        // removed, so two nulls pass.
        Assert.Throws<NullReferenceException>(() => Utility.Compare(new HashSet<int> { 1 }, new HashSet<int>(), x => { }, null, x => { }));
        Utility.Compare(new HashSet<int> { 1 }, new HashSet<int> { 1 }, x => { }, null, null);
    }

    [Fact]
    public void DictionariesCompareByKeyAndSkipNullCallbacks()
    {
        var t1 = new Dictionary<string, int> { { "a", 1 }, { "b", 2 } };
        var t2 = new Dictionary<string, int> { { "b", 20 }, { "c", 30 } };
        var calls = new List<string>();
        Utility.Compare(t1, t2,
            p => calls.Add($"common {p.first.Key} {p.first.Value} {p.second.Value}"),
            a => calls.Add($"add {a.Key} {a.Value}"),
            r => calls.Add($"remove {r.Key} {r.Value}"));
        Assert.Equal(new[] { "common b 2 20", "add a 1", "remove c 30" }, calls);

        calls.Clear();
        // Unlike the set overload, the dictionary overload skips null callbacks, even though "b"
        // is common and "a" is an addition here.
        Utility.Compare(t1, t2, null, null, r => calls.Add("remove " + r.Key));
        Assert.Equal(new[] { "remove c" }, calls);
    }

    [Fact]
    public void SetAddOrSubReportsAddsThenRemovals()
    {
        var calls = new List<string>();
        var olds = new HashSet<int> { 1, 2 };
        var news = new Dictionary<int, string> { { 2, "two" }, { 3, "three" } };
        Utility.SetAddOrSub(olds, news, (k, v) => calls.Add($"add {k} {v}"), k => calls.Add($"sub {k}"));
        Assert.Equal(new[] { "add 3 three", "sub 1" }, calls);
        // The old set is only read: key 3 is not put in and 1 is not taken out, so a caller has to
        // update it.
        Assert.Equal(2, olds.Count);
    }

    [Fact]
    public void RandomDictionaryPicksAnEntry()
    {
        Assert.False(Utility.RandomDictionary(new Dictionary<int, string>(), out int none, out string nothing));
        Assert.Equal(0, none);
        Assert.Null(nothing);

        var dic = new Dictionary<int, string> { { 1, "a" }, { 2, "b" }, { 3, "c" } };
        var seen = new HashSet<int>();
        // With even picks, the chance that 200 draws miss one of three entries is about 3 *
        // (2/3)^200, so the final count of 3 does not make the test flaky.
        for (int i = 0; i < 200; i++)
        {
            Assert.True(Utility.RandomDictionary(dic, out int key, out string value));
            Assert.Equal(dic[key], value);
            seen.Add(key);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void ArrayRemoveAndSwap()
    {
        int[] one = { 7 };
        Assert.True(Utility.ArrayRemove(ref one, 0));
        Assert.Empty(one);

        int[] arr = { 1, 2, 3 };
        // Keeps the first reference, because a refused removal must leave the caller's variable on
        // the same array, not on an equal copy.
        int[] before = arr;
        Assert.False(Utility.ArrayRemove(ref arr, 3));
        Assert.False(Utility.ArrayRemove(ref arr, -1));
        Assert.Same(before, arr);
        Assert.True(Utility.ArrayRemove(ref arr, 1));
        Assert.Equal(new[] { 1, 3 }, arr);

        string x = "x", y = "y";
        Utility.Swap(ref x, ref y);
        Assert.Equal(("y", "x"), (x, y));
    }
}
