/*
 * Sends nested collections through the encoder and back, with and without a declared type to guide
 * the decoder. The first theory puts a value into a field of Nest by reflection and expects the
 * same types and contents back. The second encodes the bare collection and decodes it with a null
 * target, so only the bytes decide which types come out.
 */
using Network.Protocol;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.network.protocol;

/// <summary>Collections inside collections, read back into the element types their fields declare.</summary>
public class CollectionShapeTests
{
    public CollectionShapeTests() => ProtoFixture.Load();

    /// <summary>
    /// Each row pairs a field name of Nest with a value that must be assignable to that field, or
    /// SetValue throws. The values include an empty inner list, a text that occurs twice, negative
    /// numbers, 300, which needs more than one byte, and a record with y left unset.
    /// </summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { "lists", new List<List<int>> { new() { 1, 2 }, new() { 3 }, new() } },
        new object[] { "maps", new List<Dictionary<string, int>> { new() { ["a"] = 1 }, new() { ["b"] = 2, ["c"] = -3 } } },
        new object[] { "mapOfLists", new Dictionary<int, List<string>> { [1] = new() { "x", "y" }, [2] = new() { "x" } } },
        new object[] { "arrayOfLists", new[] { new List<short> { 1, -2 }, new List<short> { 300 } } },
        new object[] { "records", new List<Hot.NetProto.Pt> { new() { x = 1, y = "a" }, new() { x = 2, y = "b" } } },
        new object[] { "listsOfRecords", new List<List<Hot.NetProto.Pt>> { new() { new() { x = 1, y = "a" } }, new() { new() { x = 5 } } } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Nested_collections_come_back_whole_with_nothing_logged(string field, object value)
    {
        var f = typeof(Hot.NetProto.Nest).GetField(field);
        var nest = new Hot.NetProto.Nest();
        f.SetValue(nest, value);
        var bytes = ProtocolHelper.SerializeObject(nest);
        // Opened after the encoding, so only what the decoder logs counts.
        using var log = new LogCapture();
        var back = ProtocolHelper.DeserializeObject<Hot.NetProto.Nest>(bytes, 0, bytes.Length);
        Assert.Equal(value, f.GetValue(back));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    /// <summary>
    /// Lists and arrays both come back as List&lt;object&gt; and maps as Dictionary&lt;object,
    /// object&gt;, at the outer level as well as inside; the numbers stay ints.
    /// </summary>
    public static IEnumerable<object[]> Untyped() => new[]
    {
        new object[] { new List<List<int>> { new() { 1, 2 }, new() { 3 } }, new List<object> { new List<object> { 1, 2 }, new List<object> { 3 } } },
        new object[] { new List<Dictionary<string, int>> { new() { ["a"] = 1 } }, new List<object> { new Dictionary<object, object> { ["a"] = 1 } } },
        new object[] { new[] { new[] { 1 }, new[] { 2, 3 } }, new List<object> { new List<object> { 1 }, new List<object> { 2, 3 } } },
    };

    [Theory]
    [MemberData(nameof(Untyped))]
    public void Without_a_declared_type_inner_collections_are_untyped(object value, object expected)
    {
        var bytes = ProtocolHelper.SerializeObject(value);
        Assert.Equal(expected, ProtocolHelper.Transfer.Decode(null, bytes, 0, bytes.Length));
    }
}
