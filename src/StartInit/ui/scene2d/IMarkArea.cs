namespace Scene2D
{
    /// <summary>A point test over an area.</summary>
    public interface IMarkArea
    {
        bool TryGet(int x, int y, out bool value);
    }
}
