/*
 * Builds scenes in code, lets GalleryHost.Run draw them for a number of frames and save a picture,
 * then tests that picture's pixels. BuildGallery and the gallery test depend on each other's
 * numbers: three points are shared fields, but the places of the board, the cart and the tweened
 * sprite's start are written out again in the checks, so a moved object needs its check moved too.
 * NearAt looks for a colour around one world point, while ShareNear measures it over the picture.
 * The second test lays the names in ArtNames.All out on numbered sheets.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The presentation layer in a real window: a tile map of every colour, the special tiles, a train, a particle
/// burst, a tweened sprite and a render-to-texture view, saved as a picture and looked at pixel by pixel.
/// </summary>
public class PresentationGalleryTests
{
    /// <summary>
    /// At this scale a 1080 by 1920 picture shows 10.8 by 19.2 units with the world's origin at its
    /// middle. The point (-1.2, -6.6) lands at about x = 540 - 120 = 420 and y = 1920 - (960 - 660)
    /// = 1620. The main camera is left at its default place and size, and the pixel checks rest on
    /// that.
    /// </summary>
    private const float PixelsPerUnit = 100f;

    /// <summary>Where a world point lands in the saved picture (its rows run down from the top).</summary>
    private static (int X, int Y) Pixel(Vector2 world) => ((int)(540 + world.X * PixelsPerUnit), (int)(1920 - (960 + world.Y * PixelsPerUnit)));

    /// <summary>
    /// Succeeds at the first sampled pixel whose red, green and blue each lie within the tolerance;
    /// alpha is ignored. One match is enough, so a hit shows that the colour is present, not how
    /// far it reaches. The default radius of 12 in steps of 2 samples 13 by 13 pixels.
    /// </summary>
    private static bool NearAt(PngImage picture, Vector2 world, string hex, int radius = 12, int tolerance = 40)
    {
        var c = Engine.Color.FromHex(hex);
        var (cx, cy) = Pixel(world);
        // The bounds are clamped to the picture, so a point near an edge gets fewer samples, and a
        // square wholly outside gets none and returns false.
        for (var y = Math.Max(0, cy - radius); y <= Math.Min(picture.Height - 1, cy + radius); y += 2)
        {
            for (var x = Math.Max(0, cx - radius); x <= Math.Min(picture.Width - 1, cx + radius); x += 2)
            {
                var (r, g, b, _) = picture.Pixel(x, y);
                if (Math.Abs(r - c.R8) <= tolerance && Math.Abs(g - c.G8) <= tolerance && Math.Abs(b - c.B8) <= tolerance)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The spacing keeps the checks apart. The burst's search reaches 140 pixels from x = 660, from
    /// 520 to 800; the tweened sprite, 1.8 units wide once grown, ends near 510 and the view begins
    /// near 810.
    /// </summary>
    private static readonly Vector2 TweenTarget = new(-1.2f, -6.6f);
    private static readonly Vector2 ViewAt = new(3.6f, -6.6f);
    private static readonly Vector2 BurstAt = new(1.2f, -6.6f);

    private static void BuildGallery(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
        camera.Background = Engine.Color.FromHex("#1B1F3B");
        // Draws every layer except 5, which is kept for the object that the view camera looks at.
        camera.CullingMask = ~(1 << 5);

        var title = new SceneObject("Title") { LocalPosition = new Vector2(0, 8.3f) }.AddBehaviour<TextRenderer>();
        title.Text = "Presentation gallery";
        title.FontSize = 0.7f;

        // Four rows of tiles, one per colour, laid in a tile map; the last column shows the blocked face.
        var board = new SceneObject("Board") { Position = new Vector2(-4.9f, 1.2f) }.AddBehaviour<TileMap>();
        board.CellSize = new Vector2(1.4f, 1.4f);
        // Six ranks and the blocked face make seven columns of 1.4 units, 9.8 in all, which run
        // from -4.9 to 4.9.
        int[] ranks = [1, 4, 7, 10, 13, 8];
        for (var row = 0; row < ArtNames.TileColours.Length; row++)
        {
            var colour = ArtNames.TileColours[row];
            for (var i = 0; i < ranks.Length; i++)
            {
                // Cell rows count upwards, so 3 - row puts the first colour at the top, in cell
                // row 3.
                board.SetTile(new TileCell(i, 3 - row), ArtNames.Tile(colour, ranks[i]));
            }

            board.SetTile(new TileCell(6, 3 - row), ArtNames.TileDark(colour, 5));
        }

        string[] specials = [ArtNames.Unknown, ArtNames.UnknownDark, ArtNames.Joker, ArtNames.Empty, ArtNames.Blocker, ArtNames.Brick, ArtNames.IceClear];
        for (var i = 0; i < specials.Length; i++)
        {
            var tile = new SceneObject(specials[i]) { Position = new Vector2(-4.2f + i * 1.4f, 0.3f) }.AddBehaviour<SpriteRenderer>();
            tile.Image = specials[i];
            tile.Size = new Vector2(1.3f, 1.3f);
        }

        // The scale applies to the children's offsets as well: the red cart's local x of 0.7
        // becomes 0.595 in the world.
        var train = new SceneObject("Train") { Position = new Vector2(0, -2.6f), LocalScale = new Vector2(0.85f, 0.85f) };
        PlaceSprite(train, ArtNames.TrainEngine, new Vector2(3.9f, 0.2f));
        PlaceSprite(train, ArtNames.Cart(3, "_Red"), new Vector2(0.7f, 0f));
        PlaceSprite(train, ArtNames.Cart(4, "_Multi_Color"), new Vector2(-3.4f, 0f));

        var icons = new[] { "Coins", "Hearts", "Magnet", "Flashlight", "Undo", "Shuffle", "Return3" };
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = new SceneObject(icons[i]) { Position = new Vector2(-4.2f + i * 1.4f, -4.4f) }.AddBehaviour<SpriteRenderer>();
            icon.Image = ArtNames.Icon(icons[i]);
            icon.Size = new Vector2(1.1f, 1.1f);
        }

        // A burst of long-lived sparks, a sprite that a sequence moves, grows and fades back in, and a small view
        // that a second camera draws into an image.
        var burst = ParticlePresets.Burst(new SceneObject("Burst") { Position = BurstAt }.AddBehaviour<ParticleEmitter>(), Engine.Color.FromHex("#FFE066"), count: 60, image: ArtNames.ParticleDot);
        // The shortest life, 20 seconds, far outlasts the 45 frames drawn, so no spark has died
        // when the picture is taken.
        burst.Lifetime = new FloatRange(20f, 30f);
        burst.Speed = new FloatRange(1.5f, 3.5f);
        // Without gravity the sparks spread evenly around the point, and the drag slows them so
        // that they stay near it.
        burst.Gravity = Vector2.Zero;
        burst.Drag = 2f;
        burst.EndTint = Engine.Color.White;
        burst.EndScale = 1f;
        burst.Size = new FloatRange(0.1f, 0.2f);

        var mover = new SceneObject("Tweened") { Position = new Vector2(-4.4f, -6.6f) };
        var moverSprite = mover.AddBehaviour<SpriteRenderer>();
        moverSprite.Image = ArtNames.Joker;
        moverSprite.Size = new Vector2(1.2f, 1.2f);
        // Move and growth run together for 0.25 s and the fade follows for 0.1 s. The 0.35 s in
        // all is about 21 frames at 60 a second, so 45 frames see the end of it.
        Tween.Sequence()
            .Append(mover.MoveTo(TweenTarget, 0.25f).SetEase(Ease.OutBack))
            .Join(mover.ScaleTo(1.5f, 0.25f))
            .Append(moverSprite.FadeTo(1f, 0.1f).From(0.3f));

        // Standing 40 units to the side puts this camera's subject outside the main view. A size
        // of 1 is half the height, so the square target covers 2 by 2 units.
        var viewCamera = new SceneObject("View Camera") { Position = new Vector2(40, 0) }.AddBehaviour<Camera>();
        viewCamera.OrthographicSize = 1f;
        viewCamera.CullingMask = 1 << 5;
        viewCamera.Background = Engine.Color.FromHex("#402060");
        viewCamera.SetTarget("GalleryView", 256, 256);
        var seen = new SceneObject("Seen") { Position = new Vector2(40.5f, 0), Layer = 5 }.AddBehaviour<SpriteRenderer>();
        seen.Image = ArtNames.Tile("Green", 3);
        seen.Size = new Vector2(0.9f, 0.9f);
        var view = new SceneObject("View") { Position = ViewAt }.AddBehaviour<SpriteRenderer>();
        // The name given to SetTarget is the link: this sprite shows what the second camera draws
        // under it.
        view.Image = "GalleryView";
        view.Size = new Vector2(1.8f, 1.8f);
    }

    /// <summary>
    /// Sets no size, so the sprite keeps the renderer's own; place and scale follow the parent.
    /// </summary>
    private static void PlaceSprite(SceneObject parent, string image, Vector2 at)
    {
        var sprite = new SceneObject(image, parent) { LocalPosition = at }.AddBehaviour<SpriteRenderer>();
        sprite.Image = image;
    }

    [SkippableFact]
    public void The_gallery_shows_tiles_of_every_colour_a_train_a_burst_a_tweened_sprite_and_a_view()
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var path = GalleryHost.Run("presentation-gallery", BuildGallery, frames: 45);
        var picture = PngImage.Load(path);

        Assert.True(picture.DistinctColours() > 200, "The picture is nearly blank.");
        Assert.True(picture.ShareNear(0x1B, 0x1F, 0x3B, tolerance: 6) > 0.3, "The camera's background is missing.");
        // A share of 0.01 is about 20,700 of the picture's 2,073,600 pixels.
        foreach (var (hex, what) in new[] { ("#E5484D", "red"), ("#30A46C", "green"), ("#2B2F3A", "black"), ("#3E63DD", "blue") })
        {
            var c = Engine.Color.FromHex(hex);
            Assert.True(picture.ShareNear(c.R8, c.G8, c.B8, tolerance: 8) > 0.01, $"No {what} tiles.");
        }

        // Board cell (0, 3) holds Red1; its middle sits 0.7 units into the cell.
        Assert.True(NearAt(picture, new Vector2(-4.9f + 0.7f, 1.2f + 3 * 1.4f + 0.55f), "#E5484D"), "The tile map's first red tile is missing.");
        // The x repeats the train's scaling, 0.7 * 0.85, and the y looks 0.2 above the train's own
        // line.
        Assert.True(NearAt(picture, new Vector2(0.7f * 0.85f, -2.6f + 0.2f), "#E5484D"), "The red cart is missing.");
        // The sparks fly outwards from the burst point: look for them in a ring around it, in their own colour.
        Assert.True(NearAt(picture, BurstAt, "#FFE066", radius: 140, tolerance: 20), "The particle burst is missing.");
        Assert.True(NearAt(picture, TweenTarget, "#FFC53D", radius: 20), "The tweened sprite did not reach its target.");
        // Together with the check before it this proves a move: the grown sprite now covers about
        // -2.1 to -0.3, well clear of its start at -4.4.
        Assert.False(NearAt(picture, new Vector2(-4.4f, -6.6f), "#FFC53D", radius: 10), "The tweened sprite stayed where it began.");
        // The view reaches 0.9 units from its middle, so this point lies in its upper left corner,
        // where the background shows.
        Assert.True(NearAt(picture, ViewAt + new Vector2(-0.7f, 0.7f), "#402060", radius: 8), "The render-to-texture view is missing.");
        // The tile stands 0.5 to the right of its camera, and 2 units seen are shown on 1.8, which
        // gives 0.45.
        Assert.True(NearAt(picture, ViewAt + new Vector2(0.45f, 0), "#30A46C", radius: 16), "The view does not show what its camera sees.");
    }

    [SkippableFact]
    public void Every_image_of_the_catalogue_bakes_and_draws()
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var names = ArtNames.All;
        const int columns = 12;
        const int rows = 21;
        // Division rounded up: 252 names fill one sheet, 253 need two, and an empty list gives
        // none, so the loop would not run.
        var pages = (names.Count + columns * rows - 1) / (columns * rows);
        for (var page = 0; page < pages; page++)
        {
            var first = page * columns * rows;
            var path = GalleryHost.Run($"art-sheet-{page + 1}", _ =>
            {
                var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
                camera.Background = Engine.Color.FromHex("#5B6478");
                // Fills row by row from the top left and stops early on the last sheet. Steps of
                // 0.9 take the columns from -4.95 to 4.95 and the rows from 9.1 down to -8.9,
                // within the picture.
                for (var i = 0; i < columns * rows && first + i < names.Count; i++)
                {
                    var sprite = new SceneObject(names[first + i])
                    {
                        Position = new Vector2(-4.95f + (i % columns) * 0.9f, 9.1f - (i / columns) * 0.9f),
                    }.AddBehaviour<SpriteRenderer>();
                    sprite.Image = names[first + i];
                    sprite.Size = new Vector2(0.84f, 0.84f);
                }
            }, frames: 3);
            var picture = PngImage.Load(path);
            Assert.True(picture.DistinctColours() > 100, $"Art sheet {page + 1} is nearly blank.");
            // The limit is about 1,040 pixels, while one sprite covers 84 by 84, or 7,056, so a
            // single image drawn in solid magenta fails the sheet.
            Assert.True(picture.ShareNear(0xFF, 0x00, 0xFF, tolerance: 10) < 0.0005, $"Art sheet {page + 1} shows a placeholder.");
        }
    }
}
