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

    /// <summary>
    /// A lobby's map with its bars, the player data store and the popup host; the popup opens at the first frame,
    /// and the game's clock stops <paramref name="freezeAt"/> seconds later, so the picture shows that moment
    /// however fast the window's frames come.
    /// </summary>
    private static Action<Scene> Over(Action<SagaLevels.LevelsLoader> open, float freezeAt) => _ =>
    {
        new SceneObject("DataManager").AddBehaviour<DataManager>();
        var map = StandInLobby.Build(1250, ArtNames.SagaBackground("Meadow"));
        LobbyPopupTemplates.AddTo(PopupManager.Create());
        var opener = new SceneObject("Opener").AddBehaviour<Opener>();
        opener.Open = () => open(map);
        opener.FreezeAt = freezeAt;
    };

    private sealed class Opener : Behaviour
    {
        private double _opened;

        public Action? Open { get; set; }

        public float FreezeAt { get; set; }

        protected override void OnStart()
        {
            _opened = Time.Time;
            Open?.Invoke();
        }

        protected override void OnUpdate()
        {
            if (Time.Time - _opened >= FreezeAt)
            {
                Time.TimeScale = 0f;
            }
        }
    }

    private static Dictionary<Currency.ID, int> Goods(params (Currency.ID Code, int Amount)[] entries) => entries.ToDictionary(e => e.Code, e => e.Amount);

    public static TheoryData<string> Pictures => ["reward-reveal", "coin-burst", "bundle", "heart-purchase", "booster-purchase"];

    private static (Action<SagaLevels.LevelsLoader> Open, float FreezeAt) Case(string name) => name switch
    {
        // The reveal stands for a second: the picture is taken while the three tiles stand over the chest.
        "reward-reveal" => (_ => PurchasePanel.ShowReward(Goods((Currency.ID.Coins, 50), (Currency.ID.Undo, 3), (Currency.ID.InfiniteHearts, 120)), null, "WheelOfLuckDuplicate"), 0.6f),

        // 1 s of reveal, 0.1 s, then the burst: at about 1.85 s its coins are in flight to the bar.
        "coin-burst" => (_ => PurchasePanel.ShowDailyReward(Goods((Currency.ID.Coins, 250)), null), 1.85f),
        "bundle" => (_ => PurchasePanel.Open(Goods((Currency.ID.Coins, 2500), (Currency.ID.Undo, 2), (Currency.ID.Return3, 2), (Currency.ID.NoAds, 1)), null), 0.5f),
        "heart-purchase" => (_ => HeartPurchasePanel.Open(null), 0.5f),
        "booster-purchase" => (_ => GetBoosterPanel.Open(Currency.ID.Undo, null), 0.5f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [SkippableTheory]
    [MemberData(nameof(Pictures))]
    public void The_popup_is_drawn_over_the_lobby(string name)
    {
        Skip.IfNot(GalleryHost.CanOpenWindow(out var reason), reason);
        var (open, freezeAt) = Case(name);
        var path = GalleryHost.Run("lobby-" + name, Over(open, freezeAt), (int)(freezeAt * 60f) + 45, prepare: _ => Prepare());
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
