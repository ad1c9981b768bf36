/*
 * Puts the game scene through trouble and checks that it recovers or leaves cleanly. The tests
 * change the scene, feed the store broken level text, press several tiles at once or start a
 * second game on the same controller. Broken text has a fixed way down: the stored text is tried,
 * then the packaged level of that number, and if neither can be built the player is sent to the
 * lobby. Event subscriptions are checked by reading the handler lists through reflection, since
 * code outside a class cannot read its events.
 */
using System.Reflection;
using BoardMatrix.GameClasses;
using Quorvel.Game.Tests.Kit;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>The scene holds up when something goes wrong: a scene that goes, a level text that cannot be built, many tiles in the air, a new game in the same scene.</summary>
public class CoreGameFaultTests
{
    private static readonly string Level = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3), Doc.Group("Blue", 3)], ramp: 7);

    /// <summary>The handlers held by a field-like event.</summary>
    private static Delegate[] Handlers(Type type, object? owner, string name) =>
        (type.GetField(name, BindingFlags.Instance | BindingFlags.Static | BindingFlags.NonPublic)?.GetValue(owner) as Delegate)?.GetInvocationList() ?? [];

    [Fact]
    public void When_the_scene_goes_its_controller_leaves_the_long_lived_services_and_is_no_longer_the_instance()
    {
        using var game = CoreGameWorld.WithLevel(Level);
        var controller = game.Controller;
        var ads = VideoAdsManager.Instance!;
        // Checked first that the controller is subscribed; otherwise its absence after the scene
        // change would prove nothing.
        Assert.Contains(Handlers(typeof(VideoAdsManager), ads, nameof(VideoAdsManager.RewardedAdFinishedEvent)), h => h.Target == controller);
        // This event is static, so there is no owner object and null is passed. A handler left on
        // it would keep the controller reachable after its scene is gone.
        Assert.Contains(Handlers(typeof(DataManager), null, nameof(DataManager.OnEconomyValueUpdate)), h => h.Target == controller);

        ScenesController.Instance!.LoadLobbyScene(true);
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "Lobby", 2f);

        Assert.Null(GameViewController.Instance);
        Assert.False(controller.IsAlive);
        Assert.DoesNotContain(Handlers(typeof(VideoAdsManager), ads, nameof(VideoAdsManager.RewardedAdFinishedEvent)), h => h.Target == controller);
        Assert.DoesNotContain(Handlers(typeof(VideoAdsManager), ads, nameof(VideoAdsManager.InterstitialFinishedEvent)), h => h.Target == controller);
        Assert.DoesNotContain(Handlers(typeof(DataManager), null, nameof(DataManager.OnEconomyValueUpdate)), h => h.Target == controller);
        // A booster is booked with the controller already gone, and this must run through without
        // an exception.
        game.World.Store.AddBooster("Undo", 1, Economy.AccrualSource.EarnedFromAd);
    }

    [Fact]
    public void A_level_text_that_cannot_be_built_is_played_from_the_packaged_level_of_that_number()
    {
        using var game = CoreGameWorld.Packaged(1);
        // The stored text is replaced while the packaged level 1 stays intact, so the new game has
        // something to fall back on.
        game.World.Store.levelJsonRaw = LevelDocs.Unplayable(1);

        game.Controller.StartNewGame();
        game.WaitForPlay();

        // A board of 3 by 2 with Red5 in its first cell belongs to the packaged level, which tells
        // it from the stored text.
        Assert.Equal((3, 2), (game.Board.Grid!.Width, game.Board.Grid.Height));
        Assert.Equal("Red5", game.BoardImage(0, 0));
    }

    [Fact]
    public void A_level_that_cannot_be_built_at_all_is_left_for_the_map_and_its_hearts_are_given_back()
    {
        using var game = CoreGameWorld.WithLevel(Level);
        var store = game.World.Store;
        // Marks the game as entered from the lobby. The hearts for the level must then be handed
        // back, so the count ends higher by GetLevelHearts.
        store.playfromLobby = true;
        var hearts = store.GetHearts();
        // Both sources are broken, the stored text here and the packaged file below, so the
        // fallback fails as well.
        store.levelJsonRaw = "{ not a level";
        game.World.Resources.Write("levels/level_1.json", "{ not a level either");

        game.Controller.StartNewGame();
        game.Frames(2);

        Assert.Equal("This level cannot be opened", game.Controller._endStatusTitle!.Text);
        Assert.Null(game.Controller.Director);
        Assert.Equal(hearts + store.GetLevelHearts(), store.GetHearts());
        // The message stays up for a while before the scene changes, hence the longer limit of 5
        // s.
        game.RunUntil(() => game.Runtime.Scenes.ActiveScene.Name == "Lobby", 5f);
    }

    [Fact]
    public void Every_tile_in_the_air_has_its_own_flying_image()
    {
        using var game = CoreGameWorld.WithLevel(Level);

        // No time is run between the presses, so the three tiles are in the air together. A shared
        // image would show fewer than three names.
        game.PressCell(0, 0);
        game.PressCell(0, 3);
        game.PressCell(0, 4);

        var flying = game.FlyingTiles().Where(f => f.Owner.ActiveSelf).Select(f => f.Image).ToList();
        Assert.Equal(["Red1", "Blue1", "Blue2"], flying);
        // Once landed, the tiles lie on the ramp in the order they were pressed.
        game.Settle(0.5f);
        Assert.Equal(["Red1", "Blue1", "Blue2"], Enumerable.Range(0, 3).Select(game.RampImage));
    }

    [Fact]
    public void A_new_game_in_the_same_scene_starts_with_its_own_board_strip_and_overlay()
    {
        using var game = CoreGameWorld.WithLevel(Level);
        // The first cart is filled and sent off, so the old game stands at cart 1 and anything
        // carried over into the new one would show.
        foreach (var column in new[] { 0, 1, 2 })
        {
            game.PressCell(0, column);
        }

        game.Settle();
        Assert.Equal(1, game.Board.Train.ActiveCartIndex);
        var oldDirector = game.Director;

        game.Controller.StartNewGame();
        game.WaitForPlay();

        Assert.NotSame(oldDirector, game.Director);
        Assert.Equal(0, game.Board.Train.ActiveCartIndex);
        // The controller must point at the tilemap of the new first cart and not at the cart that
        // was active before.
        Assert.Same(game.Train._carts[0].Find("Cart3/CartArt/Tilemap/CartTilemap")!.GetBehaviour<Quorvel.Engine.TileMap>(), game.Controller._currentCartTilemap);
        Assert.Equal(["Empty", "Empty", "Empty"], game.ActiveCartImages());
        Assert.Equal("Red1", game.BoardImage(0, 0));
        Assert.Equal(EndGameStatus.GameNotFinished, game.Director.EndGameStatus);
    }
}
