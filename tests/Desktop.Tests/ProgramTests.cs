using Quorvel.Desktop.Tests.Support;

namespace Quorvel.Desktop.Tests;

public class ProgramTests
{
    [SkippableFact]
    public void The_program_opens_its_window_draws_the_start_scene_and_exits_cleanly()
    {
        Skip.If(XDisplay.Name is null, XDisplay.Reason);
        var folder = Directory.CreateTempSubdirectory("quorvel-run-");
        var shot = Path.Combine(folder.FullName, "start.png");
        var data = Path.Combine(folder.FullName, "data");

        var result = ProgramRunner.Run(["--frames", "60", "--screenshot", shot, "--data-dir", data], TimeSpan.FromSeconds(120));

        Assert.False(result.TimedOut, "The program did not end by itself:\n" + result.Output);
        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
        var picture = PngImage.Load(shot);
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 50, "The picture is nearly blank.");

        // The tiles of the start scene: some red, green and blue card faces are on it.
        Assert.True(picture.ShareNear(0xE5, 0x48, 0x4D) > 0.001, "No red tile in the picture.");
        Assert.True(picture.ShareNear(0x3E, 0x63, 0xDD) > 0.001, "No blue tile in the picture.");
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "The preferences were not kept in the data folder.");
    }

    [SkippableFact]
    public void A_damaged_preferences_file_does_not_stop_the_start()
    {
        Skip.If(XDisplay.Name is null, XDisplay.Reason);
        var data = Directory.CreateTempSubdirectory("quorvel-damaged-").FullName;
        File.WriteAllBytes(Path.Combine(data, "prefs.db"), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);

        var result = ProgramRunner.Run(["--frames", "5", "--data-dir", data], TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, $"Exit code {result.ExitCode}:\n{result.Output}");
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
