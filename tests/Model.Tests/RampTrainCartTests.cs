/*
 * Exercises the ramp, the train and its carts directly, without a director or a running game. Each
 * test builds its object by hand or from the short tile codes that Codes parses, acts on it, then
 * compares slots, return values and event counts. Handlers are attached before the calls under
 * test, so a count covers just what those calls raise. The expected counts matter as much as the
 * slots, because some notices repeat on each check and others must arrive once.
 */
using BoardMatrix.Game;
using BoardMatrix.GameClasses;

namespace Quorvel.Model.Tests;

public class RampTrainCartTests
{
    [Fact]
    public void A_locked_last_slot_takes_no_tile_and_does_not_count_in_the_full_test()
    {
        // The test keeps hold of the scene so that it can change the lock later. With one of seven
        // slots locked, slots 0 to 5 can be filled.
        var scene = new SceneSignals { LockedSlots = 1 };
        var log = new ListLog();
        var ramp = new Ramp(7, new BoardContext(scene, log: log));
        var full = 0;
        ramp.RampFullEvent += _ => full++;

        // Select is lazy, so ToList is what makes the seven adds run here, once each and in rank
        // order.
        var slots = Enumerable.Range(1, 7).Select(rank => ramp.Add(new Pawn(rank, Group.Red, false, false, false, false, false))).ToList();

        Assert.Equal([0, 1, 2, 3, 4, 5, -1], slots);
        // The refused seventh tile leaves an EmptyGameElement in slot 6. The ramp still counts as
        // full, because the locked slot is left out of the test.
        Assert.IsType<EmptyGameElement>(ramp[6].GetGameElement());
        Assert.True(ramp.CheckFullRamp());
        Assert.Equal("Is full ramp? True", log.Lines[^1]);
        Assert.Equal(1, full);

        // The lock is read afresh at each check, so the same ramp stops being full at once: six of
        // seven slots are filled. The next tile then lands in slot 6 and fills it again.
        scene.LockedSlots = 0;
        Assert.False(ramp.CheckFullRamp());
        Assert.Equal("Is full ramp? False", log.Lines[^1]);
        Assert.Equal(6, ramp.Add(new Pawn(9, Group.Blue, false, false, false, false, false)));
        Assert.True(ramp.CheckFullRamp());
    }

    [Fact]
    public void An_add_without_a_free_slot_keeps_the_tile_out_and_still_notifies()
    {
        var ramp = Codes.Ramp(2, "R1 R2");
        var notices = 0;
        ramp.PostAddingToRamp += () => notices++;
        var tile = Codes.Element("R3");

        // The result -1 means no slot was found. PostAddingToRamp is raised all the same, so a
        // listener cannot take it as proof that a tile landed.
        Assert.Equal(-1, ramp.Add(tile));

        Assert.Equal(1, notices);
        Assert.Equal(-1, ramp.IndexOf(tile));
        Assert.Equal("R1 R2", Codes.Join(ramp.Cells));
    }

    /// <summary>
    /// Tiles slide towards slot 0 and keep their order while the gaps gather at the end: tiles in
    /// slots 0, 2 and 5 end up in 0, 1 and 2. A joker moves like any other tile.
    /// </summary>
    [Theory]
    [InlineData("R1 . R2 . . R3 .", "R1 R2 R3 . . . .")]
    [InlineData(". . J", "J . .")]
    public void The_ramp_compacts_like_the_revive_row(string before, string after)
    {
        var ramp = Codes.Ramp(before.Split(' ').Length, before);

        ramp.OrderRamp();

        Assert.Equal(after, Codes.Join(ramp.Cells));
    }

    [Fact]
    public void Last_tile_queries_skip_a_counter_and_count_jokers()
    {
        var ramp = Codes.Ramp(6, "R1 J R3 C");

        // Slot 3 holds the counter, so the last tile is R3 in slot 2, and the number of tiles is
        // three: R1, the joker and R3.
        Assert.Equal(2, ramp.GetLastPawnIndex());
        Assert.Equal(3, ramp.GetPawnsNumber());
        Assert.True(ramp.ContainsJoker());
        Assert.Equal("R3", Codes.Code(ramp.RemoveLastPawn()));
        // Removing a tile leaves its slot empty and does not compact the ramp, so the counter
        // stays in slot 3 behind the gap.
        Assert.Equal("R1 J . C1 . .", Codes.Join(ramp.Cells));
        Assert.Null(Codes.Ramp(3, "").RemoveLastPawn());
    }

    [Fact]
    public void A_train_starts_on_its_first_cart_then_moves_on_and_finishes_on_the_last()
    {
        var train = new Train(3);
        for (var i = 0; i < 3; i++)
        {
            train[i] = new Cart();
        }

        var events = new List<string>();
        // This call puts the train on cart 0. It comes before the handlers are attached, so the
        // log starts with the first move to another cart.
        train.SetActiveCart();
        train.NextCartEvent += () => events.Add("next " + train.ActiveCartIndex);
        train.TrainFinishedEvent += () => events.Add("finished " + train.ActiveCartIndex);

        train.SetActiveCart();
        train.SetActiveCart();
        // The train now stands on cart 2, the last of three. CartsLeft asks about carts after the
        // active one, so it is already false while that cart is still in play.
        Assert.False(train.CartsLeft());
        train.SetActiveCart();

        // The handlers read ActiveCartIndex as they run, so "next 1" shows that the index has
        // moved before the event is raised. Finishing leaves the index at 2 and the last cart
        // active.
        Assert.Equal(["next 1", "next 2", "finished 2"], events);
        Assert.Same(train[2], train.ActiveCart);
    }

    [Fact]
    public void A_cart_full_notice_reaches_the_train_once_even_when_the_cart_is_set_twice()
    {
        var train = new Train(1);
        var cart = CartWith(new PlayTaskGroup(PlayTaskType.SameGroup, Group.Red, 1), "R1");
        train[0] = cart;
        // Setting the same cart again must not attach the train to its full event a second time,
        // or one full cart would be reported twice.
        train[0] = cart;
        var full = 0;
        train.CartFullEvent += () => full++;

        cart.CheckCartFull();

        Assert.Equal(1, full);
    }

    /// <summary>
    /// The task has to be set before the slots are filled, because it decides how many slots the
    /// cart has. The codes then replace the cells from slot 0 on.
    /// </summary>
    private static Cart CartWith(PlayTask task, string slots)
    {
        var cart = new Cart();
        cart.SetPlayTask(task);
        var cells = Codes.Slots(slots);
        for (var i = 0; i < cells.Length; i++)
        {
            cart[i] = cells[i];
        }

        return cart;
    }

    /// <summary>
    /// The number beside each task is the counter expected right after SetPlayTask. For the
    /// any-rank set a last argument of 3 gives 3, while 1 and null both give 0. The group and
    /// match-three tasks give -1.
    /// </summary>
    public static TheoryData<PlayTask, int> Counters => new()
    {
        { new PlayTaskAnyRankNumberSet(PlayTaskType.AnyRankNumberSet, 3, 3), 3 },
        { new PlayTaskAnyRankNumberSet(PlayTaskType.AnyRankNumberSet, 3, 1), 0 },
        { new PlayTaskAnyRankNumberSet(PlayTaskType.AnyRankNumberSet, 3, null), 0 },
        { new PlayTaskRunAnyGroup(PlayTaskType.RunAnyGroup, 3, 4), 4 },
        { new PlayTaskGroup(PlayTaskType.SameGroup, Group.Red, 3), -1 },
        { new PlayTaskMatch3AnyGroup(PlayTaskType.Match3AnyGroup, 2, 3, 1), -1 },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_cart_takes_its_counter_and_size_from_its_task(PlayTask task, int counter)
    {
        var cart = new Cart();
        cart.SetPlayTask(task);

        Assert.Equal((counter, task.PlayTaskSize), (cart.Counter, cart.Cells.Length));
    }

    /// <summary>
    /// The case "R1 . R3" has its last slot filled but a gap before it, so the check has to look at
    /// all slots and not just the end.
    /// </summary>
    [Theory]
    [InlineData("R1 R2 .", false)]
    [InlineData("R1 R2 R3", true)]
    [InlineData("R1 . R3", false)]
    public void A_cart_is_full_when_no_slot_is_free(string slots, bool full)
    {
        var cart = CartWith(new PlayTaskGroup(PlayTaskType.SameGroup, Group.Red, 3), slots);
        var notices = 0;
        cart.CartFullEvent += () => notices++;

        cart.CheckCartFull();
        cart.CheckCartFull();

        // The notice is not remembered: a full cart raises it on each check, so two checks give
        // two notices.
        Assert.Equal(full ? 2 : 0, notices);
    }

    [Fact]
    public void A_placeholder_still_waits_so_a_placeholder_run_is_full_once_every_tile_is_in()
    {
        // The dictionary maps a rank to its slot: rank 3 goes to slot 0, rank 4 to slot 1 and rank
        // 5 to slot 2.
        var task = new PlayTaskRunOneGroup(PlayTaskType.RunOneGroup, Group.Red, 3, new OrderedDictionary<int, int> { [3] = 0, [4] = 1, [5] = 2 }, 3, 5);
        var cart = new Cart();
        cart.SetPlayTask(task);
        for (var i = 0; i < 3; i++)
        {
            // A placeholder fills its slot but counts as free: Add may replace it, and the cart is
            // not full while one remains.
            cart[i] = new Cell(new Placeholder(3 + i, Group.Red, false, false), 0, i);
        }

        var notices = 0;
        cart.CartFullEvent += () => notices++;

        // The ranks arrive out of order and go to slots 1, 0 and 2. Three checks give a single
        // notice, because placeholders remain at the first two.
        foreach (var rank in new[] { 4, 3, 5 })
        {
            var tile = new Pawn(rank, Group.Red, false, false, false, false, false);
            Assert.True(cart.Add(tile, task.GetNewGameElementLocationIndex(tile, cart.Cells)));
            cart.CheckCartFull();
        }

        Assert.Equal(1, notices);
        Assert.Equal("R3 R4 R5", Codes.Join(cart.Cells));
    }

    [Fact]
    public void A_cart_never_overwrites_a_tile_it_already_holds()
    {
        var cart = CartWith(new PlayTaskGroup(PlayTaskType.SameGroup, Group.Red, 2), "R1 .");
        var tile = Codes.Element("R2");

        // A taken slot, an index beyond the two slots and a null tile are each refused with false
        // and no exception, and the cart stays as it was.
        Assert.False(cart.Add(tile, 0));
        Assert.False(cart.Add(tile, 5));
        Assert.False(cart.Add(null, 1));
        Assert.True(cart.Add(tile, 1));
        Assert.Equal("R1 R2", Codes.Join(cart.Cells));
    }

    [Fact]
    public void Merges_add_to_the_counter_slot_and_the_cart_is_full_at_the_required_count()
    {
        var cart = CartWith(new PlayTaskMatch3AnyGroup(PlayTaskType.Match3AnyGroup, 2, 3, 1), ".");
        cart[0].SetGameElement(new CounterElement(0));
        var notices = 0;
        cart.CartFullEvent += () => notices++;

        // A counter added to a counter slot is summed into it: 0 + 1 gives 1, below the required
        // 2, so no notice comes. The second add reaches 2 and raises it.
        Assert.True(cart.Add(new CounterElement(1), 0));
        cart.CheckCartFull();
        Assert.Equal((1, 0), (cart.Counter, notices));
        cart.Add(new CounterElement(1), 0);
        cart.CheckCartFull();

        Assert.Equal((2, 1), (cart.Counter, notices));
        // A counter needs a counter to merge into, so an ordinary cart refuses it even though its
        // slot is empty.
        Assert.False(CartWith(new PlayTaskGroup(PlayTaskType.SameGroup, Group.Red, 1), ".").Add(new CounterElement(1), 0));
    }

    [Fact]
    public void A_merge_cart_without_a_required_count_is_never_full()
    {
        // The null takes the place of the required count. With no target to reach, the cart stays
        // open however far its counter grows.
        var cart = CartWith(new PlayTaskMatch3AnyGroup(PlayTaskType.Match3AnyGroup, null, 3, 1), "C");

        cart.Add(new CounterElement(1), 0);

        Assert.False(cart.IsFull());
    }
}
