/*
 * Draw calls are recorded into an offscreen frame between BeginFrame and EndFrame, or into a named
 * target between BeginTarget and EndTarget, which can afterwards be drawn by its name like an
 * image. Resolve turns a name into a texture, looking at the targets first and then at the baker,
 * and a picture not yet baked interrupts the open surface for a moment. BeginSurface keeps the
 * open surface's height in _surfaceHeight, which the drawing and clipping code needs to turn y.
 * Once EndFrame has run, DrawOverFrame can still add to the frame, and Present or SaveFrame read
 * it.
 */
using System.Numerics;
using Quorvel.Engine;
using Raylib_cs;
using EColor = Quorvel.Engine.Color;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Quorvel.Desktop;

/// <summary>
/// Draws the engine's frames with Raylib. The whole reference area (1080 x 1920) is drawn into one texture,
/// which <see cref="Present"/> letterboxes into the window, so a screenshot is always the full picture.
/// Engine coordinates have y up; Raylib's have y down, so every y is turned here.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;

    private readonly ArtBaker _baker;
    private readonly RaylibFont _font;
    /// <summary>
    /// Owned here: a target's texture lives across frames until its size changes or the renderer is
    /// disposed.
    /// </summary>
    private readonly Dictionary<string, RenderTexture2D> _targets = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry is already cut by the one below it, so the top alone is the whole clip in force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    private RenderTexture2D _frame;
    /// <summary>
    /// Must match the surface being drawn to, or y is turned about the wrong height; BeginSurface
    /// sets both together.
    /// </summary>
    private int _surfaceHeight;
    /// <summary>
    /// Null stands for the frame as well as for no open surface; Resolve reads it to know what to
    /// resume.
    /// </summary>
    private string? _currentTarget;
    private int _drawCalls;

    public RaylibRenderer(IArtCatalogue catalogue, string fontPath)
    {
        var size = GameRuntime.ReferenceSize;
        _frame = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
        _font = new RaylibFont(fontPath);
        _baker = new ArtBaker(catalogue, _font);
        // Triangles and quads can come in either winding, for example when mirrored, and culling
        // would drop those that face away.
        Rlgl.DisableBackfaceCulling();
    }

    public IFontMetrics Font => _font;

    /// <summary>
    /// The count of the last ended frame, which stays steady while the next one is being counted in
    /// _drawCalls.
    /// </summary>
    public int DrawCalls { get; private set; }

    public Texture2D FrameTexture => _frame.Texture;

    internal ArtBaker Baker => _baker;

    public void BeginFrame(EColor background)
    {
        _drawCalls = 0;
        _clips.Clear();
        BeginSurface(null);
        Raylib.ClearBackground(ToRay(background));
    }

    public void EndFrame()
    {
        // Clips left open by the caller are closed here, so that the scissor does not stay on for
        // what is drawn after the frame.
        while (_clips.Count > 0)
        {
            PopClip();
        }

        Raylib.EndTextureMode();
        _currentTarget = null;
        DrawCalls = _drawCalls;
    }

    public void BeginTarget(string imageName, int width, int height, EColor clear)
    {
        if (!_targets.TryGetValue(imageName, out var target) || target.Texture.Width != width || target.Texture.Height != height)
        {
            // When the name is known, the lookup above has put the old texture of another size
            // into target, and it is freed before the new one takes its place.
            if (_targets.ContainsKey(imageName))
            {
                Raylib.UnloadRenderTexture(target);
            }

            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _targets[imageName] = target;
        }

        // Raylib's texture modes do not nest, so the open surface is closed before the target is
        // begun.
        Raylib.EndTextureMode();
        BeginSurface(imageName);
        Raylib.ClearBackground(ToRay(clear));
    }

    public void EndTarget()
    {
        Raylib.EndTextureMode();
        // Drawing returns to the frame, not to an earlier target, so targets cannot be nested. The
        // frame is not cleared and keeps what was drawn before.
        BeginSurface(null);
    }

    /// <summary>
    /// Any open texture mode must be ended first. A target name must already be in _targets.
    /// </summary>
    private void BeginSurface(string? target)
    {
        _currentTarget = target;
        var rt = target is null ? _frame : _targets[target];
        Raylib.BeginTextureMode(rt);
        _surfaceHeight = rt.Texture.Height;
    }

    /// <summary>Bakes an image drawn by name now: the baker needs the texture mode, so the current surface is resumed after.</summary>
    private ArtBaker.Baked Resolve(string imageName)
    {
        if (_targets.TryGetValue(imageName, out var target))
        {
            // A render texture holds its bottom row first, unlike a baked picture, so FlippedY
            // tells the drawing code not to turn v again.
            return new ArtBaker.Baked(target.Texture, target.Texture.Width, target.Texture.Height, Vector4.Zero, FlippedY: true);
        }

        if (_baker.TryGetBaked(imageName, out var baked))
        {
            return baked;
        }

        // Baking opens texture modes of its own, so the current surface is noted, closed, and
        // opened again afterwards without clearing; the clip is then set once more.
        var resume = _currentTarget;
        Raylib.EndTextureMode();

        // A clip of the frame must not cut the picture being baked.
        if (_clips.Count > 0)
        {
            Raylib.EndScissorMode();
        }

        baked = _baker.Bake(imageName);
        BeginSurface(resume);
        ReapplyClip();
        return baked;
    }

    public ImageInfo GetImage(string imageName)
    {
        // Targets come first, as in Resolve, so the size reported belongs to the picture that
        // would be drawn.
        if (_targets.TryGetValue(imageName, out var target))
        {
            return new ImageInfo(true, target.Texture.Width, target.Texture.Height, Vector4.Zero);
        }

        return _baker.Describe(imageName);
    }

    public void DrawImage(string imageName, in Quad quad, EColor tint) => DrawImage(imageName, quad, new Rect(0, 0, 1, 1), tint);

    public void DrawImage(string imageName, in Quad quad, Rect uv, EColor tint)
    {
        var image = Resolve(imageName);
        TexturedQuad(image, quad, uv, ToRay(tint));
    }

    public void DrawImageSliced(string imageName, Rect rect, EColor tint, float borderScale = 1f)
    {
        var image = Resolve(imageName);
        var border = image.Border;
        if (border == Vector4.Zero)
        {
            TexturedQuad(image, Quad.FromRect(rect), new Rect(0, 0, 1, 1), ToRay(tint));
            return;
        }

        // Nine pieces: the corners keep their size, the edges and middle stretch.
        var colour = ToRay(tint);
        // Border holds left, bottom, right and top in X, Y, Z and W.
        var (l, b, r, t) = (border.X * borderScale, border.Y * borderScale, border.Z * borderScale, border.W * borderScale);
        // Corners that do not fit are all shrunk by one factor, so they keep their proportions:
        // borders of 40 + 40 in a rectangle 60 wide give 60 / 80 = 0.75, so each becomes 30. The
        // lower limit of 1 avoids a division by zero.
        var shrink = Math.Min(1f, Math.Min(rect.Width / Math.Max(1f, l + r), rect.Height / Math.Max(1f, b + t)));
        l *= shrink;
        r *= shrink;
        b *= shrink;
        t *= shrink;
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];
        // Texture cuts use the border before scaling and shrinking, so a smaller corner still
        // shows its whole picture: a border of 20 in an image 100 wide cuts at 0.2.
        Span<float> us = [0f, border.X / image.Width, 1f - border.Z / image.Width, 1f];
        Span<float> vs = [0f, border.Y / image.Height, 1f - border.W / image.Height, 1f];
        for (var iy = 0; iy < 3; iy++)
        {
            for (var ix = 0; ix < 3; ix++)
            {
                // Pieces without area are skipped, such as the middle column once the corners have
                // been shrunk to meet.
                if (xs[ix + 1] <= xs[ix] || ys[iy + 1] <= ys[iy])
                {
                    continue;
                }

                var piece = Rect.FromMinMax(new Vector2(xs[ix], ys[iy]), new Vector2(xs[ix + 1], ys[iy + 1]));
                var uv = Rect.FromMinMax(new Vector2(us[ix], vs[iy]), new Vector2(us[ix + 1], vs[iy + 1]));
                TexturedQuad(image, Quad.FromRect(piece), uv, colour);
            }
        }
    }

    public void DrawTriangles(string? imageName, ReadOnlySpan<Vertex2D> vertices)
    {
        if (vertices.Length < 3)
        {
            return;
        }

        ArtBaker.Baked? image = imageName is null ? null : Resolve(imageName);
        // Beginning a batch of another mode resets its texture to the default one, so the texture is set after.
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(image?.Texture.Id ?? Rlgl.GetTextureIdDefault());
        // Only whole triangles are drawn: of 7 vertices the last is dropped.
        var count = vertices.Length - vertices.Length % 3;
        for (var i = 0; i < count; i++)
        {
            if (i % 3 == 0)
            {
                // A full batch is flushed here, at a triangle's first vertex, so that no triangle
                // is split between two batches.
                Rlgl.CheckRenderBatchLimit(3);
            }

            var v = vertices[i];
            var c = ToRay(v.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Engine v runs upwards from the bottom. A baked picture has its top row first, so v
            // 0.25 becomes 0.75, while a target's v is used as it is.
            var tv = image is { FlippedY: true } ? v.Uv.Y : 1f - v.Uv.Y;
            Rlgl.TexCoord2f(v.Uv.X, tv);
            Rlgl.Vertex2f(v.Position.X, _surfaceHeight - v.Position.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        _drawCalls++;
    }

    public void FillQuad(in Quad quad, EColor color)
    {
        var c = ToRay(color);
        // The default texture is plain white, so the quad shows the vertex colour unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(quad.TopLeft, 0, 0);
        Corner(quad.BottomLeft, 0, 1);
        Corner(quad.BottomRight, 1, 1);
        Corner(quad.TopRight, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        _drawCalls++;
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, EColor color, float rotationDegrees = 0f)
    {
        if (text.IsEmpty || fontSize <= 0f)
        {
            return;
        }

        var tint = ToRay(color);
        _font.EnsureMipmaps(fontSize);
        if (rotationDegrees != 0f)
        {
            var origin = new Vector2(topLeft.X, _surfaceHeight - topLeft.Y);
            // Engine angles turn counterclockwise with y up and Raylib's turn clockwise on the
            // screen, hence the minus sign.
            Raylib.DrawTextPro(_font.Font, text.ToString(), origin, Vector2.Zero, -rotationDegrees, fontSize, 0f, tint);
            _drawCalls++;
            return;
        }

        Glyphs(text, topLeft, fontSize, tint);
        _drawCalls++;
    }

    /// <summary>
    /// A text with its material, in one go: the shadow, a ring of outline copies, then the letters on top, each
    /// pass over the whole line so that no outline covers a neighbouring letter.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, EColor color, TextMaterial? material, float rotationDegrees = 0f)
    {
        if (material is null || text.IsEmpty || fontSize <= 0f)
        {
            DrawText(text, topLeft, fontSize, color, rotationDegrees);
            return;
        }

        if (material.HasShadow)
        {
            // The shadow's offset is a share of the font size, so it grows with the text.
            Pass(text, topLeft, material.ShadowOffset * fontSize, fontSize, TextMaterial.Faded(material.ShadowColor, color), rotationDegrees);
        }

        if (material.HasOutline)
        {
            var outline = TextMaterial.Faded(material.OutlineColor, color);
            for (var step = 0; step < TextMaterial.OutlineSteps; step++)
            {
                Pass(text, topLeft, material.OutlineOffset(step, fontSize), fontSize, outline, rotationDegrees);
            }
        }

        Pass(text, topLeft, Vector2.Zero, fontSize, color, rotationDegrees);
        // Pass does not count itself, so a text with its shadow and outline adds one to the count,
        // however many passes it took.
        _drawCalls++;
    }

    /// <summary>One pass of a material text: the line moved by an offset (turned with the text), in one colour.</summary>
    private void Pass(ReadOnlySpan<char> text, Vector2 topLeft, Vector2 offset, float fontSize, EColor tint, float rotationDegrees)
    {
        if (rotationDegrees == 0f)
        {
            Glyphs(text, topLeft + offset, fontSize, ToRay(tint));
            return;
        }

        // The offset is turned while y still points up: (2, 0) at 90 degrees becomes (0, 2), so
        // shadow and outline stay fixed to the letters.
        var origin = topLeft + Vector2.Transform(offset, Matrix3x2.CreateRotation(rotationDegrees * Angles.Deg2Rad));
        Raylib.DrawTextPro(_font.Font, text.ToString(), new Vector2(origin.X, _surfaceHeight - origin.Y), Vector2.Zero, -rotationDegrees, fontSize, 0f, ToRay(tint));
    }

    /// <summary>The letters of a line from its upper-left corner; the line box is taller than the glyphs, so they are centred in it.</summary>
    private void Glyphs(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RColor tint)
    {
        // The line box is 1.2 times the font size, so half of the spare 0.2 goes above the glyphs.
        // At size 40, a top of 1900 on a surface 1920 high gives 20 + 4 = 24.
        var y = _surfaceHeight - topLeft.Y + fontSize * 0.1f;
        var x = topLeft.X;
        foreach (var ch in text)
        {
            if (ch != ' ')
            {
                Raylib.DrawTextCodepoint(_font.Font, ch, new Vector2(x, y), fontSize, tint);
            }

            // The pen moves by the same Advance that text layout measures with, so drawn and
            // measured widths agree.
            x += _font.Advance(ch, fontSize);
        }
    }

    public void PushClip(Rect rect)
    {
        // A nested clip can only narrow the one around it, never reach beyond it.
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ReapplyClip();
    }

    public void PopClip()
    {
        // A pop without a matching push does nothing.
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            ReapplyClip();
        }
    }

    private void ReapplyClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        var c = _clips.Peek();
        // The scissor is measured from the top, so the clip's upper edge gives its start: YMax
        // 1900 on a surface 1920 high starts at 20.
        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(_surfaceHeight - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    /// <summary>Draws an image over the finished frame (the game's pointer), into the same picture.</summary>
    public void DrawOverFrame(string imageName, Rect rect)
    {
        // Meant for after EndFrame, when no surface is open, and before Present. The frame is
        // reopened without clearing, and this draw is not part of the DrawCalls already published.
        BeginSurface(null);
        DrawImage(imageName, Quad.FromRect(rect), EColor.White);
        Raylib.EndTextureMode();
        _currentTarget = null;
    }

    /// <summary>Shows the frame letterboxed in the window.</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        var dest = Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The negative height turns the picture upright, because the frame's texture holds its
        // bottom row first.
        var src = new RRect(0, 0, _frame.Texture.Width, -_frame.Texture.Height);
        Raylib.DrawTexturePro(_frame.Texture, src, dest, Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Where the reference area sits in a window of this size.</summary>
    public static RRect Letterbox(int windowWidth, int windowHeight)
    {
        var reference = GameRuntime.ReferenceSize;
        // The smaller scale lets the whole picture fit. A 1920 x 1080 window gives 0.5625, so the
        // box is 607.5 x 1080 and starts at x 656.25. RaylibInput.Poll maps the mouse back through
        // this same box.
        var scale = Math.Min(windowWidth / reference.X, windowHeight / reference.Y);
        var w = reference.X * scale;
        var h = reference.Y * scale;
        return new RRect((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    /// <summary>Saves the last frame, at the full reference size, as a PNG.</summary>
    public bool SaveFrame(string path)
    {
        // Made absolute first, so that a bare file name also yields a folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Raylib.LoadImageFromTexture(_frame.Texture);
        // The pixels are read back bottom row first, and would be saved upside down without this.
        Raylib.ImageFlipVertical(ref image);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    private void TexturedQuad(in ArtBaker.Baked image, in Quad quad, Rect uv, RColor c)
    {
        // Drawn at less than half its texture's size (the supersampled art: smaller than its own size), an image
        // needs its mipmaps to stay smooth: the baker makes them then, once.
        if (image.Texture.Mipmaps <= 1)
        {
            var across = Vector2.Distance(quad.TopLeft, quad.TopRight);
            var down = Vector2.Distance(quad.TopLeft, quad.BottomLeft);
            // A texture 400 wide drawn 100 across gives 4 texels per pixel and asks for mipmaps;
            // showing only half its width gives 2, which does not. The small minimum avoids
            // dividing by zero for a flat quad.
            var texelsPerPixel = Math.Max(uv.Width * image.Texture.Width / Math.Max(across, 1e-3f), uv.Height * image.Texture.Height / Math.Max(down, 1e-3f));
            if (texelsPerPixel > 2f)
            {
                _baker.EnsureMipmaps(image.Texture.Id);
            }
        }

        var u0 = uv.X;
        var u1 = uv.X + uv.Width;
        float vTop, vBottom;
        if (image.FlippedY)
        {
            vBottom = uv.Y;
            vTop = uv.Y + uv.Height;
        }
        else
        {
            // With uv.Y 0.25 and a height of 0.5, a baked picture is read from v 0.75 at the
            // bottom to 0.25 at the top.
            vBottom = 1f - uv.Y;
            vTop = 1f - (uv.Y + uv.Height);
        }

        // Checked before the first corner, so that a flush cannot fall in the middle of the quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(image.Texture.Id);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(quad.TopLeft, u0, vTop);
        Corner(quad.BottomLeft, u0, vBottom);
        Corner(quad.BottomRight, u1, vBottom);
        Corner(quad.TopRight, u1, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
        _drawCalls++;
    }

    private void Corner(Vector2 p, float u, float v)
    {
        // Rlgl gives a vertex the texture coordinate set last, so this must come before the
        // vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, _surfaceHeight - p.Y);
    }

    internal static RColor ToRay(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        // The window must still be open, since freeing textures needs its graphics context. The
        // baker was given the font, so it is disposed before it.
        foreach (var t in _targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        _targets.Clear();
        _baker.Dispose();
        _font.Dispose();
        Raylib.UnloadRenderTexture(_frame);
    }
}
