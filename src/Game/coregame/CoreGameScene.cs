/*
 * Builds the whole core-game scene by hand, with no scene asset: Build makes the camera, runs one
 * builder per screen area and ends by attaching the controller. The builders share that one
 * GameViewController and hand their results over by filling its fields. Camera-space canvases need
 * the camera, so it is made first. World objects take their places from CoreGameLayout in world
 * units, canvas elements in reference units, and what covers what is settled by the layout's order
 * constants. Small helpers (Map, Tray, Picture, TileCopy) give like objects the same settings.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The core-game scene "CoreGameScene", built in code: the main camera; the board, ramp and train as world
/// objects; the background, the header and footer, the effects overlay, the hint images and the end status on
/// camera-space canvases that sort with the sprites; the cheat panel and the popups on overlay canvases. The
/// controller gets its scene settings here, and the views their maps and pictures.
/// </summary>
public static class CoreGameScene
{
    public const string Name = ScenesController.CoreGameSceneName;

    /// <summary>
    /// The layers share the orders just above the board's, so raising this count pushes the top
    /// layer beyond RampOrder, which is 4.
    /// </summary>
    public const int DepthLayers = 4;
    /// <summary>
    /// Counts pairs: 4 makes four hint images and four magnet images. The flashlight image comes on
    /// top of these.
    /// </summary>
    public const int HintImages = 4;

    public static readonly Color Ink = Color.FromHex("#1B1F3B");
    public static readonly Color Gold = Color.FromHex("#FFD166");

    /// <summary>The backgrounds by level theme; the first is the one shown when no theme matches.</summary>
    public static IReadOnlyList<string> Backgrounds => [ArtNames.BackgroundGame, .. ArtNames.CoreGameThemes];

    /// <summary>
    /// The order matters at both ends: the canvases take the camera, and the controller may join
    /// its object only when the builders have filled its fields. A new builder that sets controller
    /// fields belongs before the AddBehaviour call at the end.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
        // Half the visible height: 9.6 world units are 960 reference units, so the camera shows
        // the full 1920 frame.
        camera.OrthographicSize = CoreGameLayout.CameraSize;
        camera.Background = Ink;

        // Only the empty object is made here. The controller is created with a plain constructor
        // and stays unattached while the builders fill it, so they must be given it as an
        // argument.
        var controllerObject = new SceneObject("GameViewController");
        var controller = new GameViewController();

        BuildBackground(controller, camera);
        var board = BuildBoard(controller);
        BuildHud(controller, camera);
        BuildOverlay(camera);
        BuildHints(controller, camera);
        BuildStatus(controller, camera);
        GuidesScene.Build(controller, camera);
        // Null whenever the developer tools are off, so code that uses the cheat panel has to
        // allow for that.
        controller._cheatsModal = DevTools.On ? CheatsPanel.Build() : null;
        CoreGamePopups.AddTo(PopupManager.Create());

        controller._gameBoard = board;
        // Backgrounds builds a new list on each read; the spread copies it into the controller's
        // own collection. Index 0 is the picture BuildBackground already shows, so the fallback
        // theme and the first frame agree.
        controller._BGList = [.. Backgrounds];
        // Attaching comes last so that whatever the controller runs on joining its object finds
        // its maps, panels and labels in place.
        controllerObject.AddBehaviour(controller);
    }

    private static void BuildBackground(GameViewController controller, Camera camera)
    {
        // Order -100 is the lowest in the layout, which keeps this canvas behind the trays at -10
        // although it is a canvas and they are sprites.
        var canvas = Ui.CreateCanvas("BackgroundCanvas", CoreGameLayout.BackgroundOrder, camera);
        var image = Ui.CreateImage(canvas.Owner, "Background", ArtNames.BackgroundGame);
        image.RectTransform.Stretch();
        // The picture covers the whole screen, so it must not be a target for presses meant for
        // the game.
        image.RaycastTarget = false;
        controller._BGImage = image;
    }

    // ----- the board, the ramp and the train -----

    private static SceneObject BuildBoard(GameViewController controller)
    {
        // The board object is the parent of the grids, the ramp, the train and the flying tiles;
        // moving or scaling it moves them together.
        var board = new SceneObject("GameBoard");
        board.AddBehaviour<BoardView>();

        var flatPanel = new SceneObject("GridFlatPanel", board);
        // Here the view is attached first and its fields are filled afterwards, the reverse of the
        // controller. Code the view runs while being attached cannot count on these fields yet.
        var flat = flatPanel.AddBehaviour<GridFlatView>();
        flat.boardTray = Tray(flatPanel, "BoardTray");
        // Walls at -2 lie over the tray at -10 and under the tiles at 0.
        flat._walls = Map(flatPanel, "Walls", CoreGameLayout.WallsOrder);
        flat._grid = Map(flatPanel, "Grid", CoreGameLayout.BoardOrder);
        flat._grid.TileScale = new Vector2(0.94f, 0.94f);
        // The queue and revive maps hang on the board, not on the flat panel, although the flat
        // view holds them. Moving or hiding the flat panel alone therefore does not carry them
        // along.
        flat._queueGrid = Map(board, "QueueGrid", CoreGameLayout.BoardOrder);
        flat._queueGrid.TileScale = new Vector2(0.92f, 0.92f);
        flat.reviveTray = Tray(board, "ReviveTray");
        flat._reviveGrid = Map(board, "ReviveGrid", CoreGameLayout.BoardOrder);
        flat._reviveGrid.TileScale = new Vector2(0.9f, 0.9f);
        flat.tileTemplate = CoreGameTemplates.Tile;

        var depthPanel = new SceneObject("GridDepthPanel", board);
        var depth = depthPanel.AddBehaviour<xGridDepthView>();
        depth.boardTray = Tray(depthPanel, "DepthTray");
        for (var i = 0; i < DepthLayers; i++)
        {
            // The order falls as the index rises: with four layers, layer 0 gets 4 and layer 3
            // gets 1. Layer 0 is thus drawn on top, and the deepest one still lies above the flat
            // board's 0.
            var layer = Map(depthPanel, "Layer" + i, CoreGameLayout.BoardOrder + DepthLayers - i);
            layer.TileScale = new Vector2(0.94f, 0.94f);
            depth._gridDepthList.Add(layer);
        }

        // One parent for tiles in flight, shared by the ramp view and the controller, so a flying
        // tile belongs to neither the grid it left nor the ramp it goes to.
        var flights = new SceneObject("FlyingTiles", board);
        // The y is (1372 - 960) / 100 = 4.12 world units. The 0.3 to the right cancels the -0.3 in
        // RampMapX: seven cells of 1.35 start at -4.725 - 0.3 + 0.3 = -4.725 and end at 4.725.
        var rampPanel = new SceneObject("RampPanel", board) { LocalPosition = new Vector2(CoreGameLayout.RampPanelOffsetX, CoreGameLayout.WorldY(CoreGameLayout.RampY)) };
        var ramp = rampPanel.AddBehaviour<RampView>();
        ramp.rampTray = Tray(rampPanel, "RampTray");
        ramp._ramp = Map(rampPanel, "Ramp", CoreGameLayout.RampOrder);
        ramp._ramp.TileScale = new Vector2(0.92f, 0.92f);
        ramp.flightLayer = flights;
        ramp._rampWarningBanner = Banner(rampPanel);

        // Stands at y (1545 - 960) / 100 = 5.85. Positions and sizes of its children are in panel
        // units, which the scale of 0.8 shrinks: 1 unit in here is 0.8 in the world.
        var trainPanel = new SceneObject("TrainPanel", board)
        {
            LocalPosition = new Vector2(0f, CoreGameLayout.WorldY(CoreGameLayout.TrainRailsY)),
            LocalScale = new Vector2(CoreGameLayout.TrainScale, CoreGameLayout.TrainScale),
        };
        BuildRails(trainPanel);
        var trainView = trainPanel.AddBehaviour<TrainView>();
        var train = new SceneObject("Train", trainPanel);
        trainView._train = train;
        trainView._engine = TrainParts.BuildEngine(train);
        trainView._finishCart = TrainParts.BuildFinishCart(train);
        trainView.cartTemplate = CoreGameTemplates.Cart;
        trainView._info = Info(trainPanel);

        // The flight list starts with this single sprite. It and the joker stay hidden until a
        // flight needs them, and order 30 lifts them over the ramp, header and effects.
        var firstFlight = new SceneObject("TileToAnimate", flights).AddBehaviour<SpriteRenderer>();
        firstFlight.SortingOrder = CoreGameLayout.FlightOrder;
        firstFlight.Owner.SetActive(false);
        var joker = new SceneObject("JokerToAnimate", flights).AddBehaviour<SpriteRenderer>();
        joker.Image = ArtNames.Joker;
        joker.SortingOrder = CoreGameLayout.FlightOrder;
        joker.Owner.SetActive(false);

        controller._gridFlatPanel = flatPanel;
        controller._rampPanel = rampPanel;
        controller._trainPanel = trainPanel;
        // The controller gets the very maps the views hold, not copies: a change made through one
        // is seen by the other. Whoever replaces a map must replace it in both places.
        controller._gridFlat = flat._grid;
        controller._gridRevive = flat._reviveGrid;
        controller._gridQueue = flat._queueGrid;
        controller._ramp = ramp._ramp;
        controller._tileToAnimate = [firstFlight];
        controller._flightLayer = flights;
        controller._jokerToAnimate = joker;
        controller.trainView = trainView;
        controller.depthView = depth;
        return board;
    }

    /// <summary>
    /// Makes a map whose first cell coordinate runs up the screen and the second to the right, the
    /// axes the layout formulas assume. Since rows are drawn at x = width - row, row 0 of a grid 7
    /// wide lies at x = 7, above row 1 at x = 6.
    /// </summary>
    private static TileMap Map(SceneObject parent, string name, int order)
    {
        var map = new SceneObject(name, parent).AddBehaviour<TileMap>();
        map.Axes = CellAxes.XUpYRight;
        map.SortingOrder = order;
        return map;
    }

    private static SpriteRenderer Tray(SceneObject parent, string name)
    {
        var tray = new SceneObject(name, parent).AddBehaviour<SpriteRenderer>();
        tray.Image = ArtNames.BoardFrame;
        tray.Sliced = true;
        tray.SortingOrder = CoreGameLayout.TrayOrder;
        // Only a starting size of one world unit; no level, and so no grid size, is known while
        // the scene is built.
        tray.Size = Vector2.One;
        return tray;
    }

    private static SceneObject Banner(SceneObject rampPanel)
    {
        // The negative x undoes the ramp panel's shift, putting the banner at the middle of the
        // screen; its y of 0.95 is measured from the panel, so it lands at 4.12 + 0.95 = 5.07.
        var banner = new SceneObject("RampWarningBanner", rampPanel) { LocalPosition = new Vector2(-CoreGameLayout.RampPanelOffsetX, 0.95f) };
        var sprite = banner.AddBehaviour<SpriteRenderer>();
        sprite.Image = ArtNames.RampWarningBanner;
        sprite.Size = new Vector2(3.6f, 0.72f);
        sprite.SortingOrder = CoreGameLayout.RampOrder + 1;
        banner.SetActive(false);
        return banner;
    }

    /// <summary>Rails from one side of the screen to the other (and beyond, where the train waits and leaves).</summary>
    private static void BuildRails(SceneObject trainPanel)
    {
        var rails = new SceneObject("Rails", trainPanel);
        // Eleven pieces, centred on 0. The step equals the piece width of 2.56, so they meet
        // without gaps: 28.16 panel units, or about 22.5 world units after the panel's scale,
        // against a screen 10.8 wide. Change step and width together.
        for (var i = -5; i <= 5; i++)
        {
            var piece = new SceneObject("Rail" + (i + 5), rails) { LocalPosition = new Vector2(i * 2.56f, -0.1f) }.AddBehaviour<SpriteRenderer>();
            piece.Image = ArtNames.Rails;
            piece.Size = new Vector2(2.56f, 0.64f);
            piece.SortingOrder = CoreGameLayout.TrainOrder - 1;
        }
    }

    private static SceneObject Info(SceneObject trainPanel)
    {
        // The y is in panel units, so the pill stands 2.55 x 0.8 = 2.04 world units above the
        // train's line.
        var info = new SceneObject("Info", trainPanel) { LocalPosition = new Vector2(0f, 2.55f) };
        var pill = info.AddBehaviour<SpriteRenderer>();
        pill.Image = ArtNames.PanelPill;
        pill.Sliced = true;
        pill.Size = new Vector2(4.4f, 0.62f);
        pill.Color = Color.White.WithAlpha(0.92f);
        pill.SortingOrder = CoreGameLayout.TrainOrder;
        var text = new SceneObject("Text", info).AddBehaviour<TextRenderer>();
        text.Text = "Fill the cart!";
        text.FontSize = 0.36f;
        text.Color = Ink;
        // One above the pill, which would otherwise compete with its own text for the same order.
        text.SortingOrder = CoreGameLayout.TrainOrder + 1;
        return info;
    }

    // ----- header, footer and the conductor -----

    private static void BuildHud(GameViewController controller, Camera camera)
    {
        var canvas = Ui.CreateCanvas("GameCanvas", CoreGameLayout.HudOrder, camera);
        var root = canvas.Owner;

        var header = Ui.CreateElement(root, "Header");
        header.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, CoreGameLayout.HeaderHeight));
        var bar = Ui.CreateImage(header.Owner, "Bar", ArtNames.PanelHeader, color: Color.White.WithAlpha(0.96f));
        bar.Type = ImageType.Sliced;
        bar.RectTransform.Stretch(16f, 16f, 14f, 10f);
        bar.RaycastTarget = false;

        var conductor = Ui.CreateButton(header.Owner, "Conductor", sprite: ArtNames.Conductor, size: new Vector2(104f, 104f));
        conductor.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(36f, 2f), new Vector2(104f, 104f));
        ((Image)conductor.TargetGraphic!).Type = ImageType.Simple;
        // Looks the controller up at the moment of the click instead of capturing it; with no
        // instance the click does nothing.
        conductor.OnClick.AddListener(() => GameViewController.Instance?.ConductorClicked());

        var level = Ui.CreateLabel(header.Owner, "LevelNumber", "Level 1", 58f, new Vector2(420f, 80f), Color.White);
        level.Alignment = TextAnchor.MiddleLeft;
        // Starts at 158, just right of the conductor, which ends at 36 + 104 = 140. Widening that
        // button means moving this label.
        level.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(158f, 2f), new Vector2(420f, 80f));

        var carts = Ui.CreateElement(header.Owner, "HeaderCarts", new Vector2(250f, 96f));
        carts.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 2f), new Vector2(250f, 96f));
        var pill = Ui.CreateImage(carts.Owner, "Pill", ArtNames.PanelPill, color: Color.White.WithAlpha(0.18f));
        pill.Type = ImageType.Sliced;
        pill.RectTransform.Stretch();
        pill.RaycastTarget = false;
        var icon = Ui.CreateImage(carts.Owner, "Icon", ArtNames.Icon("Train"), new Vector2(78f, 78f));
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(78f, 78f));
        icon.RaycastTarget = false;
        var counter = Ui.CreateLabel(carts.Owner, "Counter", "0", 56f, new Vector2(120f, 80f), Color.White);
        counter.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(120f, 80f));
        counter.Alignment = TextAnchor.MiddleRight;
        // Shares the right end of the pill with the counter, so only one of the two should be
        // visible; the counter starts shown and the checkmark hidden.
        var check = Ui.CreateImage(carts.Owner, "Checkmark", ArtNames.Icon("Check"), new Vector2(72f, 72f));
        check.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(72f, 72f));
        check.RaycastTarget = false;
        check.Owner.SetActive(false);

        var footer = Ui.CreateElement(root, "Footer");
        footer.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, CoreGameLayout.FooterHeight));
        BuildBoosterBar(controller, footer.Owner);

        var success = Ui.CreateElement(root, "PurchaseSuccess");
        var fail = Ui.CreateElement(root, "PurchaseFail");

        controller._GameHeader = header.Owner;
        controller._HeaderCarts = carts.Owner;
        controller._HeaderCartsCounter = counter;
        controller._HeaderCartsCheckmark = check.Owner;
        controller._HeaderLevelNumber = level;
        controller._footer = footer.Owner;
        controller._purchaseSuccess = success.Owner;
        controller._purchaseFail = fail.Owner;
    }

    /// <summary>The boosters in play, left to right, as the bar under the board shows them.</summary>
    public static readonly BoosterType[] BarBoosters = [BoosterType.Undo, BoosterType.Joker, BoosterType.Return3, BoosterType.Flashlight, BoosterType.Magnet];

    /// <summary>
    /// The booster bar across the footer: one round button per booster with its icon, the count badge (or the
    /// video badge at 0) at its top right, the lock while it is locked and the "NEW" banner in its unlock level.
    /// </summary>
    private static void BuildBoosterBar(GameViewController controller, SceneObject footer)
    {
        var bar = Ui.CreateImage(footer, "BoosterBar", ArtNames.PanelFooter, new Vector2(CoreGameLayout.BoosterBarWidth, CoreGameLayout.BoosterBarHeight), Color.White.WithAlpha(0.9f));
        bar.Type = ImageType.Sliced;
        // Passes the size set at creation back in, as Place takes a size along with the position.
        bar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, CoreGameLayout.BoosterBarBottom), bar.RectTransform.Size);
        bar.RaycastTarget = false;
        var size = new Vector2(CoreGameLayout.BoosterButton, CoreGameLayout.BoosterButton);
        // The array order is the order on screen. Five buttons get 1040 / 5 = 208 units each, at x
        // = -416, -208, 0, 208 and 416; at 164 wide they leave gaps of 44.
        for (var i = 0; i < BarBoosters.Length; i++)
        {
            var type = BarBoosters[i];
            var button = Ui.CreateButton(bar.Owner, type.ToString(), sprite: ArtNames.ButtonRound, size: size);
            ((Image)button.TargetGraphic!).Type = ImageType.Simple;
            button.RectTransform.AnchoredPosition = new Vector2(CoreGameLayout.BoosterButtonX(i, BarBoosters.Length), 6f);
            var view = button.Owner.AddBehaviour<BoosterView>();
            view._boosterType = type;
            view.button = button;
            // The icon is looked up by the enum member's name, as is the button's object name, so
            // renaming a BoosterType member also changes which picture is asked for.
            view.icon = Picture(button.Owner, "Icon", ArtNames.Icon(type.ToString()), Vector2.Zero, size * 0.64f);

            // Sits 0.36 x 164, about 59 units, right of and above the button's middle. The video
            // badge takes the same spot and starts hidden, so the view has to show one or the
            // other.
            var badge = Picture(button.Owner, "Badge", ArtNames.Badge, new Vector2(size.X * 0.36f, size.Y * 0.36f), new Vector2(70f, 70f));
            var count = Ui.CreateLabel(badge.Owner, "Count", "0", 38f, new Vector2(70f, 70f), Color.White);
            count.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
            view.boosterBadge = badge.Owner;
            view.boosterBadgeText = count;

            var video = Picture(button.Owner, "VideoBadge", ArtNames.Icon("Video"), new Vector2(size.X * 0.36f, size.Y * 0.36f), new Vector2(78f, 78f));
            video.Owner.SetActive(false);
            view.boosterBadgeAd = video.Owner;

            var locked = Picture(button.Owner, "Lock", ArtNames.Icon("Lock"), new Vector2(0f, -4f), new Vector2(96f, 96f));
            locked.Owner.SetActive(false);
            view.boosterLock = locked.Owner;

            var banner = Picture(button.Owner, "NewBanner", ArtNames.Ribbon, new Vector2(0f, -size.Y * 0.42f), new Vector2(150f, 50f));
            banner.Type = ImageType.Sliced;
            Ui.CreateLabel(banner.Owner, "Text", "NEW", 32f, new Vector2(150f, 46f), Color.White).RectTransform.AnchoredPosition = new Vector2(0f, 3f);
            banner.Owner.SetActive(false);
            view.newBanner = banner.Owner;
            // Keyed by type: a booster listed twice in BarBoosters would get two buttons, but only
            // the later one would be found here.
            controller._boosterButtons[type] = button.Owner;
        }
    }

    /// <summary>
    /// A picture laid on a button. It is no raycast target, so a press on the icon, badge or lock
    /// still counts for the button below.
    /// </summary>
    private static Image Picture(SceneObject parent, string name, string sprite, Vector2 position, Vector2 size)
    {
        var image = Ui.CreateImage(parent, name, sprite, size);
        image.RectTransform.AnchoredPosition = position;
        image.RaycastTarget = false;
        return image;
    }

    // ----- the effects overlay, the hint images and the end status -----

    private static void BuildOverlay(Camera camera)
    {
        var canvas = Ui.CreateCanvas("VFXPanel", CoreGameLayout.EffectsOrder, camera);
        // The effects canvas lies over the header and footer (20 against 10), so it has to let
        // presses through or the buttons there would stop working.
        canvas.ReceivesPresses = false;
        var panel = canvas.Owner.AddBehaviour<VFXPanel>();
        CoreGameTemplates.Fill(panel);
    }

    /// <summary>The images laid over tiles: the hint's, the flashlight's and the magnet's, each their own.</summary>
    private static void BuildHints(GameViewController controller, Camera camera)
    {
        var canvas = Ui.CreateCanvas("HintCanvas", CoreGameLayout.HintOrder, camera);
        canvas.ReceivesPresses = false;
        // Both lists grow in the same pass and end up equally long, though each tool keeps its own
        // images and can show them without disturbing the other's.
        for (var i = 0; i < HintImages; i++)
        {
            controller._tileToAnimateHint.Add(TileCopy(canvas.Owner, "Hint" + i));
            controller._tilesToAnimateMagnet.Add(TileCopy(canvas.Owner, "Magnet" + i));
        }

        controller._flashlightTile = TileCopy(canvas.Owner, "Flashlight");
    }

    /// <summary>
    /// A hidden image with an empty picture and a nominal size of 100 by 100; the tile's picture,
    /// place and size have to be set before it is switched on.
    /// </summary>
    private static Image TileCopy(SceneObject canvas, string name)
    {
        var image = Ui.CreateImage(canvas, name, ArtNames.Empty, new Vector2(100f, 100f));
        image.RaycastTarget = false;
        image.Owner.SetActive(false);
        return image;
    }

    private static void BuildStatus(GameViewController controller, Camera camera)
    {
        // Order 80 covers the game, the hints and the level messages at 70, yet stays below the
        // menu at 95.
        var canvas = Ui.CreateCanvas("StatusCanvas", CoreGameLayout.StatusOrder, camera);
        var panel = Ui.CreateImage(canvas.Owner, "EndStatus", color: Ink.WithAlpha(0.62f));
        panel.RectTransform.Stretch();
        panel.Owner.AddBehaviour<CanvasGroup>();
        var card = Ui.CreateImage(panel.Owner, "Card", ArtNames.Panel, new Vector2(860f, 420f));
        card.Type = ImageType.Sliced;
        card.RectTransform.AnchoredPosition = new Vector2(0f, 120f);
        var title = Ui.CreateLabel(card.Owner, "Title", "", 84f, new Vector2(800f, 130f), Ink);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 70f);
        var detail = Ui.CreateLabel(card.Owner, "Detail", "", 48f, new Vector2(800f, 90f), Color.FromHex("#5B6478"));
        detail.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
        // Hidden with empty texts; title and detail go to the controller, which needs to fill them
        // before showing the panel.
        panel.Owner.SetActive(false);
        controller._endStatusPanel = panel.Owner;
        controller._endStatusTitle = title;
        controller._endStatusDetail = detail;
    }
}
