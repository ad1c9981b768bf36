using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The train's objects, laid out as the train view finds their parts by name: a cart object holds "Cart3" and
/// "Cart4" (the art of a cart of three and of four tiles), each with "CartArt" (the part that leaves) holding
/// "CartImage" (the sprite, with the fill "Counter"), the "Task" badge and "Tilemap/CartTilemap", the cart's
/// slots; and "Cart-Match/MatchCart/Counter", the count of a merge cart. The engine and the finish cart have a
/// "CartArt/CartImage" too. Lengths are world units in the train's own frame; the train stands on its rails at y 0.
/// </summary>
public static class TrainParts
{
    /// <summary>How high above the rails a cart image's middle stands (half its height, less its wheels' overhang).</summary>
    public const float CartImageY = 0.8f;

    public const float EngineImageY = 1.04f;

    public static Vector2 CartImageSize(int size) => new(CartArtWidth(size) / 100f, 1.7f);

    /// <summary>The width of a cart's art in image pixels (the art catalogue's carts: 40 + 100 per slot).</summary>
    public static float CartArtWidth(int size) => 40 + size * 100;

    public static void BuildCart(SceneObject cart)
    {
        BuildCartArt(cart, "Cart3", 3);
        BuildCartArt(cart, "Cart4", 4);
        var match = new SceneObject("Cart-Match", cart);
        var matchCart = new SceneObject("MatchCart", match) { LocalPosition = new Vector2(0f, CartImageY + 0.1f) };
        var disc = Sprite(matchCart, "Disc", ArtNames.CartCounter, new Vector2(0.9f, 0.9f), CoreGameLayout.CartTilesOrder);
        disc.Color = Color.White;
        var counter = new SceneObject("Counter", matchCart).AddBehaviour<TextRenderer>();
        counter.FontSize = 0.5f;
        counter.Color = Color.FromHex("#1B1F3B");
        counter.SortingOrder = CoreGameLayout.CartTilesOrder + 1;
        counter.Text = "0";
    }

    private static void BuildCartArt(SceneObject cart, string name, int size)
    {
        var holder = new SceneObject(name, cart);
        var art = new SceneObject("CartArt", holder);
        var imageSize = CartImageSize(size);
        var image = Sprite(art, "CartImage", ArtNames.Cart(size, "_Red"), imageSize, CoreGameLayout.TrainOrder);
        image.Owner.LocalPosition = new Vector2(0f, CartImageY);

        // The fill counter of a multi-fill cart, on the cart's body.
        var counter = new SceneObject("Counter", image.Owner) { LocalPosition = new Vector2(imageSize.X / 2f - 0.34f, -0.28f) };
        Sprite(counter, "Disc", ArtNames.CartCounter, new Vector2(0.56f, 0.56f), CoreGameLayout.CartTilesOrder + 1);
        var text = new SceneObject("Text", counter).AddBehaviour<TextRenderer>();
        text.FontSize = 0.34f;
        text.Color = Color.FromHex("#1B1F3B");
        text.SortingOrder = CoreGameLayout.CartTilesOrder + 2;
        counter.SetActive(false);

        // The task badge on the cart's front end, over its band, and the info mark at its back corner.
        var task = new SceneObject("Task", art) { LocalPosition = new Vector2(-imageSize.X / 2f + 0.52f, CartImageY - 0.2f) };
        Sprite(task, "TaskRun", ArtNames.CartBadgeRun, new Vector2(0.6f, 0.6f), CoreGameLayout.CartTilesOrder + 1);
        Sprite(task, "TaskSet", ArtNames.CartBadgeSet, new Vector2(0.6f, 0.6f), CoreGameLayout.CartTilesOrder + 1);
        Sprite(task, "IconRun", ArtNames.CartIconRun, new Vector2(0.34f, 0.34f), CoreGameLayout.CartTilesOrder + 2).Owner.LocalPosition = new Vector2(0.5f, -0.04f);
        Sprite(task, "IconSet", ArtNames.CartIconSet, new Vector2(0.34f, 0.34f), CoreGameLayout.CartTilesOrder + 2).Owner.LocalPosition = new Vector2(0.5f, -0.04f);
        Sprite(task, "CartInfo", ArtNames.CartInfo, new Vector2(0.34f, 0.34f), CoreGameLayout.CartTilesOrder + 2).Owner.LocalPosition = new Vector2(imageSize.X - 0.7f, 0.95f);

        // The slots: a row of cells over the cart's well, slot 0 on the left.
        var tilemap = new SceneObject("Tilemap", art);
        var stripObject = new SceneObject("CartTilemap", tilemap);
        var cell = (CartArtWidth(size) - 60f) / size / 100f;
        stripObject.LocalPosition = new Vector2(-imageSize.X / 2f + 0.3f, CartImageY - 0.11f);
        stripObject.LocalScale = new Vector2(cell, cell);
        var strip = stripObject.AddBehaviour<TileMap>();
        strip.Axes = CellAxes.XUpYRight;
        strip.TileScale = new Vector2(0.9f, 0.9f);
        strip.SortingOrder = CoreGameLayout.CartTilesOrder;
    }

    public static SceneObject BuildEngine(SceneObject parent)
    {
        var engine = new SceneObject("Engine", parent);
        var art = new SceneObject("CartArt", engine);
        Sprite(art, "CartImage", ArtNames.TrainEngine, new Vector2(3f, 2.2f), CoreGameLayout.TrainOrder).Owner.LocalPosition = new Vector2(0f, EngineImageY);
        return engine;
    }

    public static SceneObject BuildFinishCart(SceneObject parent)
    {
        var finish = new SceneObject("FinishCart", parent);
        var art = new SceneObject("CartArt", finish);
        Sprite(art, "CartImage", ArtNames.TrainFinishCart, new Vector2(2.2f, 1.7f), CoreGameLayout.TrainOrder).Owner.LocalPosition = new Vector2(0f, CartImageY);
        return finish;
    }

    private static SpriteRenderer Sprite(SceneObject parent, string name, string image, Vector2 size, int order)
    {
        var sprite = new SceneObject(name, parent).AddBehaviour<SpriteRenderer>();
        sprite.Image = image;
        sprite.Size = size;
        sprite.SortingOrder = order;
        return sprite;
    }
}
