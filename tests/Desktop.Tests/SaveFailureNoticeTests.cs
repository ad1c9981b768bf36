/*
 * Makes saving fail on purpose and checks the picture for the colours of both the warning banner
 * and the loading screen around it. The platform, with its broken store, is installed before
 * GalleryHost.Run builds the loading scene.
 */
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests;

public class SaveFailureNoticeTests
{
    [SkippableFact]
    public void The_banner_that_progress_cannot_be_saved_sits_over_the_loading_screen()
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        // The random name keeps runs from meeting in one folder.
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-save-failure-" + Guid.NewGuid().ToString("N"));

        // A folder where the database file should be: the store cannot open it, so no change is saved.
        Directory.CreateDirectory(Path.Combine(folder, SqlitePreferences.DefaultFileName));
        // The store and the HTTP client are declared inside the try, so both are disposed before
        // the finally block deletes the folder, even after a failed check.
        try
        {
            using var preferences = SqlitePreferences.OpenInFolder(folder);
            using var http = new HttpText();
            GamePlatform.Install(new GamePlatform(preferences, new ResourceStore(), Settings.FromDictionary(new Dictionary<string, object?>()), http, folder, developerTools: false));
            var path = GalleryHost.Run("save-failure", LoadingScene.Build, frames: 40, prepare: QuorvelGame.Configure);

            var picture = PngImage.Load(path);
            Assert.True(picture.ShareNear(0xB4, 0x23, 0x18, tolerance: 10) > 0.03, "The banner is missing.");
            Assert.True(picture.ShareNear(0x1B, 0x1F, 0x3B, tolerance: 6) > 0.3, "The loading screen does not show under the banner.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
