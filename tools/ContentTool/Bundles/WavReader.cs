/*
 * Walks the chunk list of a RIFF file from byte 12, just past the header, and returns at the first
 * "data" chunk. The format fields come from the "fmt " chunk, which has to stand before the data
 * because the data branch tests them. Other chunks are stepped over by their stated size.
 */
using System.Buffers.Binary;

namespace ContentTool;

/// <summary>Reads the 16-bit PCM samples of a RIFF WAVE file.</summary>
internal static class WavReader
{
    public static (int Channels, int Frequency, short[] Samples) Read(byte[] data, string name)
    {
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W')
            throw new InvalidDataException(name + ": not a WAVE file");
        // Zero means no "fmt " chunk has been read yet, so a "data" chunk that comes first fails
        // the 16-bit check.
        int pos = 12, channels = 0, frequency = 0, bits = 0;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) throw new InvalidDataException(name + ": chunk runs past the end");
            if (id == "fmt ")
            {
                if (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body)) != 1) throw new InvalidDataException(name + ": only PCM is supported");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
            }
            else if (id == "data")
            {
                if (bits != 16 || channels <= 0) throw new InvalidDataException(name + ": only 16-bit PCM is supported");
                // An odd last byte is dropped by the division.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(body + i * 2));
                return (channels, frequency, samples);
            }
            // Chunks start on even offsets: a body at 20 with size 5 is followed by one pad byte,
            // so the next chunk is at 20 + 5 + 1 = 26.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException(name + ": no data chunk");
    }
}
