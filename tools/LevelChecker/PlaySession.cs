using System.Text;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using Board = BoardMatrix.GameClasses.Board;

namespace Quorvel.LevelChecker;

/// <summary>
/// How the game is played around the level: the ramp slots the scene keeps locked (the extra ramp slot is
/// locked from its unlock level on until the player pays for it) and the availability rule the scene sets.
/// </summary>
public sealed record PlayRules(int LockedSlots = 1, bool PathToTop = false);

/// <summary>
/// What the game leaves to chance in one game: which curtains start open (bit i for curtain i) and the seed
/// of the jumping blockers' jumps.
/// </summary>
public sealed record Scenario(string Name, ulong OpenCurtains = 0, int BlockerSeed = 1)
{
    public static readonly Scenario Default = new("-");

    public bool CurtainStartsOpen(int index) => index is >= 0 and < 64 && ((OpenCurtains >> index) & 1) == 1;
}

/// <summary>
/// One game of a level, played through the model the way the core-game scene plays it, with no scene: a tap
/// takes the tile off the board, launches its flight (the jumping blockers jump, curtains flip, ice takes a
/// hit, lit bombs count down), updates the blocked tiles and hands the tile to the ramp; then every animation
/// the scene would start is let to end (flights into the cart, the train's move) and a second and a half goes
/// by, so the no-tiles check has run. Boosters and revives are never used: a revive offer ends the game.
/// </summary>
public sealed class PlaySession
{
    /// <summary>Time let pass after every move: longer than the no-tiles check's wait.</summary>
    public static readonly TimeSpan PauseAfterMove = TimeSpan.FromMilliseconds(1500);

    private readonly SceneSignals _scene;
    private readonly EffectsOverlayState _overlay;
    private readonly SaltedRandom _random;
    private readonly Action _seedJump;
    private readonly Action _launchFlight;
    private readonly ManualGameScheduler _clock = new();
    private bool _cartFlight;
    private bool _trainMove;
    private bool _bombWentOff;

    public PlaySession(LevelDocument document, Scenario scenario, PlayRules rules)
    {
        _scene = new SceneSignals { LockedSlots = rules.LockedSlots };
        _overlay = new EffectsOverlayState(scenario.CurtainStartsOpen);
        _random = new SaltedRandom(scenario.BlockerSeed);
        _seedJump = () => _random.SetSalt(SaltedRandom.Hash(StateKey()));
        _launchFlight = LaunchFlight;
        var context = new BoardContext(_scene, _overlay, null, _random);
        Board = document.Root.LevelToGameBoard(context) ?? throw new InvalidOperationException("The document gives no board.");
        Board.VessickStyle = rules.PathToTop;
        Director = GameDirector.Create(Board, _clock);
        Director.StartGame();
        Director.RampPawnsMovingToCartEvent += _ => _cartFlight = true;
        Director.FullCartEvent += () => _trainMove = true;

        if (Board.Grid is { } grid)
        {
            EffectsOverlayState.LayOverlays(grid);
        }
    }

    public Board Board { get; }

    public GameDirector Director { get; }

    public EffectsOverlayState Overlay => _overlay;

    /// <summary>The jumping blockers' random source; a replay of the game elsewhere salts its own copy as this one was.</summary>
    public SaltedRandom JumpRandom => _random;

    public Outcome Outcome { get; private set; } = Outcome.Playing;

    public int MovesMade { get; private set; }

    /// <summary>The moves a player can make now: free tiles whose curtain is open and ice broken, with no blocker on them.</summary>
    public List<Move> LegalMoves()
    {
        var moves = new List<Move>();
        if (Outcome != Outcome.Playing || Director.GetRampFreeSpaceIndex() == -1)
        {
            return moves;
        }

        if (Board.Grid is { } grid)
        {
            grid.ForEachCell((x, y, cell) =>
            {
                switch (TapRules.CheckBoardTap(Director, x, y).Verdict)
                {
                    case TapVerdict.Take:
                        moves.Add(new Move(MoveKind.Grid, x, y));
                        break;
                    case TapVerdict.TakeFromStack:
                        moves.Add(new Move(MoveKind.Stack, x, y));
                        break;
                }
            });
            if (IsTakeable(new Move(MoveKind.Queue, 0, 0)))
            {
                moves.Add(new Move(MoveKind.Queue, 0, 0));
            }
        }
        else if (Board.GridLayers is { } layers)
        {
            for (var layer = 0; layer < layers.GridList.Count; layer++)
            {
                var current = layer;
                layers.GridList[layer].ForEachCell((x, y, _) =>
                {
                    if (IsTakeable(new Move(MoveKind.Layer, x, y, current)))
                    {
                        moves.Add(new Move(MoveKind.Layer, x, y, current));
                    }
                });
            }
        }

        return moves;
    }

    /// <summary>The tile a move would send to the ramp, or null when the move is not possible now.</summary>
    public Pawn? TileOf(Move move)
    {
        switch (move.Kind)
        {
            case MoveKind.Grid:
                return ElementKinds.AsPawn(Board.Grid?[move.X, move.Y]?.GetGameElement());
            case MoveKind.Stack:
                return Board.Grid?[move.X, move.Y]?.GetGameElement() is StackGameElement { Kind: ElementKind.Stack } stack ? stack.Peak() : null;
            case MoveKind.Queue:
                return ElementKinds.AsPawn(Director.GetActiveFromQueue()?.GetGameElement());
            default:
                var layers = Board.GridLayers?.GridList;
                return layers is not null && move.Layer >= 0 && move.Layer < layers.Count
                    ? ElementKinds.AsPawn(layers[move.Layer][move.X, move.Y]?.GetGameElement())
                    : null;
        }
    }

    /// <summary>Whether the scene would take this tile: the game's tap rules, while the game goes on and the ramp has room.</summary>
    public bool IsTakeable(Move move) => IsTakeable(move, out _);

    private bool IsTakeable(Move move, out TapCheck check)
    {
        check = default;
        if (Outcome != Outcome.Playing || Director.GetRampFreeSpaceIndex() == -1)
        {
            return false;
        }

        check = move.Kind switch
        {
            MoveKind.Grid or MoveKind.Stack => Board.Grid is null ? default : TapRules.CheckBoardTap(Director, move.X, move.Y),
            MoveKind.Queue => Board.Grid is null ? default : TapRules.CheckQueueTap(Director),
            _ => TapRules.CheckLayerTap(Director, move.X, move.Y, move.Layer),
        };
        return check.Verdict == (move.Kind == MoveKind.Stack ? TapVerdict.TakeFromStack : TapVerdict.Take);
    }

    /// <summary>Plays one move to its end. False (and nothing changes) when the move is not possible now.</summary>
    public bool Apply(Move move)
    {
        if (!IsTakeable(move, out var check))
        {
            return false;
        }

        TapRules.PlayAtOnce(Director, check, _launchFlight);
        Settle();
        _clock.Advance(PauseAfterMove);
        MovesMade++;
        Outcome = _bombWentOff
            ? Outcome.Bomb
            : Director.EndGameStatus switch
            {
                EndGameStatus.Win => Outcome.Won,
                EndGameStatus.ReviveOption => Outcome.RampFull,
                EndGameStatus.Lose => Outcome.NoTilesLeft,
                EndGameStatus.ReviveOptionBomb => Outcome.Bomb,
                _ => Outcome.Playing,
            };
        return true;
    }

    /// <summary>What happens at the launch of every tile flight; a lit bomb at zero ends the game.</summary>
    private void LaunchFlight() => _bombWentOff |= FlightLaunch.Run(Board, _scene, _overlay, beforeJump: _seedJump).BombsAtZero > 0;

    /// <summary>Lets the flights into the cart and the train's moves end, in the order the scene ends them.</summary>
    private void Settle()
    {
        for (var guard = 0; guard < 10_000 && (_cartFlight || _trainMove); guard++)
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
                Board.Train.SetActiveCart();
            }
        }
    }

    /// <summary>Everything that decides how the game can go on, as a text; equal texts are equal positions.</summary>
    public string StateKey()
    {
        var key = new StringBuilder(256);
        AppendStateKey(key);
        return key.ToString();
    }

    /// <summary>Writes <see cref="StateKey"/> into a builder of the caller's.</summary>
    public void AppendStateKey(StringBuilder key)
    {
        if (Board.Grid is { } grid)
        {
            AppendGrid(key, grid);
            key.Append("|q").Append(grid.GetGridQueue()?.Size ?? 0);
            if (Board.WithBlockingJumpers && Board.JumpingBlockersElements is { } jumpers)
            {
                key.Append("|j");
                for (var i = 0; i < jumpers.Count; i++)
                {
                    var point = jumpers.GetBlockerLocation(i);
                    key.Append(point.X).Append(',').Append(point.Y).Append(';');
                }
            }

            key.Append("|v");
            foreach (var cell in grid.ReviveCells)
            {
                AppendCode(key, cell.GetGameElement());
            }
        }
        else if (Board.GridLayers is { } layers)
        {
            foreach (var layer in layers.GridList)
            {
                AppendGrid(key, layer);
                key.Append('|');
            }
        }

        _overlay.AppendState(key);
        AppendRamp(key);
        var train = Board.Train;
        key.Append("|t").Append(train.ActiveCartIndex);
        if (train.ActiveCart is { } cart)
        {
            key.Append(':').Append(cart.Counter).Append(':');
            foreach (var cell in cart.Cells)
            {
                AppendCode(key, cell?.GetGameElement());
                key.Append(' ');
            }
        }
    }

    private static readonly Group[] Colours = [Group.Red, Group.Green, Group.Black, Group.Blue];

    /// <summary>
    /// The ramp's tiles. Only the order of the tiles of one colour among themselves can change what happens
    /// (a colour group takes the first tiles of its colour; every other task picks by rank and colour, and
    /// tiles of one rank and colour are alike), so the tiles are written colour by colour, each colour in ramp
    /// order. A run around a known tile takes the first tile of a rank whatever its colour: while such a cart
    /// is still to come the whole order is written.
    /// </summary>
    private void AppendRamp(StringBuilder key)
    {
        key.Append("|r");
        var cells = Board.Ramp.Cells;
        var train = Board.Train;
        var knownRunAhead = false;
        for (var i = Math.Max(0, train.ActiveCartIndex); i < train.CartsNumber && !knownRunAhead; i++)
        {
            knownRunAhead = train[i]?.PlayTask is { Type: PlayTaskType.Run };
        }

        if (knownRunAhead)
        {
            foreach (var cell in cells)
            {
                AppendCode(key, cell.GetGameElement());
                key.Append(' ');
            }

            return;
        }

        var others = 0;
        foreach (var colour in Colours)
        {
            key.Append(ColourCode(colour));
            foreach (var cell in cells)
            {
                if (ElementKinds.AsPawn(cell.GetGameElement()) is { IsJoker: false } pawn && pawn.Group == colour)
                {
                    key.Append(pawn.RankNumber).Append(' ');
                }
            }
        }

        key.Append('+');
        foreach (var cell in cells)
        {
            var element = cell.GetGameElement();
            if (ElementKinds.AsPawn(element) is { IsJoker: false } pawn && pawn.Group is Group.Red or Group.Green or Group.Black or Group.Blue)
            {
                continue;
            }

            if (!ElementKinds.IsEmpty(element))
            {
                others++;
                AppendCode(key, element);
                key.Append(' ');
            }
        }

        key.Append(others);
    }

    private static void AppendGrid(StringBuilder key, Grid grid)
    {
        for (var x = 0; x < grid.Height; x++)
        {
            for (var y = 0; y < grid.Width; y++)
            {
                var element = grid[x, y]?.GetGameElement();
                AppendCode(key, element);
                if (element is { Kind: ElementKind.Pawn } && element.Blocked)
                {
                    key.Append('b');
                }

                key.Append(' ');
            }

            key.Append('/');
        }
    }

    /// <summary>A short code of an element: "R5" a red 5, "J" a joker, "S3" a stack of three, "." empty.</summary>
    public static string Code(GameElement? element)
    {
        var text = new StringBuilder(4);
        AppendCode(text, element);
        return text.ToString();
    }

    private static void AppendCode(StringBuilder key, GameElement? element)
    {
        switch (element)
        {
            case null:
                key.Append('_');
                break;
            case { Kind: ElementKind.Empty }:
                key.Append('.');
                break;
            case { Kind: ElementKind.Brick }:
                key.Append('#');
                break;
            case { Kind: ElementKind.Blocker }:
                key.Append('X');
                break;
            case CounterElement counter:
                key.Append('C').Append(counter.Count);
                break;
            case { Kind: ElementKind.Placeholder }:
                key.Append('P');
                break;
            case Pawn { IsJoker: true }:
                key.Append('J');
                break;
            case Pawn pawn when pawn.Kind == ElementKind.Pawn:
                key.Append(ColourCode(pawn.Group)).Append(pawn.RankNumber);
                break;
            case StackGameElement stack:
                key.Append('S').Append(stack.pawnsStack.Count);
                break;
            default:
                key.Append('?');
                break;
        }
    }

    public static string ColourCode(Group group) => group switch
    {
        Group.Red => "R",
        Group.Green => "G",
        Group.Black => "K",
        Group.Blue => "B",
        _ => "U",
    };
}
