using System.Runtime.InteropServices;

namespace Network.Protocol;

/// <summary>
/// The state of one encoding or decoding: the description, the buffer, the per-message string table and the
/// nesting depth. Reset for every message.
/// </summary>
public class Context
{
    Description desc;
    readonly RefTable<string> stringTable = new RefTable<string>();
    // The writer's index of the table, text to first key, filled lazily from the texts put since its last use (a
    // reader never looks a text up). The context only appends to its table, so the index stays exact.
    readonly Dictionary<string, int> _textKeys = new();
    int _texts;
    int _textsIndexed;
    ProtocolByteBuffer buffer;
    int _depth;
    long _inflated;

    public Context(Description desc, ProtocolByteBuffer buffer)
    {
        this.desc = desc;
        this.buffer = buffer;
    }

    public void Reset(Description desc, ProtocolByteBuffer buffer)
    {
        this.desc = desc;
        this.buffer = buffer;
        stringTable.Clear();
        _textKeys.Clear();
        _texts = 0;
        _textsIndexed = 0;
        _depth = 0;
        _inflated = 0;
    }

    public void Clear()
    {
        desc = null;
        buffer = null;
        stringTable.Clear();
        _textKeys.Clear();
        _texts = 0;
        _textsIndexed = 0;
        _depth = 0;
        _inflated = 0;
    }

    public ProtocolByteBuffer getBuffer() => buffer;

    public Description Desc => desc;

    public object getValue(object current, byte flag) => desc.getProxy(flag).getValue(this, current, flag);

    public void setValue(object value) => desc.getProxy(value).setValue(this, value);

    public EnumDef getEnumDef(int code) => desc.getEnumDef(code);
    public EnumDef getEnumDef(string name) => desc.getEnumDef(name);
    public EnumDef getEnumDef(Type type) => desc.getEnumDef(type);
    public TypeDef getTypeDef(int code) => desc.getTypeDef(code);
    public TypeDef getTypeDef(Type type) => desc.getTypeDef(type);
    public TypeDef getTypeDef(string name) => desc.getTypeDef(name);

    public int getStringRef(string value)
    {
        if (value == null) return stringTable.getKey(null);
        IndexTexts();
        return _textKeys.TryGetValue(value, out int key) ? key : -1;
    }

    public string getStringRef(int key) => stringTable.getValue(key);

    public void putStringRef(string value)
    {
        stringTable.put(stringTable.incrementAndGet(), value);
        _texts++;
    }

    /// <summary>The key of a text written before in this message; else the text takes the next key and -1.</summary>
    internal int getOrPutStringRef(string value)
    {
        IndexTexts();
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_textKeys, value, out bool exists);
        if (exists) return slot;
        slot = stringTable.incrementAndGet();
        stringTable.put(slot, value);
        _textsIndexed = ++_texts;
        return -1;
    }

    void IndexTexts()
    {
        while (_textsIndexed < _texts)
        {
            var v = stringTable.getValue(++_textsIndexed);
            if (v != null) _textKeys.TryAdd(v, _textsIndexed);
        }
    }

    /// <summary>Enters one level of nesting; a peer nesting deeper than the limit is refused.</summary>
    internal void Enter()
    {
        if (++_depth > NetworkSettings.MaxDepth)
            throw new InvalidDataException("nesting deeper than " + NetworkSettings.MaxDepth);
    }

    internal void Leave() => _depth--;

    /// <summary>
    /// Takes <paramref name="size"/> bytes from the message's decompression budget: all compressed texts of one
    /// message together inflate to at most <see cref="NetworkSettings.MaxDecompressedLength"/>.
    /// </summary>
    /// <summary>
    /// Whether a compressed text of <paramref name="size"/> bytes still fits the message's budget, taking it when it
    /// does: the writer compresses only what the reader will inflate.
    /// </summary>
    internal bool TryDeflate(int size)
    {
        if (_inflated + size > NetworkSettings.MaxDecompressedLength) return false;
        _inflated += size;
        return true;
    }

    internal void Inflate(int size)
    {
        _inflated += size;
        if (_inflated > NetworkSettings.MaxDecompressedLength)
            throw new InvalidDataException("compressed texts of one message inflate beyond " + NetworkSettings.MaxDecompressedLength + " bytes");
    }
}
