using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or a private Xvfb started for this test run and
/// stopped when it ends. When neither can be had, <see cref="Reason"/> says why and the tests skip.
/// </summary>
internal static partial class XDisplay
{
    private static readonly Lazy<string?> Display = new(Find);
    private static Process? _xvfb;
    private static int _displayNumber;

    public static string? Reason { get; private set; }

    /// <summary>The display name (":99"), or null when no X server can be had.</summary>
    public static string? Name => Display.Value;

    private static string? Find()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing))
        {
            return existing;
        }

        if (!OperatingSystem.IsLinux())
        {
            Reason = "Window tests need an X display (DISPLAY) or Xvfb; this is not Linux.";
            return null;
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Reason = "No X display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).";
            return null;
        }

        for (var n = 97; n < 140; n++)
        {
            if (!ClearIfStale(n) || File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var process = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                continue;
            }

            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }

            if (process.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                }

                continue;
            }

            _xvfb = process;
            _displayNumber = n;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            var name = $":{n}";
            Environment.SetEnvironmentVariable("DISPLAY", name);

            // The window library reads the process environment, which .NET does not write through to.
            _ = SetEnv("DISPLAY", name, 1);
            return name;
        }

        Reason = "Xvfb is installed but no private display could be started.";
        return null;
    }

    /// <summary>
    /// Takes away the lock and socket a server left when it was killed (a killed Xvfb cannot clean up after
    /// itself, so every run would otherwise use up one display number). False while a live server holds it.
    /// </summary>
    private static bool ClearIfStale(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        try
        {
            if (File.Exists(lockFile))
            {
                if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || IsRunning(pid))
                {
                    return false;
                }

                File.Delete(lockFile);
                File.Delete($"/tmp/.X11-unix/X{n}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        return true;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false })
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(2000);
                ClearIfStale(_displayNumber);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
