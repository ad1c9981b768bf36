/*
 * Turns the lobby's three pages (0 shop, 1 home, 2 wheel of luck) by finger, by the navigation bar
 * and by the coin bar, and scrolls the map and the shop up and down. Every test gets a freshly
 * booted lobby standing on the home page. In the pager, nextPos is the page being headed for,
 * prevPos the page last arrived at, and currPos the position between them; Settle drives the clock
 * until they agree, and the page asserts mostly read prevPos after it.
 */
using System.Numerics;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The lobby's pager turned by drags and by the navigation bar, and the map scrolled by up-and-down drags.</summary>
public sealed class PagerTests : IDisposable
{
    private const float Width = 1080f;

    private readonly LobbyWorld _lobby = LobbyWorld.Open(nextLevel: 12);

    public void Dispose() => _lobby.Dispose();

    /// <summary>
    /// Requests the page only when the pager is not already there, then waits up to 3 seconds for
    /// it to come to rest. Passing the pager's own nextPos just waits out a turn that a drag or a
    /// tap has already begun.
    /// </summary>
    private void Settle(int page)
    {
        if (_lobby.Tabs.prevPos != page)
        {
            _lobby.Tabs.nextPos = page;
        }

        _lobby.RunUntil(() => _lobby.Tabs.IsSettled, 3f);
    }

    /// <summary>A share of the width the finger moves to the left (negative: to the right).</summary>
    [Theory]
    [InlineData(1, 0.25f, 2, 1)]
    [InlineData(1, 0.15f, 1, 0)]
    [InlineData(1, -0.25f, 0, 1)]
    [InlineData(1, -0.15f, 1, 0)]
    [InlineData(0, -0.6f, 0, 0)]
    [InlineData(0, 0.3f, 1, 1)]
    [InlineData(2, 0.35f, 2, 1)]
    [InlineData(2, 0.2f, 2, 0)]
    [InlineData(2, -0.25f, 1, 1)]
    public void A_sideways_drag_turns_the_page_past_a_fifth_of_the_screen_or_snaps_back(int from, float leftShare, int to, int sounds)
    {
        // A fifth of the width is 216 pixels: a share of 0.15 moves 162 and snaps back, 0.25 moves
        // 270 and turns. At the ends the page stays; 0.35 past the last page still plays the
        // sound, while 0.6 past the first is silent.
        Settle(from);
        // Counted after settling on the first page, since that turn may play the sound too.
        var before = _lobby.PagingSounds;

        _lobby.Drag(LobbyWorld.Middle, new Vector2(-leftShare * Width, 0f));
        Settle(_lobby.Tabs.nextPos);

        Assert.Equal(to, _lobby.Tabs.prevPos);
        Assert.Equal(sounds, _lobby.PagingSounds - before);
        Assert.Equal(to switch { 0 => "Lobby::Shop", 2 => "Lobby::WheelOfLuck", _ => "Lobby" }, _lobby.Trail);
    }

    [Fact]
    public void The_page_follows_the_finger_and_pages_stand_a_screen_apart()
    {
        // The finger is held, because letting go would start the turn and the in-between positions
        // could not be read.
        _lobby.Drag(LobbyWorld.Middle, new Vector2(-0.25f * Width, 0f), release: false);
        _lobby.Frames(1);

        Assert.Equal(1.25f, _lobby.Tabs.currPos, 3);
        // A quarter of the width shifts home to -270 and leaves the wheel page at 810, one full
        // width to its right. The two buttons share the light in the same proportion, 0.75 and
        // 0.25.
        Assert.Equal(-0.25f * Width, _lobby.Ui.Find("Tabs/Home").GetBehaviour<Engine.UI.RectTransform>()!.OffsetMin.X, 1);
        Assert.Equal(0.75f * Width, _lobby.Ui.Find("Tabs/WheelOfLuck").GetBehaviour<Engine.UI.RectTransform>()!.OffsetMin.X, 1);
        Assert.Equal(0.25f, _lobby.Navbar.navbarButtons[2].currentState, 3);
        Assert.Equal(0.75f, _lobby.Navbar.navbarButtons[1].currentState, 3);
        _lobby.Ui.Release();
    }

    [Fact]
    public void A_drag_past_the_whole_width_arrives_during_the_drag_and_turns_on_up_to_the_last_page()
    {
        Settle(0);
        // The finger travels 1728 pixels to the left from x 940. The last page must be reached
        // before the release, so arriving does not depend on letting go.
        _lobby.Drag(LobbyWorld.Middle + new Vector2(400f, 0f), new Vector2(-1.6f * Width, 0f), frames: 40, release: false);

        Assert.Equal(2, _lobby.Tabs.prevPos);
        _lobby.Ui.Release();
        Settle(_lobby.Tabs.nextPos);
        Assert.Equal(2, _lobby.Tabs.prevPos);
    }

    [Fact]
    public void The_axis_is_fixed_once_the_finger_passes_the_drag_threshold_and_holds_for_the_whole_drag()
    {
        // A press that rests a frame before it moves sideways is a sideways drag.
        _lobby.Ui.PressAt(LobbyWorld.Middle);
        _lobby.Frames(1);
        _lobby.Ui.MoveTo(LobbyWorld.Middle + new Vector2(-0.3f * Width, 0f), 10);
        Assert.True(_lobby.Tabs.currPos > 1.2f);
        _lobby.Ui.Release();
        Settle(_lobby.Tabs.nextPos);
        Assert.Equal(2, _lobby.Tabs.prevPos);
        // The map scrolls only on the home page, so the pager must be back there before the second
        // half.
        Settle(1);

        // A drag that starts up the screen stays an up-and-down drag: the map scrolls, the pager stays.
        var camera = _lobby.Map.SagaCam!.Position.Y;
        _lobby.Ui.PressAt(LobbyWorld.Middle);
        _lobby.Ui.MoveTo(LobbyWorld.Middle + new Vector2(0f, 120f), 4);
        // The target is measured from the middle, not from the last point. Its 500 pixels sideways
        // would be far past the turning point, yet the first 120 upwards have already fixed the
        // axis.
        _lobby.Ui.MoveTo(LobbyWorld.Middle + new Vector2(-500f, 160f), 10);
        Assert.Equal(1f, _lobby.Tabs.currPos);
        _lobby.Ui.Release();
        Assert.NotEqual(camera, _lobby.Map.SagaCam.Position.Y);
        Assert.Equal(1, _lobby.Tabs.prevPos);
    }

    [Fact]
    public void An_up_and_down_drag_scrolls_the_map_never_past_700_inside_the_first_and_last_buttons()
    {
        var map = _lobby.Map;
        // The camera's range is 700 inside both the first and the last button; pulling the finger
        // down moves the camera towards the upper end.
        var lower = map.StartPosition.Y + 700f;
        var upper = map.endPosition.Y - 700f;

        // The drags together ask for more than the map has, so the position after the wait is the
        // limit itself and not wherever the finger stopped.
        _lobby.Drag(new Vector2(540f, 1700f), new Vector2(0f, -1600f), frames: 40);
        _lobby.RunFor(0.5f);
        _lobby.Drag(new Vector2(540f, 1700f), new Vector2(0f, -1600f), frames: 40);
        _lobby.RunFor(2f);
        Assert.Equal(upper, map.SagaCam!.Position.Y, 1);

        for (var i = 0; i < 4; i++)
        {
            _lobby.Drag(new Vector2(540f, 300f), new Vector2(0f, 1600f), frames: 40);
        }

        _lobby.RunFor(2f);
        Assert.Equal(lower, map.SagaCam.Position.Y, 1);
        Assert.Equal(map.SagaCam.Position.Y, _lobby.Saga.cam1!.Owner.Parent!.Position.Y);

        // Off the home page the map does not scroll.
        Settle(0);
        var y = map.SagaCam.Position.Y;
        _lobby.Drag(new Vector2(540f, 1500f), new Vector2(0f, -900f), frames: 20);
        _lobby.RunFor(0.5f);
        Assert.Equal(y, map.SagaCam.Position.Y);
    }

    [Fact]
    public void The_shop_pages_scroller_stays_within_its_content()
    {
        Settle(0);
        var content = _lobby.Ui.Find("Tabs/Shop/Viewport/Content").GetBehaviour<Engine.UI.RectTransform>()!;
        var rest = content.AnchoredPosition.Y;
        // The content is made 3000 tall so that there is something to scroll; the reach is what
        // the viewport cannot show, for example 1200 for a viewport of 1800.
        content.SizeDelta = new Vector2(content.SizeDelta.X, 3000f);
        var reach = 3000f - content.ParentRect!.Size.Y;

        // Three drags of 1400 add up to 4200, more than the whole content, so only the limit can
        // stop it at the reach.
        for (var i = 0; i < 3; i++)
        {
            _lobby.Drag(new Vector2(540f, 300f), new Vector2(0f, 1400f), frames: 30);
        }

        _lobby.RunFor(1f);
        Assert.Equal(rest + reach, content.AnchoredPosition.Y, 1);

        for (var i = 0; i < 3; i++)
        {
            _lobby.Drag(new Vector2(540f, 1700f), new Vector2(0f, -1400f), frames: 30);
        }

        _lobby.RunFor(1f);
        Assert.Equal(rest, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_navigation_bar_turns_to_a_page_a_page_away_and_a_jump_across_keeps_the_middle_button_dark()
    {
        Settle(0);
        var sounds = _lobby.PagingSounds;
        _lobby.Tap("Navbar/Buttons/Wheel");
        var middle = new List<float>();
        // The condition also samples the middle button each time it is checked, so the test sees
        // the whole way from page 0 to page 2 and not just its end.
        _lobby.RunUntil(() =>
        {
            middle.Add(_lobby.Navbar.navbarButtons[1].currentState);
            return _lobby.Tabs.IsSettled;
        }, 3f);

        Assert.Equal(2, _lobby.Tabs.prevPos);
        Assert.All(middle, s => Assert.Equal(0f, s));
        // A jump over two pages plays the sound once, not once for each page passed.
        Assert.Equal(sounds + 1, _lobby.PagingSounds);
        Assert.Equal("Lobby::WheelOfLuck", _lobby.Trail);
        Assert.Equal([0f, 0f, 1f], _lobby.Navbar.navbarButtons.Select(b => b.currentState));
        Assert.Equal(1f, _lobby.Ui.Find("Navbar/Buttons/Wheel").GetBehaviour<Engine.Animator>()!.GetFloat("State"));

        // The shown page's button does nothing.
        _lobby.Tap("Navbar/Buttons/Wheel");
        _lobby.RunFor(0.5f);
        Assert.Equal(2, _lobby.Tabs.prevPos);
        Assert.Equal(sounds + 1, _lobby.PagingSounds);

        _lobby.Tap("Navbar/Buttons/Home");
        Settle(_lobby.Tabs.nextPos);
        Assert.Equal(1, _lobby.Tabs.prevPos);
        Assert.Equal("Lobby", _lobby.Trail);
    }

    [Fact]
    public void The_coin_bar_turns_the_lobby_to_the_shop_and_closes_every_popup()
    {
        _lobby.Tap("Header/CoinBar");
        Settle(_lobby.Tabs.nextPos);
        Assert.Equal(0, _lobby.Tabs.prevPos);

        Settle(1);
        HeartPurchasePanel.Open(null);
        _lobby.Frames(1);
        // With a popup open, the coin bar's handler is called directly; it must close the popup
        // and still send the pager to the shop.
        _lobby.CoinBar.OnCoinBtnClicked();
        _lobby.Frames(1);
        Assert.Null(PopupManager.Top());
        Settle(_lobby.Tabs.nextPos);
        Assert.Equal(0, _lobby.Tabs.prevPos);
    }
}
