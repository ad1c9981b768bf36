using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A named image drawn in the world at its object's transform.</summary>
public class SpriteRenderer : Behaviour, IDrawable, IColorTarget
{
    /// <summary>Pixels of an image per world unit when no size is given.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private string? _image;

    public string? Image
    {
        get => _image;
        set => _image = string.IsNullOrEmpty(value) ? null : value;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Size in world units; null uses the image's size at <see cref="DefaultPixelsPerUnit"/>.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The point of the image at the object's position, in 0..1 of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Stretch by the image's nine-slice borders (axis-aligned objects only).</summary>
    public bool Sliced { get; set; }

    public DrawSpace Space => DrawSpace.World;

    public bool DrawsChildren => false;

    /// <summary>The size the sprite is drawn at, in world units, before its object's scale.</summary>
    public Vector2 DrawSize
    {
        get
        {
            if (Size is { } s)
            {
                return s;
            }

            if (_image is null || !Owner.IsAlive)
            {
                return Vector2.Zero;
            }

            var info = Runtime.Renderer.GetImage(_image);
            return info.Size / DefaultPixelsPerUnit;
        }
    }

    /// <summary>The sprite's corners in world units.</summary>
    public Quad WorldQuad => Quad.FromTransform(Owner.WorldMatrix, DrawSize, Pivot);

    /// <summary>The axis-aligned world rectangle that holds the sprite (for hit tests).</summary>
    public Rect Bounds => WorldQuad.Bounds;

    public bool ContainsWorldPoint(Vector2 world) => WorldQuad.Contains(world);

    public virtual void Draw(in DrawContext context)
    {
        if (_image is null || Color.A <= 0f)
        {
            return;
        }

        var quad = context.ToScreen(Owner, DrawSize, Pivot);
        if (Sliced)
        {
            context.Renderer.DrawImageSliced(_image, quad.Bounds, Color, context.Camera?.PixelsPerUnit / DefaultPixelsPerUnit ?? 1f);
            return;
        }

        if (FlipX || FlipY)
        {
            var uv = new Rect(FlipX ? 1f : 0f, FlipY ? 1f : 0f, FlipX ? -1f : 1f, FlipY ? -1f : 1f);
            context.Renderer.DrawImage(_image, quad, uv, Color);
            return;
        }

        context.Renderer.DrawImage(_image, quad, Color);
    }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A line (or lines) of text drawn in the world at its object's position.</summary>
public sealed class TextRenderer : Behaviour, IDrawable, IColorTarget
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the font in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>An outline or shadow the renderer draws with the letters; none draws them plain.</summary>
    public TextMaterial? Material { get; set; }

    public int SortingOrder { get; set; }

    public DrawSpace Space => DrawSpace.World;

    public bool DrawsChildren => false;

    public void Draw(in DrawContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f)
        {
            return;
        }

        var font = context.Renderer.Font;
        var scale = (context.Camera?.PixelsPerUnit ?? 1f) * Owner.LossyScale.Y;
        var size = FontSize * scale;
        var lineHeight = font.LineHeight(size);
        var lines = Text.AsSpan();
        var lineCount = lines.Count('\n') + 1;
        var blockHeight = lineCount * lineHeight;
        var origin = context.ToScreen(Owner.Position);
        var top = Anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => origin.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => origin.Y + blockHeight,
            _ => origin.Y + blockHeight / 2f,
        };

        var y = top;
        foreach (var range in lines.Split('\n'))
        {
            var line = lines[range];
            var width = font.Measure(line, size);
            var x = Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => origin.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => origin.X - width,
                _ => origin.X - width / 2f,
            };
            context.Renderer.DrawText(line, new Vector2(x, y), size, Color, Material);
            y -= lineHeight;
        }
    }
}
