/*
 * Checks that the breadcrumb trail keeps in step with popups as they open, replace one another and
 * close. The constructor starts a player data store, takes the trail from it and creates the popup
 * manager with its templates; the tests then open panels through the static PopupManager. Closing
 * has two stages, and the tests tell them apart: the name leaves the trail during the Close call,
 * while the panel stays with the manager until a frame has run.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class PopupTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly DataManager.Breadcrumbs _trail;

    public PopupTests()
    {
        _trail = _world.StartStore().LocationBreadcrumbs;
        PopupManager.Create(templates:
        [
            PopupTemplate.Of<PurchasePanel>("Purchase"),
            PopupTemplate.Of<ChestPanel>("Chest"),
            PopupTemplate.Of<ToastPanel>("Toast"),
            PopupTemplate.Of<SettingPanel>("Settings"),
            PopupTemplate.Of<RevivePanel>("Revive", (root, panel) =>
            {
                // This template builds real content because the press test taps a button called
                // Close. No listener is attached here, so that test also shows that a press on
                // btnClose leads to the panel's Close.
                Ui.CreateImage(root, "Frame", size: new Vector2(800f, 600f));
                panel.btnClose = Ui.CreateButton(root, "Close", "Close");
                panel.btnClose.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
            }),
        ]);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read afresh at each use, with the names joined by "::", so Lobby followed by Shop reads
    /// "Lobby::Shop".
    /// </summary>
    private string Trail => _trail.GetBreadcrumbs();

    /// <summary>
    /// Gets, opens and then names a panel. A null from Get, which is the answer for a kind without
    /// a template, becomes a failure that names the id instead of a null reference further on.
    /// </summary>
    private static T Open<T>(Popup.ID id, bool popCurrent = false)
        where T : Popup
    {
        var panel = PopupManager.Get<T>(id, popCurrent) ?? throw new Xunit.Sdk.XunitException($"no {id} panel");
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    [Fact]
    public void The_trail_follows_popups_as_they_open_replace_and_close()
    {
        _trail.NewScene("Lobby");
        _trail.LobbyTab("Shop");
        var chest = Open<ChestPanel>(Popup.ID.ChestReward);
        Assert.Equal("Lobby::Shop::Chest Reward", Trail);

        // The chest panel's name must go before the new one shows: the trail ends in "Purchase
        // Panel" alone, though the chest itself is still closing.
        var purchase = Open<PurchasePanel>(Popup.ID.Purchase, popCurrent: true);
        Assert.Equal("Lobby::Shop::Purchase Panel", Trail);
        Assert.True(chest.IsClosing);

        var toast = Open<ToastPanel>(Popup.ID.Toast);
        Assert.Equal("Lobby::Shop::Purchase Panel::Toast", Trail);

        // The purchase panel lies under the toast, so its name is taken from the middle of the
        // trail. The second Close must do nothing; a plain pop would remove "Toast".
        purchase.Close();
        Assert.Equal("Lobby::Shop::Toast", Trail);
        purchase.Close();
        Assert.Equal("Lobby::Shop::Toast", Trail);

        toast.Close();
        Assert.Equal("Lobby::Shop", Trail);
        // A closed panel still counts as active until the frame ends, so this holds even with the
        // trail already back at the tab.
        Assert.True(PopupManager.IsPopupActive());
        _world.Frames(1);
        Assert.False(PopupManager.IsPopupActive());
    }

    [Fact]
    public void Replacing_a_panel_that_closes_in_the_same_frame_takes_its_name_off_once()
    {
        _trail.NewScene("CoreGame");
        _trail.Push("Game");
        var revive = Open<RevivePanel>(Popup.ID.Revive);
        revive.Close();

        // The closed panel is still on top within the frame, so the replacement below meets a
        // panel whose name is already gone. Taking a name off again would remove "Game" and leave
        // "CoreGame::Toast".
        Assert.Same(revive, PopupManager.Top());
        Open<ToastPanel>(Popup.ID.Toast, popCurrent: true);

        Assert.Equal("CoreGame::Game::Toast", Trail);
        _world.Frames(1);
        Assert.Single(PopupManager.Inst!.OpenPanels());
    }

    [Fact]
    public void A_panel_that_pushes_no_name_of_its_own_takes_the_last_name_off_when_it_closes()
    {
        _trail.NewScene("Lobby");
        var settings = Open<SettingPanel>(Popup.ID.Setting);
        // The name is pushed by the test, not by the panel, so the panel has no name of its own to
        // look for and takes the last one. The second Close must not take "Lobby" as well.
        _trail.Push("Setting Panel");

        settings.Close();
        settings.Close();

        Assert.Equal("Lobby", Trail);
    }

    [Fact]
    public void Closing_all_takes_one_name_off_per_panel()
    {
        _trail.NewScene("CoreGame");
        _trail.Push("Game");
        Open<RevivePanel>(Popup.ID.Revive);
        Open<PurchasePanel>(Popup.ID.Purchase);
        var toast = Open<ToastPanel>(Popup.ID.Toast);
        // The toast gives up its name here, in the same frame as CloseAll. If CloseAll took a name
        // for it again, "Game" would be lost.
        toast.Close();

        PopupManager.CloseAll();

        Assert.Equal("CoreGame::Game", Trail);
        _world.Frames(1);
        Assert.False(PopupManager.IsPopupActive());
    }

    [Fact]
    public void A_kind_without_a_template_opens_nothing_and_closes_nothing()
    {
        _trail.NewScene("Lobby");
        Open<PurchasePanel>(Popup.ID.Purchase);

        // With popCurrent set, a failed Get must leave the current panel alone; otherwise the
        // player would lose the open panel and get nothing in its place.
        Assert.Null(PopupManager.Get(Popup.ID.Mission, popCurrent: true));

        Assert.Equal("Lobby::Purchase Panel", Trail);
        Assert.False(Assert.Single(PopupManager.Inst!.OpenPanels()).IsClosing);
    }

    [Fact]
    public void An_open_panel_takes_the_presses_and_its_close_button_closes_it()
    {
        var taps = 0;
        var below = Ui.CreateButton(Ui.CreateCanvas("Scene UI").Owner, "Play", "Play");
        below.OnClick.AddListener(() => taps++);
        var ui = new UiDriver(_world.Runtime);
        _trail.NewScene("CoreGame");
        ui.Frames(1);
        ui.Tap("Play");
        Assert.Equal(1, taps);

        var revive = Open<RevivePanel>(Popup.ID.Revive);
        ui.Frames(1);
        // The scene's button still exists but is out of reach while the panel is open; it can be
        // tapped again once the panel has gone.
        Assert.False(ui.CanTap("Play"));
        ui.Tap("Close");

        Assert.True(revive.Closed);
        Assert.Equal("CoreGame", Trail);
        ui.Frames(1);
        Assert.False(PopupManager.IsPopupActive());
        ui.Tap("Play");
        Assert.Equal(2, taps);
    }

    [Fact]
    public void A_second_host_in_a_scene_removes_itself()
    {
        var first = PopupManager.Inst;
        // Create still returns an object for the second host, but Inst stays with the first and
        // the second is no longer alive after a frame.
        var second = PopupManager.Create("Another Popup Canvas");

        _world.Frames(1);

        Assert.Same(first, PopupManager.Inst);
        Assert.False(second.IsAlive);
    }

    /// <summary>
    /// The first column lists the names to push, split at '|'. NewGame and LobbyTab keep the scene
    /// name and replace what follows it: "Lobby|Purchase Panel" becomes "Lobby::WheelOfLuck". A pop
    /// of an empty trail leaves it empty.
    /// </summary>
    [Theory]
    [InlineData("", "Pop", "")]
    [InlineData("CoreGame|Game|Revive Panel", "NewGame", "CoreGame::Game")]
    [InlineData("", "NewGame", "Test::Game")]
    [InlineData("Lobby|Shop|Purchase Panel", "ClearAllButScene", "Lobby")]
    [InlineData("Lobby|Purchase Panel", "LobbyTab", "Lobby::WheelOfLuck")]
    [InlineData("Lobby|Shop", "NewScene", "CoreGame")]
    public void Trail_operations(string before, string operation, string after)
    {
        foreach (var name in before.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            _trail.Push(name);
        }

        // Capture starts after the pushes, so the last line comes from the operation itself. Even
        // the pop of an empty trail has to log one.
        using var log = Log.Capture();
        switch (operation)
        {
            case "Pop": _trail.Pop(); break;
            case "NewGame": _trail.NewGame(); break;
            case "ClearAllButScene": _trail.ClearAllButScene(); break;
            case "LobbyTab": _trail.LobbyTab("WheelOfLuck"); break;
            case "NewScene": _trail.NewScene("CoreGame"); break;
        }

        Assert.Equal(after, Trail);
        Assert.Equal("Breadcrumbs - " + after, log.Lines.Last());
    }

    private sealed class PurchasePanel : Popup
    {
        public override ID id => ID.Purchase;

        public override void SetBreadcrumbs() => PushBreadcrumb("Purchase Panel");
    }

    private sealed class ChestPanel : Popup
    {
        public override ID id => ID.ChestReward;

        public override void SetBreadcrumbs() => PushBreadcrumb("Chest Reward");
    }

    private sealed class ToastPanel : Popup
    {
        public override ID id => ID.Toast;

        public override void SetBreadcrumbs() => PushBreadcrumb("Toast");
    }

    private sealed class SettingPanel : Popup
    {
        public override ID id => ID.Setting;

        /// <summary>
        /// Left empty on purpose for the test in which the trail gets its name from outside the
        /// panel.
        /// </summary>
        public override void SetBreadcrumbs()
        {
        }
    }

    private sealed class RevivePanel : Popup
    {
        public bool Closed { get; private set; }

        public override ID id => ID.Revive;

        public override void SetBreadcrumbs() => PushBreadcrumb("Revive Panel");

        public override void Close()
        {
            // Marks that the call arrived, which lets the press test prove that the tap went
            // through this method.
            Closed = true;
            base.Close();
        }
    }
}
