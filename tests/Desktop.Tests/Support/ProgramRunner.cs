/*
 * Launches the built program through the dotnet host in a child process and collects its exit code
 * and output. Run takes the assembly from ProgramPath, the host from DotnetHost and the display
 * from XDisplay, then waits up to the given timeout.
 */
using System.Diagnostics;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Starts the real program as a player would, on the test display, and waits for it to end.</summary>
internal static class ProgramRunner
{
    /// <summary>
    /// Output mixes standard output and errors in order of arrival. On a timeout ExitCode is -1, so
    /// check TimedOut to tell that apart from the program's own code.
    /// </summary>
    public sealed record Result(int ExitCode, string Output, bool TimedOut);

    public static Result Run(IEnumerable<string> arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(DotnetHost(), [ProgramPath(), .. arguments])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Reading Name for the first time may start the private X server, so this can take a
        // while.
        start.Environment["DISPLAY"] = XDisplay.Name ?? "";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var output = new System.Text.StringBuilder();
        // The two streams raise their events on background threads and share one builder, hence
        // the lock.
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return new Result(-1, output.ToString(), TimedOut: true);
        }

        // The timed wait can return before the last output events have run; this overload also
        // waits for both streams to end.
        process.WaitForExit();
        lock (output)
        {
            return new Result(process.ExitCode, output.ToString(), TimedOut: false);
        }
    }

    /// <summary>The program built beside these tests, in the same configuration.</summary>
    public static string ProgramPath()
    {
        var here = AppContext.BaseDirectory;
        var configuration = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        // Climbs from the test folder to the one holding the solution file; if no build is found
        // there, the copy beside the tests is used.
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.sln")))
            {
                var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", "Quorvel.dll");
                if (File.Exists(built))
                {
                    return built;
                }
            }
        }

        return Path.Combine(here, "Quorvel.dll");
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
