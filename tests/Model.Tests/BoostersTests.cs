/*
 * Checks the booster rules that sit on top of three suppliers: the scene gives the level number
 * and the start signal, the configuration gives records by name, and the inventory holds the
 * counts. Small in-memory versions of these stand in, and Make wires a new set for each test. The
 * cases turn on what happens when a record, a message or a goods code is missing, since not every
 * booster has one.
 */
namespace Quorvel.Model.Tests;

public class BoostersTests
{
    private sealed class Scene : IBoosterGameScene
    {
        public int LevelNumber { get; set; } = 1;

        public event StartGameEventHandler? StartGameEvent;

        /// <summary>
        /// Raises the event that Boosters listens to; without listeners the call does nothing.
        /// </summary>
        public void Start() => StartGameEvent?.Invoke();
    }

    private sealed record Record(string Name, int UnlockLevel, string? OnNoValidBoosterClick, string? OnLockedBoosterClick) : IInGameBoosterRecord;

    private sealed class Configuration(params Record[] records) : IBoosterConfiguration
    {
        /// <summary>
        /// A name without a record gives null, which Boosters has to turn into its defaults.
        /// </summary>
        public IInGameBoosterRecord? GetIngameBootser(string name) => records.FirstOrDefault(r => r.Name == name);
    }

    private sealed class Inventory : IBoosterInventory
    {
        public readonly Dictionary<string, int> Counts = [];
        /// <summary>
        /// Keeps each change as it was asked for, so a test can tell a change made through the
        /// store from a mere new total.
        /// </summary>
        public readonly List<(string Name, int Amount)> Changes = [];

        /// <summary>
        /// A name that was not added yet counts as 0.
        /// </summary>
        public int GetBooster(string name) => Counts.GetValueOrDefault(name);

        public void AddBoosterInGame(string name, int amount)
        {
            // Spending uses the same path with a negative amount.
            Counts[name] = GetBooster(name) + amount;
            Changes.Add((name, amount));
        }
    }

    private static (Boosters Boosters, Scene Scene, Inventory Inventory) Make()
    {
        var scene = new Scene();
        var inventory = new Inventory();
        // Undo has a full record, Magnet has one without messages, and the other boosters have
        // none. The tests can thus tell a missing record from a missing message.
        var configuration = new Configuration(
            new Record("Undo", 3, "Nothing to undo", "Undo opens at level 3"),
            new Record("Magnet", 6, null, null));
        return (new Boosters(scene, configuration, inventory), scene, inventory);
    }

    [Theory]
    [InlineData(BoosterType.Undo, 2, false)]
    [InlineData(BoosterType.Undo, 3, true)]
    [InlineData(BoosterType.Magnet, 5, false)]
    [InlineData(BoosterType.ExtraRampSlot, 1, true)]
    public void A_booster_is_unlocked_from_its_record_level_and_without_a_record_always(BoosterType type, int level, bool unlocked)
    {
        var (boosters, scene, _) = Make();
        // The level is set after Boosters was built, so it must be read at the time of the
        // question. Undo with unlock level 3 is locked at 2 and open at 3.
        scene.LevelNumber = level;

        Assert.Equal(unlocked, boosters.IsBoosterUnlocked(type));
    }

    [Fact]
    public void Unlock_levels_and_messages_come_from_the_records()
    {
        var (boosters, _, _) = Make();

        // Joker has no record, so its unlock level is -1, which matches its being open from the
        // start.
        Assert.Equal((3, -1), (boosters.GetBoosterLevelUnlocked(BoosterType.Undo), boosters.GetLevelUnlockedPerBooster(BoosterType.Joker)));
        Assert.Equal(("Nothing to undo", "Undo opens at level 3"), (boosters.GetNotValidMessagePerBooster(BoosterType.Undo), boosters.GetLockedMessagePerBooster(BoosterType.Undo)));
        // A null message (Magnet) and a missing record (Shuffle) both come back as an empty
        // string, so callers get no null.
        Assert.Equal(("", ""), (boosters.GetNotValidMessagePerBooster(BoosterType.Magnet), boosters.GetLockedMessagePerBooster(BoosterType.Shuffle)));
    }

    /// <summary>
    /// Case counts, so magnet in lower case is not found. Names that are no booster give Unknown
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Magnet", BoosterType.Magnet)]
    [InlineData("Return3", BoosterType.Return3)]
    [InlineData("magnet", BoosterType.Unknown)]
    [InlineData("Hearts", BoosterType.Unknown)]
    [InlineData("Coins", BoosterType.Unknown)]
    public void Names_match_exactly(string name, BoosterType type)
    {
        var (boosters, _, _) = Make();

        Assert.Equal(type, boosters.GetBoosterEnumByString(name));
        if (type != BoosterType.Unknown)
        {
            Assert.Equal(name, boosters.GetBoosterStringByEnum(type));
        }
    }

    [Theory]
    [InlineData(BoosterType.Undo, 5)]
    [InlineData(BoosterType.Return3, 6)]
    [InlineData(BoosterType.Shuffle, 7)]
    [InlineData(BoosterType.Flashlight, 8)]
    [InlineData(BoosterType.Magnet, 9)]
    [InlineData(BoosterType.Joker, null)]
    [InlineData(BoosterType.ExtraRampSlot, null)]
    [InlineData(BoosterType.Unknown, null)]
    public void Only_boosters_that_are_goods_have_a_goods_code(BoosterType type, int? code)
    {
        Assert.Equal(code, Make().Boosters.GetBoosterIdByEnum(type));
    }

    [Fact]
    public void Spending_a_booster_goes_through_the_store_and_returns_the_new_holding()
    {
        var (boosters, _, inventory) = Make();
        inventory.Counts["Return3"] = 2;

        // The store holds 2, the change of -1 is passed on to it, and the result 1 is the count
        // after the change.
        Assert.Equal(1, boosters.AddToBoosterInventory(BoosterType.Return3, -1));
        Assert.Equal([("Return3", -1)], inventory.Changes);
        Assert.Equal((1, 0), (boosters.GetBoosterInventory(BoosterType.Return3), boosters.GetBoosterInventory(BoosterType.Undo)));
    }

    [Fact]
    public void Rewarded_counts_last_one_game_and_only_the_five_playable_boosters_count()
    {
        var (boosters, scene, _) = Make();
        boosters.CountRewardBoosterInGame(BoosterType.Undo);
        boosters.CountRewardBoosterInGame(BoosterType.Magnet);
        boosters.CountRewardBoosterInGame(BoosterType.Shuffle);
        // The tuple has no place for Magnet, so its reward is dropped. Undo shows up in the first
        // place and Shuffle in the fifth.
        Assert.Equal((1, 0, 0, 0, 1), boosters.RewardedInGame);

        // The start signal sets the counts to zero; nothing else has to be called between games.
        scene.Start();

        Assert.Equal((0, 0, 0, 0, 0), boosters.RewardedInGame);
    }

    [Fact]
    public void An_inventory_change_is_announced_with_its_booster()
    {
        var (boosters, _, _) = Make();
        var seen = new List<BoosterType>();
        boosters.UpdatedBoosterInventoryEvent += seen.Add;

        // The call only passes the booster on to the listeners. No stock is changed through it.
        boosters.UpdatedBoosterInventory(BoosterType.Flashlight);

        Assert.Equal([BoosterType.Flashlight], seen);
    }
}
