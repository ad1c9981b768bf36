/// <summary>
/// The one way into the lobby's tester panel, for the settings popup's hidden entries (the numbered taps, the
/// tester's access file): <see cref="Open"/> puts the panel on top of the current scene's popups. While the
/// developer tools are off it opens nothing and returns null, so an entry may call it without a check of its own.
/// </summary>
public static class TesterPanel
{
    /// <summary>Whether an entry may offer the panel at all (the developer tools are on).</summary>
    public static bool Available => DevTools.On;

    /// <summary>Opens the tester panel; null (and nothing opens) while the developer tools are off.</summary>
    public static CheatPanel? Open()
    {
        if (!Available)
        {
            return null;
        }

        var host = PopupManager.Inst is { IsAlive: true } scenesHost ? scenesHost : PopupManager.Create();
        if (!host.popupTemplates.Exists(static t => t.Id == Popup.ID.Cheat))
        {
            host.AddTemplate(CheatPanel.Template);
        }

        var panel = PopupManager.Get<CheatPanel>(Popup.ID.Cheat, false);
        panel?.Open();
        return panel;
    }
}
