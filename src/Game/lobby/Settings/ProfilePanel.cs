/*
 * Shows the player's profile and writes back the two things that can be changed in it, the name
 * and the avatar. The static Open finds the popup, keeps the opener's callback, fills the controls
 * from DataManager and Prefs and pushes the crumb. An avatar tap is written to Prefs at once,
 * while an edited name waits in the input field until Close cleans and stores it and then tells
 * the opener. Template builds the controls and sets the panel's fields, which the other methods
 * treat as possibly null.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The player's profile: the name (edited in place and stored when the popup closes), the avatar (stored at each
/// tap), and the counts of coins, hearts, boosters, days played, first-try wins and carts filled. A name is kept
/// to <see cref="MaxNameLength"/> characters with no control characters in it.
/// </summary>
public sealed class ProfilePanel : Popup
{
    public const string Crumb = "Profile Panel";
    public const string AvatarKey = "Avatar";
    public const int MaxNameLength = 16;

    /// <summary>
    /// Called with true by Close. Each static Open replaces it, with null when the opener wants no
    /// word.
    /// </summary>
    public Action<bool>? _completed;
    public InputField? name;
    /// <summary>
    /// The position in this list is the avatar number stored under AvatarKey, so the buttons must
    /// be added in the order of their pictures.
    /// </summary>
    public List<AvatarButton> AvatrBtns = [];
    public Label? coins;
    public Label? hearts;
    public Label? undo;
    public Label? magnet;
    public Label? flashLight;
    public Label? return3;
    public Label? ExtraSlot;
    public Label? playedDays;
    public Label? firstTryWIns;
    public Label? carts;

    public override ID id => ID.Profile;

    public override void SetBreadcrumbs() => PushBreadcrumb(Crumb);

    public static ProfilePanel? Open(Action<bool>? completed)
    {
        if (PopupManager.Get<ProfilePanel>(ID.Profile) is not { } panel)
        {
            Log.Warning("The profile has no popup in this scene.");
            return null;
        }

        panel._completed = completed;
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    public override void Open() => PopulateData();

    public void PopulateData()
    {
        // Without a store the controls keep what they last showed, and the avatar buttons get no
        // tap handler, since that is attached further down.
        if (DataManager.instance is not { } store)
        {
            return;
        }

        // Cleaned on the way in too, so the field shows a name under the same rule by which Close
        // stores it.
        name?.SetTextWithoutNotify(CleanName(store.GetName()));
        Set(coins, store.GetCoins());
        Set(hearts, store.GetHearts());
        Set(undo, store.GetBooster("Undo"));
        Set(magnet, store.GetBooster("Magnet"));
        Set(flashLight, store.GetBooster("Flashlight"));
        Set(return3, store.GetBooster("Return3"));
        Set(ExtraSlot, store.GetBooster("ExtraSlot"));
        Set(playedDays, store.GetPlayedDays());
        Set(firstTryWIns, store.GetFirstTryWin());
        Set(carts, store.GetTotalCarts());
        var selected = Prefs.GetInt(AvatarKey, Home.DefaultAvatar);
        for (var i = 0; i < AvatrBtns.Count; i++)
        {
            // Each handler needs its own copy: a captured i would equal AvatrBtns.Count by the
            // time of a tap.
            var index = i;
            if (AvatrBtns[i].Owner.GetBehaviour<Button>() is { } button)
            {
                // This runs at every opening of the popup. Without the removal, a tap after the
                // third opening would call CLickOnAvatarBtn three times.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => CLickOnAvatarBtn(index));
            }

            // Only switches a mark on. The others are already off, because Template builds them
            // unselected and CLickOnAvatarBtn sets every button at each tap.
            if (i == selected)
            {
                AvatrBtns[i].SelectedStatus(true);
            }
        }
    }

    private static void Set(Label? label, int value)
    {
        if (label is not null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void CLickOnAvatarBtn(int index)
    {
        Prefs.SetInt(AvatarKey, index);
        // Read back from Prefs, so the frame marks the avatar that is stored rather than the one
        // that was tapped.
        var stored = Prefs.GetInt(AvatarKey, Home.DefaultAvatar);
        for (var i = 0; i < AvatrBtns.Count; i++)
        {
            AvatrBtns[i].SelectedStatus(i == stored);
        }
    }

    /// <summary>The close button: the name is stored (cleaned; the empty name too), the opener told, the popup closed.</summary>
    public override void Close()
    {
        // A repeated call while the popup is closing must not store the name or tell the opener a
        // second time.
        if (IsClosing)
        {
            return;
        }

        // Stored before the callback runs, so an opener that reads the name there gets the new
        // one.
        DataManager.instance?.SetName(CleanName(name?.Text));
        if (_completed is { } completed)
        {
            Guarded.Run(completed, true, "profile closed");
        }

        base.Close();
    }

    /// <summary>A name as it is stored: control characters dropped, then at most <see cref="MaxNameLength"/> characters as they are read.</summary>
    public static string CleanName(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var plain = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // Format characters, such as the zero-width joiner, are invisible and go as well. This
            // pass comes before the counting, so that dropped characters use up none of the limit.
            if (!char.IsControl(c) && CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format)
            {
                plain.Append(c);
            }
        }

        var kept = new StringBuilder();
        var elements = StringInfo.GetTextElementEnumerator(plain.ToString());
        // Counts text elements, not chars: an "e" followed by a combining accent is one step of n
        // but two chars, so the result can be longer than 16 chars. The loop header has no
        // increment because n grows only when an element is kept.
        for (var n = 0; n < MaxNameLength && elements.MoveNext();)
        {
            // Half of a character cut off while typing is not kept.
            var element = elements.GetTextElement();
            // A complete surrogate pair arrives as an element of at least two chars, so a lone
            // surrogate is an unpaired half. It is passed over without being counted.
            if (element.Length == 1 && char.IsSurrogate(element[0]))
            {
                continue;
            }

            kept.Append(element);
            n++;
        }

        return kept.ToString();
    }

    public static PopupTemplate Template => PopupTemplate.Of<ProfilePanel>("Profile Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(960f, 1500f);
        var card = PopupKit.Panel(root, size, 0f, "PROFILE", out _).Owner;

        var input = Ui.CreateInputField(card, "Name", "Your name", new Vector2(700f, 120f), 56f);
        input.RectTransform.AnchoredPosition = new Vector2(0f, 540f);
        // Looser than the stored limit, 32 against 16, because one text element can take two or
        // more chars. CleanName makes the final cut.
        input.CharacterLimit = MaxNameLength * 2;
        if (input.Owner.GetBehaviour<Image>() is { } back)
        {
            back.Sprite = ArtNames.InputField;
            back.Type = ImageType.Sliced;
        }

        PopupKit.Picture(input.Owner, "Edit", ArtNames.Icon("Edit"), new Vector2(300f, 0f), new Vector2(70f, 70f));
        panel.name = input;

        for (var i = 0; i < ArtNames.AvatarCount; i++)
        {
            // Four to a row, 200 apart and centred on the card; i / 4 is a whole-number division.
            // Avatar 0 lies at (-300, 370), and avatar 5, in column 1 of the second row, at (-100,
            // 170).
            var place = new Vector2((i % 4 - 1.5f) * 200f, 370f - i / 4 * 200f);
            var avatar = Ui.CreateButton(card, "Avatar" + PopupKit.Number(i), null, ArtNames.Avatar(i), new Vector2(170f, 170f));
            avatar.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
            avatar.RectTransform.AnchoredPosition = place;
            var item = avatar.Owner.AddBehaviour<AvatarButton>();
            var frame = PopupKit.Picture(avatar.Owner, "Selected", ArtNames.SelectedFrame, Vector2.Zero, new Vector2(196f, 196f));
            frame.Type = ImageType.Sliced;
            item.Selected = frame.Owner;
            item.tickMark = PopupKit.Picture(avatar.Owner, "Tick", ArtNames.Icon("Check"), new Vector2(62f, -62f), new Vector2(70f, 70f)).Owner;
            item.SelectedStatus(false);
            panel.AvatrBtns.Add(item);
        }

        var stats = PopupKit.Picture(card, "Stats", ArtNames.PanelInner, new Vector2(0f, -330f), new Vector2(860f, 660f));
        stats.Type = ImageType.Sliced;
        (string Icon, string Title)[] rows =
        [
            ("Coins", "Coins"), ("Hearts", "Hearts"), ("Undo", "Undo"), ("Magnet", "Magnet"), ("Flashlight", "Flashlight"),
            ("Return3", "Return"), ("ExtraSlot", "Extra slot"), ("DailyReward", "Days played"), ("Star", "First-try wins"), ("Train", "Carts filled"),
        ];
        var labels = new List<Label>();
        for (var i = 0; i < rows.Length; i++)
        {
            var place = new Vector2(i % 2 == 0 ? -215f : 215f, 250f - i / 2 * 125f);
            var cell = PopupKit.Element(stats.Owner, "Stat" + PopupKit.Number(i), place, new Vector2(410f, 110f));
            PopupKit.Picture(cell.Owner, "Icon", ArtNames.Icon(rows[i].Icon), new Vector2(-162f, 0f), new Vector2(76f, 76f));
            var title = PopupKit.Text(cell.Owner, "Title", rows[i].Title, 34f, new Vector2(24f, 22f), new Vector2(250f, 48f), PopupKit.Soft);
            title.Wrap = false;
            title.Alignment = TextAnchor.MiddleLeft;
            // The "0" stands until PopulateData writes the real count.
            var value = PopupKit.Text(cell.Owner, "Value", "0", 46f, new Vector2(24f, -22f), new Vector2(250f, 56f));
            value.Wrap = false;
            value.Alignment = TextAnchor.MiddleLeft;
            labels.Add(value);
        }

        // The fields are tied to the rows by position alone: labels[5] is the "Return3" row.
        // Adding, removing or moving a row means shifting these indexes too, or a count appears
        // under another row's title.
        panel.coins = labels[0];
        panel.hearts = labels[1];
        panel.undo = labels[2];
        panel.magnet = labels[3];
        panel.flashLight = labels[4];
        panel.return3 = labels[5];
        panel.ExtraSlot = labels[6];
        panel.playedDays = labels[7];
        panel.firstTryWIns = labels[8];
        panel.carts = labels[9];
        panel.btnClose = PopupKit.CloseButton(card, size);
        PopupKit.PopIn(card);
    });
}

/// <summary>One avatar to choose: its frame and tick show when it is the chosen one.</summary>
public sealed class AvatarButton : Behaviour
{
    public SceneObject? Selected;
    public SceneObject? tickMark;

    /// <summary>
    /// Frame and tick change together, and a part that was not set is skipped.
    /// </summary>
    public void SelectedStatus(bool status)
    {
        Selected?.SetActive(status);
        tickMark?.SetActive(status);
    }
}
