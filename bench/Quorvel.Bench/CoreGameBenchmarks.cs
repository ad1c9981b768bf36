using BenchmarkDotNet.Attributes;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Game;

namespace Quorvel.Bench;

/// <summary>
/// The core-game scene of the largest packaged level through the null renderer, on a headless runtime with an
/// in-memory store: the cost of a frame while a tapped tile is in the air (the press in each invocation's setup,
/// the board's, ramp's and overlay's animations measured), the average frame of a whole move with its events
/// (the landing, a full cart's flight, the train's move), and the time from the scene's activation to the first
/// frame that draws the board.
/// </summary>
[MemoryDiagnoser]
public class CoreGameBenchmarks
{
    /// <summary>The frames after the press while the tile is still in the air (it reaches the ramp 0.28 s after it left).</summary>
    private const int FlightFrames = 12;

    /// <summary>The frames of a whole move, 2.5 s.</summary>
    private const int MoveFrames = 150;

    private const int SettleFrames = 90;
    private const float Step = 1f / 60f;

    private GameRuntime _runtime = null!;
    private int _nextTile;

    [GlobalSetup]
    public void Setup()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, ResourceStore.DefaultFolderName);
        var preferences = new MemoryPreferences();
        preferences.SetInt("NextLevel", 99);
        GamePlatform.Install(GamePlatform.ForTests(preferences, resourcesRoot: resources));
        _runtime = new GameRuntime(new NullRenderer(GameArt.Instance), seed: 1);
        QuorvelGame.Configure(_runtime);
        AudioSystem.Of(_runtime).Backend = new NullAudioBackend(GameSounds.Instance);
        _runtime.Scenes.Start(LoadingScene.Name);
        RunUntil(() => _runtime.Scenes.ActiveScene.Name is "Lobby" or CoreGameScene.Name);
        ActivateLargestLevel();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private void RunUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            _runtime.Frame(Step);
        }

        if (!condition())
        {
            throw new InvalidOperationException("The core game did not get there.");
        }
    }

    private static GameViewController Controller => GameViewController.Instance!;

    /// <summary>Loads the scene as the saga map does and runs until its first frame that draws the board.</summary>
    private int ActivateLargestLevel()
    {
        _runtime.MakeCurrent();
        _runtime.Scenes.LoadScene(CoreGameScene.Name);
        var frames = 0;
        while (GameViewController.Instance?._gridFlat is not { TileCount: > 0 })
        {
            _runtime.Frame(Step);
            frames++;
        }

        _runtime.Frame(Step);
        return frames;
    }

    [Benchmark]
    public int ActivationToFirstDrawnBoardOfTheLargestLevel() => ActivateLargestLevel();

    /// <summary>A game in play with the last move played out (nothing in the air, the train standing), and the next tile a tap takes.</summary>
    private (int Row, int Column) SettleAndChooseTile()
    {
        _runtime.MakeCurrent();
        if (Controller is not { Board.Grid: { } grid } controller || controller.Director!.EndGameStatus != EndGameStatus.GameNotFinished || !HasFreeTile(grid))
        {
            ActivateLargestLevel();
            _nextTile = 0;
        }

        RunUntil(() => Controller.TilesInFlight == 0 && Controller.trainView!.IsReadyForTiles);
        for (var i = 0; i < SettleFrames; i++)
        {
            _runtime.Frame(Step);
        }

        var board = Controller.Board!.Grid!;
        for (; _nextTile < board.Width * board.Height; _nextTile++)
        {
            var (row, column) = (_nextTile / board.Width, _nextTile % board.Width);
            if (TapRules.CheckBoardTap(Controller.Director!, row, column).Verdict == TapVerdict.Take && Controller.RampHasRoomForAnotherTile())
            {
                _nextTile++;
                return (row, column);
            }
        }

        _nextTile = 0;
        return SettleAndChooseTile();
    }

    private void Press((int Row, int Column) tile)
    {
        var board = Controller.Board!.Grid!;
        var camera = _runtime.Drawing.MainCamera!;
        var point = camera.WorldToScreen(Controller._gridFlat!.GetCellCenterWorld(new TileCell(board.Width - tile.Row, tile.Column)));
        _runtime.Input.SetPointer(point, true);
        _runtime.Frame(Step);
        _runtime.Input.SetPointer(point, false);
    }

    private (int Row, int Column) _chosen;

    [IterationSetup(Target = nameof(FrameDuringAFlight))]
    public void PressTheNextTile()
    {
        Press(SettleAndChooseTile());
        _runtime.Frame(Step);
    }

    /// <summary>One frame while a tapped tile is in the air and the board's, the ramp's and the overlay's animations run.</summary>
    [Benchmark(OperationsPerInvoke = FlightFrames)]
    public void FrameDuringAFlight()
    {
        for (var i = 0; i < FlightFrames; i++)
        {
            _runtime.Frame(Step);
        }
    }

    [IterationSetup(Target = nameof(FrameOfAWholeMove))]
    public void ChooseTheNextTile() => _chosen = SettleAndChooseTile();

    /// <summary>
    /// One frame of a whole move on average: the press, the flight, the tile reaching the ramp in the rules engine,
    /// and the rest of the move's 2.5 s (a full cart's flight and the train's move when the move fills one).
    /// </summary>
    [Benchmark(OperationsPerInvoke = MoveFrames)]
    public void FrameOfAWholeMove()
    {
        Press(_chosen);
        for (var i = 1; i < MoveFrames; i++)
        {
            _runtime.Frame(Step);
        }
    }

    private static bool HasFreeTile(Grid grid)
    {
        var free = false;
        grid.ForEachCell((x, y, _) => free |= TapRules.CheckBoardTap(Controller.Director!, x, y).Verdict == TapVerdict.Take);
        return free;
    }

}
