/*
 * Runs StoreReview.RequestReviewAndroid inside a GameWorld and checks the outcome, the log lines,
 * the number of launches and the thread that receives the answer. Run schedules the call on the
 * runtime's timers, so it starts within a frame, then steps the world until a captured variable
 * holds the outcome. One test supplies a scripted flow with chosen error codes, the other uses the
 * flow found through DeviceServices. Log capture must begin before Run, because the lines are
 * written while the frames pass.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

/// <summary>The store's review flow as the game runs it: asked for, launched, and its outcome logged and returned on the main thread.</summary>
public sealed class StoreReviewTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A review service that answers as told, after a frame.</summary>
    private sealed class ScriptedReview(GameRuntime runtime, ReviewErrorCode request, ReviewErrorCode launch, bool throws = false) : IReviewFlow
    {
        public int Launches { get; private set; }

        public async Task<ReviewRequestAnswer> RequestReviewFlowAsync()
        {
            // Waiting first puts the answer, or the exception below, in a later frame, so the
            // caller meets it through an await and not at the call.
            await runtime.NextFrame();
            if (throws)
            {
                throw new InvalidOperationException("The review service went away.");
            }

            return request == ReviewErrorCode.NoError ? ReviewRequestAnswer.Granted(new ReviewFlowToken("flow")) : ReviewRequestAnswer.Failed(request);
        }

        public async Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewFlowToken flow)
        {
            // Counted before the wait and whatever the answer, so a launch that reports
            // InternalError still counts as 1.
            Launches++;
            await runtime.NextFrame();
            return launch;
        }
    }

    /// <summary>Starts the flow from inside a frame, as game code does, and runs frames until it has answered.</summary>
    private (ReviewOutcome Outcome, int Thread) Run(IReviewFlow review)
    {
        // Null means no answer yet, and it is what ends the loop below; a default enum value could
        // be mistaken for a real outcome.
        ReviewOutcome? outcome = null;
        var thread = -1;
        _world.Runtime.Timers.Schedule(null, 0f, () => _ = Answered(StoreReview.RequestReviewAndroid(review)));
        _world.RunUntil(() => outcome is not null);
        return (outcome!.Value, thread);

        async Task Answered(Task<ReviewOutcome> running)
        {
            outcome = await running;
            // Read after the await, so it is the thread the continuation resumed on. The theory
            // compares it with the thread that steps the world.
            thread = Environment.CurrentManagedThreadId;
        }
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, false, ReviewOutcome.Success, "request flow success", 1)]
    [InlineData(ReviewErrorCode.NetworkError, ReviewErrorCode.NoError, false, ReviewOutcome.RequestFailed, "request flow failed: NetworkError", 0)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InternalError, false, ReviewOutcome.LaunchFailed, "launch review flow failed: InternalError", 1)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, true, ReviewOutcome.RequestFailed, "request flow failed: InternalError", 0)]
    public void The_flow_is_asked_for_then_launched_and_says_how_it_went(ReviewErrorCode request, ReviewErrorCode launch, bool throws, ReviewOutcome expected, string line, int launches)
    {
        // With throws set, the exception must come out as a failed request with InternalError and
        // no launch, just as if the service had returned that code.
        var review = new ScriptedReview(_world.Runtime, request, launch, throws);
        using var log = Log.Capture();

        var (outcome, thread) = Run(review);

        Assert.Equal(expected, outcome);
        Assert.Contains(line, log.Lines);
        Assert.Equal(launches, review.Launches);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void The_desktop_stand_in_logs_the_request_and_the_launch_and_answers_success_in_game_time()
    {
        var review = DeviceServices.Of(_world.Runtime).Review;
        Assert.IsType<LoggedReviewFlow>(review);
        using var log = Log.Capture();
        var start = _world.Runtime.Time.Time;

        var (outcome, _) = Run(review);

        Assert.Equal(ReviewOutcome.Success, outcome);
        // Two answer times, one for the request and one for the launch, measured on the game
        // clock.
        Assert.True(_world.Runtime.Time.Time - start >= 2 * LoggedReviewFlow.AnswerSeconds);
        Assert.Contains(log.Lines, static l => l.Contains("review flow was requested", StringComparison.Ordinal));
        Assert.Contains(log.Lines, static l => l.Contains("review sheet would show", StringComparison.Ordinal));
        Assert.Equal(1, ((LoggedReviewFlow)review).Launches);
    }
}
