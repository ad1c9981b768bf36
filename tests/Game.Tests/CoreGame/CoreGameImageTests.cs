/*
 * Checks which picture name each element, cart, ramp slot and background gets, and that GameArt
 * has a recipe for the names it is asked about. The element and cart tests call the naming
 * functions directly on parsed codes or a generated board. The others run a scene and read what it
 * shows, since locked slots, the theme and the renderer's list of missing images exist only there.
 * A new kind of element or cart needs a row in the tables here as well as its art.
 */
using BoardMatrix.GameClasses;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>The picture of every kind of element on the board, the layers, the strips, the ramp and the carts, and that the art has each.</summary>
public class CoreGameImageTests
{
    private static readonly TileArt Art = TileArt.Default;

    /// <summary>
    /// Null means that the view has no picture for the element. Board views keep a tile's dark or
    /// unknown look, while the face-up view drops both: G5bu is UnknownDark on the board but Green5
    /// on the ramp.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> Elements => new()
    {
        // code, flat board, layered board, ramp / cart / strips
        { "R7", "Red7", "Red7", "Red7" },
        { "B12", "Blue12", "Blue12", "Blue12" },
        { "K3b", "Black3Dark", "Black3Dark", "Black3" },
        { "G5u", "Unknown", "Unknown", "Green5" },
        { "G5bu", "UnknownDark", "UnknownDark", "Green5" },
        { "J", "Joker", null, "Joker" },
        { ".", "Empty", "Empty", null },
        { "#", "Brick", "Brick", null },
        { "X", "Bush1", null, null },
        { "C", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void Each_kind_of_element_has_its_picture_in_each_view(string code, string? flat, string? layered, string? faceUp)
    {
        var element = Codes.Element(code);
        Assert.Equal(flat, Art.FlatCell(element));
        Assert.Equal(layered, Art.LayerCell(element));
        Assert.Equal(faceUp, Art.FaceUp(element));
        // OfType drops the nulls, so only names that a view really returns are looked up in the
        // art.
        foreach (var name in new[] { flat, layered, faceUp }.OfType<string>())
        {
            Assert.True(GameArt.Instance.TryGetRecipe(name, out _), name + " has no art.");
        }
    }

    [Fact]
    public void A_stack_shows_an_empty_cell_and_a_colour_without_art_no_picture()
    {
        Assert.Equal("Empty", Art.FlatCell(new StackGameElement("S1", [new Pawn(1, Group.Red, false, false, false, false, false)])));
        Assert.Null(Art.FaceUp(new Pawn(1, Group.Unknown, false, false, false, false, false)));
        // Rank 99 belongs to no tile with art, so the result is null and not an invented name such
        // as Red99.
        Assert.Null(Art.FlatCell(new Pawn(99, Group.Red, false, false, false, false, false)));
        Assert.Equal("Red7", TileArt.TileNameToCardName(new Pawn(7, Group.Red, false, false, false, false, false)));
    }

    public static TheoryData<string, string> Carts => new()
    {
        { Doc.Group("Red", 3), "Cart_3_Red" },
        { Doc.Group("Black", 4), "Cart_4_Black" },
        { Doc.AnySet(3), "Cart_3_Multi_Color" },
        { Doc.AnySet(4, count: 2), "Cart_4_Multi_Color" },
        { Doc.RunAny(3), "Cart_3_Pink" },
        { Doc.RankSet(6, 3), "Cart_3_Number" },
        { Doc.Run("Run", null, ".", "8", "."), "Cart_3_Run" },
        { Doc.Run("RunOneGroup", "Blue", ".", "5", ".", "."), "Cart_4_Run_Blue" },
        { Doc.Merge(3, 2), "Cart_1_Merge" },
    };

    [Theory]
    [MemberData(nameof(Carts))]
    public void Every_cart_kind_has_an_image_by_its_task(string cart, string image)
    {
        // The cart goes through the board generator, so the image is chosen from the task the game
        // itself would build from the level document.
        var board = new BoardMatrix.Utilities.BoardGenerator().GenerateBoardFronJSON(1, Doc.Flat(["R1 R2 R3"], [cart]))!;

        Assert.Equal(image, TrainView.GetCartImagesByTask1(board.Train[0]!.PlayTask!));
        Assert.True(GameArt.Instance.TryGetRecipe(image, out _));
    }

    [Fact]
    public void The_scene_asks_only_for_pictures_the_art_has()
    {
        using var game = CoreGameWorld.Packaged(100);
        game.PressCell(0, 0);
        game.Settle();
        var renderer = (Quorvel.Engine.NullRenderer)game.Runtime.Renderer;

        // The renderer gathers the names it could not find, so an empty list after a press and a
        // settle covers the pictures asked for up to then.
        Assert.Empty(renderer.MissingImages);
    }

    [Fact]
    public void From_the_extra_slots_level_the_last_ramp_slot_shows_locked_and_takes_no_tile()
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G3 G4 B5 B6"], [Doc.Group("Black", 3)], ramp: 5), level: 12);

        Assert.Equal(1, game.Controller.GetSlotsToRemoveFromRamp());
        Assert.Equal(["RampSlot", "RampSlot", "RampSlot", "RampSlot", "RampSlotLocked"], Enumerable.Range(0, 5).Select(game.RampImage));
        // Five presses meet four usable slots: Red1 to Green4 fill them, and the fifth, Blue5, has
        // to stay on the board in column 4.
        for (var column = 0; column < 5; column++)
        {
            game.PressCell(0, column);
            game.RunFor(0.1f);
        }

        game.Settle();
        Assert.Equal(["Red1", "Red2", "Green3", "Green4", "RampSlotLocked"], Enumerable.Range(0, 5).Select(game.RampImage));
        Assert.Equal("Blue5", game.BoardImage(0, 4));
    }

    [Fact]
    public void The_background_is_the_one_named_as_the_levels_theme_the_last_of_two_and_the_first_when_none_is()
    {
        using var game = CoreGameWorld.Packaged(1);
        var c = game.Controller;
        Assert.Equal("Meadow", c._BGImage!.Sprite);

        // No background in the list is called Moon, so the first one, BackgroundGame, is used.
        c.SetBackgroundByTheme("Moon");
        Assert.Equal("BackgroundGame", c._BGImage.Sprite);
        c._BGList = ["BackgroundGame", "Snow", "Night", "Snow"];
        c.SetBackgroundByTheme("Snow");
        Assert.Equal("Snow", c._BGImage.Sprite);
        Assert.All(CoreGameScene.Backgrounds, name => Assert.True(GameArt.Instance.TryGetRecipe(name, out _), name));
    }
}
