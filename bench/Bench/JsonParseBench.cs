using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Parsing a configuration-like document of about 1 MB: the system's lenient JSON model against
/// System.Text.Json's JsonDocument (an index over the text) and its JsonNode object model over the same text.
/// The walk rows parse and then read every key and value (texts as a reader gets them), so work a model defers
/// to the first access is counted too.</summary>
[MemoryDiagnoser]
public class JsonParseBench
{
    private string _text;

    [GlobalSetup]
    public void Setup()
    {
        _text = MakeDocument(1 << 20);
        // Both parsers must see a valid document.
        if (new JSONObject(_text).length() == 0)
            throw new InvalidOperationException("document did not parse");
        if (JSONObjectParseAndWalk() != JsonNodeParseAndWalk())
            throw new InvalidOperationException("the walks read different values");
    }

    /// <summary>Sections of server entries, version selectors, flags and language texts, as a configuration holds.</summary>
    internal static string MakeDocument(int size)
    {
        var sb = new StringBuilder(size + 4096);
        var rnd = new Random(1);
        sb.Append("{\"version\": \"1.2.3.4\", \"packType\": 2, \"servers\": [");
        int n = 0;
        while (sb.Length < size)
        {
            if (n > 0)
                sb.Append(',');
            sb.Append("{\"id\": ").Append(n)
              .Append(", \"name\": \"server-").Append(n).Append(" \\u6b63\\u5728 \\\"main\\\"\"")
              .Append(", \"url\": \"https://host").Append(n % 17).Append(".example/res/").Append(rnd.Next()).Append("/\"")
              .Append(", \"weight\": ").Append((rnd.NextDouble() * 100).ToString("0.###", CultureInfo.InvariantCulture))
              .Append(", \"enabled\": ").Append(n % 3 == 0 ? "true" : "false")
              .Append(", \"tags\": [\"a\", \"b\", ").Append(n % 5).Append(", null]")
              .Append(", \"clears\": {\"ver\": \"0.9.").Append(n % 9).Append("\", \"lang\": [6, 10, 40], \"size\": ").Append(rnd.NextInt64(1L << 40)).Append('}')
              .Append('}');
            n++;
        }
        sb.Append("]}");
        return sb.ToString();
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using JsonDocument doc = JsonDocument.Parse(_text);
        return doc.RootElement.GetProperty("servers").GetArrayLength();
    }

    /// <summary>System.Text.Json's object model: builds a tree of objects as the system's model does.</summary>
    [Benchmark]
    public int JsonNodeParse() => System.Text.Json.Nodes.JsonNode.Parse(_text)!["servers"]!.AsArray().Count;

    [Benchmark]
    public int JSONObjectParse() => new JSONObject(_text).getJSONArray("servers").length();

    [Benchmark]
    public long JsonNodeParseAndWalk() => WalkNode(System.Text.Json.Nodes.JsonNode.Parse(_text));

    [Benchmark]
    public long JSONObjectParseAndWalk() => Walk(new JSONObject(_text));

    private static long Walk(JSONObject jo)
    {
        long sum = 0;
        foreach (KeyValuePair<string, object> pair in jo)
            sum += pair.Key.Length + WalkValue(pair.Value);
        return sum;
    }

    private static long WalkValue(object value) => value switch
    {
        null => 0,
        string text => JSONObject.unquote(text).Length,
        long l => l & 0xff,
        double d => (long)d,
        bool b => b ? 1 : 0,
        JSONObject jo => Walk(jo),
        JSONArray ja => WalkArray(ja),
        _ => 1,
    };

    private static long WalkArray(JSONArray ja)
    {
        long sum = 0;
        foreach (object item in ja.arrayList)
            sum += WalkValue(item);
        return sum;
    }

    private static long WalkNode(System.Text.Json.Nodes.JsonNode node)
    {
        long sum = 0;
        switch (node)
        {
            case null:
                return 0;
            case System.Text.Json.Nodes.JsonObject jo:
                foreach (KeyValuePair<string, System.Text.Json.Nodes.JsonNode> pair in jo)
                    sum += pair.Key.Length + WalkNode(pair.Value);
                return sum;
            case System.Text.Json.Nodes.JsonArray ja:
                foreach (System.Text.Json.Nodes.JsonNode item in ja)
                    sum += WalkNode(item);
                return sum;
        }
        return node.GetValueKind() switch
        {
            JsonValueKind.String => node.GetValue<string>().Length,
            JsonValueKind.Number => node.GetValue<double>() is var d && Math.Floor(d) == d ? (long)d & 0xff : (long)d,
            JsonValueKind.True => 1,
            _ => 0,
        };
    }
}
