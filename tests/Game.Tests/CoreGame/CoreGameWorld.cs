using System.Numerics;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;
using Quorvel.LevelChecker;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The core-game scene for a test, as a player meets it: the game boots from "Loading" on the test clock with an
/// in-memory store and plays a level (one of the game's packaged levels, or a level text of the test). Presses
/// go through the real input path at the screen point of what is drawn (a board cell, a strip cell, a ramp slot,
/// a layer's cell), time moves in fixed 1/60 s frames, and the views' maps and objects can be read back.
/// </summary>
public sealed class CoreGameWorld : IDisposable
{
    public const float Step = GameWorld.Step;

    private CoreGameWorld(GameWorld world)
    {
        World = world;
        Ui = new UiDriver(world.Runtime);
    }

    public GameWorld World { get; }

    public UiDriver Ui { get; }

    public GameRuntime Runtime => World.Runtime;

    public GameViewController Controller => GameViewController.Instance ?? throw new InvalidOperationException("No core-game controller is running.");

    public Board Board => Controller.Board ?? throw new InvalidOperationException("No board is in play.");

    public GameDirector Director => Controller.Director ?? throw new InvalidOperationException("No rules engine is in play.");

    public VFXPanel Overlay => VFXPanel.instance ?? throw new InvalidOperationException("No effects overlay.");

    public GridFlatView Flat => Find<GridFlatView>();

    public xGridDepthView Depth => Find<xGridDepthView>();

    public RampView Ramp => Find<RampView>();

    public TrainView Train => Find<TrainView>();

    public Camera Camera => Runtime.Drawing.MainCamera ?? throw new InvalidOperationException("No camera.");

    public double Now => Runtime.Time.Time;

    /// <summary>The core game of a world that is already running (a play-through that goes on from scene to scene).</summary>
    public static CoreGameWorld Over(GameWorld world) => new(world);

    /// <summary>
    /// Boots the game into a level of the game's packages (all 100 are packaged), as a new player who has passed
    /// the levels before it. A level past the lobby's unlock is started as the saga map starts it.
    /// </summary>
    public static CoreGameWorld Packaged(int level, Action<CoreGameWorld>? prepare = null, Func<Random>? boardRandom = null, IReadOnlyDictionary<string, object?>? settings = null)
    {
        var world = new GameWorld(settings: settings);
        PackageGameLevels(world);
        return Boot(world, level, prepare, boardRandom);
    }

    /// <summary>Puts the game's own level files among the world's resources.</summary>
    public static void PackageGameLevels(GameWorld world)
    {
        var folder = world.Resources.File("levels");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameWorld.PackagedResources, "levels")))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// Boots the game into a level text of the test, packaged as level <paramref name="level"/> (a level number 1
    /// in the text becomes that level) among small filler levels up to <paramref name="packagedLevels"/>. <paramref name="setUp"/> gets each new controller before its first game (scene settings);
    /// without <paramref name="waitForTrain"/> the test starts as soon as the game has, before the train rolls in.
    /// The first level's tutorial is written for the game's own first level: a level of a test is played as a
    /// retry (no tutorial) unless <paramref name="tutorial"/> asks for it.
    /// </summary>
    public static CoreGameWorld WithLevel(
        string levelText,
        int level = 1,
        Action<CoreGameWorld>? prepare = null,
        Func<Random>? boardRandom = null,
        Action<GameViewController>? setUp = null,
        bool waitForTrain = true,
        bool developerTools = true,
        int seed = 1,
        int packagedLevels = 0,
        bool tutorial = false,
        IReadOnlyDictionary<string, object?>? settings = null)
    {
        var world = new GameWorld(settings: settings, developerTools: developerTools);
        world.PackageLevels(Math.Max(level, packagedLevels));
        world.Resources.Write($"levels/level_{level}.json", levelText.Replace("\"LevelNumber\":1,", $"\"LevelNumber\":{level},", StringComparison.Ordinal));
        if (seed != 1)
        {
            world.Runtime.Random.Reseed(seed);
        }

        return Boot(world, level, prepare, boardRandom, setUp, waitForTrain, tutorial);
    }

    private static CoreGameWorld Boot(GameWorld world, int level, Action<CoreGameWorld>? prepare, Func<Random>? boardRandom, Action<GameViewController>? setUp = null, bool waitForTrain = true, bool tutorial = true)
    {
        BootKit.Prepare(world);
        world.Preferences.SetInt("NextLevel", level - 1);
        if (!tutorial)
        {
            world.Preferences.SetInt(GameViewController.RetryLevelKey, level);
        }

        var game = new CoreGameWorld(world);
        prepare?.Invoke(game);
        world.Runtime.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != CoreGameScene.Name || GameViewController.Instance is not { } controller)
            {
                return;
            }

            if (boardRandom is not null)
            {
                controller.boardRandomSource = boardRandom;
            }

            setUp?.Invoke(controller);
        };
        try
        {
            world.StartGame();
            game.RunUntil(() => world.Runtime.Scenes.ActiveScene.Name is "Lobby" or CoreGameScene.Name, 8f);
            if (world.Runtime.Scenes.ActiveScene.Name == "Lobby")
            {
                ScenesController.Instance!.LoadDirectScene();
            }

            if (waitForTrain)
            {
                game.WaitForPlay();
            }
            else
            {
                game.WaitForStart();
            }
        }
        catch
        {
            // A world that never got going is gone for good, so the next test starts clean.
            game.Dispose();
            throw;
        }

        return game;
    }

    /// <summary>
    /// Runs until the game in play has started (its board is drawn), before the train has rolled in. A new-feature
    /// popup that holds the start is pressed away as a player would; a hard level's banner goes by itself.
    /// </summary>
    public void WaitForStart(float seconds = 6f) =>
        RunUntil(() => PassLevelStartPopup() && GameViewController.Instance is { Board: not null, Director: not null } && Flat is { } flat && (flat._grid!.TileCount > 0 || !Board.IsFlat), seconds);

    /// <summary>Runs until the game in play has started and the train stands with its first cart in place.</summary>
    public void WaitForPlay(float seconds = 6f) =>
        RunUntil(() => PassLevelStartPopup() && GameViewController.Instance is { Board: not null, Director: not null, trainView.IsReadyForTiles: true } c && c.Director!.EndGameStatus == EndGameStatus.GameNotFinished, seconds);

    /// <summary>Presses "Got it!" on a new-feature popup once it can be pressed; true when no level-start popup is up.</summary>
    public bool PassLevelStartPopup()
    {
        switch (PopupManager.Top())
        {
            case FeatureUnlockPanel { IsClosing: false } when Ui.CanTap("Redeem"):
                Ui.Tap("Redeem");
                return false;
            case FeatureUnlockPanel or HardLevelPanel:
                return false;
            default:
                return true;
        }
    }

    // ----- time -----

    public void Frames(int count) => World.Frames(count);

    public void RunFor(float seconds) => Ui.RunFor(seconds);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 10f)
    {
        var end = Runtime.Time.Time + seconds;
        while (!condition())
        {
            if (Runtime.Time.HasReached(end))
            {
                throw new Xunit.Sdk.XunitException($"Nothing came true in {seconds} s of game time.");
            }

            Runtime.Frame(Step);
        }
    }

    /// <summary>Lets a move play out: flights land, carts fill, the train moves, the no-tiles check runs.</summary>
    public void Settle(float seconds = 2.4f) => RunFor(seconds);

    // ----- pressing what is drawn -----

    /// <summary>The screen point (reference units) of the middle of a map's cell.</summary>
    public Vector2 ScreenOf(TileMap map, TileCell cell) => Camera.WorldToScreen(map.GetCellCenterWorld(cell));

    /// <summary>The board map's cell of a model cell (row, column): (W - row, column).</summary>
    public TileCell BoardCell(int row, int column) => new(Board.Grid!.Width - row, column);

    public void Press(Vector2 screen) => Ui.TapAt(screen);

    /// <summary>A press on the board at the tile of (row, column).</summary>
    public void PressCell(int row, int column) => Press(ScreenOf(Flat._grid!, BoardCell(row, column)));

    /// <summary>A press on the queue strip (any of its cells means the queue's active tile).</summary>
    public void PressQueue(int cell = 0) => Press(ScreenOf(Flat._queueGrid!, new TileCell(0, cell)));

    public void PressRevive(int slot) => Press(ScreenOf(Flat._reviveGrid!, new TileCell(0, slot)));

    public void PressRamp(int slot) => Press(ScreenOf(Ramp._ramp!, new TileCell(0, slot)));

    /// <summary>A press on the tile (row, column) of a layer of a layered board.</summary>
    public void PressLayer(int layer, int row, int column)
    {
        var grid = Board.GridLayers!.GridList[layer];
        Press(ScreenOf(Depth._gridDepthList[layer], new TileCell(grid.Width - row, column)));
    }

    /// <summary>
    /// Wins the level in play by pressing, cell by cell, the winning line the level checker finds for the game as
    /// the scene set it up (its curtains' start and, through <paramref name="jumps"/>, its jumping blockers' draws).
    /// </summary>
    public void WinByCheckersLine(string documentPath, SaltedRandom jumps)
    {
        var document = LevelDocument.Load(documentPath);
        var open = 0UL;
        foreach (var (index, isOpen) in Overlay.State.Curtains)
        {
            open |= isOpen && index < 64 ? 1UL << index : 0UL;
        }

        var scenario = new Scenario("as the scene set it up", open, 1);
        var rules = new PlayRules(Controller.GetSlotsToRemoveFromRamp(), Board.VessickStyle);
        var result = Solver.Solve(document, scenario, rules, new SearchLimits());
        Assert.True(result.Won, $"The checker finds no win of {Path.GetFileName(documentPath)} as the scene set it up.");

        var shadow = new PlaySession(document, scenario, rules);
        foreach (var move in result.Line)
        {
            Assert.Equal(EndGameStatus.GameNotFinished, Director.EndGameStatus);
            Assert.True(shadow.Apply(move), $"The checker's move {move} cannot be played.");
            jumps.SetSalt(shadow.JumpRandom.Salt);
            Press(move);
            Settle();
        }

        Assert.Equal(EndGameStatus.Win, Director.EndGameStatus);
    }

    private void Press(Quorvel.LevelChecker.Move move)
    {
        switch (move.Kind)
        {
            case MoveKind.Grid or MoveKind.Stack:
                PressCell(move.X, move.Y);
                break;
            case MoveKind.Queue:
                PressQueue();
                break;
            case MoveKind.Layer:
                PressLayer(move.Layer, move.X, move.Y);
                break;
        }
    }

    /// <summary>A press on a booster's button in the bar under the board.</summary>
    public void PressBooster(BoosterType booster) => Ui.Tap("BoosterBar/" + booster);

    public BoosterView BoosterButton(BoosterType booster) => Ui.Find<BoosterView>("BoosterBar/" + booster);

    /// <summary>How many of a booster the player holds, as stored.</summary>
    public int Held(BoosterType booster) => World.Preferences.GetInt(booster.ToString());

    // ----- reading what is shown -----

    public string? BoardImage(int row, int column) => Flat._grid!.GetTile(BoardCell(row, column));

    public string? RampImage(int slot) => Ramp._ramp!.GetTile(0, slot);

    public string? ReviveImage(int slot) => Flat._reviveGrid!.GetTile(0, slot);

    public string? QueueImage(int cell) => Flat._queueGrid!.GetTile(0, cell);

    /// <summary>The tile images in the active cart's strip, slot by slot ("" for none).</summary>
    public IReadOnlyList<string> ActiveCartImages()
    {
        var cart = Board.Train.ActiveCart!;
        var strip = Controller._currentCartTilemap!;
        return Enumerable.Range(0, cart.Cells.Length).Select(j => strip.GetTile(0, j) ?? "").ToList();
    }

    /// <summary>The flying tile images in the air now.</summary>
    public IReadOnlyList<SpriteRenderer> FlyingTiles() =>
        Runtime.Scenes.ActiveScene.FindBehaviours<SpriteRenderer>().Where(s => s.Owner.Name.StartsWith("FlyingTile", StringComparison.Ordinal) || s.Owner.Name == "TileToAnimate").ToList();

    public string ToastText => Controller.LastToast ?? "";

    // ----- the advertisements -----

    /// <summary>Ad units for a world whose videos the desktop's stand-in service shows.</summary>
    public static readonly IReadOnlyDictionary<string, object?> AdUnits = new Dictionary<string, object?>
    {
        ["Ads.InterstitialAdUnitId"] = "0123456789abcdef",
        ["Ads.RewardedAdUnitId"] = "fedcba9876543210",
        ["Ads.BannerAdUnitId"] = "00112233445566aa",
    };

    public DesktopMediation Mediation => (DesktopMediation)OutsideServices.Mediation(Runtime);

    /// <summary>The stand-in video on screen.</summary>
    public AdvertisementPanel? Video => Mediation.Showing is { IsAlive: true } panel ? panel : null;

    /// <summary>Watches the video that comes on screen to its end (or skips it) and closes it with its button, as a player does.</summary>
    public void WatchVideo(bool toTheEnd = true)
    {
        RunUntil(() => Video is not null, 3f);
        if (toTheEnd)
        {
            RunUntil(() => Video!.Finished, Mediation.VideoSeconds + 0.5f);
        }

        Ui.Tap(Video!.Owner.Find("Close")!);
    }

    private T Find<T>()
        where T : class => Runtime.Scenes.ActiveScene.FindBehaviour<T>(includeInactive: true) ?? throw new InvalidOperationException("No " + typeof(T).Name + " in the scene.");

    public void Dispose() => World.Dispose();
}
