using Engine;

namespace Scene2D
{
    /// <summary>
    /// A named area of a 2D scene painted as a bit mask: cell (cx, cy) is bit cx + cy × <see cref="maskWidth"/>,
    /// least significant bit first, a cell covering 1 / <see cref="scale"/> scene pixels each way. Random positions
    /// are drawn from <see cref="maskIndexArr"/>.
    /// </summary>
    [Serializable]
    public struct MarkArea
    {
        public string mark;
        public ushort width;
        public ushort height;
        public Vector2Int position;
        public float scale;
        public ushort maskWidth;
        public byte[] maskBytes;
        public ushort[] maskIndexArr;

        /// <summary>
        /// Answers whether the point lies in the mask's column range (from the origin up); <paramref name="value"/>
        /// tells whether its cell is set (rows past the end of the mask read as not set).
        /// </summary>
        public bool TryGet(int x, int y, out bool value) => MarkMask.TryGet(position, scale, maskWidth, maskBytes, x, y, out value);

        /// <summary>
        /// A random position in the area in world units (4 scene pixels a cell, 100 pixels a unit) offset by
        /// <paramref name="offPos"/>; every entry of <see cref="maskIndexArr"/> can be drawn. An area without
        /// entries answers its origin.
        /// </summary>
        public Vector3 GetMoveLimitRandomPos(Vector2 offPos)
        {
            int e = MarkMask.DrawEntry(maskIndexArr);
            int row = maskWidth == 0 ? 0 : e / maskWidth;
            int col = e - row * maskWidth;
            return new Vector3(offPos.x + (position.x + col * 4) / 100f, offPos.y + (position.y + row * 4) / 100f);
        }
    }
}
