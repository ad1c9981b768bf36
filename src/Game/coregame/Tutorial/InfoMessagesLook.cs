/*
 * Builds the canvas that holds the level messages and cart explanations, and hands its objects to
 * an InfoMessages behaviour, which decides when each one shows. Build makes the messages from a
 * table of names and texts and the explanations from one shared layout, puts them under a single
 * parent and hides them. InfoMessages finds several of these objects by name, so the names set
 * here must match the ones it looks for. Build also puts a CartView on the train panel, where a
 * press on the active cart is passed to the game controller.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The look of the level messages and of the five cart explanations, and the cart control on the train. A
/// level message is a card under the ramp that takes no presses; a cart explanation lies over a shade that
/// takes every press, with the cart, an example of the tiles it takes and what it asks for.
/// </summary>
internal static class InfoMessagesLook
{
    public const float MessageY = 196f;
    public const float CartInfoY = 170f;
    public static readonly Vector2 CartInfoSize = new(960f, 760f);

    /// <summary>A level message's text by its object's name.</summary>
    public static readonly IReadOnlyDictionary<string, string> MessageTexts = new Dictionary<string, string>
    {
        ["TapToMoveRun"] = "Run carts take numbers in a row,\nlike 4 5 6, all in one colour.",
        ["RunNotHaveToBeInOrder"] = "A run can reach the ramp in any\norder: 6 4 5 fills the cart too.",
        ["NewCartOf4Set"] = "New cart: a set of four!\nOne number in all four colours.",
        ["NewCartOf4Run"] = "New cart: a run of four!\nFour in a row, all one colour.",
    };

    public static void Build(GameViewController controller, Camera camera)
    {
        var canvas = Ui.CreateCanvas("InfoMessagesCanvas", CoreGameLayout.InfoMessagesOrder, camera);
        var info = canvas.Owner.AddBehaviour<InfoMessages>();
        var parent = Ui.CreateStretched(canvas.Owner, "InfoMessages").Owner;
        info._infoMessagesParent = parent;
        // The key becomes the object's name, and InfoMessages.StartGame searches for the name that
        // LevelMessages gives for the level; a key spelled differently from that value leaves the
        // level without its message.
        foreach (var (name, text) in MessageTexts)
        {
            info._infoMessagesList.Add(LevelMessage(parent, name, text));
        }

        // Red is only the starting look here: for a PlayTaskGroup, PaintColourExample repaints the
        // cart and the tiles in the cart's own colour just before the card shows, provided that
        // colour is one of ArtNames.TileColours.
        info._infoMessagesColors = CartInfo(parent, "InfoColors", "COLOUR CART", ArtNames.Cart(3, "_Red"), ["Red2", "Red9", "Red5"], "Fill it with tiles of the cart's colour.\nAny numbers, in any order.");
        info._infoMessagesSetOf3 = CartInfo(parent, "InfoSetOf3", "SET OF 3", ArtNames.Cart(3, "_Multi_Color"), ["Red7", "Blue7", "Green7"], "Three tiles with the same number,\neach in a different colour.");
        info._infoMessagesSetOf4 = CartInfo(parent, "InfoSetOf4", "SET OF 4", ArtNames.Cart(4, "_Multi_Color"), ["Red4", "Green4", "Black4", "Blue4"], "Four tiles with the same number,\none of each colour.");
        info._infoMessagesRunOf3 = CartInfo(parent, "InfoRunOf3", "RUN OF 3", ArtNames.Cart(3, "_Pink"), ["Blue4", "Blue5", "Blue6"], "Three numbers in a row, all in one colour.\nThey can reach the ramp in any order.");
        info._infoMessagesRunOf4 = CartInfo(parent, "InfoRunOf4", "RUN OF 4", ArtNames.Cart(4, "_Pink"), ["Black6", "Black7", "Black8", "Black9"], "Four numbers in a row, all in one colour.\nThey can reach the ramp in any order.");
        // Everything starts hidden; StartGame and CartInfoMessageEvent each call HideAll before
        // they activate one child.
        foreach (var child in parent.Children)
        {
            child.SetActive(false);
        }

        if (controller._trainPanel is { } trainPanel)
        {
            trainPanel.AddBehaviour<CartView>().trainView = controller.trainView;
        }
    }

    private static SceneObject LevelMessage(SceneObject parent, string name, string text)
    {
        var root = Ui.CreateStretched(parent, name).Owner;
        var card = PopupKit.Picture(root, "Card", ArtNames.PanelRow, new Vector2(0f, MessageY), new Vector2(1000f, 220f));
        card.Type = ImageType.Sliced;
        // The text spans -470 to 350 and the finger 350 to 470, so they meet without overlapping
        // on the 1000-wide card.
        var label = PopupKit.Text(card.Owner, "Text", text, 44f, new Vector2(-60f, 0f), new Vector2(820f, 190f));
        label.BestFit = true;
        label.MinFontSize = 30f;
        label.MaxFontSize = 44f;
        // MoveHand finds the finger by this shared name; under another name it would not swing.
        PopupKit.Picture(card.Owner, InfoMessages.PointingFingerName, ArtNames.PointingFinger, new Vector2(410f, 10f), new Vector2(120f, 120f));
        return root;
    }

    /// <summary>One cart explanation: the shade, the card with its title, the cart, the example tiles and the rule.</summary>
    private static SceneObject CartInfo(SceneObject parent, string name, string title, string cartImage, string[] tiles, string text)
    {
        var root = Ui.CreateStretched(parent, name).Owner;
        var shade = Ui.CreateImage(root, "Shade", ArtNames.White, color: GuidesScene.Shade);
        shade.RectTransform.Stretch();

        var card = PopupKit.Panel(root, CartInfoSize, CartInfoY, title, out _);
        // A press on the card is left to the shade behind it, which stretches over the whole root.
        card.RaycastTarget = false;
        // The width grows with the tile count: three give (40 + 300) * 1.15 = 391, four give 506.
        // PaintColourExample finds this picture by the name CartArt.
        var cart = PopupKit.Picture(card.Owner, "CartArt", cartImage, new Vector2(0f, 120f), new Vector2((40f + tiles.Length * 100f) * 1.15f, 170f * 1.15f));
        cart.PreserveAspect = true;

        // PaintColourExample gives a tile sprite to each Image below Example, so a picture of
        // another kind must not be placed in it.
        var example = PopupKit.Element(card.Owner, "Example", new Vector2(0f, -70f), new Vector2(tiles.Length * 140f, 130f)).Owner;
        for (var i = 0; i < tiles.Length; i++)
        {
            // Centres the row on zero: three tiles lie at -140, 0 and 140, four at -210, -70, 70
            // and 210, which leaves 16 units between tiles 124 wide.
            var x = (i - (tiles.Length - 1) / 2f) * 140f;
            PopupKit.Picture(example, "Tile" + i, tiles[i], new Vector2(x, 0f), new Vector2(124f, 124f));
        }

        PopupKit.Text(card.Owner, "Text", text, 44f, new Vector2(0f, -225f), new Vector2(880f, 130f));
        PopupKit.Text(card.Owner, "Hint", "Tap anywhere to go on", 34f, new Vector2(0f, -330f), new Vector2(880f, 50f), PopupKit.Soft);
        return root;
    }
}
