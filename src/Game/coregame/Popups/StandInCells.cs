using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// A plain cell of the level-complete popup's win-streak row that stands in for the lobby's own: the step just
/// reached in gold with the streak icon, a step to come with its number, a step with a chest with the closed chest.
/// </summary>
public sealed class StandInWinStreakIcon : Behaviour, IWinStreakLevelCompleteIcon
{
    public Image? background;
    public Image? icon;
    public Label? number;

    /// <summary>What the cell shows: "icon", a number, or "chest:" and the chest's picture set.</summary>
    public string Shows { get; private set; } = "";

    public static IWinStreakLevelCompleteIcon Create(SceneObject slot)
    {
        var size = slot.GetBehaviour<RectTransform>()?.Size ?? new Vector2(130f, 130f);
        var root = Ui.CreateElement(slot, "WinStreakIcon", size).Owner;
        var cell = root.AddBehaviour<StandInWinStreakIcon>();
        cell.background = PopupKit.Picture(root, "Background", ArtNames.YellowCircle, Vector2.Zero, size);
        cell.icon = PopupKit.Picture(root, "Icon", null, Vector2.Zero, size * 0.8f);
        cell.number = PopupKit.Text(root, "Number", "", 52f, new Vector2(0f, 2f), size, PopupKit.Ink);
        cell.number.Wrap = false;
        return cell;
    }

    public void PopulateIcon()
    {
        Shows = "icon";
        Show(ArtNames.GreenCircle, ArtNames.Icon("WinStreak"), "");
    }

    public void PopulateNumber(int value)
    {
        Shows = PopupKit.Number(value);
        Show(ArtNames.YellowCircle, null, Shows);
    }

    public void PopulateChest(string name)
    {
        Shows = "chest:" + name;
        Show(null, ArtNames.Chest(name, "close"), "");
    }

    private void Show(string? back, string? picture, string text)
    {
        if (background is not null)
        {
            background.Sprite = back;
            background.Enabled = back is not null;
        }

        if (icon is not null)
        {
            icon.Sprite = picture;
            icon.Enabled = picture is not null;
        }

        if (number is not null)
        {
            number.Text = text;
        }
    }
}
