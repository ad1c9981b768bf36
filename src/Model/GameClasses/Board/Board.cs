namespace BoardMatrix.GameClasses;

public delegate void EndGameEventHandler(EndGameStatus status);

public delegate void BoardFullCartEventHandler();

public delegate void BoardNextCartEventHandler();

/// <summary>
/// One level in play: a flat grid (with revive row and queue) or a stack of layers, the ramp and the train.
/// It relays the train's and the ramp's notices to the director as end of game, full cart and next cart.
/// </summary>
public sealed class Board
{
    private readonly JsonDeserialize.BoardType _boardType;
    private readonly GridLayers? _gridLayers;
    private readonly Grid? _grid;
    private readonly Ramp _ramp;
    private readonly Train _train;
    private bool _vessickStyle;
    private JumpingBlockers? _jumpingBlockers;
    private bool _withBlockingJumpers;
    private readonly BoardContext _context;

    /// <summary>A flat board.</summary>
    public Board(JsonDeserialize.BoardType boardType, Grid grid, Ramp ramp, Train train, bool vessickStyle, BoardContext? context = null)
    {
        _boardType = boardType;
        _grid = grid;
        _ramp = ramp;
        _train = train;
        _vessickStyle = vessickStyle;
        _context = context ?? new BoardContext();
        _ramp.RampFullEvent += RampIsFull;
        _train.TrainFinishedEvent += TrainFinishedEvent;
        _train.NextCartEvent += TrainNextCartEvent;
        _train.CartFullEvent += CartFullEvent;
    }

    /// <summary>A layered board: it has no flat grid, no revive row, no queue and no jumping blockers.</summary>
    public Board(JsonDeserialize.BoardType boardType, GridLayers gridLayers, Ramp ramp, Train train, BoardContext? context = null)
    {
        _boardType = boardType;
        _gridLayers = gridLayers;
        _ramp = ramp;
        _train = train;
        _context = context ?? new BoardContext();
        _ramp.RampFullEvent += RampIsFull;
        _ramp.PostAddingToRamp += PostAddingToRamp;
        _train.TrainFinishedEvent += TrainFinishedEvent;
        _train.NextCartEvent += TrainNextCartEvent;
        _train.CartFullEvent += CartFullEvent;
    }

    public event EndGameEventHandler? EndGameEvent;

    public event PostAddingToRampEventHandler? PostAddingToRampEvent;

#pragma warning disable CS0067 // the grid's notice is declared but never raised
    public event PostAddingToReviveEventHandler? PostAddingToReviveEvent;
#pragma warning restore CS0067

    public event BoardFullCartEventHandler? BoardFullCartEvent;

    public event BoardNextCartEventHandler? BoardNextCartEvent;

    public JsonDeserialize.BoardType BoardType => _boardType;

    /// <summary>The flat grid; null on a layered board.</summary>
    public Grid? Grid => _grid;

    /// <summary>The layers; null on a flat board.</summary>
    public GridLayers? GridLayers => _gridLayers;

    public Ramp Ramp => _ramp;

    public Train Train => _train;

    public JumpingBlockers? JumpingBlockersElements => _jumpingBlockers;

    public bool WithBlockingJumpers => _withBlockingJumpers;

    public bool VessickStyle
    {
        get => _vessickStyle;
        set => _vessickStyle = value;
    }

    public BoardContext Context => _context;

    /// <summary>True for a board with a flat grid.</summary>
    public bool IsFlat => _grid is not null;

    /// <summary>The tiles left to take: grid cells and revive slots of a flat board, all layers of a layered one.</summary>
    public bool PawnsLeft() => _grid?.PawnsLeft() ?? (_gridLayers?.NumberOfPawnsLeft() > 0);

    public bool CheckFullRamp() => _ramp.CheckFullRamp();

    public bool RampContainsJoker() => _ramp.ContainsJoker();

    /// <summary>0 or less: no blockers. Otherwise the blockers are made and jump once onto the flat grid.</summary>
    public void SetJumpingBlockers(int jumpingBlockersCount)
    {
        if (jumpingBlockersCount <= 0 || _grid is null)
        {
            _jumpingBlockers = null;
            _withBlockingJumpers = false;
            return;
        }

        _jumpingBlockers = new JumpingBlockers(jumpingBlockersCount, _context.Random);
        _jumpingBlockers.Jump(_grid);
        _withBlockingJumpers = true;
    }

    /// <summary>Every tile's blocked state by the board's rule; a flat board then rebuilds its blocked list.</summary>
    public void DiscoverPawnsBlockedState()
    {
        if (_grid is not null)
        {
            _grid.DiscoverPawnsBlockedState(_vessickStyle);
            _grid.GetAllBlockedPawns();
        }
        else
        {
            _gridLayers?.DiscoverPawnsBlockedState();
        }
    }

    public void UnblockNeighbors(int x, int y) => _grid?.UnblockNeighbors(x, y);

    public void LightBlockedCell(int x, int y) => _grid?.UnblockCell(x, y);

    /// <summary>
    /// A full ramp ends the game when its tiles do not fit the active task. While the active cart is fulfilled
    /// (its tiles are flying in, or it is full and the train is moving on) the full ramp is no end: the tiles
    /// leave, or the next cart's test decides.
    /// </summary>
    private void RampIsFull(bool rampFull)
    {
        var cart = _train.ActiveCart;
        if (cart?.PlayTask is { } task && !cart.Fulfilled && !task.DoesRampFitsTask(_ramp.Cells))
        {
            EndGameEvent?.Invoke(EndGameStatus.ReviveOption);
        }
    }

    private void TrainFinishedEvent() => EndGameEvent?.Invoke(EndGameStatus.Win);

    private void TrainNextCartEvent() => BoardNextCartEvent?.Invoke();

    private void CartFullEvent() => BoardFullCartEvent?.Invoke();

    private void PostAddingToRamp() => PostAddingToRampEvent?.Invoke();

    public override string ToString()
    {
        var text = new System.Text.StringBuilder();
        if (_gridLayers is not null)
        {
            foreach (var grid in _gridLayers.GridList)
            {
                text.Append(grid);
            }
        }
        else
        {
            text.Append(_grid);
        }

        return text.Append(_ramp).Append(_train).ToString();
    }
}

/// <summary>How a game ended; only the first end counts, and a revive returns to <see cref="GameNotFinished"/>.</summary>
public enum EndGameStatus
{
    GameNotFinished = 0,
    Win = 1,
    ReviveOption = 2,
    Lose = 3,
    ReviveOptionBomb = 4,
    Quit = 5,
}
