/*
 * Turns named lists of shapes into textures and keeps the results by name. Bake looks in _baked
 * first; for a new name Paint draws the recipe's shapes through PaintShape onto a scaled canvas,
 * and Straighten copies that canvas into the texture that is kept. Names without a recipe share
 * one placeholder texture, so EnsureMipmaps and Dispose work by texture id and not by name.
 * Painting and unloading need raylib's window to be open, so Dispose has to run before the window
 * closes.
 */
using System.Numerics;
using Quorvel.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Quorvel.Desktop;

/// <summary>
/// Paints the art catalogue's recipes into textures, each once when it is first drawn, at twice its size. The
/// painting stays in the texture it was painted into (drawn flipped, as a render target is); its mipmaps are made
/// only when it is first drawn smaller than its own size (<see cref="EnsureMipmaps"/>). A name without a recipe
/// gets a loud placeholder and one log line.
/// </summary>
internal sealed class ArtBaker : IDisposable
{
    /// <summary>
    /// Scales the canvas and every shape coordinate, but not the reported size: a 100 by 40 recipe
    /// gets a 200 by 80 texture and is still described as 100 by 40.
    /// </summary>
    public const int Supersample = 2;

    /// <summary>
    /// OpenGL's own values for blend factors and the add equation; Rlgl hands them on as plain
    /// numbers, so they must match the OpenGL standard.
    /// </summary>
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly IArtCatalogue _catalogue;
    private readonly RaylibFont _font;
    /// <summary>
    /// Holds names without a recipe too, mapped to the placeholder, so several keys can carry the
    /// same texture id.
    /// </summary>
    private readonly Dictionary<string, Baked> _baked = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    /// <summary>
    /// Texture ids already handed to EnsureMipmaps, whether or not they turned out to be baked
    /// images.
    /// </summary>
    private readonly HashSet<uint> _mipmapsAsked = [];
    private Baked? _placeholder;

    public ArtBaker(IArtCatalogue catalogue, RaylibFont font)
    {
        _catalogue = catalogue;
        _font = font;
    }

    /// <summary>
    /// Width and Height are the recipe's size, at least 1 each, not the texture's pixel size.
    /// FlippedY tells the drawing code that the rows are stored bottom up.
    /// </summary>
    public readonly record struct Baked(Texture2D Texture, int Width, int Height, Vector4 Border, bool FlippedY);

    /// <summary>
    /// Counts names, not textures: three missing names add three, though they share one
    /// placeholder.
    /// </summary>
    public int BakedCount => _baked.Count;

    public bool TryGetBaked(string name, out Baked baked) => _baked.TryGetValue(name, out baked);

    /// <summary>
    /// Answers without painting the recipe, so layout can ask for a size before the image is drawn.
    /// A name that was baked as a placeholder is told apart by its texture id and still reported as
    /// not found.
    /// </summary>
    public ImageInfo Describe(string name)
    {
        if (_baked.TryGetValue(name, out var b))
        {
            return new ImageInfo(b.Texture.Id != Placeholder().Texture.Id, b.Width, b.Height, b.Border);
        }

        return _catalogue.TryGetRecipe(name, out var recipe)
            ? new ImageInfo(true, recipe.Width, recipe.Height, recipe.Border)
            : new ImageInfo(false, 64, 64, Vector4.Zero);
    }

    /// <summary>Bakes one image; must be called outside any texture mode.</summary>
    public Baked Bake(string name)
    {
        // Texture modes in raylib do not nest: EndTextureMode goes back to the window, so baking
        // inside another canvas would send the rest of that canvas's drawing to the wrong place.
        if (_baked.TryGetValue(name, out var done))
        {
            return done;
        }

        if (!_catalogue.TryGetRecipe(name, out var recipe))
        {
            if (_reportedMissing.Add(name))
            {
                Log.Warning($"No image named '{name}': a placeholder is drawn.");
            }

            var p = Placeholder();
            // Storing the placeholder under the name makes the next Bake return at the first
            // lookup, without asking the catalogue again.
            _baked[name] = p;
            return p;
        }

        var baked = Paint(recipe);
        _baked[name] = baked;
        return baked;
    }

    private Baked Placeholder()
    {
        if (_placeholder is { } p)
        {
            return p;
        }

        var image = Raylib.GenImageChecked(64, 64, 16, 16, new RColor(255, 0, 255, 255), new RColor(30, 0, 30, 255));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // Not flipped, because this texture is uploaded from an image in memory and not painted as
        // a render target.
        _placeholder = new Baked(texture, 64, 64, Vector4.Zero, false);
        return _placeholder.Value;
    }

    private Baked Paint(ArtRecipe recipe)
    {
        var s = Supersample;
        // A render texture needs at least one pixel each way, so a recipe of size 0 still gets a 2
        // by 2 canvas.
        var w = Math.Max(1, recipe.Width);
        var h = Math.Max(1, recipe.Height);
        var target = Raylib.LoadRenderTexture(w * s, h * s);
        Raylib.BeginTextureMode(target);
        // Painted premultiplied on a clear canvas, then turned back to straight alpha: a see-through dark
        // shape stays dark instead of taking the colour of the canvas under it.
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // Alpha has its own factors so that it adds up as coverage. A shape of alpha 0.5 on the
        // clear canvas stores 0.5, and a second one over it gives 0.5 + 0.5 * 0.5 = 0.75; with
        // GlSrcAlpha for alpha as well, the first would store only 0.25. The factors are set
        // before BeginBlendMode, which puts them to use.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // The recipe's order is the painting order: later shapes cover earlier ones.
        foreach (var shape in recipe.Shapes)
        {
            PaintShape(shape, s);
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // Painted premultiplied on a clear canvas; a second pass turns it back to straight alpha on the graphics
        // card into the texture that is kept (a see-through dark shape stays dark), and the first canvas goes.
        var texture = Straighten(target, w * s, h * s);
        // Filter and wrap belong to the texture, so they are set on the copy that is kept.
        // Clamping stops smooth filtering at an edge from mixing in pixels of the opposite edge.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Baked(texture, w, h, recipe.Border, FlippedY: true);
    }

    /// <summary>Makes the mipmaps of a baked image, once (textures the baker did not make, render targets, are left alone).</summary>
    public void EnsureMipmaps(uint textureId)
    {
        if (!_mipmapsAsked.Add(textureId))
        {
            return;
        }

        foreach (var (name, baked) in _baked)
        {
            if (baked.Texture.Id != textureId)
            {
                continue;
            }

            var texture = baked.Texture;
            // Sends out the draws already queued before the texture's mipmaps and filter change
            // under them.
            Rlgl.DrawRenderBatchActive();
            Raylib.GenTextureMipmaps(ref texture);
            // Comes after the mipmaps are made, since trilinear filtering blends between mipmap
            // levels; the bilinear filter set in Paint does not read them.
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var updated = baked with { Texture = texture };
            // The texture struct carries its mipmap count, so each name with this id gets the
            // updated copy. The keys are listed before the writes, and the method returns after
            // them, so no enumeration goes on while entries are replaced.
            foreach (var other in _baked.Where(b => b.Value.Texture.Id == textureId).Select(b => b.Key).ToList())
            {
                _baked[other] = updated;
            }

            // Bake hands _placeholder to names found missing later, so it needs the updated struct
            // as well.
            if (_placeholder is { } p && p.Texture.Id == textureId)
            {
                _placeholder = p with { Texture = texture };
            }

            return;
        }
    }

    /// <summary>
    /// Undoes the premultiplying: red at half coverage is stored as (0.5, 0, 0, 0.5) and comes out
    /// as (1, 0, 0, 0.5). The test on alpha avoids dividing by zero where nothing was painted. The
    /// names fragTexCoord and texture0 are the ones raylib's default vertex shader and texture
    /// binding use, so they must stay.
    /// </summary>
    private const string StraightAlphaShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = texel.a > 0.0 ? vec4(texel.rgb / texel.a, texel.a) : vec4(0.0);
        }
        """;

    /// <summary>
    /// Loaded at the first painting, reused by later ones and unloaded in Dispose.
    /// </summary>
    private Shader? _straighten;

    /// <summary>
    /// Copies a premultiplied painting into a new texture with straight alpha (colour divided by coverage), with
    /// no blending, so nothing leaves the graphics card; the painting's canvas is unloaded.
    /// </summary>
    private Texture2D Straighten(RenderTexture2D painted, int width, int height)
    {
        _straighten ??= Raylib.LoadShaderFromMemory(null, StraightAlphaShader);
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // One and zero replace the target's pixels outright; ordinary alpha blending would
        // multiply the colour by its alpha again.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(_straighten.Value);
        // The negative source height turns the bottom-up painting upright for this draw. The new
        // target stores its rows bottom up in turn, which is why Paint still marks the result as
        // flipped.
        Raylib.DrawTexturePro(painted.Texture, new RRect(0, 0, width, -height), new RRect(0, 0, width, height), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(painted);

        // The copy keeps its texture; its frame buffer and depth buffer go.
        var texture = target.Texture;
        // UnloadRenderTexture would delete the colour texture too, and that is the one being
        // returned.
        Rlgl.UnloadFramebuffer(target.Id);
        return texture;
    }

    /// <summary>
    /// Multiplies the positions and lengths of a shape by s; angles and colours stay as they are. A
    /// shape that matches no case, such as a polygon with fewer than three points, paints nothing.
    /// </summary>
    private void PaintShape(ArtShape shape, float s)
    {
        switch (shape)
        {
            case ArtRoundedRect r:
                {
                    var rect = new RRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
                    var roundness = Roundness(r.Radius, r.Width, r.Height);
                    if (r.Fill.A > 0)
                    {
                        Raylib.DrawRectangleRounded(rect, roundness, 24, RaylibRenderer.ToRay(r.Fill));
                    }

                    if (r.OutlineWidth > 0 && r.Outline.A > 0)
                    {
                        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 24, r.OutlineWidth * s, RaylibRenderer.ToRay(r.Outline));
                    }

                    break;
                }

            case ArtCircle c:
                {
                    var centre = new Vector2(c.CenterX * s, c.CenterY * s);
                    if (c.Fill.A > 0)
                    {
                        Raylib.DrawCircleSector(centre, c.Radius * s, 0, 360, 64, RaylibRenderer.ToRay(c.Fill));
                    }

                    if (c.OutlineWidth > 0 && c.Outline.A > 0)
                    {
                        // The outline lies inside the circle's edge: radius 10 with outline 2 at
                        // scale 2 gives a ring from 16 to 20 pixels.
                        Raylib.DrawRing(centre, (c.Radius - c.OutlineWidth) * s, c.Radius * s, 0, 360, 64, RaylibRenderer.ToRay(c.Outline));
                    }

                    break;
                }

            case ArtEllipse e:
                Raylib.DrawEllipse((int)(e.CenterX * s), (int)(e.CenterY * s), e.RadiusX * s, e.RadiusY * s, RaylibRenderer.ToRay(e.Fill));
                break;

            case ArtRing ring:
                Raylib.DrawRing(new Vector2(ring.CenterX * s, ring.CenterY * s), ring.InnerRadius * s, ring.OuterRadius * s, ring.StartAngle, ring.EndAngle, 64, RaylibRenderer.ToRay(ring.Fill));
                break;

            case ArtPolygon poly when poly.Points.Count >= 3:
                {
                    var centre = Vector2.Zero;
                    foreach (var p in poly.Points)
                    {
                        centre += p;
                    }

                    // The average of the corners is the hub of a triangle fan, so the fill follows
                    // the outline only when every edge can be seen from that point.
                    centre = centre / poly.Points.Count * s;
                    var colour = RaylibRenderer.ToRay(poly.Fill);
                    for (var i = 0; i < poly.Points.Count; i++)
                    {
                        var a = poly.Points[i] * s;
                        var b = poly.Points[(i + 1) % poly.Points.Count] * s;
                        Raylib.DrawTriangle(centre, a, b, colour);
                        // Raylib culls triangles wound the wrong way, so each is given in both
                        // orders and the points may run clockwise or anticlockwise.
                        Raylib.DrawTriangle(centre, b, a, colour);
                    }

                    break;
                }

            case ArtLine line:
                Raylib.DrawLineEx(new Vector2(line.X1 * s, line.Y1 * s), new Vector2(line.X2 * s, line.Y2 * s), line.Thickness * s, RaylibRenderer.ToRay(line.Color));
                break;

            case ArtText text:
                {
                    var size = text.FontSize * s;
                    _font.EnsureMipmaps(size);
                    var width = _font.Measure(text.Text, size);
                    var height = size;
                    // Centres the text on its measured width: 100 pixels wide at CenterX 80 and
                    // scale 2, it starts at 160 - 50 = 110.
                    var pos = new Vector2(text.CenterX * s - width / 2f, text.CenterY * s - height / 2f);
                    var x = pos.X;
                    var colour = RaylibRenderer.ToRay(text.Color);
                    foreach (var ch in text.Text)
                    {
                        if (ch != ' ')
                        {
                            Raylib.DrawTextCodepoint(_font.Font, ch, new Vector2(x, pos.Y), size, colour);
                        }

                        x += _font.Advance(ch, size);
                    }

                    break;
                }

            case ArtGradientRect g:
                {
                    // Bands a supersampled pixel or two high, each inset where the corners round off.
                    var top = g.Y * s;
                    var height = g.Height * s;
                    var radius = Math.Min(g.Radius * s, Math.Min(g.Width * s, height) / 2f);
                    const float band = 2f;
                    for (var y = 0f; y < height; y += band)
                    {
                        // Runs from 0 at the first band to 1 at the last: with height 20 the last
                        // band starts at 18, and 18 / (20 - 2) = 1. A rectangle of one band or
                        // less takes the top colour, which also avoids dividing by zero.
                        var t = height <= band ? 0f : y / (height - band);
                        var inset = 0f;
                        var fromEdge = Math.Min(y + band / 2f, height - y - band / 2f);
                        if (fromEdge < radius)
                        {
                            var dy = radius - fromEdge;
                            // Circle geometry at the band's middle: with radius 8 the first band
                            // is 1 from the edge, so dy is 7 and the inset is 8 - sqrt(64 - 49),
                            // about 4.1 pixels on each side.
                            inset = radius - MathF.Sqrt(Math.Max(0f, radius * radius - dy * dy));
                        }

                        var colour = RaylibRenderer.ToRay(Engine.Color.Lerp(g.Top, g.Bottom, t));
                        Raylib.DrawRectangleRec(new RRect(g.X * s + inset, top + y, g.Width * s - 2 * inset, Math.Min(band, height - y)), colour);
                    }

                    break;
                }
        }
    }

    /// <summary>
    /// Raylib wants the corner as a share of half the shorter side: radius 8 on 40 by 20 gives 16 /
    /// 20 = 0.8. Being a ratio, it takes the unscaled sizes.
    /// </summary>
    private static float Roundness(float radius, float width, float height)
    {
        var shorter = Math.Min(width, height);
        return shorter <= 0 ? 0 : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    public void Dispose()
    {
        // Names can share the placeholder's texture, so ids already unloaded are remembered and
        // each texture is freed once. The font is only borrowed and is left alone.
        var unloaded = new HashSet<uint>();
        foreach (var b in _baked.Values)
        {
            if (unloaded.Add(b.Texture.Id))
            {
                Raylib.UnloadTexture(b.Texture);
            }
        }

        if (_placeholder is { } p && unloaded.Add(p.Texture.Id))
        {
            Raylib.UnloadTexture(p.Texture);
        }

        _baked.Clear();
        if (_straighten is { } shader)
        {
            Raylib.UnloadShader(shader);
            _straighten = null;
        }
    }
}
