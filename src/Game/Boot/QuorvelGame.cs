using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>Puts the game into a runtime: its scenes and the scene to start with.</summary>
public static class QuorvelGame
{
    public const string Title = "Quorvel";

    /// <summary>The boot scene: the start-up driver and the long-lived managers.</summary>
    public const string StartSceneName = LoadingScene.Name;

    public static IArtCatalogue Art => GameArt.Instance;

    public static void Configure(GameRuntime runtime)
    {
        runtime.Scenes.Register(LoadingScene.Name, LoadingScene.Build);

        runtime.Scenes.Register(CoreGameScene.Name, CoreGameScene.Build);

        // The level editor and the mock core game exist only for a developer: without the developer tools nothing
        // can load them (the mock stands in for a build without the core game).
        if (DevTools.On)
        {
            runtime.Scenes.Register(LevelDesignScene.Name, LevelDesignScene.Build);
            runtime.Scenes.Register(MockCoreGameScene.Name, MockCoreGameScene.Build);
        }

        runtime.Scenes.Register(LobbyScene.Name, LobbyScene.Build);
        LobbyTemplates.Package(runtime);
    }

    /// <summary>Registers the scenes and starts the first one.</summary>
    public static void Start(GameRuntime runtime)
    {
        Configure(runtime);
        runtime.Scenes.Start(StartSceneName);
    }
}
