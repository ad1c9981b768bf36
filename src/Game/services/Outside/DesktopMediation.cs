using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Services;

/// <summary>
/// The desktop's advertisement mediation service. It is ready shortly after it is asked to start; a load
/// succeeds after <see cref="LoadSeconds"/> unless it was told to fail; a video is a full-screen panel
/// (<see cref="AdvertisementPanel"/>) that counts down <see cref="VideoSeconds"/>, grants the reward of a
/// rewarded video when the countdown ends and closes with its close button (closing a rewarded video early
/// forfeits the reward). Settings "Ads.FailLoads" and "Ads.FailDisplays" make every load or display fail;
/// tests set <see cref="InterstitialLoadFailures"/>, <see cref="RewardedLoadFailures"/> and <see cref="DisplayFailures"/> to fail the next ones.
/// </summary>
public sealed class DesktopMediation : IMediationService
{
    /// <summary>The error code of a load that found no advertisement.</summary>
    public const int NoFillCode = 204;

    /// <summary>The error code of a video that could not be shown.</summary>
    public const int DisplayErrorCode = 5001;

    public const string NetworkName = "Desktop";

    /// <summary>What one shown video earns, in dollars.</summary>
    public const double RevenuePerVideo = 0.01;

    private readonly GameRuntime _runtime;
    private readonly HashSet<(AdFormat, string)> _ready = [];
    private readonly List<LoadRequest> _loads = [];
    private Action? _initialized;
    private bool _initializing;

    public enum AdFormat
    {
        Interstitial = 0,
        Rewarded = 1,
    }

    /// <summary>One load the service was asked for, and when (engine time).</summary>
    public readonly record struct LoadRequest(AdFormat Format, string AdUnit, double Time);

    public DesktopMediation(GameRuntime runtime, Settings? settings = null)
    {
        _runtime = runtime;
        if (settings is not null)
        {
            InterstitialLoadFailures = RewardedLoadFailures = settings.GetBool("Ads.FailLoads") ? int.MaxValue : 0;
            DisplayFailures = settings.GetBool("Ads.FailDisplays") ? int.MaxValue : 0;
            VideoSeconds = (float)Math.Clamp(settings.GetDouble("Ads.VideoSeconds", VideoSeconds), 0.5, 60);
        }
    }

    public event Action? Initialized
    {
        add => _initialized += value;
        remove => _initialized -= value;
    }

    public int InitializedListenerCount => _initialized?.GetInvocationList().Length ?? 0;

    public bool IsInitialized { get; private set; }

    public AdFormatEvents Interstitials { get; } = new();

    public AdFormatEvents Rewarded { get; } = new();

    public AdFormatEvents Banners { get; } = new();

    /// <summary>Seconds from the start request to the initialised callback.</summary>
    public float InitializeSeconds { get; set; } = 0.2f;

    public float LoadSeconds { get; set; } = 0.5f;

    public float VideoSeconds { get; set; } = 5f;

    /// <summary>How many of the next interstitial loads fail (int.MaxValue: all of them).</summary>
    public int InterstitialLoadFailures { get; set; }

    /// <summary>How many of the next rewarded-video loads fail (int.MaxValue: all of them).</summary>
    public int RewardedLoadFailures { get; set; }

    /// <summary>How many of the next displays fail (int.MaxValue: all of them).</summary>
    public int DisplayFailures { get; set; }

    public IReadOnlyList<LoadRequest> Loads => _loads;

    /// <summary>The video on screen, if any.</summary>
    public AdvertisementPanel? Showing { get; private set; }

    public void Initialize()
    {
        if (_initializing)
        {
            return;
        }

        _initializing = true;
        _runtime.Timers.Schedule(null, InitializeSeconds, () =>
        {
            _initializing = false;
            IsInitialized = true;
            Log.Info("Advertisement stand-in: ready.");
            Guarded.Run(_initialized, "advertisement service start");
        });
    }

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains((AdFormat.Interstitial, adUnitId));

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains((AdFormat.Rewarded, adUnitId));

    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    public void CreateBanner(string adUnitId, BannerPosition position) => Log.Info($"Advertisement stand-in: banner made at {position}.");

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }

    public void ShowBanner(string adUnitId) => Log.Info("Advertisement stand-in: a banner would show at the bottom of the screen.");

    public void HideBanner(string adUnitId)
    {
    }

    private AdFormatEvents Events(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitials;

    private void Load(AdFormat format, string adUnit)
    {
        _loads.Add(new LoadRequest(format, adUnit, _runtime.Time.UnscaledTime));
        _runtime.Timers.Schedule(null, LoadSeconds, () =>
        {
            var failures = format == AdFormat.Rewarded ? RewardedLoadFailures : InterstitialLoadFailures;
            if (failures > 0)
            {
                if (failures != int.MaxValue)
                {
                    if (format == AdFormat.Rewarded)
                    {
                        RewardedLoadFailures--;
                    }
                    else
                    {
                        InterstitialLoadFailures--;
                    }
                }

                Events(format).RaiseLoadFailed(adUnit, new AdErrorInfo(NoFillCode, "No advertisement to show"));
                return;
            }

            _ready.Add((format, adUnit));
            Events(format).RaiseLoaded(adUnit, Info(adUnit));
        });
    }

    private void Show(AdFormat format, string adUnit)
    {
        var events = Events(format);
        var key = (format, adUnit);
        if (!_ready.Contains(key) || Showing is { IsAlive: true })
        {
            events.RaiseDisplayFailed(adUnit, new AdErrorInfo(DisplayErrorCode, "No advertisement is ready to show"), Info(adUnit));
            return;
        }

        _ready.Remove(key);
        if (DisplayFailures > 0)
        {
            if (DisplayFailures != int.MaxValue)
            {
                DisplayFailures--;
            }

            events.RaiseDisplayFailed(adUnit, new AdErrorInfo(DisplayErrorCode, "The advertisement could not be shown"), Info(adUnit));
            return;
        }

        var info = Info(adUnit);
        Showing = AdvertisementPanel.Open(_runtime, format == AdFormat.Rewarded, VideoSeconds, onReward: () => events.RaiseReceivedReward(adUnit, info), onClosed: () =>
        {
            Showing = null;
            events.RaiseHidden(adUnit, info);
        });
        Log.Info($"Advertisement stand-in: {(format == AdFormat.Rewarded ? "rewarded video" : "interstitial")} shown.");
        events.RaiseDisplayed(adUnit, info);
        events.RaiseRevenuePaid(adUnit, info with { Revenue = RevenuePerVideo });
    }

    private static AdInfo Info(string adUnit) => new(adUnit, NetworkName);
}

/// <summary>
/// A video advertisement on the desktop: a panel over everything that takes every press, a countdown, and a
/// close button. A rewarded video grants its reward when the countdown ends; closing it before forfeits it.
/// It counts real time, so a paused game does not hold it, and it stays through scene loads.
/// </summary>
public sealed class AdvertisementPanel : Behaviour
{
    public const string ObjectName = "AdvertisementPanel";
    public const int SortingOrder = 30000;

    private Label _countdown = null!;
    private Label _closeText = null!;
    private Action? _onReward;
    private Action? _onClosed;
    private double _endsAt;
    private bool _rewarded;
    private bool _finished;
    private bool _closed;

    public bool IsRewardedVideo { get; private set; }

    /// <summary>The countdown has ended (and a rewarded video's reward was granted).</summary>
    public bool Finished => _finished;

    public static AdvertisementPanel Open(GameRuntime runtime, bool rewarded, float seconds, Action onReward, Action onClosed)
    {
        AdvertisementPanel panel = null!;
        var root = runtime.Instantiate(ObjectName, obj =>
        {
            obj.AddBehaviour<RectTransform>();
            var canvas = obj.AddBehaviour<Canvas>();
            canvas.SortingOrder = SortingOrder;
            panel = obj.AddBehaviour<AdvertisementPanel>();
            panel.Build(obj, rewarded);
        });
        root.KeepAcrossScenes();
        panel.IsRewardedVideo = rewarded;
        panel._onReward = onReward;
        panel._onClosed = onClosed;
        panel._endsAt = runtime.Time.UnscaledTime + seconds;
        panel.ShowCountdown();
        return panel;
    }

    /// <summary>What the close button does: ends the video (without its reward when the countdown still runs).</summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        Owner.Destroy();
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    protected override void OnUpdate() => ShowCountdown();

    protected override void OnDestroy()
    {
        // A panel taken away by anything but its button still ends its video.
        if (!_closed)
        {
            _closed = true;
            _onClosed?.Invoke();
        }
    }

    private void ShowCountdown()
    {
        if (_finished)
        {
            return;
        }

        var left = _endsAt - Time.UnscaledTime;
        if (left > EngineClock.Epsilon)
        {
            var seconds = (int)Math.Ceiling(left - EngineClock.Epsilon);
            _countdown.Text = (IsRewardedVideo ? "Reward in " : "Ends in ") + seconds.ToString(CultureInfo.InvariantCulture) + " s";
            return;
        }

        _finished = true;
        _countdown.Text = IsRewardedVideo ? "Reward granted" : "Thank you for watching";
        _closeText.Text = "Close";
        if (IsRewardedVideo && !_rewarded)
        {
            _rewarded = true;
            _onReward?.Invoke();
        }
    }

    private void Build(SceneObject root, bool rewarded)
    {
        root.GetBehaviour<RectTransform>()!.Stretch();
        var shade = Ui.CreateImage(root, "Shade", color: Color.FromHex("#0B0D1A"));
        shade.RectTransform.Stretch();

        var heading = Ui.CreateLabel(root, "Heading", rewarded ? "Rewarded video" : "Advertisement", 64f, new Vector2(900f, 110f), Color.FromHex("#FFD166"));
        heading.RectTransform.AnchoredPosition = new Vector2(0f, 640f);

        var screen = Ui.CreateImage(root, "Video", size: new Vector2(900f, 620f), color: Color.FromHex("#1F2547"));
        screen.RectTransform.AnchoredPosition = new Vector2(0f, 120f);
        string[] tiles = ["Red7", "Green3", "Blue9", "Black5"];
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = Ui.CreateImage(screen.Owner, "Tile " + tiles[i], tiles[i], new Vector2(150f, 150f));
            tile.RectTransform.AnchoredPosition = new Vector2(-270f + i * 180f, 60f);
        }

        var line = Ui.CreateLabel(screen.Owner, "Line", "Stand-in advertisement: nothing is sold here", 36f, new Vector2(840f, 80f), Color.White.WithAlpha(0.85f));
        line.RectTransform.AnchoredPosition = new Vector2(0f, -170f);

        _countdown = Ui.CreateLabel(root, "Countdown", "", 52f, new Vector2(900f, 90f), Color.White);
        _countdown.RectTransform.AnchoredPosition = new Vector2(0f, -330f);

        var close = Ui.CreateButton(root, "Close", rewarded ? "Skip, no reward" : "Close", size: new Vector2(520f, 130f), color: Color.FromHex("#E5484D"), fontSize: 46f);
        close.RectTransform.AnchoredPosition = new Vector2(0f, -560f);
        _closeText = close.Owner.Find("Text")!.GetBehaviour<Label>()!;
        _closeText.Color = Color.White;
        close.OnClick.AddListener(Close);
    }
}
