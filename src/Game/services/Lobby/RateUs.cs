using Quorvel.Engine;

/// <summary>The review prompt: a rating starts the store's review flow, is remembered, and the prompt never comes again.</summary>
public sealed class RateUs : Popup
{
    /// <summary>The app store's review flow (the host's stand-in listens here).</summary>
    public static event Action? ReviewFlowRequested;

    public override ID id => ID.RateUs;

    /// <summary>Opens the prompt over the open popups; the callback is kept for callers and not used.</summary>
    public static RateUs? Open(Action? onComplete)
    {
        var panel = PopupManager.Get<RateUs>(ID.RateUs);
        if (panel is null)
        {
            Log.Warning("The review prompt has no popup in this scene.");
            return null;
        }

        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    public override void SetBreadcrumbs() => PushBreadcrumb("Rate Us Panel");

    /// <summary>The player rates: the review flow starts, "RateUs" becomes 1 and the prompt closes.</summary>
    public void Rate()
    {
        Guarded.Run(ReviewFlowRequested, "review flow");

        DataManager.instance?.SetRateUs(1);
        Close();
    }
}
