using System.Numerics;

namespace Quorvel.Engine.UI;

public enum ImageType
{
    /// <summary>The image stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Stretched by its nine-slice borders (corners keep their size).</summary>
    Sliced = 1,

    /// <summary>Only a part is shown, by <see cref="Image.FillAmount"/>.</summary>
    Filled = 2,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,

    /// <summary>A sweep around the centre, like a clock hand.</summary>
    Radial360 = 2,
}

/// <summary>Where a fill starts: Left or Right for horizontal fills, Bottom or Top for vertical ones, any of the four for radial ones.</summary>
public enum FillOrigin
{
    Left = 0,
    Right = 1,
    Bottom = 2,
    Top = 3,
}

/// <summary>
/// A named image (or a plain colour when it has none) drawn in its rectangle: stretched, nine-sliced or filled.
/// An image rendered by a camera into a texture is shown by giving its name.
/// </summary>
public sealed class Image : Graphic, IFillTarget
{
    private string? _sprite;
    private float _fillAmount = 1f;

    /// <summary>The image's name; null draws a rectangle of the colour.</summary>
    public string? Sprite
    {
        get => _sprite;
        set => _sprite = string.IsNullOrEmpty(value) ? null : value;
    }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public FillOrigin FillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The share shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the image's width-to-height ratio, fitted inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scale of the nine-slice borders.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>The image's size in pixels (reference units); the rectangle's size when it has no image.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            if (_sprite is not null)
            {
                var info = Runtime.Renderer.GetImage(_sprite);
                if (info.Exists)
                {
                    return info.Size;
                }
            }

            return RectTransform.Size;
        }
    }

    /// <summary>Makes the rectangle as large as the image's pixels.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null)
        {
            RectTransform.Size = Runtime.Renderer.GetImage(_sprite).Size;
        }
    }

    protected internal override void DrawGraphic(in UiDrawContext context)
    {
        var color = DrawColor(context);
        if (color.A <= 0f)
        {
            return;
        }

        var rect = RectTransform.Rect;
        var renderer = context.Renderer;
        if (PreserveAspect && _sprite is not null)
        {
            rect = FitAspect(rect, renderer.GetImage(_sprite).Size);
        }

        if (Type == ImageType.Filled)
        {
            DrawFilled(context, rect, color);
            return;
        }

        if (_sprite is null)
        {
            renderer.FillQuad(context.Quad(rect), color);
            return;
        }

        if (Type == ImageType.Sliced && renderer.GetImage(_sprite).IsSliced)
        {
            renderer.DrawImageSliced(_sprite, context.Quad(rect).Bounds, color, BorderScale * context.Scale);
            return;
        }

        renderer.DrawImage(_sprite, context.Quad(rect), color);
    }

    private static Rect FitAspect(Rect rect, Vector2 image)
    {
        if (image.X <= 0 || image.Y <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var scale = MathF.Min(rect.Width / image.X, rect.Height / image.Y);
        return Rect.FromCenter(rect.Center, image * scale);
    }

    private void DrawFilled(in UiDrawContext context, Rect rect, Color color)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        var renderer = context.Renderer;
        if (FillMethod == FillMethod.Radial360)
        {
            if (amount < 1f)
            {
                DrawRadial(context, rect, color, amount);
                return;
            }
        }
        else
        {
            Rect part;
            Rect uv;
            if (FillMethod == FillMethod.Horizontal)
            {
                var w = rect.Width * amount;
                var fromRight = FillOrigin == FillOrigin.Right;
                part = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                uv = new Rect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
            }
            else
            {
                var h = rect.Height * amount;
                var fromTop = FillOrigin == FillOrigin.Top;
                part = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                uv = new Rect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
            }

            if (_sprite is null)
            {
                renderer.FillQuad(context.Quad(part), color);
            }
            else
            {
                renderer.DrawImage(_sprite, context.Quad(part), uv, color);
            }

            return;
        }

        if (_sprite is null)
        {
            renderer.FillQuad(context.Quad(rect), color);
        }
        else
        {
            renderer.DrawImage(_sprite, context.Quad(rect), color);
        }
    }

    /// <summary>A fan of triangles from the centre along the rectangle's edge, from the origin over the filled sweep.</summary>
    private void DrawRadial(in UiDrawContext context, Rect rect, Color color, float amount)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        var direction = FillClockwise ? -1f : 1f;
        var sweep = amount * 360f;

        // The points along the edge: the start, the corners passed, the end; at most six.
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = 0f;
        for (var corner = 45f; corner < 360f; corner += 90f)
        {
            var delta = ((corner - start) * direction % 360f + 360f) % 360f;
            if (delta > 0f && delta < sweep)
            {
                var at = count++;
                angles[at] = delta;
                while (at > 1 && angles[at - 1] > angles[at])
                {
                    (angles[at - 1], angles[at]) = (angles[at], angles[at - 1]);
                    at--;
                }
            }
        }

        angles[count++] = sweep;

        Span<Vertex2D> vertices = stackalloc Vertex2D[15];
        var n = 0;
        var centerUv = new Vector2(0.5f, 0.5f);
        var center = new Vertex2D(context.Point(Local(rect, centerUv)), centerUv, color);
        var previous = EdgePoint(start);
        for (var i = 1; i < count; i++)
        {
            var next = EdgePoint(start + direction * angles[i]);
            var a = new Vertex2D(context.Point(Local(rect, previous)), previous, color);
            var b = new Vertex2D(context.Point(Local(rect, next)), next, color);

            // Counter-clockwise on the screen, whichever way the fill turns or the widget is mirrored.
            var cross = (a.Position.X - center.Position.X) * (b.Position.Y - center.Position.Y) - (a.Position.Y - center.Position.Y) * (b.Position.X - center.Position.X);
            vertices[n++] = center;
            vertices[n++] = cross >= 0f ? a : b;
            vertices[n++] = cross >= 0f ? b : a;
            previous = next;
        }

        context.Renderer.DrawTriangles(_sprite, vertices[..n]);
    }

    private static Vector2 Local(Rect rect, Vector2 uv) => new(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height);

    /// <summary>Where a ray from the centre at this angle leaves the unit square, in 0..1.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * Angles.Deg2Rad;
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }
}
