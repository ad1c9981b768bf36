using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// A popup that warns, before the player gives a level up, that the running win streak will be lost: its content
/// gives way to a row of five level cells around the streak, the levels reached in green and the next ones in
/// yellow, the current one enlarged. The revive offer and the leave-level confirmation share it.
/// </summary>
public abstract class WinStreakWarningPopup : Popup
{
    /// <summary>The popup's own content, hidden while the warning shows.</summary>
    public SceneObject? other;

    public SceneObject? winStreakContainer;
    public List<Image> winStreakLevelIcons = [];
    public List<Label> winStreakLevelText = [];
    public string greenCircle = ArtNames.GreenCircle;
    public string yellowCircle = ArtNames.YellowCircle;

    /// <summary>Times the warning was shown.</summary>
    public int count;

    /// <summary>True when the next give-up may go ahead: no streak is running, or the warning was shown.</summary>
    protected bool StreakMayBeLost() => (DataManager.instance?.GetWinStreakCurrent() ?? 0) <= 0 || count > 0;

    /// <summary>Shows the warning in place of the content; counts it.</summary>
    protected void ShowWinStreakWarning()
    {
        other?.SetActive(false);
        winStreakContainer?.SetActive(true);
        WinStreakCells.Fill(winStreakLevelIcons, winStreakLevelText, greenCircle, yellowCircle, DataManager.instance?.GetWinStreakCurrent() ?? 0);
        count += 1;
    }

    /// <summary>Builds the warning block (hidden) under the panel and hands its cells to the popup.</summary>
    protected void BuildWinStreakWarning(SceneObject panel, float y, string text)
    {
        var block = PopupKit.Element(panel, "WinStreakWarning", new Vector2(0f, y), new Vector2(860f, 420f));
        winStreakContainer = block.Owner;
        PopupKit.Picture(block.Owner, "Flame", ArtNames.Icon("WinStreak"), new Vector2(0f, 150f), new Vector2(140f, 140f));
        PopupKit.Text(block.Owner, "Text", text, 50f, new Vector2(0f, 20f), new Vector2(820f, 130f));
        WinStreakCells.Build(block.Owner, new Vector2(0f, -130f), winStreakLevelIcons, winStreakLevelText);
        block.Owner.SetActive(false);
    }
}

/// <summary>The five level cells of a win-streak warning.</summary>
public static class WinStreakCells
{
    public const int Count = 5;
    public const float CellSize = 120f;

    /// <summary>
    /// With s the streak and v = max(s - 2, 1), cell k shows the number v + k, the yellow circle when s is below it
    /// and the green one otherwise; the cell whose number is s is drawn 1.2 times its size.
    /// </summary>
    public static void Fill(IReadOnlyList<Image> icons, IReadOnlyList<Label> texts, string green, string yellow, int streak)
    {
        var first = Math.Max(streak - 2, 1);
        for (var k = 0; k < Math.Min(icons.Count, Count); k++)
        {
            var level = first + k;
            icons[k].Sprite = streak < level ? yellow : green;
            icons[k].Owner.LocalScale = level == streak ? new Vector2(1.2f, 1.2f) : Vector2.One;
            if (k < texts.Count)
            {
                texts[k].Text = PopupKit.Number(level);
            }
        }
    }

    /// <summary>A row of five cells, each a circle with its number in "Text".</summary>
    public static void Build(SceneObject parent, Vector2 position, List<Image> icons, List<Label> texts)
    {
        var row = PopupKit.Element(parent, "Cells", position, new Vector2(Count * 150f, 160f));
        for (var k = 0; k < Count; k++)
        {
            var cell = PopupKit.Picture(row.Owner, "Cell" + PopupKit.Number(k), ArtNames.YellowCircle, new Vector2((k - 2) * 150f, 0f), new Vector2(CellSize, CellSize));
            var text = PopupKit.Text(cell.Owner, "Text", "", 54f, new Vector2(0f, 4f), new Vector2(CellSize, CellSize), Color.White);
            text.Wrap = false;
            icons.Add(cell);
            texts.Add(text);
        }
    }
}
