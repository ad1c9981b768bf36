/// <summary>
/// The templates of the core game's start and end popups, and of the lobby's popups that the core game opens (the
/// video gate, the reward reveal, the heart and booster purchases), for the scene's popup host.
/// </summary>
public static class CoreGamePopups
{
    public static IReadOnlyList<PopupTemplate> Templates() =>
    [
        FeatureUnlockPanel.Template,
        HardLevelPanel.Template,
        LevelCompletePanel.Template,
        LevelFailPanel.Template,
        RevivePanel.Template,
        QuitPanel.Template,
        ToastMessage.Template,
        RampTilesDontFitTask.Template,
        FlashlightBooster.Template,
        MagnetBooster.Template,
        TutorialPanel.Template,
        .. LobbyPopupTemplates.Shared(),
    ];

    /// <summary>Adds the templates to a host (the core-game scene's, or a test's).</summary>
    public static PopupManager AddTo(PopupManager host)
    {
        // The host shows the shop's purchase panels too, so the store's reports open them here.
        ShopPanels.Install();
        foreach (var template in Templates())
        {
            host.AddTemplate(template);
        }

        return host;
    }
}
