/*
 * Ties one tile to its curtain in the overlay, which holds the open or closed state under the
 * index. From construction until RemoveCurtain, each scene toggle event flips that curtain.
 */
using System.Numerics;

/// <summary>A tile's curtain: its index in the overlay, flipped at the launch of every tile flight.</summary>
public sealed class PawnCurtain
{
    private readonly int _curtainIndex;
    private readonly BoardContext _context;

    public PawnCurtain(int curtainIndex, BoardContext? context = null)
    {
        _curtainIndex = curtainIndex;
        _context = context ?? BoardContext.Detached;
        _context.Scene.CurtainsToggleEvent -= OnCurtainsToggleEvent;
        _context.Scene.CurtainsToggleEvent += OnCurtainsToggleEvent;
    }

    public int CurtainIndex => _curtainIndex;

    public void OnCurtainsToggleEvent() => _context.Overlay.ToggleCurtain(null, _curtainIndex);

    public bool IsCurtainOpen() => _context.Overlay.IsCurtainOpen(_curtainIndex);

    public void AddCurtainOverlay(Vector3 position) => _context.Overlay.AddCurtain(_curtainIndex, null, position);

    /// <summary>
    /// Unsubscribes before the overlay drops the curtain, so a later toggle does not reach an index
    /// already removed.
    /// </summary>
    public void RemoveCurtain()
    {
        _context.Scene.CurtainsToggleEvent -= OnCurtainsToggleEvent;
        _context.Overlay.RemoveCurtain(_curtainIndex);
    }
}
