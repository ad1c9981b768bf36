/*
 * Drives the popup that opens before a level through a whole running lobby, tapping widgets by
 * their path and then comparing what they show with what the store holds. Opened must come first
 * in each test: it seeds the world, taps the play button, starts recording economy changes and
 * returns the popup. From there a test taps booster slots, Play or the close button, and lets time
 * run so that fades and scene loads can happen. Dispose detaches the recorder from the static
 * event and closes the lobby.
 */
using Quorvel.Game.Tests.Kit;
using Source = Economy.AccrualSource;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The pre-level popup opened from the play button: its counters, cost and payout preview, the booster toggles and the fee of Play.</summary>
public sealed class PreLevelPopupTests : IDisposable
{
    private const string Panel = "Level Info Panel";
    private LobbyWorld? _lobby;
    /// <summary>
    /// Filled by Record once Opened has subscribed. Tests that check fees clear it just before
    /// Play, so that only the changes Play makes are left to compare.
    /// </summary>
    private readonly List<(string Code, int Value, Source Source)> _changes = [];

    public void Dispose()
    {
        // The event is static and would otherwise keep calling into this instance during later
        // tests. Removing a handler that was never added does nothing, so this also holds when
        // Opened failed before subscribing.
        DataManager.OnEconomyValueUpdate -= Record;
        _lobby?.Dispose();
    }

    private void Record(string code, int value, Source source) => _changes.Add((code, value, source));

    /// <summary>
    /// Builds the booster table as JSON in the order given. That order matters, since the popup
    /// fills its slots in table order.
    /// </summary>
    private static string Boosters(params (string Name, int Unlock)[] boosters) =>
        "{ \"InGameBoosters\": [], \"PreGameBoosters\": [" + string.Join(",", boosters.Select(b => $"{{ \"Name\": \"{b.Name}\", \"UnlockLevel\": {b.Unlock} }}")) + "] }";

    private static string Slot(int i) => Panel + "/Panel/Boosters/BoosterSlot" + i + "/BoosterButton";

    /// <summary>The lobby at level 13 with these pre-game boosters; the popup opened from the play button.</summary>
    private LevelInfoPanel Opened(string? boosters = null, Action<GameWorld>? prepare = null, int hearts = 5, Action<DataManager>? stock = null, int nextLevel = 12)
    {
        // The level cursor counts from 0, so a nextLevel of 12 makes level 13 the one to play.
        _lobby = LobbyWorld.Open(nextLevel, prepare: w =>
        {
            w.Preferences.SetInt("Hearts", hearts);
            w.Preferences.SetInt("Coins", 1000);
            // With null the booster table that the world already has stays in force.
            if (boosters is not null)
            {
                w.Resources.Write("BoosterMeta.json", boosters);
            }

            // Runs after the defaults above, so a test can overwrite any of them.
            prepare?.Invoke(w);
        });
        // The stock goes in before the popup opens, so the slots are built with it, and before
        // Record is attached, so it is not taken for a change made by the popup.
        stock?.Invoke(_lobby.Store);
        _lobby.TapPlay();
        _lobby.RunFor(0.9f);
        DataManager.OnEconomyValueUpdate += Record;
        return Assert.IsType<LevelInfoPanel>(PopupManager.Top());
    }

    /// <summary>
    /// Usable only after Opened has set the field.
    /// </summary>
    private LobbyWorld Lobby => _lobby!;

    /// <summary>
    /// Writes each slot as one word: "lock" for a locked one, otherwise the booster's id, with a
    /// trailing "*" when it is selected.
    /// </summary>
    private List<string> Slots(LevelInfoPanel panel) =>
        panel.booster_buttons.Select(b => b.IsLocked ? "lock" : b._boosterID + (b.isSelected ? "*" : "")).ToList();

    [Theory]
    [InlineData(1, "ExtraSlot,lock,lock")]
    [InlineData(2, "ExtraSlot,Undo,lock")]
    [InlineData(3, "ExtraSlot,Undo,Magnet")]
    [InlineData(4, "ExtraSlot,Undo,Magnet")]
    public void The_boosters_unlocked_at_the_level_fill_the_slots_in_order_the_first_three_and_the_rest_are_locked(int unlocked, string slots)
    {
        (string, int)[] all = [("ExtraSlot", 7), ("Bogus", 7), ("Undo", 9), ("Return3", 14), ("Magnet", 13), ("Shuffle", 2)];
        // Takes the first boosters that level 13 has unlocked, in list order: ExtraSlot, Undo,
        // Magnet, Shuffle. With 4 taken, Shuffle is the one that finds no slot left.
        var boosters = all.Where(b => b.Item2 <= 13 && b.Item1 != "Bogus").Take(unlocked).Select(b => b.Item1).ToHashSet();
        // Bogus and Return3 go into the table in each case. Bogus must get no slot although its
        // unlock level 7 is reached, and Return3 none because it unlocks at 14. Filtering the full
        // list keeps its order.
        var panel = Opened(Boosters([.. all.Where(b => boosters.Contains(b.Item1) || b.Item1 == "Bogus" || b.Item2 > 13)]));

        // The expected words carry no "*", so this also checks that nothing is selected on
        // opening.
        Assert.Equal(slots.Split(','), Slots(panel));
        Assert.Equal("LEVEL 13", Lobby.Text(Panel + "/Panel/Ribbon/Title"));
        Assert.Equal("1000", Lobby.Text(Panel + "/Panel/TopItems/Coins/Value"));
        Assert.Equal("5", Lobby.Text(Panel + "/Panel/TopItems/Hearts/Value"));
        Assert.Equal("Lobby::PreGame Popup", Lobby.Trail);
        Assert.True(ScenesController.Instance!.CoreSlotBusy);
        // Passes on an empty selection, as in the cases where all three slots are filled.
        Assert.All(panel.booster_buttons.Where(b => b.IsLocked), b => Assert.Equal(new System.Numerics.Vector2(124f, 124f), b.icon!.RectTransform.Size));
    }

    [Fact]
    public void A_tap_selects_a_booster_in_stock_a_second_deselects_it_and_one_without_stock_goes_to_the_purchase()
    {
        // Undo takes slot 0 and ExtraSlot slot 1, as listed; only Undo has stock.
        var panel = Opened(Boosters(("Undo", 7), ("ExtraSlot", 7)), stock: s => s.AddBooster("Undo", 2, Source.None));
        Lobby.RunFor(0.6f);
        var undo = panel.booster_buttons[0];

        Assert.True(Lobby.Shown(Slot(0) + "/Count"));
        Assert.Equal("2", Lobby.Text(Slot(0) + "/Count/Text"));
        Lobby.Tap(Slot(0));
        Assert.True(undo.isSelected);
        Assert.True(Lobby.Shown(Slot(0) + "/Selected"));
        Assert.False(Lobby.Shown(Slot(0) + "/Count"));
        Assert.Equal(ArtNames.SelectedFrame, undo.bg!.Sprite);
        Lobby.Tap(Slot(0));
        Assert.False(undo.isSelected);
        Assert.Equal(ArtNames.ButtonRound, undo.bg.Sprite);

        // No stock: the "more" badge, and a tap fades the popup out under the booster purchase.
        Assert.True(Lobby.Shown(Slot(1) + "/More"));
        Lobby.Tap(Slot(1));
        Lobby.Frames(1);
        var purchase = Assert.IsType<GetBoosterPanel>(PopupManager.Top());
        Assert.Equal(Currency.ID.ExtraSlot, purchase._currencyID);
        Assert.False(panel.booster_buttons[1].isSelected);
        Lobby.RunFor(0.6f);
        // The popup is faded out but not closed, so the same panel object is checked again when it
        // comes back.
        Assert.Equal(0f, panel.group!.Alpha);

        // Three bought for coins: the popup comes back and the slot shows them, one tap selects it.
        Lobby.Tap("Booster Purchase Panel/Panel/Rows/Row1/CoinButton");
        Lobby.RunUntil(() => PopupManager.Top() is LevelInfoPanel, 8f);
        Lobby.RunFor(0.6f);
        Assert.Equal(1f, panel.group.Alpha);
        Assert.Equal("3", Lobby.Text(Slot(1) + "/Count/Text"));
        // The row took 350 of the 1000 coins and raised the stock from 0 to 3.
        Assert.Equal(650, Lobby.Store.GetCoins());
        Assert.Equal("650", Lobby.Text(Panel + "/Panel/TopItems/Coins/Value"));
        Lobby.Tap(Slot(1));
        Assert.True(panel.booster_buttons[1].isSelected);
    }

    [Theory]
    [InlineData(false, 4)]
    [InlineData(true, 5)]
    public void Play_takes_the_chosen_boosters_and_the_hearts_unless_unlimited_hands_the_boosters_over_and_starts_once(bool unlimited, int heartsAfter)
    {
        var panel = Opened(Boosters(("Undo", 7), ("ExtraSlot", 7), ("Magnet", 7)), stock: s =>
        {
            s.AddBooster("Undo", 2, Source.None);
            s.AddBooster("Magnet", 1, Source.None);
            if (unlimited)
            {
                s.AddUnlimitedHeartTimer(30);
            }
        });
        Lobby.RunFor(0.6f);
        // Tapped in reverse on purpose of the check: the fees and the handed-over list below come
        // in slot order, Undo before Magnet, not in tap order.
        Lobby.Tap(Slot(2));
        Lobby.Tap(Slot(0));
        _changes.Clear();

        Lobby.Tap(Panel + "/Panel/Play");
        // A second start straight after the tap must neither charge again nor load the scene
        // twice.
        panel.Play();
        Lobby.Frames(6);

        var fees = _changes.Where(c => c.Source == Source.ConsumedAtPreGame).ToList();
        // The recorded values are the balances left, not the amounts taken: Undo goes from 2 to 1,
        // Magnet from 1 to 0 and hearts from 5 to 4. With unlimited hearts no heart change is
        // recorded.
        Assert.Equal(unlimited ? [("Undo", 1), ("Magnet", 0)] : [("Undo", 1), ("Magnet", 0), ("Hearts", 4)], fees.Select(c => (c.Code, c.Value)));
        Assert.Equal(heartsAfter, Lobby.Store.GetHearts());
        Assert.Equal([Currency.ID.Undo, Currency.ID.Magnet], Lobby.Store.sagaLevel!.pregameBoosters);
        Assert.True(Lobby.Store.playfromLobby);
        Assert.Equal(["CoreGameScene"], Lobby.Loaded);
    }

    [Fact]
    public void A_chosen_booster_no_longer_held_at_Play_is_not_taken_below_zero_nor_handed_to_the_game()
    {
        var panel = Opened(Boosters(("Undo", 7)), stock: s => s.AddBooster("Undo", 1, Source.None));
        Lobby.RunFor(0.6f);
        Lobby.Tap(Slot(0));
        // Empties the stock behind the popup's back while the slot is still selected, so Play has
        // to look at the store again.
        Lobby.Store.SetBooster("Undo", 0);
        // Drops whatever the line above recorded, so that an Undo entry found later could only
        // come from Play.
        _changes.Clear();

        Lobby.Tap(Panel + "/Panel/Play");
        Lobby.Frames(4);

        Assert.Equal(0, Lobby.Store.GetBooster("Undo"));
        Assert.DoesNotContain(_changes, c => c.Code == "Undo");
        Assert.Empty(Lobby.Store.sagaLevel!.pregameBoosters);
        Assert.Equal(["CoreGameScene"], Lobby.Loaded);
        Assert.True(panel.HasStarted);
    }

    [Fact]
    public void Play_with_too_few_hearts_opens_the_heart_purchase_takes_nothing_and_keeps_the_choice()
    {
        var panel = Opened(Boosters(("Undo", 7)), hearts: 0, stock: s => s.AddBooster("Undo", 2, Source.None));
        Lobby.RunFor(0.6f);
        Lobby.Tap(Slot(0));
        _changes.Clear();

        Lobby.Tap(Panel + "/Panel/Play");
        Lobby.Frames(1);

        Assert.IsType<HeartPurchasePanel>(PopupManager.Top());
        Assert.Empty(_changes);
        Assert.True(panel.booster_buttons[0].isSelected);
        Lobby.RunFor(0.6f);
        Assert.Equal(0f, panel.group!.Alpha);
        // Closing the purchase without buying brings the faded popup back, with no level started
        // and the stock still at 2.
        PopupManager.Top()!.Close();
        Lobby.RunFor(0.6f);
        Assert.Equal(1f, panel.group.Alpha);
        Assert.Empty(Lobby.Loaded);
        Assert.Equal(2, Lobby.Store.GetBooster("Undo"));
    }

    /// <summary>
    /// ROWS is replaced by further rows, each starting with its own comma. The row for level 5
    /// names neither cost nor payout, and level 13 still shows the 2 hearts and 25 coins of the row
    /// for level 1.
    /// </summary>
    private const string Rows = """
        [ { "Level": 1, "PlayHeart": 2, "HeartCap": 5, "HeartAddTime": 30, "Theme": "Meadow", "Payouts": [{ "code": "Coins", "amount": 25 }], "HardLevelRow": 0 },
          { "Level": 5, "ActiveLobby": true }
          ROWS ]
        """;

    /// <summary>
    /// A hard level multiplies the payout by the HardLevel in force, 25 x 3 = 75, or by 1 where no
    /// row gives one. The last case shows that a row with its own PlayHeart but no payouts previews
    /// 0 instead of the earlier 25.
    /// </summary>
    [Theory]
    [InlineData(0, "", "2", "25", false, "")]
    [InlineData(1, ", { \"Level\": 10, \"HardLevel\": 3 }", "2", "75", true, "X3")]
    [InlineData(2, "", "2", "25", true, "X1")]
    [InlineData(0, ", { \"Level\": 11, \"PlayHeart\": 3 }", "3", "0", false, "")]
    public void The_popup_shows_the_levels_cost_and_its_payout_times_a_hard_levels_multiplier(int difficulty, string rows, string cost, string reward, bool hard, string multiplier)
    {
        var panel = Opened(Boosters(("Undo", 7)), prepare: w =>
        {
            w.Resources.Write("SagaMeta.json", Rows.Replace("ROWS", rows, StringComparison.Ordinal));
            // The difficulty comes from the level's own document, while the multiplier comes from
            // the saga rows.
            w.Resources.Write("levels/level_13.json", LevelDocs.Text(13, difficulty: difficulty));
        });

        Assert.Equal(cost, Lobby.Text(Panel + "/Panel/Rows/Cost/Amount"));
        Assert.Equal(reward, Lobby.Text(Panel + "/Panel/Rows/Reward/Amount"));
        Assert.Equal(hard, Lobby.Shown(Panel + "/Panel/HardLevel"));
        Assert.Equal(hard, Lobby.Shown(Panel + "/Panel/Rows/Reward/Multiplier"));
        if (hard)
        {
            Assert.Equal(multiplier, Lobby.Text(Panel + "/Panel/Rows/Reward/Multiplier/Text"));
        }

        Assert.Equal(int.Parse(cost, System.Globalization.CultureInfo.InvariantCulture), panel.playHearts);
    }

    [Fact]
    public void Closing_the_popup_pops_its_one_crumb_and_the_map_can_start_again()
    {
        var panel = Opened(Boosters(("Undo", 7)));
        Lobby.RunFor(0.6f);

        Lobby.Tap(Panel + "/Close");
        Lobby.Frames(2);
        Assert.True(panel.IsClosing);
        // The popup stops counting as the top one as soon as it starts to close.
        Assert.Null(PopupManager.Top());
        Assert.Equal("Lobby", Lobby.Trail);

        // Opening it a second time proves that closing gave back what the first opening had
        // claimed.
        Lobby.TapPlay();
        Lobby.RunFor(0.5f);
        Assert.IsType<LevelInfoPanel>(PopupManager.Top());
        Assert.Empty(Lobby.Loaded);
    }
}
