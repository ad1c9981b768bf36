using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// Builders of the pictures the effects overlay's objects are made of. Overlay pictures never take presses:
/// a tap on a curtain or a bomb goes through to the board under it.
/// </summary>
internal static class OverlayParts
{
    public static Image Picture(SceneObject parent, string name, string? sprite, Vector2 size, Color? color = null)
    {
        var image = Ui.CreateImage(parent, name, sprite, size, color);
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, float fontSize, Vector2 size, Color color)
    {
        var label = Ui.CreateLabel(parent, name, text, fontSize, size, color);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A root object of an overlay template: a rectangle of the given size around its middle.</summary>
    public static RectTransform Root(SceneObject root, Vector2 size)
    {
        var rect = root.RequireBehaviour<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return rect;
    }

    /// <summary>Puts an overlay object at a world position, then moves it by an offset in canvas units.</summary>
    public static void PlaceAt(SceneObject obj, Vector3 world, Vector2 canvasOffset = default)
    {
        obj.Position = new Vector2(world.X, world.Y);
        if (canvasOffset != Vector2.Zero && obj.GetBehaviour<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition += canvasOffset;
        }
    }

    /// <summary>The angle in degrees of the vector from one point to another, minus 90 (a picture that points up turns to face it).</summary>
    public static float FacingAngle(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d == Vector2.Zero ? 0f : MathF.Atan2(d.Y, d.X) * Angles.Rad2Deg - 90f;
    }
}
