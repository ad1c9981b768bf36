/*
 * Plays the tutorial, the cart explanation, the menu pages and the how-to-play popup in one
 * scripted run per window size, then checks each saved picture. Targets come from two sources:
 * tiles and the cart are world positions sent through the main camera, while interface elements
 * are found by path and give the centre of their screen rectangle. Both are worked out when the
 * step runs, as the objects come and go during play.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The guides of the core game in the real window: a new player's first level opens with the tutorial, whose
/// hand the player follows; a press on the cart explains it; the menu drops from the header's gear and leads
/// to its pages and to the how-to-play popup. Pictures are taken of each.
/// </summary>
public class CoreGameGuidesWindowTests
{
    private static GameViewController? Controller => GameViewController.Instance;

    /// <summary>
    /// The row is flipped for the map as Width - row, so with a width of 3 level row 0 becomes map
    /// row 3. Null while the board, map or camera is missing.
    /// </summary>
    private static Vector2? TileOnScreen(GameRuntime runtime, int row, int column)
    {
        if (Controller is not { _gridFlat: { } map, Board.Grid: { } grid } || runtime.Drawing.MainCamera is not { } camera)
        {
            return null;
        }

        return camera.WorldToScreen(map.GetCellCenterWorld(new TileCell(grid.Width - row, column)));
    }

    /// <summary>The middle of a shown element of the user interface, found by its path.</summary>
    private static Vector2? ElementOnScreen(GameRuntime runtime, string path)
    {
        // The part before the first slash names a root of the scene and the rest is searched below
        // it: "GameCanvas/Header/MenuButton" looks for "Header/MenuButton" under the root
        // "GameCanvas". A path must hold a slash, or the slicing throws.
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        foreach (var root in runtime.Scenes.ActiveScene.Roots)
        {
            // An element under a hidden parent is passed over as well, and the search goes on to
            // the next root, so the result is null unless the element is really shown and has a
            // RectTransform.
            if (root.Name == path[..slash] && root.Find(path[(slash + 1)..]) is { ActiveInHierarchy: true } obj && obj.GetBehaviour<RectTransform>() is { } rect)
            {
                return rect.ScreenRect.Center;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds the cart view anew at each call and aims at the middle of the active cart's image;
    /// null when there is no view, no active image or no camera.
    /// </summary>
    private static Vector2? ActiveCartOnScreen(GameRuntime runtime)
    {
        var view = runtime.Scenes.ActiveScene.FindBehaviour<CartView>(includeInactive: true);
        return view?.ActiveCartImage() is { } image && runtime.Drawing.MainCamera is { } camera ? camera.WorldToScreen(image.Bounds.Center) : null;
    }

    private static bool Playing(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "CoreGameScene" && Controller is { Board: not null, trainView.IsReadyForTiles: true };

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(800, 1000)]
    public void The_tutorial_a_cart_explanation_and_the_menu_are_drawn_in_the_window(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-guides-").FullName;
        // Goes into every picture name, so the runs for the two window sizes do not overwrite each
        // other's pictures in the shared screenshot folder.
        var size = $"{width}x{height}";
        // The tiles are pressed from right to left, columns 2, 1 and 0 of the top row, following
        // the tutorial's hand. The cart explanation is closed before the second tile is pressed.
        // The menu is opened twice, because the settings pages and how-to-play are each entered
        // from the dropped menu.
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the core game with the train in place", Playing)
            .Wait(40)
            .Picture("guides-tutorial-step1-" + size)
            .Press("the tile under the hand", r => TileOnScreen(r, 0, 2))
            .Wait(50)
            .Picture("guides-tutorial-step2-" + size)
            .Press("the red cart", ActiveCartOnScreen)
            .Wait(30)
            .Picture("guides-cart-info-" + size)
            .Press("anywhere, to close the explanation", _ => new Vector2(540f, 400f))
            .Wait(40)
            .Press("the next tile under the hand", r => TileOnScreen(r, 0, 1))
            .Wait(30)
            .Press("the last red tile", r => TileOnScreen(r, 0, 0))
            .Wait(60)
            .Picture("guides-tutorial-train-" + size)
            .Press("the card, to go on", r => ElementOnScreen(r, "TutorialCanvas/Tutorials/_AfterInstallTutorialParent/AfterInstallTutorial1/Step4_CartLeaves/Front/Card"))
            .Wait(60)
            .Press("the menu button", r => ElementOnScreen(r, "GameCanvas/Header/MenuButton"))
            .Wait(30)
            .Picture("guides-menu-" + size)
            .Press("the settings entry", r => ElementOnScreen(r, "MenuCanvas/SettingsPanel/PanelBG/MoreSettings"))
            .Wait(30)
            .Picture("guides-menu-settings-" + size)
            .Press("about", r => ElementOnScreen(r, "MenuCanvas/MenuPages/SettingsMenu/SettingsMain/Panel/About"))
            .Wait(30)
            .Picture("guides-menu-about-" + size)
            .Press("close", r => ElementOnScreen(r, "MenuCanvas/MenuPages/SettingsMenu/About/Panel/Close"))
            .Wait(20)
            .Press("the menu button", r => ElementOnScreen(r, "GameCanvas/Header/MenuButton"))
            .Wait(20)
            .Press("how to play", r => ElementOnScreen(r, "MenuCanvas/SettingsPanel/PanelBG/HowToPlay"))
            .Wait(150)
            .Picture("guides-how-to-play-" + size)
            .Press("the right arrow", r => ElementOnScreen(r, "Popup Canvas/Popups/How To Play/Panel/Right"))
            .Wait(200)
            .Picture("guides-how-to-play-sets-" + size)
            .Press("the right arrow", r => ElementOnScreen(r, "Popup Canvas/Popups/How To Play/Panel/Right"))
            .Wait(30)
            .Picture("guides-how-to-play-rules-" + size);

        // The new, empty data folder makes this a first-time player, which the tutorial steps
        // depend on; only the window's size differs between the two cases.
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 3000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            // The pictures measure 1080 by 1920 whatever the window's size, so the 800 by 1000
            // case must give the same dimensions as the 540 by 960 one.
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }
    }
}
