/*
 * Builds the menu canvas with two separate parts: a small settings panel run by InGameSettings and
 * a set of full pages run by MenuView. Build puts both behaviours on the canvas root, fills their
 * fields with the objects it creates and connects the buttons to their methods. The gear in the
 * header toggles the panel, and the panel's Settings row closes it and passes the request for the
 * menu to GameViewController. Both parts are left inactive, so nothing but the gear shows until
 * one of the behaviours is called.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The look of the menu: the gear button in the header; the settings panel that drops from it (music, sounds
/// and haptics switches, how to play, the settings page and quit) over a shade that takes the presses around
/// it; and the menu's pages, the settings page (sound and haptics, about, quit) and the about page (the
/// game's version and the privacy policy), over the dim backdrop.
/// </summary>
internal static class MenuLook
{
    /// <summary>The gear's place in the header: left of the carts counter.</summary>
    public static readonly Vector2 GearOffset = new(-312f, 2f);

    public static readonly Vector2 PanelSize = new(560f, 700f);

    /// <summary>The panel hangs from the header's lower edge, its right side under the gear.</summary>
    public static readonly Vector2 PanelTopRight = new(330f, 960f - CoreGameLayout.HeaderHeight - 6f);

    public static readonly Vector2 PageSize = new(900f, 1040f);

    public static void Build(GameViewController controller, Camera camera)
    {
        var canvas = Ui.CreateCanvas("MenuCanvas", CoreGameLayout.MenuOrder, camera);
        var root = canvas.Owner;
        // The behaviours sit on the root rather than on the objects they show and hide, so
        // InGameSettings can still start and update while its panel is inactive.
        var settings = root.AddBehaviour<InGameSettings>();
        var menu = root.AddBehaviour<MenuView>();
        BuildPanel(root, settings);
        BuildPages(root, menu);

        // The gear lives in the header, not on this canvas; without a header the panel and pages
        // are still built, but no gear opens the panel.
        if (controller._GameHeader is { } header)
        {
            var gear = Ui.CreateButton(header, "MenuButton", sprite: ArtNames.PanelPill, size: new Vector2(112f, 104f), color: Color.White.WithAlpha(0.18f));
            // The anchor values point to the middle of the header's right edge, so GearOffset's
            // negative x moves the gear inwards from there.
            gear.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), GearOffset, new Vector2(112f, 104f));
            PopupKit.Picture(gear.Owner, "Icon", ArtNames.Icon("Settings"), Vector2.Zero, new Vector2(84f, 84f)).Color = Color.White;
            gear.OnClick.AddListener(settings.ToggleSettingsPanel);
        }
    }

    // ----- the settings panel -----

    private static void BuildPanel(SceneObject root, InGameSettings settings)
    {
        var panel = Ui.CreateStretched(root, "SettingsPanel").Owner;
        var shade = Ui.CreateImage(panel, "Shade", ArtNames.White, color: CoreGameScene.Ink.WithAlpha(0.25f));
        shade.RectTransform.Stretch();

        // PanelTopRight is a corner while a picture is placed by its centre, so half the size is
        // taken off: x is 330 - 280 = 50, and the panel spans -230 to 330.
        var card = PopupKit.Picture(panel, "PanelBG", ArtNames.Panel, PanelTopRight - new Vector2(PanelSize.X / 2f, PanelSize.Y / 2f), PanelSize);
        card.Type = ImageType.Sliced;
        card.RaycastTarget = true;
        settings.settingsPanel = panel;
        // InGameSettings tests presses against this picture's rectangle: a press outside it closes
        // the panel, one on the card between the buttons does not.
        settings.panelBG = card;

        var switches = new (InGameSettingsButton.InGameSettingsType Type, string Name, string Icon, string Off)[]
        {
            (InGameSettingsButton.InGameSettingsType.Music, "Music", "Music", "MusicOff"),
            (InGameSettingsButton.InGameSettingsType.Sounds, "Sounds", "Sound", "SoundOff"),
            (InGameSettingsButton.InGameSettingsType.Haptic, "Haptics", "Haptic", "HapticOff"),
        };
        for (var i = 0; i < switches.Length; i++)
        {
            var (type, name, icon, off) = switches[i];
            // Places the three switches at -170, 0 and 170; at 146 wide they stand 24 apart. A
            // fourth entry would need another offset, since i - 1 centres exactly three.
            var x = (i - 1) * 170f;
            var button = Ui.CreateButton(card.Owner, name, null, ArtNames.PanelInner, new Vector2(146f, 146f));
            button.RectTransform.AnchoredPosition = new Vector2(x, 215f);
            PopupKit.Picture(button.Owner, "Icon", ArtNames.Icon(icon), Vector2.Zero, new Vector2(104f, 104f));
            // The off mark has the same place and size as the icon and is added after it, so it
            // covers the icon while the setting is off.
            var indicator = PopupKit.Picture(button.Owner, "Off", ArtNames.Icon(off), Vector2.Zero, new Vector2(104f, 104f));
            PopupKit.Text(card.Owner, name + "Label", name, 34f, new Vector2(x, 112f), new Vector2(170f, 46f), PopupKit.Soft);
            AddSwitch(button, type, indicator.Owner, settings);
        }

        // A null Type marks a row that has no InGameSettingsType of its own; it gets a direct
        // listener below instead of an InGameSettingsButton.
        var rows = new (InGameSettingsButton.InGameSettingsType? Type, string Name, string Text, string Colour, string Icon)[]
        {
            (InGameSettingsButton.InGameSettingsType.HowToPlay, "HowToPlay", "How to play", "Blue", "Question"),
            (null, "MoreSettings", "Settings", "Purple", "Settings"),
            (InGameSettingsButton.InGameSettingsType.QuitGame, "QuitGame", "Quit level", "Red", "Quit"),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            var (type, name, text, colour, icon) = rows[i];
            // The rows lie at -10, -140 and -270, with 14 units between them. The last one ends at
            // -328, just inside the card's lower edge at -350, so a further row needs a taller
            // PanelSize.
            var button = PopupKit.Button(card.Owner, name, text, colour, new Vector2(0f, -10f - i * 130f), new Vector2(460f, 116f), ArtNames.Icon(icon), 50f);
            if (type is { } kind)
            {
                AddSwitch(button, kind, null, settings);
            }
            else
            {
                button.OnClick.AddListener(() =>
                {
                    // Close comes first because it switches menu mode off; called after
                    // RightMenuClicked, it could undo a menu mode set by that click.
                    settings.Close();
                    GameViewController.Instance?.RightMenuClicked();
                });
            }
        }

        panel.SetActive(false);
    }

    /// <summary>
    /// Turns a plain button into a settings entry: the type chooses what Pressed does, and the
    /// panel reference lets quit and how-to-play close the panel first. A null indicator suits
    /// entries without an on/off state, as Refresh then returns at once.
    /// </summary>
    private static void AddSwitch(Button button, InGameSettingsButton.InGameSettingsType type, SceneObject? indicator, InGameSettings settings)
    {
        var entry = button.Owner.AddBehaviour<InGameSettingsButton>();
        // The type must be set for each entry, because the enum's default value is QuitGame.
        entry.settingsType = type;
        entry.disabledIndicator = indicator;
        entry.panel = settings;
        button.OnClick.AddListener(entry.Pressed);
    }

    // ----- the menu's pages -----

    private static void BuildPages(SceneObject root, MenuView menu)
    {
        // The backdrop and the frame share this parent, so switching it shows or hides the whole
        // menu at once; the backdrop is added first to lie behind the pages.
        var pages = Ui.CreateStretched(root, "MenuPages").Owner;
        PopupKit.Backdrop(pages);
        var frame = Ui.CreateStretched(pages, "SettingsMenu").Owner;
        menu._menu = pages;
        menu._settingsMenu = frame;

        var (mainPage, main) = Page(frame, "SettingsMain", "SETTINGS", menu.CloseSettings);
        // SwitchRow returns the off picture, not the row, so MenuView can show the state by
        // switching that one object.
        menu._soundOffImage = SwitchRow(main, "Sound", "Sound", 250f, menu.ToggleSounds);
        menu._hapticsOffImage = SwitchRow(main, "Haptics", "Haptic", 80f, menu.ToggleHaptics);
        PopupKit.Button(main, "About", "About", "Blue", new Vector2(0f, -110f), new Vector2(600f, 130f), ArtNames.Icon("Info"), 54f).OnClick.AddListener(menu.OpenAbout);
        PopupKit.Button(main, "Quit", "Quit level", "Red", new Vector2(0f, -270f), new Vector2(600f, 130f), ArtNames.Icon("Quit"), 54f).OnClick.AddListener(menu.QuitGame);
        menu._settingsMainMenu = mainPage;

        // This page has two ways out with different handlers: the close button calls CloseAbout,
        // while Back calls OpenSettings.
        var (aboutPage, about) = Page(frame, "About", "ABOUT", menu.CloseAbout);
        PopupKit.Picture(about, "Logo", ArtNames.Logo, new Vector2(0f, 230f), new Vector2(520f, 260f)).PreserveAspect = true;
        menu._appVersion = PopupKit.Text(about, "Version", "Version", 46f, new Vector2(0f, 55f), new Vector2(700f, 70f), PopupKit.Soft);
        PopupKit.Text(about, "Thanks", "Thank you for playing!", 46f, new Vector2(0f, -35f), new Vector2(760f, 70f));
        PopupKit.Button(about, "Privacy", "Privacy policy", "Purple", new Vector2(0f, -170f), new Vector2(600f, 130f), ArtNames.Icon("Privacy"), 54f)
            .OnClick.AddListener(() => menu.OpenPrivacyPolicyLink());
        PopupKit.Button(about, "Back", "Back", "Gray", new Vector2(0f, -320f), new Vector2(420f, 120f), ArtNames.Icon("ArrowLeft"), 50f).OnClick.AddListener(menu.OpenSettings);
        menu._aboutMenu = aboutPage;

        // Only the common parent is switched off; the main and about pages stay active beneath it,
        // so choosing between them is left to the code that uses the menu's fields.
        pages.SetActive(false);
    }

    /// <summary>A page of the menu and the card its widgets lie on.</summary>
    private static (SceneObject Page, SceneObject Card) Page(SceneObject parent, string name, string title, Action close)
    {
        // The page is the object to show or hide, and the card is the parent for widgets, which
        // makes their positions relative to the card's centre.
        var page = Ui.CreateStretched(parent, name).Owner;
        var card = PopupKit.Panel(page, PageSize, 0f, title, out _).Owner;
        PopupKit.CloseButton(card, PageSize).OnClick.AddListener(close);
        return (page, card);
    }

    /// <summary>A row with an icon, a name and an on/off switch; the off picture lies over the on one while off.</summary>
    private static SceneObject SwitchRow(SceneObject card, string text, string icon, float y, Action toggle)
    {
        // The whole row is the button, so a press on the icon or the name toggles the setting just
        // like one on the switch.
        var row = Ui.CreateButton(card, text + "Row", null, ArtNames.PanelRow, new Vector2(740f, 140f));
        row.RectTransform.AnchoredPosition = new Vector2(0f, y);
        row.OnClick.AddListener(toggle);
        PopupKit.Picture(row.Owner, "Icon", ArtNames.Icon(icon), new Vector2(-290f, 0f), new Vector2(96f, 96f));
        var label = PopupKit.Text(row.Owner, "Text", text, 54f, new Vector2(-60f, 0f), new Vector2(320f, 90f));
        label.Alignment = TextAnchor.MiddleLeft;
        PopupKit.Picture(row.Owner, "On", ArtNames.ToggleOn, new Vector2(250f, 0f), new Vector2(170f, 86f));
        // Added after the on picture with the same place and size, so hiding it is enough to
        // reveal "on"; the on picture never needs switching.
        return PopupKit.Picture(row.Owner, "Off", ArtNames.ToggleOff, new Vector2(250f, 0f), new Vector2(170f, 86f)).Owner;
    }
}
