/*
 * Buys products through IAPManager on the desktop store and answers the purchase by tapping the
 * buttons of the test store panel. Each test starts the store, adds the manager and runs frames
 * past DesktopStore.ReadySeconds before it buys, since a purchase needs a ready store. Failures
 * are gathered by a handler placed in the static PurchasePanels.ShopPurchaseFail, which Dispose
 * puts back.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

/// <summary>The desktop's test store, pressed as a player would: the panel over a popup, and its three answers.</summary>
public sealed class TestStorePanelTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<PurchaseFailure> _failures = [];

    /// <summary>
    /// Replaces the failure popup: it records the failure and calls closed at once, so the purchase
    /// can go on without a player dismissing anything.
    /// </summary>
    public TestStorePanelTests() => PurchasePanels.ShopPurchaseFail = (f, _, closed) =>
    {
        _failures.Add(f);
        closed();
    };

    public void Dispose()
    {
        // The handler is static and captures this instance, so without the reset it would stay in
        // place for tests that run later.
        PurchasePanels.Reset();
        _world.Dispose();
    }

    /// <summary>
    /// A null failure stands for a purchase that goes through; the other rows name the reason
    /// expected in the failure handler.
    /// </summary>
    [Theory]
    [InlineData("Confirm", null)]
    [InlineData("Cancel", PurchaseFailureReason.UserCancelled)]
    [InlineData("Fail", PurchaseFailureReason.PaymentDeclined)]
    public void The_player_answers_the_purchase_on_the_test_store_panel(string button, PurchaseFailureReason? failure)
    {
        Prefs.SetInt("Coins", 0);
        var store = _world.StartStore();
        var manager = new SceneObject("IAPManager").AddBehaviour<IAPManager>();
        var popups = PopupManager.Create();
        var ui = new UiDriver(_world.Runtime);
        ui.RunFor(DesktopStore.ReadySeconds + 0.05f);
        Assert.True(manager.IsReady);

        var results = new List<bool>();
        manager.Buy("quorvel_coins_3000", results.Add);
        ui.RunFor(0.4f);

        // The sheet lies over everything, the popups' modal layer too, and says what is bought and for how much.
        Assert.True(popups.Owner.GetBehaviour<Canvas>()!.SortingOrder < TestStorePanel.SortingOrder);
        Assert.True(ui.IsShown("TestStorePanel/Panel"));
        Assert.Contains("3,000 Coins", ui.ShownTexts());
        Assert.Contains("$4.99", ui.ShownTexts());
        Assert.Equal("Buy", ui.ReadText("Confirm"));

        ui.Tap(button);
        ui.Frames(2);

        Assert.False(ui.Exists("TestStorePanel"));
        // One callback only: true for Confirm, false for Cancel and Fail.
        Assert.Equal([failure is null], results);
        Assert.Equal(failure is null ? 3000 : 0, store.GetCoins());
        var desktop = (DesktopStore)OutsideServices.Store(_world.Runtime);
        // Holds for all three buttons, so a refused purchase leaves nothing pending in the store
        // either.
        Assert.Empty(desktop.Unfinished);
        if (failure is { } reason)
        {
            Assert.Equal(reason, Assert.Single(_failures).Reason);
        }
        else
        {
            Assert.Empty(_failures);
        }
    }

    [Fact]
    public void A_second_purchase_while_the_sheet_is_open_is_refused_and_the_sheet_stays()
    {
        _world.StartStore();
        var manager = new SceneObject("IAPManager").AddBehaviour<IAPManager>();
        var ui = new UiDriver(_world.Runtime);
        ui.RunFor(DesktopStore.ReadySeconds + 0.05f);

        manager.Buy("quorvel_starter_pack");
        // No frame runs between the two calls, so the first purchase is still unanswered when this
        // one arrives. The failure belongs to the second, and the pending id stays that of the
        // first.
        manager.Buy("quorvel_mega_pack");
        ui.Frames(2);

        Assert.Equal(PurchaseFailureReason.PurchaseInProgress, Assert.Single(_failures).Reason);
        Assert.Contains("Starter Pack", ui.ShownTexts());
        Assert.Equal("quorvel_starter_pack", manager.PendingProductId);
    }
}
