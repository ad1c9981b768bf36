/*
 * Checks the home page's handling of the daily reward, avatar, settings button and purchases. Open
 * puts a scripted store in place while the lobby is being prepared, so a purchase completes only
 * when the test reports it. Two bare popups take over the ids of the daily reward and the
 * settings, so that opening them and the crumbs they leave can be checked without their real
 * content.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The home page's own rules: the daily reward once per run, the avatar, the settings crumb and a bought product.</summary>
public sealed class HomeTests : IDisposable
{
    private LobbyWorld? _lobby;
    private readonly ScriptedStore _store = new();

    public void Dispose() => _lobby?.Dispose();

    private sealed class DailyStand : Popup
    {
        public override ID id => ID.DailyReward;

        public override void SetBreadcrumbs() => PushBreadcrumb("Daily Reward");
    }

    /// <summary>
    /// Pushes no crumb of its own, so any crumb seen when it opens comes from the settings button.
    /// </summary>
    private sealed class SettingStand : Popup
    {
        public override ID id => ID.Setting;

        public override void SetBreadcrumbs()
        {
        }
    }

    private LobbyWorld Open(Action<GameWorld>? prepare = null) => _lobby = LobbyWorld.Open(12, prepare: w =>
    {
        w.Runtime.SetService<IStoreService>(_store);
        prepare?.Invoke(w);
    });

    /// <summary>
    /// Zero seconds is already due and one second ahead is not. The null case stores text that is
    /// no date, which counts as due.
    /// </summary>
    [Theory]
    [InlineData(-10, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(null, true)]
    public void The_daily_reward_opens_once_a_run_when_it_is_due_at_this_very_second_or_before(int? dueInSeconds, bool opens)
    {
        var lobby = Open();
        PopupManager.Inst!.popupTemplates.RemoveAll(static t => t.Id == Popup.ID.DailyReward);
        PopupManager.Inst!.AddTemplate(PopupTemplate.Of<DailyStand>("Daily Reward Panel"));
        var now = lobby.Runtime.Time.UtcNow;
        lobby.Store.SetNextDailyReward(dueInSeconds is { } s ? StoredDate.Format(now.AddSeconds(s)) : "not a date");
        lobby.Store.dailyBonusAvailable = true;

        lobby.Home.CheckDailyReward(lobby.Store);
        Assert.Equal(opens, PopupManager.Top() is DailyStand);
        // The flag is cleared even when nothing opened, which is why the second check below stays
        // without effect in every case.
        Assert.False(lobby.Store.dailyBonusAvailable);

        PopupManager.CloseAll();
        lobby.Frames(1);
        lobby.Home.CheckDailyReward(lobby.Store);
        Assert.Null(PopupManager.Top());
    }

    /// <summary>
    /// With nothing stored the avatar is 3; stored values are held between 0 and 7, so 99 becomes 7
    /// and -4 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(5, 5)]
    [InlineData(99, 7)]
    [InlineData(-4, 0)]
    public void The_avatar_is_the_stored_one_kept_within_the_avatars_there_are(int? stored, int shown)
    {
        var lobby = Open(w =>
        {
            if (stored is { } avatar)
            {
                w.Preferences.SetInt("Avatar", avatar);
            }
        });

        Assert.Equal(ArtNames.Avatar(shown), lobby.Home.avatarIconsImage!.Sprite);
        Assert.Equal(ArtNames.Avatar(shown), lobby.Home.avatarIconsSpriteRenderer!.Image);
    }

    [Fact]
    public void The_settings_button_pushes_its_crumb_only_when_the_popup_opens_and_its_close_pops_it()
    {
        var lobby = Open();
        PopupManager.Inst!.popupTemplates.RemoveAll(static t => t.Id == Popup.ID.Setting);
        // With its template removed the popup can't open, and a crumb pushed anyway would have
        // nothing to take it away again.
        lobby.Tap("Home/Settings");
        Assert.Equal("Lobby", lobby.Trail);

        PopupManager.Inst!.AddTemplate(PopupTemplate.Of<SettingStand>("Setting Panel"));
        lobby.Tap("Home/Settings");
        Assert.Equal("Lobby::Setting Panel", lobby.Trail);
        PopupManager.Top()!.Close();
        Assert.Equal("Lobby", lobby.Trail);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bought_product_ends_the_starter_offer_and_the_no_ads_product_takes_the_no_ads_button_away(bool noAds)
    {
        var lobby = Open();
        Assert.True(lobby.Shown("Home/NoAds"));
        var id = noAds ? Home.NoAdsProduct! : lobby.Store.shopMeta.IAPPurchase.ShopItems[0].id;
        using var log = Log.Capture();

        lobby.Tap("Home/NoAds");
        // The store only notes the request, so the button and the offer change on the report that
        // follows. In the false case that report names another product than the one requested, and
        // the outcome has to follow the reported id.
        Assert.Equal([Home.NoAdsProduct!], _store.BuyRequests);
        _store.ReportBought(id);
        lobby.Frames(2);

        Assert.Equal(1, Prefs.GetInt("StarterPack"));
        Assert.Equal(!noAds, lobby.Shown("Home/NoAds"));
        Assert.Equal(!noAds, lobby.Store.GetAds());
        // The offers are reset with a delay: not yet after two frames, but within the next quarter
        // of a second.
        Assert.DoesNotContain(log.Lines, l => l.Contains("The offers are reset.", StringComparison.Ordinal));
        lobby.RunFor(0.25f);
        Assert.Contains(log.Lines, l => l.Contains("The offers are reset.", StringComparison.Ordinal));
    }
}
