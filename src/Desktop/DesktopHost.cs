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

        // What the game needs from the machine is made while the window opens: the art catalogue, the settings, the
        // player's preferences and the downloader. The game takes them once the window is up. None of it throws:
        // a bad file gives defaults or an in-memory store.
        var artMade = Task.Run(() => QuorvelGame.Art);
        var settingsRead = Task.Run(() => Settings.Load(SettingsEnvironmentPrefix));
        var preferencesOpened = Task.Run(() => SqlitePreferences.OpenInFolder(dataFolder));
        var httpMade = Task.Run(() => new HttpText());
        try
        {
            return Run(options, new MadeArt(artMade), QuorvelGame.Title, runtime =>
            {
                var settings = settingsRead.GetAwaiter().GetResult();
                var developerTools = options.DeveloperTools || settings.GetBool("DeveloperTools");
                var preferences = preferencesOpened.GetAwaiter().GetResult();
                GamePlatform.Install(new GamePlatform(preferences, new ResourceStore(), settings, httpMade.GetAwaiter().GetResult(), dataFolder, developerTools));
                Log.Info($"Quorvel starts; data in {dataFolder}{(developerTools ? "; developer tools on" : "")}.");
                QuorvelGame.Start(runtime);
            }, script: script);
        }
        finally
        {
            preferencesOpened.GetAwaiter().GetResult().Dispose();
            httpMade.GetAwaiter().GetResult().Dispose();
            Log.RemoveSink(fileLog);
        }
    }

    /// <summary>The art catalogue once it is made (it is made while the window opens).</summary>
    private sealed class MadeArt(Task<IArtCatalogue> made) : IArtCatalogue
    {
        private IArtCatalogue Catalogue => made.GetAwaiter().GetResult();

        public IEnumerable<string> Names => Catalogue.Names;

        public bool TryGetRecipe(string name, out ArtRecipe recipe) => Catalogue.TryGetRecipe(name, out recipe);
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
                RaylibInput.Poll(runtime.Input, pointer: script?.HoldsPointer != true);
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
