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

        // The mock core game stands in for a build without the core game, for developers only.
        if (DevTools.On)
        {
            runtime.Scenes.Register(MockCoreGameScene.Name, MockCoreGameScene.Build);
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
