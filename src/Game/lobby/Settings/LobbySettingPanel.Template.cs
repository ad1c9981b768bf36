/*
 * Builds the settings popup's card in code and hands the panel the objects that its Open and
 * ShowSwitches later show, hide or fill. The build callback lays the backdrop and card, then the
 * four switch rows, the two link buttons, the version line, the tester button and the hidden
 * targets. Taps go straight to the panel's handlers. No stored setting is read here, so a row's
 * state is right only after ShowSwitches has run.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

public sealed partial class LobbySettingPanel
{
    public static readonly Vector2 PanelSize = new(940f, 1380f);
    public static readonly Vector2 RowSize = new(820f, 170f);

    /// <summary>Where the four hidden targets lie on the card, in the order they are tapped.</summary>
    public static readonly Vector2[] HiddenTargets = [new(-400f, 620f), new(400f, 460f), new(-400f, -620f), new(400f, -620f)];

    public static PopupTemplate Template => PopupTemplate.Of<LobbySettingPanel>("Setting Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var card = PopupKit.Panel(root, PanelSize, 0f, "SETTINGS", out _).Owner;
        (panel.musicOn, panel.musicOff) = Switch(card, "Music", "Music", 0, panel.OnMusicBtnCLicked);
        (panel.soundOn, panel.soundOff) = Switch(card, "Sound", "Sound", 1, panel.OnSoundBtnCLicked);
        (panel.notificationOn, panel.notificationOff) = Switch(card, "Notification", "Notifications", 2, panel.OnNotificationBtnCLicked);
        (panel.heptciOn, panel.heptciOff) = Switch(card, "Haptic", "Vibration", 3, panel.OnHepticBtnCLicked);

        var privacy = PopupKit.Button(card, "Privacy", "Privacy", "Blue", new Vector2(-210f, -330f), new Vector2(390f, 140f), ArtNames.Icon("Privacy"), 50f);
        privacy.OnClick.AddListener(() => panel.OnPrivacyPolicyBtnCLicked());
        var support = PopupKit.Button(card, "Support", "Support", "Orange", new Vector2(210f, -330f), new Vector2(390f, 140f), ArtNames.Icon("Mail"), 50f);
        support.OnClick.AddListener(() => panel.OnSupportBtnCLicked());

        var version = PopupKit.Text(card, "Version", "Version", 40f, new Vector2(0f, -480f), new Vector2(700f, 60f), PopupKit.Soft);
        version.Wrap = false;
        panel.appVersion = version;

        // Taken once, while the card is built; Open then applies it to the button, which stays
        // hidden until that call.
        panel.contractorCheat = TesterEntry.Available;
        var access = PopupKit.Button(card, "TesterAccess", "Tester access", "Gray", new Vector2(0f, -580f), new Vector2(420f, 110f), fontSize: 42f);
        access.OnClick.AddListener(() => panel.OpenCheatBtnContractor(0));
        access.Owner.SetActive(false);
        panel.contractorCheatButton = access;

        for (var i = 0; i < HiddenTargets.Length; i++)
        {
            // A copy made inside the loop body gives each handler its own number, 1 to 4 as
            // OpenCheatBtn expects. The handlers would share i itself, which is 4 once the loop
            // has ended.
            var index = i + 1;
            var target = Ui.CreateButton(card, "Hidden" + PopupKit.Number(index), null, null, new Vector2(130f, 130f), Color.Clear);
            target.RectTransform.AnchoredPosition = HiddenTargets[i];
            target.OnClick.AddListener(() => panel.OpenCheatBtn(index));
        }

        panel.btnClose = PopupKit.CloseButton(card, PanelSize);
        PopupKit.PopIn(card);
    });

    /// <summary>A row with the switch's icon, its name and an on/off toggle; a tap anywhere on the row flips it.</summary>
    private static (SceneObject On, SceneObject Off) Switch(SceneObject card, string name, string title, int row, Action flip)
    {
        var button = Ui.CreateButton(card, name, null, ArtNames.PanelRow, RowSize);
        button.Owner.GetBehaviour<Image>()!.Type = ImageType.Sliced;
        // Rows are 190 apart and 170 high, which leaves a gap of 20: row 0 lies at 440 and row 3
        // at 440 - 570 = -130.
        button.RectTransform.AnchoredPosition = new Vector2(0f, 440f - row * 190f);
        button.OnClick.AddListener(() => flip());
        // The name picks the icon and is not the key of the stored setting: the vibration row is
        // "Haptic" here, while the panel stores "Heptic".
        PopupKit.Picture(button.Owner, "Icon", ArtNames.Icon(name), new Vector2(-320f, 0f), new Vector2(110f, 110f));
        var label = PopupKit.Text(button.Owner, "Title", title, 56f, new Vector2(-60f, 2f), new Vector2(380f, 90f));
        label.Wrap = false;
        label.Alignment = TextAnchor.MiddleLeft;
        // Both pictures lie on the same spot, and the panel's Show keeps one of the two active.
        var on = PopupKit.Picture(button.Owner, "On", ArtNames.ToggleOn, new Vector2(290f, 0f), new Vector2(190f, 96f));
        var off = PopupKit.Picture(button.Owner, "Off", ArtNames.ToggleOff, new Vector2(290f, 0f), new Vector2(190f, 96f));
        return (on.Owner, off.Owner);
    }
}
