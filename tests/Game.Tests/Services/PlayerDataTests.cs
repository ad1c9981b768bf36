/*
 * Checks the player data that DataManager keeps in the preferences: first defaults, balances,
 * settings, days played and what survives a restart. A test starts the store through its
 * GameWorld, changes it by the store's own methods, and checks the getters, the Prefs keys or the
 * recorded economy events. The events of DataManager are static and outlive a store, so every
 * listener added here is taken off again, even when a test fails.
 */
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class PlayerDataTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<(string Type, int Amount, Economy.AccrualSource Source)> _events = [];

    public PlayerDataTests() => DataManager.OnEconomyValueUpdate += Record;

    public void Dispose()
    {
        DataManager.OnEconomyValueUpdate -= Record;
        _world.Dispose();
    }

    private void Record(string type, int amount, Economy.AccrualSource source) => _events.Add((type, amount, source));

    [Fact]
    public void A_first_start_writes_every_default_once_and_a_later_start_keeps_what_is_stored()
    {
        var store = _world.StartStore();

        Assert.Equal(5, store.GetHearts());
        Assert.Equal(100, store.GetCoins());
        // The key must exist and hold 0. The fallback of -99 keeps a value that cannot be read
        // from passing as a stored zero.
        foreach (var key in new[] { "ExtraSlot", "Booster2", "Booster3", "Undo", "Return3", "Shuffle", "Flashlight", "FirstTryWins", "FirstTryLevel", "WinStreakPrevious", "WinStreakCurrent", "WinStreakCurrentCounter", "WinStreakProgress" })
        {
            Assert.True(Prefs.HasKey(key) && Prefs.GetInt(key, -99) == 0, key);
        }

        Assert.False(Prefs.HasKey("Magnet"));
        Assert.False(Prefs.HasKey("DayDailyReward"));
        Assert.True(store.GetMusic() && store.GetSound() && store.GetNotification() && store.GetHeptic() && store.GetAds());
        Assert.Equal(-1, Prefs.GetInt("PreviousLevel"));
        Assert.Equal("Guest", store.GetName());
        // StartPlay holds the midnight that began the day, while NextDailyReward holds the very
        // moment of the start.
        Assert.Equal(_world.Clock.Now.Date, StoredDate.Parse(Prefs.GetString("StartPlay")));
        Assert.Equal(_world.Clock.Now, StoredDate.Parse(Prefs.GetString("NextDailyReward")));
        Assert.EndsWith("Z", Prefs.GetString("WheelResetTime"));
        Assert.Equal(1, store.GetPlayedDays());

        // Both values differ from the defaults of 100 and true, so defaults written again at the
        // next start would show.
        store.SetCoins(7);
        store.SetMusic(false);
        _world.Restart();
        _world.Clock.Advance(TimeSpan.FromDays(1));
        store = _world.StartStore();

        Assert.Equal(7, store.GetCoins());
        Assert.False(store.GetMusic());
        Assert.Equal(2, store.GetPlayedDays());
    }

    [Fact]
    public void Days_played_follow_the_midnights_of_the_clocks_zone_not_the_machines()
    {
        // Ten hours ahead of UTC: 13:30 UTC is 23:30 on the first day there, 14:30 UTC is past its midnight.
        _world.Runtime.Time.TimeZone = TimeZoneInfo.CreateCustomTimeZone("Test/East", TimeSpan.FromHours(10), "East", "East");
        _world.Clock.Now = new DateTime(2024, 3, 5, 13, 30, 0, DateTimeKind.Utc);
        var store = _world.StartStore();

        // Midnight of 5 March in a zone ten hours ahead is 14:00 UTC on 4 March.
        Assert.Equal(new DateTime(2024, 3, 4, 14, 0, 0, DateTimeKind.Utc), StoredDate.Parse(Prefs.GetString("StartPlay")).ToUniversalTime());
        Assert.Equal(1, store.GetPlayedDays());

        // It is now 14:30 UTC, or 00:30 on 6 March in that zone. The count goes to 2 after a
        // single hour, although the UTC date has not changed.
        _world.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(2, store.GetPlayedDays());
    }

    [Fact]
    public void The_economy_event_carries_the_new_stored_value_and_the_source_in_the_order_of_the_changes()
    {
        var store = _world.StartStore();
        // Record has listened since the constructor ran, so anything raised by the start is
        // dropped before the list is compared.
        _events.Clear();

        store.SetCoins(50);
        store.AddCoins(25);
        // 75 less 80 is stored as -5: spending does not stop at zero, and the Undo booster
        // likewise goes from 2 to -1 below.
        store.ConsumeCoins(80, Economy.AccrualSource.PurchasedInGame);
        store.SetHearts(3, Economy.AccrualSource.InitialInventory);
        store.AddHearts(4);
        store.ConsumeHearts(2, Economy.AccrualSource.ConsumedAtPreGame);
        store.AddBooster("Undo", 2, Economy.AccrualSource.EarnedFromAd);
        store.ConsumeBooster("Undo", 3, Economy.AccrualSource.ConsumedAtInGame);
        // "Coins" as a booster name works on the coin balance: -5 plus 10 gives the 5 in the
        // event.
        store.AddBooster("Coins", 10, Economy.AccrualSource.EarnedFromGamePayout);
        // Setting a booster raises no event, so eleven calls give ten entries and Magnet is
        // checked by its value alone.
        store.SetBooster("Magnet", 4);
        // The event of this call carries 5, not the 30 passed in.
        store.AddUnlimitedHeartTimer(30);

        Assert.Equal(
            [
                ("Coins", 50, Economy.AccrualSource.None),
                ("Coins", 75, Economy.AccrualSource.None),
                ("Coins", -5, Economy.AccrualSource.PurchasedInGame),
                ("Hearts", 3, Economy.AccrualSource.InitialInventory),
                ("Hearts", 7, Economy.AccrualSource.None),
                ("Hearts", 5, Economy.AccrualSource.ConsumedAtPreGame),
                ("Undo", 2, Economy.AccrualSource.EarnedFromAd),
                ("Undo", -1, Economy.AccrualSource.ConsumedAtInGame),
                ("Coins", 5, Economy.AccrualSource.EarnedFromGamePayout),
                ("UnlimitedHearts", 5, Economy.AccrualSource.None),
            ],
            _events);
        Assert.Equal(4, store.GetBooster("Magnet"));
        Assert.Equal(-1, store.GetBooster("Undo"));
    }

    [Fact]
    public void Listeners_run_in_the_order_they_were_added_and_one_that_throws_does_not_stop_the_others()
    {
        var store = _world.StartStore();
        var order = new List<string>();
        DataManager.CoinValueUpdate first = (_, _, _) => order.Add("first");
        // The faulty listener stands in the middle on purpose. A plain call of a delegate stops at
        // the first exception, so "last 2" can appear only if each listener is called and guarded
        // by itself.
        DataManager.CoinValueUpdate broken = (_, _, _) => throw new InvalidOperationException("listener fault");
        DataManager.CoinValueUpdate last = (_, amount, _) => order.Add("last " + amount);
        DataManager.OnEconomyValueUpdate += first;
        DataManager.OnEconomyValueUpdate += broken;
        DataManager.OnEconomyValueUpdate += last;
        using var log = Log.Capture();
        try
        {
            store.AddBooster("Return3", 2, Economy.AccrualSource.EarnedFromMission);
        }
        finally
        {
            DataManager.OnEconomyValueUpdate -= first;
            DataManager.OnEconomyValueUpdate -= broken;
            DataManager.OnEconomyValueUpdate -= last;
        }

        Assert.Equal(["first", "last 2"], order);
        Assert.True(log.Contains("listener fault"));
        Assert.Equal(2, store.GetBooster("Return3"));
    }

    [Fact]
    public void Credits_keep_the_balance_inside_the_number_range()
    {
        var store = _world.StartStore();
        // The balance is 5 below the top of int. Adding 100 in plain arithmetic would wrap round
        // to a negative number; the credit must stop at int.MaxValue.
        store.SetCoins(int.MaxValue - 5);

        store.AddBooster("Coins", 100, Economy.AccrualSource.PurchasedInShop);
        Assert.Equal(int.MaxValue, store.GetCoins());

        // The same at the lower end: one above int.MinValue less 10 must stop at int.MinValue and
        // not wrap to a large positive count.
        store.SetBooster("Undo", int.MinValue + 1);
        store.ConsumeBooster("Undo", 10, Economy.AccrualSource.ConsumedAtInGame);
        Assert.Equal(int.MinValue, store.GetBooster("Undo"));
    }

    [Fact]
    public void Extra_hearts_above_the_cap_do_not_start_the_refill()
    {
        var store = _world.StartStore();
        _world.RunFor(1.1f);
        Assert.False(store.heartTimer);

        // Five hearts and three more make 8. Were the surplus taken for a balance in need of a
        // refill, the two hours that follow would show it in the timer or the count.
        store.AddHearts(3);
        _world.Wait(TimeSpan.FromHours(2));

        Assert.Equal(8, store.GetHearts());
        Assert.False(store.heartTimer);
    }

    [Fact]
    public void The_player_data_survives_a_restart_of_the_program()
    {
        using var folder = new TempFolder();
        var database = folder.File("prefs.db");
        // The preferences are passed as a factory, so that Restart can open the same database file
        // again. The world is declared after the folder and therefore ends before it.
        using var world = new GameWorld(() => new SqlitePreferences(database));
        var store = world.StartStore();
        store.AddBooster("Coins", 250, Economy.AccrualSource.PurchasedInShop);
        store.ConsumeHearts(2, Economy.AccrualSource.ConsumedAtPreGame);
        store.AddBooster("Magnet", 3, Economy.AccrualSource.EarnedFromSagaChest);
        store.SetName("Mira");
        store.SetSound(false);
        store.AddUnlimitedHeartTimer(45);
        Prefs.SetInt("NextLevel", 12);

        world.Restart();
        Assert.IsType<SqlitePreferences>(world.Preferences);
        store = world.StartStore();

        // The defaults carry through the changes: 100 plus 250 coins, and 5 less 2 hearts.
        Assert.Equal(350, store.GetCoins());
        Assert.Equal(3, store.GetHearts());
        Assert.Equal(3, store.GetBooster("Magnet"));
        Assert.Equal("Mira", store.GetName());
        Assert.False(store.GetSound());
        Assert.True(store.haveUnlimitedHearts);
        // The timer is given in minutes and read in seconds. The test clock is not moved in
        // between, so all 2700 seconds are left.
        Assert.Equal(45 * 60, store.UnlimitedHeartsSecondsLeft());
        // The pending NextLevel of 12 is looked for in CurrentLevel after one frame has run.
        world.Frames(1);
        Assert.Equal(12, Prefs.GetInt("CurrentLevel"));
    }

    [Fact]
    public void Entering_the_boot_scene_again_keeps_the_first_store_and_writes_the_defaults_of_a_wiped_store()
    {
        var first = _world.StartStore();
        first.SetCoins(3);
        Prefs.DeleteAll();

        // Starting a second store writes the missing defaults and then gives way to the first. The
        // first reports 100 coins rather than its earlier 3, so it reads what the copy wrote.
        var copy = new SceneObject("DataManager (again)").AddBehaviour<DataManager>();

        Assert.Same(first, DataManager.instance);
        Assert.False(copy.IsAlive);
        Assert.Equal(100, first.GetCoins());
        Assert.Equal("Guest", first.GetName());
    }

    [Fact]
    public void The_music_switch_tells_the_sound_player()
    {
        var store = _world.StartStore();
        var told = new List<bool>();
        // The event carries no value, so the listener asks the store. The setting must be stored
        // before the event is raised; the other way round the list would be true, false.
        void Listener() => told.Add(store.GetMusic());
        DataManager.MusicSettingChanged += Listener;
        try
        {
            store.SetMusic(false);
            store.SetMusic(true);
        }
        finally
        {
            DataManager.MusicSettingChanged -= Listener;
        }

        Assert.Equal([false, true], told);
    }
}
