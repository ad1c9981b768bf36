using Quorvel.Engine;
using Quorvel.Game;

namespace Quorvel.Desktop.Tests.Support;

/// <summary>Runs a scene of a test in a real window in this process and saves its last frame.</summary>
public static class GalleryHost
{
    public static string ScreenshotFolder
    {
        get
        {
            var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Whether a window can be opened here; when not, <paramref name="reason"/> says why.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = XDisplay.Reason ?? "";
        return XDisplay.Name is not null;
    }

    /// <summary>
    /// Every gallery frame advances the game by a fixed sixtieth of a second, so a picture shows the same moment
    /// of its animations however slowly a busy machine draws the frames.
    /// </summary>
    private sealed class FixedStep : IFrameScript
    {
        public float? FrameSeconds => 1f / 60f;

        public bool Finished => false;

        public void BeforeFrame(GameRuntime runtime, int frame)
        {
        }

        public string? ScreenshotAfter(int frame) => null;
    }

    /// <summary>Builds the scene, runs it for a number of frames and returns the path of its screenshot.</summary>
    public static string Run(string name, Action<Scene> build, int frames = 30, IArtCatalogue? art = null, Action<GameRuntime>? prepare = null, int width = 540, int height = 960)
    {
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        File.Delete(path);
        var exit = DesktopHost.Run(
            new HostOptions { Frames = frames, ScreenshotPath = path, WindowWidth = width, WindowHeight = height },
            art ?? QuorvelGame.Art,
            "Quorvel gallery: " + name,
            runtime =>
            {
                prepare?.Invoke(runtime);
                runtime.Scenes.Register(name, build);
                runtime.Scenes.Start(name);
            },
            script: new FixedStep());
        if (exit != 0)
        {
            throw new InvalidOperationException($"The gallery '{name}' ended with code {exit}.");
        }

        return path;
    }
}
