namespace BoardMatrix.GameClasses;

/// <summary>An integer (row, column) pair. It has no value equality: compare X and Y.</summary>
public sealed class GridPoint
{
    public int X;
    public int Y;

    public GridPoint(int x, int y)
    {
        X = x;
        Y = y;
    }

    public bool SameAs(GridPoint? other) => other is not null && other.X == X && other.Y == Y;

    public override string ToString() => "(" + X + ", " + Y + ")";
}
