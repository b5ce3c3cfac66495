namespace Network.Protocol;

/// <summary>
/// The codec over one <see cref="Description"/>: encodes a value into the tagged form and decodes it back. Each
/// thread has its own reusable buffers and contexts, so encodings and decodings on different threads never share
/// bytes; the shared output of <see cref="Encode(object, out byte[], out int)"/> stays valid until the next
/// encoding on the same thread.
/// </summary>
public class Transfer
{
    sealed class Scratch
    {
        public readonly ProtocolByteBuffer defaultBuffer = new ProtocolByteBuffer(4096);
        public Context decode_ctx;
        public ProtocolByteBuffer decode_buf;
        public Context dncode_ctx;
    }

    readonly Description desc = new Description();
    readonly ThreadLocal<Scratch> _scratch = new(() => new Scratch());

    public Description Desc => desc;

    public void Describe(byte[] bytes) => desc.Describe(bytes);

    /// <summary>The encoding in a new array.</summary>
    public byte[] Encode(object value)
    {
        var buffer = new ProtocolByteBuffer(256);
        buffer.Clear();
        new Context(desc, buffer).setValue(value);
        buffer.Flip();
        return buffer.Chunks.AsSpan(0, buffer.Remaining).ToArray();
    }

    /// <summary>The encoding in this thread's shared buffer: bytes[0, length) until this thread's next encoding.</summary>
    public void Encode(object value, out byte[] bytes, out int length)
    {
        var s = _scratch.Value;
        var buffer = s.defaultBuffer;
        buffer.Clear();
        if (s.dncode_ctx == null) s.dncode_ctx = new Context(desc, buffer);
        else s.dncode_ctx.Reset(desc, buffer);
        try
        {
            s.dncode_ctx.setValue(value);
        }
        finally
        {
            buffer.Flip();
        }
        bytes = buffer.Chunks;
        length = buffer.Remaining;
    }

    public object Decode(object po, byte[] bytes)
    {
        var buffer = ProtocolByteBuffer.Wrap(bytes);
        var ctx = new Context(desc, buffer);
        return ctx.getValue(po, buffer.readByte());
    }

    public object Decode(object po, byte[] bytes, int start, int length)
    {
        var s = _scratch.Value;
        if (s.decode_buf == null) s.decode_buf = new ProtocolByteBuffer(bytes, start, length);
        else s.decode_buf.Reset(bytes, start, length);
        if (s.decode_ctx == null) s.decode_ctx = new Context(desc, s.decode_buf);
        else s.decode_ctx.Reset(desc, s.decode_buf);
        try
        {
            return s.decode_ctx.getValue(po, s.decode_buf.readByte());
        }
        finally
        {
            s.decode_ctx.Clear();
        }
    }

    public Context getContext(byte[] bytes) => new Context(desc, ProtocolByteBuffer.Wrap(bytes));

    public Context getContext()
    {
        var buffer = _scratch.Value.defaultBuffer;
        buffer.Clear();
        return new Context(desc, buffer);
    }
}
