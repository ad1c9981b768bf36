/*
 * Builds the lobby's object trees in code instead of loading them from assets. Each build method
 * receives a bare root, adds behaviours and children to it, and stores the parts in the public
 * fields of the root's behaviour, which is how that behaviour reaches them later. Level buttons
 * are made of sprite and text renderers ordered by sorting number, while the other templates are
 * UI elements laid out with RectTransform. The pre-level popup is itself a client of the booster
 * template, instantiating it once per slot. The text materials are shared with other lobby
 * widgets, such as the mission widget.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The lobby's templates, built in code: a level button of the saga map, the pre-game booster toggle, the pre-level
/// popup, and the two packaged templates found by name, "CurrencyCounterDummy" and "TrailItem".
/// </summary>
public static class LobbyTemplates
{
    /// <summary>
    /// Has to stay above NodeNumber: static field initializers run in textual order, so a material
    /// declared earlier would read this colour before it is set.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#1B1F3B");

    /// <summary>The numbers on the map's buttons: white with a dark outline.</summary>
    public static readonly TextMaterial NodeNumber = new("NodeNumber") { OutlineColor = Ink.WithAlpha(0.85f), OutlineWidth = 0.07f };

    /// <summary>The play button's level label, and its look on a hard level.</summary>
    public static readonly TextMaterial LevelLabel = new("LevelLabel") { ShadowColor = Color.FromHex("#1E6B45").WithAlpha(0.8f), ShadowOffset = new Vector2(0f, -0.07f) };

    /// <summary>
    /// Differs from LevelLabel in having an outline as well as a shadow, both in dark reds, with
    /// the shadow dropped slightly further (0.08 against 0.07).
    /// </summary>
    public static readonly TextMaterial HardLevelLabel = new("HardLevelLabel")
    {
        OutlineColor = Color.FromHex("#7A1020"),
        OutlineWidth = 0.06f,
        ShadowColor = Color.FromHex("#4A0812").WithAlpha(0.8f),
        ShadowOffset = new Vector2(0f, -0.08f),
    };

    public static readonly Template LevelButton = new("LevelButton", BuildLevelButton);
    public static readonly Template BoosterButton = new("BoosterButton", BuildBoosterButton);
    /// <summary>
    /// Inside this class the simple name TrailItem means this field, so the behaviour type has to
    /// be written with global::. The same holds for LevelButton, BoosterButton and
    /// CurrencyCounterDummy. Taking the name from the behaviour's own constant keeps the packaged
    /// template and a lookup by that constant in step.
    /// </summary>
    public static readonly Template TrailItem = new(global::TrailItem.TemplateName, BuildTrailItem);
    public static readonly Template CurrencyCounterDummy = new(global::CurrencyCounterDummy.TemplateName, BuildCounterDummy);

    /// <summary>The templates the game packages, found by name through the runtime's template library.</summary>
    public static IReadOnlyList<Template> Packaged => [CurrencyCounterDummy, TrailItem];

    /// <summary>Puts the packaged templates in the runtime's library (again, harmlessly, when they are there).</summary>
    public static void Package(GameRuntime runtime) => TemplateLibrary.Of(runtime).AddRange(Packaged);

    /// <summary>
    /// Builds a map button from separate child objects and hands each to the button's fields.
    /// Layering rests on sorting orders: the node at NodeOrder, its number one above, the skull and
    /// chest two above, so a new part needs an order that fits this stack.
    /// </summary>
    private static void BuildLevelButton(SceneObject root)
    {
        var button = root.AddBehaviour<global::LevelButton>();
        var node = new SceneObject("Node", root).AddBehaviour<SpriteRenderer>();
        node.Image = ArtNames.LevelNodeLocked;
        node.Size = new Vector2(LobbyLayout.NodeSize, LobbyLayout.NodeSize);
        node.SortingOrder = LobbyLayout.NodeOrder;
        button.ren = node;

        var number = new SceneObject("Number", root) { LocalPosition = new Vector2(0f, 4f) }.AddBehaviour<TextRenderer>();
        number.FontSize = LobbyLayout.NodeNumberSize;
        number.Color = Color.White;
        number.Material = NodeNumber;
        number.SortingOrder = LobbyLayout.NodeOrder + 1;
        button.txt = number;

        var skull = new SceneObject("Skull", root) { LocalPosition = LobbyLayout.SkullPlace }.AddBehaviour<SpriteRenderer>();
        skull.Size = new Vector2(LobbyLayout.SkullSize, LobbyLayout.SkullSize);
        skull.SortingOrder = LobbyLayout.NodeOrder + 2;
        button.Single = skull.Owner;
        // The skull here and the chest below start inactive, so a freshly built button shows only
        // its node and number.
        skull.Owner.SetActive(false);

        // The height follows from the width by the ratio 176 to 192, so a ChestSize of 96 would
        // give 88. The float literals keep the division from truncating.
        var widget = ChestTemplates.MapChest(root, new Vector2(LobbyLayout.ChestSize, LobbyLayout.ChestSize * 176f / 192f), LobbyLayout.NodeOrder + 2, root.Layer);
        var chest = widget.Owner;
        chest.LocalPosition = LobbyLayout.ChestLeft;
        button.Chests = chest;
        button.ChestsScript = widget;
        chest.SetActive(false);
    }

    /// <summary>
    /// The root is at once the slot's background, its button and its toggle; the icon and the
    /// corner badges are children. It is centred on its parent with no offset, so whoever
    /// instantiates it positions the parent instead.
    /// </summary>
    private static void BuildBoosterButton(SceneObject root)
    {
        var size = LobbyLayout.BoosterSlotSize;
        var rect = root.AddBehaviour<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var bg = root.AddBehaviour<Image>();
        bg.Sprite = ArtNames.ButtonRound;
        var btn = root.AddBehaviour<Button>();
        btn.TargetGraphic = bg;
        var toggle = root.AddBehaviour<global::BoosterButton>();
        toggle.btn = btn;
        toggle.bg = bg;
        // Built without a sprite, because the booster to show is not known here. PreserveAspect
        // then keeps a picture of any proportions undistorted within the square share of the slot.
        toggle.icon = PopupKit.Picture(root, "Icon", null, Vector2.Zero, size * LobbyLayout.BoosterIconShare);
        toggle.icon.PreserveAspect = true;

        // The count, "More" and "Selected" badges share one anchor and size, so they occupy the
        // same spot and are meant to be shown one at a time. Only the count starts visible.
        var count = Badge(root, "Count", ArtNames.Badge, new Vector2(0.86f, 0.14f), 76f);
        // A child of the badge, so switching countView off hides the number along with its
        // background.
        toggle.text = PopupKit.Text(count.Owner, "Text", "0", 40f, Vector2.Zero, new Vector2(76f, 76f), Color.White);
        toggle.text.Wrap = false;
        toggle.countView = count.Owner;

        toggle.moreView = Marked(root, "More", "Plus");
        toggle.selectedView = Marked(root, "Selected", "Check");
    }

    /// <summary>A green badge with a mark at the slot's corner, hidden until the slot's state shows it.</summary>
    private static SceneObject Marked(SceneObject root, string name, string mark)
    {
        var badge = Badge(root, name, ArtNames.GreenCircle, new Vector2(0.86f, 0.14f), 76f);
        // The mark's name serves both as the child's name and as the icon code. An inset of 0.17
        // on each side leaves the mark 66% of the badge, about 50 of its 76 units.
        Stretched(badge.Owner, mark, ArtNames.Icon(mark), 0.17f);
        badge.Owner.SetActive(false);
        return badge.Owner;
    }

    /// <summary>A picture that fills its parent less a share of its size on each side; it takes no presses.</summary>
    private static Image Stretched(SceneObject parent, string name, string? sprite, float inset)
    {
        var image = Ui.CreateImage(parent, name, sprite);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        // The anchors carry the whole size: an inset of 0.17 spans 0.17 to 0.83 of the parent. The
        // zero SizeDelta and position below add nothing to that, so the picture follows the
        // parent's size. The inset must stay under 0.5 or the anchors cross.
        image.RectTransform.SetAnchors(new Vector2(inset, inset), new Vector2(1f - inset, 1f - inset));
        image.RectTransform.SizeDelta = Vector2.Zero;
        image.RectTransform.AnchoredPosition = Vector2.Zero;
        return image;
    }

    /// <summary>
    /// Places a square badge by a fractional point of its parent, centred on that point, so (0.86,
    /// 0.14) lies near the lower right corner at any slot size. It is no raycast target, which
    /// leaves presses to the button beneath.
    /// </summary>
    private static Image Badge(SceneObject parent, string name, string sprite, Vector2 anchor, float side)
    {
        var image = Ui.CreateImage(parent, name, sprite, new Vector2(side, side));
        image.RaycastTarget = false;
        image.RectTransform.Place(anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        return image;
    }

    private static void BuildTrailItem(SceneObject root)
    {
        var rect = root.AddBehaviour<RectTransform>();
        rect.SizeDelta = new Vector2(56f, 56f);
        var image = root.AddBehaviour<Image>();
        image.Sprite = ArtNames.CoinSmall;
        image.RaycastTarget = false;
        root.AddBehaviour<global::TrailItem>().img = image;
    }

    private static void BuildCounterDummy(SceneObject root)
    {
        var rect = root.AddBehaviour<RectTransform>();
        rect.SizeDelta = new Vector2(300f, 100f);
        var pill = root.AddBehaviour<Image>();
        pill.Sprite = ArtNames.PanelPill;
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        var counter = root.AddBehaviour<global::CurrencyCounterDummy>();
        // Centred at -110 and 100 wide, the icon reaches from -160 to -60 and so overhangs the
        // 300-wide pill's left edge by 10. The value's box starts at -60, just where the icon
        // ends.
        counter.icon = PopupKit.Picture(root, "Icon", null, new Vector2(-110f, 0f), new Vector2(100f, 100f));
        counter.txtCount = PopupKit.Text(root, "Value", "0", 54f, new Vector2(40f, 2f), new Vector2(200f, 90f), Color.White);
        counter.txtCount.Wrap = false;
        counter.delta = -1;
    }

    // ----- the pre-level popup -----

    public static PopupTemplate LevelInfo => PopupTemplate.Of<LevelInfoPanel>("Level Info Panel", static (root, panel) =>
    {
        panel.group = PopupKit.Group(root);
        // Made before the card, so that the card lies over it.
        PopupKit.Backdrop(root);
        var size = LobbyLayout.LevelPanelSize;
        var card = PopupKit.Panel(root, size, LobbyLayout.LevelPanelY, "LEVEL 1", out var title).Owner;
        panel.frame = card;
        panel.txtNumber = title;

        var top = Ui.CreateElement(card, "TopItems", new Vector2(900f, 110f));
        // Hung from the card's top edge. The counters inside take only their X from the lobby's
        // bars and sit at Y 0, so their height is set by moving this container as a whole.
        top.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, LobbyLayout.TopItemsStartY), new Vector2(900f, 110f));
        panel.TopItemsContainer = top;
        // The counters settle over the lobby's own bars.
        panel.txtCoins = PopupKit.Counter(top.Owner, "Coins", ArtNames.Icon("Coins"), new Vector2(LobbyLayout.CoinBarPlace.X, 0f), LobbyLayout.BarSize.X);
        panel.txtHearts = PopupKit.Counter(top.Owner, "Hearts", ArtNames.Icon("Hearts"), new Vector2(LobbyLayout.HeartBarPlace.X, 0f), LobbyLayout.BarSize.X);

        // A hard level has two marks: this banner and the multiplier badge on the reward card
        // below. The builder leaves both active.
        var hard = PopupKit.Picture(card, "HardLevel", ArtNames.HardLevelBadge, new Vector2(0f, 395f), new Vector2(380f, 86f));
        PopupKit.Text(hard.Owner, "Text", "HARD LEVEL", 44f, new Vector2(0f, 2f), new Vector2(360f, 70f), Color.White);
        panel.hardLevelContainer1 = hard.Owner;

        var rows = PopupKit.Element(card, "Rows", new Vector2(0f, 190f), new Vector2(820f, 240f));
        panel.txtCost = InfoRow(rows.Owner, "Cost", "Costs", ArtNames.Icon("Hearts"), -210f, "1");
        panel.rewardText = InfoRow(rows.Owner, "Reward", "Win", ArtNames.Icon("Coins"), 210f, "0");
        // InfoRow returns the amount's label, whose direct parent is the row's card; that is why
        // the parent cannot be null here. Nesting the label deeper in InfoRow would hang the
        // multiplier on the wrong object.
        var reward = panel.rewardText.Owner.Parent!;
        var multiplier = PopupKit.Picture(reward, "Multiplier", ArtNames.Badge, new Vector2(150f, 70f), new Vector2(110f, 110f));
        panel.hardLevelText = PopupKit.Text(multiplier.Owner, "Text", "X2", 44f, Vector2.Zero, new Vector2(100f, 80f), Color.White);
        panel.hardLevelText.Wrap = false;
        panel.hardLevelContainer2 = multiplier.Owner;

        PopupKit.Text(card, "BoostersTitle", "Choose your boosters", 46f, new Vector2(0f, -5f), new Vector2(820f, 70f), PopupKit.Soft);
        var slots = PopupKit.Element(card, "Boosters", new Vector2(0f, -170f), new Vector2(820f, 230f));
        for (var i = 0; i < LevelInfoPanel.SlotCount; i++)
        {
            // The offset i - 1 puts slot 1 in the middle, slot 0 one spacing to its left and slot
            // 2 one to its right. The row is therefore symmetrical for three slots only.
            var slot = Object(slots.Owner, "BoosterSlot" + PopupKit.Number(i), new Vector2((i - 1) * LobbyLayout.BoosterSlotSpacing, 0f));
            var made = root.Runtime.Instantiate(BoosterButton, slot);
            // The toggle is found on the instance's root because BuildBoosterButton adds it there.
            // Adding in loop order keeps the list in slot order.
            panel.booster_buttons.Add(made.GetBehaviour<global::BoosterButton>()!);
        }

        panel.btnPlay = PopupKit.Button(card, "Play", "Play", "Green", new Vector2(0f, -410f), new Vector2(520f, 170f), null, 72f);

        // A child of the popup's root, not of the card, so moving panel.frame does not carry it
        // along.
        var close = Ui.CreateButton(root, "Close", null, ArtNames.ButtonClose, new Vector2(130f, 130f));
        close.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
        close.RectTransform.AnchoredPosition = new Vector2(0f, LobbyLayout.CloseButtonStartY);
        panel.btnClose = close;
    });

    /// <summary>A card of the pre-level popup: a caption over an icon and its amount; the amount's text is returned.</summary>
    private static Label InfoRow(SceneObject parent, string name, string caption, string icon, float x, string amount)
    {
        var card = PopupKit.Picture(parent, name, ArtNames.PanelRow, new Vector2(x, 0f), new Vector2(380f, 220f));
        card.Type = ImageType.Sliced;
        PopupKit.Text(card.Owner, "Caption", caption, 40f, new Vector2(0f, 66f), new Vector2(340f, 60f), PopupKit.Soft);
        PopupKit.Picture(card.Owner, "Icon", icon, new Vector2(-70f, -24f), new Vector2(110f, 110f));
        var text = PopupKit.Text(card.Owner, "Amount", amount, 76f, new Vector2(55f, -22f), new Vector2(170f, 100f));
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// A bare holder that gives a booster slot its position, since the template built inside
    /// centres itself on its parent.
    /// </summary>
    private static SceneObject Object(SceneObject parent, string name, Vector2 position) =>
        PopupKit.Element(parent, name, position, LobbyLayout.BoosterSlotSize).Owner;
}
