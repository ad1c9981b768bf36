/*
 * Builds the developer playground scene in code and puts its blockers in place once the scene
 * starts. Build makes the panel and the blockers as bare objects, BuildDemo fills their tile
 * lists, and only then are both attached to the canvas that BuildButtons returns, so their
 * start-up code finds the lists complete. The two classes meet in those lists: the builder sorts
 * tiles into them by position, and MockBlockers later reads bombs and ice back in list order. Demo
 * places are written in world units and turned into canvas units by Ref, while header and button
 * sizes are canvas units from the start.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using K = DevPanelKit;

/// <summary>
/// The mock core-game scene "MockCoreGameScene", the playground the scene switcher loads when the build has no
/// core-game scene (registered only while the developer tools are on). Built in code: the camera and
/// background, a header, the demo objects on a camera-space canvas (two bomb tiles, two ice tiles and a curtain
/// spot on top; the stack's tiles, a cart and an extra slot; three tiles under them; a row of frog tiles), the effects overlay with
/// the core game's templates, the panel's buttons on two pages, and a popup host with the core game's popups.
/// </summary>
public static class MockCoreGameScene
{
    public const string Name = ScenesController.MockCoreGameSceneName;

    /// <summary>
    /// In canvas units, unlike the row heights and places below, which are world units.
    /// </summary>
    public const float TileSize = 90f;
    public const float CurtainRowY = 3.9f;
    public const float FrogRowY = 0.25f;
    /// <summary>
    /// Trays are 150 canvas units high, or 1.5 world units, so rows need more than that between
    /// them: 5.5 to 3.9 leaves 1.6, and 1.84 to 0.25 leaves 1.59.
    /// </summary>
    public const float BlockerRowY = 5.5f;
    /// <summary>
    /// The same point as the middle entry of GamePlayPanel.TrailAway, so the trail's three tiles
    /// gather over the cart; move both together.
    /// </summary>
    public static readonly Vector2 MagnetPlace = new(0.36f, 3.9f);
    public static readonly Vector2 StackPlace = new(-3.9f, 3.9f);
    public static readonly Vector2 SlotPlace = new(3.9f, 3.9f);
    public static readonly float[] FrogColumns = [-3f, -1f, 1f, 3f];
    /// <summary>
    /// One column for each blocker face in BuildDemo; a face added there without a column here runs
    /// past the end of this array.
    /// </summary>
    public static readonly float[] BlockerColumns = [-3.6f, -1.8f, 0f, 1.8f, 3.6f];
    public const int BombCounter = 2;

    public static readonly Vector2 ButtonSize = new(330f, 84f);
    public const float PagesTabY = -235f;
    public const float FirstButtonY = -330f;
    /// <summary>
    /// Button height 84 plus a gap of 10.
    /// </summary>
    public const float ButtonStep = 94f;

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
        camera.OrthographicSize = CoreGameLayout.CameraSize;
        camera.Background = CoreGameScene.Ink;

        var background = Ui.CreateCanvas("BackgroundCanvas", CoreGameLayout.BackgroundOrder, camera);
        var picture = Ui.CreateImage(background.Owner, "Background", ArtNames.BackgroundGame);
        picture.RectTransform.Stretch();
        picture.RaycastTarget = false;

        // Created unattached so that BuildDemo and BuildButtons can fill and capture them first;
        // attaching comes last.
        var panel = new GamePlayPanel();
        var blockers = new MockBlockers();
        BuildHeader(camera);
        BuildDemo(camera, panel, blockers);

        var overlay = Ui.CreateCanvas("VFXPanel", CoreGameLayout.EffectsOrder, camera);
        // The effects canvas spans the scene, so it lets presses through to the buttons.
        overlay.ReceivesPresses = false;
        var effects = overlay.Owner.AddBehaviour<VFXPanel>();
        CoreGameTemplates.Fill(effects);
        // The overlay works in world units, so 90 canvas units become 90 / 100 = 0.9.
        effects.TileSize = TileSize / GamePlayPanel.UnitsPerWorld;

        var buttons = BuildButtons(panel, blockers);
        buttons.AddBehaviour(panel);
        buttons.AddBehaviour(blockers);
        // The panel can open popups from its own OnStart as well as from buttons, so the host is
        // made as part of the same build.
        CoreGamePopups.AddTo(PopupManager.Create());
    }

    /// <summary>
    /// World to canvas units: MagnetPlace (0.36, 3.9) becomes (36, 390).
    /// </summary>
    private static Vector2 Ref(Vector2 world) => world * GamePlayPanel.UnitsPerWorld;

    private static void BuildHeader(Camera camera)
    {
        var canvas = Ui.CreateCanvas("HeaderCanvas", CoreGameLayout.HudOrder, camera);
        var header = Ui.CreateImage(canvas.Owner, "Header", ArtNames.PanelHeader, color: Color.White.WithAlpha(0.96f));
        header.Type = ImageType.Sliced;
        header.RaycastTarget = false;
        header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(1048f, 150f));
        // The stored number is one below the level shown: 0 reads as "Level 1".
        var level = Prefs.GetInt("NextLevel") + 1;
        K.Text(header.Owner, "Title", "Mock core game", 56f, new Vector2(0f, 22f), new Vector2(980f, 70f), Color.White);
        K.Text(header.Owner, "Detail", "Level " + PopupKit.Number(level) + " - effects and popups, no board", 34f, new Vector2(0f, -36f), new Vector2(980f, 50f), Color.White.WithAlpha(0.85f));
    }

    private static void BuildDemo(Camera camera, GamePlayPanel panel, MockBlockers blockers)
    {
        var root = Ui.CreateCanvas("MockBoard", CoreGameLayout.BoardOrder, camera).Owner;
        Tray(root, "TopTray", new Vector2(0f, CurtainRowY), new Vector2(1000f, 150f));
        Tray(root, "TileTray", new Vector2(0f, 1.84f), new Vector2(1000f, 150f));
        Tray(root, "FrogTray", new Vector2(0f, FrogRowY), new Vector2(1000f, 150f));
        Tray(root, "BlockerTray", new Vector2(0f, BlockerRowY), new Vector2(1000f, 150f));

        var cart = Ui.CreateImage(root, "MagnetParent", ArtNames.Cart(3, "_Red"), new Vector2(330f, 130f));
        cart.RectTransform.AnchoredPosition = Ref(MagnetPlace);
        cart.RaycastTarget = false;
        panel.magnetParent = cart.Owner;

        string[] faces = ["Red5", "Red6", "Red7"];
        for (var i = 0; i < faces.Length; i++)
        {
            // Tiles start at TrailHome, the same places ShowTrail puts them back to. There must be
            // at least three, because the "Trail on tile 3" button reads tiles[2] unchecked, and
            // no more than TrailHome has entries.
            panel.tiles.Add(Tile(root, "Tile" + i, faces[i], GamePlayPanel.TrailHome[i]).Owner);
        }

        string[] stacked = ["Blue2", "Green3", "Black4"];
        for (var i = 0; i < stacked.Length; i++)
        {
            // All three lie on one spot, since they form stack 0, which the panel registers at the
            // first tile's position.
            var tile = Tile(root, "CurtainTile" + i, stacked[i], StackPlace);
            // Must stay the tile's first child: ActiveBomb hides Children[0] of the curtain tile
            // with the bomb's index.
            var fuse = Ui.CreateImage(tile.Owner, "Fuse", ArtNames.Badge, new Vector2(34f, 34f));
            fuse.RectTransform.AnchoredPosition = new Vector2(32f, 32f);
            fuse.RaycastTarget = false;
            panel.curtaintiles.Add(tile.Owner);
        }

        for (var i = 0; i < FrogColumns.Length; i++)
        {
            // Faces run from Green1 to Green4. MoveFrog needs two or more of these tiles, or the
            // frog stays where it is.
            panel.frogtiles.Add(Tile(root, "FrogTile" + i, "Green" + PopupKit.Number(i + 1), new Vector2(FrogColumns[i], FrogRowY)).Owner);
        }

        string[] blockerFaces = ["Black8", "Black9", "Blue8", "Blue9", "Green9"];
        for (var i = 0; i < blockerFaces.Length; i++)
        {
            // Position in the row decides the role: 0 and 1 carry bombs, 2 and 3 carry ice, and 4
            // is the curtain spot. Reordering the faces changes only the pictures, not the roles.
            var tile = Tile(root, "BlockerTile" + i, blockerFaces[i], new Vector2(BlockerColumns[i], BlockerRowY)).Owner;
            (i < 2 ? blockers.bombTiles : i < 4 ? blockers.iceTiles : blockers.curtainSpots).Add(tile);
        }

        var slot = Ui.CreateImage(root, "SlotOne", ArtNames.RampSlotLocked, new Vector2(TileSize + 20f, TileSize + 20f));
        slot.RectTransform.AnchoredPosition = Ref(SlotPlace);
        slot.RaycastTarget = false;
        panel.slotone = slot;
        // The slot starts with the locked picture; OnExtraSlotOpen swaps in this one when the
        // light arrives.
        panel.empty = ArtNames.RampSlot;
    }

    private static void Tray(SceneObject root, string name, Vector2 world, Vector2 size)
    {
        var tray = Ui.CreateImage(root, name, ArtNames.BoardFrame, size, Color.White.WithAlpha(0.55f));
        tray.Type = ImageType.Sliced;
        tray.RaycastTarget = false;
        tray.RectTransform.AnchoredPosition = Ref(world);
    }

    /// <summary>
    /// The face name doubles as the sprite name, colour then rank, as in "Red5".
    /// </summary>
    private static Image Tile(SceneObject root, string name, string face, Vector2 world)
    {
        var tile = Ui.CreateImage(root, name, face, new Vector2(TileSize, TileSize));
        tile.RectTransform.AnchoredPosition = Ref(world);
        tile.RaycastTarget = false;
        return tile;
    }

    // ----- the buttons -----

    private static SceneObject BuildButtons(GamePlayPanel p, MockBlockers b)
    {
        var canvas = Ui.CreateCanvas("GamePlayPanel", CoreGameLayout.DeveloperOrder);
        var root = canvas.Owner;
        var shade = Ui.CreateImage(root, "Shade", ArtNames.PanelDark, new Vector2(1060f, 790f), Color.White.WithAlpha(0.92f));
        shade.Type = ImageType.Sliced;
        shade.RaycastTarget = false;
        shade.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(1060f, 790f));

        (string Name, string Text, Action Act)[] effects =
        [
            ("ShowFlash", "Flash", p.ShowFlash),
            ("ShowMagnet", "Magnet", p.ShowMagnet),
            ("ShowTrail", "Trail", p.ShowTrail),
            ("AddTileTrai", "Trail on tile 3", () => p.AddTileTrai(p.tiles[2])),
            ("waitandHide", "Hide glow", p.waitandHide),
            ("GetTopStack", "Stack top", () => p.GetTopStack(0)),
            ("AddCurtain", "Curtain", () => p.AddCurtain(At(b.curtainSpots[0]))),
            ("ToggleCurtain", "Toggle curtain", () => p.ToggleCurtain(0)),
            ("ActiveBomb0", "Light bomb 1", () => p.ActiveBomb(0)),
            ("ActiveBomb1", "Light bomb 2", () => p.ActiveBomb(1)),
            ("UpdateBombCounter", "Bomb countdown", p.UpdateBombCounter),
            ("BreakIce", "Break ice", () => p.BreakIce(0)),
            ("LightIce", "Light ice", () => p.LightIce(1)),
            ("AddHand", "Hand", p.AddHand),
            ("MoveHand", "Move hand", p.MoveHand),
            ("RemoveHand", "Remove hand", p.RemoveHand),
            ("AddFrog", "Frog", p.AddFrog),
            ("MoveFrog", "Frog jump", p.MoveFrog),
            ("ExitFrogs", "Frogs leave", p.ExitFrogs),
            ("RemoveFrog", "Remove frog", p.RemoveFrog),
            ("OnExtraSlotOpen", "Extra slot", p.OnExtraSlotOpen),
        ];
        (string Name, string Text, Action Act)[] flows =
        [
            ("OnLevelSuccess", "Level won", p.OnLevelSuccess),
            ("OnLevelSuccess2X", "Won (booked twice)", p.OnLevelSuccess2X),
            ("OnLevelFail", "Level lost", p.OnLevelFail),
            ("OnLevelQuit", "Quit", p.OnLevelQuit),
            ("OnRevive", "Revive", p.OnRevive),
            ("OnTutorialOpen", "How to play", p.OnTutorialOpen),
            ("OnShopButtonClicked", "Shop", p.OnShopButtonClicked),
            ("UndoBoosterBtn", "Undo booster", p.UndoBoosterBtn),
            ("OnBtnClick", "Coin sounds", p.OnBtnClick),
        ];

        // 21 effects fill seven rows of three, the last at y = -330 - 6 * 94 = -894; another row
        // would go to -988.
        var effectsPage = Page(root, "EffectsPage", effects, "Blue");
        var flowsPage = Page(root, "FlowsPage", flows, "Green");
        // Both pages share the same area, so one has to be hidden from the start; effects show
        // first.
        flowsPage.SetActive(false);
        K.Button(root, "EffectsTab", "Effects", "Purple", new Vector2(-260f, PagesTabY), new Vector2(500f, 90f), () => Show(effectsPage, flowsPage), 42f);
        K.Button(root, "FlowsTab", "Popups and results", "Purple", new Vector2(260f, PagesTabY), new Vector2(500f, 90f), () => Show(flowsPage, effectsPage), 42f);
        return root;
    }

    private static void Show(SceneObject shown, SceneObject hidden)
    {
        shown.SetActive(true);
        hidden.SetActive(false);
    }

    private static SceneObject Page(SceneObject root, string name, (string Name, string Text, Action Act)[] buttons, string colour)
    {
        var page = Ui.CreateStretched(root, name).Owner;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (buttonName, text, act) = buttons[i];
            // The remainder gives columns -1, 0 and 1, so x is -342, 0 or 342. Whole-number
            // division gives the row: button 4 lands at x = 0, y = -330 - 94 = -424.
            var x = (i % 3 - 1) * (ButtonSize.X + 12f);
            K.Button(page, buttonName, text, colour, new Vector2(x, FirstButtonY - (i / 3) * ButtonStep), ButtonSize, act, 38f);
        }

        return page;
    }

    /// <summary>
    /// Called inside the button's action, so it reads the spot's position at the press and not
    /// while the scene is being built.
    /// </summary>
    private static Vector3 At(SceneObject obj) => new(obj.Position.X, obj.Position.Y, 0f);
}

/// <summary>The mock scene's bombs and ice covers on their demo tiles, put on the effects overlay when the scene starts.</summary>
public sealed class MockBlockers : Behaviour
{
    public List<SceneObject> bombTiles = [];
    public List<SceneObject> iceTiles = [];
    public List<SceneObject> curtainSpots = [];

    protected override void OnStart()
    {
        // Without a living overlay there is nothing to hold the blockers, and the scene starts
        // without them.
        if (VFXPanel.instance is not { IsAlive: true } overlay)
        {
            return;
        }

        foreach (var tile in bombTiles)
        {
            overlay.AddBomb(null, new Vector3(tile.Position, 0f), MockCoreGameScene.BombCounter, false);
        }

        for (var i = 0; i < iceTiles.Count; i++)
        {
            // Only the second cover is dark. The buttons count on this order: "Break ice" passes
            // index 0 and "Light ice" passes index 1.
            overlay.AddIce(null, new Vector3(iceTiles[i].Position, 0f), isDark: i == 1);
        }
    }
}
