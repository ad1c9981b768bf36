using BoardMatrix.GameClasses;

namespace BoardMatrix.Game;

/// <summary>
/// The rules engine of one game. It takes the tiles the scene hands it to the ramp, tests the active cart's
/// task against the ramp, moves the fitting tiles into the cart when told their flight has ended, fills and
/// empties carts, and decides a win, a revive offer or a loss. It talks to the scene only through its eleven
/// events, raised at once within the call that causes them and after the state has changed.
/// <para>
/// The steps the scene's animations trigger are plain calls: <see cref="AddPawnsToCart"/> (then
/// <see cref="ReorderRamp"/>) after the flight to the cart, <see cref="Train.SetActiveCart"/> after the
/// train's move, <see cref="RemovePawnsFromRamp"/> (then <see cref="ReorderRamp"/>) after a revive flight.
/// The one wait, the 1000 ms no-tiles check, runs on the scheduler given at construction.
/// </para>
/// </summary>
public abstract class GameDirector : IDisposable
{
    /// <summary>What a merge cart is asked for its slot with: any counter gets the same answer.</summary>
    private static readonly CounterElement MergeProbe = new(0);

    /// <summary>How long the no-tiles check waits before it looks.</summary>
    public static readonly TimeSpan NoTilesCheckDelay = TimeSpan.FromMilliseconds(1000);

    protected readonly bool _useDirectRampToCart;
    protected readonly Board _board;
    private readonly IGameScheduler _scheduler;
    private readonly IModelLog _log;
    private EndGameStatus _endGameStatus;
    private List<Cell> _explodedCells = [];
    private List<(int Slot, GameElement Tile)>? _announcedTiles;
    private Cart? _announcedCart;
    private bool _winHeldBack;

    // Lists of the director's own, made with room enough for a ramp, so that a move makes nothing new.
    private readonly List<(int Slot, GameElement Tile)> _announced = new(8);
    private readonly List<int> _announcedSlots = new(8);
    private readonly List<int> _commitSlots = new(8);
    private readonly Stack<CommitState> _spareCommits = new([new CommitState()]);
    private readonly Action _noTilesCheck;
    private CancellationTokenSource _pendingChecks = new();
    private bool _dropped;
    private bool _disposed;
    private CommitState? _commit;

    /// <summary>Set once an end status was raised, cleared by <see cref="StartGame"/>.</summary>
    public bool GameEnded;

    protected GameDirector(Board board, bool useDirectRampToCart, IGameScheduler? scheduler)
    {
        _useDirectRampToCart = useDirectRampToCart;
        _board = board;
        _scheduler = scheduler ?? TaskDelayGameScheduler.Instance;
        _log = board.Context.Log;
        _noTilesCheck = RunNoTilesCheck;
        _board.EndGameEvent += OnEndGameEvent;
        _board.BoardNextCartEvent += OnNextCartEvent;
        _board.BoardFullCartEvent += OnFullCartEvent;
        _board.DiscoverPawnsBlockedState();
        _board.Ramp.PostAddingToRamp += PostAddingPawnsToRamp;
        if (_board.Grid is not null)
        {
            _board.Grid.PostAddingToReviveEvent += PostAddingPawnsToRevive;
        }
    }

    public event UpdatePawnsBlockedModelEventHandler? UpdatePawnsBlockedModelEvent;

    /// <summary>
    /// The active cart's task fits the ramp: the slots of the fitting tiles, in the task's order. The list is the
    /// director's own and is filled again for the next announcement: a handler that keeps it keeps a copy.
    /// </summary>
    public event RampPawnsMovingToCartEventHandler? RampPawnsMovingToCartEvent;

    public event UpdateReviveGridPawnsModelEventHandler? UpdateReviveGridPawnsModelEvent;

    public event UpdateQueueGridPawnsModelEventHandler? UpdateQueueGridPawnsModelEvent;

    public event UpdateRampPawnsModelEventHandler? UpdateRampPawnsModelEvent;

    public event UpdateTrainCartPawnsModelEventHandler? UpdateTrainCartPawnsModelEvent;

    public event DirectorFullCartEventHandler? FullCartEvent;

    public event CartPawnsToCounterEventHandler? CartPawnsToCounterEvent;

    public event DirectorNextCartEventHandler? NextCartEvent;

    public event GameEndedEventHandler? GameEndedEvent;

    public event RemoveFromRampToReviveEventHandler? RemoveFromRampToReviveEvent;

    public Board Board => _board;

    public EndGameStatus EndGameStatus => _endGameStatus;

    /// <summary>Grid cells whose tiles a bomb destroyed, kept for a bomb revive.</summary>
    public List<Cell> ExplodedCells => _explodedCells;

    /// <summary>The director a board needs: flat or layered.</summary>
    public static GameDirector Create(Board board, IGameScheduler? scheduler = null) =>
        board.IsFlat ? new GameDirectorFlatBoard(board, false, scheduler) : new GameDirectorDepthBoard(board, false, scheduler);

    private Cart? ActiveCart => _board.Train.ActiveCart;

    private Grid? FlatGrid => _board.Grid;

    // ---- game start and the road of a tile ----

    /// <summary>Starts the game: no end status, no remembered bomb cells; a check left from before is void.</summary>
    public void StartGame()
    {
        CancelPendingChecks();
        _dropped = false;
        GameEnded = false;
        _endGameStatus = EndGameStatus.GameNotFinished;
        _explodedCells = [];
        _announcedTiles = null;
        _announcedCart = null;
        _winHeldBack = false;
    }

    /// <summary>The ramp slot the next tile will take, or -1.</summary>
    public int GetRampFreeSpaceIndex() => _board.Ramp.GetRampFreeSpaceIndex();

    /// <summary>
    /// Puts an available tile onto the ramp and runs the rules. False when the element is not an available
    /// tile, and false when the ramp had no free usable slot: the tile then stays with the caller.
    /// </summary>
    public bool MoveChosenElementToRamp(GameElement gameElement)
    {
        if (!AvailablePawnChosen(gameElement))
        {
            return false;
        }

        PawnReveal(gameElement);
        _log.Log("Available Pawn was Clicked, Adding to Ramp");
        return AddGameElementToRamp(gameElement) != -1;
    }

    /// <summary>Exactly a tile or of the joker class, and not blocked.</summary>
    public virtual bool AvailablePawnChosen(GameElement? gameElement) =>
        ElementKinds.IsPawnOrJoker(gameElement) && !gameElement!.Blocked;

    public virtual void PawnReveal(GameElement gameElement)
    {
        if (ElementKinds.AsPawn(gameElement) is { } pawn)
        {
            pawn.IsUnknown = false;
        }
    }

    public virtual int AddGameElementToRamp(GameElement gameElement)
    {
        _log.Log("Add Pawn to ramp");
        return _board.Ramp.Add(gameElement);
    }

    public void PostAddingPawnsToRamp() => PostAddingToRamp(null, -1);

    public void PostAddingPawnsToRevive() => HandlePostAddingToRevive(null, -1);

    public virtual void HandlePostAddingToRevive(GameElement? gameElement, int rampIndex)
    {
    }

    /// <summary>After every ramp add: compaction, the cart test, and the no-tiles check when no tile is left to take.</summary>
    public virtual void PostAddingToRamp(GameElement? gameElement, int rampIndex)
    {
        ReorderRamp();
        ReorderReviveGrid();
        HandleCartTaskLogic(gameElement, ActiveCart, rampIndex);
        if (!_board.PawnsLeft())
        {
            StartNoTilesCheck();
        }
    }

    public virtual void ReorderRamp()
    {
        _board.Ramp.OrderRamp();
        UpdateRampPawnsModelEvent?.Invoke();
    }

    /// <summary>Compacts the revive row; a layered board has none.</summary>
    public virtual void ReorderReviveGrid()
    {
        if (FlatGrid is null)
        {
            return;
        }

        FlatGrid.OrderReviveGrid();
        UpdateReviveGridPawnsModelEvent?.Invoke();
    }

    /// <summary>
    /// The cart test: nothing while the active cart is fulfilled; when its task fits the ramp the cart is
    /// marked fulfilled and the fitting slots are announced; otherwise the ramp's full test runs.
    /// </summary>
    public virtual void HandleCartTaskLogic(GameElement? gameElement, Cart? activeCart, int rampIndex)
    {
        if (_useDirectRampToCart)
        {
            if (gameElement is not null)
            {
                HandleRampElementsFinishedCartTask(gameElement, activeCart, rampIndex);
            }

            return;
        }

        if (activeCart?.PlayTask is not { } task || activeCart.Fulfilled)
        {
            return;
        }

        if (task.DoesRampFitsTask(_board.Ramp.Cells))
        {
            // The slots are announced in a list of the director's own, used again for the next announcement.
            var slots = _announcedSlots;
            slots.Clear();
            slots.AddRange(task.TaskFittedPawns);
            _announced.Clear();
            foreach (var slot in slots)
            {
                _announced.Add((slot, _board.Ramp[slot].GetGameElement()!));
            }

            _announcedTiles = _announced;
            _announcedCart = activeCart;
            activeCart.Fulfilled = true;
            RampPawnsMovingToCartEvent?.Invoke(slots);
        }
        else
        {
            _board.CheckFullRamp();
        }
    }

    /// <summary>
    /// Where the tiles announced for the active cart stand on the ramp now (-1 for one that has left it), while
    /// their move into the cart waits for the end of their flight; null when nothing is announced for the active
    /// cart. A scene whose flight was cut short (its board hidden under a popup) sends the flight again from here.
    /// </summary>
    public IReadOnlyList<int>? AnnouncedSlots()
    {
        if (_announcedTiles is not { } announced || !ReferenceEquals(_announcedCart, ActiveCart))
        {
            return null;
        }

        return announced.ConvertAll(a => _board.Ramp.IndexOf(a.Tile));
    }

    /// <summary>
    /// Moves the announced tiles into the active cart, once their flight has ended. Exactly the announced
    /// tiles move, wherever compaction has put them; when one of them has left the ramp meanwhile nothing
    /// moves and the ramp is tested again. A cart that is not full afterwards is no longer fulfilled, so the
    /// ramp is tested again (a merge cart after each merge, a multi-fill cart after each fill).
    /// <para>
    /// An announcement belongs to its cart: when the train moved on before the flight ended (the magnet sends
    /// a cart away), the announcement is void and its tiles stay on the ramp for the next cart's test. A
    /// flight's end names no announcement, so the end of a void flight moves what is announced for the
    /// active cart by then, if anything: its tiles, into its cart.
    /// </para>
    /// </summary>
    public void AddPawnsToCart()
    {
        var announced = _announcedTiles;
        var announcedCart = _announcedCart;
        _announcedTiles = null;
        _announcedCart = null;
        var cart = ActiveCart;
        if (cart?.PlayTask is not { } task || announced is null || !ReferenceEquals(cart, announcedCart))
        {
            return;
        }

        // A new announcement (and with it a call from within this one) can come only once this cart is full,
        // which ends the loop over these slots: one list serves every call.
        var ramp = _board.Ramp;
        var slots = _commitSlots;
        slots.Clear();
        foreach (var (_, tile) in announced)
        {
            var slot = ramp.IndexOf(tile);
            if (slot == -1)
            {
                _log.Log("Tiles announced for the cart left the ramp; testing the ramp again");
                cart.Fulfilled = false;
                RetestRamp();
                return;
            }

            slots.Add(slot);
        }

        var outer = _commit;
        var commit = _commit = _spareCommits.Count > 0 ? _spareCommits.Pop() : new CommitState();
        commit.Reset();
        try
        {
            commit.Placed = task is PlayTaskMatch match ? CommitMerge(cart, match, slots) : CommitTiles(cart, task, slots, commit);
        }
        finally
        {
            _commit = outer;
        }

        AfterCommit(cart, commit);
        _spareCommits.Push(commit);
    }

    /// <summary>What one move of tiles into a cart brought about.</summary>
    private sealed class CommitState
    {
        public int Placed;
        public bool FullStep;
        public bool Counted;

        public void Reset()
        {
            Placed = 0;
            FullStep = false;
            Counted = false;
        }
    }

    private int CommitTiles(Cart cart, PlayTask task, List<int> slots, CommitState commit)
    {
        var ramp = _board.Ramp;
        var placed = 0;
        foreach (var slot in slots)
        {
            var tile = ramp[slot].GetGameElement();
            if (!ElementKinds.IsPawn(tile))
            {
                continue;
            }

            var element = task.UpdateGameElementInRamp(tile!, cart.Cells, ramp.Cells);
            if (element is not null)
            {
                var cartSlot = task.GetNewGameElementLocationIndex(element, cart.Cells);
                if (cartSlot != -1 && cart.Add(element, cartSlot))
                {
                    ramp.Remove(slot);
                    placed++;
                }
            }

            UpdateTrainCartPawnsModelEvent?.Invoke();
            cart.CheckCartFull();
            if (commit.FullStep)
            {
                break;
            }
        }

        return placed;
    }

    private int CommitMerge(Cart cart, PlayTaskMatch task, List<int> slots)
    {
        var ramp = _board.Ramp;
        var cartSlot = task.GetNewGameElementLocationIndex(MergeProbe, cart.Cells);
        if (cartSlot == -1 || !(cart.Cells.Length == 1 && cart.Cells[0]?.GetGameElement() is CounterElement))
        {
            return 0;
        }

        var merge = task.MergeTiles(slots, ramp.Cells);
        if (merge is null)
        {
            return 0;
        }

        ramp.Remove(slots[0]);
        cart.Add(merge, cartSlot);
        UpdateTrainCartPawnsModelEvent?.Invoke();
        cart.CheckCartFull();
        return 1;
    }

    private void AfterCommit(Cart cart, CommitState commit)
    {
        if (commit.FullStep && !commit.Counted)
        {
            return;
        }

        cart.Fulfilled = false;
        if (commit.Counted || commit.Placed > 0)
        {
            RetestRamp();
        }
        else if (!_board.PawnsLeft())
        {
            StartNoTilesCheck();
        }
    }

    /// <summary>Tests the ramp against the active task once more, then the no-tiles check when no tile is left.</summary>
    private void RetestRamp()
    {
        _board.Ramp.OrderRamp();
        HandleCartTaskLogic(null, ActiveCart, -1);
        if (!_board.PawnsLeft())
        {
            StartNoTilesCheck();
        }
    }

    /// <summary>
    /// The full-cart step: a multi-fill cart with fills left empties and counts down; any other full cart is
    /// fulfilled for good and announced.
    /// </summary>
    public virtual void OnFullCartEvent()
    {
        var cart = ActiveCart;
        if (cart is null)
        {
            return;
        }

        if (IsCounterTask(cart) && cart.Counter > 1)
        {
            cart.Fulfilled = false;
            DecreaseCounterRemoveCartPawns(cart);
            var commit = _commit;
            if (commit is not null)
            {
                commit.FullStep = true;
                commit.Counted = true;
            }

            CartPawnsToCounterEvent?.Invoke();
            if (commit is null)
            {
                RetestRamp();
            }
        }
        else
        {
            cart.Fulfilled = true;
            if (_commit is not null)
            {
                _commit.FullStep = true;
            }

            FullCartEvent?.Invoke();
        }
    }

    /// <summary>A set or grouped-run cart that must be filled more than once.</summary>
    public static bool IsCounterTask(Cart cart) => cart.PlayTask switch
    {
        PlayTaskAnyRankNumberSet set => set.RequiredCount > 1,
        PlayTaskRunAnyGroup run => run.RequiredCount > 1,
        _ => false,
    };

    private static void DecreaseCounterRemoveCartPawns(Cart cart)
    {
        cart.ReplacePawnsWithEmptyElements();
        cart.DecreaseCounter();
    }

    /// <summary>The train made the next cart active: the tiles already on the ramp are tested against it.</summary>
    public virtual void OnNextCartEvent()
    {
        if (_announcedTiles is not null && !ReferenceEquals(_announcedCart, ActiveCart))
        {
            _log.Log("Tiles announced for a cart that has left stay on the ramp");
            _announcedTiles = null;
            _announcedCart = null;
        }

        NextCartEvent?.Invoke();
        var ramp = _board.Ramp;
        for (var slot = 0; slot < ramp.RampSize; slot++)
        {
            if (ElementKinds.IsPawn(ramp[slot].GetGameElement()))
            {
                HandleCartTaskLogic(ramp[slot].GetGameElement(), ActiveCart, slot);
            }
        }

        ramp.OrderRamp();
        if (!_board.PawnsLeft())
        {
            StartNoTilesCheck();
        }
    }

    /// <summary>
    /// Only the first end of a game counts (until a revive). A win that comes while a revive offer stands is
    /// held back and raised after the revive: the last cart has filled, so the game cannot end otherwise.
    /// </summary>
    public virtual void OnEndGameEvent(EndGameStatus status)
    {
        if (_disposed)
        {
            return;
        }

        if (_endGameStatus != EndGameStatus.GameNotFinished)
        {
            _winHeldBack |= status == EndGameStatus.Win && _endGameStatus is EndGameStatus.ReviveOption or EndGameStatus.ReviveOptionBomb;
            return;
        }

        _endGameStatus = status;
        GameEndedEvent?.Invoke(status);
        GameEnded = true;
    }

    // ---- the no-tiles check ----

    private void StartNoTilesCheck()
    {
        if (_dropped || _disposed)
        {
            return;
        }

        _log.Log("Before wait");

        // The scheduler runs nothing whose token was cancelled meanwhile (a new game, a dropped director).
        _scheduler.Schedule(NoTilesCheckDelay, _noTilesCheck, _pendingChecks.Token);
    }

    private void RunNoTilesCheck()
    {
        if (_dropped || _disposed)
        {
            return;
        }

        _log.Log("After wait");
        CheckNoPawnsLeft();
    }

    private void CheckNoPawnsLeft()
    {
        var cart = ActiveCart;
        if (cart is null || cart.Fulfilled || _board.PawnsLeft())
        {
            return;
        }

        _log.Log("Lose - no more pawns left and cart not fulfilled");
        OnEndGameEvent(EndGameStatus.Lose);
    }

    private void CancelPendingChecks()
    {
        _pendingChecks.Cancel();
        _pendingChecks.Dispose();
        _pendingChecks = new CancellationTokenSource();
    }

    // ---- availability ----

    /// <summary>
    /// After a tap on a grid cell: under the path-to-top rule every tile's state is computed again, otherwise
    /// the cell's four neighbours are freed. A layered board always runs its layer pass.
    /// </summary>
    public void HandleBlockTileState(bool vessickStyle, int x, int y)
    {
        if (FlatGrid is null || vessickStyle)
        {
            _board.DiscoverPawnsBlockedState();
        }
        else
        {
            _board.UnblockNeighbors(x, y);
        }

        UpdatePawnsBlockedModelEvent?.Invoke();
    }

    /// <summary>Frees one grid cell (flashlight, magnet); a layered board has no flat grid to light.</summary>
    public void LightBlockedTile(int x, int y)
    {
        if (FlatGrid is null)
        {
            return;
        }

        _board.LightBlockedCell(x, y);
        UpdatePawnsBlockedModelEvent?.Invoke();
    }

    public bool IsFullRamp() => _board.CheckFullRamp();

    public bool RampContainsJoker() => _board.RampContainsJoker();

    public bool DoesRampFitsTask() => ActiveCart?.PlayTask?.DoesRampFitsTask(_board.Ramp.Cells) ?? false;

    // ---- queries for the scene's tap checks ----

    /// <summary>True for no element and for anything that is neither exactly a tile nor a stack.</summary>
    public bool IsEmptyGameElemenmt(GameElement? gameElement) =>
        gameElement is null || !(gameElement.Kind == ElementKind.Pawn || gameElement.Kind == ElementKind.Stack);

    public bool IsPawnCurtainOpen(GameElement? gameElement) => gameElement switch
    {
        null => false,
        { Kind: ElementKind.Stack } => true,
        Pawn pawn when pawn.Kind is ElementKind.Pawn or ElementKind.Joker => !pawn.WithCurtain || pawn.IsCurtainOpen(),
        _ => false,
    };

    public bool IsPawnIceBreak(GameElement? gameElement) => gameElement switch
    {
        null => false,
        { Kind: ElementKind.Stack } => true,
        Pawn pawn when pawn.Kind is ElementKind.Pawn or ElementKind.Joker => !pawn.WithIce || pawn.IsIceBreak(),
        _ => false,
    };

    // ---- board edits for taps, undo, boosters and bombs ----

    /// <summary>Takes the tile off a grid cell with its curtain, bomb and ice; a new empty cell takes its place.</summary>
    public void RemoveGameElementFromFlatGrid(int x, int y)
    {
        if (FlatGrid is null || !FlatGrid.Contains(x, y))
        {
            return;
        }

        _log.Log("Set model to empty instead of pawn");
        RemoveCurtain(x, y);
        RemoveBomb(x, y);
        RemoveIce(x, y);
        FlatGrid[x, y] = FlatGrid.NewEmptyCell(x, y);
    }

    public void RemoveCurtain(int x, int y)
    {
        if (FlatPawnAt(x, y) is { WithCurtain: true } pawn)
        {
            pawn.RemoveCurtain();
        }
    }

    public void RemoveBomb(int x, int y)
    {
        if (FlatPawnAt(x, y) is { WithBomb: true } pawn)
        {
            pawn.RemoveBomb();
        }
    }

    public void RemoveIce(int x, int y)
    {
        if (FlatPawnAt(x, y) is { WithIce: true } pawn)
        {
            pawn.RemoveIce();
        }
    }

    private Pawn? FlatPawnAt(int x, int y) => ElementKinds.AsPawn(FlatGrid?[x, y]?.GetGameElement());

    /// <summary>Undo: the cell at the position gets the element back.</summary>
    public void AddGameElementToFlatGrid(int x, int y, GameElement gameElement)
    {
        if (FlatGrid is null || !FlatGrid.Contains(x, y))
        {
            return;
        }

        _log.Log("Set model to element probably after undo");
        if (FlatGrid[x, y] is { } cell)
        {
            cell.SetGameElement(gameElement);
        }
        else
        {
            FlatGrid[x, y] = new Cell(gameElement, x, y);
        }
    }

    /// <summary>Puts a cell object back into the grid at its own stored position.</summary>
    public void SetGameElementInFlatGrid(Cell cell)
    {
        if (FlatGrid is not null)
        {
            FlatGrid[cell.X, cell.Y] = cell;
        }
    }

    public void RemoveGameElementFromDepthGrid(int x, int y, int layer)
    {
        var layers = _board.GridLayers?.GridList;
        if (layers is null || layer < 0 || layer >= layers.Count)
        {
            return;
        }

        _log.Log("Set model to empty instead of pawn");
        layers[layer][x, y]?.SetEmpty();
    }

    /// <summary>The stack at the position gives up its top tile (the scene has already sent it flying).</summary>
    public void PopGameElementFromStack(int x, int y)
    {
        _log.Log("Set next pawn in stack");
        if (FlatGrid?[x, y]?.GetGameElement() is StackGameElement { Kind: ElementKind.Stack } stack && stack.HasPawns())
        {
            stack.Pop();
        }
    }

    public Cell? GetActiveFromQueue() => FlatGrid?.GetGridQueue()?.GetActive();

    public void RemoveActiveFromQueue()
    {
        if (FlatGrid?.GetGridQueue() is not { } queue)
        {
            return;
        }

        queue.RemoveActive();
        UpdateQueueGridPawnsModelEvent?.Invoke();
    }

    public void RemoveGameElementFromRamp(int cellPosition) => _board.Ramp.Remove(cellPosition);

    public void RemoveGameElementFromReviveGrid(int cellPosition)
    {
        if (FlatGrid is null || cellPosition < 0 || cellPosition >= FlatGrid.ReviveSize)
        {
            return;
        }

        _log.Log("Set model to empty instead of pawn");
        FlatGrid.ReviveCells[cellPosition].SetEmpty();
    }

    public void AddGameElementToReviveGrid(int cellPosition, GameElement gameElement)
    {
        if (FlatGrid is null || cellPosition < 0 || cellPosition >= FlatGrid.ReviveSize)
        {
            return;
        }

        _log.Log("Set model to element probably after undo");
        FlatGrid.ReviveCells[cellPosition].SetGameElement(gameElement);
    }

    public int GetLastElementIndex() => _board.Ramp.GetLastPawnIndex();

    /// <summary>Undo takes the last ramp tile back; null when the ramp holds none.</summary>
    public GameElement? RemoveLastElementFromRamp() => _board.Ramp.RemoveLastPawn();

    /// <summary>
    /// The old game goes: every grid tile leaves with its curtain, bomb and ice overlays, and a pending
    /// no-tiles check is cancelled for good.
    /// </summary>
    public void RemoveElements()
    {
        _dropped = true;
        CancelPendingChecks();
        FlatGrid?.ForEachCell((x, y, cell) =>
        {
            if (ElementKinds.IsPawn(cell.GetGameElement()))
            {
                RemoveGameElementFromFlatGrid(x, y);
            }
        });
    }

    public void UpdateRampTilesView() => UpdateRampPawnsModelEvent?.Invoke();

    // ---- revive, bombs and boosters ----

    /// <summary>
    /// The revive after a full ramp, and the return-three booster: with at least three tiles on the ramp the
    /// last three slots are announced for the flight to the revive row and the game goes on.
    /// </summary>
    public void Revive()
    {
        var ramp = _board.Ramp;
        if (FlatGrid is null || ramp.GetPawnsNumber() < 3)
        {
            return;
        }

        var last = ramp.GetLastPawnIndex();
        _endGameStatus = EndGameStatus.GameNotFinished;
        RemoveFromRampToReviveEvent?.Invoke([last - 2, last - 1, last]);
        RaiseHeldBackWin();
    }

    /// <summary>After the revive flight: the last ramp tile goes to the first free revive slot, three times.</summary>
    public void RemovePawnsFromRamp()
    {
        for (var i = 0; i < 3; i++)
        {
            RemoveLastElementFromRampToReviveGrid();
        }
    }

    /// <summary>
    /// Moves the last ramp tile to the first free revive slot and returns the ramp slot it left; -1 when
    /// nothing moved (no tile on the ramp, or no free revive slot, and then the tile stays on the ramp).
    /// </summary>
    public int RemoveLastElementFromRampToReviveGrid()
    {
        var ramp = _board.Ramp;
        var index = ramp.GetLastPawnIndex();
        if (FlatGrid is null || index == -1 || FlatGrid.GetReviveFreeSpaceIndex() == -1)
        {
            return -1;
        }

        var tile = ramp.RemoveLastPawn()!;
        FlatGrid.AddGameElementToRevive(tile);
        return index;
    }

    public bool ReviveGridHaveFreeSpace() => FlatGrid?.ReviveGridHaveFreeSpace() ?? false;

    /// <summary>
    /// The magnet: the active task picks the cart slot and the element goes in. No full test follows. False
    /// when there is no slot for it; the element then stays where it is.
    /// </summary>
    public bool AddGameElementToCart(GameElement gameElement)
    {
        var cart = ActiveCart;
        if (cart?.PlayTask is not { } task)
        {
            return false;
        }

        var slot = task.GetNewGameElementLocationIndex(gameElement, cart.Cells);
        return slot != -1 && cart.Add(gameElement, slot);
    }

    /// <summary>The shuffle booster is never valid: the board stays as it is.</summary>
    public void ShuffleGrid() => FlatGrid?.GenerateExtraShuffledGrid();

    public void AddExplodedCellsToList(Cell cell)
    {
        _log.Log("AddExplodedCellsToList");
        _explodedCells.Add(cell);
    }

    /// <summary>A bomb's explosion finished: the game ends with a bomb revive offer unless it has ended already.</summary>
    public void BombExploded() => OnEndGameEvent(EndGameStatus.ReviveOptionBomb);

    /// <summary>The bomb revive: every remembered cell goes back into the grid, and the game goes on.</summary>
    public void ReviveBombExplodedTiles()
    {
        foreach (var cell in _explodedCells)
        {
            SetGameElementInFlatGrid(cell);
        }

        _explodedCells = [];
        _endGameStatus = EndGameStatus.GameNotFinished;
        RaiseHeldBackWin();
    }

    private void RaiseHeldBackWin()
    {
        if (_winHeldBack && _endGameStatus == EndGameStatus.GameNotFinished)
        {
            _winHeldBack = false;
            _log.Log("The last cart filled while a revive was offered: the game is won");
            OnEndGameEvent(EndGameStatus.Win);
        }
    }

    // ---- single-tile mode (the scene never uses it) ----

    public virtual void HandleRampElementsFinishedCartTask(GameElement gameElement, Cart? activeCart, int rampIndex)
    {
        if (activeCart?.PlayTask is not { } task || !ElementKinds.IsPawn(gameElement))
        {
            return;
        }

        var ramp = _board.Ramp;
        if (!task.IsGameElementFitsTask(gameElement, activeCart.Cells, ramp.Cells))
        {
            return;
        }

        var element = task.UpdateGameElementInRamp(gameElement, activeCart.Cells, ramp.Cells);
        if (element is null)
        {
            return;
        }

        if (!ReferenceEquals(element, gameElement))
        {
            ramp.OrderRamp();
            rampIndex = ramp.IndexOf(element);
        }

        var cartIndex = task.GetNewGameElementLocationIndex(element, activeCart.Cells);
        if (cartIndex == -1)
        {
            return;
        }

        AddGameElementToActiveCart(element, rampIndex, cartIndex);
        UpdateTrainCartPawnsModelEvent?.Invoke();
    }

    public virtual void AddGameElementToActiveCart(GameElement gameElement, int rampIndex, int cartIndex)
    {
        var cart = ActiveCart;
        if (cart is null || !cart.Add(gameElement, cartIndex))
        {
            return;
        }

        _board.Ramp.Remove(rampIndex);
        UpdateRampPawnsModelEvent?.Invoke();
        cart.CheckCartFull();
    }

    // ---- lifetime ----

    /// <summary>
    /// Drops the director for good: a pending no-tiles check is cancelled, the board no longer reaches it and
    /// its events no longer reach anyone, so it can never end a later game.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _dropped = true;
        _pendingChecks.Cancel();
        _board.EndGameEvent -= OnEndGameEvent;
        _board.BoardNextCartEvent -= OnNextCartEvent;
        _board.BoardFullCartEvent -= OnFullCartEvent;
        _board.Ramp.PostAddingToRamp -= PostAddingPawnsToRamp;
        if (_board.Grid is not null)
        {
            _board.Grid.PostAddingToReviveEvent -= PostAddingPawnsToRevive;
        }

        UpdatePawnsBlockedModelEvent = null;
        RampPawnsMovingToCartEvent = null;
        UpdateReviveGridPawnsModelEvent = null;
        UpdateQueueGridPawnsModelEvent = null;
        UpdateRampPawnsModelEvent = null;
        UpdateTrainCartPawnsModelEvent = null;
        FullCartEvent = null;
        CartPawnsToCounterEvent = null;
        NextCartEvent = null;
        GameEndedEvent = null;
        RemoveFromRampToReviveEvent = null;
        GC.SuppressFinalize(this);
    }
}
