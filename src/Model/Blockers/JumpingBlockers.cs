using BoardMatrix.GameClasses;

/// <summary>
/// Creatures that sit on tiles and jump to other tiles after each tap. A blocker never stays on its cell
/// and two blockers never share one; a blocker with no free tile to land on stays where it is.
/// </summary>
public sealed class JumpingBlockers
{
    private readonly int _numberOfBlockers;
    private readonly Dictionary<int, int> _minimumTilesForBlockers = new() { [0] = 1000, [1] = 4, [2] = 8 };
    private readonly Dictionary<int, GridPoint> _blockersLocation = [];
    private readonly Dictionary<int, GridPoint> _blockersPreviousLocation = [];
    private readonly Random _random;

    /// <param name="random">The generator for every jump: the board context's; the detached context's without one.</param>
    public JumpingBlockers(int numberOfBlockers, Random? random = null)
    {
        _numberOfBlockers = numberOfBlockers;
        _random = random ?? BoardContext.Detached.Random;
        for (var i = 0; i < numberOfBlockers; i++)
        {
            _blockersLocation[i] = new GridPoint(-1, -1);
        }
    }

    public int Count => _numberOfBlockers;

    public IReadOnlyDictionary<int, GridPoint> BlockersLocation => _blockersLocation;

    /// <summary>
    /// The grid must hold more tiles than this for the blockers to jump; a count beyond the table uses its
    /// last entry.
    /// </summary>
    public int MinimumTiles
    {
        get
        {
            var last = _minimumTilesForBlockers.Keys.Max();
            return _minimumTilesForBlockers[Math.Clamp(_numberOfBlockers, 0, last)];
        }
    }

    public void Jump(Grid modelGrid)
    {
        if (_numberOfBlockers <= 0)
        {
            return;
        }

        for (var i = 0; i < _numberOfBlockers; i++)
        {
            var current = _blockersLocation[i];
            _blockersPreviousLocation[i] = new GridPoint(current.X, current.Y);
        }

        for (var i = 0; i < _numberOfBlockers; i++)
        {
            JumpToNewRandomPosition(i, modelGrid);
        }
    }

    public void JumpToNewRandomPosition(int blockerIndex, Grid modelGrid)
    {
        var candidates = new List<GridPoint>();
        modelGrid.ForEachCell((x, y, cell) =>
        {
            if (ElementKinds.IsPawn(cell.GetGameElement()) && !_blockersLocation.Values.Any(b => b.X == x && b.Y == y))
            {
                candidates.Add(new GridPoint(x, y));
            }
        });
        if (candidates.Count == 0)
        {
            return;
        }

        _blockersLocation[blockerIndex] = candidates[_random.Next(candidates.Count)];
    }

    public bool JumpingBlockerAvailable(Grid modelGrid) => MinimumTiles < modelGrid.NumberOfPawnsLeft();

    public bool HitJumpingBlocker(GridPoint gridPointHit) =>
        _blockersLocation.Values.Any(b => b.X == gridPointHit.X && b.Y == gridPointHit.Y);

    public bool HitJumpingBlocker(int x, int y) => HitJumpingBlocker(new GridPoint(x, y));

    public GridPoint GetBlockerLocation(int blockerIndex) =>
        _blockersLocation.TryGetValue(blockerIndex, out var point) ? point : new GridPoint(-1, -1);

    public GridPoint GetPreviousBlockerLocation(int blockerIndex) =>
        _blockersPreviousLocation.TryGetValue(blockerIndex, out var point) ? point : new GridPoint(-1, -1);
}
