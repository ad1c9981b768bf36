namespace Quorvel.Engine.UI;

/// <summary>
/// Breaks a text into lines with the font's measures: at line breaks, and when wrapping at the last space that
/// fits (a word longer than the width is broken between characters). Kept by a label and built again only when
/// its text, size or width changed.
/// </summary>
internal sealed class TextLayout
{
    private Line[] _lines = new Line[4];
    private string? _text;
    private IFontMetrics? _font;
    private float _fontSize = -1f;
    private float _width = -1f;
    private bool _wrap;

    public int Count { get; private set; }

    /// <summary>The width of the widest line.</summary>
    public float MaxWidth { get; private set; }

    public float FontSize => _fontSize;

    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, Count);

    public readonly record struct Line(int Start, int Length, float Width);

    /// <summary>Lays the text out, unless the same layout is already held.</summary>
    public void Build(string text, IFontMetrics font, float fontSize, float width, bool wrap)
    {
        if (ReferenceEquals(text, _text) && ReferenceEquals(font, _font) && fontSize == _fontSize && width == _width && wrap == _wrap)
        {
            return;
        }

        _text = text;
        _font = font;
        _fontSize = fontSize;
        _width = width;
        _wrap = wrap;
        Count = 0;
        MaxWidth = 0f;

        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraphEnd = end < 0 ? text.Length : end;
            if (wrap && width > 0f)
            {
                Wrap(text, font, fontSize, start, paragraphEnd, width);
            }
            else
            {
                Emit(text, font, fontSize, start, paragraphEnd - start);
            }

            if (end < 0)
            {
                break;
            }

            start = end + 1;
        }
    }

    /// <summary>Forgets the held layout, so the next build lays the text out again.</summary>
    public void Invalidate() => _text = null;

    private void Wrap(string text, IFontMetrics font, float size, int start, int end, float width)
    {
        var lineStart = start;
        var lastSpace = -1;
        var lineWidth = 0f;
        var pos = start;
        while (pos < end)
        {
            var c = text[pos];
            var advance = font.Advance(c, size);
            if (c == ' ')
            {
                lastSpace = pos;
                lineWidth += advance;
                pos++;
                continue;
            }

            if (lineWidth + advance > width + 0.01f && pos > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    Emit(text, font, size, lineStart, lastSpace - lineStart);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Emit(text, font, size, lineStart, pos - lineStart);
                    lineStart = pos;
                }

                lastSpace = -1;
                lineWidth = font.Measure(text.AsSpan(lineStart, pos - lineStart), size);
                continue;
            }

            lineWidth += advance;
            pos++;
        }

        Emit(text, font, size, lineStart, end - lineStart);
    }

    private void Emit(string text, IFontMetrics font, float size, int start, int length)
    {
        while (length > 0 && (text[start + length - 1] == ' ' || text[start + length - 1] == '\r'))
        {
            length--;
        }

        var width = font.Measure(text.AsSpan(start, length), size);
        if (Count == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[Count++] = new Line(start, length, width);
        MaxWidth = MathF.Max(MaxWidth, width);
    }
}
