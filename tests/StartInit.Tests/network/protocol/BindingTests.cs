using Network.Protocol;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.network.protocol;

/// <summary>Objects that arrive where the target is of another kind or class, and what later messages see then.</summary>
public class BindingTests
{
    public BindingTests() => ProtoFixture.Load();

    static object Decode(Type target, string hex)
    {
        var bytes = Convert.FromHexString(hex);
        return ProtocolHelper.Transfer.Decode(ProtocolHelper.CreateByType(target), bytes, 0, bytes.Length);
    }

    public static IEnumerable<object[]> Hostile() => new[]
    {
        // An Item where a text is expected.
        new object[] { typeof(string), "F00A03" + "1101" + "E00178" + "01", true },
        // An Item in Item.name.
        new object[] { typeof(Hot.NetProto.Item), "F00A03" + "1101" + "F00A03110201E001790101", true },
        // An Item in Item.id, a number.
        new object[] { typeof(Hot.NetProto.Item), "F00A03" + "F00A011105" + "01" + "01", true },
        // An Item in Item.color, an enumeration.
        new object[] { typeof(Hot.NetProto.Item), "F00A03" + "1101" + "01" + "F00A011105", true },
        // An Item as a value of Bag.labels, a map of texts.
        new object[] { typeof(Hot.NetProto.Bag), "F00B03" + "01" + "01" + "C0011101F00A011105", true },
        // A Node in Bag.best, an Item: read as an Item whose fields the Node lacks.
        new object[] { typeof(Hot.NetProto.Bag), "F00B05" + "01010101" + "F00C02011107", false },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void An_object_that_does_not_fit_its_target_leaves_every_later_message_intact(Type target, string hex, bool refused)
    {
        using (new LogCapture())
        {
            var e = Record.Exception(() => Decode(target, hex));
            if (refused) Assert.IsType<InvalidDataException>(e);
            else Assert.Null(e);
            var bytes = Convert.FromHexString(hex);
            Assert.Equal(refused, ProtocolHelper.DeserializeObject(target, bytes, 0, bytes.Length) == null);
        }

        var item = new Hot.NetProto.Item { id = 7, name = "sword", color = Hot.NetProto.Color.Blue };
        var back = RoundTrip(item);
        Assert.Equal((7, "sword", Hot.NetProto.Color.Blue), (back.id, back.name, back.color));
        var node = RoundTrip(new Hot.NetProto.Node { depth = 1, next = new Hot.NetProto.Node { depth = 2 } });
        Assert.Equal((1, 2), (node.depth, node.next.depth));
        var bag = RoundTrip(new Hot.NetProto.Bag { owner = "ann", best = item, labels = new() { [1] = "one" } });
        Assert.Equal(("ann", "sword", "one"), (bag.owner, bag.best.name, bag.labels[1]));
    }

    static T RoundTrip<T>(T value) where T : class
    {
        var bytes = ProtocolHelper.SerializeObject(value);
        return (T)ProtocolHelper.Transfer.Decode(ProtocolHelper.CreateByType(typeof(T)), bytes, 0, bytes.Length);
    }

    [Fact]
    public void One_definition_read_into_two_classes_binds_each_by_its_own_fields()
    {
        // Item{id 4, name "x", color none} read as an Item and as a Pt (which has neither id nor name nor color).
        var bytes = Convert.FromHexString("F00A03" + "1104" + "E00178" + "01");
        using var log = new LogCapture();
        var pt = (Hot.NetProto.Pt)ProtocolHelper.Transfer.Decode(new Hot.NetProto.Pt { x = 3 }, bytes, 0, bytes.Length);
        var item = (Hot.NetProto.Item)ProtocolHelper.Transfer.Decode(null, bytes, 0, bytes.Length);
        Assert.Equal(3, pt.x);
        Assert.Equal((4, "x"), (item.id, item.name));
        Assert.Equal(3, log.Errors.Count(l => l.StartsWith("type:Pt name:", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Errors, l => l.StartsWith("type:Item", StringComparison.Ordinal));
    }
}
