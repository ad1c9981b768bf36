using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The look of the how-to-play popup: the card with its ribbon and close button, the page titles, a stage
/// (clipped to the card) on which the demonstration's cart runs along its rails above three tiles and their
/// arrows, the still page's four rules, the dots and the two arrow buttons. Places are card units, y up.
/// </summary>
internal static class HowToPlayLook
{
    public static readonly Vector2 CardSize = new(960f, 1160f);
    public const float CardY = 20f;
    public const float TitleY = 405f;
    public const float StageY = 20f;
    public static readonly Vector2 StageSize = new(900f, 640f);

    /// <summary>The demonstration's own origin inside the stage, so that cart and tiles sit in its middle.</summary>
    public static readonly Vector2 SceneOrigin = new(0f, 290f);

    public const float FooterY = -440f;

    /// <summary>The cart's art is drawn this much larger than its pixels (its slots then lie 121 apart).</summary>
    public const float CartArtScale = 1.3f;

    public static readonly string[] TileSprites =
    [
        "Red2", "Red9", "Red4",
        "Red5", "Red1", "Red8",
        "Blue7", "Green7", "Red7",
        "Black3", "Red3", "Green3",
    ];

    public static void Build(SceneObject root, TutorialPanel panel)
    {
        PopupKit.Backdrop(root);
        var card = PopupKit.Panel(root, CardSize, CardY, "HOW TO PLAY", out _).Owner;
        panel.btnClose = PopupKit.CloseButton(card, CardSize);

        var animated = Ui.CreateStretched(card, "Panel1").Owner;
        var still = Ui.CreateStretched(card, "Panel2").Owner;
        panel.panel1 = animated;
        panel.panel2 = still;

        panel.Title1 = Title(animated, "Title1", "Tap tiles of the cart's colour:\nthree of them fill it!");
        panel.Title2 = Title(animated, "Title2", "A set cart takes one number\nin different colours.");
        panel.Title3 = Title(still, "Title3", "Fill every cart to win!");

        BuildStage(animated, panel);
        BuildRules(still);
        still.SetActive(false);

        for (var i = 0; i < 3; i++)
        {
            var dot = PopupKit.Picture(card, "Dot" + i, ArtNames.DotEmpty, new Vector2((i - 1) * 64f, FooterY), new Vector2(40f, 40f));
            panel.dots.Add(dot);
        }

        panel.leftBtn = Arrow(card, "Left", ArtNames.Icon("ArrowLeft"), -340f);
        panel.rightBtn = Arrow(card, "Right", ArtNames.Icon("ArrowRight"), 340f);
        panel.TilesSprites.AddRange(TileSprites);
        panel.CartSprites.AddRange([ArtNames.Cart(3, "_Red"), ArtNames.Cart(3, "_Multi_Color")]);
        PopupKit.PopIn(card);
    }

    private static SceneObject Title(SceneObject parent, string name, string text)
    {
        var label = PopupKit.Text(parent, name, text, 56f, new Vector2(0f, TitleY), new Vector2(860f, 170f));
        label.BestFit = true;
        label.MinFontSize = 36f;
        label.MaxFontSize = 56f;
        return label.Owner;
    }

    /// <summary>The stage of the demonstration: a rounded inset that clips the cart as it rolls in and out.</summary>
    private static void BuildStage(SceneObject parent, TutorialPanel panel)
    {
        var inset = PopupKit.Picture(parent, "Stage", ArtNames.PanelInner, new Vector2(0f, StageY), StageSize);
        inset.Type = ImageType.Sliced;
        inset.Owner.AddBehaviour<RectMask>();
        var scene = PopupKit.Element(inset.Owner, "Scene", SceneOrigin, new Vector2(10f, 10f)).Owner;

        var cartBottom = TutorialPanel.CartIn.Y - 170f * CartArtScale / 2f;
        for (var i = -3; i <= 3; i++)
        {
            PopupKit.Picture(scene, "Rail" + (i + 3), ArtNames.Rails, new Vector2(i * 200f, cartBottom + 8f), new Vector2(200f, 50f));
        }

        var cart = PopupKit.Picture(scene, "Cart", ArtNames.Cart(3, "_Red"), TutorialPanel.CartOff, new Vector2(340f * CartArtScale, 170f * CartArtScale));
        panel.Cart = cart;

        for (var i = 0; i < 3; i++)
        {
            var arrow = PopupKit.Picture(scene, "Arrow" + i, ArtNames.Icon("ArrowUp"), new Vector2(TutorialPanel.TileStarts[i].X, -320f), new Vector2(84f, 96f));
            arrow.Type = ImageType.Filled;
            arrow.FillMethod = FillMethod.Vertical;
            arrow.FillOrigin = FillOrigin.Bottom;
            arrow.Color = PopupKit.Gold;
            arrow.FillAmount = 0f;
            panel.Arrows.Add(arrow);
        }

        for (var i = 0; i < 3; i++)
        {
            var tile = PopupKit.Picture(scene, "Tile" + i, TileSprites[3 + i], TutorialPanel.TileStarts[i], new Vector2(130f, 130f));
            tile.Alpha = 0f;
            panel.TilesImage.Add(tile);
        }
    }

    /// <summary>The still page: what ends a level and what helps.</summary>
    private static void BuildRules(SceneObject parent)
    {
        var inset = PopupKit.Picture(parent, "Rules", ArtNames.PanelInner, new Vector2(0f, StageY), StageSize);
        inset.Type = ImageType.Sliced;
        Rule(inset.Owner, 0, ArtNames.Icon("Train"), "A full cart rolls away\nand the next one comes.");
        Rule(inset.Owner, 1, ArtNames.RampSlotWarning, "Tapped tiles wait on the ramp.\nDon't let it fill up!");
        Rule(inset.Owner, 2, "Red5Dark", "Dark tiles are blocked:\nfirst take a tile beside them.");
        Rule(inset.Owner, 3, ArtNames.CartInfo, "Not sure what a cart needs?\nTap the cart.");
    }

    private static void Rule(SceneObject parent, int row, string icon, string text)
    {
        var y = 225f - row * 150f;
        PopupKit.Picture(parent, "Icon" + row, icon, new Vector2(-340f, y), new Vector2(116f, 116f));
        var label = PopupKit.Text(parent, "Rule" + row, text, 42f, new Vector2(70f, y), new Vector2(680f, 130f));
        label.Alignment = TextAnchor.MiddleLeft;
    }

    private static Button Arrow(SceneObject card, string name, string icon, float x)
    {
        var button = Ui.CreateButton(card, name, null, ArtNames.ButtonRound, new Vector2(130f, 130f));
        ((Image)button.TargetGraphic!).Type = ImageType.Simple;
        button.RectTransform.AnchoredPosition = new Vector2(x, FooterY);
        PopupKit.Picture(button.Owner, "Icon", icon, new Vector2(0f, 6f), new Vector2(70f, 70f));
        return button;
    }
}
