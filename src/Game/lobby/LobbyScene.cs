/*
 * Builds the lobby's object tree in one call and wires its behaviours to each other through their
 * fields. Build runs the helpers in dependency order: BuildMap yields the loader, two cameras and
 * the marker's avatar, BuildFooter yields the navigation bar, and BuildHome takes them all. The
 * map gets from its world to the screen by name: MapCamera renders into a named target, and an
 * image on the home page shows the picture of that name. Children are also looked up by name, so
 * renaming an object such as "Icon", "Value" or "Missions" breaks the wiring elsewhere in the
 * class.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using SagaLevels;

/// <summary>
/// The lobby scene "Lobby", built in code: the saga map's world (its sections, buttons and the player's icon) seen
/// by two map cameras that render into pictures of the home page; the main canvas with the pager of three pages
/// (the shop, the home page, the wheel of luck) in the lobby's body, the header with the coin and heart bars and the
/// footer with the navigation bar; and the popup host. The pages of the features still to come are named, empty
/// places: "WheelOfLuck/Content", and on the home page "Missions" and "WinStreak".
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// Taken from ScenesController, so the name the scene is built under and the name it is loaded
    /// by cannot drift apart.
    /// </summary>
    public const string Name = ScenesController.LobbySceneName;

    /// <summary>
    /// Shared by the main camera and the first map camera, so both clear to the same colour.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#2A1B3D");
    public static readonly Color PageShop = Color.FromHex("#3B2A6B");
    public static readonly Color PageWheel = Color.FromHex("#1F3A6B");

    /// <summary>
    /// The order matters: the tabs must exist before the footer, which reads their current page,
    /// and the footer before the home page and the shop's scroller, which are handed its navigation
    /// bar.
    /// </summary>
    public static void Build(Scene scene)
    {
        LobbyTemplates.Package(GameRuntime.Current);
        var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
        camera.Background = Backdrop;
        // Draws every layer except 8 and 9: the two bits give 256 + 512 = 768, and the complement
        // clears just those. Without this the main camera would draw the saga world a second time,
        // beside the pictures the map cameras make of it.
        camera.CullingMask = ~((1 << LobbyLayout.MapLayer) | (1 << LobbyLayout.NodeLayer));

        // The map first: its first frame lays the map and sets the level to play before the home page shows it.
        var map = BuildMap(out var mapCamera, out var nodesCamera, out var markerAvatar);

        var canvas = Ui.CreateCanvas("MainCanvas", LobbyLayout.MainCanvasOrder);
        var root = canvas.Owner;
        var bodyImage = Ui.CreateImage(root, "Body", color: Color.Clear);
        bodyImage.RectTransform.Stretch();
        var body = bodyImage.Owner.AddBehaviour<Body>();
        var tabsObject = Ui.CreateStretched(bodyImage.Owner, "Tabs").Owner;
        var tabs = tabsObject.AddBehaviour<TabsController>();

        // The pages are created in the order of LobbyLayout's indices: shop 0, home 1, wheel 2.
        // The footer's buttons follow the same order, so a page added or moved here must be moved
        // there too.
        var shop = ShopTemplates.BuildPage(tabsObject);
        var home = Ui.CreateStretched(tabsObject, "Home").Owner;
        var wheelPage = Page(tabsObject, "WheelOfLuck", PageWheel, "WHEEL OF LUCK", ArtNames.Wheel, "Spin the wheel for prizes, soon!");
        WheelPage.Build(wheelPage, tabs);

        var header = BuildHeader(root, out var coinBar, out var heartBar);
        var (footer, navbar) = BuildFooter(root, tabs);
        var homePage = BuildHome(home, map, navbar, mapCamera, nodesCamera, markerAvatar);

        ShopTemplates.AddScroller(shop, navbar);
        // The badge goes on the button at index ShopPage, which works because BuildFooter adds the
        // buttons in page order; the list is empty until BuildFooter has run.
        shop.Notification = ShopTemplates.AddBadge(navbar.navbarButtons[LobbyLayout.ShopPage].Owner);
        tabs.OnTabChanged += page =>
        {
            // The handler captures the shop page and may be called after that page is destroyed;
            // IsAlive keeps it from opening a dead one. Other pages pass through without effect.
            if (page == LobbyLayout.ShopPage && shop.IsAlive)
            {
                shop.OnShopPanelOpen();
            }
        };

        body.tabs = tabs;
        body.nav = navbar;
        footer.tabs = tabs;
        footer.navbar = navbar;
        header.AddBehaviour<Header>();

        // Order 100 puts popups over the main canvas at 0. Panels are fetched from the popup
        // manager by id, as DailyRewardPanel.Open does, which warns and returns null if the scene
        // has none; a new lobby popup therefore needs its template added to this host.
        var host = PopupManager.Create("Popup Canvas", LobbyLayout.PopupOrder);
        LobbyPopupTemplates.AddTo(host);
        host.AddTemplate(LobbyTemplates.LevelInfo);
        host.AddTemplate(MissionPanel.Template);
        host.AddTemplate(WinStreakPanel.Template);
        host.AddTemplate(DailyRewardPanel.Template);
        host.AddTemplate(LobbySettingPanel.Template);
        host.AddTemplate(ProfilePanel.Template);
        host.AddTemplate(RateUs.Template);
        OfferTemplates.AddTo(host);

        // The loader was created before the bars, the home page and the popup host existed, so its
        // references to them can be filled only now.
        map.coinBar = coinBar;
        map.healthBar = heartBar;
        map.playButtonIcon = homePage.btnplay!.Owner.Find("Icon");
        map.profileIcon = homePage.avatarIconsImage?.Owner;
        // These two names must match the ones BuildHome gives to the widgets' places.
        map.missionController = home.Find("Missions");
        map.winStreakController = home.Find("WinStreak");
        map.mainCanvas = canvas;
        map.popupCanvas = host.Owner.GetBehaviour<Canvas>();
        map.mainCamera = camera;
    }

    // ----- the saga map -----

    private static LevelsLoader BuildMap(out Camera mapCamera, out Camera nodesCamera, out SpriteRenderer markerAvatar)
    {
        var world = new SceneObject("SagaWorld");
        // The layer decides which camera sees an object: backgrounds on layer 8 go to the map
        // camera, buttons and the marker on layer 9 to the nodes camera. Each object made here
        // sets its own layer.
        var bgs = new SceneObject("BGs", world) { Layer = LobbyLayout.MapLayer };
        var levels = new SceneObject("Levels", world) { Layer = LobbyLayout.NodeLayer };

        var marker = new SceneObject("ProfileIcon", world) { Layer = LobbyLayout.NodeLayer };
        // The lift of 150 is on the child, so the marker object itself can stand exactly at a
        // node's position while its picture floats above it.
        var pin = new SceneObject("Pin", marker) { Layer = LobbyLayout.NodeLayer, LocalPosition = LobbyLayout.MarkerLift }.AddBehaviour<SpriteRenderer>();
        pin.Image = ArtNames.SagaMarker;
        pin.Size = LobbyLayout.MarkerSize;
        pin.SortingOrder = LobbyLayout.MarkerOrder;
        markerAvatar = new SceneObject("Avatar", pin.Owner) { Layer = LobbyLayout.NodeLayer, LocalPosition = new Vector2(0f, 18f) }.AddBehaviour<SpriteRenderer>();
        markerAvatar.Image = ArtNames.Avatar(Home.DefaultAvatar);
        markerAvatar.Size = new Vector2(LobbyLayout.MarkerAvatarSize, LobbyLayout.MarkerAvatarSize);
        // One above the pin's order (11 against 10), so the avatar is drawn over the pin and not
        // hidden behind it.
        markerAvatar.SortingOrder = LobbyLayout.MarkerOrder + 1;

        var rig = new SceneObject("SagaCam", world);
        mapCamera = MapCamera(rig, "MapCamera", LobbyLayout.MapLayer, Backdrop, Saga.MapView, -2f);
        // The clear background leaves this camera's picture transparent wherever there is no
        // button, path or marker, so the map's picture shows through beneath it.
        nodesCamera = MapCamera(rig, "NodesCamera", LobbyLayout.NodeLayer, Color.Clear, Saga.NodesView, -1f);

        var loader = new SceneObject("Saga Map").AddBehaviour<LevelsLoader>();
        loader.Levels = levels;
        loader.BGs = bgs;
        loader.ProfileIcon = marker;
        loader.SagaCam = rig;
        loader.levelButtonTemplate = LobbyTemplates.LevelButton;
        // The spread fills a new collection, so changing the loader's list does not alter the one
        // in SagaConfig.
        loader.BgName = [.. SagaConfig.Inst.BgName];
        return loader;
    }

    /// <summary>
    /// Makes one map camera that sees a single layer and draws into a named target instead of the
    /// screen.
    /// </summary>
    private static Camera MapCamera(SceneObject rig, string name, int layer, Color background, string target, float depth)
    {
        var camera = new SceneObject(name, rig).AddBehaviour<Camera>();
        camera.CullingMask = 1 << layer;
        camera.Background = background;
        camera.Depth = depth;
        // The orthographic size is half the visible height: 1920 / 2 = 960. With a target 1920
        // pixels high, one map unit comes out as one pixel of the picture.
        camera.OrthographicSize = LobbyLayout.Screen.Y / 2f;
        camera.SetTarget(target, (int)LobbyLayout.Screen.X, (int)LobbyLayout.Screen.Y);
        return camera;
    }

    // ----- the home page -----

    private static Home BuildHome(SceneObject page, LevelsLoader map, Navbar navbar, Camera mapCamera, Camera nodesCamera, SpriteRenderer markerAvatar)
    {
        var home = page.AddBehaviour<Home>();
        var sagaObject = Ui.CreateStretched(page, "Saga").Owner;
        var saga = sagaObject.AddBehaviour<Saga>();
        // The image's picture is the name of the map camera's render target, so it shows what that
        // camera draws.
        var mapView = Ui.CreateImage(sagaObject, "MapView", Saga.MapView);
        mapView.RectTransform.Stretch();
        // Taps on the map belong to the nodes picture, which carries SagaTap; the background
        // picture stays out of hit testing.
        mapView.RaycastTarget = false;
        var nodesView = Ui.CreateImage(sagaObject, "NodesView", Saga.NodesView);
        nodesView.RectTransform.Stretch();
        nodesView.Owner.AddBehaviour<SagaTap>().saga = saga;
        saga.navbar = navbar;
        saga.loader = map;
        saga.cam = mapCamera;
        saga.cam1 = nodesCamera;
        saga.img = mapView;
        saga.img1 = nodesView;
        home.saga = saga;

        // The places of the widgets still to come, named so that they find them.
        MissionController.CreateIn(Place(page, "Missions", new Vector2(0f, 0f), LobbyLayout.MissionsPlace + new Vector2(540f, 0f), MissionController.WidgetSize));
        // Layout places count x from the screen's middle, but these elements hang on a corner, so
        // half the reference width (540) is taken off: 440 - 540 = -100, or 100 in from the right
        // edge. The widget then keeps its distance to the edge when the page is not 1080 wide.
        WinStreakController.CreateIn(Place(page, "WinStreak", new Vector2(1f, 1f), LobbyLayout.WinStreakPlace - new Vector2(540f, 0f), LobbyLayout.SideButtonSize));
        home.POSManager = Place(page, "Offers", new Vector2(1f, 1f), LobbyLayout.OffersPlace - new Vector2(540f, 0f), new Vector2(160f, 480f));
        OfferTemplates.Build(home.POSManager, page, home);

        var profile = SideButton(page, "Profile", ArtNames.Avatar(Home.DefaultAvatar), LobbyLayout.ProfilePlace, null);
        home.profileBtn = profile;
        // The "Icon" child is made by SideButton. Build later passes this image's object to the
        // map as its profile icon.
        home.avatarIconsImage = profile.Owner.Find("Icon")!.GetBehaviour<Image>();
        // The same avatar appears twice, on the profile button and on the map's marker; Home is
        // given both so that it can reach each of them.
        home.avatarIconsSpriteRenderer = markerAvatar;
        // The position in the list is the avatar's number: entry 0 is Avatar(0), and the last is
        // Avatar(AvatarCount - 1).
        home.avatarIcons = [.. Enumerable.Range(0, ArtNames.AvatarCount).Select(ArtNames.Avatar)];
        home.setting = SideButton(page, "Settings", ArtNames.Icon("Settings"), LobbyLayout.SettingsPlace, null);
        home.dailyRewardBtn = SideButton(page, "DailyReward", ArtNames.Icon("DailyReward"), LobbyLayout.DailyRewardPlace, "Daily");
        home.noAdsBtn = SideButton(page, "NoAds", ArtNames.Icon("NoAds"), LobbyLayout.NoAdsPlace, "No Ads");

        var play = Ui.CreateButton(page, "Play", null, ArtNames.Button("Green"), LobbyLayout.PlaySize);
        // Measured from the bottom edge to the button's middle: at 420 and 190 high it covers 325
        // to 515, clear of the footer, which ends at 200.
        play.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), LobbyLayout.PlayPlace, LobbyLayout.PlaySize);
        var icon = PopupKit.Picture(play.Owner, "Icon", ArtNames.Icon("Play"), new Vector2(-210f, 8f), new Vector2(96f, 96f));
        icon.Color = Color.White.WithAlpha(0.9f);
        var label = PopupKit.Text(play.Owner, "LevelText", "Level 1", 76f, new Vector2(30f, 8f), new Vector2(400f, 110f), Color.White);
        label.Wrap = false;
        // A long level number shrinks from 76 down to 40 to stay on one line within the 400 wide
        // label.
        label.BestFit = true;
        label.MinFontSize = 40f;
        label.MaxFontSize = 76f;
        label.Material = LobbyTemplates.LevelLabel;
        var hard = PopupKit.Element(play.Owner, "HardLevel", new Vector2(30f, -42f), new Vector2(300f, 70f));
        PopupKit.Picture(hard.Owner, "Skull", ArtNames.SkullHard, new Vector2(-60f, 0f), new Vector2(64f, 64f));
        var multiplier = PopupKit.Text(hard.Owner, "Multiplier", "X2", 54f, new Vector2(30f, 0f), new Vector2(140f, 70f), PopupKit.Gold);
        multiplier.Wrap = false;
        multiplier.Material = LobbyTemplates.NodeNumber;
        // Starts hidden, so the button looks like a normal level's until the container is switched
        // on.
        hard.Owner.SetActive(false);
        home.btnplay = play;
        home.playButton = play.Owner.GetBehaviour<Image>();
        home.levelText = label;
        home.hardButtonContainer = hard.Owner;
        home.hardMultiPlierText = multiplier;
        // This is the hard level's material, though the field's name does not say so; the label
        // itself starts with LevelLabel.
        home.levelTextMaterial = LobbyTemplates.HardLevelLabel;
        return home;
    }

    /// <summary>
    /// Makes an empty element whose middle lies at the given offset from the anchor, where (0, 0)
    /// is the page's bottom left corner and (1, 1) its top right.
    /// </summary>
    private static SceneObject Place(SceneObject page, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Ui.CreateElement(page, name, size);
        rect.Place(anchor, new Vector2(0.5f, 0.5f), position, size);
        return rect.Owner;
    }

    /// <summary>A round button of the home page's side columns, with its picture and, below it, its name.</summary>
    private static Button SideButton(SceneObject page, string name, string picture, Vector2 topPlace, string? caption)
    {
        var size = LobbyLayout.SideButtonSize;
        // The sign of x picks the side: negative hangs on the left edge, zero or positive on the
        // right.
        var anchor = new Vector2(topPlace.X < 0f ? 0f : 1f, 1f);
        var button = Ui.CreateButton(page, name, null, ArtNames.ButtonRound, size);
        button.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
        // Turns x from the middle into x from the chosen edge. Profile at -440 becomes -440 + 540
        // = 100 from the left; settings at 440 becomes -100 from the right. A 150 wide button so
        // keeps a margin of 25.
        button.RectTransform.Place(anchor, new Vector2(0.5f, 0.5f), topPlace + new Vector2(topPlace.X < 0f ? 540f : -540f, 0f), size);
        var image = PopupKit.Picture(button.Owner, "Icon", picture, Vector2.Zero, size * 0.7f);
        image.PreserveAspect = true;
        if (caption is not null)
        {
            // The caption is centred at -75 + 4 = -71, so it straddles the button's lower edge.
            var text = PopupKit.Text(button.Owner, "Caption", caption, 34f, new Vector2(0f, -size.Y / 2f + 4f), new Vector2(200f, 50f), Color.White);
            text.Wrap = false;
            text.Material = LobbyTemplates.NodeNumber;
        }

        return button;
    }

    // ----- the shop and wheel pages: places of the features to come -----

    private static SceneObject Page(SceneObject tabs, string name, Color colour, string title, string picture, string note)
    {
        var page = Ui.CreateImage(tabs, name, color: colour);
        page.RectTransform.Stretch();
        page.RaycastTarget = false;
        var ribbon = PopupKit.Picture(page.Owner, "Title", ArtNames.Ribbon, Vector2.Zero, new Vector2(820f, 170f));
        ribbon.Type = ImageType.Sliced;
        // Moves the ribbon from the middle to the top edge. Its centre is 340 down and it is 170
        // high, so it covers 255 to 425, below the 230 high header and above the content, which
        // starts at 460.
        ribbon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -340f), new Vector2(820f, 170f));
        var text = PopupKit.Text(ribbon.Owner, "Text", title, 70f, new Vector2(0f, 12f), new Vector2(700f, 100f), Color.White);
        text.Wrap = false;
        text.BestFit = true;
        text.MaxFontSize = 70f;

        var content = Ui.CreateElement(page.Owner, "Content", new Vector2(1000f, 1100f));
        // Anchor and pivot are both at the top, so a change of height moves the lower edge and
        // leaves the gap to the ribbon alone.
        content.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(1000f, 1100f));
        var card = PopupKit.Picture(content.Owner, "Soon", ArtNames.PanelCard, new Vector2(0f, -40f), new Vector2(860f, 760f));
        card.Type = ImageType.Sliced;
        card.Color = Color.White.WithAlpha(0.14f);
        var image = PopupKit.Picture(card.Owner, "Picture", picture, new Vector2(0f, 90f), new Vector2(420f, 420f));
        image.PreserveAspect = true;
        image.Color = Color.White.WithAlpha(0.85f);
        PopupKit.Text(card.Owner, "Note", note, 52f, new Vector2(0f, -250f), new Vector2(760f, 150f), Color.White);
        return page.Owner;
    }

    // ----- the header and the footer -----

    private static SceneObject BuildHeader(SceneObject root, out CoinBar coinBar, out HealthBar heartBar)
    {
        var header = Ui.CreateElement(root, "Header");
        header.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(LobbyLayout.Screen.X, LobbyLayout.HeaderHeight));
        var shade = Ui.CreateImage(header.Owner, "Shade", ArtNames.NavBar, color: Color.White.WithAlpha(0.94f));
        shade.Type = ImageType.Sliced;
        shade.RectTransform.Stretch(0f, 0f, 0f, -20f);
        // Flipped upside down because the picture is the footer's bar, here used at the top of the
        // screen.
        shade.Owner.LocalScale = new Vector2(1f, -1f);
        shade.RaycastTarget = false;

        var coins = Bar(header.Owner, "CoinBar", ArtNames.Icon("Coins"), LobbyLayout.CoinBarPlace);
        coinBar = coins.Owner.AddBehaviour<CoinBar>();
        // The lookups here rely on the child names that Bar gives; the value label shows the
        // coins.
        coinBar.txt = coins.Owner.Find("Value")!.GetBehaviour<Label>();
        coinBar.Icon = coins.Owner.Find("Icon");
        coinBar.button = coins.Owner.GetBehaviour<Button>();

        var hearts = Bar(header.Owner, "HeartBar", ArtNames.Icon("Hearts"), LobbyLayout.HeartBarPlace);
        heartBar = hearts.Owner.AddBehaviour<HealthBar>();
        var icon = hearts.Owner.Find("Icon")!;
        var count = PopupKit.Text(icon, "Count", "5", 50f, new Vector2(0f, 4f), new Vector2(110f, 80f), Color.White);
        count.Wrap = false;
        count.Material = LobbyTemplates.NodeNumber;
        // Lies over the heart count in the same icon and starts hidden, so the count is what shows
        // first.
        var infinite = PopupKit.Picture(icon, "Infinite", ArtNames.Icon("Infinite"), new Vector2(0f, 2f), new Vector2(84f, 84f));
        infinite.Owner.SetActive(false);
        heartBar.heartText = count;
        // Unlike the coin bar, this bar's value label is the timer; the number of hearts stands on
        // the icon. The text is replaced at once because Bar starts it at "0".
        heartBar.timerText = hearts.Owner.Find("Value")!.GetBehaviour<Label>();
        heartBar.timerText!.Text = HealthBar.FullText;
        heartBar.plusIcon = hearts.Owner.Find("Plus");
        heartBar.Icon = icon;
        heartBar.Infinite = infinite.Owner;
        heartBar.button = hearts.Owner.GetBehaviour<Button>();
        return header.Owner;
    }

    /// <summary>A bar of the header: a pill with its icon on the left, its value and a plus sign on the right.</summary>
    private static Image Bar(SceneObject header, string name, string icon, Vector2 place)
    {
        var size = LobbyLayout.BarSize;
        var button = Ui.CreateButton(header, name, null, ArtNames.PanelPill, size);
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), place, size);
        // The icon's centre is at -190 + 30 = -160; being 126 wide, it reaches 33 past the pill's
        // left end. The value spans -100 to 120 and stops short of the plus sign, which begins at
        // 133.
        PopupKit.Picture(button.Owner, "Icon", icon, new Vector2(-size.X / 2f + 30f, 0f), new Vector2(126f, 126f));
        var value = PopupKit.Text(button.Owner, "Value", "0", 54f, new Vector2(10f, 2f), new Vector2(220f, 90f), Color.White);
        value.Wrap = false;
        value.BestFit = true;
        value.MinFontSize = 30f;
        value.MaxFontSize = 54f;
        var plus = PopupKit.Picture(button.Owner, "Plus", ArtNames.GreenCircle, new Vector2(size.X / 2f - 20f, 0f), new Vector2(74f, 74f));
        PopupKit.Picture(plus.Owner, "Sign", ArtNames.Icon("Plus"), Vector2.Zero, new Vector2(58f, 58f));
        return button.Owner.GetBehaviour<Image>()!;
    }

    /// <summary>
    /// Builds the footer and one button per page. Build sets the footer's own links to the tabs and
    /// the navigation bar afterwards.
    /// </summary>
    private static (Footer Footer, Navbar Navbar) BuildFooter(SceneObject root, TabsController tabs)
    {
        var footerRect = Ui.CreateElement(root, "Footer");
        footerRect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), LobbyLayout.FooterPlace, new Vector2(LobbyLayout.Screen.X, LobbyLayout.FooterHeight));
        var footer = footerRect.Owner.AddBehaviour<Footer>();
        var bar = Ui.CreateImage(footerRect.Owner, "Navbar", ArtNames.NavBar);
        bar.Type = ImageType.Sliced;
        bar.RectTransform.Stretch();
        var navbar = bar.Owner.AddBehaviour<Navbar>();
        var buttons = Ui.CreateStretched(bar.Owner, "Buttons").Owner;
        string[] names = ["Shop", "Home", "Wheel"];
        string[] icons = [ArtNames.Icon("Shop"), ArtNames.Icon("Home"), ArtNames.Icon("Wheel")];
        // Three names share the width, 1080 / 3 = 360 each. The icons are read by the same index,
        // so both arrays must have the same length and order.
        var width = LobbyLayout.Screen.X / names.Length;
        for (var i = 0; i < names.Length; i++)
        {
            // The button itself is invisible and fills its whole third, so taps beside the smaller
            // tab picture still count.
            var hit = Ui.CreateButton(buttons, names[i], null, null, new Vector2(width, LobbyLayout.FooterHeight), Color.Clear);
            // Anchored and pivoted on the left, so the buttons start at 0, 360 and 720 without
            // gaps.
            hit.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(i * width, 0f), new Vector2(width, LobbyLayout.FooterHeight));
            var tab = PopupKit.Picture(hit.Owner, "Tab", ArtNames.NavTab, new Vector2(0f, 4f), new Vector2(width - 40f, LobbyLayout.FooterHeight - 30f));
            tab.Type = ImageType.Sliced;
            var icon = PopupKit.Picture(hit.Owner, "Icon", icons[i], new Vector2(0f, 4f), new Vector2(104f, 104f));
            icon.PreserveAspect = true;
            var name = PopupKit.Text(hit.Owner, "Name", names[i], 38f, new Vector2(0f, -56f), new Vector2(width, 50f), Color.White);
            name.Wrap = false;
            var button = hit.Owner.AddBehaviour<NavbarButton>();
            button.btn = hit;
            var animator = hit.Owner.AddBehaviour<Animator>();
            // The clips are built from the icon, the name and the tab picture, so all three must
            // exist first.
            NavbarButton.BuildClips(animator, icon.Owner, name, tab);
            button.animator = animator;
            // The button of the tabs' current page starts at 1 and the others at 0: with prevPos
            // 1, Home gets 1.
            button.currentState = i == tabs.prevPos ? 1f : 0f;
            // The position in this list is the page index, which Build relies on to find the
            // shop's button.
            navbar.navbarButtons.Add(button);
        }

        return (footer, navbar);
    }
}
