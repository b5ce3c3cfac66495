/*
 * Searches over flat cell indices (y * Width + x), with per-call arrays for the best known cost,
 * the predecessor and the closed flag. FindPath takes the open cell with the lowest cost plus
 * Heuristic, relaxes its neighbours, and once the goal comes out walks the predecessors back. No
 * state outlives a call, but the map must not change during one.
 */
namespace AStar;

/// <summary>A* search on a <see cref="GridMap"/> with 4- or 8-way moves (diagonals never cut corners).</summary>
public static class PathFinder
{
    /// <summary>
    /// Integer step costs in the ratio 10 to 14, close to 1 to the square root of 2.
    /// </summary>
    private const int Straight = 10;
    private const int Diagonal = 14;

    private static readonly (int dx, int dy)[] Moves4 = { (1, 0), (-1, 0), (0, 1), (0, -1) };
    private static readonly (int dx, int dy)[] Moves8 = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <summary>
    /// Answers the cells from <paramref name="start"/> to <paramref name="goal"/>, both included, or an empty list
    /// when either end is blocked or no path exists.
    /// </summary>
    public static List<(int x, int y)> FindPath(GridMap map, (int x, int y) start, (int x, int y) goal, bool diagonal = false)
    {
        var path = new List<(int x, int y)>();
        if (!map.IsWalkable(start.x, start.y) || !map.IsWalkable(goal.x, goal.y))
            return path;

        var count = map.Width * map.Height;
        var cost = new int[count];
        var from = new int[count];
        var closed = new bool[count];
        Array.Fill(cost, int.MaxValue);
        Array.Fill(from, -1);

        var open = new PriorityQueue<int, int>();
        var s = Index(map, start.x, start.y);
        var g = Index(map, goal.x, goal.y);
        cost[s] = 0;
        open.Enqueue(s, Heuristic(start, goal, diagonal));

        var moves = diagonal ? Moves8 : Moves4;
        while (open.TryDequeue(out var current, out _))
        {
            // The estimate never exceeds the true remaining cost, so the goal's cost is final when
            // it leaves the queue.
            if (current == g)
                break;
            // A cell is queued again whenever its cost drops; the first removal has the lowest
            // cost and later ones are stale.
            if (closed[current])
                continue;
            closed[current] = true;

            int cx = current % map.Width, cy = current / map.Width;
            foreach (var (dx, dy) in moves)
            {
                int nx = cx + dx, ny = cy + dy;
                if (!map.IsWalkable(nx, ny))
                    continue;
                // A diagonal step needs both cells beside it free: from (0,0) to (1,1), both (1,0)
                // and (0,1).
                if (dx != 0 && dy != 0 && (!map.IsWalkable(cx + dx, cy) || !map.IsWalkable(cx, cy + dy)))
                    continue;
                var next = Index(map, nx, ny);
                var newCost = cost[current] + (dx != 0 && dy != 0 ? Diagonal : Straight);
                if (newCost >= cost[next])
                    continue;
                cost[next] = newCost;
                from[next] = current;
                open.Enqueue(next, newCost + Heuristic((nx, ny), goal, diagonal));
            }
        }

        if (cost[g] == int.MaxValue)
            return path;
        // The start keeps -1 as predecessor, which ends the walk; with start equal to goal the
        // path is that one cell.
        for (var at = g; at != -1; at = from[at])
            path.Add((at % map.Width, at / map.Width));
        path.Reverse();
        return path;
    }

    private static int Index(GridMap map, int x, int y) => y * map.Width + x;

    private static int Heuristic((int x, int y) a, (int x, int y) b, bool diagonal)
    {
        int dx = Math.Abs(a.x - b.x), dy = Math.Abs(a.y - b.y);
        // With diagonals, dx 5 and dy 2 give 10 * 5 + 4 * 2 = 58, that is two diagonal steps (28)
        // and three straight ones (30).
        return diagonal
            ? Straight * Math.Max(dx, dy) + (Diagonal - Straight) * Math.Min(dx, dy)
            : Straight * (dx + dy);
    }
}
