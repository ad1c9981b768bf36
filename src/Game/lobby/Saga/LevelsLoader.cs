using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

namespace SagaLevels;

/// <summary>
/// The saga map of the lobby's home page: a strip of themed map sections with a button per level around the
/// level cursor, the player's icon at the level to play and the map camera that follows it. Each time the lobby
/// opens it rebuilds the map from the stored levels, walks the icon and the camera from the level just won to the
/// level to play once the post-level sequence lets it, and sets that level up as the level to play. Its current
/// level's button starts the next game. The reward popups reach the lobby's bars and play button through it.
/// </summary>
public sealed partial class LevelsLoader : Behaviour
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

    /// <summary>The play button's tap reaches the current level's button after this wait.</summary>
    public const float OpenDelaySeconds = 0.3f;

    public const int ButtonsLaid = 15;
    public const int LevelsAhead = 10;

    /// <summary>Loads the core-game scene at once (the scene switcher puts its own load here).</summary>
    public static Action<GameRuntime> LoadCoreGame { get; set; } = static runtime => LoadIfKnown(runtime, ScenesController.CoreGameSceneName);

    // ----- set in the scene -----

    /// <summary>The parent of the level buttons: child k is the button of level B + k + 1.</summary>
    public SceneObject? Levels;

    /// <summary>The parent of the background and bridge pictures.</summary>
    public SceneObject? BGs;

    /// <summary>The lobby's bars and the play button's icon: where the reward popups fly goods.</summary>
    public ICoinBar? coinBar;

    public IGoodsBar? healthBar;

    public SceneObject? playButtonIcon;

    /// <summary>The home page's places of the mission widget and the win-streak button.</summary>
    public SceneObject? missionController;

    public SceneObject? winStreakController;

    /// <summary>The player's icon on the map (the walk moves it), and the avatar the payouts popup is given.</summary>
    public SceneObject? ProfileIcon;

    public SceneObject? profileIcon;

    /// <summary>The lobby's main and popup canvases and its main camera (see <see cref="ActiveCameraSpace"/>).</summary>
    public Canvas? mainCanvas;

    public Canvas? popupCanvas;

    public Camera? mainCamera;

    /// <summary>The names of the map's pictures, in the order of the map layout's pictures.</summary>
    public List<string> BgName = [];

    /// <summary>The map camera rig the walk moves.</summary>
    public SceneObject? SagaCam;

    public Template? levelButtonTemplate;

    // ----- state -----

    /// <summary>Lets the walk run; the post-level sequence sets it, the walk clears it when it must wait.</summary>
    public bool _continue;

    /// <summary>The first level index laid by the last rebuild (B).</summary>
    public int StartIndex;

    /// <summary>The stored levels; entry i is level i + 1.</summary>
    public IReadOnlyList<SagaLevel> levels = SagaLevelList.Empty;

    /// <summary>The theme of the last background laid.</summary>
    public string previousSaga = "Plane";

    /// <summary>The world places of the first and the last button laid; the map's scroller keeps the camera between them.</summary>
    public Vector2 StartPosition;

    public Vector2 endPosition;

    private SceneObject? _path;
    private bool _starting;

    /// <summary>Every stored level is passed (or none is stored): the map shows the last one passed and starts nothing.</summary>
    public bool EndOfContent { get; private set; }

    /// <summary>The walk has reached the level to play.</summary>
    public bool WalkFinished { get; private set; }

    /// <summary>A level start is under way: the play tap's wait runs, or the core game loads; further taps are ignored.</summary>
    public bool IsStartPending => _starting;

    /// <summary>The level buttons laid, from level B + 1 on.</summary>
    public IEnumerable<LevelButton> Buttons =>
        Levels is null ? [] : Levels.Children.Where(static c => c.IsAlive).Select(static c => c.GetBehaviour<LevelButton>()).OfType<LevelButton>();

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

    protected override void OnCreate()
    {
        // A map object on its own (no scene laid its parts) keeps its pictures and buttons under itself.
        Levels ??= new SceneObject("Levels", Owner);
        BGs ??= new SceneObject("BGs", Owner);
        levelButtonTemplate ??= LobbyTemplates.LevelButton;
    }

    protected override void OnStart() => OpenLobby();

    /// <summary>
    /// What the map does each time the lobby opens: the cursor moves to the level before the next one (so a won
    /// level walks one step), the lobby music starts, the map is rebuilt, the walk starts (held until the
    /// post-level sequence lets it go) and the post-level sequence runs.
    /// </summary>
    public void OpenLobby()
    {
        if (NextLevel < 0)
        {
            Log.Warning($"The level progress {NextLevel} is below 0; it starts again at 0.");
            NextLevel = 0;
        }

        if (CurrentLevel != NextLevel)
        {
            CurrentLevel = Math.Max(0, NextLevel - 1);
        }

        SoundManager.Instance?.PlayLobbyMusic();
        LoadLevels();
        StartSequence(FocusCamera());
        PostLevelSequence();
    }

    /// <summary>Rebuilds the map; when the next level lies in a later block of 50 the cursor jumps there (no walk).</summary>
    public void LoadLevels()
    {
        static int Block(int level) => Math.Clamp(level / 50, 0, 1000);
        if (Block(CurrentLevel) < Block(NextLevel))
        {
            CurrentLevel = NextLevel;
        }

        PlaceLevels();
    }

    /// <summary>The stored levels from 1 on (in a test mode a test level fills a number that has no stored text), up to the first gap.</summary>
    public static SagaLevelList Readfile() => SagaLevelList.Of(LevelsManager.Instance);

    /// <summary>The cursor kept inside the stored levels, so a cursor past the last level shows the last one.</summary>
    private int Clamped(int cursor) => Math.Clamp(cursor, 0, Math.Max(0, levels.Count - 1));

    /// <summary>The first level index laid: five levels before the cursor.</summary>
    public int FirstIndex => Math.Max(Clamped(CurrentLevel) - 5, 0);

    /// <summary>
    /// Lays the map: up to three sections of themed backgrounds (a bridge picture where the theme changes) and up
    /// to 15 buttons from level B + 1, never past the tenth level after the level to play nor past the last stored
    /// level. A button's place depends on its index modulo 10; each section holds one decade of level indexes.
    /// </summary>
    public void PlaceLevels()
    {
        ClearChildren(Levels);
        ClearChildren(BGs);
        ClearChildren(_path);
        levels = Readfile();
        var store = DataManager.instance;
        var config = SagaConfig.Inst;
        if (BgName.Count == 0)
        {
            BgName = [.. config.BgName];
        }

        var b = FirstIndex;
        var s = b % 10;
        var m = b / 10;
        StartIndex = b;
        previousSaga = Theme(store, b + 1) ?? previousSaga;
        var theme = previousSaga;
        for (var k = 0; k < 3; k++)
        {
            theme = Theme(store, b + 10 * k + 1) ?? theme;
            var at = new Vector2(0f, LobbyLayout.SectionHeight * k);
            Picture(ArtIndex(theme) is var index && index >= 0 ? BgName[index] : BgName.FirstOrDefault() ?? theme, config.getScreenBG(Math.Max(index, 0)), at, 0, LobbyLayout.SectionPicture, new Vector2(0.5f, 0f));
            if (theme != previousSaga)
            {
                // A change of theme for which the map has no bridge picture shows none.
                if (ArtIndex(previousSaga + " to " + theme) is var bridge && bridge >= 0)
                {
                    Picture("Bridge", config.getScreenBG(bridge), at, LobbyLayout.BridgeOrder, LobbyLayout.BridgePicture, new Vector2(0.5f, 0.5f));
                }

                previousSaga = theme;
            }
        }

        var laid = 0;
        Vector2? last = null;
        for (var j = s; j < s + ButtonsLaid; j++)
        {
            var index = j + 10 * m;
            if (index >= (long)NextLevel + LevelsAhead || index >= levels.Count)
            {
                continue;
            }

            var o = config.getOffset(j);
            var local = new Vector2(LobbyLayout.OffsetUnit * o.X, LobbyLayout.SectionHeight * (j / 10) + LobbyLayout.OffsetUnit * o.Y);
            var made = Runtime.Instantiate(levelButtonTemplate!, Levels);
            SetLayer(made, LobbyLayout.NodeLayer);
            made.LocalPosition = local;
            var button = made.GetBehaviour<LevelButton>()!;
            var level = levels[index];
            button.Init(level, levels is SagaLevelList list && list.IsPlaceholder(index));
            if (laid++ == 0)
            {
                StartPosition = made.Position;
            }

            endPosition = made.Position;
            if (last is { } previous)
            {
                PathBetween(previous, made.Position);
            }

            last = made.Position;
        }
    }

    /// <summary>The theme of the last saga row at or below the level that names one; null when none does.</summary>
    private static string? Theme(DataManager? store, int level) =>
        store?.LastTiered(level, static r => !string.IsNullOrEmpty(r.Theme))?.Theme;

    private int ArtIndex(string name) => BgName.IndexOf(name);

    private void Picture(string name, string? image, Vector2 at, int order, Vector2 size, Vector2 pivot)
    {
        if (BGs is null || image is null)
        {
            return;
        }

        var picture = new SceneObject(name, BGs) { Layer = LobbyLayout.MapLayer, LocalPosition = at, LocalScale = new Vector2(LobbyLayout.PictureScale, LobbyLayout.PictureScale) };
        var sprite = picture.AddBehaviour<SpriteRenderer>();
        sprite.Image = image;
        sprite.Size = size;
        sprite.Pivot = pivot;
        sprite.SortingOrder = order;
    }

    /// <summary>A dotted path from one button to the next.</summary>
    private void PathBetween(Vector2 from, Vector2 to)
    {
        _path ??= new SceneObject("Path", Levels?.Parent ?? Owner) { Layer = LobbyLayout.NodeLayer };
        for (var i = 1; i <= LobbyLayout.PathDots; i++)
        {
            var dot = new SceneObject("Dot", _path) { Layer = LobbyLayout.NodeLayer };
            dot.Position = Vector2.Lerp(from, to, i / (LobbyLayout.PathDots + 1f));
            var sprite = dot.AddBehaviour<SpriteRenderer>();
            sprite.Image = ArtNames.SagaPathDot;
            sprite.Size = new Vector2(LobbyLayout.PathDotSize, LobbyLayout.PathDotSize);
            sprite.SortingOrder = LobbyLayout.PathOrder;
        }
    }

    /// <summary>The button of child <paramref name="index"/> of <see cref="Levels"/>, when one was laid there.</summary>
    public LevelButton? ButtonAt(int index) =>
        Levels is { } parent && index >= 0 && index < parent.ChildCount ? parent.Children[index].GetBehaviour<LevelButton>() : null;

    /// <summary>
    /// The walk. A cursor at or past the last stored level shows the last one, passed, and ends there (the map is at
    /// its end; progress is never lowered). Otherwise the level to play is set; when the cursor is behind it the walk
    /// waits for the post-level sequence and then moves the camera and the icon from the level just won to the level
    /// to play in 2/3 s of running time (holding while the sequence holds it); at the end the level just won shows
    /// passed, the cursor moves on, the level to play's text is taken, its button becomes current and the review
    /// prompt may open.
    /// </summary>
    public IEnumerator FocusCamera()
    {
        WalkFinished = false;
        var store = DataManager.instance;
        if (store is null)
        {
            yield break;
        }

        EndOfContent = NextLevel >= levels.Count;
        if (levels.Count == 0)
        {
            Log.Warning("No level is stored; the map is empty.");
            WalkFinished = true;
            yield break;
        }

        StartIndex = FirstIndex;
        var c = Clamped(CurrentLevel) - StartIndex;
        var n = Clamped(NextLevel) - StartIndex;
        store.sagaLevel = levels[Clamped(NextLevel)];
        SetPos(c, n, 0f);
        if (c < n)
        {
            _continue = false;
            yield return new WaitUntil(() => _continue);
            var t = 0f;
            SetPos(c, n, 0f);
            yield return null;
            while (true)
            {
                if (_continue)
                {
                    t += Time.DeltaTime * LobbyLayout.WalkSpeed;
                }

                if (t > 1f)
                {
                    break;
                }

                SetPos(c, n, t);
                yield return null;
            }

            Log.Info("Heptic");
            if (store.GetHeptic())
            {
                DeviceServices.Of(Runtime).Haptics.LightPulse();
            }
        }

        SetPos(c, n, 1f);
        ButtonAt(Clamped(CurrentLevel) - StartIndex)?.Pass();
        CurrentLevel = NextLevel;
        TakeLevelToPlay(store);
        ButtonAt(Clamped(CurrentLevel) - StartIndex)?.Next();
        Log.Info("ReachAT End");
        WalkFinished = true;
        if (!EndOfContent && store.GetRateUsAVailibilty())
        {
            store.SetRateUsShown();
            store.ShowRateUsPanel();
        }
    }

    /// <summary>The level to play's text: a test level's in a test mode, else the stored one (or, when that cannot be read, one that plays).</summary>
    private void TakeLevelToPlay(DataManager store)
    {
        store.levelJsonRaw = "";
        var number = store.sagaLevel?.LevelNumber ?? Clamped(NextLevel) + 1;
        var levelStore = LevelsManager.Instance;
        if (levelStore is { TestMode: not LevelsManager.LevelTestMode.None } && levelStore.TestingLevelExist(number) && levelStore.GetTestingLevel(number) is { level: { } test } testLevel)
        {
            store.sagaLevel = test;
            store.levelJsonRaw = testLevel.LevelJsonRaw;
            return;
        }

        store.levelJsonRaw = LevelsManager.StoredLevelText(number);
        if (levels is SagaLevelList list && list.IsPlaceholder(Clamped(NextLevel)) && LevelsManager.PlayableLevel(number) is { } playable)
        {
            store.levelJsonRaw = playable.Text;
            store.sagaLevel = playable.Level;
        }
    }

    /// <summary>Places the camera and the icon at point <paramref name="t"/> (0..1) of the way from button <paramref name="c"/> to button <paramref name="n"/>.</summary>
    public void SetPos(int c, int n, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var from = ButtonAt(c)?.Owner ?? ButtonAt(n)?.Owner;
        var to = ButtonAt(n)?.Owner ?? from;
        if (from is null || to is null)
        {
            return;
        }

        if (SagaCam is { } rig)
        {
            rig.Position = new Vector2(rig.Position.X, from.Position.Y + t * (to.Position.Y - from.Position.Y));
        }

        if (ProfileIcon is { } icon)
        {
            icon.Position = Vector2.Lerp(from.Position, to.Position, t);
        }
    }

    // ----- level start -----

    /// <summary>The play button's tap: after 0.3 s the current level's button. A tap while a start is under way is ignored.</summary>
    public StepSequence? OpenLevelCoroutine()
    {
        if (_starting)
        {
            Log.Info("A level start is under way; the tap is ignored.");
            return null;
        }

        _starting = true;
        return StartSequence(OpenAfterDelay());
    }

    private IEnumerator OpenAfterDelay()
    {
        yield return new WaitSeconds(OpenDelaySeconds);
        _starting = false;
        OpenLevel();
    }

    /// <summary>
    /// The game's record goes back to OnGoing and the first button that takes the tap (the current level's) starts
    /// the level; null when none does (no level to play, or a start is under way).
    /// </summary>
    public LevelStart? OpenLevel()
    {
        if (_starting || DataManager.instance is not { } store)
        {
            return null;
        }

        store.levelStats.status = LevelStatus.OnGoing;
        foreach (var button in Buttons.ToList())
        {
            if (button.Open() is { } how)
            {
                _starting = how == LevelStart.Started;
                return how;
            }
        }

        return null;
    }

    /// <summary>A tap on a node of the map: only the level to play starts, as from the play button but at once.</summary>
    public LevelStart? OpenFromNode(LevelButton button) => button.Current ? OpenLevel() : null;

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
                canvas.RenderMode = on && mainCamera is not null ? CanvasRenderMode.ScreenCamera : CanvasRenderMode.ScreenOverlay;
            }
        }
    }

    private static void ClearChildren(SceneObject? parent)
    {
        if (parent is null)
        {
            return;
        }

        foreach (var child in parent.Children.ToArray())
        {
            child.DestroyImmediate();
        }
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Descendants())
        {
            child.Layer = layer;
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
