/*
 * Builds the level editor's whole object tree and ties it to one LevelDesign behaviour. Build
 * makes that behaviour first and hands it to the board, main screen, modal and status builders,
 * which store the objects they make in its fields and bind its methods to the buttons. The editor
 * joins a scene object only as the last step, when those fields are filled. Stacking comes from
 * the order constants of LevelDesignLayout, not from the order of the builder calls. Positions are
 * mostly frame coordinates, from which a builder subtracts the parent's middle when it places a
 * child. ShowWith links the palette's world tile map to its canvas view.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using L = LevelDesignLayout;

/// <summary>
/// The level editor scene "LevelDesignScene", built in code: the main camera; the board as a world tile map in a
/// tray; the header, the level line and the toolbar on a camera-space canvas; the new-level form, the palette
/// (with its tile map drawn over it) and the train page in one modal layer above; the status line on top. It is
/// registered only while the developer tools are on.
/// </summary>
public static class LevelDesignScene
{
    /// <summary>
    /// TestPlayReturn compares loaded scenes with this name and loads the editor by it, so the
    /// scene has to be registered under the same name.
    /// </summary>
    public const string Name = StaticData.LevelDesignSceneName;
    public const string TemplatePath = "devtools/LevelTemplate";

    /// <summary>
    /// Static fields are set in textual order, so Ink and Soft stand before CartRow, whose builder
    /// reads both.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#1B1F3B");
    public static readonly Color Soft = Color.FromHex("#5B6478");

    /// <summary>A row of the train page: "Name", "Detail", a "Delete" button and a drag "Handle", in world units.</summary>
    public static readonly Template CartRow = new("LevelDesignCart", BuildCartRow);

    /// <summary>
    /// The root objects made here are created without a parent: camera, board panel, palette map,
    /// cloud storage and the editor itself.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
        camera.OrthographicSize = CoreGameLayout.CameraSize;
        camera.Background = Ink;

        // Created with plain new, not yet on any scene object, so that the builders below can fill
        // its fields and bind its methods before it goes live.
        var editor = new LevelDesign
        {
            _jsonTemplate = GamePlatform.Current.Resources.LoadText(TemplatePath) ?? "",
            boardArea = L.BoardArea,
            maxBoardCell = L.MaxBoardCell,
            _levelDesignCart = CartRow,
        };
        // A missing resource and an empty one both end up as "". The error is only logged: the
        // scene is still built, and the editor then holds an empty template.
        if (editor._jsonTemplate.Length == 0)
        {
            Log.Error("The level editor's template \"" + TemplatePath + "\" is missing.");
        }

        // Order -100 puts the picture behind the board's tray (-10) and tiles (0), and it takes no
        // pointer hits.
        var background = Ui.CreateCanvas("BackgroundCanvas", L.BackgroundOrder, camera);
        var picture = Ui.CreateImage(background.Owner, "Background", ArtNames.BackgroundGame);
        picture.RectTransform.Stretch();
        picture.RaycastTarget = false;

        BuildBoard(editor);
        BuildMainScreen(editor, camera);
        BuildModals(editor, camera);
        BuildStatus(editor, camera);

        // Cloud storage is set before the next line attaches the editor, so the editor has all its
        // references from its first callback on.
        editor.cloudStorage = new SceneObject("CloudStorage").AddBehaviour<CloudStorage>();
        new SceneObject("LevelDesign").AddBehaviour(editor);
    }

    // ----- the board -----

    private static void BuildBoard(LevelDesign editor)
    {
        // Tray and tile map hang under this panel, so the board moves and hides as one. Its middle
        // is 1.5 world units, or 150 reference units, above the screen's middle.
        var panel = new SceneObject("GridFlatPanel") { LocalPosition = new Vector2(0f, L.BoardCentreWorldY) };
        var tray = new SceneObject("BoardTray", panel).AddBehaviour<SpriteRenderer>();
        tray.Image = ArtNames.BoardFrame;
        tray.Sliced = true;
        tray.SortingOrder = L.TrayOrder;
        // The tray has no extent until there is a grid to frame; the editor gets it as boardTray,
        // next to the room given in boardArea.
        tray.Size = Vector2.Zero;
        var parent = new SceneObject("Board", panel);
        editor._gridFlat = Map(parent, "Grid", L.BoardOrder, 0.94f);
        editor._gridFlatPanel = panel;
        editor.boardTray = tray;
        // The board starts hidden, in step with the "No level yet" texts of the main screen.
        panel.SetActive(false);
    }

    /// <summary>
    /// Shared by the board and the palette. With these axes a cell's first coordinate runs up and
    /// its second runs right, so row indices grow upwards on screen. A tileScale below 1 leaves a
    /// gap: 0.94 keeps 6 percent of a cell free between neighbouring tiles.
    /// </summary>
    private static TileMap Map(SceneObject parent, string name, int order, float tileScale)
    {
        var map = new SceneObject(name, parent).AddBehaviour<TileMap>();
        map.Axes = CellAxes.XUpYRight;
        map.SortingOrder = order;
        map.TileScale = new Vector2(tileScale, tileScale);
        return map;
    }

    // ----- header, level line and toolbar -----

    private static void BuildMainScreen(LevelDesign editor, Camera camera)
    {
        var root = Ui.CreateCanvas("EditorCanvas", L.EditorOrder, camera).Owner;

        var header = Ui.CreateElement(root, "Header");
        // Anchor and pivot are both the middle of the top edge, so the header hangs down from the
        // top of the screen by its height.
        header.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080f, L.HeaderHeight));
        var bar = Ui.CreateImage(header.Owner, "Bar", ArtNames.PanelHeader, color: Color.White.WithAlpha(0.96f));
        bar.Type = ImageType.Sliced;
        bar.RectTransform.Stretch(16f, 16f, 14f, 10f);
        bar.RaycastTarget = false;
        var icon = PopupKit.Picture(header.Owner, "Icon", ArtNames.Icon("Edit"), Vector2.Zero, new Vector2(88f, 88f));
        // Replaces the centred placement made by the picture helper, which is why that call gets a
        // zero position; the title and the close button below are re-anchored the same way.
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44f, 2f), new Vector2(88f, 88f));
        var title = Ui.CreateLabel(header.Owner, "Title", "Level editor", 56f, new Vector2(480f, 80f), Color.White);
        title.Alignment = TextAnchor.MiddleLeft;
        title.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(150f, 2f), new Vector2(480f, 80f));
        var close = PopupKit.Button(header.Owner, "CloseEditor", "Back to game", "Gray", Vector2.Zero, new Vector2(330f, 100f), ArtNames.Icon("Quit"), 40f);
        // Anchored and pivoted at the right edge, so -36 is the gap between the button and that
        // edge.
        close.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 2f), new Vector2(330f, 100f));
        close.OnClick.AddListener(editor.CloseLevelDesign);

        editor._levelInfo = PopupKit.Text(root, "LevelInfo", "No level yet", 44f, new Vector2(0f, L.LevelInfoY), new Vector2(1000f, 70f), Color.White);
        var hint = PopupKit.Text(root, "EmptyHint", "No level yet.\nTap New level to make one,\nor load one of the development set.", 46f, new Vector2(0f, 150f), new Vector2(900f, 260f), Color.White.WithAlpha(0.9f));
        // The editor keeps the hint's object, not its label, so that the whole hint can be
        // switched on and off.
        editor._emptyHint = hint.Owner;

        var toolbar = PopupKit.Picture(root, "Toolbar", ArtNames.PanelFooter, new Vector2(0f, L.ToolbarY), new Vector2(1080f, L.ToolbarHeight));
        toolbar.Type = ImageType.Sliced;
        // The panel itself takes pointer hits, so a press between two tools lands on the toolbar
        // and not on what lies behind it.
        toolbar.RaycastTarget = true;
        var tools = toolbar.Owner;
        // The two numbers are row and column of the 3 by 3 tool grid. Eight buttons and the level
        // number field at (2, 0) fill its nine cells, so another tool needs a new entry in
        // ToolRowsY or ToolColumnsX; an index past their ends throws.
        Tool(tools, "NewLevel", "New level", "Green", 0, 0, "Grid", editor.DesignLevelModalStart);
        Tool(tools, "EditTrain", "Train", "Blue", 0, 1, "Train", editor.OpenEditCartPage);
        Tool(tools, "TestPlay", "Test play", "Orange", 0, 2, "Play", editor.PlayLevel);
        Tool(tools, "SaveToDev", "Save to dev", "Purple", 1, 0, "Save", editor.SaveToDev);
        Tool(tools, "Export", "Export", "Blue", 1, 1, "Edit", editor.SaveLevel);
        Tool(tools, "PushToProd", "Push to prod", "Red", 1, 2, null, editor.PushToProd);

        var input = Ui.CreateInputField(tools, "EditLevelInput", "Level no.", L.ToolSize, 44f);
        input.ContentType = InputContentType.IntegerNumber;
        input.RectTransform.AnchoredPosition = ToolPlace(2, 0);
        editor._inputEditLevel = input;
        Tool(tools, "LoadLevel", "Load", "Blue", 2, 1, "ArrowDown", editor.EditLevel);
        Tool(tools, "ResetToProd", "Reset to prod", "Gray", 2, 2, null, editor.ResetToProd);
    }

    /// <summary>
    /// ToolRowsY is given in frame coordinates while the tools are children of the toolbar, so the
    /// toolbar's middle is taken off: row 0 gives -470 + 600 = 130, row 1 gives 0 and row 2 gives
    /// -130. The columns need no shift because the toolbar stands at x 0.
    /// </summary>
    private static Vector2 ToolPlace(int row, int column) => new(L.ToolColumnsX[column], L.ToolRowsY[row] - L.ToolbarY);

    /// <summary>
    /// A null icon is passed on as null, without an art name lookup, for tools that show text
    /// alone.
    /// </summary>
    private static void Tool(SceneObject parent, string name, string text, string colour, int row, int column, string? icon, Action onClick) =>
        PopupKit.Button(parent, name, text, colour, ToolPlace(row, column), L.ToolSize, icon is null ? null : ArtNames.Icon(icon), 42f).OnClick.AddListener(onClick);

    // ----- the new-level form, the palette and the train page -----

    private static void BuildModals(LevelDesign editor, Camera camera)
    {
        var canvas = Ui.CreateCanvas("ModalCanvas", L.ModalOrder, camera);
        var modals = Ui.CreateModalLayer(canvas.Owner, "Modals").Owner;
        editor._modalPopup = BuildCreationForm(modals, editor);
        editor._elementsView = BuildPalette(modals, editor);
        editor._editCartsModal = BuildTrainPage(modals, editor);
    }

    /// <summary>
    /// The full-screen backdrop is the root of a view. It is returned switched off, and the caller
    /// fills it while it is hidden; the editor shows a view by activating this root.
    /// </summary>
    private static SceneObject Layer(SceneObject modals, string name)
    {
        var layer = Ui.CreateImage(modals, name, ArtNames.Backdrop);
        layer.RectTransform.Stretch();
        layer.Owner.SetActive(false);
        return layer.Owner;
    }

    /// <summary>A card with its ribbon title.</summary>
    private static Image Card(SceneObject parent, string name, string title, Vector2 size, float y)
    {
        var card = PopupKit.Picture(parent, name, ArtNames.Panel, new Vector2(0f, y), size);
        card.Type = ImageType.Sliced;
        card.RaycastTarget = true;
        // The ribbon straddles the card's top edge: on a card 1640 high its middle is at 810 and
        // it spans 735 to 885, so 65 units stand out above the edge at 820.
        var ribbon = PopupKit.Picture(card.Owner, "Ribbon", ArtNames.Ribbon, new Vector2(0f, size.Y / 2f - 10f), new Vector2(700f, 150f));
        ribbon.Type = ImageType.Sliced;
        var text = PopupKit.Text(ribbon.Owner, "Title", title, 62f, new Vector2(0f, 10f), new Vector2(560f, 90f), Color.White);
        text.Wrap = false;
        return card;
    }

    private static SceneObject BuildCreationForm(SceneObject modals, LevelDesign editor)
    {
        var root = Layer(modals, "CreateLevel");
        var form = Card(root, "Matrix", "New level", L.FormSize, L.FormY).Owner;
        (string Name, string Text, string Value)[] fields = [("InputLevel", "Level", "1"), ("InputWidth", "Width", "6"), ("InputHeight", "Height", "7")];
        // Inputs are handed to the editor by index after the loop, so the order of the fields
        // array (level, width, height) must match that assignment.
        var inputs = new InputField[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            // The rows' middles come out at 200, 70 and -60, which leaves room for the hint at
            // -170.
            var y = 200f - i * 130f;
            var caption = PopupKit.Text(form, fields[i].Name + "Caption", fields[i].Text, 50f, new Vector2(-200f, y), new Vector2(300f, 90f));
            caption.Alignment = TextAnchor.MiddleRight;
            var input = Ui.CreateInputField(form, fields[i].Name, fields[i].Text, new Vector2(340f, 100f), 50f);
            input.ContentType = InputContentType.IntegerNumber;
            input.RectTransform.AnchoredPosition = new Vector2(150f, y);
            input.Text = fields[i].Value;
            inputs[i] = input;
        }

        (editor._inputLevel, editor._inputWidth, editor._inputHeight) = (inputs[0], inputs[1], inputs[2]);
        // The limits are written out as text, tied to no constant here, so a change of the allowed
        // size has to be repeated in this string.
        PopupKit.Text(form, "Hint", "Every tile is drawn at random.\nWidth and height: 1 to 64 tiles.", 38f, new Vector2(0f, -170f), new Vector2(780f, 120f), Soft);
        PopupKit.Button(form, "Create", "Create", "Green", new Vector2(0f, -320f), new Vector2(420f, 120f), ArtNames.Icon("Random")).OnClick.AddListener(editor.CreateMatrix);

        // The button is a child of the full-screen root and is placed from the form's size as if
        // the form were centred; adding FormY moves it up by the 120 units the form is raised.
        var close = PopupKit.CloseButton(root, L.FormSize);
        close.RectTransform.AnchoredPosition += new Vector2(0f, L.FormY);
        close.OnClick.AddListener(editor.CloseModal);
        return root;
    }

    private static SceneObject BuildPalette(SceneObject modals, LevelDesign editor)
    {
        var root = Layer(modals, "Palette");
        var card = Card(root, "PalettePanel", "Replace tile", L.CardSize, L.CardY).Owner;
        // Card children count from the card's middle, so CardY is taken off frame coordinates: 625
        // - 60 = 565.
        var faceY = L.PaletteFacesY - L.CardY;
        (editor._imageToReplace, editor._unknownBadgeToReplace) = Face(card, "ImageToReplace", "Now", -L.PaletteFaceX, faceY);
        (editor._imageReplaceWith, editor._unknownBadge) = Face(card, "ImageReplaceWith", "New", L.PaletteFaceX, faceY);
        PopupKit.Text(card, "Arrow", "→", 110f, new Vector2(0f, faceY), new Vector2(200f, 160f), Ink);

        // At -CardY the tray's middle falls on frame y 0, where the tile map is centred. The map's
        // 7 by 8 cells of 1.05 cover 735 by 840 reference units, inside the tray's 840 by 880.
        var inner = PopupKit.Picture(card, "PaletteTray", ArtNames.PanelInner, new Vector2(0f, -L.CardY), L.PaletteTraySize);
        inner.Type = ImageType.Sliced;

        // The map is a world object with no parent, so hiding the palette's root does not hide it.
        // Its scale turns a cell of one unit into one of 1.05.
        var mapObject = new SceneObject("Palette") { LocalPosition = L.PaletteMapPosition, LocalScale = new Vector2(L.PaletteCell, L.PaletteCell) };
        editor._gridElements = Map(mapObject, "Elements", L.PaletteOrder, 0.9f);
        // Starts off like the palette's root; from then on ShowWith on that root switches the map
        // with it.
        mapObject.SetActive(false);
        root.AddBehaviour<ShowWith>().target = mapObject;

        var y = L.SpecialsY - L.CardY;
        Special(card, "EmptyTile", "Empty", ArtNames.Empty, -375f, y, editor.ClickEmptyTile);
        Special(card, "BlockerTile", "Blocker", ArtNames.Blocker, -125f, y, editor.ClickBlocker);
        Special(card, "HiddenTile", "Hidden", ArtNames.Unknown, 125f, y, editor.ClickUnknown);
        Special(card, "ToggleBlocked", "Blocked", ArtNames.Icon("Lock"), 375f, y, editor.ClickToggleOnOff);

        var buttonsY = L.ModalButtonsY - L.CardY;
        PopupKit.Button(card, "Replace", "Replace", "Green", new Vector2(-210f, buttonsY), new Vector2(400f, 120f), ArtNames.Icon("Check")).OnClick.AddListener(editor.ReplaceTile);
        PopupKit.Button(card, "ClosePalette", "Close", "Gray", new Vector2(210f, buttonsY), new Vector2(400f, 120f), ArtNames.Icon("Close")).OnClick.AddListener(editor.CloseModal);
        return root;
    }

    /// <summary>A tile face with its caption, and the hidden-face badge at its top right corner.</summary>
    private static (Image Face, Image Badge) Face(SceneObject parent, string name, string caption, float x, float y)
    {
        // The frame is 40 units larger than the face, which leaves a border of 20 on every side.
        var frame = PopupKit.Picture(parent, name + "Frame", ArtNames.PanelInner, new Vector2(x, y), new Vector2(L.PaletteFace + 40f, L.PaletteFace + 40f));
        frame.Type = ImageType.Sliced;
        var face = PopupKit.Picture(parent, name, ArtNames.Empty, new Vector2(x, y), new Vector2(L.PaletteFace, L.PaletteFace));
        PopupKit.Text(parent, name + "Caption", caption, 40f, new Vector2(x, y - L.PaletteFace / 2f - 50f), new Vector2(300f, 60f), Soft);
        var badge = PopupKit.Picture(parent, name + "Badge", ArtNames.Unknown, new Vector2(x + L.PaletteFace / 2f, y + L.PaletteFace / 2f), new Vector2(90f, 90f));
        // Hidden until the editor has a tile with a hidden face to show; the badge goes back to it
        // together with the face.
        badge.Owner.SetActive(false);
        return (face, badge);
    }

    /// <summary>
    /// The button is made without a text of its own, because picture and label share its width of
    /// 225: the picture spans -100 to -24 and the label -30 to 110 around the button's middle.
    /// </summary>
    private static void Special(SceneObject parent, string name, string text, string picture, float x, float y, Action onClick)
    {
        var button = Ui.CreateButton(parent, name, null, ArtNames.Button("Blue"), new Vector2(225f, 120f));
        button.RectTransform.AnchoredPosition = new Vector2(x, y);
        PopupKit.Picture(button.Owner, "Picture", picture, new Vector2(-62f, 4f), new Vector2(76f, 76f));
        var label = PopupKit.Text(button.Owner, "Text", text, 34f, new Vector2(40f, 4f), new Vector2(140f, 70f), Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 24f;
        label.MaxFontSize = 34f;
        button.OnClick.AddListener(onClick);
    }

    private static SceneObject BuildTrainPage(SceneObject modals, LevelDesign editor)
    {
        var root = Layer(modals, "Train");
        var card = Card(root, "TrainPanel", "Train", L.CardSize, L.CardY).Owner;

        var group = card.AddBehaviour<ToggleGroup>();
        // Lets the group have no toggle on, so code that reads the chosen cart kind has to allow
        // for none.
        group.AllowSwitchOff = true;
        (string Name, string Text, float X, float Y)[] kinds =
        [
            ("Cart4Run", "Run of 4", -230f, 640f), ("Cart3Run", "Run of 3", 230f, 640f),
            ("Cart4Set", "Set of 4", -230f, 550f), ("Cart3Set", "Set of 3", 230f, 550f),
        ];
        // Toggles go to the editor by index after the loop, so the order of kinds must stay run of
        // 4, run of 3, set of 4, set of 3.
        var toggles = new Toggle[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            // The first kind alone starts switched on, so the page opens with "Run of 4" chosen.
            var toggle = Ui.CreateToggle(card, kinds[i].Name, kinds[i].Text, i == 0, new Vector2(400f, 76f), 44f);
            toggle.RectTransform.AnchoredPosition = new Vector2(kinds[i].X, kinds[i].Y - L.CardY);
            if (toggle.Owner.Find("Label")?.GetBehaviour<Label>() is { } label)
            {
                label.Color = Ink;
            }

            toggle.Group = group;
            toggles[i] = toggle;
        }

        (editor._Cart4RunToggle, editor._Cart3RunToggle, editor._Cart4SetToggle, editor._Cart3SetToggle) = (toggles[0], toggles[1], toggles[2], toggles[3]);
        PopupKit.Button(card, "AddCart", "Add cart", "Green", new Vector2(-230f, 430f - L.CardY), new Vector2(400f, 100f), ArtNames.Icon("Plus"), 44f).OnClick.AddListener(editor.AddLevelDesignCart);
        PopupKit.Text(card, "DragHint", "Drag ↑↓ to reorder", 36f, new Vector2(230f, 430f - L.CardY), new Vector2(420f, 80f), Soft);

        var list = PopupKit.Picture(card, "CartList", ArtNames.PanelInner, new Vector2(0f, L.CartListY - L.CardY), L.CartListSize);
        list.Type = ImageType.Sliced;
        // Cuts off rows that reach beyond the list's frame, as a long train or a dragged row may.
        list.Owner.AddBehaviour<RectMask>();

        // The rows' container counts in world units, so a row's place and the pointer's height compare directly.
        var container = Ui.CreateElement(list.Owner, "Carts", Vector2.Zero);
        // A point of zero size, used as the rows' origin 44 units below the list's top edge. A row
        // is 52 high, so 18 units stay free above the first one.
        container.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -L.FirstRowBelowTop), Vector2.Zero);
        // The scale of 100 here and RowPartScale of 0.01 on each part cancel out: a part laid out
        // 920 wide is 9.2 inside the row and 920 again on the canvas.
        container.Owner.LocalScale = new Vector2(1f / L.RowPartScale, 1f / L.RowPartScale);
        editor._CartsParent = container.Owner;

        var buttonsY = L.ModalButtonsY - L.CardY;
        PopupKit.Button(card, "SaveTrain", "Save train", "Green", new Vector2(-210f, buttonsY), new Vector2(400f, 120f), ArtNames.Icon("Save")).OnClick.AddListener(editor.SaveCarts);
        PopupKit.Button(card, "CloseTrain", "Close", "Gray", new Vector2(210f, buttonsY), new Vector2(400f, 120f), ArtNames.Icon("Close")).OnClick.AddListener(editor.CloseModal);
        return root;
    }

    /// <summary>
    /// Builds one row for the CartRow template. In row units the parts stand side by side within
    /// -4.6 to 4.6: handle -4.48 to -3.52, name -3.45 to 0.55, detail 0.65 to 3.45, delete 3.7 to
    /// 4.5. Widening one means moving its neighbours.
    /// </summary>
    private static void BuildCartRow(SceneObject row)
    {
        var rect = row.AddBehaviour<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, L.RowSize);
        row.AddBehaviour<LevelDesignCart>();

        // 920 by 52 at a scale of 0.01 is exactly RowSize, so the back fills the row.
        var back = RowPart(PopupKit.Picture(row, "Back", ArtNames.PanelRow, Vector2.Zero, new Vector2(920f, 52f)), 0f);
        ((Image)back).Type = ImageType.Sliced;

        var handle = Ui.CreateImage(row, "Handle", ArtNames.PanelPill, new Vector2(96f, 46f), Color.FromHex("#8FA3C8"));
        handle.Type = ImageType.Sliced;
        RowPart(handle, -4.0f);
        PopupKit.Text(handle.Owner, "Grip", "↑↓", 30f, Vector2.Zero, new Vector2(96f, 46f), Color.White);
        handle.Owner.AddBehaviour<DragControl>().dragObjectTransform = handle.Owner;

        // Name and detail start empty, as the template is shared by carts of different kinds and
        // sizes.
        var name = PopupKit.Text(row, "Name", "", 34f, Vector2.Zero, new Vector2(400f, 50f), Ink);
        name.Alignment = TextAnchor.MiddleLeft;
        name.Wrap = false;
        RowPart(name, -1.45f);

        var detail = PopupKit.Text(row, "Detail", "", 26f, Vector2.Zero, new Vector2(280f, 46f), Soft);
        detail.Alignment = TextAnchor.MiddleRight;
        detail.Wrap = false;
        detail.BestFit = true;
        detail.MinFontSize = 18f;
        detail.MaxFontSize = 26f;
        RowPart(detail, 2.05f);

        var delete = Ui.CreateButton(row, "Delete", "×", ArtNames.Button("Red"), new Vector2(80f, 46f), fontSize: 40f);
        // RowPart takes a Graphic, so the button is scaled and placed through its target graphic,
        // which must not be null here.
        RowPart(delete.TargetGraphic!, 4.1f);
        if (delete.Owner.Find("Text")?.GetBehaviour<Label>() is { } cross)
        {
            cross.Color = Color.White;
            cross.RectTransform.Stretch();
        }
    }

    /// <summary>A part of a row: laid out in reference units, standing at a world x inside the row.</summary>
    private static Graphic RowPart(Graphic part, float x)
    {
        // Scale and position are overwritten, so the zero position given when a part was made has
        // no effect. The part's object must have a RectTransform. The same part is returned, so a
        // call can be wrapped around the one that creates it.
        part.Owner.LocalScale = new Vector2(L.RowPartScale, L.RowPartScale);
        part.Owner.GetBehaviour<RectTransform>()!.AnchoredPosition = new Vector2(x, 0f);
        return part;
    }

    // ----- the status line -----

    private static void BuildStatus(LevelDesign editor, Camera camera)
    {
        var canvas = Ui.CreateCanvas("StatusCanvas", L.StatusOrder, camera);
        // The status line lies above the modal views (70 against 50), so its messages stay
        // readable over them; taking no presses, it does not block what is underneath.
        canvas.ReceivesPresses = false;
        var pill = PopupKit.Picture(canvas.Owner, "StatusBar", ArtNames.PanelPill, new Vector2(0f, L.StatusY), L.StatusSize);
        pill.Type = ImageType.Sliced;
        pill.Color = Ink.WithAlpha(0.85f);
        // The text box is 1000 by 74, which leaves 20 units at each side of the pill; longer
        // messages wrap and shrink down to size 22.
        var status = PopupKit.Text(pill.Owner, "Status", "Make a level, or load one of the development set.", 32f, Vector2.Zero, L.StatusSize - new Vector2(40f, 10f), Color.White);
        status.Wrap = true;
        status.BestFit = true;
        status.MinFontSize = 22f;
        status.MaxFontSize = 32f;
        editor._status = status;
    }
}

/// <summary>Shows an object of the world (the palette's tile map) exactly while its view is shown.</summary>
public sealed class ShowWith : Behaviour
{
    /// <summary>
    /// Set after the behaviour has been added, so it may still be null when a callback runs; Set
    /// then does nothing.
    /// </summary>
    public SceneObject? target;

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool shown)
    {
        // The target is not a child of this view, so it may be destroyed first, for instance while
        // the scene is torn down; a dead target is left alone.
        if (target is { IsAlive: true } t)
        {
            t.SetActive(shown);
        }
    }
}
