/*
 * Checks how play tasks pick tiles from a ramp, place them in a cart, merge them and describe
 * themselves. Most tests turn a string of short codes into cells with Codes.Slots, call
 * DoesRampFitsTask, and then read TaskFittedPawns from the same task object. That order matters,
 * because the fitted slots are a result the fit call leaves behind on the task. The second class
 * does the same for runs, where some tasks also carry a map from rank to cart slot.
 */
using BoardMatrix.GameClasses;

namespace Quorvel.Model.Tests;

/// <summary>Each row: the ramp as codes, whether the task fits, and the fitting slots in cart order.</summary>
public class TaskTests
{
    /// <summary>
    /// Slots are compared only when a fit is expected, so the empty array in a non-fitting row is a
    /// filler that is not checked. The comparison is by position, so the order of the slots counts.
    /// </summary>
    private static void AssertFit(PlayTask task, string ramp, bool fits, int[] slots)
    {
        var cells = Codes.Slots(ramp);

        Assert.Equal(fits, task.DoesRampFitsTask(cells));
        if (fits)
        {
            Assert.Equal(slots, task.TaskFittedPawns);
        }
    }

    /// <summary>
    /// Three reds are needed. The first row stops at slot 3 and leaves the red 9 in slot 4; in the
    /// last row the empty cell and the counter are passed over, giving 0, 2, 4.
    /// </summary>
    [Theory]
    [InlineData("R5 B2 R7 R1 R9", true, new[] { 0, 2, 3 })]
    [InlineData("R5 J R7", false, new int[0])]
    [InlineData("R5 . R7 C R2", true, new[] { 0, 2, 4 })]
    public void Group_takes_the_first_tiles_of_its_colour(string ramp, bool fits, int[] slots)
    {
        AssertFit(new PlayTaskGroup(PlayTaskType.SameGroup, Group.Red, 3), ramp, fits, slots);
    }

    [Fact]
    public void Only_a_colourless_group_takes_jokers()
    {
        AssertFit(new PlayTaskGroup(PlayTaskType.SameGroup, Group.Unknown, 2), "R1 J J", true, [1, 2]);
    }

    /// <summary>
    /// The second black 7 in slot 1 is skipped because black is already taken, so the set is 0, 2,
    /// 3. A joker does not replace a missing colour here.
    /// </summary>
    [Theory]
    [InlineData("K7 K7 B7 G7", true, new[] { 0, 2, 3 })]
    [InlineData("K7 J B7", false, new int[0])]
    [InlineData("K7 B7 B6", false, new int[0])]
    public void Rank_set_takes_one_tile_per_colour(string ramp, bool fits, int[] slots)
    {
        AssertFit(new PlayTaskRankNumberSet(PlayTaskType.RankNumberSet, 7, 3), ramp, fits, slots);
    }

    [Fact]
    public void Rank_set_refuses_a_single_tile_the_cart_already_holds()
    {
        var task = new PlayTaskRankNumberSet(PlayTaskType.RankNumberSet, 7, 3);
        var cart = Codes.Slots("R7 . .");

        Assert.False(task.IsGameElementFitsTask(Codes.Element("R7"), cart, []));
        Assert.True(task.IsGameElementFitsTask(Codes.Element("B7"), cart, []));
    }

    /// <summary>
    /// In the first row ranks 9 and 2 both have two colours and could use the joker; rank 2 wins,
    /// giving 1 and 4, then the joker's slot 3. A repeated colour adds nothing, so two red 4s and a
    /// blue 4 are one short until a joker joins them.
    /// </summary>
    [Theory]
    [InlineData("R9 B2 G9 J K2", true, new[] { 1, 4, 3 })]
    [InlineData("R4 B4 G4 K4", true, new[] { 0, 1, 2 })]
    [InlineData("R4 R4 B4", false, new int[0])]
    [InlineData("R4 R4 B4 J", true, new[] { 0, 2, 3 })]
    [InlineData("J R4 R4 B4", true, new[] { 1, 3, 0 })]
    [InlineData("J J J", true, new[] { 0, 1, 2 })]
    [InlineData("R13 B13 G13", true, new[] { 0, 1, 2 })]
    [InlineData("R1 B2 G3", false, new int[0])]
    public void Any_rank_set_completes_the_lowest_rank_jokers_last(string ramp, bool fits, int[] slots)
    {
        AssertFit(new PlayTaskAnyRankNumberSet(PlayTaskType.AnyRankNumberSet, 3, null), ramp, fits, slots);
    }

    /// <summary>
    /// The count must be exact: a fourth blue in the second row spoils the fit. In the third row
    /// red and black both have three tiles, and black is chosen although a red stands first. With
    /// matchOf null there is no count to meet and nothing fits.
    /// </summary>
    [Theory]
    [InlineData(3, "B1 B5 R2 B9", true, new[] { 0, 1, 3 })]
    [InlineData(3, "B1 B5 R2 B9 B4", false, new int[0])]
    [InlineData(3, "R1 K2 R3 K4 R5 K6", true, new[] { 1, 3, 5 })]
    [InlineData(null, "B1 B5 B9", false, new int[0])]
    [InlineData(3, "J J J", false, new int[0])]
    public void Merge_needs_exactly_match_of_tiles_of_one_colour(int? matchOf, string ramp, bool fits, int[] slots)
    {
        AssertFit(new PlayTaskMatch3AnyGroup(PlayTaskType.Match3AnyGroup, 2, matchOf, 1), ramp, fits, slots);
    }

    [Fact]
    public void A_merge_turns_its_tiles_into_one_counter_in_the_first_slot()
    {
        var task = new PlayTaskMatch3AnyGroup(PlayTaskType.Match3AnyGroup, 2, 3, 1);
        var ramp = Codes.Slots("B1 R2 B5 B9 G4");

        // Blue sits in slots 0, 2 and 3, so the counter lands in slot 0 and the other two become
        // empty. The tile is read from slot 0 before the call, since afterwards that slot holds
        // the counter.
        var counter = task.UpdateGameElementInRamp(ramp[0].GetGameElement()!, [], ramp);

        Assert.Equal("C1 R2 . . G4", Codes.Join(ramp));
        Assert.Same(counter, ramp[0].GetGameElement());
        Assert.Equal(0, task.GetNewGameElementLocationIndex(counter!, []));
        // Red has a single tile, so there is no merge: the result is null and the ramp stays as it
        // was.
        Assert.Null(task.UpdateGameElementInRamp(ramp[1].GetGameElement()!, [], ramp));
        Assert.Equal("C1 R2 . . G4", Codes.Join(ramp));
    }

    /// <summary>
    /// Two slots are too few, and slots 0, 1, 2 have the right count but mix in the red 2; both
    /// leave the ramp untouched.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 3 }, "C1 R2 . .")]
    [InlineData(new[] { 0, 2 }, "B1 R2 B5 B9")]
    [InlineData(new[] { 0, 1, 2 }, "B1 R2 B5 B9")]
    public void A_merge_of_given_slots_needs_them_to_hold_match_of_tiles_of_one_colour(int[] slots, string after)
    {
        var task = new PlayTaskMatch3AnyGroup(PlayTaskType.Match3AnyGroup, 2, 3, 1);
        var ramp = Codes.Slots("B1 R2 B5 B9");

        task.MergeTiles(slots, ramp);

        Assert.Equal(after, Codes.Join(ramp));
    }

    [Fact]
    public void Free_cart_slots_are_exactly_empty_ones()
    {
        var task = new PlayTaskGroup(PlayTaskType.SameGroup, Group.Red, 3);

        Assert.Equal(2, task.GetNewGameElementLocationIndex(Codes.Element("R1"), Codes.Slots("R5 C .")));
        Assert.Equal(-1, task.GetNewGameElementLocationIndex(Codes.Element("R1"), Codes.Slots("R5 R6 R7")));
    }

    /// <summary>
    /// MemberData finds this by name and needs it public and static. A null goal leaves nothing
    /// after "Goal: ".
    /// </summary>
    public static TheoryData<PlayTask, string> Texts => new()
    {
        { new PlayTaskGroup(PlayTaskType.SameGroup, Group.Green, 3), "Green Tiles" },
        { new PlayTaskRankNumberSet(PlayTaskType.RankNumberSet, 7, 3), "Set of 7" },
        { new PlayTaskAnyRankNumberSet(PlayTaskType.AnyRankNumberSet, 3, 2), "Set, Goal: 2" },
        { new PlayTaskAnyRankNumberSet(PlayTaskType.AnyRankNumberSet, 3, null), "Set, Goal: " },
        { new PlayTaskMatch3AnyGroup(PlayTaskType.Match3AnyGroup, 4, 3, 1), "Merge Any 3 - 4 times" },
        { new PlayTaskRun(PlayTaskType.Run, 4, new OrderedDictionary<int, int> { [4] = 0, [6] = 2, [7] = 3 }, 4, 7), "Run: 4 to 7" },
        { new PlayTaskRunAnyGroup(PlayTaskType.RunAnyGroup, 3, 2), "Run, Goal: 2" },
        { new PlayTaskRunAnyGroup(PlayTaskType.RunAnyGroup, 3, null), "Run, Goal: " },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Tasks_show_their_text(PlayTask task, string text)
    {
        Assert.Equal(text, task.ToString());
    }
}

public class RunTaskTests
{
    /// <summary>
    /// Maps the missing ranks to cart slots for a cart of four with a 5 in slot 1; rank 5 has no
    /// entry because its place is filled. Both tests that use it rely on the entries staying
    /// unchanged.
    /// </summary>
    private static readonly OrderedDictionary<int, int> AroundFive = new() { [4] = 0, [6] = 2, [7] = 3 };

    /// <summary>
    /// Slots follow the map's rank order, not the ramp's: in "B6 R4 G7" the 4 is in slot 1, the 6
    /// in slot 0 and the 7 in slot 2.
    /// </summary>
    [Theory]
    [InlineData("B6 R4 G7", true, new[] { 1, 0, 2 })]
    [InlineData("R4 B4 G6 R7", true, new[] { 0, 2, 3 })]
    [InlineData("R4 J G7", false, new int[0])]
    public void A_known_tile_run_takes_the_first_tile_of_each_rank_in_any_colour(string ramp, bool fits, int[] slots)
    {
        var task = new PlayTaskRun(PlayTaskType.Run, 4, AroundFive, 4, 7);
        var cells = Codes.Slots(ramp);

        Assert.Equal(fits, task.DoesRampFitsTask(cells));
        if (fits)
        {
            Assert.Equal(slots, task.TaskFittedPawns);
        }
    }

    [Fact]
    public void A_known_tile_run_fills_its_cart_in_rank_order()
    {
        var task = new PlayTaskRun(PlayTaskType.Run, 4, AroundFive, 4, 7);
        var cart = Codes.Slots(". R5 . .");
        var ramp = Codes.Slots("B6 R4 G7");
        // Called for its effect on TaskFittedPawns, which the loop below reads.
        task.DoesRampFitsTask(ramp);

        foreach (var slot in task.TaskFittedPawns)
        {
            var tile = ramp[slot].GetGameElement()!;
            cart[task.GetNewGameElementLocationIndex(tile, cart)].SetGameElement(tile);
        }

        Assert.Equal("R4 R5 B6 G7", Codes.Join(cart));
        // Rank 9 is not in the map and a counter is no numbered tile, so neither has a place.
        Assert.Equal(-1, task.GetNewGameElementLocationIndex(Codes.Element("R9"), cart));
        Assert.Equal(-1, task.GetNewGameElementLocationIndex(new CounterElement(1), cart));
    }

    [Fact]
    public void A_one_colour_run_takes_each_rank_once_in_its_colour()
    {
        var task = new PlayTaskRunOneGroup(PlayTaskType.RunOneGroup, Group.Red, 3, new OrderedDictionary<int, int> { [3] = 0, [4] = 1, [5] = 2 }, 3, 5);

        Assert.True(task.DoesRampFitsTask(Codes.Slots("R3 B4 R4 R3 R5")));
        Assert.Equal([0, 2, 4], task.TaskFittedPawns);
        // The same task is asked again, so the earlier fit must not carry over: without a red 4
        // the run fails.
        Assert.False(task.DoesRampFitsTask(Codes.Slots("R3 B4 R5")));
    }

    [Fact]
    public void The_single_tile_test_rebuilds_the_run_map_from_the_cart()
    {
        // Starts with an empty map and bounds of 0, so the entries checked below can come only
        // from the cart, where a 5 in slot 1 makes slot 0 rank 4, slot 2 rank 6 and slot 3 rank 7.
        var task = new PlayTaskRun(PlayTaskType.Run, 4, new OrderedDictionary<int, int>(), 0, 0);

        Assert.True(task.IsGameElementFitsTask(Codes.Element("R1"), Codes.Slots(". R5 . ."), []));
        Assert.Equal([(4, 0), (6, 2), (7, 3)], task.RequiredRunDictionary.Select(p => (p.Key, p.Value)));
    }

    /// <summary>
    /// In "R2 R5 R6 R9 J" the joker extends 5 and 6 to a run of three, giving 1, 2, 4. With size 4,
    /// "R2 R3 R9 R10 J" fails because either pair would need two jokers.
    /// </summary>
    [Theory]
    [InlineData(3, "B7 R2 R3 R4", true, new[] { 1, 2, 3 })]
    [InlineData(3, "R2 R4 J", true, new[] { 0, 1, 2 })]
    [InlineData(3, "R5 R6 J", true, new[] { 0, 1, 2 })]
    [InlineData(3, "R2 R5 R6 R9 J", true, new[] { 1, 2, 4 })]
    [InlineData(4, "R2 R3 R9 R10 J", false, new int[0])]
    [InlineData(3, "R2 G3 K4", false, new int[0])]
    [InlineData(3, "R5 R5 R6 R7", true, new[] { 0, 2, 3 })]
    [InlineData(3, "G5 G6 G7 R1 R2 R3", true, new[] { 3, 4, 5 })]
    [InlineData(3, "B9 J J", false, new int[0])]
    [InlineData(3, "J J J", false, new int[0])]
    [InlineData(4, "K3 K4 K6 J", false, new int[0])]
    public void A_grouped_run_is_found_in_one_colour_with_jokers_filling_in(int size, string ramp, bool fits, int[] slots)
    {
        var task = new PlayTaskRunAnyGroup(PlayTaskType.RunAnyGroup, size, null);

        Assert.Equal(fits, task.DoesRampFitsTask(Codes.Slots(ramp)));
        if (fits)
        {
            Assert.Equal(slots, task.TaskFittedPawns);
        }
    }
}
