using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>Puts the game into a runtime: its scenes and the scene to start with.</summary>
public static class QuorvelGame
{
    public const string Title = "Quorvel";
    public const string StartSceneName = "Start";

    public static IArtCatalogue Art => GameArt.Instance;

    public static void Configure(GameRuntime runtime)
    {
        runtime.Scenes.Register(StartSceneName, BuildStartScene);
    }

    /// <summary>Registers the scenes and starts the first one.</summary>
    public static void Start(GameRuntime runtime)
    {
        Configure(runtime);
        runtime.Scenes.Start(StartSceneName);
    }

    /// <summary>A title card with a fan of tiles, shown until the game's own scenes stand in its place.</summary>
    private static void BuildStartScene(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddBehaviour<Camera>();
        camera.Background = Color.FromHex("#1B1F3B");

        var title = new SceneObject("Title") { LocalPosition = new Vector2(0, 4.2f) }.AddBehaviour<TextRenderer>();
        title.Text = Title;
        title.FontSize = 1.6f;
        title.Color = Color.FromHex("#FFD166");

        var tagline = new SceneObject("Tagline") { LocalPosition = new Vector2(0, 2.8f) }.AddBehaviour<TextRenderer>();
        tagline.Text = "Tap the tiles, fill the carts";
        tagline.FontSize = 0.55f;
        tagline.Color = Color.White.WithAlpha(0.85f);

        string[] tiles = ["Red1", "Green2", "Black3", "Blue4", "Red5Dark"];
        for (var i = 0; i < tiles.Length; i++)
        {
            var offset = i - (tiles.Length - 1) / 2f;
            var tile = new SceneObject("Tile " + tiles[i])
            {
                LocalPosition = new Vector2(offset * 1.45f, -0.4f - MathF.Abs(offset) * 0.25f),
                LocalRotation = -offset * 8f,
                LocalScale = new Vector2(1.1f, 1.1f),
            }.AddBehaviour<SpriteRenderer>();
            tile.Image = tiles[i];
            tile.SortingOrder = i;
        }
    }
}
