using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// A stack of tiles on the effects overlay: the top tile shown over the stack's base and a badge with the count
/// of tiles. Taking the top tile tilts the badge for 0.2 s while the tile lifts off; revealing the next one
/// grows it in 0.25 s and tilts the badge back in 0.25 s. An emptied stack fades out in 0.4 s.
/// </summary>
public sealed class TileStack : Behaviour
{
    /// <summary>The scale of a tile shown on top of the stack.</summary>
    public static readonly Vector2 ShownScale = Vector2.One;

    public const float TiltDegrees = -57f;
    public const float LiftSeconds = 0.2f;
    public const float RevealSeconds = 0.25f;
    public const float FadeSeconds = 0.4f;

    /// <summary>The count badge; it tilts while a tile leaves.</summary>
    public SceneObject? numberContainer;

    public Label? numberText;

    /// <summary>The stacked tile objects, the first the top of the stack.</summary>
    public List<SceneObject> tiles = [];

    /// <summary>Where the tiles go among the stack's children: above its base and below its badge.</summary>
    public const int TileChildIndex = 2;

    public void AddTiles(IReadOnlyList<SceneObject> added)
    {
        tiles.AddRange(added);
        foreach (var tile in tiles)
        {
            tile.SetParent(Owner, keepWorldPosition: false);
            tile.SetSiblingIndex(TileChildIndex);
            tile.LocalScale = Vector2.Zero;
            tile.LocalPosition = Vector2.Zero;
            tile.GetBehaviour<RectTransform>()?.Refresh();
        }

        if (tiles.Count > 0)
        {
            tiles[0].LocalScale = ShownScale;
            tiles[0].SetActive(true);
        }

        ShowCount();
    }

    /// <summary>The top tile leaves the stack for the overlay and is handed over once it has lifted; none when empty.</summary>
    public void GetTopStack(Action<SceneObject?> onComplete)
    {
        numberContainer?.TiltTo(TiltDegrees, LiftSeconds).SetLink(Owner);
        if (tiles.Count == 0)
        {
            onComplete(null);
            return;
        }

        var top = tiles[0];
        top.SetParent(Owner.Parent, keepWorldPosition: true);
        top.ScaleTo(ShownScale * LossyFactor(), LiftSeconds).SetLink(top).OnComplete(() =>
        {
            tiles.Remove(top);
            onComplete(top);
        });
    }

    /// <summary>The next tile grows on top and is handed over; an empty stack fades out and answers none at once.</summary>
    public void GetNewTopStack(Action<SceneObject?> onComplete)
    {
        Log.Debug("GetNewTopStack");
        if (tiles.Count > 0)
        {
            var next = tiles[0];
            next.SetActive(true);
            next.ScaleTo(ShownScale, RevealSeconds).SetLink(next).OnComplete(() =>
            {
                numberContainer?.TiltTo(0f, RevealSeconds).SetLink(Owner);
                onComplete(next);
            });
        }
        else
        {
            Owner.RequireBehaviour<CanvasGroup>().FadeTo(0f, FadeSeconds).SetLink(Owner);
            onComplete(null);
        }

        ShowCount();
    }

    private void ShowCount()
    {
        if (numberText is not null)
        {
            numberText.Text = tiles.Count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The stack's own scale, so a tile lifted onto the overlay keeps the size it had on the stack.</summary>
    private Vector2 LossyFactor() => Owner.LocalScale;
}
