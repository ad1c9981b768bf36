/// <summary>The templates of the core game's start and end popups, for the scene's popup host.</summary>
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
    ];

    /// <summary>Adds the templates to a host (the core-game scene's, or a test's).</summary>
    public static PopupManager AddTo(PopupManager host)
    {
        foreach (var template in Templates())
        {
            host.AddTemplate(template);
        }

        return host;
    }
}
