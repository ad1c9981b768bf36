using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests;

/// <summary>The test store's purchase sheet in a real window over the game, in the default window and in a resized one.</summary>
public class TestStorePanelTests
{
    private static readonly Color PanelCream = Color.FromHex("#FFF4DE");
    private static readonly Color Green = Color.FromHex("#30A46C");
    private static readonly Color Red = Color.FromHex("#E5484D");

    /// <summary>The player data store and the purchase manager over the desktop's store; a bundle is asked for once the store is ready.</summary>
    private static void Scene(Scene _)
    {
        new SceneObject("Main Camera").AddBehaviour<Camera>().Background = Color.FromHex("#2E6F9E");
        new SceneObject("DataManager").AddBehaviour<DataManager>();
        var manager = new SceneObject("IAPManager").AddBehaviour<IAPManager>();
        manager.ProductsReadyEvent += () => manager.Buy("quorvel_bundle_big");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(900, 1000)]
    public void The_sheet_shows_the_product_its_price_and_the_three_answers(int width, int height)
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var path = GalleryHost.Run($"test-store-{width}x{height}", Scene, frames: 60, prepare: _ =>
        {
            GamePlatform.Install(GamePlatform.ForTests());
            Economy.Release();
        }, width: width, height: height);

        var picture = PngImage.Load(path);
        Assert.True(picture.DistinctColours() > 40, "The picture is nearly blank.");
        Assert.True(picture.ShareNear(PanelCream.R8, PanelCream.G8, PanelCream.B8, tolerance: 14) > 0.1, "The panel is missing.");
        Assert.True(picture.ShareNear(Green.R8, Green.G8, Green.B8, tolerance: 24) > 0.01, "The buy button is missing.");
        Assert.True(picture.ShareNear(Red.R8, Red.G8, Red.B8, tolerance: 14) > 0.005, "The fail button or the ribbon is missing.");
    }
}
