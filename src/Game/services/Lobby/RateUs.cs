using Quorvel.Engine;
using Quorvel.Game.Services;

/// <summary>
/// The review prompt: a rating starts the store's review flow and the prompt closes at once; once the flow has
/// answered, "RateUs" is stored and the prompt never comes again. A flow cut short (the game closed before it
/// answered) stores nothing, so the prompt may come again at the next flagged level.
/// </summary>
public sealed partial class RateUs : Popup
{
    /// <summary>Told when the player asks for the store's review flow.</summary>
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

    /// <summary>The rate button: the review flow starts, the prompt closes, and "RateUs" is stored when the flow answers.</summary>
    public void OnRateUs() => _ = Rate();

    public async Task<ReviewOutcome> Rate()
    {
        var runtime = Runtime;
        Guarded.Run(ReviewFlowRequested, "review flow");
        Close();
        var outcome = await StoreReview.RequestReviewAndroid(DeviceServices.Of(runtime).Review);
        DataManager.instance?.SetRateUs(1);
        return outcome;
    }
}
