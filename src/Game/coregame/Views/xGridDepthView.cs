using System.Numerics;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// Draws a layered board, one tile map per layer (layer 0 on top), and forwards a press to the first layer,
/// in list order, whose map holds an image under the pointer. Odd layers lie half a cell up and to the left of
/// the layers above them, as the layer rule covers their tiles. An empty cell of a layer shows nothing, so the
/// tiles below it can be seen and pressed.
/// </summary>
public sealed class xGridDepthView : Behaviour
{
    public TileArt art = TileArt.Default;

    /// <summary>One map per layer, in layer order (at least as many as the level with the most layers has).</summary>
    public List<TileMap> _gridDepthList = [];

    public SpriteRenderer? boardTray;

    private GameViewController? _controller;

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
    }

    protected override void OnDestroy()
    {
        if (_controller is { } c)
        {
            c.StartGameEvent -= StartGame;
            c.UpdatePawnsBlockedViewEvent -= OnUpdatePawnsBlockedView;
        }
    }

    private GridLayers? Layers => _controller?.Board is { IsFlat: false } board ? board.GridLayers : null;

    public void StartGame()
    {
        var layers = Layers;
        for (var i = 0; i < _gridDepthList.Count; i++)
        {
            var map = _gridDepthList[i];
            map.ClearAllTiles();
            var grid = layers is not null && i < layers.GridList.Count ? layers.GridList[i] : null;
            map.Owner.SetActive(grid is not null);
            if (grid is not null)
            {
                map.SetSize(grid.Height, grid.Width);
            }
        }

        boardTray?.Owner.SetActive(layers is not null);
        if (layers is null)
        {
            return;
        }

        Place(layers);
        SetLayerTiles();
    }

    /// <summary>Scales the layers to fit and lays each so its tiles sit where the layer rule says they lie under the layers above.</summary>
    private void Place(GridLayers layers)
    {
        var grids = layers.GridList;
        var width = grids.Max(g => g.Width) + 0.5f;
        var height = grids.Max(g => g.Height) + 0.5f;
        var cell = CellWorld = CoreGameLayout.BoardCellWorld((int)MathF.Ceiling(width), (int)MathF.Ceiling(height), walls: false, hasQueue: false);
        var top = grids[0];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < grids.Count && i < _gridDepthList.Count; i++)
        {
            var shift = LayerShift(i);
            var map = _gridDepthList[i];
            map.Owner.LocalScale = new Vector2(cell, cell);
            map.Owner.LocalPosition = new Vector2(shift * cell, (top.Width - grids[i].Width - shift) * cell);
            var g = grids[i];
            var lo = map.Owner.LocalPosition + new Vector2(0f, (g.Width - g.Height + 1) * cell);
            var hi = lo + new Vector2(g.Width * cell, g.Height * cell);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }

        var panel = _gridDepthList[0].Owner.Parent;
        if (panel is not null)
        {
            var centre = (min + max) / 2f;
            panel.LocalPosition = new Vector2(-centre.X, CoreGameLayout.BoardAreaCentreWorldY(false) - centre.Y);
        }

        if (boardTray is not null)
        {
            var margin = cell * CoreGameLayout.TrayMargin;
            boardTray.Owner.LocalPosition = (min + max) / 2f;
            boardTray.Size = max - min + new Vector2(margin * 2f, margin * 2f);
        }

        if (VFXPanel.instance is { } overlay)
        {
            overlay.TileSize = cell;
        }
    }

    /// <summary>Half a cell up and to the left for the odd layers (in cells), none for the even ones.</summary>
    public static float LayerShift(int layer) => layer % 2 == 1 ? -0.5f : 0f;

    public void OnUpdatePawnsBlockedView()
    {
        if (Layers is not null)
        {
            SetLayerTiles();
        }
    }

    /// <summary>Every cell of every layer, in row order, at (x = the map's y-size - row, y = column).</summary>
    public void SetLayerTiles()
    {
        if (Layers is not { } layers)
        {
            return;
        }

        for (var i = 0; i < layers.GridList.Count && i < _gridDepthList.Count; i++)
        {
            var grid = layers.GridList[i];
            var map = _gridDepthList[i];
            var width = map.Size.Y;
            for (var row = 0; row < grid.Height; row++)
            {
                for (var column = 0; column < grid.Width; column++)
                {
                    var element = grid[row, column]?.GetGameElement();
                    var cell = new TileCell(width - row, column);
                    if (ElementKinds.IsEmpty(element))
                    {
                        map.ClearTile(cell);
                    }
                    else if (art.LayerCell(element) is { } image)
                    {
                        map.SetTile(cell, image);
                    }
                }
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || PopupManager.IsPopupActive() || Layers is null || _controller is not { } c || !UiSystem.Of(Runtime).WorldPressThisFrame)
        {
            return;
        }

        if (Runtime.Drawing.MainCamera is not { } camera)
        {
            return;
        }

        var point = camera.ScreenToWorld(Input.PointerPosition);
        for (var i = 0; i < _gridDepthList.Count; i++)
        {
            var map = _gridDepthList[i];
            if (!map.IsActiveAndEnabled)
            {
                continue;
            }

            var cell = map.WorldToCell(point);
            if (map.HasTile(cell))
            {
                c.tilemapDepthTileClicked(cell, i);
                Log.Debug($"Tile Clicked: {cell.X} {cell.Y}");
                return;
            }
        }
    }
}
