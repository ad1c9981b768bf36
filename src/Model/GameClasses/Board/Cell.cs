using System.Numerics;

namespace BoardMatrix.GameClasses;

/// <summary>
/// One place of the grid, the revive row, the queue, the ramp or a cart. Its position is (row, column) in
/// the grid and (0, slot) elsewhere; compaction moves whole cells, so slots are addressed by index.
/// </summary>
public sealed class Cell
{
    private GameElement? _gameElement;
    private readonly Vector2 _position;
    private EmptyGameElement? _empty;

    public Cell(GameElement? gameElement, Vector2 position)
    {
        _gameElement = gameElement;
        _position = position;
        _empty = gameElement as EmptyGameElement;
    }

    public Cell(GameElement? gameElement, int x, int y)
        : this(gameElement, new Vector2(x, y))
    {
    }

    public Vector2 Position => _position;

    /// <summary>The stored row (or 0 for a slot).</summary>
    public int X => (int)_position.X;

    /// <summary>The stored column (or the slot).</summary>
    public int Y => (int)_position.Y;

    public bool Blocked
    {
        get => _gameElement?.Blocked ?? false;
        set => _gameElement?.SetBlocked(value);
    }

    public void SetGameElement(GameElement? gameElement) => _gameElement = gameElement;

    /// <summary>
    /// Makes the cell free: it holds a free element again, as a fresh one would be. The cell keeps one free
    /// element of its own for this, so emptying a slot in play makes nothing new.
    /// </summary>
    public void SetEmpty()
    {
        _empty ??= new EmptyGameElement();
        _empty.SetBlocked(true);
        _gameElement = _empty;
    }

    public GameElement? GetGameElement() => _gameElement;

    public override string ToString() => "[" + _position.X + "," + _position.Y + "," + (_gameElement?.ToString() ?? "") + "]";
}
