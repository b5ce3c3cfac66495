/*
 * Checks that string builders, nodes, lists and parsed strings are reused as their pools promise.
 * Objects are taken, given back and taken again, and the tests compare references or idle counts.
 * The node pools are static per node type, so the exact counts are taken on types private to this
 * class, or as a difference around one step.
 */
using QON;

namespace uVellum.Tests.richtext;

public sealed class PoolTests : IDisposable
{
    private readonly RichTextFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// A type of its own gives NodePools a separate static pool that other tests cannot fill or
    /// drain.
    /// </summary>
    private sealed class NodeA : XSpaceNode { }

    private sealed class NodeB : XSpaceNode { }

    [Fact]
    public void Text_builders_are_reused_empty()
    {
        PD<System.Text.StringBuilder> a = Pool.GetSB(), b = Pool.GetSB();
        Assert.NotSame(a.value, b.value);
        a.value.Append("x");
        var first = a.value;
        var second = b.value;
        a.Dispose();
        b.Dispose();
        PD<System.Text.StringBuilder> c = Pool.GetSB(), d = Pool.GetSB();
        // Either builder may come back first, so only membership in the pair is checked.
        Assert.Contains(c.value, new[] { first, second });
        Assert.Contains(d.value, new[] { first, second });
        Assert.Equal(0, c.value.Length);
        c.Dispose();
        d.Dispose();
    }

    [Fact]
    public void Node_pool_starts_with_eight_and_hands_out_oldest_first()
    {
        NodeA first = NodePools<NodeA>.Get();
        // The first Get fills the pool with eight and hands one out, which leaves seven.
        Assert.Equal(7, NodePools<NodeA>.IdleCount);
        NodePools<NodeB>.Reset(20);
        Assert.Equal(20, NodePools<NodeB>.IdleCount);
        // Asking for fewer than are idle does not shrink the pool: 20 stay.
        NodePools<NodeB>.Reset(3);
        Assert.Equal(20, NodePools<NodeB>.IdleCount);
        NodeA x = new(), y = new();
        // Clears out the idle nodes first; otherwise those would be handed out before x and y.
        NodePools<NodeA>.Release();
        NodePools<NodeA>.Free(x);
        NodePools<NodeA>.Free(y);
        Assert.Same(x, NodePools<NodeA>.Get());
        Assert.Same(y, NodePools<NodeA>.Get());
        Assert.NotNull(first);
    }

    [Fact]
    public void Object_pool_reports_a_double_release()
    {
        var pool = new ObjectPool<List<int>>(null, l => l.Clear());
        List<int> list = pool.Get();
        pool.Release(list);
        // The second release is logged and ignored, so the list is idle once and cannot go to two
        // callers.
        pool.Release(list);
        Assert.Equal(1, pool.countInactive);
        Assert.Equal(new[] { "Internal error. Trying to destroy object that is already released to pool." }, _fx.Errors);
    }

    [Fact]
    public void Parsed_nodes_go_back_to_their_pool()
    {
        List<NodeBase> nodes = _fx.Parse("a#Rb");
        // Counted after parsing, when both runs, "a" and "b", are already out of the pool;
        // releasing them must add exactly two.
        int idle = NodePools<TextNode>.IdleCount;
        foreach (NodeBase n in nodes)
            n.Release();
        Assert.Equal(idle + 2, NodePools<TextNode>.IdleCount);
    }

    [Fact]
    public void Parsing_the_same_markup_again_reuses_its_strings()
    {
        const string markup = "ab#Rcd<hy t=go on l=shop>#hbuy{item_3}#h";
        List<NodeBase> first = _fx.Parse(markup);
        // The first nodes are not released before this parse, so the loop compares strings held by
        // two separate sets of nodes.
        List<NodeBase> second = _fx.Parse(markup);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            var a = (TextNode)first[i];
            var b = (TextNode)second[i];
            Assert.Same(a.d_text, b.d_text);
            if (a is HyperlinkNode ha)
                Assert.Same(ha.d_link, ((HyperlinkNode)b).d_link);
        }
        Assert.Equal(new[] { "ab", "cd", "go on", "buy" }, first.Select(n => ((TextNode)n).d_text));
        Assert.Equal(new[] { "shop", "item_3" }, first.OfType<HyperlinkNode>().Select(n => n.d_link));
    }

    [Fact]
    public void Runs_too_long_to_keep_still_parse_whole()
    {
        // 15 characters repeated 40 times make a run of 600. Only the content is compared here,
        // not whether the strings are shared.
        string run = string.Concat(Enumerable.Repeat("long words 长文本 ", 40));
        List<NodeBase> nodes = _fx.Parse(run + "#R" + run);
        Assert.Equal(new[] { run, run }, nodes.Select(n => ((TextNode)n).d_text));
    }
}
