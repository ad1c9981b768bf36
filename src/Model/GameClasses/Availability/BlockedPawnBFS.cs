namespace BoardMatrix.GameClasses;

/// <summary>
/// The path-to-top search for one tile: it is free when it stands in row 0, or when a chain of empty cells,
/// each next to the one before, joins it to an empty cell of row 0.
/// </summary>
public sealed class BlockedPawnBFS
{
    private readonly Grid _grid;
    private readonly int _x;
    private readonly int _y;
    public readonly List<Cell> visited = [];
    public readonly Cell? pawnCellToCheck;

    public BlockedPawnBFS(Grid grid, int x, int y)
    {
        _grid = grid;
        _x = x;
        _y = y;
        pawnCellToCheck = grid[x, y];
    }

    public bool IsBlocked()
    {
        if (!_grid.Contains(_x, _y))
        {
            return true;
        }

        var seen = new bool[_grid.Height, _grid.Width];
        var queue = new Queue<(int X, int Y)>();
        seen[_x, _y] = true;
        if (pawnCellToCheck is not null)
        {
            visited.Add(pawnCellToCheck);
        }

        queue.Enqueue((_x, _y));
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            if (x == 0)
            {
                return false;
            }

            TryQueue(x - 1, y);
            if (x < _grid.Height - 1)
            {
                TryQueue(x + 1, y);
            }

            if (y < _grid.Width - 1)
            {
                TryQueue(x, y + 1);
            }

            if (y != 0)
            {
                TryQueue(x, y - 1);
            }
        }

        return true;

        void TryQueue(int x, int y)
        {
            var cell = _grid[x, y];
            if (cell is null || seen[x, y] || !ElementKinds.IsEmpty(cell.GetGameElement()))
            {
                return;
            }

            seen[x, y] = true;
            visited.Add(cell);
            queue.Enqueue((x, y));
        }
    }
}
