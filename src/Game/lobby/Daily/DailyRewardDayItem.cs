/*
 * Draws one day's tile from a goods list. PopulateData first gives the tile its unclaimed look,
 * lays the gifts out in the slots, and then compares the day with DailyRewardPanel.StoredDay to
 * apply the claimed look, the frame, or both. The icon and amount lists run in parallel: index i
 * in both is one slot.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>One day of the daily reward: its number and gifts, claimed (the check mark), or due and framed.</summary>
public sealed class DailyRewardDayItem : Behaviour
{
    public Label? dayNumber;
    public Image? bg;
    public string? fill;
    public string? empty;
    public SceneObject? victory;
    public SceneObject? highlight;
    public List<Image> icon = [];
    public List<Label> amount = [];
    public string? coin;

    /// <summary>The room between the centres of two gift slots.</summary>
    public float slotSpacing = 110f;

    public void PopulateData(List<Goods> goods, int dayIndex, int secondsDifference)
    {
        if (dayNumber is not null)
        {
            dayNumber.Text = "Day " + PopupKit.Number(dayIndex);
            dayNumber.Owner.SetActive(true);
        }

        if (bg is not null)
        {
            bg.Sprite = empty;
        }

        victory?.SetActive(false);
        // The smallest of the three counts keeps every index below in range: four gifts on three
        // slots show three and log a warning.
        var shown = Math.Min(goods.Count, Math.Min(icon.Count, amount.Count));
        if (goods.Count > shown)
        {
            Log.Warning($"Day {dayIndex} of the daily reward has {goods.Count} gifts for {shown} slots; the rest are not shown.");
        }

        for (var i = 0; i < shown; i++)
        {
            var g = goods[i];
            icon[i].Owner.SetActive(true);
            amount[i].Owner.SetActive(true);
            if (icon[i].Owner.Parent?.GetBehaviour<RectTransform>() is { } slot)
            {
                // Centres the row of slots whatever their number: at a spacing of 90, three gifts
                // stand at -90, 0 and 90, two at -45 and 45.
                slot.AnchoredPosition = new Vector2((i - (shown - 1) / 2f) * slotSpacing, slot.AnchoredPosition.Y);
            }

            if (g.code == nameof(Currency.ID.Coins))
            {
                amount[i].Text = PopupKit.Number(g.amount);
                amount[i].RectTransform.AnchoredPosition = new Vector2(0f, amount[i].RectTransform.AnchoredPosition.Y);
                icon[i].Sprite = coin;
            }
            else
            {
                amount[i].Text = g.code == nameof(Currency.ID.InfiniteHearts) ? WheelOfLuckItem.DurationText(g.Duration) : "x" + PopupKit.Number(g.amount);
                // A code that is no currency gets no picture; a currency without an icon of its
                // own falls back to the art named after its code.
                icon[i].Sprite = Currency.TryParseId(g.code, out var id) ? Economy.GetCurrencyIcon(id) ?? ArtNames.Icon(g.code) : null;
            }
        }

        var storedDay = DailyRewardPanel.StoredDay;
        // With day 4 stored, days 1 to 3 are claimed. In the second case the day's own index plays
        // no part, so each tile populated this way is claimed.
        if (dayIndex < storedDay || (Prefs.HasKey(DailyRewardPanel.DayKey) && storedDay == 1 && secondsDifference >= 1))
        {
            Filled();
        }

        // Not an else: day 1 can be both claimed and framed.
        if (dayIndex == storedDay)
        {
            Selected();
        }
    }

    public void Filled()
    {
        if (bg is not null)
        {
            bg.Sprite = fill;
        }

        dayNumber?.Owner.SetActive(false);
        victory?.SetActive(true);
        // Undoes the showing done by PopulateData's slot loop, so it has to run after that loop.
        foreach (var slot in icon)
        {
            slot.Owner.SetActive(false);
        }

        foreach (var text in amount)
        {
            text.Owner.SetActive(false);
        }
    }

    public void Selected() => highlight?.SetActive(true);
}
