using Quorvel.Engine;

namespace Quorvel.Game.Services;

/// <summary>How a review flow ended.</summary>
public enum ReviewOutcome
{
    /// <summary>The store granted the flow and the review sheet was shown and closed.</summary>
    Success = 0,

    /// <summary>The store refused the request; nothing was shown.</summary>
    RequestFailed = 1,

    /// <summary>The flow was granted but could not be launched.</summary>
    LaunchFailed = 2,
}

/// <summary>The game's review request: ask the store for a flow, launch it, and log how it went.</summary>
public static class StoreReview
{
    /// <summary>
    /// Runs the store's review flow to its end and answers on the main thread. A refused request logs
    /// "request flow failed: " and the error's name; a failed launch "launch review flow failed: " and the error's
    /// name; a flow that ran "request flow success". A service that throws counts as an internal error.
    /// </summary>
    public static async Task<ReviewOutcome> RequestReviewAndroid(IReviewFlow review)
    {
        ArgumentNullException.ThrowIfNull(review);
        ReviewRequestAnswer answer;
        try
        {
            answer = await review.RequestReviewFlowAsync();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "review flow request");
            answer = ReviewRequestAnswer.Failed(ReviewErrorCode.InternalError);
        }

        if (answer.Error != ReviewErrorCode.NoError || answer.Flow is null)
        {
            var error = answer.Error == ReviewErrorCode.NoError ? ReviewErrorCode.InternalError : answer.Error;
            Log.Info("request flow failed: " + error);
            return ReviewOutcome.RequestFailed;
        }

        ReviewErrorCode launched;
        try
        {
            launched = await review.LaunchReviewFlowAsync(answer.Flow);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "review flow launch");
            launched = ReviewErrorCode.InternalError;
        }

        if (launched != ReviewErrorCode.NoError)
        {
            Log.Info("launch review flow failed: " + launched);
            return ReviewOutcome.LaunchFailed;
        }

        Log.Info("request flow success");
        return ReviewOutcome.Success;
    }

    /// <summary>The review flow of the current runtime's device.</summary>
    public static Task<ReviewOutcome> RequestReviewAndroid() => RequestReviewAndroid(DeviceServices.Of(GameRuntime.Current).Review);
}
