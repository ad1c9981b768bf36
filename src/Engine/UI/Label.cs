using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>One visible character of a label as it is drawn this frame; a hook may move it and change its colour.</summary>
public struct LabelCharacter
{
    /// <summary>The character's index in the label's text.</summary>
    public int Index;

    public char Char;

    /// <summary>The upper-left corner of the character's box in the label's local space.</summary>
    public Vector2 Position;

    public float Width;

    public float Height;

    /// <summary>How far to move the character's quad this frame, in the label's local units.</summary>
    public Vector2 Offset;

    public Color Color;
}

/// <summary>Called for every visible character of a label each time it is drawn.</summary>
public delegate void CharacterHook(ref LabelCharacter character);

/// <summary>
/// Text in a rectangle, laid out with the renderer's font measures: alignment, wrapping at spaces, explicit line
/// breaks, and best fit (the largest size between a minimum and a maximum at which the text fits).
/// </summary>
public sealed class Label : Graphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private readonly TextLayout _measureWrapped = new();
    private string _text = string.Empty;
    private float _fontSize = 36f;
    private float _resolvedSize = -1f;
    private float _fitWidth = -1f;
    private float _fitHeight = -1f;
    private bool _fitDirty = true;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!ReferenceEquals(value, _text) && value != _text)
            {
                _text = value;
                _fitDirty = true;
            }
        }
    }

    /// <summary>Font size in the label's local units (the height of a line before its spacing).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = Math.Max(0f, value);
            _fitDirty = true;
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap
    {
        get;
        set
        {
            field = value;
            _fitDirty = true;
        }
    } = true;

    /// <summary>Shrink or grow the font between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> to fit the rectangle.</summary>
    public bool BestFit
    {
        get;
        set
        {
            field = value;
            _fitDirty = true;
        }
    }

    public float MinFontSize
    {
        get;
        set
        {
            field = value;
            _fitDirty = true;
        }
    } = 10f;

    public float MaxFontSize
    {
        get;
        set
        {
            field = value;
            _fitDirty = true;
        }
    } = 60f;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing
    {
        get;
        set
        {
            field = value;
            _fitDirty = true;
        }
    } = 1f;

    /// <summary>An outline or shadow the renderer draws with the letters; none draws them plain.</summary>
    public TextMaterial? Material { get; set; }

    /// <summary>Moves or colours each visible character every time the label is drawn (a wave, a shake).</summary>
    public CharacterHook? CharacterHook { get; set; }

    /// <summary>The font size used after best fit.</summary>
    public float ResolvedFontSize
    {
        get
        {
            Layout(Runtime.Renderer.Font);
            return _resolvedSize;
        }
    }

    /// <summary>Lines as laid out for the current rectangle.</summary>
    public int LineCount
    {
        get
        {
            Layout(Runtime.Renderer.Font);
            return _layout.Count;
        }
    }

    /// <summary>The text of one laid-out line.</summary>
    public string GetLine(int index)
    {
        Layout(Runtime.Renderer.Font);
        var line = _layout.Lines[index];
        return _text.Substring(line.Start, line.Length);
    }

    /// <summary>The width of the text on one line and the height of its lines at the set font size (wrapped at the current width).</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            var font = Runtime.Renderer.Font;
            _measure.Build(_text, font, _fontSize, 0f, false);
            var width = _measure.MaxWidth;
            var lines = _measure.Count;
            if (Wrap)
            {
                _measureWrapped.Build(_text, font, _fontSize, RectTransform.Size.X, true);
                lines = _measureWrapped.Count;
            }

            var height = Math.Max(1, lines) * font.LineHeight(_fontSize) * LineSpacing;
            return new Vector2(width, height);
        }
    }

    /// <summary>For text inputs: where to draw the caret (-1 for none) and in what colour.</summary>
    internal int CaretIndex { get; set; } = -1;

    internal Color CaretColor { get; set; } = Color.White;

    private void Layout(IFontMetrics font)
    {
        var size = RectTransform.Size;
        if (!_fitDirty && size.X == _fitWidth && (!BestFit || size.Y == _fitHeight))
        {
            _layout.Build(_text, font, _resolvedSize, Wrap ? size.X : 0f, Wrap);
            return;
        }

        _fitDirty = false;
        _fitWidth = size.X;
        _fitHeight = size.Y;
        var width = Wrap ? size.X : 0f;
        if (!BestFit)
        {
            _resolvedSize = _fontSize;
            _layout.Build(_text, font, _resolvedSize, width, Wrap);
            return;
        }

        // The largest whole size that fits, found by halving.
        var lo = (int)MathF.Ceiling(Math.Max(1f, MinFontSize));
        var hi = (int)MathF.Floor(Math.Max(lo, MaxFontSize));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(font, mid, size, width))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        _resolvedSize = best;
        _layout.Build(_text, font, _resolvedSize, width, Wrap);
    }

    private bool Fits(IFontMetrics font, float fontSize, Vector2 size, float width)
    {
        _layout.Build(_text, font, fontSize, width, Wrap);
        var height = _layout.Count * font.LineHeight(fontSize) * LineSpacing;
        return height <= size.Y + 0.01f && _layout.MaxWidth <= size.X + 0.01f;
    }

    protected internal override void DrawGraphic(in UiDrawContext context)
    {
        var renderer = context.Renderer;
        var font = renderer.Font;
        Layout(font);
        var color = DrawColor(context);
        var showCaret = CaretIndex >= 0 && (context.Time % 1.0) < 0.55;
        if (color.A <= 0f && !showCaret)
        {
            return;
        }

        var rect = RectTransform.Rect;
        var fontSize = _resolvedSize;
        var lineHeight = font.LineHeight(fontSize) * LineSpacing;
        var lines = _layout.Lines;
        var lineCount = Math.Max(1, lines.Length);
        var blockHeight = lineCount * lineHeight;
        var top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + blockHeight,
            _ => rect.Center.Y + blockHeight / 2f,
        };
        var screenSize = fontSize * context.Scale;
        var rotation = context.RotationDegrees;
        var hook = CharacterHook;

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var lineTop = top - i * lineHeight;
            var x = LineX(rect, line.Width);
            if (color.A <= 0f || line.Length == 0)
            {
                continue;
            }

            if (hook is null)
            {
                renderer.DrawText(_text.AsSpan(line.Start, line.Length), context.Point(new Vector2(x, lineTop)), screenSize, color, Material, rotation);
                continue;
            }

            var penX = x;
            for (var j = 0; j < line.Length; j++)
            {
                var index = line.Start + j;
                var c = _text[index];
                var advance = font.Advance(c, fontSize);
                if (!char.IsWhiteSpace(c))
                {
                    var character = new LabelCharacter
                    {
                        Index = index,
                        Char = c,
                        Position = new Vector2(penX, lineTop),
                        Width = advance,
                        Height = lineHeight,
                        Color = color,
                    };
                    hook(ref character);
                    renderer.DrawText(_text.AsSpan(index, 1), context.Point(character.Position + character.Offset), screenSize, character.Color, Material, rotation);
                }

                penX += advance;
            }
        }

        if (showCaret)
        {
            DrawCaret(context, rect, top, lineHeight, font, fontSize);
        }
    }

    private float LineX(Rect rect, float width) => Alignment switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - width,
        _ => rect.Center.X - width / 2f,
    };

    private void DrawCaret(in UiDrawContext context, Rect rect, float top, float lineHeight, IFontMetrics font, float fontSize)
    {
        var lines = _layout.Lines;
        var index = Math.Min(CaretIndex, _text.Length);
        var lineIndex = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            if (index >= lines[i].Start)
            {
                lineIndex = i;
            }
        }

        float x;
        if (lines.Length == 0)
        {
            x = LineX(rect, 0f);
        }
        else
        {
            var line = lines[lineIndex];
            var upTo = Math.Clamp(index - line.Start, 0, line.Length);
            x = LineX(rect, line.Width) + font.Measure(_text.AsSpan(line.Start, upTo), fontSize);
        }

        var lineTop = top - lineIndex * lineHeight;
        var width = Math.Max(2f, fontSize * 0.08f);
        var caret = new Rect(x, lineTop - lineHeight, width, lineHeight);
        var c = CaretColor;
        context.Renderer.FillQuad(context.Quad(caret), c.WithAlpha(c.A * context.Alpha));
    }
}
