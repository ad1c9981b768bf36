/// <summary>
/// The lobby's popups that other scenes open too (the rewarded-video gate, the reward reveal, the heart and the
/// booster purchase, the chest reward, the shop with its purchase panels), for a scene's popup host: the lobby's
/// own, and the core game's.
/// </summary>
public static class LobbyPopupTemplates
{
    public static IReadOnlyList<PopupTemplate> Shared() =>
    [
        RewardedVideoPanel.Template,
        PurchasePanel.Template,
        HeartPurchasePanel.Template,
        GetBoosterPanel.Template,
        ChestRewardPanel.Template,
        ShopTemplates.Popup,
        ShopPurchaseFail.Template,
        NoAdsPurchasePanel.Template,
    ];

    public static PopupManager AddTo(PopupManager host)
    {
        ShopPanels.Install();
        foreach (var template in Shared())
        {
            host.AddTemplate(template);
        }

        return host;
    }
}
