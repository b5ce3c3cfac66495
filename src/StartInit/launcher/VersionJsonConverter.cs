using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>Reads and writes version members of the server configuration as dotted texts of two to four
/// numbers (<see cref="XTools.VersionText"/>); any other text is a JSON error.</summary>
internal sealed class VersionJsonConverter : JsonConverter<Version>
{
    public override Version Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException("a version must be a text");
        string text = reader.GetString();
        if (!XTools.VersionText.TryParse(text, out var version))
            throw new JsonException("not a version: \"" + text + "\"");
        return version;
    }

    public override void Write(Utf8JsonWriter writer, Version value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.ToString());
}
