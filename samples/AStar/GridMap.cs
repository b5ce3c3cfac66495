/*
 * Keeps the blocked flags of a fixed-size grid in one row-major array, cell (x, y) at y * Width +
 * x. A new map is walkable everywhere; SetBlocked, which Parse calls per character, changes single
 * cells and throws outside the map, whereas IsWalkable answers false there.
 */
namespace AStar;

/// <summary>A rectangular map of walkable and blocked cells.</summary>
public sealed class GridMap
{
    private readonly bool[] _blocked;

    public GridMap(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(width <= 0 ? nameof(width) : nameof(height));
        Width = width;
        Height = height;
        _blocked = new bool[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The cast to uint turns a negative coordinate into a huge number (-1 becomes 4294967295), so
    /// one comparison rejects both ends.
    /// </summary>
    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    public bool IsWalkable(int x, int y) => Contains(x, y) && !_blocked[y * Width + x];

    public void SetBlocked(int x, int y, bool blocked)
    {
        if (!Contains(x, y))
            throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x},{y}) is outside the {Width}x{Height} map");
        _blocked[y * Width + x] = blocked;
    }

    /// <summary>Builds a map from rows of text: '#' is blocked, anything else walkable; row 0 is y 0.</summary>
    public static GridMap Parse(params string[] rows)
    {
        // The longest row sets the width; cells past the end of a shorter row stay walkable. Max
        // throws when there are no rows.
        var width = rows.Max(r => r.Length);
        var map = new GridMap(width, rows.Length);
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                map.SetBlocked(x, y, rows[y][x] == '#');
        return map;
    }
}
