using System.Numerics;

public delegate void IceBrokenEventHandler();

/// <summary>A tile's ice: its index in the overlay's ice list. The overlay counts the three layers.</summary>
public sealed class IceBlocker
{
    /// <summary>Layers of an ice cover.</summary>
    public const int Layers = 3;

    private readonly int _iceIndex;
    private readonly BoardContext _context;

    public IceBlocker(int iceIndex, BoardContext? context = null)
    {
        _iceIndex = iceIndex;
        _context = context ?? BoardContext.Detached;
    }

    /// <summary>Raised when the last layer broke.</summary>
    public event IceBrokenEventHandler? IceBrokenEvent;

    public int IceIndex => _iceIndex;

    public void AddIceOverlay(Vector3 position, bool isBlocked) => _context.Overlay.AddIce(null, position, isBlocked);

    public void BreakIce() => _context.Overlay.BreakIce(broken =>
    {
        if (broken)
        {
            IceBrokenEvent?.Invoke();
        }
    }, _iceIndex);

    public bool IsIceBreak() => _context.Overlay.IsIceBreak(_iceIndex);

    public void LightIce() => _context.Overlay.LightIce(null, _iceIndex);

    /// <summary>Takes the cover away in the overlay at once, whatever its state.</summary>
    public void RemoveIceOverlay() => _context.Overlay.RemoveIce(_iceIndex);
}
