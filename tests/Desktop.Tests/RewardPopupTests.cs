using Quorvel.Desktop.Tests.Support;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Tests.Lobby;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The lobby's reward popups in a real window over a lobby's bars: the reveal of goods, a coin burst on its way to
/// the coin bar, and the heart and booster purchases; saved as pictures and looked at for their parts.
/// </summary>
public class RewardPopupTests
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color PanelCream = Color.FromHex("#FFF4DE");
    private static readonly Color Purple = Color.FromHex("#8E4EC6");

    private static void Prepare()
    {
        GamePlatform.Install(GamePlatform.ForTests());
        Economy.Release();
        Prefs.SetInt("NextLevel", 3);
        Prefs.SetInt("Coins", 1250);
        Prefs.SetInt("Hearts", 3);
    }

    /// <summary>A lobby's map with its bars, the player data store and the popup host; the popup opens at the first frame.</summary>
    private static Action<Scene> Over(Action<SagaLevels.LevelsLoader> open) => _ =>
    {
        new SceneObject("DataManager").AddBehaviour<DataManager>();
        var map = StandInLobby.Build(1250, ArtNames.SagaBackground("Meadow"));
        LobbyPopupTemplates.AddTo(PopupManager.Create());
        new SceneObject("Opener").AddBehaviour<Opener>().Open = () => open(map);
    };

    private sealed class Opener : Behaviour
    {
        public Action? Open { get; set; }

        protected override void OnStart() => Open?.Invoke();
    }

    private static Dictionary<Currency.ID, int> Goods(params (Currency.ID Code, int Amount)[] entries) => entries.ToDictionary(e => e.Code, e => e.Amount);

    public static TheoryData<string> Pictures => ["reward-reveal", "coin-burst", "bundle", "heart-purchase", "booster-purchase"];

    private static (Action<SagaLevels.LevelsLoader> Open, int Frames) Case(string name) => name switch
    {
        // The reveal stands for a second: the picture is taken while the three tiles stand over the chest.
        "reward-reveal" => (_ => PurchasePanel.ShowReward(Goods((Currency.ID.Coins, 50), (Currency.ID.Undo, 3), (Currency.ID.InfiniteHearts, 120)), null, "WheelOfLuckDuplicate"), 40),

        // 1 s of reveal, 0.1 s, then the burst: at about 1.9 s its coins are in flight to the bar.
        "coin-burst" => (_ => PurchasePanel.ShowDailyReward(Goods((Currency.ID.Coins, 250)), null), 112),
        "bundle" => (_ => PurchasePanel.Open(Goods((Currency.ID.Coins, 2500), (Currency.ID.Undo, 2), (Currency.ID.Return3, 2), (Currency.ID.NoAds, 1)), null), 30),
        "heart-purchase" => (_ => HeartPurchasePanel.Open(null), 30),
        "booster-purchase" => (_ => GetBoosterPanel.Open(Currency.ID.Undo, null), 30),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [SkippableTheory]
    [MemberData(nameof(Pictures))]
    public void The_popup_is_drawn_over_the_lobby(string name)
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var (open, frames) = Case(name);
        var path = GalleryHost.Run("lobby-" + name, Over(open), frames, prepare: _ => Prepare());
        var picture = PngImage.Load(path);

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
