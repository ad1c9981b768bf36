using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The sender of product analytics: level progression, level up, balance, coin purchases, boosters used and the
/// advertisement outcomes, with the remote configuration that can put the level store into its A/B test mode.
/// One long-lived copy, made in the boot scene; a copy made when the boot scene is entered again does nothing
/// (it starts no second service and listens to nothing) and goes with the boot scene.
/// </summary>
public sealed class AnalyticsManager : Behaviour, IRemoteConfigListener
{
    /// <summary>The remote-configuration keys, each looked up by its name.</summary>
    public enum ConfigKey
    {
        TestLevels = 0,
        TestCarts = 1,
    }

    public const string PlayLevelSource = "PlayLevel";

    /// <summary>While set, no report is sent (set in the scene).</summary>
    public bool _editorMode;

    /// <summary>Seconds the service waits for the remote configuration (set in the scene).</summary>
    public float WAIT_CONFIG_TIME = 3f;

    /// <summary>Seconds the service waits for the A/B group definition (set in the scene).</summary>
    public float WAIT_GROUP_TIME = 3f;

    /// <summary>The remote configuration has arrived.</summary>
    public bool _receivedConfiguration;

    private bool _isCopy;

    private static AnalyticsManager? _instance;

    public static AnalyticsManager? Instance => _instance;

    /// <summary>The service this manager reports to.</summary>
    public IAnalyticsService Service => OutsideServices.Analytics(Runtime);

    /// <summary>"TestLevels" as the remote configuration last gave it (0 until it has arrived).</summary>
    public int TestLevels { get; private set; }

    /// <summary>"TestCarts" as the remote configuration last gave it.</summary>
    public int TestCarts { get; private set; }

    protected override void OnCreate()
    {
        _isCopy = !FirstCopyWins.Claim(ref _instance, this);
    }

    protected override void OnStart()
    {
        if (_isCopy)
        {
            return;
        }

        var service = Service;
        service.SetLogLevel(AnalyticsLogLevel.Debug);
        service.SetRemoteConfigWaitTime(WAIT_CONFIG_TIME);
        service.SetGroupDefinitionWaitTime(WAIT_GROUP_TIME);
        service.SetRemoteConfigDefaults(new Dictionary<string, object> { [nameof(ConfigKey.TestLevels)] = 0 });
        service.InitializeWithAbTests(CoreGameConfiguration.AnalyticsAndroidKey, this);
        service.SetPushListener(new QuorvelPushListener());
        service.StartPush();
        Log.Info("Analytics started, with A/B tests and push messages.");
    }

    protected override void OnDestroy()
    {
        FirstCopyWins.Release(ref _instance, this);
    }

    // ----- reports -----

    /// <summary>The start of the progression "Level " + the level to play.</summary>
    public void SendAnalyticsStartLevelEvent()
    {
        if (!_editorMode)
        {
            Service.ProgressionStart(Progression(), PlayLevelSource);
        }
    }

    public void SendAnalyticsFinishLevelEvent(bool success)
    {
        if (!_editorMode)
        {
            Service.ProgressionEnd(Progression(), success);
        }
    }

    public void LevelUp(int level)
    {
        if (!_editorMode)
        {
            Service.PlayerLevel(level);
        }
    }

    /// <summary>A value of the first-play tutorial: a step's number, or its start or end value.</summary>
    public void SendAnalyticsTutorial(int value)
    {
        if (!_editorMode)
        {
            Service.Tutorial(value);
        }
    }

    public void SendAnalyticsCurrentBalance()
    {
        if (_editorMode)
        {
            return;
        }

        Service.CurrentBalance(new Dictionary<string, int>
        {
            ["Coins"] = Prefs.GetInt("Coins"),
            ["Hearts"] = Prefs.GetInt("Hearts"),
            ["BoosterUndo"] = Prefs.GetInt("Undo"),
            ["BoosterReturn3"] = Prefs.GetInt("Return3"),
            ["BoosterShuffle"] = Prefs.GetInt("Shuffle"),
            ["BoosterFlashlight"] = Prefs.GetInt("Flashlight"),
        });
    }

    public void SendAnalyticsVirtualCurrencyPayment(string purchaseId, string purchaseType, int purchaseAmount, int purchasePrice, string purchaseCurrency)
    {
        if (_editorMode)
        {
            return;
        }

        Service.VirtualCurrencyPayment(purchaseId, purchaseType, purchaseAmount, purchasePrice, purchaseCurrency);
        Service.CustomEvent("VirtualCurrencyPaid", new Dictionary<string, object>
        {
            ["Breadcrumbs"] = Breadcrumbs(),
            ["purchaseId"] = purchaseId,
            ["purchaseCurrency"] = purchaseCurrency,
            ["purchasePrice"] = purchasePrice,
            ["purchaseType"] = purchaseType,
            ["purchaseAmount"] = purchaseAmount,
        });
    }

    public void SendAnalyticsBoosterUsed(string boosterName, int inventory)
    {
        if (_editorMode)
        {
            return;
        }

        Service.CustomEvent("BoosterUsed", new Dictionary<string, object>
        {
            ["Type"] = boosterName,
            ["Level"] = LevelToPlay(),
            ["Inventory"] = inventory,
        });
    }

    /// <summary>An advertisement outcome; "ErrorCode" is sent only when the code is not 0.</summary>
    public void SendAnalyticsVideoAdCustomEvent(string location, string eventName, string adType, string statusName, bool success, int errorCode)
    {
        if (_editorMode)
        {
            return;
        }

        var parameters = new Dictionary<string, object>
        {
            ["Location"] = location ?? "",
            ["Breadcrumbs"] = Breadcrumbs(),
            ["Ad-Type"] = adType,
            ["Status-Name"] = statusName,
            ["StatusValue"] = success ? 1 : 0,
        };
        if (errorCode != 0)
        {
            parameters["ErrorCode"] = errorCode;
        }

        Service.CustomEvent(eventName, parameters);
    }

    /// <summary>Hands the data of a message that the messaging service received to the push module.</summary>
    public void ReceivedNotificationViaMessaging(MessagingMessage message) => Service.HandlePushData(message.Data);

    /// <summary>
    /// A currency accrual: reported when the amount is above 0, as earned for chests, payouts, the timer and
    /// videos and as bought otherwise. Nothing registers it with the economy event, whose amount is a balance.
    /// </summary>
    public void OnEconomyUpdate(string currency, int amount, Economy.AccrualSource source)
    {
        if (_editorMode || amount <= 0)
        {
            return;
        }

        var earned = source is >= Economy.AccrualSource.EarnedFromSagaChest and <= Economy.AccrualSource.EarnedFromAd;
        Service.VirtualCurrencyAccrual(currency, amount, source.ToString(), earned ? "Earned" : "Bought");
    }

    // ----- remote configuration -----

    public void OnReceived(string result)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Configuration received, result {0}", result));
        _receivedConfiguration = true;
        HandleConfiguration();
        SendAnalyticsCurrentBalance();
    }

    public void OnPrepareToChange() => Log.Info("Experiment found");

    public void OnChanged(string result, string? exceptionText)
    {
        Log.Info("Configuration changed, result " + result);
        if (!string.IsNullOrEmpty(exceptionText))
        {
            Log.Error(exceptionText);
        }

        Service.UseNewConfiguration();
        var color = Service.GetRemoteConfigString("button_color");
        var size = Service.GetRemoteConfigInt("button_size");
        Log.Info("button color: " + color);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "button size: {0}", size));
    }

    private void HandleConfiguration()
    {
        TestLevels = _receivedConfiguration ? Service.GetRemoteConfigInt(nameof(ConfigKey.TestLevels)) : 0;
        if (TestLevels > 0)
        {
            LevelsManager.Instance?.GetABTestingLevels(TestLevels);
        }

        TestCarts = Service.GetRemoteConfigInt(nameof(ConfigKey.TestCarts));
        if (TestCarts > 0)
        {
            DataManager.instance?.SetAbTests(ConfigKey.TestCarts, TestCarts);
        }
    }

    private static string Progression() => "Level " + LevelToPlay().ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int LevelToPlay() => DataManager.instance?.LevelNumber ?? Prefs.GetInt("NextLevel") + 1;

    private static string Breadcrumbs() => DataManager.instance?.LocationBreadcrumbs.GetBreadcrumbs() ?? "";
}
