using System.Buffers;
using System.Text;

namespace Tarn;

public partial class Archive
{
    /// <summary>One header item: entry name, offset from the data start, and size.</summary>
    public class FileItem
    {
        // Entry names are paths; anything longer is a damaged header.
        internal const int MaxNameBytes = 32767;

        public string name;
        public int offset;
        public int size;

        /// <summary>Reads one item: 7-bit byte count and UTF-8 name, int32 offset, 7-bit size.</summary>
        public static FileItem Create(BinaryReader reader)
        {
            int n = BinaryWRExtensions.Read7BitEncodedInt(reader);
            if (n < 0 || n > MaxNameBytes)
                throw new InvalidDataException("archive item name of " + n + " bytes");
            string name;
            if (n <= 256)
            {
                Span<byte> bytes = stackalloc byte[n];
                reader.BaseStream.ReadExactly(bytes);
                name = Encoding.UTF8.GetString(bytes);
            }
            else
            {
                byte[] rented = ArrayPool<byte>.Shared.Rent(n);
                try
                {
                    reader.BaseStream.ReadExactly(rented, 0, n);
                    name = Encoding.UTF8.GetString(rented, 0, n);
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(rented);
                }
            }
            return new FileItem
            {
                name = name,
                offset = reader.ReadInt32(),
                size = BinaryWRExtensions.Read7BitEncodedInt(reader),
            };
        }

        public void Writer(BinaryWriter writer)
        {
            int n = Encoding.UTF8.GetByteCount(name);
            BinaryWRExtensions.Write7BitEncodedInt(writer, n);
            if (n <= 256)
            {
                Span<byte> bytes = stackalloc byte[n];
                Encoding.UTF8.GetBytes(name, bytes);
                writer.Write(bytes);
            }
            else
            {
                writer.Write(Encoding.UTF8.GetBytes(name));
            }
            writer.Write(offset);
            BinaryWRExtensions.Write7BitEncodedInt(writer, size);
        }

        /// <summary>A window over the item that opens its own file stream now.</summary>
        public PartialInputStream GetStream(Archive archive)
            => new PartialInputStream(archive.data_file, (long)archive.data_position + offset, size);

        /// <summary>A window over the item that opens its file only when read.</summary>
        public DStream GetDStream(Archive archive)
            => new DStream(archive.data_file, (long)archive.data_position + offset, size);
    }
}
