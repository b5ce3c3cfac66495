/*
 * Checks the nesting limit RLStream.MaxDepth from both sides: a chain of exactly that many nodes
 * survives a round trip, and one node more is refused when written. Graphs that contain themselves
 * are refused with the same depth message, since following them never reaches an end. Chain builds
 * the linear graphs, and the rows of Cycles supply factories that the theory calls just before
 * writing.
 */
using qon;
using qon.IL;
using StartInit.Tests.Infrastructure;
using StartInit.Tests.Serialization.Types;

namespace StartInit.Tests.Serialization;

/// <summary>The writer refuses graphs that hold themselves or nest deeper than the reader follows.</summary>
public sealed class SerializerDepthTests : IDisposable
{
    private readonly SerializerLog _log = new();

    public SerializerDepthTests()
    {
        Help.Reg<Node>();
        Help.Reg<Nest>();
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Builds nodes numbered from 1 up to length and returns the first, so Chain(3) gives 1, 2, 3
    /// and head.next.next.v is 3. A length below 2 still yields one node.
    /// </summary>
    private static Node Chain(int length)
    {
        var head = new Node { v = 1 };
        var n = head;
        for (int i = 2; i <= length; i++)
            n = n.next = new Node { v = i };
        return head;
    }

    public static TheoryData<string, Func<object>> Cycles => new()
    {
        { "a node whose next is itself", () => { var n = new Node(); n.next = n; return n; } },
        { "two nodes pointing at each other", () => { var a = new Node(); a.next = new Node { next = a }; return a; } },
        { "a list that holds itself", () => { var l = new List<object>(); l.Add(l); return l; } },
        { "an object field that holds its object", () => { var n = new Nest(); n.inner = n; return n; } },
        { "a map whose value is the map", () => { var d = new Dictionary<int, object>(); d[1] = d; return d; } },
        { "an array that holds itself", () => { var a = new object[1]; a[0] = a; return a; } },
        { "a chain longer than the reader follows", () => Chain(RLStream.MaxDepth + 1) },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void AGraphTooDeepToReadFailsToWriteWithAClearError(string what, Func<object> make)
    {
        // The writer throws to its caller here, so the test expects an exception and not an entry
        // in the log.
        var e = Assert.Throws<InvalidOperationException>(() => BinarySerializable.WriteTo(make()));
        Assert.Contains("nested deeper than " + RLStream.MaxDepth, e.Message);

        // The failed write leaves nothing behind: the next one is whole.
        var back = BinarySerializable.MergeFrom(typeof(Node), null, BinarySerializable.WriteTo(Chain(3)));
        Assert.Equal(3, ((Node)back).next.next.v);
        _ = what;
    }

    [Fact]
    public void TheDeepestChainTheReaderFollowsIsWrittenAndReadWhole()
    {
        var back = (Node)BinarySerializable.MergeFrom(typeof(Node), null, BinarySerializable.WriteTo(Chain(RLStream.MaxDepth)));
        int count = 0;
        // Comparing each v with a running count proves order as well as length: a lost or swapped
        // node fails at its position, and a chain cut short fails on the total.
        for (var n = back; n != null; n = n.next)
            Assert.Equal(++count, n.v);
        Assert.Equal(RLStream.MaxDepth, count);
        Assert.Empty(_log.Exceptions);
    }
}
