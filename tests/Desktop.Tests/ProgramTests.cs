/*
 * Starts the program through ProgramRunner with command line arguments and a time limit, then
 * judges it by its exit code, its output and the files it leaves. Code 0 is a finished run, 2 a
 * refused option or path, and 5 a data folder already in use. The two tests that need a window are
 * skipped without an X display; the refusals run without one, since the program has to end before
 * it draws. The last test calls HostOptions.Parse directly. Tests that need files work in
 * temporary folders of their own.
 */
using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

public class ProgramTests
{
    [SkippableFact]
    public void The_program_opens_its_window_draws_the_loading_scene_and_exits_cleanly()
    {
        Skip.If(XDisplay.Name is null, XDisplay.Reason);
        var folder = Directory.CreateTempSubdirectory("quorvel-run-");
        var shot = Path.Combine(folder.FullName, "start.png");
        // The folder is named but not made here, so the run also shows that the program creates
        // it.
        var data = Path.Combine(folder.FullName, "data");

        var result = ProgramRunner.Run(["--frames", "60", "--screenshot", shot, "--data-dir", data], TimeSpan.FromSeconds(120));

        // Checked before the exit code, so a hang is reported as one, with the output so far.
        Assert.False(result.TimedOut, "The program did not end by itself:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        Assert.Contains("Scene 'Loading' is active.", result.Output);
        var picture = PngImage.Load(shot);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 50, "The picture is nearly blank.");

        // The loading screen a second in: its background, the title, the tiles over the bar and the bar part filled.
        Assert.True(picture.ShareNear(0x1B, 0x1F, 0x3B, tolerance: 6) > 0.5, "The loading screen's background is missing.");
        Assert.True(picture.ShareNear(0xFF, 0xD1, 0x66, tolerance: 20) > 0.002, "The title is missing.");
        Assert.True(picture.ShareNear(0xE5, 0x48, 0x4D) > 0.001, "No red tile in the picture.");
        Assert.True(picture.ShareNear(0x3E, 0x63, 0xDD) > 0.001, "No blue tile in the picture.");
        // The share must lie between about 6,200 and 62,200 of the 2,073,600 pixels, which rules
        // out both a missing bar and an overlarge one.
        var bar = picture.ShareNear(0x4C, 0xC9, 0xF0, tolerance: 12);
        Assert.True(bar is > 0.003 and < 0.03, $"The loading bar is not part filled ({bar:P2} of the picture).");
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "The preferences were not kept in the data folder.");
        Assert.Contains("\"service\":\"analytics\"", File.ReadAllText(Path.Combine(data, "service-events.jsonl")));
    }

    [SkippableFact]
    public void A_damaged_preferences_file_does_not_stop_the_start()
    {
        Skip.If(XDisplay.Name is null, XDisplay.Reason);
        var data = Directory.CreateTempSubdirectory("quorvel-damaged-").FullName;
        // The cast keeps the low eight bits (index 7 gives 259, stored as 3), so the file holds
        // the same 4096 bytes on each run and does not begin with SQLite's header.
        File.WriteAllBytes(Path.Combine(data, "prefs.db"), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);

        var result = ProgramRunner.Run(["--frames", "5", "--data-dir", data], TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        // The damaged file must survive under a new name, and the next check wants a prefs.db in
        // its old place.
        Assert.Contains(Directory.GetFiles(data), f => Path.GetFileName(f).StartsWith("prefs.db.damaged-", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
    }

    [Fact]
    public void A_bad_option_is_refused_with_the_usage_and_code_2()
    {
        var result = ProgramRunner.Run(["--frames", "soon"], TimeSpan.FromSeconds(60));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--frames needs a whole number", result.Output);
        Assert.Contains("Usage: Quorvel", result.Output);
    }

    /// <summary>
    /// Public because it is a parameter of a public test method, and C# demands a type at least as
    /// accessible.
    /// </summary>
    public enum BadPath
    {
        DataDirIsAFile,
        DataDirUnderAFile,
        ScreenshotUnderAFile,
        ScreenshotIsAFolder,
        ScreenshotIsNoPicture,
    }

    [Theory]
    [InlineData(BadPath.DataDirIsAFile, "The data folder")]
    [InlineData(BadPath.DataDirUnderAFile, "The data folder")]
    [InlineData(BadPath.ScreenshotUnderAFile, "cannot be written")]
    [InlineData(BadPath.ScreenshotIsAFolder, "is a folder")]
    [InlineData(BadPath.ScreenshotIsNoPicture, "must name a .png file")]
    public void A_path_that_cannot_be_used_is_refused_at_start_with_a_clear_message_and_code_2(BadPath bad, string message)
    {
        var folder = Directory.CreateTempSubdirectory("quorvel-paths-").FullName;
        // An ordinary file: no folder can be made at its path or beneath it, which the first three
        // cases rely on.
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");
        var data = Path.Combine(folder, "data");
        // The screenshot cases pass a usable data folder, so the picture's path is the one thing
        // wrong. The folder "shots.png" carries the right ending, so it is refused for being a
        // folder and not for its name.
        string[] args = bad switch
        {
            BadPath.DataDirIsAFile => ["--data-dir", file],
            BadPath.DataDirUnderAFile => ["--data-dir", Path.Combine(file, "data")],
            BadPath.ScreenshotUnderAFile => ["--data-dir", data, "--screenshot", Path.Combine(file, "shot.png")],
            BadPath.ScreenshotIsAFolder => ["--data-dir", data, "--screenshot", Directory.CreateDirectory(Path.Combine(folder, "shots.png")).FullName],
            _ => ["--data-dir", data, "--screenshot", Path.Combine(folder, "shot.txt")],
        };

        var result = ProgramRunner.Run(["--frames", "600", .. args], TimeSpan.FromSeconds(60));

        Assert.True(result.ExitCode == 2, $"Exit code {result.ExitCode}:\n{result.Output}");
        Assert.Contains(message, result.Output);
        // Lines of a .NET stack trace begin this way, so the user must see the message without an
        // exception dump.
        Assert.DoesNotContain("   at ", result.Output);
        // The screenshot cases name this data folder, so a database in it would mean that the
        // preferences were opened before the path was checked.
        Assert.False(File.Exists(Path.Combine(data, "prefs.db")), "The run went on before the bad path was found.");
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_in_use_says_so_and_exits_touching_nothing()
    {
        var data = Directory.CreateTempSubdirectory("quorvel-two-copies-").FullName;
        var before = Directory.GetFiles(data).Order().ToList();

        // The test itself plays the first copy and holds the lock until the checks are done. A
        // using statement accepts null, so a failed acquire reaches the NotNull check.
        Quorvel.Engine.DataFolderLock? held;
        using (held = Quorvel.Engine.DataFolderLock.TryAcquire(data))
        {
            Assert.NotNull(held);
            var result = ProgramRunner.Run(["--frames", "600", "--data-dir", data], TimeSpan.FromSeconds(60));

            Assert.True(result.ExitCode == 5, $"Exit code {result.ExitCode}:\n{result.Output}");
            Assert.Contains("Another copy of Quorvel is running with the data folder", result.Output);
            // The lock's own file is the one addition allowed; any other file would show that the
            // second copy had written there.
            Assert.Equal([.. before, Path.Combine(data, Quorvel.Engine.DataFolderLock.FileName)], Directory.GetFiles(data).Order().ToList());
        }
    }

    /// <summary>
    /// Options left out come back as null, not zero, so "not given" can be told from a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "5", "--seed", "42", "--dev-tools" }, 5, 42, true)]
    [InlineData(new string[0], null, null, false)]
    public void Options_are_read(string[] args, int? frames, int? seed, bool devTools)
    {
        var options = HostOptions.Parse(args);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(seed, options.Seed);
        Assert.Equal(devTools, options.DeveloperTools);
    }
}
