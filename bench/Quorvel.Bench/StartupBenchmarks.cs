using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Quorvel.Bench;

/// <summary>
/// Start-up, as a player sees it: the whole program run with <c>--frames 1</c> (a new player: a fresh data
/// folder each time), from launch to its exit after the first presented frame, against the floor of it, a bare
/// Raylib-cs window program of the same size and letterbox (bench/BareWindow) that draws one frame and quits.
/// Both run as new processes, one after the other in the same run; the Ratio column is the program's time over
/// the bare window's (the goal: at most 2). Both programs are built in Release first. The windows need a
/// display: without one (DISPLAY unset) an Xvfb server is started for the run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class StartupBenchmarks
{
    private string _game = "";
    private string _bare = "";
    private Process? _display;
    private string? _displayName;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        Build(root, "src/Desktop/Quorvel.Desktop.csproj");
        Build(root, "bench/BareWindow/BareWindow.csproj");
        _game = Path.Combine(root, "src/Desktop/bin/Release/net10.0/Quorvel.dll");
        _bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/Quorvel.BareWindow.dll");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            StartDisplay();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_display is { HasExited: false } display)
        {
            display.Kill();
            display.WaitForExit();
        }
    }

    [Benchmark(Baseline = true)]
    public int BareWindowFirstFrame() => RunToExit(_bare, "--frames", "1");

    [Benchmark]
    public int GameFirstFrame()
    {
        var data = Path.Combine(Path.GetTempPath(), "quorvel-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            return RunToExit(_game, "--frames", "1", "--data-dir", data);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    private int RunToExit(string program, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (_displayName is not null)
        {
            start.Environment["DISPLAY"] = _displayName;
        }

        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} ended with {process.ExitCode}.");
        }

        return process.ExitCode;
    }

    private static void Build(string root, string project)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "build", "-c", "Release", "--nologo", "-v", "q", project })
        {
            start.ArgumentList.Add(arg);
        }

        using var build = Process.Start(start)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEnd();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException($"Building {project} failed:\n{output.Result}\n{errors}");
        }
    }

    private void StartDisplay()
    {
        for (var number = 90; number < 120; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            _display = Process.Start(start)!;
            _display.BeginErrorReadLine();
            _display.BeginOutputReadLine();
            for (var i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{number}") && !_display.HasExited; i++)
            {
                Thread.Sleep(100);
            }

            if (!_display.HasExited)
            {
                _displayName = ":" + number;
                return;
            }
        }

        throw new InvalidOperationException("No display: set DISPLAY or install Xvfb.");
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Quorvel.sln")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The repository (Quorvel.sln) was not found above " + AppContext.BaseDirectory);
    }
}
