/*
 * Plays the chest reward popup from its closed chest to its final report. Make builds a world with
 * or without the saga map, a test opens the popup through one of its openers, taps it and runs
 * simulated time through the opening and the flights. Done stores each report with its time, so
 * both the count and the moment can be checked. The popup displays goods without booking them, so
 * the bookings must stay empty, and it must report once even when it is removed early.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Lobby.Popups;

/// <summary>The chest reward popup: the tap that opens it, the opening, the goods' flights, its single report, and its public opener.</summary>
public sealed class ChestRewardTests : IDisposable
{
    /// <summary>
    /// One simulation step, used as the unit of tolerance for the timing check.
    /// </summary>
    private const float Frame = GameWorld.Step;
    private LobbyPopupWorld? _world;
    private readonly List<(bool Result, double At)> _callbacks = [];

    public void Dispose() => _world?.Dispose();

    private LobbyPopupWorld World => _world!;

    /// <summary>
    /// Without sagaMap the world has no map targets for the flights. Changes are cleared so that a
    /// later empty Booked refers to the popup alone.
    /// </summary>
    private LobbyPopupWorld Make(bool sagaMap = true, int coins = 100)
    {
        _world = new LobbyPopupWorld(sagaMap: sagaMap, coins: coins);
        World.ClearChanges();
        return World;
    }

    private void Done(bool result) => _callbacks.Add((result, World.Now));

    /// <summary>
    /// Each currency may appear once per call; a repeated code makes ToDictionary throw.
    /// </summary>
    private static Dictionary<Currency.ID, int> Reward(params (Currency.ID Code, int Amount)[] entries) => entries.ToDictionary(e => e.Code, e => e.Amount);

    private List<string> TileTexts(ChestRewardPanel panel) => panel.purchaseGoodList.Select(t => t.amountText!.Text).ToList();

    [Fact]
    public void A_saga_chest_waits_for_the_tap_opens_flies_its_goods_in_turn_and_reports_once_crediting_nothing()
    {
        // The 112 coins already include the chest's 12. The popup credits nothing, so its bar has
        // to end on 112, not on 124.
        Make(coins: 112);
        var panel = ChestRewardPanel.ShowChests(Reward((Currency.ID.Coins, 12), (Currency.ID.Undo, 2), (Currency.ID.Hearts, 1)), World.Map, Done)!;
        Assert.Equal("Chest Reward", World.Trail.Split('/').Last().Trim());
        // Three idle seconds show that the chest does not open by itself.
        World.Ui.RunFor(3f);
        Assert.Empty(panel.purchaseGoodList);
        Assert.Empty(_callbacks);
        Assert.Equal("Tap to open", World.Text("TapToContinue/Text"));
        Assert.True(World.Shown("Chest Reward Panel/Title"));

        World.Ui.Tap("Chest Reward Panel/Continue");
        var tapped = World.Now;
        World.Ui.RunFor(0.6f);
        Assert.Equal("Opening", panel.animator!.CurrentStateName);
        Assert.Equal(ArtNames.Chest("PurpleChest", "open"), panel.chests!.Shown);
        Assert.True(panel.chests.shineRay1!.Owner.ActiveSelf);
        World.Ui.RunFor(1.2f);
        Assert.False(World.Shown("Chest Reward Panel/Title"));
        Assert.Equal(["+12", "x2", "x1"], TileTexts(panel));

        // Coins burst into the coin bar, the booster flies to the play button (which bounces), the hearts to the heart bar.
        var playIcon = World.Map!.playButtonIcon!;
        var heartIcon = World.Map.healthBar!.GetIcon()!;
        var bounce = 1f;
        var landedAtHeart = 0;
        // The bounce and the landing last a few frames, so the loop advances one frame at a time
        // and keeps the highest value seen. The limit of 10 s ends the loop if the report never
        // comes.
        while (_callbacks.Count == 0 && World.Now - tapped < 10)
        {
            World.Ui.Frames(1);
            bounce = Math.Max(bounce, playIcon.LocalScale.X);
            // Counts landed goods within one unit of the heart icon; the single heart should give
            // exactly one.
            landedAtHeart = Math.Max(landedAtHeart, World.Ui.FindAll("Goods Landed").Count(o => Vector2.Distance(o.Position, heartIcon.Position) < 1f));
        }

        // The icon must swell to about 1.1 times its size; the lower bound allows for the peak
        // falling between two frames.
        Assert.InRange(bounce, 1.09f, 1.1001f);
        Assert.Equal(1, landedAtHeart);

        // The opening 1.75 s, 0.01 s, the spread 0.9 s, the burst 1.2 s, the booster 0.8 s, the hearts 0.8 s, then 1 s.
        var callback = Assert.Single(_callbacks);
        Assert.True(callback.Result);
        // The parts add up to 6.46 s. The report may be two frames early or four late, since each
        // stage ends on a whole frame.
        Assert.InRange(callback.At - tapped, 6.46 - 2 * Frame, 6.46 + 4 * Frame);
        World.Ui.RunFor(1f);
        Assert.Single(_callbacks);
        Assert.Empty(World.Open);
        Assert.DoesNotContain("Chest Reward", World.Trail);
        Assert.Empty(World.Booked());

        // The bar counted the twelve coins up in five steps of 2.4 and ends on the balance, at its size.
        var steps = World.CoinBar.Steps;
        // Only the fifth step is marked as the end, and 12 / 5 gives the 2.4 checked next.
        Assert.Equal([false, false, false, false, true], steps.Select(s => s.End));
        Assert.All(steps, s => Assert.Equal(2.4f, s.Addon, 3));
        Assert.Equal("112", World.CoinBar.Text.Text);
        Assert.Equal(1f, World.CoinBar.Icon.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Four_goods_of_a_saga_chest_stand_in_two_columns_and_of_a_win_streak_chest_in_three(bool winStreak, int columns)
    {
        Make();
        var reward = Reward((Currency.ID.Coins, 5), (Currency.ID.Undo, 1), (Currency.ID.Shuffle, 1), (Currency.ID.Magnet, 1));
        var panel = winStreak ? ChestRewardPanel.WInStreakShowChests(reward, World.Map, "golden", Done)! : ChestRewardPanel.ShowChests(reward, World.Map, Done)!;
        // The chest gets 1.2 s to appear before the tap. The 1.8 s after it outlast the 1.75 s
        // opening, so the tiles exist when they are counted.
        World.Ui.RunFor(1.2f);
        World.Ui.Tap("Chest Reward Panel/Continue");
        World.Ui.RunFor(1.8f);

        Assert.Equal(4, panel.purchaseGoodList.Count);
        Assert.Equal(columns, panel.purchaseGoodContainer!.Owner.GetBehaviour<GridLayoutGroup>()!.ConstraintCount);
    }

    /// <summary>
    /// Ways in which the popup can disappear before the player has tapped it.
    /// </summary>
    public enum Cut
    {
        ReplacedByAnotherPopup,
        EveryPopupClosed,
        SceneChanged,
    }

    [Theory]
    [InlineData(Cut.ReplacedByAnotherPopup)]
    [InlineData(Cut.EveryPopupClosed)]
    [InlineData(Cut.SceneChanged)]
    public void A_chest_popup_that_goes_early_still_reports_once(Cut cut)
    {
        Make();
        ChestRewardPanel.ShowChests(Reward((Currency.ID.Coins, 10)), World.Map, Done);
        // No tap has happened yet, so the chest is cut off while still closed.
        World.Ui.RunFor(0.5f);
        switch (cut)
        {
            case Cut.ReplacedByAnotherPopup:
                PurchasePanel.ShowChests(Reward((Currency.ID.Undo, 1)), null);
                break;
            case Cut.EveryPopupClosed:
                PopupManager.CloseAll();
                break;
            default:
                World.World.Runtime.Scenes.LoadScene(ScenesController.LobbySceneName);
                break;
        }

        World.Ui.RunFor(1f);
        // The report is true even though the chest was never opened, so whoever waits for it can
        // go on.
        Assert.Equal([true], _callbacks.Select(c => c.Result));
        // A new scene brings its own trail, so the check applies to the two cuts that stay in the
        // scene.
        if (cut != Cut.SceneChanged)
        {
            Assert.DoesNotContain("Chest Reward", World.Trail);
        }
    }

    [Fact]
    public void The_public_opener_shows_the_chests_goods_summed_without_unknown_codes_in_its_art_and_reports_once()
    {
        Make(sagaMap: false);
        var closed = 0;
        // The list mixes the cases the opener has to sort out: Gold is an unknown code and is
        // dropped, and the two Undo entries add up, 1 + 2 = 3.
        var panel = ChestRewardPanel.Open(
            [new Goods("Coins", 30, 0), new Goods("Gold", 9, 0), new Goods("Undo", 1, 0), new Goods("Undo", 2, 0), new Goods("InfiniteHearts", 1, 90)],
            () => closed++,
            "silver")!;
        Assert.True(panel.IsWinStreak);
        Assert.Equal(ArtNames.Chest("silver", "close"), panel.chests!.Shown);
        Assert.Equal(ArtNames.Chest("silver", "open"), panel.chests.openChest);

        World.Ui.RunFor(1.1f);
        World.Ui.Tap("Chest Reward Panel/Continue");
        World.Ui.RunFor(1.8f);
        // Three tiles remain from five entries. InfiniteHearts shows its time, with 90 given as
        // 2h, instead of its amount of 1.
        Assert.Equal(["+30", "x3", "2h"], TileTexts(panel));

        // With no saga map the goods fly to the popup's fixed points, and the report still comes.
        World.Ui.RunFor(6f);
        Assert.Equal(1, closed);
        Assert.Empty(World.Open);
        Assert.Empty(World.Booked());
    }
}
