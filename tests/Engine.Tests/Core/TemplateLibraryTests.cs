/*
 * Checks that asking twice for a runtime's template library gives the same one, that a later
 * template replaces an earlier one of the same name, and that an unknown name makes null.
 */
namespace Quorvel.Engine.Tests.Core;

public class TemplateLibraryTests
{
    [Fact]
    public void A_packaged_template_is_found_and_made_by_its_name_and_an_unknown_name_makes_nothing()
    {
        using var runtime = new GameRuntime(new NullRenderer());
        runtime.Scenes.Register("Test", _ => { });
        runtime.Scenes.Start("Test");
        var library = TemplateLibrary.Of(runtime);
        Assert.Same(library, TemplateLibrary.Of(runtime));

        library.Add(new Template("TrailItem", root => root.CreateChild("Image")));
        // Reuses the name on purpose: the made object must have the Picture child, and Names must
        // still list TrailItem once.
        library.Add(new Template("TrailItem", root => root.CreateChild("Picture")));
        var parent = new SceneObject("Counter");

        var made = library.Instantiate(runtime, "TrailItem", parent);
        Assert.NotNull(made);
        Assert.Equal("TrailItem", made.Name);
        Assert.Same(parent, made.Parent);
        Assert.NotNull(made.Find("Picture"));
        Assert.Null(library.Instantiate(runtime, "CurrencyCounterDummy", parent));
        Assert.Equal(["TrailItem"], library.Names);
    }
}
