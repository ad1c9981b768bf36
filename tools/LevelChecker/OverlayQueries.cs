using System.Text;
using BoardMatrix.Game;

namespace Quorvel.LevelChecker;

/// <summary>What the search asks of the effects overlay's state beyond the game's own questions.</summary>
public static class OverlayQueries
{
    /// <summary>Whether a lit bomb other than <paramref name="except"/> has a countdown at or below the value.</summary>
    public static bool AnyLitBombAtOrBelow(this EffectsOverlayState overlay, int counter, int except)
    {
        var bombs = overlay.Bombs;
        for (var i = 0; i < bombs.Count; i++)
        {
            if (i != except && bombs[i] is { Ignited: true } bomb && bomb.Counter <= counter)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The countdown of the lit bomb with that index, or null when it is not lit or gone.</summary>
    public static int? LitBombCounter(this EffectsOverlayState overlay, int index) =>
        index >= 0 && index < overlay.Bombs.Count && overlay.Bombs[index] is { Ignited: true } bomb ? bomb.Counter : null;

    /// <summary>Everything the overlay keeps, for the search's state key.</summary>
    public static void AppendState(this EffectsOverlayState overlay, StringBuilder key)
    {
        key.Append("|c");
        foreach (var (_, open) in overlay.Curtains)
        {
            key.Append(open ? 'o' : 'x');
        }

        key.Append("|i");
        var ices = overlay.Ices;
        for (var i = 0; i < ices.Count; i++)
        {
            var ice = ices[i];
            key.Append(ice is { } cover ? (char)('0' + cover.Hits) : '-').Append(ice is { Dark: true } ? "d" : "");
        }

        key.Append("|m");
        var bombs = overlay.Bombs;
        for (var i = 0; i < bombs.Count; i++)
        {
            if (bombs[i] is { } bomb)
            {
                key.Append(bomb.Counter).Append(bomb.Ignited ? '!' : '.');
            }
            else
            {
                key.Append('-');
            }
        }
    }
}
