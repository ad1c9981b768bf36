using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The flashlight's popup: over the dimmed game a copy of the board shows only the blocked tiles, where they lie;
/// the player taps one of them (the popup tells the caller which cell and closes) or closes the popup, and then
/// nothing is spent.
/// </summary>
public sealed class FlashlightBooster : Popup
{
    public const float PopSeconds = 0.2f;
    public const float ShakeSeconds = 1f;

    /// <summary>Where the blocked-only copy of the board is moved to.</summary>
    public SceneObject? blockedGrid;

    public SceneObject? _flashlightIcon;

    /// <summary>The title with the icon at the top; it pops when the popup opens (the board's copy stays in place).</summary>
    public SceneObject? _title;

    /// <summary>The caller's callback: a tile was chosen, and its cell of the board map.</summary>
    public Action<bool, TileCell>? _complete;

    public TileMap? blockedTilemap;
    public BoardMatrix.GameClasses.Grid? _grid;
    public bool _tileChosen;
    public TileCell _chosenTilePos = None;

    public static readonly TileCell None = new(-1, -1);

    public override ID id => ID.Flashlight;

    public override void SetBreadcrumbs() => PushBreadcrumb("Flashlight Booster");

    /// <summary>Opens the popup over the open ones with the blocked-only copy of the board; null when the scene has none.</summary>
    public static FlashlightBooster? Open(Action<bool, TileCell> complete, TileMap currentTilemap, BoardMatrix.GameClasses.Grid grid)
    {
        var panel = PopupManager.Get<FlashlightBooster>(ID.Flashlight, false);
        if (panel is null)
        {
            Log.Warning("The flashlight has no popup in this scene.");
            return null;
        }

        panel._complete = complete;
        panel._grid = grid;
        panel.PopulateData(currentTilemap);
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>The close button: no tile chosen, nothing spent.</summary>
    public override void Close()
    {
        if (IsClosing)
        {
            return;
        }

        NoPick();
        base.Close();
    }

    /// <summary>A popup taken away another way (every popup closed, the scene gone) also tells the caller that no tile was chosen.</summary>
    protected override void OnDestroy() => NoPick();

    private void NoPick()
    {
        if (_tileChosen || _complete is not { } complete)
        {
            return;
        }

        _chosenTilePos = None;
        _complete = null;
        complete(false, None);
    }

    /// <summary>The copy moves into the popup, keeping its place on the screen, so the blocked tiles lie over themselves; the popup pops and the icon shakes.</summary>
    private void PopulateData(TileMap map)
    {
        if (blockedGrid is not null && map.IsAlive)
        {
            blockedTilemap = map.Clone(blockedGrid, "BlockedTilemap");
            map.Owner.Destroy();
        }
        else
        {
            blockedTilemap = map;
        }

        if (_title is { } title)
        {
            var scale = title.LocalScale;
            Tween.Sequence()
                .Append(title.ScaleTo(scale + new Vector2(0.2f, 0.2f), PopSeconds).SetEase(Ease.Linear))
                .Append(title.ScaleTo(scale, PopSeconds).SetEase(Ease.Linear))
                .SetLink(title);
        }

        _flashlightIcon?.ShakeRotation(ShakeSeconds, 10f, 10, 60f).SetLink(_flashlightIcon);
    }

    /// <summary>A press on a shown blocked tile chooses it; any other press does nothing.</summary>
    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || _tileChosen || IsClosing || blockedTilemap is not { IsAlive: true } map)
        {
            return;
        }

        var drawing = Runtime.Drawing;
        if (!System.Numerics.Matrix3x2.Invert(drawing.WorldToScreenOf(map.Owner), out var screenToWorld))
        {
            return;
        }

        var cell = map.WorldToCell(Vector2.Transform(Input.PointerPosition, screenToWorld));
        if (map.GetTile(cell) is not { } tile || tile.Contains(ArtNames.Empty, StringComparison.Ordinal) || !TileArt.Default._availableTiles.Contains(tile))
        {
            return;
        }

        Log.Info("Blocked Tile Clicked: " + tile + ", pos = " + cell.X.ToString(System.Globalization.CultureInfo.InvariantCulture) + cell.Y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _tileChosen = true;
        _chosenTilePos = cell;
        var complete = _complete;
        _complete = null;
        complete?.Invoke(true, cell);
        base.Close();
    }

    public static PopupTemplate Template => PopupTemplate.Of<FlashlightBooster>("Flashlight Booster", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        panel.blockedGrid = Ui.CreateStretched(root, "BlockedGrid").Owner;
        var top = PopupKit.Element(root, "Top", new Vector2(0f, 640f), new Vector2(940f, 170f)).Owner;
        panel._title = top;
        var pill = PopupKit.Picture(top, "Pill", ArtNames.PanelToast, Vector2.Zero, new Vector2(940f, 150f));
        pill.Type = ImageType.Sliced;
        var text = PopupKit.Text(pill.Owner, "Text", "Tap a blocked tile to free it", 48f, new Vector2(80f, 0f), new Vector2(740f, 120f), Color.White);
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = 30f;
        text.MaxFontSize = 48f;
        var icon = PopupKit.Picture(top, "FlashlightIcon", ArtNames.Icon("Flashlight"), new Vector2(-375f, 0f), new Vector2(150f, 150f));
        panel._flashlightIcon = icon.Owner;
        var close = Ui.CreateButton(root, "Close", null, ArtNames.ButtonClose, new Vector2(120f, 120f));
        close.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
        close.RectTransform.AnchoredPosition = new Vector2(440f, 810f);
        panel.btnClose = close;
    });
}
