using Engine;

namespace Scene2D
{
    /// <summary>An area limit: the same record and point test as <see cref="MarkArea"/>, without random positions.</summary>
    [Serializable]
    public struct MarkArea1
    {
        public string mark;
        public ushort width;
        public ushort height;
        public Vector2Int position;
        public float scale;
        public ushort maskWidth;
        public byte[] maskBytes;
        public ushort[] maskIndexArr;

        public bool TryGet(int x, int y, out bool value) => MarkMask.TryGet(position, scale, maskWidth, maskBytes, x, y, out value);
    }
}
