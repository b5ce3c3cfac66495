public partial class Logger
{
    /// <summary>
    /// A block of queued records: their texts side by side in one character buffer and their facts in a table.
    /// Only the producer of its lane fills it, publishing each record through <see cref="count"/>; the writer reads
    /// what is published, also while the block is still being filled, and gives full blocks back to a bounded pool,
    /// so steady logging allocates nothing and no record object travels between threads.
    /// </summary>
    private sealed class Chunk
    {
        public const int DefaultChars = 16 * 1024;
        public const int DefaultEntries = 512;

        public readonly char[] chars;
        public readonly Entry[] entries;

        // Producer only: characters in use.
        public int charCount;

        // Records published: written by the producer after the record is complete (a release store), read by the writer.
        public int count;

        // Writer only: records already written (or lost with a failed batch).
        public int consumed;

        public Chunk(int chars, int entries)
        {
            this.chars = new char[chars];
            this.entries = new Entry[entries];
        }

        /// <summary>Blocks of the default size go back to the pool; a block made for one huge text does not.</summary>
        public bool IsStandard => chars.Length == DefaultChars;

        public bool HasRoom(int length) => count < entries.Length && chars.Length - charCount >= length;

        // What the last fill used, which the writer has read since: the part that Claim writes through.
        private int usedChars;
        private int usedEntries;

        public void Reset()
        {
            usedChars = charCount;
            usedEntries = count;
            charCount = 0;
            count = 0;
            consumed = 0;
        }

        /// <summary>
        /// Run by the producer that takes the block from the pool. The writer's core read the block last, so each line
        /// would come back across cores at the record that first writes it, while the record's numbering (a locked
        /// instruction) waits for every store before it; written through here in one pass, the lines come back
        /// together.
        /// </summary>
        public void Claim()
        {
            chars.AsSpan(0, usedChars).Clear();
            entries.AsSpan(0, usedEntries).Clear();
            usedChars = 0;
            usedEntries = 0;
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
