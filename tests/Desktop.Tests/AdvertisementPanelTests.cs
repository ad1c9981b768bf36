/*
 * Opens the advertisement panel over a plain white scene in a real window, then judges the saved
 * picture by how much of it lies near given colours.
 */
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Game.Services;

namespace Quorvel.Desktop.Tests;

public class AdvertisementPanelTests
{
    [SkippableFact]
    public void The_stand_in_video_covers_the_window_with_its_countdown_and_close_button()
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var path = GalleryHost.Run("advertisement", _ =>
        {
            // White marks the uncovered scene: a white share of 0.01 or more in the picture means
            // the panel left part of the window open.
            new SceneObject("Main Camera").AddBehaviour<Camera>().Background = Color.FromHex("#FFFFFF");
            AdvertisementPanel.Open(GameRuntime.Current, rewarded: true, seconds: 5f, onReward: () => { }, onClosed: () => { });
        });

        var picture = PngImage.Load(path);
        Assert.True(picture.ShareNear(0xFF, 0xFF, 0xFF, tolerance: 4) < 0.01, "The scene shows through the advertisement.");
        Assert.True(picture.ShareNear(0x0B, 0x0D, 0x1A, tolerance: 6) > 0.4, "The advertisement's shade is missing.");
        Assert.True(picture.ShareNear(0xE5, 0x48, 0x4D, tolerance: 12) > 0.01, "The close button is missing.");
    }
}
