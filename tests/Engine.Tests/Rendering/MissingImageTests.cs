/*
 * Checks that drawing an image the catalogue lacks is noted by NullRenderer and logged a single
 * time, while a known image causes no log line.
 */
namespace Quorvel.Engine.Tests.Rendering;

public class MissingImageTests
{
    private sealed class OneImage : IArtCatalogue
    {
        public IEnumerable<string> Names => ["Red1"];

        public bool TryGetRecipe(string name, out ArtRecipe recipe)
        {
            // An out parameter must be set on every path; the returned bool alone says whether the
            // name is known.
            recipe = new ArtRecipe(128, 128, []);
            return name == "Red1";
        }
    }

    [Fact]
    public void A_name_the_catalogue_lacks_is_noted_and_logged_once()
    {
        var renderer = new NullRenderer(new OneImage());
        using var runtime = new GameRuntime(renderer, seed: 1);
        runtime.Scenes.Register("Test", _ => { });
        runtime.Scenes.Start("Test");
        using var log = Log.Capture();
        new SceneObject("camera").AddBehaviour<Camera>();
        new SceneObject("known").AddBehaviour<SpriteRenderer>().Image = "Red1";
        new SceneObject("unknown").AddBehaviour<SpriteRenderer>().Image = "Red99";

        // Several frames ask for the image repeatedly, which would expose a line logged per frame.
        runtime.Frames(3);
        Assert.Equal(["Red99"], renderer.MissingImages);
        Assert.Single(log.Lines, l => l.Contains("'Red99'"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("'Red1'"));
    }
}
