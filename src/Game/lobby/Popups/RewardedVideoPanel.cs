using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The rewarded-video gate: a small popup that stands in front of the game while one rewarded video is asked for
/// and watched, and turns the advertisement service's answer into one callback. Every feature that pays with a
/// video goes through it and grants nothing before it hears true.
///
/// The gate always answers, once: true when the reward was granted; false when the video failed, was closed
/// early or none was ready (the service says so), when there is no advertisement service, when another gate is
/// still waiting, when the player cancels with the close button, and when no answer comes in time. The answer
/// belongs to the request: a gate taken away by another popup while its video runs still passes the video's
/// answer on when it comes, and a gate the player cancelled lets a late answer go (it has already said false).
/// </summary>
public sealed class RewardedVideoPanel : Popup
{
    /// <summary>How long a gate waits with no answer before it gives up (the service ends a request sooner).</summary>
    public const float AnswerTimeoutSeconds = VideoAdsManager.MaxRequestSeconds + 5f;

    /// <summary>The caller's callback; required.</summary>
    public Action<bool>? _OnComplete;

    /// <summary>The placement name handed to the advertisement service.</summary>
    public string _rewardedVideoLocation = "";

    /// <summary>The turning mark of the waiting popup.</summary>
    public SceneObject? spinner;

    private static Request? _waiting;
    private Request? _request;

    public override ID id => ID.Video;

    /// <summary>Whether a gate of the running game is waiting for an answer (one gate at a time).</summary>
    public static bool IsWaiting => _waiting is { Answered: false } waiting && ReferenceEquals(waiting.Runtime, GameRuntime.Current);

    public override void SetBreadcrumbs() => PushBreadcrumb("RV Panel");

    /// <summary>
    /// Opens the gate over the open popups for a placement ("AdForHearts", "Revive" ...); the video is asked for
    /// when the gate first shows. <paramref name="onComplete"/> hears the answer once. Without a gate in the scene,
    /// or while another gate waits, it hears false at once and the panel returned is null.
    /// </summary>
    public static RewardedVideoPanel? Open(string location, Action<bool> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (IsWaiting)
        {
            Log.Warning($"A rewarded video is already asked for; the request for \"{location}\" gets no video.");
            Answer(onComplete, false);
            return null;
        }

        var panel = PopupManager.Get<RewardedVideoPanel>(ID.Video);
        if (panel is null)
        {
            Log.Warning($"The rewarded-video gate has no popup in this scene; the video for \"{location}\" counts as not watched.");
            Answer(onComplete, false);
            return null;
        }

        panel._OnComplete = onComplete;
        panel._rewardedVideoLocation = location ?? "";
        panel._request = _waiting = new Request(panel.Runtime, panel._rewardedVideoLocation, onComplete) { Gate = panel };
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>The close button cancels: the gate goes and the caller hears false.</summary>
    public override void Close() => Result(false);

    /// <summary>The service's answer to this gate's request.</summary>
    public void RewardedAdFinished(bool success) => _request?.Answer(success, this);

    /// <summary>Closes the gate (its breadcrumb popped), then tells the caller, once.</summary>
    public void Result(bool res)
    {
        if (_request is { } request)
        {
            request.Answer(res, this);
            return;
        }

        Dismiss();
    }

    protected override void OnStart()
    {
        if (_request is not { } request || request.Answered)
        {
            return;
        }

        if (VideoAdsManager.Instance is not { IsAlive: true } ads)
        {
            Log.Warning("No advertisement service runs; the rewarded video counts as not watched.");
            After(VideoAdsManager.RewardedResultDelaySeconds, () => Result(false));
            return;
        }

        request.Sent = true;
        StartSequence(GiveUpAfter(AnswerTimeoutSeconds));
        ads.StartShowRewardedAd(_rewardedVideoLocation, success => request.Answer(success, request.Gate));
    }

    protected override void OnUpdate()
    {
        if (_request is { Sent: true, Answered: false } && VideoAdsManager.Instance is not { IsAlive: true })
        {
            Log.Warning("The advertisement service went away while a rewarded video was asked for; it counts as not watched.");
            Result(false);
        }
    }

    protected override void OnDestroy()
    {
        // Taken away before the video was asked for: nothing will answer, so the gate does. Once asked for, the
        // service's answer still reaches the caller.
        if (_request is { Sent: false, Answered: false } request)
        {
            request.Answer(false, null);
        }

        if (_request is not null)
        {
            _request.Gate = null;
        }
    }

    private IEnumerator GiveUpAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        Log.Warning($"The rewarded video for \"{_rewardedVideoLocation}\" got no answer in {seconds} s; it counts as not watched.");
        Result(false);
    }

    private static void Answer(Action<bool> onComplete, bool success)
    {
        try
        {
            onComplete(success);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "rewarded video callback");
        }
    }

    /// <summary>One request: its caller hears the first answer, and only that one.</summary>
    private sealed class Request(GameRuntime runtime, string location, Action<bool> onComplete)
    {
        private Action<bool>? _onComplete = onComplete;

        public GameRuntime Runtime { get; } = runtime;

        public string Location { get; } = location;

        public RewardedVideoPanel? Gate { get; set; }

        public bool Sent { get; set; }

        public bool Answered => _onComplete is null;

        public void Answer(bool success, RewardedVideoPanel? from)
        {
            if (_onComplete is not { } callback)
            {
                Log.Info($"A late answer ({success}) for the rewarded video \"{Location}\" was let go: its gate has already answered.");
                return;
            }

            _onComplete = null;
            if (ReferenceEquals(_waiting, this))
            {
                _waiting = null;
            }

            var gate = from ?? Gate;
            if (gate is { IsAlive: true })
            {
                gate._OnComplete = null;
                gate.Dismiss();
            }

            RewardedVideoPanel.Answer(callback, success);
        }
    }

    public static PopupTemplate Template => PopupTemplate.Of<RewardedVideoPanel>("Rewarded Video Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(860f, 700f);
        var card = PopupKit.Panel(root, size, 0f, "FREE REWARD", out _).Owner;
        var ring = PopupKit.Picture(card, "Spinner", ArtNames.Spinner, new Vector2(0f, 90f), new Vector2(230f, 230f));
        ring.Owner.RotateBy(-360f, 1.6f).SetEase(Ease.Linear).SetLoops(-1).SetLink(ring.Owner);
        panel.spinner = ring.Owner;
        PopupKit.Picture(card, "Video", ArtNames.Icon("Video"), new Vector2(0f, 90f), new Vector2(120f, 120f));
        PopupKit.Text(card, "Text", "Your video is on its way...", 50f, new Vector2(0f, -130f), new Vector2(760f, 150f));
        panel.btnClose = PopupKit.CloseButton(card, size);
        PopupKit.PopIn(card);
    });
}
