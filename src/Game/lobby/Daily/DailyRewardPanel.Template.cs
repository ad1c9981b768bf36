/*
 * Builds the daily reward popup: a card that is one large button, a tile per day, and a bottom
 * line for the timer or the collect prompt. The builder hands the widgets it makes to the panel's
 * fields, and Tile does the same for each DailyRewardDayItem, whose PopulateData later fills them.
 * Parts that depend on the player's progress, such as the prompt, frames, check marks and gifts,
 * start hidden.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

public sealed partial class DailyRewardPanel
{
    /// <summary>
    /// Also the most gifts a day can show, since PopulateData stops at the number of slots.
    /// </summary>
    public const int SlotsPerTile = 3;
    public static readonly Vector2 PanelSize = new(980f, 1380f);
    public static readonly Vector2 TileSize = new(280f, 330f);
    public static readonly Vector2 LastTileSize = new(880f, 270f);

    public static PopupTemplate Template => PopupTemplate.Of<DailyRewardPanel>("Daily Reward Panel", static (root, panel) =>
    {
        PopupKit.Group(root);
        PopupKit.Backdrop(root);
        var card = PopupKit.Panel(root, PanelSize, -10f, "DAILY REWARD", out _).Owner;

        // The whole card is the collect button; the label says when a tap collects.
        var tap = Ui.CreateButton(card, "TapToCollect", null, null, PanelSize, Color.Clear);
        tap.RectTransform.AnchoredPosition = Vector2.Zero;
        panel.TapToContinueBtn = tap;

        for (var d = 0; d < CycleDays; d++)
        {
            var last = d == CycleDays - 1;
            // The remainder picks the column and the whole division the row: d = 0 stands at
            // (-300, 360), d = 4 at (0, 10). A third row would fall at -340, over the wide last
            // tile at -310, so there is room for six small tiles.
            var place = last ? new Vector2(0f, -310f) : new Vector2((d % 3 - 1) * 300f, 360f - d / 3 * 350f);
            // Added in day order, so index d holds day d + 1.
            panel.dailyRewardDayItem.Add(Tile(card, d, place, last ? LastTileSize : TileSize, last));
        }

        var timer = PopupKit.Text(card, "Timer", "", 56f, new Vector2(0f, -560f), new Vector2(820f, 90f), PopupKit.Ink);
        timer.Wrap = false;
        panel.timerText = timer;
        var label = PopupKit.Text(card, "TapToCollectText", "Tap to collect!", 64f, new Vector2(0f, -560f), new Vector2(820f, 90f), Color.FromHex("#1E8E4E"));
        label.Wrap = false;
        label.Owner.ScaleTo(new Vector2(1.08f, 1.08f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(label.Owner);
        // Hidden at first because it shares the timer's place; showing both would overlap them.
        label.Owner.SetActive(false);
        panel.TapToContinueTxt = label.Owner;
        panel.btnClose = PopupKit.CloseButton(card, PanelSize);
        PopupKit.PopIn(card);
    });

    private static DailyRewardDayItem Tile(SceneObject card, int d, Vector2 place, Vector2 size, bool wide)
    {
        var back = PopupKit.Picture(card, "Day" + PopupKit.Number(d + 1), ArtNames.PanelCard, place, size);
        back.Type = ImageType.Sliced;
        var tile = back.Owner.AddBehaviour<DailyRewardDayItem>();
        tile.bg = back;
        tile.empty = ArtNames.PanelCard;
        tile.fill = ArtNames.PanelInner;
        tile.coin = ArtNames.CoinPile(wide ? 6 : 3);
        // Three 96-wide icons at 90 apart span 276, just inside the small tile's 280; larger icons
        // or wider spacing would spill over its sides.
        tile.slotSpacing = wide ? 220f : 90f;

        // The frame reaches 13 past the tile on each side.
        var highlight = PopupKit.Picture(back.Owner, "Highlight", ArtNames.SelectedFrame, Vector2.Zero, size + new Vector2(26f, 26f));
        highlight.Type = ImageType.Sliced;
        highlight.Owner.SetActive(false);
        tile.highlight = highlight.Owner;
        var number = PopupKit.Text(back.Owner, "DayNumber", "Day " + PopupKit.Number(d + 1), 48f, new Vector2(0f, size.Y / 2f - 46f), new Vector2(size.X - 20f, 64f), PopupKit.Ink);
        number.Wrap = false;
        tile.dayNumber = number;

        var iconSize = wide ? 140f : 96f;
        for (var i = 0; i < SlotsPerTile; i++)
        {
            // The slot is the parent that PopulateData moves sideways, so icon and amount travel
            // together; its X here is only a start.
            var slot = PopupKit.Element(back.Owner, "Slot" + PopupKit.Number(i), new Vector2(0f, -16f), new Vector2(iconSize, iconSize));
            var icon = PopupKit.Picture(slot.Owner, "Icon", null, new Vector2(0f, 16f), new Vector2(iconSize, iconSize));
            icon.PreserveAspect = true;
            icon.Owner.SetActive(false);
            tile.icon.Add(icon);
            var amount = PopupKit.Text(slot.Owner, "Amount", "", 44f, new Vector2(18f, -iconSize / 2f - 12f), new Vector2(140f, 56f), Color.White);
            amount.Wrap = false;
            amount.Material = LobbyTemplates.NodeNumber;
            amount.Owner.SetActive(false);
            // Each pass adds one icon and one label, which keeps the two lists in step.
            tile.amount.Add(amount);
        }

        var victory = PopupKit.Picture(back.Owner, "Claimed", ArtNames.Icon("Check"), new Vector2(0f, -6f), new Vector2(150f, 150f));
        victory.Owner.SetActive(false);
        tile.victory = victory.Owner;
        return tile;
    }
}
