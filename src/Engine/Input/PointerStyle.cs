using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// How the pointer looks on screen: shown or hidden, locked to the window or free, and drawn either as the
/// system's own arrow or as one of the game's images with its hot spot (the point of the image, in pixels from
/// its top-left corner, that sits on the pointer's place). The game sets it; the host shows it. Headless, it is
/// only state.
/// </summary>
public sealed class PointerStyle
{
    private PointerStyle()
    {
    }

    public static PointerStyle Of(GameRuntime runtime) => runtime.Service(static _ => new PointerStyle());

    /// <summary>Whether the pointer is shown at all.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether the pointer is held in the window (it can then not leave it).</summary>
    public bool Locked { get; set; }

    /// <summary>The image drawn in place of the system's pointer, or null for the system's own.</summary>
    public string? Image { get; private set; }

    /// <summary>The point of <see cref="Image"/> that marks the pointer's place, in pixels from the image's top-left corner.</summary>
    public Vector2 HotSpot { get; private set; }

    /// <summary>Whether the host draws an image now: shown and given one.</summary>
    public bool DrawsImage => Visible && Image is not null;

    /// <summary>Draws the pointer as this image with its hot spot; null goes back to the system's pointer.</summary>
    public void SetImage(string? image, Vector2 hotSpot)
    {
        Image = string.IsNullOrEmpty(image) ? null : image;
        HotSpot = Image is null ? Vector2.Zero : hotSpot;
    }

    /// <summary>
    /// Where the image is drawn for a pointer at <paramref name="pointer"/> (screen units, y up) when the image is
    /// <paramref name="imageSize"/> pixels: the rectangle whose hot spot lies on the pointer.
    /// </summary>
    public Rect ImageRect(Vector2 pointer, Vector2 imageSize) =>
        new(pointer.X - HotSpot.X, pointer.Y + HotSpot.Y - imageSize.Y, imageSize.X, imageSize.Y);
}
