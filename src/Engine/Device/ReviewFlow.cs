namespace Quorvel.Engine;

/// <summary>The review service's error codes (NoError when it answered).</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ServiceNotFound = 1,
    NetworkError = 2,
    InvalidRequest = 3,
    InternalError = 4,
    Unavailable = 5,
}

/// <summary>A granted review flow: the token the store hands back, to launch it with.</summary>
public sealed class ReviewFlowToken
{
    public ReviewFlowToken(string id) => Id = id ?? "";

    public string Id { get; }
}

/// <summary>The answer to a review request: a flow to launch, or the error that came instead.</summary>
public readonly record struct ReviewRequestAnswer(ReviewErrorCode Error, ReviewFlowToken? Flow)
{
    public static ReviewRequestAnswer Granted(ReviewFlowToken flow) => new(ReviewErrorCode.NoError, flow);

    public static ReviewRequestAnswer Failed(ReviewErrorCode error) => new(error, null);
}

/// <summary>
/// The app store's in-app review: first ask for a flow, then launch it; both are awaited, and their answers come
/// back on the main thread (the engine's awaited operations resume there).
/// </summary>
public interface IReviewFlow
{
    Task<ReviewRequestAnswer> RequestReviewFlowAsync();

    /// <summary>Shows the store's review sheet and completes when it is gone; NoError or what went wrong.</summary>
    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewFlowToken flow);
}

/// <summary>
/// A desktop has no app store: the request and the launch are logged, each answers after a short moment on the
/// engine clock, and both succeed.
/// </summary>
public sealed class LoggedReviewFlow(GameRuntime runtime) : IReviewFlow
{
    public const float AnswerSeconds = 0.2f;

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public async Task<ReviewRequestAnswer> RequestReviewFlowAsync()
    {
        Requests++;
        Log.Info("Store review stand-in: a review flow was requested.");
        await runtime.Delay(AnswerSeconds);
        return ReviewRequestAnswer.Granted(new ReviewFlowToken("desktop-" + Requests));
    }

    public async Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewFlowToken flow)
    {
        Launches++;
        Log.Info($"Store review stand-in: the review sheet would show now ({flow.Id}).");
        await runtime.Delay(AnswerSeconds);
        return ReviewErrorCode.NoError;
    }
}
