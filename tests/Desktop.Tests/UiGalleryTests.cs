/*
 * Draws one scene full of widgets in a real window and checks the screenshot by colour.
 * UiGallery.Build lays out the scene, and its small Script behaviour runs the title's animation
 * and the final scroll and focus. The test passes Build to GalleryHost.Run, loads the saved
 * picture with PngImage and measures how much of it each widget colour covers. It then probes just
 * outside the list for cards that escaped clipping. The colours and ListArea are shared by both
 * sides, so the checks follow the scene when those change.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// A gallery of the user-interface widgets drawn in a real window: a panel with a title, buttons (one that cannot
/// be used), toggles, text inputs, fills, a waving text and a scrolling grid list clipped by its viewport.
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// The test tells widgets apart by these colours alone, so keep them further apart than its
    /// tolerances, and watch the expected shares when reusing one.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#1B2A41");
    public static readonly Color Cream = Color.FromHex("#F2EFE6");
    public static readonly Color Play = Color.FromHex("#3E63DD");
    public static readonly Color Shop = Color.FromHex("#30A46C");
    public static readonly Color Bar = Color.FromHex("#E5484D");
    public static readonly Color Card = Color.FromHex("#F5C542");

    /// <summary>The list's viewport on the screen (reference units, y up).</summary>
    public static readonly Rect ListArea = new(90, 180, 900, 900);

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddBehaviour<Camera>().Background = Backdrop;
        var canvas = Ui.CreateCanvas("Gallery");
        var panel = Ui.CreateImage(canvas.Owner, "Panel", null, new Vector2(980, 1800), Cream);

        var title = Ui.CreateLabel(panel.Owner, "Title", "Quorvel widgets", 72, new Vector2(900, 110));
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(900, 110));
        // Both lambdas capture this one variable: the update adds to it and the character hook
        // reads it. After 15 updates it is 0.25, so character 0 is shifted by 8 * sin(0.75), about
        // 5.5 units; each later character is 0.6 radians ahead, which makes the wave.
        var seconds = 0f;
        title.CharacterHook = (ref LabelCharacter c) => c.Offset = new Vector2(0, 8f * MathF.Sin(seconds * 3f + 0.6f * c.Index));
        title.Owner.AddBehaviour<Script>().Each = () => seconds += 1f / 60f;

        var buttons = Ui.CreateElement(panel.Owner, "Buttons", new Vector2(900, 130));
        buttons.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(900, 130));
        var row = buttons.Owner.AddBehaviour<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Ui.CreateButton(buttons.Owner, "Play", "Play", size: new Vector2(260, 120), color: Play).Owner.Find("Text")!.GetBehaviour<Label>()!.Color = Color.White;
        Ui.CreateButton(buttons.Owner, "Shop", "Shop", size: new Vector2(260, 120), color: Shop).Owner.Find("Text")!.GetBehaviour<Label>()!.Color = Color.White;
        Ui.CreateButton(buttons.Owner, "Locked", "Locked", size: new Vector2(260, 120), color: Color.FromHex("#8A8F98")).Interactable = false;

        var toggles = Ui.CreateElement(panel.Owner, "Toggles", new Vector2(900, 90));
        toggles.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 90));
        var toggleRow = toggles.Owner.AddBehaviour<HorizontalLayoutGroup>();
        toggleRow.Spacing = 40;
        toggleRow.ChildAlignment = TextAnchor.MiddleCenter;
        Ui.CreateToggle(toggles.Owner, "Music", "Music", isOn: true, size: new Vector2(400, 80));
        Ui.CreateToggle(toggles.Owner, "Sound", "Sound", isOn: false, size: new Vector2(400, 80));

        var level = Ui.CreateInputField(panel.Owner, "Level", "Level number", new Vector2(420, 100));
        level.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(-15, -450), new Vector2(420, 100));
        level.ContentType = InputContentType.IntegerNumber;
        level.Text = "12";
        var name = Ui.CreateInputField(panel.Owner, "Name", "Your name", new Vector2(420, 100));
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(15, -450), new Vector2(420, 100));

        var bar = Ui.CreateImage(panel.Owner, "Progress", null, new Vector2(600, 50), Bar);
        bar.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-100, -600), new Vector2(600, 50));
        bar.Type = ImageType.Filled;
        // Leaves 0.7 of 600 by 50, or 21000 square units. That is about 1% of a 1080 by 1920
        // screen, against the 0.5% the test asks for.
        bar.FillAmount = 0.7f;
        // Shares its colour with the play button, so the test measures the two together.
        var ray = Ui.CreateImage(panel.Owner, "Ray", null, new Vector2(120, 120), Play);
        ray.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(330, -570), new Vector2(120, 120));
        ray.Type = ImageType.Filled;
        ray.FillMethod = FillMethod.Radial360;
        ray.FillOrigin = FillOrigin.Top;
        ray.FillAmount = 0.65f;

        var list = Ui.CreateScrollView(canvas.Owner, "Cards", ListArea.Size, background: Color.FromHex("#DAD5C8"));
        // Position and size both come from ListArea, which the test also uses to find the list's
        // edges.
        list.RectTransform.Place(Vector2.Zero, Vector2.Zero, ListArea.Min, ListArea.Size);
        var grid = list.Content!.Owner.AddBehaviour<GridLayoutGroup>();
        grid.CellSize = new Vector2(270, 220);
        grid.Spacing = new Vector2(25, 25);
        grid.Padding = Padding.All(20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Three cells of 270, two gaps of 25 and 20 of padding on each side add up to 900, exactly
        // the width of the list.
        grid.ConstraintCount = 3;
        // Twelve cards make four rows: 4 * 220 + 3 * 25 + 2 * 20 = 995 units, more than the 900 of
        // the viewport, so there is something to scroll.
        for (var i = 0; i < 12; i++)
        {
            var card = Ui.CreateImage(list.Content.Owner, "Card" + i, null, null, Card);
            // Alternates the colour and cycles the number from 1 to 9: card 0 gets Blue1, card 1
            // Red2 and card 9 Red1.
            Ui.CreateImage(card.Owner, "Icon", (i % 2 == 0 ? "Blue" : "Red") + (1 + i % 9), new Vector2(110, 110)).RectTransform.AnchoredPosition = new Vector2(0, 30);
            Ui.CreateLabel(card.Owner, "Name", "Card " + (i + 1), 36, new Vector2(250, 50)).RectTransform.AnchoredPosition = new Vector2(0, -70);
        }

        // Once everything is laid out: scroll part way down, so the viewport cuts cards, and focus the input.
        list.Owner.AddBehaviour<Script>().Once = () =>
        {
            // With 95 units of overflow this hides about 52 at one end and 43 at the other. Both
            // exceed the 20 of padding, so cards cross both edges and would reach the test's
            // probes, 6 units outside, if clipping failed. A value near 0 or 1 would leave one
            // edge untested.
            list.VerticalNormalizedPosition = 0.55f;
            level.Focus();
        };
    }

    /// <summary>
    /// Lets Build attach code to an object without a class for each case. Once has to be assigned
    /// before the object starts, as Build does right after adding the behaviour; an unset action is
    /// skipped.
    /// </summary>
    private sealed class Script : Behaviour
    {
        public Action? Once { get; set; }

        public Action? Each { get; set; }

        protected override void OnStart() => Once?.Invoke();

        protected override void OnUpdate() => Each?.Invoke();
    }
}

public class UiGalleryTests
{
    [SkippableFact]
    public void The_widget_gallery_is_drawn_with_its_panel_buttons_toggles_inputs_and_a_clipped_list()
    {
        // Without a display the test is reported as skipped, with the reason, rather than failed.
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var path = GalleryHost.Run("ui-gallery", UiGallery.Build, frames: 40);
        var picture = PngImage.Load(path);

        Assert.True(picture.DistinctColours() > 40, "The picture is nearly blank.");
        // The panel covers about 85% of a 1080 by 1920 screen and the list hides some 39% of the
        // screen, leaving around 46% before the other widgets take their part.
        Assert.True(Share(picture, UiGallery.Cream) > 0.3, "The panel is missing.");
        Assert.True(Share(picture, UiGallery.Play) > 0.01, "The play button and the radial fill are missing.");
        Assert.True(Share(picture, UiGallery.Shop) > 0.005, "The shop button and the toggle's check are missing.");
        Assert.True(Share(picture, UiGallery.Bar) > 0.005, "The filled bar is missing.");
        Assert.True(Share(picture, UiGallery.Card) > 0.05, "The cards of the list are missing.");

        // The list's viewport clips the cards: none of their colour just above or below it.
        var above = 1920 - (int)UiGallery.ListArea.YMax - 6;
        // Picture rows count down from the top while ListArea counts up, hence the subtraction
        // from 1920. The edges at 1080 and 180 become rows 840 and 1740, and 6 pixels outwards
        // gives 834 and 1746. This needs a picture 1920 pixels high with one pixel per reference
        // unit.
        var below = 1920 - (int)UiGallery.ListArea.Y + 6;
        for (var x = (int)UiGallery.ListArea.X; x < UiGallery.ListArea.XMax; x += 3)
        {
            Assert.False(IsNear(picture.Pixel(x, above), UiGallery.Card), $"A card shows above the list at x = {x}.");
            Assert.False(IsNear(picture.Pixel(x, below), UiGallery.Card), $"A card shows below the list at x = {x}.");
        }
    }

    private static double Share(PngImage picture, Color c) => picture.ShareNear(c.R8, c.G8, c.B8, tolerance: 12);

    /// <summary>
    /// Limits each channel separately, unlike ShareNear, which limits the sum: differences of 11,
    /// 11 and 11 count as near here but not in Share. The clipping check therefore also catches
    /// slightly blended card pixels.
    /// </summary>
    private static bool IsNear((byte R, byte G, byte B, byte A) p, Color c) =>
        Math.Abs(p.R - c.R8) < 12 && Math.Abs(p.G - c.G8) < 12 && Math.Abs(p.B - c.B8) < 12;
}
