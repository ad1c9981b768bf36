/*
 * Checks the pieces a game is built from: the grid with its revive row, stacks, the queue, and
 * tiles carrying bombs, ice or curtains. Tile tests share one pattern: a scene raises flight
 * signals, the tile reacts, and a recording overlay shows which effects it asked for. A tile with
 * ice starts listening to the scene when it is built and must let go once the ice is gone, so
 * several tests count the listeners. The last test repeats that count over whole games that share
 * a scene.
 */
using BoardMatrix.Game;
using BoardMatrix.GameClasses;

namespace Quorvel.Model.Tests;

public class BoardModelTests
{
    /// <summary>
    /// The grid is a single cell because only its revive row matters here. The elements are copied
    /// into the grid's own revive cells, so the codes must not outnumber them; the rows below use
    /// seven.
    /// </summary>
    private static Grid ReviveRow(string codes)
    {
        var grid = new Grid(1, 1);
        var slots = Codes.Slots(codes);
        for (var i = 0; i < slots.Length; i++)
        {
            grid.ReviveCells[i].SetGameElement(slots[i].GetGameElement());
        }

        return grid;
    }

    /// <summary>
    /// In the last case C stands before R4 and ends up behind it: tiles move to the front in their
    /// own order, and what is not a tile follows them.
    /// </summary>
    [Theory]
    [InlineData("R1 . R2 . . R3 .", "R1 R2 R3 . . . .")]
    [InlineData(". . . . . . .", ". . . . . . .")]
    [InlineData("R1 R2 R3 R4 R5 R6 R7", "R1 R2 R3 R4 R5 R6 R7")]
    [InlineData(". C R4 . . . .", "R4 C1 . . . . .")]
    public void The_revive_row_compacts_tiles_to_the_front_in_order(string before, string after)
    {
        var grid = ReviveRow(before);

        grid.OrderReviveGrid();

        Assert.Equal(after, Codes.Join(grid.ReviveCells));
    }

    /// <summary>
    /// Seven slots less four tiles leave three, which is just enough; five tiles leave two. The
    /// last two rows show that the free slots are counted wherever they lie and need not be
    /// adjacent.
    /// </summary>
    [Theory]
    [InlineData(". . . . . . .", true)]
    [InlineData("R1 R2 R3 R4 . . .", true)]
    [InlineData("R1 R2 R3 R4 R5 . .", false)]
    [InlineData("R1 R2 R3 R4 R5 R6 R7", false)]
    [InlineData(". R2 R3 R4 R5 R6 .", false)]
    [InlineData(". R2 . R4 R5 R6 .", true)]
    public void The_revive_row_has_room_for_a_revive_with_three_free_slots_anywhere(string row, bool free)
    {
        Assert.Equal(free, ReviveRow(row).ReviveGridHaveFreeSpace());
    }

    [Fact]
    public void Tiles_left_count_grid_and_revive_row_but_not_queue_or_stacks()
    {
        var grid = new Grid(2, 1);
        grid[0, 0] = new Cell(new StackGameElement("S1", [new Pawn(3, Group.Red, false, false, false, false, false)]), 0, 0);
        grid[0, 1] = new Cell(new EmptyGameElement(), 0, 1);
        grid.SetGridQueue(new GridQueue([new Pawn(4, Group.Red, false, false, false, false, false)]));

        // The stack holds a tile and so does the queue, yet the answer is false: tiles there do
        // not keep a game alive.
        Assert.False(grid.PawnsLeft());
        grid.ReviveCells[3].SetGameElement(new Pawn(5, Group.Blue, false, false, false, false, false));
        Assert.True(grid.PawnsLeft());
        Assert.True(grid.PawnsLeftAtRevive());
        // NumberOfPawnsLeft counts grid cells alone, so it stays 0 although the tile in the revive
        // row has just made PawnsLeft true.
        Assert.Equal(0, grid.NumberOfPawnsLeft());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 2)]
    [InlineData(3, 0)]
    [InlineData(0, -1)]
    public void Reading_outside_the_grid_gives_no_cell(int x, int y)
    {
        // The grid is 2 wide and 3 high and x is the row, so (0, 2) is already outside while (2,
        // 0) would be inside.
        var grid = new Grid(2, 3);

        Assert.Null(grid[x, y]);
        // Writing outside is ignored without an exception, and the next read still gives null.
        grid[x, y] = new Cell(new Brick(), x, y);
        Assert.Null(grid[x, y]);
    }

    /// <summary>
    /// An id of 0 is valid, and -1 means that the name holds none. S-3 also gives -1, so a sign
    /// after the S is not read as part of the number.
    /// </summary>
    [Theory]
    [InlineData("S12", 12)]
    [InlineData("S0", 0)]
    [InlineData("Stack", -1)]
    [InlineData("", -1)]
    [InlineData("S-3", -1)]
    public void A_stack_id_is_the_number_after_the_S(string name, int id)
    {
        Assert.Equal(id, new StackGameElement(name, []).GetId());
    }

    [Fact]
    public void A_stack_pops_its_tiles_in_list_order_then_nothing()
    {
        var tiles = new[] { "R1", "G2", "B3" }.Select(c => (Pawn)Codes.Element(c)).ToList();
        var stack = new StackGameElement("S1", tiles);

        // Listing and peeking must not take anything out, or the four pops below would come up
        // short.
        Assert.Equal(["R1", "G2", "B3"], stack.GetPawnList().Select(Codes.Code));
        Assert.Same(tiles[0], stack.Peak());
        Assert.Equal(["R1", "G2", "B3", "null"], Enumerable.Range(0, 4).Select(_ => Codes.Code(stack.Pop())));
        Assert.False(stack.HasPawns());
        Assert.Null(stack.Peak());
    }

    [Fact]
    public void Queue_takes_only_its_first_tile_and_an_empty_queue_does_nothing()
    {
        var queue = new GridQueue([(Pawn)Codes.Element("R1"), (Pawn)Codes.Element("G2")]);

        Assert.Equal("R1", Codes.Code(queue.GetActive()!.GetGameElement()));
        queue.RemoveActive();
        // G2 keeps Position.Y = 1, its place in the list the queue was built from. Removing R1
        // does not move it up to 0.
        Assert.Equal(("G2", 1f), (Codes.Code(queue.GetActive()!.GetGameElement()), queue.GetActive()!.Position.Y));
        queue.RemoveActive();
        // This call meets an empty queue and must pass without an exception.
        queue.RemoveActive();
        Assert.Null(queue.GetActive());
    }

    /// <summary>
    /// Builds one tile with its own scene and overlay, so its effects have index 0. The overlays
    /// are laid here and their calls are then cleared, which leaves the tests with just the calls
    /// they cause themselves.
    /// </summary>
    private static (Pawn Pawn, SceneSignals Scene, FakeOverlay Overlay) Tile(bool blocked, bool curtain = false, bool bomb = false, bool ice = false)
    {
        var scene = new SceneSignals();
        var overlay = new FakeOverlay();
        var pawn = new Pawn(5, Group.Red, blocked, false, curtain, bomb, ice, new BoardContext(scene, overlay));
        pawn.AddCurtainOverlay(default);
        pawn.AddIceOverlay(default);
        pawn.AddBombOverlay(default);
        overlay.Calls.Clear();
        return (pawn, scene, overlay);
    }

    [Fact]
    public void A_blocked_tile_that_becomes_free_ignites_its_bomb_then_lights_its_ice_once()
    {
        var (pawn, _, overlay) = Tile(blocked: true, bomb: true, ice: true);

        pawn.SetBlocked(false);
        // The tile is already free, so the repeated call must add nothing to the two expected
        // calls.
        pawn.SetBlocked(false);

        Assert.Equal(["ActiveBomb 0", "LightIce 0"], overlay.Calls);
    }

    [Fact]
    public void A_free_tile_with_a_bomb_is_ignited_when_its_overlay_is_laid()
    {
        var overlay = new FakeOverlay();
        // This tile is free from the start and will not go through a change from blocked to free,
        // so laying the overlay is the moment that has to light the bomb.
        var pawn = new Pawn(5, Group.Red, false, false, false, true, false, new BoardContext(overlay: overlay));

        pawn.AddBombOverlay(default);

        Assert.Equal(["AddBomb 0", "ActiveBomb 0"], overlay.Calls);
    }

    [Fact]
    public void A_free_tile_loses_its_ice_at_the_third_signal_and_a_blocked_tile_keeps_it()
    {
        // The two tiles have separate scenes, so signals for one do not reach the other. Being
        // blocked protects the ice: three signals leave it whole.
        var (free, freeScene, _) = Tile(blocked: false, ice: true);
        var (blocked, blockedScene, _) = Tile(blocked: true, ice: true);

        freeScene.RaiseFlightSignals();
        freeScene.RaiseFlightSignals();
        Assert.True(free.WithIce);
        freeScene.RaiseFlightSignals();
        for (var i = 0; i < 3; i++)
        {
            blockedScene.RaiseFlightSignals();
        }

        Assert.False(free.WithIce);
        Assert.True(free.IsIceBreak());
        Assert.True(blocked.WithIce);
        Assert.False(blocked.IsIceBreak());
    }

    [Fact]
    public void Curtains_flip_with_every_flight_and_a_removed_curtain_stops_listening()
    {
        var (pawn, scene, overlay) = Tile(blocked: false, curtain: true);

        Assert.False(pawn.IsCurtainOpen());
        scene.RaiseFlightSignals();
        Assert.True(pawn.IsCurtainOpen());
        // The second flight would close an open curtain again. After the removal the tile no
        // longer listens, and without a curtain it counts as open.
        pawn.RemoveCurtain();
        scene.RaiseFlightSignals();

        Assert.Equal(0, scene.CurtainSubscribers);
        Assert.False(pawn.WithCurtain);
        Assert.True(pawn.IsCurtainOpen());
        // SkipWhile drops the calls before the removal, because the first flight was allowed to
        // toggle the curtain.
        Assert.DoesNotContain("ToggleCurtain 0", overlay.Calls.SkipWhile(c => c != "RemoveCurtain 0"));
    }

    [Fact]
    public void Curtain_checks_write_their_log_lines()
    {
        var log = new ListLog();
        var pawn = new Pawn(7, Group.Green, false, false, true, false, false, new BoardContext(overlay: new FakeOverlay { CurtainsStartOpen = true }, log: log));
        pawn.AddCurtainOverlay(default);

        pawn.IsCurtainOpen();

        // The log lines begin with the tile's group and number, and the order of the lines is part
        // of the check.
        Assert.Equal(["Green, 7 - Inside IsCurtainOpen", "Green, 7 - Has curtain", "Green, 7 - Is curtain open: True"], log.Lines);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Removing_ice_always_ends_with_no_ice_and_no_cover_left(bool blocked, int hitsBefore)
    {
        var (pawn, scene, overlay) = Tile(blocked, ice: true);
        for (var i = 0; i < hitsBefore; i++)
        {
            scene.RaiseFlightSignals();
        }

        pawn.RemoveIce();

        Assert.False(pawn.WithIce);
        Assert.True(overlay.IsIceBreak(0));
        // The limit of three covers breaks from earlier flights and from RemoveIce together. A
        // blocked tile, which flights cannot thaw, loses its ice here as well.
        Assert.True(overlay.Calls.Count(c => c == "BreakIce 0") <= 3);
        scene.RaiseFlightSignals();
        Assert.True(pawn.IsIceBreak());
    }

    [Fact]
    public void Removing_ice_ends_even_when_the_overlay_never_answers()
    {
        // This overlay does not report the ice as broken, so RemoveIce must come to an end by
        // itself and not wait for that report.
        var pawn = new Pawn(1, Group.Red, false, false, false, false, true, new BoardContext(overlay: NoEffectsOverlay.Instance));

        pawn.RemoveIce();

        Assert.False(pawn.WithIce);
    }

    [Fact]
    public void A_removed_bomb_keeps_its_index_and_a_tile_that_never_had_one_answers_minus_one()
    {
        var context = new BoardContext(overlay: new FakeOverlay());
        // Bomb indexes are handed out when tiles are built, through the shared context. The plain
        // tile has ice and a curtain but takes no bomb number, so the second bomb gets 1.
        var first = new Pawn(1, Group.Red, false, false, false, true, false, context);
        var plain = new Pawn(2, Group.Red, false, false, true, false, true, context);
        var second = new Pawn(3, Group.Red, false, false, false, true, false, context);

        second.RemoveBomb();

        Assert.Equal((0, -1, 1), (first.GetBombIndex(), plain.GetBombIndex(), second.GetBombIndex()));
        Assert.True(second.bombed);
        Assert.False(second.WithBomb);
    }

    [Fact]
    public void Only_tiles_with_ice_listen_to_the_ice_signal_and_only_while_their_ice_lasts()
    {
        var scene = new SceneSignals();
        var context = new BoardContext(scene, new FakeOverlay());

        _ = new Pawn(1, Group.Red, false, false, true, true, false, context);
        var breaking = new Pawn(2, Group.Red, false, false, false, false, true, context);
        var removed = new Pawn(3, Group.Red, true, false, false, false, true, context);
        _ = new Pawn(true, false);
        _ = new Placeholder(3, Group.Red, false, false);
        // No ice overlay has been laid yet: the two ice tiles subscribed when they were built.
        Assert.Equal(2, scene.IceSubscribers);
        breaking.AddIceOverlay(default);
        removed.AddIceOverlay(default);

        for (var flight = 0; flight < 3; flight++)
        {
            scene.RaiseFlightSignals();
        }

        Assert.False(breaking.WithIce);
        // The remaining listener is the blocked tile. Its ice outlived three flights, so it lets
        // go only when RemoveIce is called.
        Assert.Equal(1, scene.IceSubscribers);
        removed.RemoveIce();
        Assert.Equal(0, scene.IceSubscribers);
    }

    [Fact]
    public void Games_played_one_after_another_in_one_scene_leave_no_listeners_behind()
    {
        var scene = new SceneSignals();
        var json = Doc.Flat(["R1 R2i G3", "G4bi K5 K6c"], [Doc.Group("Red", 3)]);

        for (var game = 0; game < 3; game++)
        {
            var board = new BoardMatrix.Utilities.BoardGenerator().GenerateBoardFronJSON(1, json, new BoardContext(scene, new FakeOverlay()))!;
            // The board has two ice tiles, R2 and G4. Exactly 2 in the second and third rounds
            // proves that the board before has let go of the shared scene.
            Assert.Equal(2, scene.IceSubscribers);
            var director = BoardMatrix.Game.GameDirector.Create(board);
            director.RemoveElements();
            director.Dispose();
        }

        Assert.Equal((0, 0), (scene.IceSubscribers, scene.CurtainSubscribers));
    }
}
