/*
 * Builds the home page's offer buttons and the popup templates for the packs. Build turns the
 * Buttons table into hidden buttons, wires each to a POSManager method and lists them in the
 * manager it returns. AddTo registers the pack popups with a PopupManager; Pack lays out the four
 * single packs and AllInOne the one with three sections, both by way of Slot and BuyButton.
 * Amounts, icons and prices are left empty here, and the popups' fields keep the references
 * through which they can be filled.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The home page's offers built in code: the offer buttons in their place with the second column, and the pack
/// popups (1080 x 1920 reference frame, y up).
/// </summary>
public static class OfferTemplates
{
    /// <summary>
    /// Pack lays these out three to a row, so six make two rows; a seventh would start a third row.
    /// </summary>
    public const int PackSlots = 6;
    /// <summary>
    /// Four slots fill a section's width up to its buy button, so a fifth would lie under the
    /// button.
    /// </summary>
    public const int AllInOneSlots = 4;
    public static readonly Vector2 ButtonSize = new(150f, 150f);

    /// <summary>The second column's top: on the left, under the no-ads button.</summary>
    public static readonly Vector2 LeftColumnPlace = new(-440f + 540f, -900f);

    /// <summary>The offer buttons: name, picture, caption and the popup each opens.</summary>
    private static readonly (string Name, string Picture, string Caption, Action<POSManager> Open)[] Buttons =
    [
        (POSManager.StarterPackName, ArtNames.Pack("Starter"), "Starter", static m => m.OpenStarterPack()),
        ("MegaPack", ArtNames.Pack("Mega"), "Mega", static m => m.OpenMegaPack()),
        ("AdvancePack", ArtNames.Pack("Advanced"), "Advanced", static m => m.OpenAdvancePack()),
        ("SteamPack", ArtNames.Pack("Steam"), "Steam", static m => m.OpenSteamPack()),
        ("AllInOnePack", ArtNames.Pack("AllInOne"), "All in 1", static m => m.OpenAllInOnePack()),
        (POSManager.NoAdsName, ArtNames.Pack("NoAds"), "No Ads", static m => m.BuyNoAds()),
    ];

    /// <summary>Builds the offers in their place on the home page.</summary>
    public static POSManager Build(SceneObject place, SceneObject page, Home home)
    {
        var manager = place.AddBehaviour<POSManager>();
        manager.home = home;
        var left = Ui.CreateElement(page, "OffersLeft", new Vector2(ButtonSize.X + 10f, 3 * POSManager.SlotSpacing));
        // The x of 100 is -440 from the middle of a 1080-wide frame, restated from its left edge.
        left.Place(new Vector2(0f, 1f), new Vector2(0.5f, 1f), LeftColumnPlace, left.SizeDelta);
        manager.leftButtonContainer = left;
        foreach (var (name, picture, caption, open) in Buttons)
        {
            var button = Ui.CreateButton(place, name, null, ArtNames.ButtonRound, ButtonSize);
            button.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
            PopupKit.Picture(button.Owner, "Icon", picture, new Vector2(0f, 8f), ButtonSize * 0.78f).PreserveAspect = true;
            var text = PopupKit.Text(button.Owner, "Caption", caption, 32f, new Vector2(0f, -ButtonSize.Y / 2f + 4f), new Vector2(200f, 46f), Color.White);
            text.Wrap = false;
            text.Material = LobbyTemplates.NodeNumber;
            // Added switched off, so a new button does not pulse until something enables it.
            button.Owner.AddBehaviour<OfferPulse>().Enabled = false;
            // The loop variables are fresh in each pass, so every button keeps its own action; the
            // manager is shared.
            button.OnClick.AddListener(() => open(manager));
            button.Owner.SetActive(false);
            // Buttons are listed in the table's order while still inactive, so the manager can
            // reach them before any is shown.
            manager.pos.Add(button.Owner);
        }

        return manager;
    }

    /// <summary>
    /// Returns the same host, so the call can be chained.
    /// </summary>
    public static PopupManager AddTo(PopupManager host)
    {
        host.AddTemplate(Pack<StarterPackPanel>("Starter Pack Panel", "STARTER PACK", "Starter"));
        host.AddTemplate(Pack<MegaPackPanel>("Mega Pack Panel", "MEGA PACK", "Mega"));
        host.AddTemplate(Pack<AdvancePackPanel>("Advance Pack Panel", "ADVANCED PACK", "Advanced"));
        host.AddTemplate(Pack<SteamPackPanel>("Steam Pack Panel", "STEAM PACK", "Steam"));
        host.AddTemplate(AllInOne);
        return host;
    }

    private static PopupTemplate Pack<T>(string name, string title, string art)
        where T : PackPanel, new() => PopupTemplate.Of<T>(name, (root, popup) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(940f, 1240f);
        var card = PopupKit.Panel(root, size, 0f, title, out _).Owner;
        popup.panel = card;
        popup.btnClose = PopupKit.CloseButton(card, size);
        PopupKit.Picture(card, "Picture", ArtNames.Pack(art), new Vector2(0f, 360f), new Vector2(280f, 280f)).PreserveAspect = true;
        var goods = PopupKit.Element(card, "Goods", new Vector2(0f, -20f), new Vector2(860f, 460f));
        for (var i = 0; i < PackSlots; i++)
        {
            // The remainder picks the column and the quotient the row: slot 4 gives 4 % 3 - 1 = 0
            // and 4 / 3 = 1, so it sits at (0, -120). Tiles of 260 by 220 at steps of 280 and 235
            // leave gaps of 20 and 15.
            var (text, icon) = Slot(goods.Owner, i, new Vector2((i % 3 - 1) * 280f, 115f - i / 3 * 235f), new Vector2(260f, 220f), 120f);
            // Text and icon are added together, so one index means the same slot in both lists.
            popup.amounts.Add(text);
            popup.Icons.Add(icon);
        }

        (popup.buyBtn, popup.cost) = BuyButton(card, new Vector2(0f, -460f), new Vector2(460f, 160f));
    });

    private static PopupTemplate AllInOne => PopupTemplate.Of<AllInOnePackPanel>("All In One Pack Panel", static (root, popup) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(1000f, 1560f);
        var card = PopupKit.Panel(root, size, -20f, "ALL IN ONE", out _).Owner;
        popup.panel = card;
        popup.btnClose = PopupKit.CloseButton(card, size);
        // The arrays hold the popup's own lists, not copies, so adding to texts[k] fills the
        // matching pack field. The lists must therefore exist before this runs.
        var texts = new[] { popup.pack1Amounts, popup.pack2Amounts, popup.pack3Amounts };
        var icons = new[] { popup.pack1Icons, popup.pack2Icons, popup.pack3Icons };
        // Collected by index in the loop and handed to the separately named fields after it.
        var buttons = new Button?[3];
        var costs = new Label?[3];
        for (var k = 0; k < 3; k++)
        {
            // The sections stand at 440, 110 and -220; at 300 high and 330 apart they leave gaps
            // of 30.
            var section = PopupKit.Picture(card, "Pack" + PopupKit.Number(k + 1), ArtNames.PanelRow, new Vector2(0f, 440f - k * 330f), new Vector2(920f, 300f));
            section.Type = ImageType.Sliced;
            for (var i = 0; i < AllInOneSlots; i++)
            {
                // The x values are -330, -180, -30 and 120. The last tile ends at 120 + 70 = 190,
                // just where the 240-wide button centred on 310 begins.
                var (text, icon) = Slot(section.Owner, i, new Vector2(-330f + i * 150f, 10f), new Vector2(140f, 200f), 90f);
                texts[k].Add(text);
                icons[k].Add(icon);
            }

            (buttons[k], costs[k]) = BuyButton(section.Owner, new Vector2(310f, 0f), new Vector2(240f, 130f));
        }

        (popup.pack1BuyBtn, popup.pack2BuyBtn, popup.pack3BuyBtn) = (buttons[0], buttons[1], buttons[2]);
        (popup.pack1Cost, popup.pack2Cost, popup.pack3Cost) = (costs[0], costs[1], costs[2]);
        PopupKit.Text(card, "AllThree", "All three together", 46f, new Vector2(0f, -550f), new Vector2(800f, 60f), PopupKit.Soft).Wrap = false;
        (popup.buyBtn, popup.cost) = BuyButton(card, new Vector2(0f, -660f), new Vector2(460f, 150f));
    });

    /// <summary>A goods slot: a light tile with the icon and the amount under it.</summary>
    private static (Label Text, Image Icon) Slot(SceneObject parent, int index, Vector2 position, Vector2 size, float iconSide)
    {
        // Positions follow from the size: a 220-high tile has its icon 26.4 above the middle and
        // its amount at -110 + 34 = -76.
        var slot = PopupKit.Picture(parent, "Slot" + PopupKit.Number(index), ArtNames.PanelInner, position, size);
        slot.Type = ImageType.Sliced;
        var icon = PopupKit.Picture(slot.Owner, "Icon", null, new Vector2(0f, size.Y * 0.12f), new Vector2(iconSide, iconSide));
        icon.PreserveAspect = true;
        var text = PopupKit.Text(slot.Owner, "Amount", "", size.X < 200f ? 38f : 50f, new Vector2(0f, -size.Y / 2f + 34f), new Vector2(size.X - 10f, 56f));
        text.Wrap = false;
        // Long amounts shrink to no less than 26; the upper limit is 38 on tiles narrower than 200
        // and 50 on wider ones, the same as the starting size.
        text.BestFit = true;
        text.MinFontSize = 26f;
        text.MaxFontSize = size.X < 200f ? 38f : 50f;
        return (text, icon);
    }

    private static (Button Button, Label Price) BuyButton(SceneObject parent, Vector2 position, Vector2 size)
    {
        var button = PopupKit.Button(parent, "Buy", "", "Green", position, size, null, 58f);
        // The price label is found by its child name, so PopupKit.Button must go on naming it
        // "Text"; otherwise this fails while the popup is being built.
        return (button, button.Owner.Find("Text")!.GetBehaviour<Label>()!);
    }
}
