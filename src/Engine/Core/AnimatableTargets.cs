using System.Numerics;

namespace Quorvel.Engine;

// Small faces that drawable things show to animation: a sprite, an image, a text and a canvas group each
// have an alpha; images and texts a colour; rectangles a size and an anchored position; images a fill.
// Tweens and effects talk to these, so they need not know every kind of drawable.

public interface IAlphaTarget
{
    float Alpha { get; set; }
}

public interface IColorTarget : IAlphaTarget
{
    Color Color { get; set; }
}

public interface ISizeTarget
{
    Vector2 Size { get; set; }
}

public interface IAnchoredTarget
{
    Vector2 AnchoredPosition { get; set; }
}

public interface IFillTarget
{
    float FillAmount { get; set; }
}
