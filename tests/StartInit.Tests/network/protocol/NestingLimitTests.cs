/*
 * Builds values that are too deep or that contain themselves and checks that encoding and copying
 * stop with an ordinary exception; unbounded recursion would overflow the stack and end the whole
 * test process. Nested makes plain chains of a chosen depth, and Shape picks a cycle or a very
 * deep chain by name. After a refusal the tests run a normal operation, because the encoder's
 * buffer and the copy's depth count outlive the failed call.
 */
using Network;
using Network.Protocol;

namespace StartInit.Tests.network.protocol;

/// <summary>How deep the encoder writes and the deep copy follows: no deeper than the decoder reads.</summary>
public class NestingLimitTests
{
    public NestingLimitTests() => ProtoFixture.Load();

    // A value nested `levels` deep, each level holding the next, the last one holding 1.
    static object Nested(string kind, int levels)
    {
        object inner = kind == "node" ? null : 1;
        Hot.NetProto.Node node = null;
        // Builds from the inside out: two levels of "list" give [1], then [[1]]. A node chain ends
        // in null instead of 1, and its outermost node has depth levels - 1. Being a loop, it can
        // build 100,000 levels without using up the stack.
        for (int i = 0; i < levels; i++)
        {
            switch (kind)
            {
                case "list": inner = new List<object> { inner }; break;
                case "array": inner = new object[] { inner }; break;
                case "map": inner = new Dictionary<object, object> { [i] = inner }; break;
                case "node": node = new Hot.NetProto.Node { next = node, depth = i }; break;
            }
        }
        return kind == "node" ? node : inner;
    }

    [Theory]
    [InlineData("list")]
    [InlineData("array")]
    [InlineData("map")]
    [InlineData("node")]
    public void What_the_encoder_writes_the_decoder_reads_and_one_level_more_is_refused(string kind)
    {
        int max = NetworkSettings.MaxDepth;
        var bytes = ProtocolHelper.SerializeObject(Nested(kind, max));
        // A node is decoded into a Node target; the collections need none and come back untyped.
        var target = kind == "node" ? new Hot.NetProto.Node() : null;
        Assert.NotNull(ProtocolHelper.Transfer.Decode(target, bytes, 0, bytes.Length));
        // Together with the decode above this pins the exact limit: max levels pass and max + 1
        // fails.
        Assert.Throws<InvalidDataException>(() => ProtocolHelper.SerializeObject(Nested(kind, max + 1)));
    }

    // Built in the test: the runner would follow a cycle when it prints the arguments.
    static object Shape(string what)
    {
        switch (what)
        {
            case "a list that holds itself":
            {
                var list = new List<object>();
                list.Add(list);
                return list;
            }
            case "a map that holds itself":
            {
                var map = new Dictionary<object, object>();
                map[1] = map;
                return map;
            }
            case "an array that holds itself":
            {
                var array = new object[1];
                array[0] = array;
                return array;
            }
            case "a node whose next is itself":
            {
                var node = new Hot.NetProto.Node();
                node.next = node;
                return node;
            }
            case "a message whose next is itself":
            {
                var link = new Hot.NetProto.Link();
                link.next = link;
                return link;
            }
            case "a message in a list it holds":
            {
                var link = new Hot.NetProto.Link();
                // The cycle runs from the message through a list and back, so the depth must be
                // counted across both kinds of object.
                link.next = new List<object> { link };
                return link;
            }
            case "lists 100,000 deep": return Nested("list", 100_000);
            case "maps 100,000 deep": return Nested("map", 100_000);
            case "arrays 100,000 deep": return Nested("array", 100_000);
        }
        // A misspelt name in the test data fails here instead of testing a null value.
        throw new ArgumentException(what);
    }

    /// <summary>
    /// A cycle has no deepest level, so it is the depth limit that ends the walk, just as with the
    /// very deep chains.
    /// </summary>
    [Theory]
    [InlineData("a list that holds itself")]
    [InlineData("a map that holds itself")]
    [InlineData("an array that holds itself")]
    [InlineData("a node whose next is itself")]
    [InlineData("lists 100,000 deep")]
    [InlineData("maps 100,000 deep")]
    [InlineData("arrays 100,000 deep")]
    public void Cycles_and_deep_nesting_are_refused_on_every_write_path(string what)
    {
        var value = Shape(what);
        Assert.Throws<InvalidDataException>(() => ProtocolHelper.SerializeObject(value));
        // The overload with out parameters hands out the shared storage instead of returning an
        // array, so it is checked separately.
        Assert.Throws<InvalidDataException>(() => ProtocolHelper.SerializeObject(value, out _, out _));
        // The shared buffer and context are fine afterwards.
        ProtocolHelper.SerializeObject(new Hot.NetProto.Item { id = 3 }, out var bytes, out int length);
        // The length must be passed on, since the shared array can be longer than the message in
        // it.
        Assert.Equal(3, ((Hot.NetProto.Item)ProtocolHelper.DeserializeObject(typeof(Hot.NetProto.Item), bytes, 0, length)).id);
    }

    [Theory]
    [InlineData("a list that holds itself")]
    [InlineData("a map that holds itself")]
    [InlineData("an array that holds itself")]
    [InlineData("a message whose next is itself")]
    [InlineData("a message in a list it holds")]
    [InlineData("lists 100,000 deep")]
    public void The_deep_copy_of_a_cycle_fails_with_a_clear_error(string what)
    {
        var value = Shape(what);
        // The copy reports excessive depth as InvalidOperationException, while the encoder uses
        // InvalidDataException.
        var e = Assert.Throws<InvalidOperationException>(() => Kp.NetProto.Help.Copy(value));
        Assert.Contains("deeper than", e.Message);
        // The depth count is back at zero: a copy at the limit still works.
        var deep = (List<object>)Kp.NetProto.Help.Copy(Nested("list", NetworkSettings.MaxDepth - 1));
        Assert.NotNull(deep);
    }
}
