/*
 * Checks that the game's pictures, sounds and end clips are complete and well formed. The names in
 * ArtNames and SoundNames are compared with the recipes in GameArt and GameSounds, and names built
 * from the packaged JSON documents must have recipes too. Recipes are also examined themselves:
 * shapes are reduced to boxes by Extent and held against their canvas, sounds are rendered, and
 * clips are painted on a renderer that notes missing images.
 */
using Newtonsoft.Json.Linq;
using Quorvel.Engine;

namespace Quorvel.Game.Tests.Art;

public class ArtCatalogueTests
{
    [Fact]
    public void Every_name_the_game_can_ask_for_has_a_recipe_and_the_catalogue_holds_no_unlisted_one()
    {
        // The two differences together make the sets equal: a name without a recipe fails here, a
        // recipe without a listed name fails below. Gathering them into lists first lets one
        // failure show all the culprits.
        var missing = ArtNames.All.Where(n => !GameArt.Instance.TryGetRecipe(n, out _)).ToList();
        Assert.True(missing.Count == 0, "No recipe for: " + string.Join(", ", missing));

        var unlisted = GameArt.Instance.Names.Except(ArtNames.All).ToList();
        Assert.True(unlisted.Count == 0, "Not in the list of names: " + string.Join(", ", unlisted));
    }

    [Fact]
    public void Every_recipe_has_a_canvas_and_no_shape_falls_off_it()
    {
        foreach (var name in ArtNames.All)
        {
            Assert.True(GameArt.Instance.TryGetRecipe(name, out var recipe));
            Assert.True(recipe.Width > 0 && recipe.Height > 0, name);
            Assert.NotEmpty(recipe.Shapes);
            var border = recipe.Border;
            // X and Z are taken from the width, Y and W from the height. Their sums must stay
            // strictly below the size, so borders of 32 and 32 on a width of 64 fail because
            // nothing is left to stretch.
            Assert.True(border.X + border.Z < recipe.Width && border.Y + border.W < recipe.Height, $"{name}: its borders leave no middle");
            foreach (var shape in recipe.Shapes)
            {
                var (x0, y0, x1, y1) = Extent(shape);
                // The box only has to touch the canvas, since shapes may hang over an edge. On a
                // canvas 64 wide, a shape from x -10 to 5 passes and one from -10 to -1 fails.
                Assert.True(x1 >= 0 && y1 >= 0 && x0 <= recipe.Width && y0 <= recipe.Height, $"{name}: {shape} lies outside its canvas");
            }
        }
    }

    /// <summary>
    /// Reads from the Resources folder beside the test binaries, so the documents must be copied to
    /// the output; a missing one throws and fails the test.
    /// </summary>
    private static JToken Document(string name) => JToken.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", name + ".json")));

    [Fact]
    public void Every_picture_the_packaged_documents_name_has_a_recipe()
    {
        var asked = new List<string>();
        // An empty icon means there is no picture to ask for, so it is dropped before the lookup.
        asked.AddRange(Document("Economy").SelectTokens("$..icon").Select(t => (string)t!).Where(n => n.Length > 0));
        // PurpleChest is added by hand to the codes found in the document, and each code is then
        // expanded into one name per chest frame.
        foreach (var code in Document("WinStreakMeta").SelectTokens("$..Chests.code").Select(t => (string)t!).Append("PurpleChest"))
        {
            asked.AddRange(ArtNames.ChestFrames.Select(f => ArtNames.Chest(code, f)));
        }

        foreach (var code in Document("NewFeatures").SelectTokens("$[*].code").Select(t => (string)t!))
        {
            asked.Add(ArtNames.Feature(code));
            asked.Add(ArtNames.FeatureTitle(code));
        }

        // The map starts from "Plane" and lays a bridge wherever the theme changes between sections.
        var previous = "Plane";
        foreach (var theme in Document("SagaMeta").SelectTokens("$..Theme").Select(t => (string)t!))
        {
            // The core game's background of a theme is named as the theme itself.
            asked.Add(theme);
            asked.Add(ArtNames.SagaBackground(theme));
            // With the themes Plane, Meadow, Meadow, only the second asks for a bridge, from Plane
            // to Meadow. The chain follows document order, so previous has to be updated on each
            // pass, bridge or not.
            if (theme != previous)
            {
                asked.Add(ArtNames.SagaBridge(previous, theme));
            }

            previous = theme;
        }

        // The saga map draws the pictures its layout names, and names a section of every theme the saga rows name.
        asked.AddRange(Document("SagaConfig").SelectTokens("$.Screens[*]").Select(t => (string)t!));
        var sagaNames = Document("SagaConfig").SelectTokens("$.BgName[*]").Select(t => (string)t!).ToList();
        Assert.All(Document("SagaMeta").SelectTokens("$..Theme").Select(t => (string)t!), theme => Assert.Contains(theme, sagaNames));

        // Guards against queries that match nothing: with an empty list the check for missing
        // recipes would pass without testing anything.
        Assert.NotEmpty(asked);
        var missing = asked.Distinct().Where(n => !GameArt.Instance.TryGetRecipe(n, out _)).ToList();
        Assert.True(missing.Count == 0, "The documents name pictures without a recipe: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("Red", 7, "Red7", "Red7Dark")]
    [InlineData("Blue", 12, "Blue12", "Blue12Dark")]
    [InlineData("Black", 1, "Black1", "Black1Dark")]
    [InlineData("Unknown", 7, "", "")]
    public void Tile_names_are_colour_and_rank_with_dark_for_a_blocked_tile(string colour, int rank, string free, string blocked)
    {
        // A colour without tiles gives an empty name rather than an exception, in both the free
        // and the dark form.
        Assert.Equal(free, ArtNames.Tile(colour, rank));
        Assert.Equal(blocked, ArtNames.TileDark(colour, rank));
    }

    [Fact]
    public void Cart_and_chest_names_follow_the_way_the_views_build_them()
    {
        Assert.Equal("Cart_3_Red", ArtNames.Cart(3, "_Red"));
        Assert.Equal("Cart_4_Multi_Color", ArtNames.Cart(4, "_Multi_Color"));
        Assert.Equal("chests/PurpleChest/close", ArtNames.Chest("PurpleChest", "close"));
        Assert.Contains("Cart_4_Pink", ArtNames.All);
        Assert.Contains("Saga_Plane to Meadow", ArtNames.All);
    }

    [Fact]
    public void A_blocked_copy_can_find_the_free_face_of_every_dark_tile_and_empties_the_hidden_one()
    {
        // In a name ending in "Dark", the fifth character from the end is the one before that
        // suffix: '2' in "Red12Dark". Requiring a digit there keeps only ranked tiles. The
        // Contains test must come first, because the index throws on names shorter than five
        // characters.
        foreach (var dark in ArtNames.All.Where(n => n.Contains("Dark", StringComparison.Ordinal) && !n.Contains("Unknown", StringComparison.Ordinal) && char.IsDigit(n[^5])))
        {
            Assert.True(GameArt.Instance.TryGetRecipe(dark.Replace("Dark", "", StringComparison.Ordinal), out _), dark);
        }

        Assert.Contains("Unknown", ArtNames.UnknownDark);
        Assert.Equal("Empty", ArtNames.Empty);
    }

    [Fact]
    public void Every_sound_has_a_recipe_that_renders_to_its_length_and_the_music_loops()
    {
        foreach (var name in SoundNames.All)
        {
            Assert.True(GameSounds.Instance.TryGetRecipe(name, out var recipe), name);
            var samples = SoundSynth.Render(recipe);
            Assert.True(recipe.Length is > 0.02f and < 20f, name);
            // The sample count is rounded up, so a length that ends between two samples still gets
            // its last one.
            Assert.Equal((int)MathF.Ceiling(recipe.Length * SoundSynth.DefaultSampleRate), samples.Length);
            // At least one sample must be louder than 1000, which rules out a recipe that renders
            // to silence.
            Assert.Contains(samples, s => Math.Abs((int)s) > 1000);
        }

        Assert.True(GameSounds.Instance.TryGetRecipe(SoundNames.LobbyMusic, out var music) && music.Loop);
        // Sorting both sides compares the names regardless of order; a missing, extra or repeated
        // name still fails.
        Assert.Equal(SoundNames.All.Order(), GameSounds.Instance.Names.Order());
    }

    [Fact]
    public void The_end_of_game_clips_paint_only_images_the_catalogue_has()
    {
        var renderer = new NullRenderer(GameArt.Instance);
        foreach (var clip in GameVideos.All)
        {
            // Samples each clip every quarter second from 0, since different moments may paint
            // different images. The one renderer is shared by the clips, so its missing names are
            // checked once after the loops.
            for (var t = 0f; t <= clip.Duration; t += 0.25f)
            {
                clip.Paint(new VideoFrame(renderer, new Rect(0, 0, 400, 300), t, clip.Duration, 1f));
            }
        }

        Assert.Empty(renderer.MissingImages);
    }

    /// <summary>The box of an arc, from points along it (angles clockwise from the right, on a y-down image).</summary>
    private static (float, float, float, float) ArcExtent(ArtRing g)
    {
        // Starting from the centre makes the box cover the whole wedge and keeps Min and Max from
        // throwing when the angles yield no points.
        var xs = new List<float> { g.CenterX };
        var ys = new List<float> { g.CenterY };
        for (var a = g.StartAngle; a <= g.EndAngle; a += 5f)
        {
            xs.Add(g.CenterX + MathF.Cos(a * MathF.PI / 180f) * g.OuterRadius);
            // Y grows downwards, so the positive sine at 90 degrees puts the point below the
            // centre.
            ys.Add(g.CenterY + MathF.Sin(a * MathF.PI / 180f) * g.OuterRadius);
        }

        return (xs.Min(), ys.Min(), xs.Max(), ys.Max());
    }

    /// <summary>
    /// Gives the box used by the canvas check. Lines count without their thickness and texts as
    /// their centre point alone. A polygon needs at least one point, because Min throws on none. A
    /// new shape type needs its own arm: the fallback is the point (0, 0), which counts as on the
    /// canvas.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Extent(ArtShape shape) => shape switch
    {
        ArtRoundedRect r => (r.X, r.Y, r.X + r.Width, r.Y + r.Height),
        ArtGradientRect g => (g.X, g.Y, g.X + g.Width, g.Y + g.Height),
        ArtCircle c => (c.CenterX - c.Radius, c.CenterY - c.Radius, c.CenterX + c.Radius, c.CenterY + c.Radius),
        ArtEllipse e => (e.CenterX - e.RadiusX, e.CenterY - e.RadiusY, e.CenterX + e.RadiusX, e.CenterY + e.RadiusY),
        ArtRing g => ArcExtent(g),
        ArtPolygon p => (p.Points.Min(v => v.X), p.Points.Min(v => v.Y), p.Points.Max(v => v.X), p.Points.Max(v => v.Y)),
        ArtLine l => (Math.Min(l.X1, l.X2), Math.Min(l.Y1, l.Y2), Math.Max(l.X1, l.X2), Math.Max(l.Y1, l.Y2)),
        ArtText t => (t.CenterX, t.CenterY, t.CenterX, t.CenterY),
        _ => (0, 0, 0, 0),
    };
}
