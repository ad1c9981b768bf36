using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using BoardMatrix.Utilities;
using Board = BoardMatrix.GameClasses.Board;

namespace Quorvel.Model.Tests;

/// <summary>
/// Plays a level document through the director the way the core-game scene does, with no scene: taps take
/// tiles off the board and hand them to the ramp, and the steps the scene's animations would trigger (the
/// flight into the cart, the train's move, the flight to the revive row) run when the test says so, or all
/// at once with <see cref="Settle"/>. Every model event is recorded in order.
/// </summary>
internal sealed class PlayHarness
{
    public readonly Board Board;
    public readonly GameDirector Director;
    public readonly ManualGameScheduler Clock = new();
    public readonly SceneSignals Scene = new();
    public readonly FakeOverlay Overlay = new() { CurtainsStartOpen = true };
    public readonly ListLog Log = new();
    public readonly List<string> Events = [];
    public readonly List<EndGameStatus> Ends = [];

    private bool _cartFlight;
    private bool _trainMove;
    private bool _reviveFlight;

    public PlayHarness(string json, bool vessickStyle = false, int lockedSlots = 0, int seed = 1)
    {
        Scene.LockedSlots = lockedSlots;
        var context = new BoardContext(Scene, Overlay, Log, new Random(seed));
        Board = new BoardGenerator().GenerateBoardFronJSON(1, json, context)!;
        Board.VessickStyle = vessickStyle;
        Director = GameDirector.Create(Board, Clock);
        Director.StartGame();
        Subscribe(Director);
        if (Board.Grid is not null)
        {
            EffectsOverlayState.LayOverlays(Board.Grid);
        }
    }

    public static PlayHarness Flat(string[] rows, string[] carts, int ramp = 5, string[]? queue = null, bool vessickStyle = false, int lockedSlots = 0) =>
        new(Doc.Flat(rows, carts, ramp, queue), vessickStyle, lockedSlots);

    private void Subscribe(GameDirector director)
    {
        director.UpdatePawnsBlockedModelEvent += () => Events.Add("Blocked");
        director.RampPawnsMovingToCartEvent += slots =>
        {
            Events.Add("ToCart " + string.Join(",", slots));
            _cartFlight = true;
        };
        director.UpdateReviveGridPawnsModelEvent += () => Events.Add("Revive");
        director.UpdateQueueGridPawnsModelEvent += () => Events.Add("Queue");
        director.UpdateRampPawnsModelEvent += () => Events.Add("Ramp");
        director.UpdateTrainCartPawnsModelEvent += () => Events.Add("Cart");
        director.FullCartEvent += () =>
        {
            Events.Add("Full");
            _trainMove = true;
        };
        director.CartPawnsToCounterEvent += () => Events.Add("Counter");
        director.NextCartEvent += () => Events.Add("Next");
        director.GameEndedEvent += status =>
        {
            Events.Add("End " + status);
            Ends.Add(status);
        };
        director.RemoveFromRampToReviveEvent += slots =>
        {
            Events.Add("ToRevive " + string.Join(",", slots));
            _reviveFlight = true;
        };
    }

    public Grid Grid => Board.Grid!;

    public Cart ActiveCart => Board.Train.ActiveCart!;

    public string RampCodes => Codes.Join(Board.Ramp.Cells);

    public string ReviveCodes => Codes.Join(Grid.ReviveCells);

    /// <summary>Indexes of the lit bombs that reached zero at a flight launch, in the order they reported.</summary>
    public readonly List<int> BombsAtZero = [];

    /// <summary>
    /// A tap on a grid cell, through the game's tap rules; the tile reaches the ramp at once (the flight's
    /// 0.28 s are not waited for, nor the 0.2 s before a full ramp is checked again). Returns what the scene
    /// would say, or "taken".
    /// </summary>
    public string Tap(int x, int y)
    {
        var check = TapRules.CheckBoardTap(Director, x, y);
        if (check.Verdict == TapVerdict.RampFull)
        {
            Director.IsFullRamp();
        }

        return Play(check);
    }

    public string TapRevive(int slot) => Play(TapRules.CheckReviveTap(Director, slot));

    public string TapQueue() => Play(TapRules.CheckQueueTap(Director));

    private string Play(TapCheck check)
    {
        var landed = TapRules.PlayAtOnce(Director, check, Launch);
        return check.Verdict switch
        {
            TapVerdict.Take or TapVerdict.TakeFromStack => landed ? "taken" : "lost",
            TapVerdict.RampFull => "ramp full",
            TapVerdict.NotAvailable => "Tile not available",
            _ => check.Toast ?? "nothing",
        };
    }

    /// <summary>What happens at the launch of every tile flight: blockers jump, curtains flip, ice takes a hit, lit bombs count down.</summary>
    private void Launch() => FlightLaunch.Run(Board, Scene, Overlay.State, BombsAtZero);

    /// <summary>The ramp view's flight into the cart has ended.</summary>
    public void CartFlightEnds()
    {
        _cartFlight = false;
        Director.AddPawnsToCart();
        Director.ReorderRamp();
    }

    /// <summary>The train view's move has ended.</summary>
    public void TrainMoveEnds()
    {
        _trainMove = false;
        Board.Train.SetActiveCart();
    }

    /// <summary>The ramp view's flight to the revive row has ended.</summary>
    public void ReviveFlightEnds()
    {
        _reviveFlight = false;
        Director.RemovePawnsFromRamp();
        Director.ReorderRamp();
    }

    /// <summary>Lets every animation that was started end, in the order the scene would end them.</summary>
    public void Settle()
    {
        for (var guard = 0; guard < 1000 && (_cartFlight || _trainMove || _reviveFlight); guard++)
        {
            if (_cartFlight)
            {
                CartFlightEnds();
            }
            else if (_trainMove)
            {
                TrainMoveEnds();
            }
            else
            {
                ReviveFlightEnds();
            }
        }
    }

    public string TapAndSettle(int x, int y)
    {
        var said = Tap(x, y);
        Settle();
        return said;
    }

    /// <summary>Taps the cells row by row, settling after each; stops when the game has ended.</summary>
    public void TapAll(params (int X, int Y)[] cells)
    {
        foreach (var (x, y) in cells)
        {
            if (Director.EndGameStatus != EndGameStatus.GameNotFinished)
            {
                return;
            }

            Assert.Equal("taken", TapAndSettle(x, y));
        }
    }

    public void TapRow(int x) => TapAll(Enumerable.Range(0, Grid.Width).Select(y => (x, y)).ToArray());
}
