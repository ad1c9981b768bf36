using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>The game's font, loaded once at a large size and scaled; also the measures text layout uses.</summary>
internal sealed class RaylibFont : IFontMetrics, IDisposable
{
    public const int BaseSize = 96;

    private readonly float[] _ascii = new float[128];
    private readonly Dictionary<char, float> _other = [];
    private readonly bool _owned;

    public RaylibFont(string path)
    {
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            Font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            _owned = Font.GlyphCount > 0;
        }

        if (!_owned)
        {
            Log.Warning($"The font {path} could not be loaded: the built-in font is used.");
            Font = Raylib.GetFontDefault();
        }
        else
        {
            // Mipmaps only once text is drawn small (EnsureMipmaps): the loading screen's first frame needs none.
            Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        }

        for (var c = 0; c < _ascii.Length; c++)
        {
            _ascii[c] = Measure((char)c);
        }
    }

    public Font Font;

    private bool _mipmapped;

    /// <summary>
    /// Text drawn at less than half the atlas size needs the atlas's mipmaps to stay smooth: they are made the
    /// first time that happens (bilinear filtering alone serves larger text).
    /// </summary>
    public void EnsureMipmaps(float fontSize)
    {
        if (_mipmapped || !_owned || fontSize >= BaseSize / 2f)
        {
            return;
        }

        _mipmapped = true;
        Rlgl.DrawRenderBatchActive();
        Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float Advance(char c, float fontSize)
    {
        if (c == '\n')
        {
            return 0f;
        }

        float unit;
        if (c < 128)
        {
            unit = _ascii[c];
        }
        else if (!_other.TryGetValue(c, out unit))
        {
            unit = Measure(c);
            _other[c] = unit;
        }

        return unit * fontSize;
    }

    /// <summary>The pen advance of a character at a font size of 1.</summary>
    private float Measure(char c)
    {
        var glyph = Raylib.GetGlyphInfo(Font, c);
        float advance = glyph.AdvanceX;
        if (advance == 0)
        {
            advance = Raylib.GetGlyphAtlasRec(Font, c).Width;
        }

        return advance / Math.Max(1, Font.BaseSize);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x221E, 0x2605, 0x2713, 0x2764, 0x23F1]);
        return [.. list];
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
