using Quorvel.Engine;

/// <summary>
/// The scene switcher: loads the lobby, the boot scene "Loading" or the core-game scene in the background with
/// activation held or allowed, activates a held load on request, or loads the core-game scene at once, and
/// starts the breadcrumb trail of the scene it shows. Two slots of background loads: the lobby slot (the lobby
/// and "Loading") and the core slot. A request for a slot whose load is still pending is dropped.
/// One copy lives for the run: the boot scene makes one each time it is entered, and a later copy removes
/// itself, so the pending loads of both slots stay with the switcher that started them.
/// </summary>
public sealed class ScenesController : Behaviour
{
    public const string LoadingSceneName = "Loading";
    public const string LobbySceneName = "Lobby";
    public const string CoreGameSceneName = "CoreGameScene";
    public const string MockCoreGameSceneName = "MockCoreGameScene";

    /// <summary>Breadcrumb trail names of the two scenes.</summary>
    public const string LobbyTrail = "Lobby";
    public const string CoreGameTrail = "CoreGame";

    public string lobbyScene = LobbySceneName;

    /// <summary>The core-game scene as the build knows it; when the build lacks it, the mock scene is loaded instead.</summary>
    public string coreGameScenePath = CoreGameSceneName;

    public string coreGameScene = CoreGameSceneName;

    public string coreGameMockScene = MockCoreGameSceneName;

    private SceneLoadOperation? _loadLobbySceneProgress;
    private SceneLoadOperation? _loadCoreGameSceneProgress;

    private static ScenesController? _instance;

    public static ScenesController? Instance => _instance;

    /// <summary>The core-game scene to load: the real one when it is part of the build, otherwise the mock one.</summary>
    public string CoreGameSceneToLoad => Scenes.Has(coreGameScenePath) ? coreGameScene : coreGameMockScene;

    /// <summary>A load is pending in the lobby slot (held, or not yet done).</summary>
    public bool LobbySlotBusy => _loadLobbySceneProgress is { IsDone: false };

    public bool CoreSlotBusy => _loadCoreGameSceneProgress is { IsDone: false };

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            Owner.RemoveBehaviour(this);
            return;
        }

        RouteSagaMapLoads();
    }

    private static bool _sagaMapRouted;

    /// <summary>The saga map's direct level start goes through the switcher while there is one.</summary>
    private static void RouteSagaMapLoads()
    {
        if (_sagaMapRouted)
        {
            return;
        }

        _sagaMapRouted = true;
        var loadCoreGame = SagaLevels.LevelsLoader.LoadCoreGame;
        SagaLevels.LevelsLoader.LoadCoreGame = runtime =>
        {
            if (Instance is { IsAlive: true } switcher && switcher.Runtime == runtime)
            {
                switcher.LoadDirectScene();
            }
            else
            {
                loadCoreGame(runtime);
            }
        };
    }

    protected override void OnDestroy() => FirstCopyWins.Release(ref _instance, this);

    public void LoadLobbyScene(bool activate)
    {
        if (LobbySlotBusy || !Known(lobbyScene))
        {
            return;
        }

        _loadLobbySceneProgress = Scenes.LoadSceneAsync(lobbyScene, activate);
        if (activate)
        {
            NewTrail(LobbyTrail);
        }
    }

    public void LoadLoadingScene(bool activate)
    {
        if (LobbySlotBusy || !Known(LoadingSceneName))
        {
            return;
        }

        _loadLobbySceneProgress = Scenes.LoadSceneAsync(LoadingSceneName, activate);
    }

    public void LoadCoreGameScene(bool activate)
    {
        var scene = CoreGameSceneToLoad;
        if (CoreSlotBusy || !Known(scene))
        {
            return;
        }

        _loadCoreGameSceneProgress = Scenes.LoadSceneAsync(scene, activate);
        if (activate)
        {
            NewTrail(CoreGameTrail);
        }
    }

    /// <summary>Loads the core-game scene at once (at the next frame boundary), replacing the current one.</summary>
    public void LoadDirectScene()
    {
        var scene = CoreGameSceneToLoad;
        if (!Known(scene))
        {
            return;
        }

        NewTrail(CoreGameTrail);
        Scenes.LoadScene(scene);
    }

    public void ActivateLobbyScene()
    {
        NewTrail(LobbyTrail);
        Activate(_loadLobbySceneProgress, "lobby");
    }

    public void ActivateCoreGameScene()
    {
        NewTrail(CoreGameTrail);
        Activate(_loadCoreGameSceneProgress, "core-game");
    }

    public string GetActiveScene() => Scenes.ActiveScene.Name;

    private static void Activate(SceneLoadOperation? load, string slot)
    {
        if (load is null)
        {
            Log.Warning($"There is no {slot} scene loading to activate.");
            return;
        }

        load.AllowSceneActivation = true;
    }

    private bool Known(string scene)
    {
        if (Scenes.Has(scene))
        {
            return true;
        }

        Log.Error($"The scene \"{scene}\" is not part of the game.");
        return false;
    }

    private static void NewTrail(string scene) => DataManager.instance?.LocationBreadcrumbs.NewScene(scene);
}
