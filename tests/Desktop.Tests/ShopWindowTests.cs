/*
 * Plays a purchase in the game's window from the home page to the result panel, once for each of
 * two window sizes. Preferences are seeded and closed first, then DesktopHost.RunGame runs the
 * script on that folder. The small helpers look up pages, rows and panels afresh on each call and
 * return null while something is missing, which lets the steps poll them as the interface changes.
 * Failure, exit code and pictures are checked after the run.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The shop in the real program's window: the page reached from the navigation bar with its bundles, the row of
/// two offers and the coin packs; a coin pack bought through the desktop's test store (its sheet, then the
/// result panel); and the home page's offer popup.
/// </summary>
public class ShopWindowTests
{
    private static bool InLobby(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "Lobby" && runtime.Scenes.FindBehaviour<Saga>() is { IsReady: true } && runtime.Scenes.FindBehaviour<SagaLevels.LevelsLoader>() is { WalkFinished: true };

    private static Vector2? Centre(GameRuntime runtime, string path) =>
        runtime.Scenes.ActiveScene.Find(path)?.GetBehaviour<RectTransform>()?.ScreenRect.Center;

    private static Shop? Page(GameRuntime runtime) => runtime.Scenes.ActiveScene.Find("MainCanvas/Body/Tabs/Shop")?.GetBehaviour<Shop>();

    /// <summary>
    /// The index counts only rows whose name starts with the given kind, so ("ShopItem", 0) is the
    /// first coin pack whatever rows stand above it. Too high an index, or a row without a Buy
    /// button, gives null.
    /// </summary>
    private static Vector2? Buy(GameRuntime runtime, string rowKind, int index) =>
        Page(runtime)?.Rows.Where(r => r.Name.StartsWith(rowKind, StringComparison.Ordinal)).ElementAtOrDefault(index)?.Find("Buy")?.GetBehaviour<RectTransform>()?.ScreenRect.Center;

    /// <summary>
    /// Returns the panel's owner, so that its buttons can be found by a path beneath it; null means
    /// that the sheet is not open.
    /// </summary>
    private static SceneObject? Sheet(GameRuntime runtime) => runtime.Scenes.FindBehaviour<TestStorePanel>()?.Owner;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 1000)]
    public void The_shop_page_a_coin_pack_bought_through_the_test_store_and_an_offer_popup(int width, int height)
    {
        Skip.If(!GalleryHost.CanOpenWindow(out var reason), reason);
        var data = Directory.CreateTempSubdirectory("quorvel-shop-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", 12);
            preferences.SetInt("Coins", 1250);
            preferences.SetInt("ShowAds", 1);

            // Today's daily gift is taken, so nothing stands over the pages.
            preferences.SetString("NextDailyReward", StoredDate.Format(DateTime.UtcNow.AddDays(1)));
        }

        // The larger window's pictures get "-720x1000", as both cases write to the same folder.
        var suffix = width == 540 ? "" : $"-{width}x{height}";
        // The order matters: the offer's popup is closed before the shop's button is pressed, and
        // the list is dragged to the coin packs before one is bought. That drag runs from y = 400
        // to 1700, inside the height of 1920, and the wait of 90 after it lets the list come to
        // rest.
        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Wait(20)
            .Picture("lobby-offers" + suffix)
            .Press("the first offer", r => r.Scenes.FindBehaviour<POSManager>()?.Shown.FirstOrDefault(b => b.Name != POSManager.NoAdsName)?.GetBehaviour<RectTransform>()?.ScreenRect.Center)
            .WaitUntil("the offer's popup", _ => PopupManager.Top() is PackPanel or AllInOnePackPanel, 120)
            .Wait(50)
            .Picture("offer-popup" + suffix)
            .Press("the popup's close button", _ => PopupManager.Top()?.btnClose?.RectTransform.ScreenRect.Center)
            .WaitUntil("no popup", _ => PopupManager.Top() is null, 120)
            .Press("the shop's button", r => Centre(r, "MainCanvas/Footer/Navbar/Buttons/Shop"))
            .WaitUntil("the shop's rows", r => TabsController.Inst is { IsSettled: true, prevPos: 0 } && Page(r)?.Rows.Count > 3, 300)
            .Wait(20)
            .Picture("shop-page" + suffix)
            .Drag("down the list", new Vector2(540f, 400f), new Vector2(0f, 1300f), 30)
            .Wait(90)
            .Picture("shop-page-coins" + suffix)
            .Press("a coin pack's buy button", r => Buy(r, "ShopItem", 0))
            .WaitUntil("the test store's sheet", r => Sheet(r) is not null, 300)
            .Wait(20)
            .Picture("shop-test-store" + suffix)
            .Press("the sheet's buy button", r => Sheet(r)?.Find("Panel/Confirm")?.GetBehaviour<RectTransform>()?.ScreenRect.Center)
            .WaitUntil("the result panel", r => r.Scenes.FindBehaviour<ShopPurchaseSuccess>() is not null, 300)
            .Wait(30)
            .Picture("shop-purchase-success" + suffix);

        // Waits and limits add up to 2270 frames, so the cap of 4000 is not reached even if each
        // step takes its longest.
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 4000, DataDirectory = data, WindowWidth = width, WindowHeight = height }, script);

        // Comes first because it names the trouble best: a step that failed would also leave later
        // pictures untaken, and the loop below looks only at those that exist.
        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        foreach (var (name, path) in script.Pictures)
        {
            var picture = PngImage.Load(path);
            Assert.True(picture.DistinctColours() > 60, name + " is nearly blank.");
        }
    }
}
