using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Startup;

/// <summary>Runs the game from its boot scene on a test world, and reads back what the outside services were told.</summary>
internal static class BootKit
{
    /// <summary>A world with a few packaged levels, the game's scenes registered and a sound device that keeps time.</summary>
    public static GameWorld World(int levels = 3, IReadOnlyDictionary<string, object?>? settings = null, Action<GameWorld>? prepare = null, IHttpText? http = null, bool developerTools = true)
    {
        var world = new GameWorld(settings: settings, http: http, developerTools: developerTools);
        PackageOnly(world, levels);
        Prepare(world);
        prepare?.Invoke(world);
        return world;
    }

    /// <summary>Replaces the game's packaged levels by this many small ones.</summary>
    public static void PackageOnly(GameWorld world, int levels)
    {
        var folder = world.Resources.File("levels");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        world.PackageLevels(levels);
    }

    /// <summary>What a new run needs before the boot scene: the scenes, and a counting sound device that knows the clips.</summary>
    public static void Prepare(GameWorld world)
    {
        QuorvelGame.Configure(world.Runtime);
        AudioSystem.Of(world.Runtime).Backend = new NullAudioBackend(GameSounds.Instance);

        // The daily gift that opens by itself on a run's first lobby would stand over whatever a test does there;
        // in the test worlds it counts as offered already (the daily reward's tests open it with its button).
        world.Runtime.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == ScenesController.LobbySceneName && DataManager.instance is { } store)
            {
                store.dailyBonusAvailable = false;
            }
        };
    }

    public static void StartGame(this GameWorld world) => world.Runtime.Scenes.Start(LoadingScene.Name);

    public static string ActiveScene(this GameWorld world) => world.Runtime.Scenes.ActiveScene.Name;

    public static Bootstrap Bootstrap(this GameWorld world) => world.Runtime.Scenes.FindBehaviour<Bootstrap>()!;

    public static string LoadingText(this GameWorld world) => world.Runtime.Scenes.ActiveScene.Find("LoadingCanvas/LoadingText")!.GetBehaviour<Label>()!.Text;

    public static DesktopMediation Mediation(this GameWorld world) => (DesktopMediation)OutsideServices.Mediation(world.Runtime);

    /// <summary>Runs frames until the condition holds, at most the given game seconds.</summary>
    public static void RunUntilWithin(this GameWorld world, Func<bool> condition, float seconds)
    {
        var end = world.Runtime.Time.UnscaledTime + seconds;
        while (!condition())
        {
            Assert.False(world.Runtime.Time.HasReachedUnscaled(end), $"Nothing came true in {seconds} s.");
            world.Runtime.Frame(GameWorld.Step);
        }
    }

    /// <summary>The lines of the service event log, optionally of one service and one event.</summary>
    public static List<JObject> Events(this GameWorld world, string? service = null, string? name = null) =>
        ServiceEventLog.ReadAll(OutsideServices.EventLog(world.Runtime).Path)
            .Where(e => (service is null || (string?)e["service"] == service) && (name is null || (string?)e["event"] == name))
            .ToList();
}
