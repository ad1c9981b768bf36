/*
 * Shows a single mission as a row whose look depends on where it stands relative to the current
 * mission. Template builds the object tree and stores its parts in the row's fields; PopulateData
 * then writes the texts and pictures and switches parts on or off. The tree has to exist before
 * the fill, which relies on the template's starting state, with the lock showing. Reward pictures
 * and amounts go through the same helpers as the mission widget, so both read alike.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// One row of the mission list: its number on the ladder's line, what the mission asks, and its state: done (a
/// check, no reward), current (a light behind it) or still to come (the lock of the template).
/// </summary>
public sealed class MissionItem : Behaviour
{
    /// <summary>
    /// Taller than the 200-unit card by 23. The ladder's line has this height, so in rows stacked
    /// at this distance the pieces meet and read as one unbroken line.
    /// </summary>
    public const float RowHeight = 223f;
    public static readonly Vector2 RowSize = new(860f, 200f);

    /// <summary>
    /// PopulateData skips a part that is null, so a row may be built without some of them.
    /// </summary>
    public Label? indexText;
    public Label? descriptionText;
    public SceneObject? completeIcon;
    public SceneObject? ray;
    public SceneObject? lockIcon;
    public Image? lineIcon;
    public string green = ArtNames.BarFillGreen;
    public string blue = ArtNames.BarFill;
    public Image? rewardIcon;
    public Label? rewardText;
    public SceneObject? Infinite;
    public SceneObject? Timer;
    public Label? TimerText;

    /// <summary>The row's state after its fill.</summary>
    public string State { get; private set; } = "";

    /// <summary>Fills row <paramref name="index"/> (counting from 1) for a mission, against the current mission.</summary>
    public void PopulateData(int index, MissionMeta meta, List<GoodsIconPair> keyValuePairs)
    {
        // Counts from 0, whereas the row's index counts from 1, hence the index - 1 below. Without
        // a data manager the first mission is taken as current.
        var current = DataManager.instance?.GetCurrentMission() ?? 0;
        if (indexText is not null)
        {
            indexText.Text = PopupKit.Number(index);
        }

        if (descriptionText is not null)
        {
            // A null or empty description falls back to type and count: "Collect" with 20 reads
            // "Collect 20".
            descriptionText.Text = meta.description is { Length: > 0 } d ? d : meta.Type + " " + PopupKit.Number(meta.Count);
        }

        // With current at 2, row 2 is done (1 < 2), row 3 is current (2 == 2) and row 4 comes
        // later.
        var done = index - 1 < current;
        State = done ? "done" : index - 1 == current ? "current" : "later";
        completeIcon?.SetActive(done);
        ray?.SetActive(State == "current");
        if (lineIcon is not null)
        {
            lineIcon.Sprite = done ? green : blue;
        }

        // The lock is only ever taken away here; a later row keeps the one the template shows.
        if (State != "later")
        {
            lockIcon?.SetActive(false);
        }

        // Hidden before the early return, since a done row never reaches ShowReward, which would
        // otherwise set them.
        Infinite?.SetActive(false);
        Timer?.SetActive(false);
        if (done)
        {
            rewardText?.Owner.SetActive(false);
            rewardIcon?.Owner.SetActive(false);
            return;
        }

        if (rewardIcon is not null)
        {
            rewardIcon.Sprite = GoodsIconPair.IconOf(keyValuePairs, meta.Goods.code);
        }

        // A duration of 1 or more swaps the amount for the infinite mark and timer: 90 minutes
        // read "2h", 60 read "60m".
        MissionTexts.ShowReward(meta.Goods, rewardText, Infinite, Timer, TimerText);
    }

    /// <summary>The row template: a card with the ladder's line and number on the left and the reward on the right.</summary>
    public static readonly Template Template = new("MissionItem", static root =>
    {
        var rect = root.AddBehaviour<RectTransform>();
        rect.SizeDelta = RowSize;
        var row = root.AddBehaviour<MissionItem>();
        // Made before the card and 24 units larger each way, so only a gold rim of 12 shows around
        // it.
        var glow = PopupKit.Picture(root, "Ray", ArtNames.PanelRow, Vector2.Zero, RowSize + new Vector2(24f, 24f));
        glow.Type = ImageType.Sliced;
        glow.Color = PopupKit.Gold;
        row.ray = glow.Owner;
        var card = PopupKit.Picture(root, "Card", ArtNames.PanelRow, Vector2.Zero, RowSize);
        card.Type = ImageType.Sliced;
        row.lineIcon = PopupKit.Picture(root, "Line", ArtNames.BarFill, new Vector2(-350f, 0f), new Vector2(26f, RowHeight));
        // Made after the line, so the number's circle covers it.
        var circle = PopupKit.Picture(root, "Number", ArtNames.YellowCircle, new Vector2(-350f, 0f), new Vector2(110f, 110f));
        row.indexText = PopupKit.Text(circle.Owner, "Index", "1", 54f, new Vector2(0f, 2f), new Vector2(110f, 90f), PopupKit.Ink);
        row.indexText.Wrap = false;
        row.completeIcon = PopupKit.Picture(circle.Owner, "Complete", ArtNames.Icon("Check"), new Vector2(34f, -34f), new Vector2(70f, 70f)).Owner;
        row.descriptionText = PopupKit.Text(root, "Description", "", 46f, new Vector2(-40f, 0f), new Vector2(480f, 160f), PopupKit.Ink);
        row.descriptionText.Alignment = TextAnchor.MiddleLeft;
        row.descriptionText.BestFit = true;
        row.descriptionText.MinFontSize = 30f;
        row.descriptionText.MaxFontSize = 46f;
        row.rewardIcon = PopupKit.Picture(root, "RewardIcon", null, new Vector2(280f, 14f), new Vector2(120f, 120f));
        row.rewardIcon.PreserveAspect = true;
        row.rewardText = PopupKit.Text(root, "RewardText", "", 44f, new Vector2(280f, -62f), new Vector2(220f, 60f), PopupKit.Ink);
        row.rewardText.Wrap = false;
        row.Infinite = PopupKit.Picture(root, "Infinite", ArtNames.Icon("Infinite"), new Vector2(320f, 50f), new Vector2(64f, 64f)).Owner;
        row.Timer = PopupKit.Picture(root, "Timer", ArtNames.Icon("Timer"), new Vector2(240f, -62f), new Vector2(54f, 54f)).Owner;
        // A child of the timer's picture, so ShowReward hides both by switching the timer alone.
        row.TimerText = PopupKit.Text(row.Timer, "TimerText", "", 44f, new Vector2(80f, 0f), new Vector2(120f, 60f), PopupKit.Ink);
        row.TimerText.Wrap = false;
        // Made last to lie over the whole row, and no raycast target, so it does not catch
        // presses. The lock icon is its child and disappears with it.
        var shade = PopupKit.Picture(root, "Lock", ArtNames.White, Vector2.Zero, RowSize);
        shade.Color = Color.Black.WithAlpha(0.25f);
        shade.RaycastTarget = false;
        PopupKit.Picture(shade.Owner, "LockIcon", ArtNames.Icon("Lock"), new Vector2(380f, 60f), new Vector2(70f, 70f));
        row.lockIcon = shade.Owner;
    });
}
