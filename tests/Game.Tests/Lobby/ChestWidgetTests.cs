/*
 * Checks the chest widget in two settings: on a plain canvas in a popup test world, filled with
 * goods the test chooses, and on the saga map of a whole lobby, where it belongs to a level
 * button. Chest builds the first kind and creates its world on demand, and Texts reduces the rows
 * to one string each for comparison. The tap tests let a moment run and then read the open flag,
 * often with the frame's vertical scale and the animator's moving flag, since these have to agree.
 * Dispose releases whichever world the test made.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Lobby.Popups;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The chest widget: its rows and frame, its tooltip under the player's taps, and a claimed chest.</summary>
public sealed class ChestWidgetTests : IDisposable
{
    private LobbyPopupWorld? _world;
    private LobbyWorld? _lobby;

    public void Dispose()
    {
        _world?.Dispose();
        _lobby?.Dispose();
    }

    private Chests Chest(params Goods[] goods)
    {
        _world ??= new LobbyPopupWorld(sagaMap: true);
        var canvas = Ui.CreateCanvas("Step Canvas", 10);
        var chest = ChestTemplates.ImageChest(canvas.Owner, "Chest", new Vector2(220f, 200f));
        chest.Owner.GetBehaviour<RectTransform>()!.AnchoredPosition = new Vector2(0f, -300f);
        chest.PopulateData("golden", [.. goods]);
        _world.Ui.Frames(2);
        return chest;
    }

    private static Goods G(string code, int amount, int minutes = 0) => new(code, amount, minutes);

    /// <summary>
    /// An active count label comes first, then an active timer, prefixed so that it can't pass for
    /// a count. An empty string means the row shows neither, as for goods with an amount of 0.
    /// </summary>
    private static List<string> Texts(Chests chest) =>
        chest.Rows.Select(r => r.countText!.Owner.ActiveSelf ? r.countText.Text : r.Timer!.ActiveSelf ? "timer " + r.TimerText!.Text : "").ToList();

    /// <summary>
    /// After the goods and row texts come the frame's width and height in FrameUnit, the grid's
    /// constraint count and whether the edge sits at the side. The shape follows the number of
    /// rows, not of entries: the last case lists four goods but ends with two rows, so it takes the
    /// same 4 by 7 frame as the other two-row case.
    /// </summary>
    public static TheoryData<Goods[], string[], float, float, int, bool> Frames => new()
    {
        { [G("Coins", 250)], ["250"], 4f, 4f, 2, false },
        { [G("Undo", 3), G("InfiniteHearts", 1, 30)], ["x3", "timer 1h"], 4f, 7f, 2, true },
        { [G("Coins", 100), G("Undo", 1), G("Shuffle", 0)], ["100", "x1", ""], 9.5f, 4f, 1, false },
        { [G("Coins", 100), G("Undo", 1), G("Shuffle", 2), G("Magnet", 1), G("Hearts", 5)], ["100", "x1", "x2", "x1", "x5"], 7f, 7f, 2, true },

        // An unknown code is left out and a code listed twice counts once, summed.
        { [G("Coins", 100), G("Gold", 5), G("Coins", 50), G("Undo", 1)], ["150", "x1"], 4f, 7f, 2, true },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_rows_read_each_goods_and_the_frame_takes_its_shape_from_their_number(Goods[] goods, string[] texts, float width, float height, int count, bool edgeAtSide)
    {
        var chest = Chest(goods);

        Assert.Equal(texts, Texts(chest));
        Assert.Equal(new Vector2(width, height) * Chests.FrameUnit, chest.containerParent!.SizeDelta);
        Assert.Equal(count, chest.container!.ConstraintCount);
        // The edge is anchored to the left side of the frame for two and five rows, and to the
        // middle of its bottom for one and three.
        Assert.Equal(edgeAtSide ? new Vector2(0f, 0.7f) : new Vector2(0.5f, 0f), chest.edge!.AnchorMin);
        Assert.Equal(ArtNames.Chest("golden", "close"), chest.Shown);
        Assert.All(chest.Rows.Where(r => r.Timer!.ActiveSelf), r => Assert.Equal(ArtNames.Icon("InfiniteHearts"), r.icon!.Sprite));
    }

    /// <summary>
    /// Each started hour counts as a whole one: 61 minutes read "2h", while exactly 120 still do
    /// and 121 move on to "3h".
    /// </summary>
    [Theory]
    [InlineData(30, "1h")]
    [InlineData(60, "1h")]
    [InlineData(61, "2h")]
    [InlineData(120, "2h")]
    [InlineData(121, "3h")]
    public void Unlimited_hearts_read_in_whole_hours_rounded_up(int minutes, string text)
    {
        var row = Chest(G("InfiniteHearts", 1, minutes)).Rows.Single();
        Assert.Equal(text, row.TimerText!.Text);
        Assert.True(row.Infinite!.ActiveSelf);
        // Only the text is rounded; the row keeps the exact minutes.
        Assert.Equal(minutes, row.duration);
    }

    [Fact]
    public void A_filled_chest_keeps_its_goods_and_code_when_filled_again()
    {
        var chest = Chest(G("Coins", 10));
        // Differs from the first fill in both code and goods, so any part of it taken over would
        // show in the checks below.
        chest.PopulateData("silver", [G("Undo", 2), G("Magnet", 1)]);
        Assert.Equal("golden", chest.chestCode);
        Assert.Equal(["10"], Texts(chest));
        Assert.Equal(["Coins"], chest.goods.Select(g => g.code));
    }

    [Fact]
    public void A_tap_opens_the_tooltip_another_shuts_it_and_a_tap_elsewhere_shuts_it_too()
    {
        var chest = Chest(G("Coins", 10), G("Undo", 2));
        var ui = _world!.Ui;
        var frame = chest.containerParent!.Owner;
        // A shut tooltip is a frame squashed to a height of 0, not an inactive object. The moving
        // flag is the reverse of open: the chest moves only while its tooltip is shut.
        Assert.Equal(0f, frame.LocalScale.Y);
        Assert.True(chest.animator!.GetBool(Chests.MovingParameter));

        ui.Tap(chest);
        ui.RunFor(0.15f);
        Assert.True(chest.isOpen);
        Assert.Equal(1f, frame.LocalScale.Y, 3);
        Assert.False(chest.animator.GetBool(Chests.MovingParameter));

        ui.Tap(chest);
        ui.RunFor(0.15f);
        Assert.False(chest.isOpen);
        Assert.Equal(0f, frame.LocalScale.Y, 3);
        Assert.True(chest.animator.GetBool(Chests.MovingParameter));

        // No running time is given between the opening tap and the one elsewhere, so the tooltip
        // has to end shut even when it had no time to unfold.
        ui.Tap(chest);
        ui.TapAt(new Vector2(900f, 1500f));
        ui.RunFor(0.15f);
        Assert.False(chest.isOpen);
    }

    [Fact]
    public void A_claimed_chest_shows_its_open_art_stands_still_and_ignores_taps()
    {
        var chest = Chest(G("Coins", 10));
        // Claimed before the tap, so what follows shows that the tap neither opens the tooltip nor
        // sets the chest moving again.
        chest.ChangeToGreyScale();
        _world!.Ui.Tap(chest);
        _world.Ui.RunFor(0.2f);

        Assert.False(chest.isOpen);
        Assert.Equal(ArtNames.Chest("golden", "open"), chest.Shown);
        Assert.False(chest.animator!.GetBool(Chests.MovingParameter));
    }

    [Fact]
    public void Under_an_open_popup_or_under_a_drag_a_chest_takes_no_tap()
    {
        var chest = Chest(G("Coins", 10));
        var ui = _world!.Ui;
        // Taken before the popup opens, so that the later tap lands on the chest's place on the
        // screen and has to get past whatever lies over it.
        var centre = ui.ScreenRect(chest.Owner).Center;
        // The press begins on the chest but travels 200 units, which makes it a drag and not a
        // tap.
        ui.DragFrom(centre, new Vector2(0f, 200f));
        ui.RunFor(0.2f);
        Assert.False(chest.isOpen);

        HeartPurchasePanel.Open(null);
        ui.RunFor(0.5f);
        ui.TapAt(centre);
        ui.RunFor(0.2f);
        Assert.False(chest.isOpen);
    }

    [Fact]
    public void On_the_saga_map_a_tap_on_a_chest_opens_its_tooltip_and_a_tap_elsewhere_on_the_map_shuts_it()
    {
        var lobby = _lobby = LobbyWorld.Open(18);
        var chest = lobby.Button(20).ChestsScript!;
        // On the map the chest is a sprite in the world, so its position has to be turned into a
        // screen point before it can be tapped.
        var at = lobby.ScreenOf(chest.worldSprite!.Owner.Position);

        lobby.Ui.TapAt(at);
        lobby.RunFor(0.15f);
        Assert.True(chest.isOpen);
        Assert.Equal(1f, chest.containerParent!.Owner.LocalScale.Y, 3);
        // The sequences are compared position by position, so the order of the rows matters as
        // well as their pictures.
        Assert.Equal(new[] { Currency.ID.Coins, Currency.ID.Undo, Currency.ID.ExtraSlot }.Select(Economy.GetCurrencyIcon), chest.Rows.Select(r => r.icon!.Sprite));

        lobby.Ui.TapAt(lobby.ScreenOfButton(18) + new Vector2(0f, -40f));
        lobby.RunFor(0.15f);
        Assert.False(chest.isOpen);

        // A drag that starts on the chest scrolls the map and leaves the tooltip shut.
        lobby.Drag(lobby.ScreenOf(chest.worldSprite.Owner.Position), new Vector2(0f, -150f));
        lobby.RunFor(0.2f);
        Assert.False(chest.isOpen);
    }
}
