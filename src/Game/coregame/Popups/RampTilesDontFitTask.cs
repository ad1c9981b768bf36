using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The explanation of a wrong pair of tiles: the player's first three ramp tiles make a run where the active cart
/// wants a set, or the reverse. Over the dimmed game the three tiles (copies laid over the ramp) are crossed out,
/// the active cart is lifted and shows example tiles of what it needs, and the card names both. Presses are
/// ignored for 2 s; the next press closes it, clears the examples and puts every drawing order back.
/// </summary>
public sealed class RampTilesDontFitTask : Popup
{
    public const float TapEnableDelay = 2f;
    public const int BlinkTimes = 15;
    public const float BlinkOn = 0.75f;
    public const float BlinkOff = 0.25f;

    /// <summary>The lifted cart's pictures draw from here up, above the popup; the tile copies and the cross above them.</summary>
    public const int CartOrder = 150;

    public const int TilesOrder = 160;

    public Action? _complete;
    public List<Image> _tilesList = [];
    public SceneObject? _cartArt;
    public TileMap? _cartTilemap;
    public bool _enableTapToContinue;
    public StepSequence? blinkIconX;
    public SceneObject? _iconX;
    public Label? _youHaveX;
    public Label? _youNeedY;
    public SceneObject? _tapToContinue;
    public List<string> _tilemapTilesListSet = ["Red5", "Blue5", "Green5", "Black5"];
    public List<string> _tilemapTilesListRun = ["Red3", "Red4", "Red5", "Red6"];

    private readonly List<(object Drawable, int Order)> _originalOrders = [];
    private Canvas? _tilesCanvas;
    private int _originalTilesOrder;
    private bool _done;

    public override ID id => ID.TilesDontFitTask;

    public override void SetBreadcrumbs() => PushBreadcrumb("RampTilesDontFitTask");

    /// <summary>
    /// Opens the explanation over the open popups: <paramref name="tilesList"/> are the copies over the ramp's tiles,
    /// <paramref name="cartArt"/> the active cart's art with its strip <paramref name="cartTilemap"/>;
    /// <paramref name="complete"/> runs when the player taps to go on.
    /// </summary>
    public static RampTilesDontFitTask? Open(List<Image> tilesList, SceneObject cartArt, TileMap cartTilemap, string youHaveX, string youNeedY, Action complete)
    {
        var panel = PopupManager.Get<RampTilesDontFitTask>(ID.TilesDontFitTask, false);
        if (panel is null)
        {
            Log.Warning("The wrong-task explanation has no popup in this scene.");
            return null;
        }

        panel._complete = complete;
        panel.SetBreadcrumbs();
        panel._tilesList = tilesList;
        panel._cartArt = cartArt;
        panel._cartTilemap = cartTilemap;
        if (panel._youHaveX is not null)
        {
            panel._youHaveX.Text = youHaveX;
        }

        if (panel._youNeedY is not null)
        {
            panel._youNeedY.Text = youNeedY;
        }

        panel.Open();
        panel.Show();
        return panel;
    }

    /// <summary>Starts the presentation again.</summary>
    public void Show() => StartSequence(ShowTileDontFitTask());

    private IEnumerator ShowTileDontFitTask()
    {
        var examples = _youNeedY?.Text switch
        {
            "RUN" => _tilemapTilesListRun,
            "SET" => _tilemapTilesListSet,
            _ => null,
        };
        if (examples is not null && _cartTilemap is { IsAlive: true } strip)
        {
            // The strip shows a picture in every slot of the cart: as many examples as the cart has slots.
            var slots = Math.Min(examples.Count, strip.TileCount > 0 ? strip.TileCount : examples.Count);
            strip.ClearAllTiles();
            for (var i = 0; i < slots; i++)
            {
                strip.SetTile(0, i, examples[i]);
            }
        }

        RaiseCart();
        RaiseTiles();
        PlaceCross();
        blinkIconX = StartSequence(Blink());
        yield return new WaitSeconds(TapEnableDelay);
        _enableTapToContinue = true;
        _tapToContinue?.SetActive(true);
    }

    private IEnumerator Blink()
    {
        for (var i = 0; i < BlinkTimes; i++)
        {
            _iconX?.SetActive(true);
            yield return new WaitSeconds(BlinkOn);
            _iconX?.SetActive(false);
            yield return new WaitSeconds(BlinkOff);
        }

        _iconX?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (_enableTapToContinue && !_done && Input.PointerPressed)
        {
            Continue();
        }
    }

    /// <summary>The player goes on: orders back, examples cleared, the caller told, the popup closed.</summary>
    public void Continue()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        RestoreOrders();
        if (_cartTilemap is { IsAlive: true } strip)
        {
            strip.ClearAllTiles();
        }

        foreach (var image in _tilesList)
        {
            if (image.IsAlive)
            {
                image.Owner.SetActive(false);
            }
        }

        _complete?.Invoke();
        if (blinkIconX is { } blink)
        {
            blink.Stop();
            blinkIconX = null;
        }

        Close();
    }

    protected override void OnDestroy()
    {
        // A popup taken away another way (a scene switch, every popup closed) still puts the orders back.
        RestoreOrders();
    }

    /// <summary>Every picture of the cart draws above the popup, keeping their order among themselves.</summary>
    private void RaiseCart()
    {
        if (_cartArt is not { IsAlive: true } art)
        {
            return;
        }

        foreach (var sprite in art.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true))
        {
            _originalOrders.Add((sprite, sprite.SortingOrder));
            sprite.SortingOrder = CartOrder + sprite.SortingOrder - CoreGameLayout.TrainOrder;
        }

        foreach (var text in art.GetBehavioursInChildren<TextRenderer>(includeInactive: true))
        {
            _originalOrders.Add((text, text.SortingOrder));
            text.SortingOrder = CartOrder + text.SortingOrder - CoreGameLayout.TrainOrder;
        }

        foreach (var map in art.GetBehavioursInChildren<TileMap>(includeInactive: true))
        {
            _originalOrders.Add((map, map.SortingOrder));
            map.SortingOrder = CartOrder + map.SortingOrder - CoreGameLayout.TrainOrder;
        }
    }

    private void RaiseTiles()
    {
        foreach (var image in _tilesList)
        {
            if (image.IsAlive)
            {
                image.Owner.SetActive(true);
            }
        }

        if (_tilesList.Count > 0 && _tilesList[0].Owner.GetBehaviourInParent<Canvas>() is { } canvas)
        {
            _tilesCanvas = canvas;
            _originalTilesOrder = canvas.SortingOrder;
            canvas.SortingOrder = TilesOrder;
        }
    }

    private void RestoreOrders()
    {
        foreach (var (drawable, order) in _originalOrders)
        {
            switch (drawable)
            {
                case SpriteRenderer { IsAlive: true } sprite:
                    sprite.SortingOrder = order;
                    break;
                case TextRenderer { IsAlive: true } text:
                    text.SortingOrder = order;
                    break;
                case TileMap { IsAlive: true } map:
                    map.SortingOrder = order;
                    break;
            }
        }

        _originalOrders.Clear();
        if (_tilesCanvas is { IsAlive: true } canvas)
        {
            canvas.SortingOrder = _originalTilesOrder;
        }

        _tilesCanvas = null;
    }

    /// <summary>The cross lies over the middle one of the tile copies, on the screen where the player sees them.</summary>
    private void PlaceCross()
    {
        if (_iconX?.Parent?.GetBehaviour<RectTransform>() is not { } layer || _tilesList.Count == 0)
        {
            return;
        }

        var middle = _tilesList[_tilesList.Count / 2].RectTransform;
        _iconX.LocalPosition = layer.ScreenToLocal(middle.ScreenRect.Center);
    }

    public static PopupTemplate Template => PopupTemplate.Of<RampTilesDontFitTask>("RampTilesDontFitTask", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(920f, 560f);
        var card = PopupKit.Panel(root, size, -330f, "NOT THIS CART", out _).Owner;
        PopupKit.Text(card, "HaveText", "Your tiles make a", 50f, new Vector2(-110f, 110f), new Vector2(560f, 80f));
        panel._youHaveX = PopupKit.Text(card, "YouHave", "", 64f, new Vector2(270f, 110f), new Vector2(220f, 90f), Color.FromHex("#E5484D"));
        PopupKit.Text(card, "NeedText", "This cart needs a", 50f, new Vector2(-110f, -10f), new Vector2(560f, 80f));
        panel._youNeedY = PopupKit.Text(card, "YouNeed", "", 64f, new Vector2(270f, -10f), new Vector2(220f, 90f), Color.FromHex("#30A46C"));
        var tap = PopupKit.Text(card, "TapToContinue", "Tap to continue", 42f, new Vector2(0f, -150f), new Vector2(700f, 70f), PopupKit.Soft);
        tap.Owner.SetActive(false);
        panel._tapToContinue = tap.Owner;

        // The cross draws above the tile copies, which draw above the popup.
        var crossLayer = Ui.CreateStretched(root, "CrossLayer").Owner;
        var crossCanvas = crossLayer.AddBehaviour<Canvas>();
        crossCanvas.OverrideSorting = true;
        crossCanvas.SortingOrder = TilesOrder + 1;
        crossCanvas.ReceivesPresses = false;
        var cross = PopupKit.Picture(crossLayer, "IconX", ArtNames.Icon("Close"), Vector2.Zero, new Vector2(150f, 150f));
        cross.Color = Color.FromHex("#E5484D").WithAlpha(0.85f);
        cross.Owner.SetActive(false);
        panel._iconX = cross.Owner;
        PopupKit.PopIn(card);
    });
}
