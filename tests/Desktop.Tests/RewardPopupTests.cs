using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The lobby's reward popups in the real program's window over the lobby: the reveal of goods, a coin burst on its
/// way to the coin bar, and the heart and booster purchases; saved as pictures and looked at for their parts.
/// </summary>
public class RewardPopupTests
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color PanelCream = Color.FromHex("#FFF4DE");
    private static readonly Color Purple = Color.FromHex("#8E4EC6");

    private static bool InLobby(GameRuntime runtime) =>
        runtime.Scenes.ActiveScene.Name == "Lobby" && runtime.Scenes.FindBehaviour<Saga>() is { IsReady: true } && runtime.Scenes.FindBehaviour<SagaLevels.LevelsLoader>() is { WalkFinished: true };

    private static Dictionary<Currency.ID, int> Goods(params (Currency.ID Code, int Amount)[] entries) => entries.ToDictionary(e => e.Code, e => e.Amount);

    public static TheoryData<string> Pictures => ["reward-reveal", "coin-burst", "bundle", "heart-purchase", "booster-purchase"];

    /// <summary>What opens, and how long after (in game seconds, on the window's fixed frames) the picture is taken.</summary>
    private static (Action Open, float At) Case(string name) => name switch
    {
        // The reveal stands for a second: the picture is taken while the three tiles stand over the chest.
        "reward-reveal" => (() => PurchasePanel.ShowReward(Goods((Currency.ID.Coins, 50), (Currency.ID.Undo, 3), (Currency.ID.InfiniteHearts, 120)), null, "WheelOfLuckDuplicate"), 0.6f),

        // 1 s of reveal, 0.1 s, then the burst: at about 1.85 s its coins are in flight to the bar.
        "coin-burst" => (() => PurchasePanel.ShowDailyReward(Goods((Currency.ID.Coins, 250)), null), 1.85f),
        "bundle" => (() => PurchasePanel.Open(Goods((Currency.ID.Coins, 2500), (Currency.ID.Undo, 2), (Currency.ID.Return3, 2), (Currency.ID.NoAds, 1)), null), 0.5f),
        "heart-purchase" => (() => HeartPurchasePanel.Open(null), 0.5f),
        "booster-purchase" => (() => GetBoosterPanel.Open(Currency.ID.Undo, null), 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [SkippableTheory]
    [MemberData(nameof(Pictures))]
    public void The_popup_is_drawn_over_the_lobby(string name)
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var (open, at) = Case(name);
        var data = Directory.CreateTempSubdirectory("quorvel-reward-").FullName;
        using (var preferences = SqlitePreferences.OpenInFolder(data))
        {
            preferences.SetInt("NextLevel", 12);
            preferences.SetInt("Coins", 1250);
            preferences.SetInt("Hearts", 3);
        }

        var script = new ScriptedPlay { Folder = GalleryHost.ScreenshotFolder }
            .WaitUntil("the lobby with its map", InLobby, 900)
            .Wait(20)
            .Do("the popup opens", _ => open())
            .Wait((int)MathF.Round(at * 60f))
            .Picture("lobby-" + name);
        var exit = DesktopHost.RunGame(new HostOptions { Frames = 3000, DataDirectory = data }, script);
        Assert.Null(script.Failure);
        Assert.Equal(0, exit);
        var picture = PngImage.Load(script.Pictures["lobby-" + name]);
        Assert.True(picture.DistinctColours() > 40, "The picture is nearly blank.");
        if (name is "reward-reveal" or "coin-burst")
        {
            Assert.True(picture.ShareNear(Gold.R8, Gold.G8, Gold.B8, tolerance: 30) > 0.004, "No gold coins or rays are to be seen.");
        }
        else
        {
            Assert.True(picture.ShareNear(PanelCream.R8, PanelCream.G8, PanelCream.B8, tolerance: 14) > 0.1, "The panel is missing.");
        }

        if (name is "heart-purchase" or "booster-purchase")
        {
            Assert.True(picture.ShareNear(Purple.R8, Purple.G8, Purple.B8, tolerance: 14) > 0.004, "The video button is missing.");
        }
    }
}
