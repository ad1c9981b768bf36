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

        // The level editor exists only for a developer: without the developer tools nothing can load it.
        if (GamePlatform.IsInstalled && GamePlatform.Current.DeveloperTools)
        {
            runtime.Scenes.Register(LevelDesignScene.Name, LevelDesignScene.Build);
        }

        // A plain stand-in until the lobby is built.
        runtime.Scenes.Register(ScenesController.LobbySceneName, PlaceholderScenes.BuildLobby);
    }

    /// <summary>Registers the scenes and starts the first one.</summary>
    public static void Start(GameRuntime runtime)
    {
        Configure(runtime);
        runtime.Scenes.Start(StartSceneName);
    }
}
