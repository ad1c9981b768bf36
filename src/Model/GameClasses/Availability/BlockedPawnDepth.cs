namespace BoardMatrix.GameClasses;

/// <summary>
/// The layer rule for one tile: a tile of layer 0 is free; a tile of layer L is covered by any element that
/// is not empty at one of four positions on a higher layer, shifted by the parity of L.
/// </summary>
public sealed class BlockedPawnDepth
{
    private readonly List<Grid> _gridList;
    private readonly int _x;
    private readonly int _y;
    private readonly int _layer;
    public readonly List<Cell> visited = [];
    public readonly Cell? pawnCellToCheck;

    public BlockedPawnDepth(List<Grid> gridList, int x, int y, int layer)
    {
        _gridList = gridList;
        _x = x;
        _y = y;
        _layer = layer;
        pawnCellToCheck = layer >= 0 && layer < gridList.Count ? gridList[layer][x, y] : null;
    }

    public bool IsBlocked()
    {
        if (_layer <= 0)
        {
            return false;
        }

        List<GridPoint> above4Tiles = _layer % 2 == 1
            ? [new(_x - 1, _y), new(_x, _y), new(_x - 1, _y - 1), new(_x, _y - 1)]
            : [new(_x + 1, _y), new(_x, _y), new(_x + 1, _y + 1), new(_x, _y + 1)];
        for (var layer = _layer - 1; layer >= 0; layer--)
        {
            if (Check4AboveTiles(above4Tiles, layer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when one of the positions on that layer holds an element that is not empty.</summary>
    public bool Check4AboveTiles(List<GridPoint> above4Tiles, int layer)
    {
        if (layer < 0 || layer >= _gridList.Count)
        {
            return false;
        }

        var grid = _gridList[layer];
        foreach (var point in above4Tiles)
        {
            if (point.X < 0)
            {
                continue;
            }

            var cell = grid[point.X, point.Y];
            var element = cell?.GetGameElement();
            if (element is null)
            {
                continue;
            }

            visited.Add(cell!);
            if (element.Kind != ElementKind.Empty)
            {
                return true;
            }
        }

        return false;
    }
}
