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
        var board = document.LevelToGameBoard(new BoardContext())!;
        var clock = new ManualGameScheduler();
        using var director = GameDirector.Create(board, clock);
        var cartFlight = false;
        var trainMove = false;
        director.RampPawnsMovingToCartEvent += _ => cartFlight = true;
        director.FullCartEvent += () => trainMove = true;
        director.StartGame();

        var grid = board.Grid!;
        var moves = 0;
        while (director.EndGameStatus == EndGameStatus.GameNotFinished && NextFreeTile(grid) is var (x, y) && x >= 0)
        {
            var tile = grid[x, y]!.GetGameElement()!;
            TapRules.TakeFromBoard(director, x, y);
            TapRules.UpdateAvailability(director, x, y);
            director.MoveChosenElementToRamp(tile);
            moves++;
            while (cartFlight || trainMove)
            {
                if (cartFlight)
                {
                    cartFlight = false;
                    director.AddPawnsToCart();
                    director.ReorderRamp();
                }
                else
                {
                    trainMove = false;
                    board.Train.SetActiveCart();
                }
            }
        }

        clock.RunAll();
        return (director.EndGameStatus, moves);
    }

    private static (int X, int Y) NextFreeTile(Grid grid)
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
