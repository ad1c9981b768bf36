using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;
using SagaLevels;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>
/// The lobby for a test, as a player meets it: the game boots from "Loading" on the test clock with an in-memory
/// store over small packaged levels (or the game's own), a player who has passed <c>NextLevel</c> levels, and the
/// lobby opens. Presses and drags go through the real input path at the screen points of what is drawn; the map's
/// buttons are pressed where the map's camera shows them on the home page.
/// </summary>
internal sealed class LobbyWorld : IDisposable
{
    private LobbyWorld(GameWorld world)
    {
        World = world;
        Ui = new UiDriver(world.Runtime, GameWorld.Step);
    }

    public GameWorld World { get; }

    public UiDriver Ui { get; }

    public GameRuntime Runtime => World.Runtime;

    public DataManager Store => World.Store;

    public LevelsLoader Map => Find<LevelsLoader>();

    public Home Home => Find<Home>();

    public Saga Saga => Find<Saga>();

    public TabsController Tabs => TabsController.Inst ?? throw new InvalidOperationException("No pager.");

    public Navbar Navbar => Find<Navbar>();

    public CoinBar CoinBar => Find<CoinBar>();

    public HealthBar HeartBar => Find<HealthBar>();

    public string Trail => Store.LocationBreadcrumbs.GetBreadcrumbs();

    /// <summary>How often the page-turn sound has played.</summary>
    public int PagingSounds => ((NullAudioBackend)AudioSystem.Of(Runtime).Backend).Plays.Count(static p => p.Clip == SoundNames.FooterPaging);

    /// <summary>The scenes made active since the lobby opened, in order.</summary>
    public List<string> Loaded { get; } = [];

    public double Now => Runtime.Time.Time;

    /// <summary>
    /// Boots a player who has passed <paramref name="nextLevel"/> levels (and stood at <paramref name="currentLevel"/>
    /// on the map, when given) into the lobby over <paramref name="levels"/> small packaged levels. The win-streak
    /// intro counts as just seen unless <paramref name="winStreakIntro"/> asks for it to be due.
    /// </summary>
    /// <remarks><paramref name="atLobby"/> runs as the lobby is built, before its first frame (a game's result booked, a widget in its place).</remarks>
    public static LobbyWorld Open(int nextLevel, int levels = 30, int? currentLevel = null, Action<GameWorld>? prepare = null, bool waitForWalk = true, Action<LobbyWorld, Scene>? atLobby = null,
        IReadOnlyDictionary<string, object?>? settings = null, IHttpText? http = null, bool developerTools = true, bool winStreakIntro = false)
    {
        var world = BootKit.World(levels, settings, prepare, http, developerTools);
        world.Preferences.SetInt("NextLevel", nextLevel);
        if (!winStreakIntro)
        {
            world.Preferences.SetString("WinstreakPopupTime", StoredDate.Format(world.Runtime.Time.UtcNow));
        }

        var lobby = new LobbyWorld(world);
        if (currentLevel is { } current)
        {
            // The player data store sets the map's cursor to the progress when it starts; the test's cursor is put
            // in place as the lobby is built, before the map reads it.
            world.Runtime.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == "Lobby")
                {
                    world.Preferences.SetInt("CurrentLevel", current);
                }
            };
        }

        if (atLobby is not null)
        {
            var first = true;
            world.Runtime.Scenes.SceneLoaded += scene =>
            {
                if (scene.Name == "Lobby" && first)
                {
                    first = false;
                    atLobby(lobby, scene);
                }
            };
        }

        world.StartGame();
        lobby.RunUntil(() => world.ActiveScene() == "Lobby", 8f);
        world.Runtime.Scenes.SceneLoaded += scene => lobby.Loaded.Add(scene.Name);
        lobby.Frames(2);
        if (waitForWalk)
        {
            lobby.WaitForWalk();
        }

        return lobby;
    }

    /// <summary>Quits the app and starts it again over the same data into the lobby, as a player reopening the game; <paramref name="prepare"/> runs before the boot.</summary>
    public LobbyWorld Restarted(Action<GameWorld>? prepare = null)
    {
        World.Restart();
        BootKit.Prepare(World);
        prepare?.Invoke(World);
        var lobby = new LobbyWorld(World);
        World.StartGame();
        lobby.RunUntil(() => World.ActiveScene() == "Lobby", 8f);
        lobby.Frames(2);
        lobby.WaitForWalk();
        return lobby;
    }

    public void WaitForWalk(float seconds = 4f) => RunUntil(() => Map.WalkFinished && Saga.IsReady, seconds);

    public void Frames(int count) => World.Frames(count);

    public void RunFor(float seconds) => Ui.RunFor(seconds);

    public void RunUntil(Func<bool> condition, float seconds = 10f) => World.RunUntilWithin(condition, seconds);

    // ----- the map -----

    /// <summary>The buttons laid, by level number.</summary>
    public IReadOnlyList<LevelButton> Buttons => [.. Map.Buttons];

    public LevelButton Button(int level) => Buttons.Single(b => b.LevelNumber == level);

    /// <summary>Where the map's camera shows a world point on the screen (through the home page's picture of it).</summary>
    public Vector2 ScreenOf(Vector2 mapPoint)
    {
        var camera = Saga.cam1!;
        var view = camera.WorldToScreen(mapPoint) / camera.ViewSize;
        var rect = Saga.img1!.RectTransform.ScreenRect;
        return rect.Min + view * rect.Size;
    }

    public Vector2 ScreenOfButton(int level) => ScreenOf(Button(level).Owner.Position);

    /// <summary>The background pictures laid, bottom up: (name, picture, height).</summary>
    public List<(string Name, string? Picture, float Y)> Pictures() =>
        Map.BGs!.Children.Select(c => (c.Name, c.GetBehaviour<SpriteRenderer>()?.Image, c.LocalPosition.Y)).ToList();

    // ----- pressing -----

    public void Tap(string nameOrPath) => Ui.Tap(nameOrPath);

    public void TapPlay() => Ui.Tap("Home/Play");

    /// <summary>A finger drag from a point by a distance over some frames, let go at the end (or held).</summary>
    public void Drag(Vector2 from, Vector2 by, int frames = 10, bool release = true) => Ui.DragFrom(from, by, frames, release);

    /// <summary>The middle of the screen, where a drag over the home page starts.</summary>
    public static readonly Vector2 Middle = new(540f, 1100f);

    public string Text(string nameOrPath) => Ui.ReadText(nameOrPath);

    public bool Shown(string nameOrPath) => Ui.IsShown(nameOrPath);

    public T? Top<T>()
        where T : Popup => PopupManager.Top() as T;

    private T Find<T>()
        where T : class => Runtime.Scenes.ActiveScene.FindBehaviour<T>(includeInactive: true) ?? throw new InvalidOperationException("No " + typeof(T).Name + " in the lobby.");

    public void Dispose() => World.Dispose();
}
