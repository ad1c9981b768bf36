using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

namespace SagaLevels;

/// <summary>
/// The lobby's saga map as the game services need it: the level cursor, the list of stored levels, the walk's
/// bookkeeping when the lobby is shown (the level to play, its text, the review prompt) and the level start from
/// the map. The map's pictures, buttons and camera belong to the lobby scene and are built there.
/// </summary>
public sealed class LevelsLoader : Behaviour
{
    public enum LevelStart
    {
        /// <summary>A pre-game booster is unlocked: the pre-level popup takes over (hearts are checked on its Play).</summary>
        PreLevelPopup,

        /// <summary>The player lacks the hearts the level costs: the heart purchase popup takes over.</summary>
        HeartPurchase,

        /// <summary>The hearts were taken (unless unlimited) and the core-game scene is on its way.</summary>
        Started,
    }

    public const string BootSceneName = "Loading";
    public const string CoreGameSceneName = "CoreGameScene";

    /// <summary>Loads the boot scene again (the scene switcher puts its own load here).</summary>
    public static Action<GameRuntime> ReloadBootScene { get; set; } = static runtime => LoadIfKnown(runtime, BootSceneName);

    /// <summary>Loads the core-game scene at once (the scene switcher puts its own load here).</summary>
    public static Action<GameRuntime> LoadCoreGame { get; set; } = static runtime => LoadIfKnown(runtime, CoreGameSceneName);

    /// <summary>The records of all stored levels; entry i is level i + 1.</summary>
    public List<SagaLevel> levels = [];

    /// <summary>The first level index of the map of the last walk.</summary>
    public int StartIndex;

    /// <summary>The lobby's bars and the play button's icon: where the reward popups fly goods (set by the lobby scene).</summary>
    public ICoinBar? coinBar;

    public IGoodsBar? healthBar;

    public SceneObject? playButtonIcon;

    /// <summary>The lobby's main and popup canvases and its main camera (see <see cref="ActiveCameraSpace"/>).</summary>
    public Canvas? mainCanvas;

    public Canvas? popupCanvas;

    public Camera? mainCamera;

    /// <summary>The number of levels passed; the level to play is one more.</summary>
    public static int NextLevel
    {
        get => Prefs.GetInt("NextLevel");
        set => Prefs.SetInt("NextLevel", value);
    }

    /// <summary>Where the map last showed the player.</summary>
    public static int CurrentLevel
    {
        get => Prefs.GetInt("CurrentLevel");
        set => Prefs.SetInt("CurrentLevel", value);
    }

    protected override void OnStart() => OpenLobby();

    /// <summary>What the map does each time the lobby opens: the cursor, the level list and the walk's bookkeeping.</summary>
    public void OpenLobby()
    {
        if (CurrentLevel != NextLevel)
        {
            CurrentLevel = NextLevel - 1;
        }

        LoadLevels();
        FocusCamera();
    }

    /// <summary>The level list, after moving the cursor on when the next level lies in a later block of 50.</summary>
    public void LoadLevels()
    {
        static int Block(int level) => Math.Clamp(level / 50, 0, 1000);
        if (Block(CurrentLevel) < Block(NextLevel))
        {
            CurrentLevel = NextLevel;
        }

        levels = Readfile();
    }

    /// <summary>The stored levels from 1 on (in a test mode a test level fills a number that has no stored text), up to the first gap.</summary>
    public static List<SagaLevel> Readfile()
    {
        var store = LevelsManager.Instance;
        var list = new List<SagaLevel>();
        for (var n = 1; ; n++)
        {
            SagaLevel? level = null;
            if (LevelsManager.StoredLevelText(n).Length > 0)
            {
                level = Quorvel.Game.Services.LevelTexts.ReadStage(LevelsManager.StoredLevelText(n))?.level;
            }
            else if (store is { TestMode: not LevelsManager.LevelTestMode.None } && store.TestingLevelExist(n))
            {
                level = store.GetTestingLevel(n)?.level;
            }

            if (level is null)
            {
                return list;
            }

            list.Add(level);
        }
    }

    /// <summary>
    /// The end of the walk to the level to play: a cursor outside the stored levels starts the player again at
    /// level 11 through the boot scene; otherwise the level to play and its text are set (a test level's in a test
    /// mode) and the review prompt opens when it is due.
    /// </summary>
    public void FocusCamera()
    {
        var store = DataManager.instance;
        if (store is null)
        {
            return;
        }

        if (NextLevel >= levels.Count || NextLevel < 0)
        {
            CurrentLevel = 10;
            NextLevel = 10;
            store.SetNextLevelData();
            ReloadBootScene(Runtime);
            return;
        }

        StartIndex = Math.Max(CurrentLevel - 5, 0);
        store.sagaLevel = levels[NextLevel];
        CurrentLevel = NextLevel;
        store.levelJsonRaw = "";
        var levelStore = LevelsManager.Instance;
        var number = store.sagaLevel.LevelNumber;
        if (levelStore is { TestMode: not LevelsManager.LevelTestMode.None } && levelStore.TestingLevelExist(number) && levelStore.GetTestingLevel(number) is { level: { } test } testLevel)
        {
            store.sagaLevel = test;
            store.levelJsonRaw = testLevel.LevelJsonRaw;
        }
        else
        {
            store.levelJsonRaw = LevelsManager.StoredLevelText(number);
        }

        Log.Info("ReachAT End");
        if (store.GetRateUsAVailibilty())
        {
            store.SetRateUsShown();
            store.ShowRateUsPanel();
        }
    }

    /// <summary>
    /// The play tap on the level to play: the pre-level popup when a pre-game booster is unlocked at this level,
    /// the heart purchase popup when hearts are short, and otherwise the hearts are taken (unless unlimited), the
    /// first awards granted and the core game loaded.
    /// </summary>
    public LevelStart OpenLevel()
    {
        var store = DataManager.instance ?? throw new InvalidOperationException("The player data store is not running.");
        store.levelStats.status = LevelStatus.OnGoing;
        var number = store.sagaLevel?.LevelNumber ?? NextLevel + 1;
        if (store.boostersMeta.PreGameBoosters.Exists(b => b is not null && b.UnlockLevel <= number))
        {
            OpenPanel(Popup.ID.Level);
            return LevelStart.PreLevelPopup;
        }

        var cost = store.GetLevelHearts();
        if (!store.haveUnlimitedHearts && store.GetHearts() < cost)
        {
            OpenPanel(Popup.ID.HeartPurchase);
            return LevelStart.HeartPurchase;
        }

        store.playfromLobby = true;
        if (!store.haveUnlimitedHearts)
        {
            store.ConsumeHearts(cost, Economy.AccrualSource.ConsumedAtPreGame);
        }

        store.SetBoosterFirstAward();
        LoadCoreGame(Runtime);
        return LevelStart.Started;
    }

    /// <summary>
    /// With <paramref name="on"/> the main and popup canvases are drawn through the main camera, so that a popup's
    /// flights and the map's bars share one space; without, both go back to the screen.
    /// </summary>
    public void ActiveCameraSpace(bool on)
    {
        foreach (var canvas in new[] { mainCanvas, popupCanvas })
        {
            if (canvas is { IsAlive: true })
            {
                canvas.WorldCamera = on ? mainCamera : null;
            }
        }
    }

    private static void OpenPanel(Popup.ID id)
    {
        if (PopupManager.Get(id, false) is { } panel)
        {
            panel.Open();
            panel.SetBreadcrumbs();
        }
    }

    private static void LoadIfKnown(GameRuntime runtime, string scene)
    {
        if (runtime.Scenes.Has(scene))
        {
            runtime.Scenes.LoadScene(scene);
        }
        else
        {
            Log.Warning($"The scene \"{scene}\" is not part of the game yet.");
        }
    }
}
