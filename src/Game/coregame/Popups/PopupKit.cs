using System.Globalization;
using System.Numerics;
using System.Text;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The parts the core game's popups are built of, in the 1080 x 1920 reference frame with the screen's centre at
/// (0, 0) and y up: the dim backdrop, the panel with its ribbon title, texts, pictures, buttons with an icon, the
/// coin and heart counters at the top of the screen and the round close button.
/// </summary>
internal static class PopupKit
{
    public static readonly Color Ink = Color.FromHex("#1B1F3B");
    public static readonly Color Soft = Color.FromHex("#5B6478");
    public static readonly Color Gold = Color.FromHex("#FFC53D");

    /// <summary>Where the coin or heart counter of a popup sits: the top left of the screen.</summary>
    public static readonly Vector2 CounterPosition = new(-330f, 860f);

    public static RectTransform Element(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Ui.CreateElement(parent, name, size);
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>The full-screen shade behind a popup; it takes the presses that miss the panel.</summary>
    public static Image Backdrop(SceneObject root)
    {
        var shade = Ui.CreateImage(root, "Backdrop", ArtNames.Backdrop);
        shade.RectTransform.Stretch();
        return shade;
    }

    /// <summary>The popup's card, with the ribbon title across its top edge.</summary>
    public static Image Panel(SceneObject root, Vector2 size, float y, string title, out Label titleText)
    {
        var panel = Picture(root, "Panel", ArtNames.Panel, new Vector2(0f, y), size);
        panel.Type = ImageType.Sliced;
        var ribbon = Picture(panel.Owner, "Ribbon", ArtNames.Ribbon, new Vector2(0f, size.Y / 2f - 10f), new Vector2(820f, 170f));
        ribbon.Type = ImageType.Sliced;
        titleText = Text(ribbon.Owner, "Title", title, 70f, new Vector2(0f, 12f), new Vector2(640f, 100f), Color.White);
        titleText.BestFit = true;
        titleText.MinFontSize = 40f;
        titleText.MaxFontSize = 70f;
        return panel;
    }

    public static Label Text(SceneObject parent, string name, string text, float fontSize, Vector2 position, Vector2 size, Color? color = null)
    {
        var label = Ui.CreateLabel(parent, name, text, fontSize, size, color ?? Ink);
        label.RectTransform.AnchoredPosition = position;
        label.Wrap = true;
        return label;
    }

    public static Image Picture(SceneObject parent, string name, string? sprite, Vector2 position, Vector2 size)
    {
        var image = Ui.CreateImage(parent, name, sprite, size);
        image.RectTransform.AnchoredPosition = position;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A raised button of a colour ("Green", "Purple" ...) with its text in "Text" and an optional icon on its left.</summary>
    public static Button Button(SceneObject parent, string name, string text, string colour, Vector2 position, Vector2 size, string? icon = null, float fontSize = 58f)
    {
        var button = Ui.CreateButton(parent, name, text, ArtNames.Button(colour), size, fontSize: fontSize);
        button.RectTransform.AnchoredPosition = position;
        var label = button.Owner.Find("Text")!.GetBehaviour<Label>()!;
        label.Color = Color.White;
        label.BestFit = true;
        label.MinFontSize = 30f;
        label.MaxFontSize = fontSize;
        label.RectTransform.Stretch(24f, 24f, 18f, 10f);
        if (icon is not null)
        {
            var side = size.Y * 0.62f;
            var picture = Picture(button.Owner, "Icon", icon, Vector2.Zero, new Vector2(side, side));
            picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 6f), new Vector2(side, side));
            label.RectTransform.Stretch(28f + side + 8f, 24f, 18f, 10f);
        }

        return button;
    }

    /// <summary>A dark pill with an icon and a number ("Value"); the coin or heart balance a popup shows.</summary>
    public static Label Counter(SceneObject parent, string name, string icon, Vector2 position, float width = 320f)
    {
        var pill = Picture(parent, name, ArtNames.PanelPill, position, new Vector2(width, 100f));
        pill.Type = ImageType.Sliced;
        Picture(pill.Owner, "Icon", icon, new Vector2(-width / 2f + 40f, 0f), new Vector2(110f, 110f));
        var value = Text(pill.Owner, "Value", "0", 60f, new Vector2(35f, 2f), new Vector2(width - 110f, 90f), Color.White);
        value.Wrap = false;
        return value;
    }

    /// <summary>The round close button at the panel's top right corner.</summary>
    public static Button CloseButton(SceneObject panel, Vector2 panelSize)
    {
        var close = Ui.CreateButton(panel, "Close", null, ArtNames.ButtonClose, new Vector2(120f, 120f));
        close.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
        close.RectTransform.AnchoredPosition = new Vector2(panelSize.X / 2f - 40f, panelSize.Y / 2f - 40f);
        return close;
    }

    /// <summary>Light rays that turn slowly for as long as the popup is open.</summary>
    public static Image Rays(SceneObject parent, Vector2 position, float size, string sprite)
    {
        var rays = Picture(parent, "Rays", sprite, position, new Vector2(size, size));
        rays.Color = sprite == ArtNames.Ray ? new Color(1f, 0.8f, 0.35f, 0.55f) : Color.White.WithAlpha(0.5f);
        rays.Owner.RotateBy(-360f, 24f).SetEase(Ease.Linear).SetLoops(-1).SetLink(rays.Owner);
        return rays;
    }

    /// <summary>An opacity group on the object (made when it has none).</summary>
    public static CanvasGroup Group(SceneObject obj) => obj.GetBehaviour<CanvasGroup>() ?? obj.AddBehaviour<CanvasGroup>();

    /// <summary>A bar filled from its left end: the fill keeps its rounded ends and grows to the share of the bar.</summary>
    public static void SetFill(Image bar, float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        bar.FillAmount = share;
        var full = bar.RectTransform.ParentRect?.Size ?? bar.RectTransform.Size;
        bar.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(Math.Max(full.Y, full.X * share), full.Y));
        bar.Enabled = share > 0f;
    }

    /// <summary>Fades a group to an alpha, in place of any fade of it still running.</summary>
    public static Tween Fade(CanvasGroup group, float alpha, float seconds)
    {
        TweenSystem.Of(group.Runtime).Kill(group);
        return group.FadeTo(alpha, seconds).SetLink(group.Owner);
    }

    /// <summary>A panel grows into place when it opens.</summary>
    public static void PopIn(SceneObject panel)
    {
        panel.LocalScale = new Vector2(0.85f, 0.85f);
        panel.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack).SetLink(panel);
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// A text from a document, made fit to show as it stands: control characters other than line breaks are
    /// dropped. Labels never read markup, so tags show as the characters they are.
    /// </summary>
    public static string Plain(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "";
        }

        var plain = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c == '\n' || !char.IsControl(c))
            {
                plain.Append(c);
            }
        }

        return plain.ToString();
    }
}
