using System.Numerics;

/// <summary>A tile's bomb: its index in the overlay's bomb list and the position it was drawn at.</summary>
public sealed class BombBlockers
{
    /// <summary>The countdown a bomb starts with.</summary>
    public const int BOMB_COUNTER = 4;

    private readonly int _bombIndex;
    private readonly BoardContext _context;
    private Vector3 _pos;

    public BombBlockers(int bombIndex, BoardContext? context = null)
    {
        _bombIndex = bombIndex;
        _context = context ?? BoardContext.Detached;
    }

    public int BombIndex => _bombIndex;

    public Vector3 BombPosition => _pos;

    public void AddBombOverlay(Vector3 position)
    {
        _pos = position;
        _context.Overlay.AddBomb(null, position, BOMB_COUNTER, false);
    }

    public void BombIgnite() => _context.Overlay.ActiveBomb(_ => { }, _bombIndex);

    public void RemoveBomb() => _context.Overlay.RemoveBomb(null, _bombIndex);

    public void BombExplode() => _context.Overlay.ExplodBomb(null, _bombIndex);
}
