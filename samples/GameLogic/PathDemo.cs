using AStar;
using Engine;
using GameBase;

namespace GameLogic;

/// <summary>
/// A small walled grid whose shortest path (from the path-finding module) is drawn as coloured cells: walls dark,
/// the path orange, its two ends green and red.
/// </summary>
public static class PathDemo
{
    /// <summary>The grid, row 0 at the bottom ('#' blocked).</summary>
    public static readonly string[] Rows =
    {
        "............",
        ".####.####..",
        "....#....#..",
        "###.#.##.#.#",
        "....#..#.#..",
        ".####..#.##.",
        ".......#....",
        "..######.##.",
    };

    public static readonly (int x, int y) Start = (0, 0);
    public static readonly (int x, int y) Goal = (11, 7);

    /// <summary>The path from <see cref="Start"/> to <see cref="Goal"/>, both included.</summary>
    public static List<(int x, int y)> FindPath() => PathFinder.FindPath(GridMap.Parse(Rows), Start, Goal);

    /// <summary>Draws the grid and the path as images below <paramref name="parent"/> from (x, y), cells of <paramref name="cell"/> pixels.</summary>
    public static List<(int x, int y)> Draw(Transform parent, float x, float y, float cell)
    {
        var map = GridMap.Parse(Rows);
        var path = PathFinder.FindPath(map, Start, Goal);
        var onPath = new HashSet<(int, int)>(path);
        var board = UiFactory.Rect(parent, "PathGrid", new Rect(x, y, map.Width * cell, map.Height * cell)).Transform;
        var wall = new Color(0.16f, 0.18f, 0.25f, 1f);
        var floor = new Color(0.55f, 0.62f, 0.72f, 0.55f);
        var step = new Color(1f, 0.66f, 0.2f, 1f);
        for (int cy = 0; cy < map.Height; cy++)
        for (int cx = 0; cx < map.Width; cx++)
        {
            Color c = !map.IsWalkable(cx, cy) ? wall : onPath.Contains((cx, cy)) ? step : floor;
            if ((cx, cy) == Start) c = new Color(0.3f, 0.85f, 0.4f, 1f);
            if ((cx, cy) == Goal) c = new Color(0.9f, 0.3f, 0.3f, 1f);
            UiFactory.Image(board, $"Cell{cx}_{cy}", new Rect(cx * cell + 1, cy * cell + 1, cell - 2, cell - 2), c);
        }
        return path;
    }
}
