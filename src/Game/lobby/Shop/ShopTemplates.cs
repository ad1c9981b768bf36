/*
 * Builds the shop's scene objects in code, for the lobby page and for the popup. BuildPage and
 * Popup each make a root with a Shop behaviour, and both pass it to Fill, which adds the title,
 * the masked list, the status line and the loading cover and hands the Shop its container and row
 * templates. Each template body builds one row or cell and stores the parts that change in the
 * fields of its row behaviour, so prices and amounts here are placeholders. AddScroller can only
 * follow BuildPage, because it reads the container that Fill sets. In the popup, ShopDrag turns
 * pointer drags into scrolling and ShopCoinCounter keeps the balance current through the data
 * store's static event.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The shop built in code: the lobby's shop page, the shop popup over other screens, and the three row templates
/// with their layout numbers (1080 x 1920 reference frame, y up). Rows are 1000 wide and stand in a scrolled list
/// between the title and the footer.
/// </summary>
public static class ShopTemplates
{
    public static readonly Color PageColour = Color.FromHex("#3B2A6B");
    public static readonly Color CardColour = Color.FromHex("#FFF6E6");

    /// <summary>
    /// The list content takes this same width, so a row fills it from edge to edge; parts inside a
    /// row are placed from the row's centre, within -500 to 500.
    /// </summary>
    public const float RowWidth = 1000f;
    public static readonly Vector2 BundleRowSize = new(RowWidth, 600f);
    public static readonly Vector2 PairRowSize = new(RowWidth, 480f);
    public static readonly Vector2 ItemRowSize = new(RowWidth, 200f);

    /// <summary>The list's window: from under the title to above the footer.</summary>
    public const float ListTop = 440f;

    /// <summary>
    /// Both numbers are insets from the edges of the frame, not heights: at 1920 tall the window is
    /// 1920 - 440 - 220 = 1260 high.
    /// </summary>
    public const float ListBottom = 220f;

    /// <summary>The goods cell before a layout sizes it; a holder's cell keeps this size.</summary>
    public static readonly Vector2 CellSize = new(140f, 140f);

    /// <summary>Bundle layouts for one to six goods.</summary>
    public static IReadOnlyList<BundleAlignment> Alignments =>
    [
        new(new Vector2(250f, 250f), Vector2.Zero, Vector2.One, 1),
        new(new Vector2(200f, 200f), new Vector2(40f, 0f), Vector2.One, 2),
        new(new Vector2(170f, 170f), new Vector2(20f, 0f), Vector2.One, 3),
        new(new Vector2(150f, 150f), new Vector2(30f, 14f), Vector2.One, 2),
        new(new Vector2(140f, 140f), new Vector2(16f, 14f), Vector2.One, 2),
        new(new Vector2(140f, 140f), new Vector2(16f, 14f), Vector2.One, 2),
    ];

    /// <summary>The icon of every goods code a bundle may list.</summary>
    public static IReadOnlyList<BoosterKeyValuePair> Icons =>
        [.. ArtNames.GoodsCodes.Where(static c => c != "Video").Select(static c => new BoosterKeyValuePair(c, ArtNames.Icon(c)))];

    /// <summary>
    /// Built anew at each read, so a row that changes its own list touches no other row's. The
    /// first entry is also the picture a bundle row starts with.
    /// </summary>
    public static IReadOnlyList<string> CoinIcons => [ArtNames.CoinPile(4), ArtNames.CoinPile(5), ArtNames.CoinPile(6)];

    // ----- the page and the popup -----

    /// <summary>The lobby's first page: the title, the list of rows under it and the loading cover, with the shop behaviour.</summary>
    public static Shop BuildPage(SceneObject tabs)
    {
        var page = Ui.CreateImage(tabs, "Shop", color: PageColour);
        page.RectTransform.Stretch();
        page.RaycastTarget = false;
        var shop = page.Owner.AddBehaviour<Shop>();
        Fill(page.Owner, shop);
        return shop;
    }

    /// <summary>The page's scroller, driven by drags over the page while the navigation bar is settled.</summary>
    public static ScrollController AddScroller(Shop shop, Navbar navbar)
    {
        // The container is read once, here, so Fill must already have set it; called on a shop
        // that was not filled, this would hand the scroller an unset container.
        var scroller = shop.Owner.AddBehaviour<ScrollController>();
        scroller.navbar = navbar;
        scroller.container = shop.container;
        return scroller;
    }

    /// <summary>The badge on the navigation's shop button.</summary>
    public static SceneObject AddBadge(SceneObject navButton)
    {
        // Starts hidden, and the caller gets the badge's object back so that it can switch it on.
        var badge = PopupKit.Picture(navButton, "Notification", ArtNames.Badge, new Vector2(90f, 50f), new Vector2(64f, 64f));
        PopupKit.Text(badge.Owner, "Text", "!", 44f, new Vector2(0f, 2f), new Vector2(60f, 60f), Color.White).Wrap = false;
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    /// <summary>The shop as a popup: the page's look over the whole screen with the coin balance and a close button.</summary>
    public static PopupTemplate Popup => PopupTemplate.Of<Shop>("Shop Panel", static (root, shop) =>
    {
        PopupKit.Backdrop(root);
        var back = Ui.CreateImage(root, "Background", color: PageColour);
        back.RectTransform.Stretch();
        // Counter's result goes into the behaviour's value field, which ShopCoinCounter writes to
        // in its OnStart and again at each change of coins.
        root.AddBehaviour<ShopCoinCounter>().value = PopupKit.Counter(root, "CoinBar", ArtNames.Icon("Coins"), PopupKit.CounterPosition);
        Fill(root, shop);
        var close = Ui.CreateButton(root, "Close", null, ArtNames.ButtonClose, new Vector2(130f, 130f));
        close.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
        // Anchored to the top right corner by the button's centre: 90 in from the side less half
        // of 130 leaves a gap of 25, and 100 down less 65 leaves 35 above.
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-90f, -100f), new Vector2(130f, 130f));
        // The button starts hidden and nothing in this class shows it; the Shop gets it through
        // btnClose.
        close.Owner.SetActive(false);
        shop.btnClose = close;
        // No navbar is set on this scroller, unlike the page's in AddScroller, since the popup has
        // no navigation bar to wait for.
        var scroller = root.AddBehaviour<ScrollController>();
        scroller.container = shop.container;
        // The drag handler sits on the full-screen background, whose RaycastTarget is not switched
        // off as the lobby page's is, so drags over the popup have something to land on.
        back.Owner.AddBehaviour<ShopDrag>().scroller = scroller;
    });

    /// <summary>
    /// Shared by the page and the popup, so a change here shows in both. It needs a root that
    /// already has its size behaviour and a Shop to receive the container, the status label, the
    /// loading cover and the templates.
    /// </summary>
    private static void Fill(SceneObject root, Shop shop)
    {
        var ribbon = PopupKit.Picture(root, "Title", ArtNames.Ribbon, Vector2.Zero, new Vector2(820f, 170f));
        ribbon.Type = ImageType.Sliced;
        // The ribbon's centre is 340 below the top and half its height is 85, so it ends at 425,
        // which is 15 above the list window. Moving either one means checking ListTop.
        ribbon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -340f), new Vector2(820f, 170f));
        var title = PopupKit.Text(ribbon.Owner, "Text", "SHOP", 70f, new Vector2(0f, 12f), new Vector2(700f, 100f), Color.White);
        title.Wrap = false;

        var viewport = Ui.CreateElement(root, "Viewport");
        viewport.Stretch(0f, 0f, ListBottom, ListTop);
        // Clips the rows to the window; without it, scrolled rows would be drawn over the title
        // and the footer.
        viewport.Owner.AddBehaviour<RectMask>();
        var content = Ui.CreateElement(viewport.Owner, "Content", new Vector2(RowWidth, 0f));
        // Anchor and pivot are both at the top centre, so the content hangs from the window's
        // upper edge and grows downward as it gets taller. Its height starts at 0 and is not set
        // again in this class.
        content.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 0f));
        shop.container = content;

        shop.status = PopupKit.Text(root, "Status", Shop.WaitingText, 50f, new Vector2(0f, 60f), new Vector2(860f, 200f), Color.White);

        var loading = Ui.CreateImage(root, "Loading", ArtNames.Backdrop);
        loading.RectTransform.Stretch();
        // One turn every 1.2 seconds, repeated without end. The linear ease keeps the speed even
        // where one turn meets the next; another ease would make the spinner pulse. The link ties
        // the tween to the cover's object.
        PopupKit.Picture(loading.Owner, "Spinner", ArtNames.Spinner, new Vector2(0f, 60f), new Vector2(160f, 160f))
            .Owner.RotateBy(-360f, 1.2f).SetEase(Ease.Linear).SetLoops(-1).SetLink(loading.Owner);
        PopupKit.Text(loading.Owner, "Text", "Please wait...", 56f, new Vector2(0f, -90f), new Vector2(700f, 90f), Color.White);
        loading.Owner.SetActive(false);
        shop.Loading = loading.Owner;

        shop.shopBundleTemplate = BundleRow;
        shop.shopPackOfTwo = PairRow;
        shop.shopItemTemplate = ItemRow;
    }

    // ----- the rows -----

    private static Image Card(SceneObject root, Vector2 size)
    {
        // Shared by the bundle and item rows, which are a single card; the pair row sets its own
        // size because it holds two cards on a bare root.
        root.AddBehaviour<RectTransform>().SizeDelta = size;
        var card = root.AddBehaviour<Image>();
        card.Sprite = ArtNames.PanelCard;
        card.Type = ImageType.Sliced;
        card.Color = CardColour;
        card.RaycastTarget = false;
        return card;
    }

    /// <summary>A green buy button with the price.</summary>
    private static (Button Button, Label Price) PriceButton(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // The button is made with an empty caption, and its label is then found by the child name
        // "Text". If PopupKit.Button named that child otherwise, the lookup would fail here, while
        // the row is being built.
        var button = PopupKit.Button(parent, name, "", "Green", position, size, null, 60f);
        return (button, button.Owner.Find("Text")!.GetBehaviour<Label>()!);
    }

    /// <summary>
    /// Across the row, the coins panel covers -470 to -150 and the goods panel -130 to 470, which
    /// leaves a gap of 20 and margins of 30. Upward, the buy button covers -270 to -130, the goods
    /// panel -110 to 190 and the band 200 to 290, so a taller part soon meets its neighbour.
    /// </summary>
    public static readonly Template BundleRow = new("ShopBundle", static root =>
    {
        Card(root, BundleRowSize);
        var row = root.AddBehaviour<ShopBundle>();
        var band = PopupKit.Picture(root, "Band", ArtNames.PanelHeader, new Vector2(0f, 245f), new Vector2(960f, 90f));
        band.Type = ImageType.Sliced;
        row.bundelText = PopupKit.Text(band.Owner, "Title", "Bundle", 56f, new Vector2(0f, 2f), new Vector2(900f, 80f), Color.White);
        row.bundelText.Wrap = false;
        // With wrapping off, a long title shrinks from 56 down to 34 to fit its box instead of
        // breaking onto a second line.
        row.bundelText.BestFit = true;
        row.bundelText.MinFontSize = 34f;
        row.bundelText.MaxFontSize = 56f;

        var coins = PopupKit.Picture(root, "CoinsPanel", ArtNames.PanelInner, new Vector2(-310f, -10f), new Vector2(320f, 380f));
        coins.Type = ImageType.Sliced;
        row.coinsImage = PopupKit.Picture(coins.Owner, "CoinsImage", ArtNames.CoinPile(4), new Vector2(0f, 50f), new Vector2(240f, 240f));
        row.coinsImage.PreserveAspect = true;
        row.coinText = PopupKit.Text(coins.Owner, "CoinText", "0", 62f, new Vector2(0f, -135f), new Vector2(300f, 80f));
        row.coinText.Wrap = false;
        row.coinText.BestFit = true;
        row.coinText.MinFontSize = 36f;
        row.coinText.MaxFontSize = 62f;
        row.coinsIcons = [.. CoinIcons];

        var goods = PopupKit.Picture(root, "Goods", ArtNames.PanelInner, new Vector2(170f, 40f), new Vector2(600f, 300f));
        goods.Type = ImageType.Sliced;
        row.Bundle2SectionContainer = Grid(goods.Owner, "Bundle2SectionContainer", Vector2.Zero, new Vector2(580f, 290f));
        row.Bundle3Section1_4Container = Grid(goods.Owner, "Bundle3Section1_4Container", new Vector2(-100f, 0f), new Vector2(300f, 290f));
        // This holder spans -70 to 70 in height and the two below it 2 to 142 and -142 to -2, all
        // at the same x, so it would overlap them if shown together with either. The grid to the
        // left ends at 50 and the holders begin at 100.
        row.Bundle3Section5_5Container = Holder(goods.Owner, "Bundle3Section5_5Container", new Vector2(170f, 0f));
        row.Bundle3Section6_5Container = Holder(goods.Owner, "Bundle3Section6_5Container", new Vector2(170f, 72f));
        row.Bundle3Section6_6Container = Holder(goods.Owner, "Bundle3Section6_6Container", new Vector2(170f, -72f));
        row.BundleAlignments = [.. Alignments];
        row.keyValuePairs = [.. Icons];
        // BoosterCell is declared further down and static fields are initialised in text order, so
        // this body has to run after the class is initialised; run earlier, it would read null.
        row.BoosterTemplate = BoosterCell;

        (row.button, row.costText) = PriceButton(root, "Buy", new Vector2(170f, -200f), new Vector2(440f, 140f));
    });

    /// <summary>
    /// Only the constraint's kind and the centring are fixed here. Cell size, spacing and the
    /// number of columns are left open, and the row receives Alignments to choose them from.
    /// </summary>
    private static GridLayoutGroup Grid(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var rect = PopupKit.Element(parent, name, position, size);
        var grid = rect.Owner.AddBehaviour<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        return grid;
    }

    /// <summary>
    /// A plain rectangle for one cell, with no layout group to resize it. It starts inactive, so a
    /// cell put in it stays unseen until the holder is switched on.
    /// </summary>
    private static RectTransform Holder(SceneObject parent, string name, Vector2 position)
    {
        var rect = PopupKit.Element(parent, name, position, CellSize);
        rect.Owner.SetActive(false);
        return rect;
    }

    public static readonly Template BoosterCell = new("ShopBooster", static root =>
    {
        root.AddBehaviour<RectTransform>().SizeDelta = CellSize;
        var cell = root.AddBehaviour<ShopBooster>();
        cell.icon = PopupKit.Picture(root, "Icon", null, Vector2.Zero, Vector2.Zero);
        // Stretched with an inset of 12 on each side, so the icon follows the cell when a layout
        // resizes it: a 250 cell gives a 226 icon, a 140 cell 116. The badge, count and timer keep
        // their own sizes.
        cell.icon.RectTransform.Stretch(12f, 12f, 12f, 12f);
        cell.icon.PreserveAspect = true;
        cell.Infinite = PopupKit.Picture(root, "Infinite", ArtNames.Icon("Infinite"), Vector2.Zero, new Vector2(44f, 44f)).Owner;
        cell.Infinite.SetActive(false);
        cell.countText = PopupKit.Text(root, "Count", "x1", 42f, Vector2.Zero, new Vector2(110f, 54f), Color.White);
        // Anchor and pivot are both the lower right corner, so the count stays there at any cell
        // size, reaching 4 past the edge to the right and below.
        cell.countText.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(4f, -4f), new Vector2(110f, 54f));
        cell.countText.Wrap = false;
        cell.countText.Alignment = TextAnchor.MiddleRight;
        cell.countText.Material = LobbyTemplates.NodeNumber;
        var timer = PopupKit.Picture(root, "Timer", ArtNames.PanelPill, Vector2.Zero, new Vector2(90f, 50f));
        timer.Type = ImageType.Sliced;
        timer.Color = Color.FromHex("#E0457B");
        cell.TimerText = PopupKit.Text(timer.Owner, "TimerText", "1h", 36f, new Vector2(0f, 1f), new Vector2(86f, 46f), Color.White);
        cell.TimerText.Wrap = false;
        cell.Timer = timer.Owner;
        cell.Timer.SetActive(false);
    });

    public static readonly Template PairRow = new("ShopPackOfTwo", static root =>
    {
        root.AddBehaviour<RectTransform>().SizeDelta = PairRowSize;
        var row = root.AddBehaviour<ShopPackOfTwo>();

        // Two cards of 485 centred at -257 and 257 cover -499.5 to -14.5 and 14.5 to 499.5, which
        // fills the 1000 wide row with a gap of 29.
        var ads = Ui.CreateImage(root, "NoAds", ArtNames.PanelCard, new Vector2(485f, PairRowSize.Y), CardColour);
        ads.Type = ImageType.Sliced;
        ads.RaycastTarget = false;
        ads.RectTransform.AnchoredPosition = new Vector2(-257f, 0f);
        PopupKit.Text(ads.Owner, "Title", "No Ads", 54f, new Vector2(0f, 180f), new Vector2(440f, 70f)).Wrap = false;
        PopupKit.Picture(ads.Owner, "Picture", ArtNames.Pack("NoAds"), new Vector2(0f, 30f), new Vector2(210f, 210f)).PreserveAspect = true;
        (row.noAdsButton, row.costText) = PriceButton(ads.Owner, "Buy", new Vector2(0f, -160f), new Vector2(360f, 120f));

        var free = Ui.CreateImage(root, "FreeCoins", ArtNames.PanelCard, new Vector2(485f, PairRowSize.Y), CardColour);
        free.Type = ImageType.Sliced;
        free.RaycastTarget = false;
        free.RectTransform.AnchoredPosition = new Vector2(257f, 0f);
        PopupKit.Text(free.Owner, "Title", "Free Coins", 54f, new Vector2(0f, 180f), new Vector2(440f, 70f)).Wrap = false;
        PopupKit.Picture(free.Owner, "Picture", ArtNames.CoinPile(2), new Vector2(0f, 50f), new Vector2(190f, 190f)).PreserveAspect = true;
        row.amountText = PopupKit.Text(free.Owner, "Amount", "0", 54f, new Vector2(0f, -65f), new Vector2(300f, 70f));
        row.amountText.Wrap = false;
        row.showAdsButton = PopupKit.Button(free.Owner, "Watch", "FREE", "Purple", new Vector2(0f, -160f), new Vector2(360f, 120f), ArtNames.Icon("Video"), 56f);
        // The countdown lies in the same place as the video button, so just one of the two should
        // be active at a time; the row gets both objects, as showAdsButton and timerBg, to switch
        // between them.
        var timer = PopupKit.Picture(free.Owner, "Timer", ArtNames.PanelPill, new Vector2(0f, -160f), new Vector2(360f, 110f));
        timer.Type = ImageType.Sliced;
        PopupKit.Picture(timer.Owner, "Icon", ArtNames.Icon("Timer"), new Vector2(-130f, 0f), new Vector2(80f, 80f));
        row.timerText = PopupKit.Text(timer.Owner, "TimerText", "00:00", 54f, new Vector2(30f, 2f), new Vector2(240f, 90f), Color.White);
        row.timerText.Wrap = false;
        row.timerBg = timer.Owner;

        // The row starts as a cooling offer; its first fill shows the video button when the offer is ready.
        row.showAdsButton.Owner.SetActive(false);
    });

    /// <summary>
    /// From left to right the coins cover -475 to -325, the text -310 to 130 and the button 170 to
    /// 470. The text is left aligned and shrinks to 34 before it would run toward the button.
    /// </summary>
    public static readonly Template ItemRow = new("ShopItem", static root =>
    {
        Card(root, ItemRowSize);
        var row = root.AddBehaviour<ShopItem>();
        PopupKit.Picture(root, "CoinsImage", ArtNames.CoinPile(3), new Vector2(-400f, 0f), new Vector2(150f, 150f)).PreserveAspect = true;
        row.coinText = PopupKit.Text(root, "CoinText", "Buy 0 coins", 52f, new Vector2(-90f, 0f), new Vector2(440f, 90f));
        row.coinText.Wrap = false;
        row.coinText.BestFit = true;
        row.coinText.MinFontSize = 34f;
        row.coinText.MaxFontSize = 52f;
        row.coinText.Alignment = TextAnchor.MiddleLeft;
        (row.button, row.costText) = PriceButton(root, "Buy", new Vector2(320f, 0f), new Vector2(300f, 130f));
    });
}

/// <summary>The shop popup's drags (it has no lobby body to take them): every drag scrolls the list up and down.</summary>
public sealed class ShopDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// When unset, drags are still tracked but move nothing.
    /// </summary>
    public VerticalScroller? scroller;

    private DragData _drag;

    /// <summary>
    /// The start is the press position, not the place where the drag was recognised, so the first
    /// delta also covers the distance moved in between. The direction is set to Y without comparing
    /// the axes, so a sideways drag is handled as a vertical one too.
    /// </summary>
    public void OnBeginDrag(PointerEventData data)
    {
        _drag._start = data.PressPosition;
        Follow(data);
        _drag._dir = DragDirection.Y;
        scroller?.DragStart(_drag);
        // Applies the movement already made at once, without waiting for the next drag event.
        scroller?.DragUpdate(_drag);
    }

    /// <summary>
    /// The start is not moved between events, so each delta is the whole way from the press, not
    /// the step since the last event.
    /// </summary>
    public void OnDrag(PointerEventData data)
    {
        Follow(data);
        scroller?.DragUpdate(_drag);
    }

    public void OnEndDrag(PointerEventData data)
    {
        Follow(data);
        // Copied before the direction is cleared, so DragEnd still receives a drag along Y while
        // the field is already back to None.
        var last = _drag;
        _drag._dir = DragDirection.None;
        scroller?.DragEnd(last);
    }

    /// <summary>
    /// Uses the stored start, so OnBeginDrag has to set it before calling this; otherwise the delta
    /// would be measured from the previous drag's press.
    /// </summary>
    private void Follow(PointerEventData data)
    {
        _drag._curr = data.Position;
        _drag._delta = DragData.Delta(_drag._start, _drag._curr);
    }
}

/// <summary>The shop popup's coin balance, as the player data store holds it.</summary>
public sealed class ShopCoinCounter : Behaviour
{
    public Label? value;

    /// <summary>
    /// Subscribes and then shows the present balance, since the event reports only later changes.
    /// With no data store the counter reads 0.
    /// </summary>
    protected override void OnStart()
    {
        DataManager.OnEconomyValueUpdate += OnEconomy;
        Show(DataManager.instance?.GetCoins() ?? 0);
    }

    /// <summary>
    /// The event is static and outlives the popup; without this, each closed popup's counter would
    /// stay referenced and go on being called.
    /// </summary>
    protected override void OnDestroy() => DataManager.OnEconomyValueUpdate -= OnEconomy;

    /// <summary>
    /// Called for every currency, so other codes are dropped. The balance is the new total and
    /// replaces the shown number; it is not added to it.
    /// </summary>
    private void OnEconomy(string code, int balance, Economy.AccrualSource source)
    {
        if (code == nameof(Currency.ID.Coins))
        {
            Show(balance);
        }
    }

    private void Show(int balance)
    {
        if (value is not null)
        {
            value.Text = PopupKit.Number(balance);
        }
    }
}
