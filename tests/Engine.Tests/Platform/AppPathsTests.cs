/*
 * Tests where the data folder lies, that it is made when missing, and that one holder at a time
 * can lock it. The environment is passed in as a lookup function, so the Linux rules are checked
 * without touching real variables.
 */
namespace Quorvel.Engine.Tests.Platform;

public sealed class AppPathsTests
{
    /// <summary>
    /// An override is used as it stands, with no name added. XDG_DATA_HOME counts only as an
    /// absolute path; null, empty and relative values fall back to HOME.
    /// </summary>
    [Theory]
    [InlineData(null, "/srv/xdg", "/srv/xdg/quorvel")]
    [InlineData(null, null, "/home/ada/.local/share/quorvel")]
    [InlineData(null, "", "/home/ada/.local/share/quorvel")]
    [InlineData(null, "relative/xdg", "/home/ada/.local/share/quorvel")]
    [InlineData("/data/run1", "/srv/xdg", "/data/run1")]
    public void The_linux_data_folder_follows_the_override_then_xdg_then_home(string? overrideDir, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/ada" };
        Assert.Equal(expected, AppPaths.ResolveDataFolder("Quorvel", overrideDir, environment.GetValueOrDefault, AppPaths.HostPlatform.Linux));
    }

    [Fact]
    public void The_data_folder_is_made_when_missing()
    {
        using var temp = new TempFolder();
        // Two levels are missing, so the parent must be made too.
        var wanted = temp.File("deep/data");

        var folder = AppPaths.GetDataFolder("Quorvel", wanted);

        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(folder));
    }
}

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void One_running_copy_holds_the_data_folder_until_it_ends()
    {
        using (var first = DataFolderLock.TryAcquire(_folder.Path))
        {
            Assert.NotNull(first);
            // A second try gives null even within the same process.
            Assert.Null(DataFolderLock.TryAcquire(_folder.Path));
        }

        using var next = DataFolderLock.TryAcquire(_folder.Path);
        Assert.NotNull(next);
    }
}
