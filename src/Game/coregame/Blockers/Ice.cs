using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The ice cover over a tile: dark over a blocked tile (it ignores hits until it is lit), clear otherwise, made
/// of four pieces. A clear cover loses piece 0 at its first hit, piece 1 at its second and pieces 2 and 3 at its
/// third, when it reports the break and goes 2 s later. A falling piece gets a gravity scale of 0.45 and its force.
/// </summary>
public sealed class Ice : Behaviour
{
    public const float FallingGravityScale = 0.45f;
    public const float RemoveAfterBreakSeconds = 2f;

    /// <summary>The four pieces of the clear cover, indexes 0 to 3.</summary>
    public List<Image> iceParts = [];

    /// <summary>One push per piece, in world units per second.</summary>
    public List<Vector2> forces = [new(-1.2f, 1.6f), new(1.2f, 1.8f), new(-0.8f, 1.2f), new(0.9f, 1.1f)];

    public Image? darkIce;

    /// <summary>Hits left.</summary>
    public int partsCount = 3;

    public bool isDark = true;

    public void AddIce(Action<bool>? action, bool dark)
    {
        isDark = dark;
        darkIce?.Owner.SetActive(dark);
        foreach (var part in iceParts)
        {
            part.Owner.SetActive(!dark);
        }
    }

    /// <summary>One hit; only the last one calls back.</summary>
    public void BreakPart(Action<bool>? action)
    {
        if (isDark || partsCount <= 0)
        {
            return;
        }

        switch (partsCount)
        {
            case 3:
                Fall(0);
                break;
            case 2:
                Fall(1);
                break;
            default:
                Fall(2);
                Fall(3);
                break;
        }

        partsCount--;
        if (partsCount == 0)
        {
            action?.Invoke(true);
            Owner.Destroy(RemoveAfterBreakSeconds);
        }
    }

    /// <summary>The cover turns clear; the hits already taken stay counted.</summary>
    public void LightIce(Action<bool>? action)
    {
        isDark = false;
        darkIce?.Owner.SetActive(false);
        for (var i = 0; i < iceParts.Count; i++)
        {
            // Pieces that already fell stay gone.
            iceParts[i].Owner.SetActive(i >= FallenPieces(partsCount));
        }

        action?.Invoke(true);
    }

    private static int FallenPieces(int hitsLeft) => hitsLeft switch
    {
        >= 3 => 0,
        2 => 1,
        1 => 2,
        _ => 4,
    };

    private void Fall(int index)
    {
        if (index >= iceParts.Count || iceParts[index] is not { IsAlive: true } piece)
        {
            return;
        }

        var body = piece.Owner.RequireBehaviour<Rigidbody2D>();
        body.GravityScale = FallingGravityScale;
        body.Velocity = index < forces.Count ? forces[index] : Vector2.Zero;
        body.AngularVelocity = index % 2 == 0 ? 120f : -120f;
        piece.FadeTo(0f, 1.2f).SetDelay(0.4f).SetLink(piece.Owner);
    }
}
