/*
 * Plays two boosters from the button press to their effect, and checks what they do to the board,
 * the ramp, the revive row and the count of boosters held. The flashlight opens a popup with a
 * copy of the board that shows its blocked tiles; picking one closes the popup and frees the tile
 * after a glow of about a second. The magnet's popup confirms by itself after a short wait and
 * then moves a fitting set into the active cart. Tile codes take suffixes: b for blocked, u for
 * hidden, i for ice and m for a bomb. Many checks depend on game time, so the seconds run between
 * steps matter.
 */
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>The flashlight and the magnet as a player plays them, through their popups, at level 30 (both unlocked).</summary>
public sealed class CoreGameFlashlightMagnetTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for every test, so the lobby is set up
    /// before the test body and disposed after it.
    /// </summary>
    private readonly ScriptedLobby _lobby = new();

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// The booster count is stored under the name of the enum value. With the default of 2, a spent
    /// booster shows as 1 and a refused one as 2, so neither is mistaken for an empty stock.
    /// </summary>
    private static CoreGameWorld Play(string level, BoosterType booster, int held = 2) =>
        CoreGameWorld.WithLevel(level, level: 30, prepare: g => g.World.Preferences.SetInt(booster.ToString(), held));

    /// <summary>
    /// Null when nothing is open or another popup is on top, so it also serves to check that the
    /// flashlight has closed.
    /// </summary>
    private static FlashlightBooster? Flashlight() => PopupManager.Top() as FlashlightBooster;

    /// <summary>
    /// The cell must exist and hold a tile; a cell that has been emptied cannot be asked this way.
    /// </summary>
    private static bool Blocked(CoreGameWorld game, int row, int column) => game.Board.Grid![row, column]!.GetGameElement()!.Blocked;

    /// <summary>A press on the flashlight's copy of the board, at a model cell's place.</summary>
    private static void PressCopy(CoreGameWorld game, int row, int column) =>
        game.Press(game.ScreenOf(game.Flat._grid!, game.BoardCell(row, column)));

    // ----- the flashlight -----

    [Fact]
    public void The_flashlight_shows_only_the_blocked_tiles_and_the_picked_one_glows_for_a_second_and_is_freed()
    {
        // One blocked tile sits between two free ones in the top row, and the lower row is blocked
        // throughout, so the copy must show four tiles and two gaps.
        using var game = Play(Doc.Flat(["R1 R2b R3", "K4b K5b K6b"], [Doc.Group("Green", 3)], ramp: 7), BoosterType.Flashlight);
        game.PressBooster(BoosterType.Flashlight);
        game.Frames(2);
        var popup = Flashlight()!;
        var copy = popup.blockedTilemap!;

        // The free neighbours R1 and R3 are left out of the copy and their cells read Empty.
        Assert.Equal(["Empty", "Red2", "Empty"], Enumerable.Range(0, 3).Select(c => copy.GetTile(game.BoardCell(0, c))));
        Assert.Equal(["Black4", "Black5", "Black6"], Enumerable.Range(0, 3).Select(c => copy.GetTile(game.BoardCell(1, c))));
        Assert.EndsWith("Flashlight Booster", DataManager.instance!.LocationBreadcrumbs.GetBreadcrumbs(), StringComparison.Ordinal);

        // An empty cell of the copy and a press beside the board do nothing.
        PressCopy(game, 0, 0);
        game.Press(new System.Numerics.Vector2(540f, 1700f));
        Assert.True(popup.IsAlive && !popup.IsClosing);

        PressCopy(game, 1, 1);
        game.Frames(1);
        Assert.Null(Flashlight());
        var light = game.Controller._flashlightTile!;
        Assert.True(light.Owner.ActiveSelf);
        Assert.Equal("Black5", light.Sprite);
        // The popup has closed and the glow has begun, but the tile is still blocked: it is freed
        // at the end of the glow.
        Assert.True(Blocked(game, 1, 1));

        // Hiding the hint's images leaves the flashlight's alone.
        game.Controller.SetActiveFalseToAllHints();
        Assert.True(light.Owner.ActiveSelf);

        game.RunFor(1.05f);
        Assert.False(light.Owner.ActiveSelf);
        Assert.False(Blocked(game, 1, 1));
        // The pick frees that one tile. The other three blocked tiles, neighbours included, stay
        // as they were.
        Assert.True(Blocked(game, 1, 0) && Blocked(game, 1, 2) && Blocked(game, 0, 1));
        Assert.Equal("Black5", game.BoardImage(1, 1));
        Assert.Equal(1, game.Held(BoosterType.Flashlight));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_flashlight_changes_nothing_and_spends_nothing(bool byItsButton)
    {
        using var game = Play(Doc.Flat(["R1 R2b R3"], [Doc.Group("Green", 3)], ramp: 7), BoosterType.Flashlight);
        // Read before the popup opens, since the popup adds itself to the trail and has to take
        // itself off again.
        var trail = DataManager.instance!.LocationBreadcrumbs.GetBreadcrumbs();
        game.PressBooster(BoosterType.Flashlight);
        game.Frames(2);

        if (byItsButton)
        {
            game.Ui.Tap("Flashlight Booster/Close");
        }
        else
        {
            PopupManager.CloseAll();
        }

        // Longer than the one-second glow, so a late effect of the closed flashlight would have
        // shown by now.
        game.RunFor(1.5f);

        Assert.Null(Flashlight());
        Assert.True(Blocked(game, 0, 1));
        Assert.Equal(2, game.Held(BoosterType.Flashlight));
        Assert.Equal(trail, DataManager.instance.LocationBreadcrumbs.GetBreadcrumbs());
        Assert.Equal(BoosterType.Unknown, game.Controller.BoosterInPlay);
        // The popup's copy of the board must be gone from the scene too.
        Assert.DoesNotContain(game.Runtime.Scenes.ActiveScene.FindBehaviours<TileMap>(), m => m.Owner.Name == "BlockedTilemap");
    }

    [Fact]
    public void A_hidden_blocked_tile_is_not_offered_to_the_flashlight()
    {
        // The only blocked tile is also hidden. Offering it would give it away, so the popup stays
        // shut and the toast says that no tile is blocked.
        using var game = Play(Doc.Flat(["R1 R2bu R3"], [Doc.Group("Green", 3)], ramp: 7), BoosterType.Flashlight);
        game.PressBooster(BoosterType.Flashlight);
        game.Frames(2);

        Assert.Null(Flashlight());
        Assert.Equal("No tile is blocked right now!", game.Controller.LastToast);
    }

    [Fact]
    public void The_flashlight_on_a_tile_with_ice_and_a_bomb_clears_the_ice_and_lights_the_bomb()
    {
        using var game = Play(Doc.Flat(["R1 R2bim R3"], [Doc.Group("Green", 3)], ramp: 7), BoosterType.Flashlight);
        var state = game.Overlay.State;
        // The starting state is pinned down first: while the tile is blocked its ice is dark and
        // its bomb unlit.
        Assert.True(state.Ices[0]!.Value.Dark);
        Assert.False(state.Bombs[0]!.Value.Ignited);
        game.PressBooster(BoosterType.Flashlight);
        game.Frames(2);

        PressCopy(game, 0, 1);
        game.RunFor(1.1f);

        Assert.False(state.Ices[0]!.Value.Dark);
        Assert.True(state.Bombs[0]!.Value.Ignited);
    }

    [Fact]
    public void The_tile_the_flashlight_chose_cannot_be_taken_while_it_glows()
    {
        using var game = Play(Doc.Flat(["R1 R2b R3"], [Doc.Group("Green", 3)], ramp: 7), BoosterType.Flashlight);
        game.PressBooster(BoosterType.Flashlight);
        game.Frames(2);
        PressCopy(game, 0, 1);

        // Taking its neighbour frees it by the neighbour rule; still it stays until the flashlight is done.
        game.PressCell(0, 0);
        // Two runs of 0.35 s make 0.7 s since the pick, still inside the glow of about a second.
        // The 0.5 s further down carries the game past it.
        game.RunFor(0.35f);
        Assert.False(Blocked(game, 0, 1));
        game.PressCell(0, 1);
        game.RunFor(0.35f);
        // The second tile is already unblocked, yet its press was ignored: the ramp holds R1
        // alone.
        Assert.Equal("R1 . . . . . .", Codes.Join(game.Board.Ramp.Cells));

        game.RunFor(0.5f);
        // The flashlight is still spent, although the neighbour rule had freed the tile before the
        // glow ended.
        Assert.Equal(1, game.Held(BoosterType.Flashlight));
        game.PressCell(0, 1);
        game.Settle(0.5f);
        Assert.Equal("R1 R2 . . . . .", Codes.Join(game.Board.Ramp.Cells));
    }

    // ----- the magnet -----

    /// <summary>
    /// The example: a set of three fives, Red 5 blocked deep in the board, Blue 5 in revive slot 2 and Green 5 on
    /// ramp slot 4 once the top row is played.
    /// </summary>
    private static CoreGameWorld MagnetExample()
    {
        // The first five tiles of the top row match no set of three equal numbers, so they go to
        // the ramp and G5 lands on slot 4. K9 stays behind as a free tile for a later press.
        var game = Play(Doc.Flat(["K1 K3 K7 R1 G5 K9", "K2b K4b K6b K8b B9b R9b", "K11b K12b R5b K13b G9b B8b"], [Doc.AnySet(3), Doc.Group("Green", 3)], ramp: 7), BoosterType.Magnet);
        for (var column = 0; column < 5; column++)
        {
            game.PressCell(0, column);
        }

        game.Settle(0.5f);
        var revive = game.Board.Grid!.ReviveCells;
        // These tiles are written straight into the model, which is why the controller's update
        // handler is called by hand afterwards to bring the display in line.
        revive[0].SetGameElement(Codes.Element("G8"));
        revive[1].SetGameElement(Codes.Element("G7"));
        revive[2].SetGameElement(Codes.Element("B5"));
        game.Controller.OnUpdateReviveGridPawnsModelEvent();
        return game;
    }

    [Fact]
    public void The_magnet_moves_a_blocked_board_tile_a_revive_tile_and_a_ramp_tile_into_the_cart_which_then_leaves()
    {
        using var game = MagnetExample();
        Assert.Equal("K1 K3 K7 R1 G5 . .", Codes.Join(game.Board.Ramp.Cells));

        game.PressBooster(BoosterType.Magnet);
        // Just short of the popup's own confirmation at about 2.2 s, so no magnet is spent and Red
        // 5 is still in place.
        game.RunFor(2.1f);
        Assert.Equal(2, game.Held(BoosterType.Magnet));
        Assert.Equal("R5", Codes.Code(game.Board.Grid![2, 2]!.GetGameElement()));

        // Confirmed: one magnet less before anything moves; then the tiles are in the cart and have left their places.
        game.RunUntil(() => game.Held(BoosterType.Magnet) == 1, 0.3f);
        Assert.Equal("R5", Codes.Code(game.Board.Grid[2, 2]!.GetGameElement()));
        game.RunFor(0.35f);
        var cart = game.Board.Train.ActiveCart!;
        // Sorted, because which cart cell a tile lands in does not matter here.
        Assert.Equal(["B5", "G5", "R5"], cart.Cells.Select(c => Codes.Code(c.GetGameElement())).Order());
        Assert.True(cart.Fulfilled);
        Assert.True(ElementKinds.IsEmpty(game.Board.Grid[2, 2]!.GetGameElement()));
        // The tiles left and right of the emptied cell are unblocked, just as if Red 5 had been
        // played by hand.
        Assert.False(Blocked(game, 2, 1) || Blocked(game, 2, 3));
        Assert.Equal("G8 G7 . . . . .", Codes.Join(game.Board.Grid.ReviveCells));
        // Slot 4 is empty again and the four tiles before it have not moved.
        Assert.Equal("K1 K3 K7 R1 . . .", Codes.Join(game.Board.Ramp.Cells));
        Assert.Equal(3, game.Controller._tilesToAnimateMagnet.Count(i => i.Owner.ActiveSelf));
        Assert.True(game.Overlay.MagnetEffects.TryGetValue(game.Train._carts[0], out var waves) && waves.ActiveInHierarchy);

        // Hiding the hint's images leaves the magnet's alone; the board takes no tap until the magnet is done.
        game.Controller.SetActiveFalseToAllHints();
        Assert.Equal(3, game.Controller._tilesToAnimateMagnet.Count(i => i.Owner.ActiveSelf));
        // Black 9 is free and the ramp has room, so its staying on the board shows that the magnet
        // holds back taps. The same press works once the magnet is done.
        game.PressCell(0, 5);
        Assert.Equal("Black9", game.BoardImage(0, 5));

        game.Settle(4f);
        Assert.Equal(1, game.Board.Train.ActiveCartIndex);
        Assert.Equal(0, game.Controller._tilesToAnimateMagnet.Count(i => i.Owner.ActiveSelf));
        Assert.Empty(game.Overlay.MagnetEffects);
        Assert.Equal(BoosterType.Unknown, game.Controller.BoosterInPlay);
        // Nothing can be undone after a magnet, the five presses made before it included.
        Assert.Empty(game.Controller._undoStack);
        game.PressCell(0, 5);
        game.Settle(0.5f);
        Assert.Equal("Empty", game.BoardImage(0, 5));
    }

    [Fact]
    public void The_magnets_popup_cannot_be_closed_and_confirms_by_itself_about_2_2_s_after_the_press()
    {
        using var game = MagnetExample();
        game.PressBooster(BoosterType.Magnet);
        game.Frames(2);
        var popup = Assert.IsType<MagnetBooster>(PopupManager.Top());

        Assert.False(popup.btnClose!.Owner.ActiveInHierarchy);
        Assert.EndsWith("Magnet Booster", DataManager.instance!.LocationBreadcrumbs.GetBreadcrumbs(), StringComparison.Ordinal);
        // The clock starts two frames after the press, and the range of 2.1 to 2.3 s leaves room
        // for that.
        var start = game.Now;
        game.RunUntil(() => !popup.IsAlive, 3f);
        Assert.InRange(game.Now - start, 2.1, 2.3);
    }

    [Fact]
    public void A_magnet_for_a_cart_with_fills_left_counts_one_fill_and_the_cart_stays()
    {
        // The cart asks for a set of three and has to be filled twice. The one fitting set is R5
        // B5 G5, two of them blocked.
        using var game = Play(Doc.Flat(["R5 B5b G5b K1"], [Doc.AnySet(3, 2)], ramp: 7), BoosterType.Magnet);
        game.PressBooster(BoosterType.Magnet);
        game.Settle(6f);

        var cart = game.Board.Train.ActiveCart!;
        Assert.Equal(0, game.Board.Train.ActiveCartIndex);
        // One of two fills is used up, so the counter reads 1, and the cart stays active with its
        // cells emptied for the next set.
        Assert.Equal(1, cart.Counter);
        Assert.False(cart.Fulfilled);
        Assert.All(cart.Cells, c => Assert.True(ElementKinds.IsEmpty(c.GetGameElement())));
        Assert.Equal(1, game.Held(BoosterType.Magnet));
    }

    [Theory]
    [InlineData(BoosterType.Magnet, "No tiles fit the cart right now!")]
    [InlineData(BoosterType.Flashlight, "No tile is blocked right now!")]
    [InlineData(BoosterType.Return3, "The ramp has no tiles to send back!")]
    public void A_layered_board_refuses_the_boosters_that_need_a_flat_grid(BoosterType booster, string toast)
    {
        // R5 B5 G5 would make a fitting set, so the magnet is refused because of the layers and
        // not for lack of tiles.
        using var game = CoreGameWorld.WithLevel(Doc.Layered([["R5 B5 G5 K1 K3 K7"]], [Doc.AnySet(3)], ramp: 7), level: 30, prepare: g => g.World.Preferences.SetInt(booster.ToString(), 2));
        // Three tiles are put on the ramp first, so Return3 is refused although there are tiles it
        // could send back.
        foreach (var column in new[] { 3, 4, 5 })
        {
            game.PressLayer(0, 0, column);
        }

        game.Settle(0.5f);
        game.PressBooster(booster);
        game.Settle(3f);

        Assert.Equal(toast, game.Controller.LastToast);
        // A refused booster is not spent.
        Assert.Equal(2, game.Held(booster));
    }
}
