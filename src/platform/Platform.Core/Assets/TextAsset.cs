using System.Text;

namespace Engine;

/// <summary>A text or byte asset. <see cref="Text"/> decodes the bytes as UTF-8 (a leading byte-order mark skipped).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        _text = text ?? string.Empty;
        _bytes = Encoding.UTF8.GetBytes(_text);
    }

    public TextAsset(byte[] bytes) => _bytes = bytes ?? Array.Empty<byte>();

    public TextAsset(string name, byte[] bytes) : this(bytes) => Name = name;

    /// <summary>The bytes (not a copy).</summary>
    public byte[] Bytes => _bytes;

    public string Text => _text ??= DecodeUtf8(_bytes);

    public override string ToString() => Text;

    private static string DecodeUtf8(byte[] b)
    {
        ReadOnlySpan<byte> span = b;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
