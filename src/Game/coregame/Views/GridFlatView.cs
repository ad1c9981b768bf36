using System.Globalization;
using System.Numerics;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// Draws a flat board on tile maps: the board map with its walls, the queue strip and the revive strip, and turns
/// presses on them into tapped cells for the controller (queue strip first, then the board, then the revive
/// strip). A model cell (row, column) of a grid W wide is drawn in map cell (x = W - row, y = column), so x runs
/// up the screen. At the start of a game it places the board, lays every tile's curtain, ice and bomb overlays
/// and hands each stack's tiles to the effects overlay. It reads the model and never changes it.
/// </summary>
public sealed class GridFlatView : Behaviour
{
    public const int ReviveStripLength = Grid.ReviveRowSize;

    public TileArt art = TileArt.Default;

    /// <summary>The board map.</summary>
    public TileMap? _grid;

    public TileMap? _walls;
    public TileMap? _reviveGrid;
    public TileMap? _queueGrid;

    public string _wallLeft = Quorvel.Game.ArtNames.WallLeft;
    public string _wallRight = Quorvel.Game.ArtNames.WallRight;
    public string _wallBottom = Quorvel.Game.ArtNames.WallBottom;
    public string _wallBottomLeft = Quorvel.Game.ArtNames.WallBottomLeft;
    public string _wallBottomRight = Quorvel.Game.ArtNames.WallBottomRight;

    /// <summary>A free-standing tile image, cloned for each tile of a stack.</summary>
    public Template? tileTemplate;

    /// <summary>The tray drawn behind the board; sized to the board at every start.</summary>
    public SpriteRenderer? boardTray;

    public SpriteRenderer? reviveTray;

    /// <summary>The grid of the game in play.</summary>
    public Grid? modelGrid;

    /// <summary>Names of the stacks already handed to the overlay in this game.</summary>
    public readonly HashSet<string> stackInBoard = [];

    private GameViewController? _controller;

    /// <summary>The world size of one board cell in the game in play.</summary>
    public float CellWorld { get; private set; } = 1f;

    protected override void OnStart()
    {
        _controller = GameViewController.Instance;
        if (_controller is not { } c)
        {
            return;
        }

        c.StartGameEvent -= StartGame;
        c.StartGameEvent += StartGame;
        c.UpdatePawnsBlockedViewEvent -= OnUpdatePawnsBlockedView;
        c.UpdatePawnsBlockedViewEvent += OnUpdatePawnsBlockedView;
        c.PostRampPawnsRevivedAnimationEvent -= ResettingReviveGrid;
        c.PostRampPawnsRevivedAnimationEvent += ResettingReviveGrid;
        c.PostUndoAnimationEvent -= OnPostUndo;
        c.PostUndoAnimationEvent += OnPostUndo;
        c.UpdateReviveGridPawnsModelEvent -= UpdateReviveGridPawnsModel;
        c.UpdateReviveGridPawnsModelEvent += UpdateReviveGridPawnsModel;
        c.UpdateQueueGridPawnsModelEvent -= UpdateQueueGridPawnsModel;
        c.UpdateQueueGridPawnsModelEvent += UpdateQueueGridPawnsModel;
        c.BlockedOnlyGridRequestEvent -= BlockedOnlyGridRequestEvent;
        c.BlockedOnlyGridRequestEvent += BlockedOnlyGridRequestEvent;
    }

    protected override void OnDestroy()
    {
        if (_controller is not { } c)
        {
            return;
        }

        c.StartGameEvent -= StartGame;
        c.UpdatePawnsBlockedViewEvent -= OnUpdatePawnsBlockedView;
        c.PostRampPawnsRevivedAnimationEvent -= ResettingReviveGrid;
        c.PostUndoAnimationEvent -= OnPostUndo;
        c.UpdateReviveGridPawnsModelEvent -= UpdateReviveGridPawnsModel;
        c.UpdateQueueGridPawnsModelEvent -= UpdateQueueGridPawnsModel;
        c.BlockedOnlyGridRequestEvent -= BlockedOnlyGridRequestEvent;
    }

    private Board? FlatBoard => _controller?.Board is { IsFlat: true } board ? board : null;

    // ----- the start of a game -----

    public void StartGame()
    {
        if (FlatBoard is not { } board)
        {
            SetShown(false);
            return;
        }

        SetShown(true);
        modelGrid = board.Grid;
        stackInBoard.Clear();
        GenerateGrid();
        SetFlatGridLocation();
        SetOverlayElements();
        InitiateReviveGrid();
    }

    private void SetShown(bool shown)
    {
        _grid?.Owner.SetActive(shown);
        _walls?.Owner.SetActive(shown);
        _queueGrid?.Owner.SetActive(shown);
        _reviveGrid?.Owner.SetActive(shown);
        boardTray?.Owner.SetActive(shown);
        reviveTray?.Owner.SetActive(shown);
    }

    private void GenerateGrid()
    {
        if (modelGrid is not { } grid || _grid is null)
        {
            return;
        }

        _grid.ClearAllTiles();
        _walls?.ClearAllTiles();
        _queueGrid?.ClearAllTiles();
        _grid.SetSize(grid.Height, grid.Width);
        if (QueueLength(grid) > 0)
        {
            _queueGrid?.SetSize(2, QueueLength(grid));
        }

        SetGridTiles();
    }

    private static int QueueLength(Grid grid) => grid.GetGridQueue()?.Size ?? 0;

    /// <summary>
    /// Places the board map in its panel by the board formulas, scaled so the board fits between the strips, and
    /// moves the panel so the board with its walls stands in the middle of that area; the strips go above and below.
    /// </summary>
    private void SetFlatGridLocation()
    {
        if (modelGrid is not { } grid || _grid is null)
        {
            return;
        }

        var walls = UseWalls;
        var queue = _queueGrid is not null && QueueLength(grid) > 0;
        var cell = CellWorld = CoreGameLayout.BoardCellWorld(grid.Width, grid.Height, walls, queue);
        var scale = new Vector2(cell, cell);
        _grid.Owner.LocalScale = scale;
        var extent = _grid.Size.X;
        var position = CoreGameLayout.BoardMapPosition(grid.Width, grid.Height, extent, scale);
        _grid.Owner.LocalPosition = position;
        if (_walls is not null)
        {
            _walls.Owner.LocalScale = scale;
            _walls.Owner.LocalPosition = position - new Vector2(cell, 0f);
        }

        // The board's rows run from x = W - h + 1 to W (the bottom wall one row below), its columns from 0 to W - 1.
        var bottomRow = grid.Width - grid.Height + 1 - (walls ? 0.55f : 0f);
        var topRow = grid.Width + 1f;
        var left = walls ? -0.55f : 0f;
        var right = grid.Width + (walls ? 0.55f : 0f);
        var min = position + new Vector2(left * cell, bottomRow * cell);
        var max = position + new Vector2(right * cell, topRow * cell);
        var panel = _grid.Owner.Parent;
        if (panel is not null)
        {
            var centre = (min + max) / 2f;
            panel.LocalPosition = new Vector2(-centre.X, CoreGameLayout.BoardAreaCentreWorldY(queue) - centre.Y);
        }

        if (boardTray is not null)
        {
            var margin = cell * CoreGameLayout.TrayMargin;
            boardTray.Owner.LocalPosition = (min + max) / 2f;
            boardTray.Size = max - min + new Vector2(margin * 2f, margin * 2f);
        }

        PlaceStrips(grid, queue);
        if (VFXPanel.instance is { } overlay)
        {
            overlay.TileSize = cell;
        }
    }

    private void PlaceStrips(Grid grid, bool queue)
    {
        if (_queueGrid is not null && queue)
        {
            var length = QueueLength(grid);
            var q = CoreGameLayout.ToWorld(CoreGameLayout.QueueCell(length));
            _queueGrid.Owner.Position = new Vector2(-0.5f * length * q, CoreGameLayout.QueueStripWorldY - q / 2f);
            _queueGrid.Owner.LocalScale = new Vector2(q, q);
        }

        if (_reviveGrid is not null)
        {
            var r = CoreGameLayout.ToWorld(CoreGameLayout.ReviveCell);
            _reviveGrid.Owner.Position = new Vector2(-0.5f * ReviveStripLength * r, CoreGameLayout.ReviveStripWorldY - r / 2f);
            _reviveGrid.Owner.LocalScale = new Vector2(r, r);
            if (reviveTray is not null)
            {
                reviveTray.Owner.Position = new Vector2(0f, CoreGameLayout.ReviveStripWorldY);
                reviveTray.Size = new Vector2(ReviveStripLength * r + r * 0.4f, r * 1.3f);
            }
        }
    }

    private bool UseWalls => _controller?.UseWalls ?? false;

    /// <summary>Lays the overlays of every tile and hands every stack to the overlay, row by row from row 0.</summary>
    private void SetOverlayElements()
    {
        if (modelGrid is not { } grid || _grid is null)
        {
            return;
        }

        for (var row = 0; row < grid.Height; row++)
        {
            for (var column = 0; column < grid.Width; column++)
            {
                var element = grid[row, column]?.GetGameElement();
                var p = CellCentre(_grid, new TileCell(grid.Width - row, column));
                if (element is StackGameElement { Kind: ElementKind.Stack } stack)
                {
                    AddStack(stack, p);
                }
                else if (ElementKinds.AsPawn(element) is { } pawn)
                {
                    pawn.AddCurtainOverlay(p);
                    pawn.AddIceOverlay(p);
                    pawn.AddBombOverlay(p);
                }
            }
        }
    }

    private void AddStack(StackGameElement stack, Vector3 position)
    {
        if (stackInBoard.Contains(stack.Name) || !stack.HasPawns() || VFXPanel.instance is not { } overlay || tileTemplate is null)
        {
            return;
        }

        var id = stack.GetId();
        if (id < 0)
        {
            Log.Warning($"The stack \"{stack.Name}\" has no number; it is not drawn.");
            return;
        }

        var clones = new List<SceneObject>();
        foreach (var pawn in stack.GetPawnList())
        {
            if (art.Available(pawn) is not { } sprite)
            {
                continue;
            }

            var clone = Runtime.Instantiate(tileTemplate, overlay.Owner);
            if (clone.GetBehaviour<Image>() is { } image)
            {
                image.Sprite = sprite;
            }

            clones.Add(clone);
        }

        if (clones.Count == 0)
        {
            return;
        }

        stackInBoard.Add(stack.Name);
        overlay.AddStack(id, position, clones);
    }

    private void InitiateReviveGrid()
    {
        if (_reviveGrid is null)
        {
            return;
        }

        _reviveGrid.ClearAllTiles();
        _reviveGrid.SetSize(2, ReviveStripLength);
        for (var i = 0; i < ReviveStripLength; i++)
        {
            _reviveGrid.SetTile(0, i, art._emptyTile);
        }
    }

    // ----- redraws -----

    public void OnUpdatePawnsBlockedView()
    {
        if (FlatBoard is not null)
        {
            ResettingGrid();
        }
    }

    public void ResettingGrid() => SetGridTiles();

    private void OnPostUndo()
    {
        ResettingReviveGrid();
        ResettingGrid();
    }

    public void ResettingReviveGrid() => SetReviveGrid();

    public void UpdateReviveGridPawnsModel() => SetReviveGrid();

    public void UpdateQueueGridPawnsModel() => SetQueueTiles();

    /// <summary>Every model cell in row order gets its image at (x = W - row, y = column); then walls and the queue strip.</summary>
    public void SetGridTiles()
    {
        if (modelGrid is not { } grid || _grid is null)
        {
            return;
        }

        var width = _grid.Size.Y;
        int? x0 = null;
        for (var row = 0; row < grid.Height; row++)
        {
            for (var column = 0; column < grid.Width; column++)
            {
                if (art.FlatCell(grid[row, column]?.GetGameElement()) is not { } image)
                {
                    continue;
                }

                var x = width - row;
                x0 ??= x;
                _grid.SetTile(x, column, image);
            }
        }

        if (UseWalls && _walls is not null)
        {
            SetWalls(grid, x0 ?? grid.Width);
        }

        if (QueueLength(grid) > 0)
        {
            SetQueueTiles();
        }
    }

    private void SetWalls(Grid grid, int x0)
    {
        var walls = _walls!;
        var w = grid.Width;
        walls.SetSize(_grid!.Size.X + 1, w + 2);
        for (var x = x0; x >= x0 - grid.Height + 1; x--)
        {
            walls.SetTile(x, 0, _wallLeft);
            walls.SetTile(x, w + 1, _wallRight);
        }

        var bottom = x0 - grid.Height;
        for (var y = 1; y <= w; y++)
        {
            walls.SetTile(bottom, y, _wallBottom);
        }

        walls.SetTile(bottom, 0, _wallBottomLeft);
        walls.SetTile(bottom, w + 1, _wallBottomRight);
    }

    /// <summary>Queue tile i shows face up and free while i is below the queue's length; the rest of the strip shows empty cells.</summary>
    public void SetQueueTiles()
    {
        if (modelGrid?.GetGridQueue() is not { } queue || _queueGrid is null)
        {
            return;
        }

        var cells = queue.Cells;
        for (var i = 0; i < _queueGrid.Size.Y; i++)
        {
            var image = i < cells.Count ? art.FaceUp(cells[i].GetGameElement()) : art._emptyTile;
            if (image is not null)
            {
                _queueGrid.SetTile(0, i, image);
            }
        }
    }

    public void SetReviveGrid()
    {
        if (modelGrid is not { } grid || _reviveGrid is null)
        {
            return;
        }

        for (var i = 0; i < grid.ReviveSize; i++)
        {
            var element = grid.ReviveCells[i].GetGameElement();
            var image = ElementKinds.IsPawn(element) ? art.FaceUp(element) : ElementKinds.IsEmpty(element) ? art._emptyTile : null;
            if (image is not null)
            {
                _reviveGrid.SetTile(0, i, image);
            }
        }
    }

    // ----- the flashlight's copy -----

    /// <summary>A copy of the board map that shows only the blocked face-up tiles, in their free look, on empty cells.</summary>
    public void BlockedOnlyGridRequestEvent()
    {
        if (_grid is null || _controller is null)
        {
            return;
        }

        var copy = _grid.Clone(name: "BlockedTilemap");
        foreach (var cell in copy.Bounds)
        {
            var image = copy.GetTile(cell);
            Log.Debug($"blockedTilemap: ({cell.X},{cell.Y}) - {image ?? "NULL"}");
            if (image is null)
            {
                continue;
            }

            if (image.Contains("Dark", StringComparison.Ordinal) && !image.Contains("Unknown", StringComparison.Ordinal))
            {
                copy.SetTile(cell, art._availableTiles.Find(image.Replace("Dark", "", StringComparison.Ordinal)));
            }
            else
            {
                copy.SetTile(cell, art._emptyTile);
            }
        }

        _controller.BlockedOnlyTilemapReady(copy);
    }

    // ----- presses -----

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || PopupManager.IsPopupActive() || FlatBoard is null || _controller is not { } c)
        {
            return;
        }

        if (!UiSystem.Of(Runtime).WorldPressThisFrame || Runtime.Drawing.MainCamera is not { } camera)
        {
            return;
        }

        var point = camera.ScreenToWorld(Input.PointerPosition);
        if (Hit(_queueGrid, point) is { } queueCell)
        {
            c.tilemapFlatTileQueueClicked(queueCell);
            SetQueueTiles();
            Log.Debug("QUEUE Tile Clicked: " + Cell(queueCell));
        }
        else if (Hit(_grid, point) is { } boardCell)
        {
            c.tilemapFlatTileClicked(boardCell);
            Log.Debug("Grid Tile Clicked: " + Cell(boardCell));
        }
        else if (Hit(_reviveGrid, point) is { } reviveCell)
        {
            c.tilemapFlatTileReviveClicked(reviveCell);
            SetReviveGrid();
            Log.Debug("Revive Tile Clicked: " + Cell(reviveCell));
        }
    }

    private static TileCell? Hit(TileMap? map, Vector2 world)
    {
        if (map is not { IsActiveAndEnabled: true })
        {
            return null;
        }

        var cell = map.WorldToCell(world);
        return map.HasTile(cell) ? cell : null;
    }

    private static string Cell(TileCell cell) => cell.X.ToString(CultureInfo.InvariantCulture) + " " + cell.Y.ToString(CultureInfo.InvariantCulture);

    /// <summary>The middle of a map cell, as the world position the overlays and flights use.</summary>
    public static Vector3 CellCentre(TileMap map, TileCell cell)
    {
        var c = map.GetCellCenterWorld(cell);
        return new Vector3(c.X, c.Y, 0f);
    }
}
