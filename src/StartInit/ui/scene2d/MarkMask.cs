using Engine;

namespace Scene2D
{
    /// <summary>The point test and the entry draw shared by the mark records.</summary>
    internal static class MarkMask
    {
        public static bool TryGet(Vector2Int position, float scale, ushort maskWidth, byte[] maskBytes, int x, int y, out bool value)
        {
            value = false;
            if (x < position.x || y < position.y) return false;
            int cx = (int)(scale * (x - position.x));
            if (cx >= maskWidth) return false;
            int cy = (int)(scale * (y - position.y));
            value = GetValue(maskBytes, maskWidth, cx, cy);
            return true;
        }

        private static bool GetValue(byte[] maskBytes, ushort maskWidth, int cx, int cy)
        {
            long i = cx + (long)cy * maskWidth;
            if (maskBytes == null || i / 8 >= maskBytes.Length) return false;
            return (maskBytes[i / 8] & (1 << (int)(i % 8))) != 0;
        }

        /// <summary>A uniformly drawn entry (the last one included); 0 for no entries.</summary>
        public static int DrawEntry(ushort[] entries)
            => entries == null || entries.Length == 0 ? 0 : entries[System.Random.Shared.Next(0, entries.Length)];
    }
}
