public partial class Logger
{
    /// <summary>
    /// A block of queued records: their texts side by side in one character buffer and their facts in a table.
    /// A producer fills the block of its own lane; the writer takes whole blocks and gives them back to a
    /// bounded pool, so steady logging allocates nothing and no record object travels between threads.
    /// </summary>
    private sealed class Chunk
    {
        public const int DefaultChars = 16 * 1024;
        public const int DefaultEntries = 256;

        public readonly char[] chars;
        public readonly Entry[] entries;
        public int charCount;
        public int entryCount;

        public Chunk(int chars, int entries)
        {
            this.chars = new char[chars];
            this.entries = new Entry[entries];
        }

        /// <summary>Blocks of the default size go back to the pool; a block made for one huge text does not.</summary>
        public bool IsStandard => chars.Length == DefaultChars;

        public bool HasRoom(int length) => entryCount < entries.Length && chars.Length - charCount >= length;

        public ref Entry Add(long seq, long utcTicks, int level, int threadId, int length)
        {
            ref Entry e = ref entries[entryCount++];
            e.seq = seq;
            e.utcTicks = utcTicks;
            e.level = level;
            e.threadId = threadId;
            e.start = charCount;
            e.length = length;
            charCount += length;
            return ref e;
        }

        public void Reset()
        {
            charCount = 0;
            entryCount = 0;
        }
    }

    /// <summary>One queued record: its place in the queue order, time, level, thread and text span.</summary>
    private struct Entry
    {
        public long seq;
        public long utcTicks;
        public int level;
        public int threadId;
        public int start;
        public int length;
    }
}
