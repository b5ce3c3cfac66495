using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>Parsing a configuration-like document of about 1 MB: the system's lenient JSON model against
/// System.Text.Json's JsonDocument (an index over the
/// text) and its JsonNode object model over the same text.</summary>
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
}
