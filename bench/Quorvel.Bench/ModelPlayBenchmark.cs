using BenchmarkDotNet.Attributes;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Deserializer = JsonDeserialize.Deserializer;

namespace Quorvel.Bench;

/// <summary>
/// Plays a whole small level in memory through the rules engine, from a fresh board to the win, with no
/// scene: every tap, flight into a cart and train move as the scene would trigger them. One operation is one
/// move, so the result reads as time per move (and moves per second).
/// </summary>
[MemoryDiagnoser]
public class ModelPlayBenchmark
{
    private const int Moves = 36;

    private Deserializer _document = null!;

    [GlobalSetup]
    public void Setup()
    {
        _document = Deserializer.FromJson(BenchLevel.Text);
        var (status, moves) = BenchLevel.Play(_document);
        if (status != EndGameStatus.Win || moves != Moves)
        {
            throw new InvalidOperationException($"The benchmark level ended {status} after {moves} moves.");
        }
    }

    [Benchmark(OperationsPerInvoke = Moves)]
    public EndGameStatus PlayWholeLevel() => BenchLevel.Play(_document).Status;
}

/// <summary>
/// One move of steady play, as the scene makes it: the tap on the first free tile, the flight into the cart and
/// the train's move when a cart is full. Fresh games of the benchmark level are dealt before each iteration (not
/// measured), and each invocation plays the next move of the current one, so the figures are those of the
/// moves alone: a move must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Moves * GamesPerIteration)]
public class SteadyMoveBenchmark
{
    private const int Moves = 36;
    private const int GamesPerIteration = 32;

    private Deserializer _document = null!;
    private BenchGame[] _games = [];
    private int _current;

    [GlobalSetup]
    public void Setup() => _document = Deserializer.FromJson(BenchLevel.Text);

    [IterationSetup]
    public void DealGames()
    {
        foreach (var game in _games)
        {
            game.Dispose();
        }

        _games = new BenchGame[GamesPerIteration];
        for (var i = 0; i < _games.Length; i++)
        {
            _games[i] = new BenchGame(_document);
        }

        _current = 0;
    }

    [Benchmark]
    public bool Move()
    {
        var game = _games[_current];
        var playing = game.Step();
        if (!playing)
        {
            _current++;
        }

        return playing;
    }
}

/// <summary>
/// A six-by-six level whose rows free one another under the neighbour rule: each row holds a run, then a
/// set or a colour group, and the train asks for them in that order (12 carts, 36 moves).
/// </summary>
internal static class BenchLevel
{
    public static readonly string Text = Build();

    private static string Build()
    {
        static string Tile(string colour, int rank, bool blocked) =>
            $"{{\"Element\":\"Pawn\",\"Group\":\"{colour}\",\"Rank\":{rank}{(blocked ? ",\"blocked\":true" : "")}}}";

        static string Cart(string type, string parameters) =>
            $"{{\"Cart\":{{\"Size\":3,\"Task\":{{\"Type\":{{\"TypeName\":\"{type}\",\"TaskParameters\":{{{parameters}}}}},\"Elements\":[{{}},{{}},{{}}]}}}}}}";

        var rows = new List<string>();
        var carts = new List<string>();
        for (var x = 0; x < 6; x++)
        {
            var blocked = x > 0;
            if (x % 2 == 0)
            {
                rows.Add("[" + string.Join(",", Tile("Red", 1 + x, blocked), Tile("Red", 2 + x, blocked), Tile("Red", 3 + x, blocked),
                    Tile("Green", 5, blocked), Tile("Blue", 5, blocked), Tile("Black", 5, blocked)) + "]");
                carts.Add(Cart("RunAnyGroup", ""));
                carts.Add(Cart("AnyRankNumberSet", ""));
            }
            else
            {
                rows.Add("[" + string.Join(",", Tile("Blue", 7, blocked), Tile("Blue", 8, blocked), Tile("Blue", 9, blocked),
                    Tile("Black", 2, blocked), Tile("Black", 4, blocked), Tile("Black", 6, blocked)) + "]");
                carts.Add(Cart("RunAnyGroup", ""));
                carts.Add(Cart("Group", "\"Group\":\"Black\""));
            }
        }

        return "{\"Version\":1,\"Level\":{\"LevelNumber\":1,\"Board\":{\"BoardType\":0,\"Grid\":[" + string.Join(",", rows) +
            "],\"Ramp\":{\"Size\":7},\"Train\":[" + string.Join(",", carts) + "]}}}";
    }

    /// <summary>Builds a fresh board from the read document and taps the first free tile until the game ends.</summary>
    public static (EndGameStatus Status, int Moves) Play(Deserializer document)
    {
        using var game = new BenchGame(document);
        while (game.Step())
        {
        }

        return (game.Director.EndGameStatus, game.Moves);
    }

    public static (int X, int Y) NextFreeTile(Grid grid)
    {
        for (var x = 0; x < grid.Height; x++)
        {
            for (var y = 0; y < grid.Width; y++)
            {
                if (ElementKinds.AsPawn(grid[x, y]?.GetGameElement()) is { Blocked: false })
                {
                    return (x, y);
                }
            }
        }

        return (-1, -1);
    }
}

/// <summary>One game of the benchmark level, played a move at a time as the scene would play it.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly Board _board;
    private readonly ManualGameScheduler _clock = new();
    private bool _cartFlight;
    private bool _trainMove;

    public BenchGame(Deserializer document)
    {
        _board = document.LevelToGameBoard(new BoardContext())!;
        Director = GameDirector.Create(_board, _clock);
        Director.RampPawnsMovingToCartEvent += _ => _cartFlight = true;
        Director.FullCartEvent += () => _trainMove = true;
        Director.StartGame();
    }

    public GameDirector Director { get; }

    public int Moves { get; private set; }

    /// <summary>Taps the first free tile and lets every flight and train move end; false once the game is over.</summary>
    public bool Step()
    {
        var grid = _board.Grid!;
        var (x, y) = BenchLevel.NextFreeTile(grid);
        if (Director.EndGameStatus != EndGameStatus.GameNotFinished || x < 0)
        {
            _clock.RunAll();
            return false;
        }

        var tile = grid[x, y]!.GetGameElement()!;
        TapRules.TakeFromBoard(Director, x, y);
        TapRules.UpdateAvailability(Director, x, y);
        Director.MoveChosenElementToRamp(tile);
        Moves++;
        while (_cartFlight || _trainMove)
        {
            if (_cartFlight)
            {
                _cartFlight = false;
                Director.AddPawnsToCart();
                Director.ReorderRamp();
            }
            else
            {
                _trainMove = false;
                _board.Train.SetActiveCart();
            }
        }

        if (Director.EndGameStatus != EndGameStatus.GameNotFinished)
        {
            _clock.RunAll();
            return false;
        }

        return true;
    }

    public void Dispose() => Director.Dispose();
}
