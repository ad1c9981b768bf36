using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The places where the later parts of the scene plug in: the cart explanations and the menu. Until a part is
/// there its place does nothing (or the least the game needs), and the game never waits on it.
/// </summary>
public sealed partial class GameViewController
{
    // ----- cart explanations and the menu -----

    /// <summary>A tap on a cart: outside cart-info mode the active cart's task is handed to the info messages.</summary>
    public void CartClicked()
    {
        if (_inCartInfoMode)
        {
            return;
        }

        Log.Debug("Cart info Toggled to Open");
        if (_board?.Train.ActiveCart?.PlayTask is { } task)
        {
            CartInfoMessageEvent?.Invoke(task);
        }
    }

    public void RightMenuClicked()
    {
        if (!InputLocked)
        {
            RightMenuOpenEvent?.Invoke();
        }
    }

    /// <summary>The list of hint images, for the parts that lay them over tiles.</summary>
    public IReadOnlyList<Image> HintImages => _tileToAnimateHint;
}
