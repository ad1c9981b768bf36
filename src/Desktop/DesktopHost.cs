using Quorvel.Engine;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The desktop program: a window, the engine's main loop on real time, and a clean end. Initialise, then each
/// frame read the input, run the frame, show it; at the end save the screenshot, the preferences and close.
/// </summary>
public static class DesktopHost
{
    public const string FontFile = "Fonts/DejaVuSans-Bold.ttf";

    /// <summary>The program's name: its data folder is named after it.</summary>
    public const string ProgramName = "Quorvel";

    /// <summary>Environment variables with this prefix override the settings.</summary>
    public const string SettingsEnvironmentPrefix = "QUORVEL_";

    /// <summary>
    /// Runs the game with these options; returns the process exit code. A bad screenshot path or data folder is a
    /// <see cref="FormatException"/> before anything starts; a data folder in use by another running copy ends
    /// this one at once, touching nothing in it.
    /// </summary>
    public static int RunGame(HostOptions options) => RunGame(options, null);

    /// <summary>Runs the game with these options and a script of presses and pictures (for the window tests).</summary>
    public static int RunGame(HostOptions options, IFrameScript? script)
    {
        if (options.ScreenshotPath is { } screenshot)
        {
            StartChecks.ScreenshotPath(screenshot);
        }

        var dataFolder = StartChecks.DataFolder(options.DataDirectory);
        using var folderLock = StartChecks.LockDataFolder(dataFolder);
        if (folderLock is null)
        {
            Log.Error($"Another copy of Quorvel is running with the data folder {dataFolder}. This copy stops and changes nothing there; close the other copy first, or give this one its own folder with --data-dir.");
            return StartChecks.FolderInUseExitCode;
        }

        using var fileLog = new FileLogSink(Path.Combine(dataFolder, "quorvel.log"));
        Log.AddSink(fileLog);
        try
        {
            var settings = Settings.Load(SettingsEnvironmentPrefix);
            var developerTools = options.DeveloperTools || settings.GetBool("DeveloperTools");
            using var preferences = SqlitePreferences.OpenInFolder(dataFolder);
            using var http = new HttpText();
            GamePlatform.Install(new GamePlatform(preferences, new ResourceStore(), settings, http, dataFolder, developerTools));
            Log.Info($"Quorvel starts; data in {dataFolder}{(developerTools ? "; developer tools on" : "")}.");
            return Run(options, QuorvelGame.Art, QuorvelGame.Title, QuorvelGame.Start, script: script);
        }
        finally
        {
            Log.RemoveSink(fileLog);
        }
    }

    /// <summary>The desktop's sound, clipboard and address opener; a haptic pulse stays a log line.</summary>
    private static void InstallDevices(GameRuntime runtime, ISoundCatalogue sounds)
    {
        AudioSystem.Of(runtime).Backend = new RaylibAudioBackend(sounds);
        var devices = DeviceServices.Of(runtime);
        devices.Clipboard = new RaylibClipboard();
        devices.Addresses = new SystemAddressHandler();
    }

    /// <summary>Opens the window and runs frames until it is closed, the game quits or the frame count is reached.</summary>
    public static int Run(HostOptions options, IArtCatalogue art, string title, Action<GameRuntime> start, ISoundCatalogue? sounds = null, IFrameScript? script = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display?).");
            return 3;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(270, 480);

        var renderer = new RaylibRenderer(art, Path.Combine(AppContext.BaseDirectory, FontFile));
        var runtime = new GameRuntime(renderer, options.Seed);
        var pointer = new RaylibPointer();
        var exitCode = 0;
        try
        {
            InstallDevices(runtime, sounds ?? GameSounds.Instance);
            start(runtime);

            var frames = 0;
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                RaylibInput.Poll(runtime.Input);
                script?.BeforeFrame(runtime, frames);
                runtime.SetApplicationFocus(Raylib.IsWindowFocused() || options.Frames is not null);
                runtime.Frame(script?.FrameSeconds ?? Raylib.GetFrameTime());
                pointer.Show(PointerStyle.Of(runtime), runtime.Input, renderer);
                renderer.Present();
                if (script?.ScreenshotAfter(frames) is { } shot && !renderer.SaveFrame(shot))
                {
                    Log.Error($"The screenshot could not be saved to {shot}.");
                }

                frames++;
                if (script?.Finished == true)
                {
                    break;
                }

                if (options.Frames is { } limit && frames >= limit)
                {
                    break;
                }
            }

            if (options.ScreenshotPath is { } path)
            {
                if (renderer.SaveFrame(path))
                {
                    Log.Info($"Screenshot saved to {path}.");
                }
                else
                {
                    Log.Error($"The screenshot could not be saved to {path}.");
                    exitCode = 4;
                }
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the main loop");
            exitCode = 1;
        }
        finally
        {
            runtime.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
    }
}
