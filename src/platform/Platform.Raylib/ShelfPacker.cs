namespace Platform.Raylib;

/// <summary>Packs rectangles into rows ("shelves") of a fixed-width area whose height may grow.</summary>
internal sealed class ShelfPacker
{
    private readonly int _width;
    private int _shelfY, _shelfHeight, _cursorX;

    public ShelfPacker(int width, int height)
    {
        _width = width;
        Height = height;
    }

    /// <summary>Current height of the area; raise it with <see cref="Grow"/> when packing fails.</summary>
    public int Height { get; private set; }

    /// <summary>Places a w x h box (plus a one-pixel gutter) or answers false when the area is full.</summary>
    public bool TryPack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        int gw = w + 1, gh = h + 1;
        if (gw > _width)
            return false;
        if (_cursorX + gw > _width)
        {
            // Start a new shelf below the current one.
            _shelfY += _shelfHeight;
            _shelfHeight = 0;
            _cursorX = 0;
        }
        if (_shelfY + gh > Height)
            return false;
        x = _cursorX;
        y = _shelfY;
        _cursorX += gw;
        _shelfHeight = Math.Max(_shelfHeight, gh);
        return true;
    }

    public void Grow(int height) => Height = Math.Max(Height, height);

    public void Reset()
    {
        _shelfY = _shelfHeight = _cursorX = 0;
    }
}
