/*
 * Checks the gallery host itself with a scene of known colours: a dark background, one tile and
 * one sprite whose image does not exist. The picture is read back and the share of each expected
 * colour compared with a minimum.
 */
using System.Numerics;
using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;

namespace Quorvel.Desktop.Tests;

public class GalleryHostTests
{
    [SkippableFact]
    public void A_scene_of_a_test_is_drawn_in_a_window_and_saved()
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var path = GalleryHost.Run("host-check", _ =>
        {
            new SceneObject("cam").AddBehaviour<Camera>().Background = Color.FromHex("#102030");
            var sprite = new SceneObject("tile") { LocalPosition = new Vector2(-2, 0), LocalScale = new Vector2(3, 3) }.AddBehaviour<SpriteRenderer>();
            sprite.Image = "Green7";
            var missing = new SceneObject("missing") { LocalPosition = new Vector2(2.5f, 0), LocalScale = new Vector2(3, 3) }.AddBehaviour<SpriteRenderer>();
            // The name matches no image, so the sprite should come out as the magenta placeholder
            // that the last check looks for.
            missing.Image = "No such image";
        });

        var picture = PngImage.Load(path);
        // The two sprites leave more than half of the picture to the background.
        Assert.True(picture.ShareNear(0x10, 0x20, 0x30, tolerance: 6) > 0.5, "The camera's background is missing.");
        Assert.True(picture.ShareNear(0x30, 0xA4, 0x6C) > 0.01, "The green tile is missing.");
        Assert.True(picture.ShareNear(0xFF, 0x00, 0xFF, tolerance: 10) > 0.001, "A missing image shows no placeholder.");
    }
}
