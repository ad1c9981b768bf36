namespace BoardMatrix.GameClasses;

/// <summary>The queue beside the grid: only its first tile may be taken.</summary>
public sealed class GridQueue
{
    private readonly List<Cell> _cells = [];

    public GridQueue(List<Pawn> pawnList)
    {
        SetPawns(pawnList);
    }

    public List<Cell> Cells => _cells;

    public int Size => _cells.Count;

    public void SetPawns(List<Pawn> pawnList)
    {
        _cells.Clear();
        for (var i = 0; i < pawnList.Count; i++)
        {
            _cells.Add(new Cell(pawnList[i], 0, i));
        }
    }

    /// <summary>The only tappable queue cell, or null when the queue is empty.</summary>
    public Cell? GetActive() => _cells.Count > 0 ? _cells[0] : null;

    public void RemoveActive()
    {
        if (_cells.Count > 0)
        {
            _cells.RemoveAt(0);
        }
    }
}
