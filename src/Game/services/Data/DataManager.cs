using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The player data store: the one long-lived object that owns the player's state in the preferences store and
/// holds, for the running game, the configuration documents, the level to play, the record of the game being
/// played, the heart refill, the breadcrumb trail and the flags other parts set. Every value lives in the
/// preferences store; the fields here are caches or per-run state. Main thread only.
/// </summary>
public sealed partial class DataManager : Behaviour
{
    /// <summary>Handler of the economy event: the goods code (or "UnlimitedHearts"), its new value, the source.</summary>
    public delegate void CoinValueUpdate(string type, int amount, Economy.AccrualSource source);

    /// <summary>
    /// Raised at once after every change of coins, hearts and goods counts, with the value read back from the
    /// store, and with "UnlimitedHearts" (and the heart count) when unlimited hearts are extended. Handlers run in
    /// the order they were added; one that throws is logged and the others still run.
    /// </summary>
    public static event CoinValueUpdate? OnEconomyValueUpdate;

    /// <summary>The settings' music switch changed; the sound player applies it.</summary>
    public static event Action? MusicSettingChanged;

    /// <summary>The one store; set by the first copy created, cleared when that copy is destroyed.</summary>
    private static DataManager? _instance;

    public static DataManager? instance => _instance;

    // ----- configuration documents, read once at start-up -----
    public List<SagaMeta> sagaMeta = [];
    public ShopMeta shopMeta = new();
    public BoosterMeta boostersMeta = new();
    public List<WheelOfLuckMeta> wheelOfLuckMeta = [];
    public DailyBonusMeta dailyBonusMeta = new();
    public List<NewFeatureMeta> newFeatureMeta = [];
    public PacksMeta packsMeta = new();
    public List<MissionMeta> missionMeta = [];
    public WinStreakMeta winStreakMeta = new();

    // ----- per-run state -----

    /// <summary>Only the lobby's offer buttons use it.</summary>
    public List<string> posNames = [];

    /// <summary>The hearts cap of the player's tier, fixed at start-up.</summary>
    public int HeartsCap;

    /// <summary>Minutes per refilled heart, fixed at start-up (or set by <see cref="SetHeartsDuration"/>).</summary>
    public float HeartAddTime;

    /// <summary>The record of the game being played.</summary>
    public LevelStats levelStats = new();

    /// <summary>"PreviousLevel" as read at start-up (-1 before).</summary>
    public int PreviousLevel = -1;

    /// <summary>Elapsed seconds the heart refill measured last (0 while it is idle).</summary>
    public int secondsDifference;

    /// <summary>From this "NextLevel" on the level-complete popup offers its reward video button.</summary>
    public int showEndGameAdButtonLevel = int.MaxValue;

    /// <summary>The lobby unlock level: from this "NextLevel" on the player goes through the lobby.</summary>
    public int activeLobbyLevel = int.MaxValue;

    public bool ShowRedExceptionPage;
    public bool shopReward;
    public bool wheelChance;

    /// <summary>A level of this run was started from the saga map; never cleared during the run.</summary>
    public bool playfromLobby;

    /// <summary>The lobby still has to check the daily reward in this run.</summary>
    public bool dailyBonusAvailable = true;

    /// <summary>A reward video was watched on the level-complete popup of this game.</summary>
    public bool ShowedRVAtLevelCompleted;

    /// <summary>Set by the tester panel; the core game then starts in recording mode.</summary>
    public bool GameplayRecordingMode;

    /// <summary>The breadcrumb trail: the scene, the lobby page or the game, then one name per open popup.</summary>
    public Breadcrumbs LocationBreadcrumbs { get; } = new();

    private bool _isCopy;

    /// <summary>Step 9 of the start-up: the stored text of the level to play, read through the level store.</summary>
    partial void LoadLevelToPlayAtStartUp();

    /// <summary>
    /// The moment the game reckons from, in UTC (the engine clock's, so tests can set it). It is turned into UTC
    /// from the clock's reading at once, so the daylight-time marker of a local reading is never lost.
    /// </summary>
    private DateTime Now => Time.UtcNow;

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            // The boot scene was entered again: the first store stays. Only the defaults of a wiped store matter.
            _isCopy = true;
            SetPreferenceDefaultValue();
            Owner.RemoveBehaviour(this);
            return;
        }


        LoadConfiguration(GamePlatform.Current.Resources);
        SetPreferenceDefaultValue();
        Log.Info("winStreakMeta   " + winStreakMeta);

        var levelToPlay = Prefs.GetInt(Keys.NextLevel) + 1;
        HeartsCap = LastTiered(levelToPlay, static r => r.HeartCap > 0)?.HeartCap ?? 0;
        HeartAddTime = LastTiered(levelToPlay, static r => r.HeartAddTime > 0)?.HeartAddTime ?? 0f;
        if (Prefs.HasKey(Keys.HeartsDuration))
        {
            HeartAddTime = Prefs.GetFloat(Keys.HeartsDuration, HeartAddTime);
        }

        HeartTimeUpdate();

        levelStats = new LevelStats();
        PreviousLevel = Prefs.GetInt(Keys.PreviousLevel);
        showEndGameAdButtonLevel = sagaMeta.Find(static r => r.ShowEndGameAdButton)?.Level ?? int.MaxValue;
        activeLobbyLevel = sagaMeta.Find(static r => r.ActiveLobby)?.Level ?? int.MaxValue;

        LoadLevelToPlayAtStartUp();
    }

    protected override void OnStart()
    {
        if (!_isCopy)
        {
            Prefs.SetInt(Keys.CurrentLevel, Prefs.GetInt(Keys.NextLevel));
        }
    }

    protected override void OnDestroy()
    {
        FirstCopyWins.Release(ref _instance, this);
    }

    /// <summary>Reads the nine configuration documents; one that is missing or unreadable is logged and left empty.</summary>
    public void LoadConfiguration(ResourceStore resources)
    {
        sagaMeta = ConfigDocuments.Load<List<SagaMeta>>(resources, ConfigDocuments.SagaMeta);
        shopMeta = ConfigDocuments.Load<ShopMeta>(resources, ConfigDocuments.ShopMeta);
        boostersMeta = ConfigDocuments.Load<BoosterMeta>(resources, ConfigDocuments.BoosterMeta);
        wheelOfLuckMeta = ConfigDocuments.Load<List<WheelOfLuckMeta>>(resources, ConfigDocuments.WheelOfLuckMeta);
        dailyBonusMeta = ConfigDocuments.Load<DailyBonusMeta>(resources, ConfigDocuments.DailyBonus);
        newFeatureMeta = ConfigDocuments.Load<List<NewFeatureMeta>>(resources, ConfigDocuments.NewFeatures);
        packsMeta = ConfigDocuments.Load<PacksMeta>(resources, ConfigDocuments.PacksMeta);
        missionMeta = ConfigDocuments.Load<List<MissionMeta>>(resources, ConfigDocuments.MissionMeta);
        winStreakMeta = ConfigDocuments.Load<WinStreakMeta>(resources, ConfigDocuments.WinStreakMeta);
    }

    /// <summary>Writes the first-start values of the keys that are absent; present keys keep their values.</summary>
    public void SetPreferenceDefaultValue()
    {
        var now = Now;
        DefaultInt(Keys.Hearts, 5);
        DefaultInt(Keys.Coins, 100);
        foreach (var code in FirstStartInventory)
        {
            DefaultInt(code, 0);
        }

        DefaultInt(Keys.Music, 1);
        DefaultInt(Keys.Sound, 1);
        DefaultInt(Keys.Notification, 1);
        DefaultInt(Keys.Heptic, 1);
        DefaultInt(Keys.PreviousLevel, -1);
        DefaultText(Keys.WheelResetTime, StoredDate.Format(now));
        DefaultInt(Keys.ShowAds, 1);
        DefaultText(Keys.NextDailyReward, StoredDate.Format(now));
        DefaultText(Keys.Name, "Guest");
        DefaultText(Keys.StartPlay, StoredDate.Format(Time.Calendar.StartOfDay(Time.Calendar.DateOf(now))));
        DefaultInt(Keys.FirstTryWins, 0);
        DefaultInt(Keys.FirstTryLevel, 0);
        DefaultInt(Keys.WinStreakPrevious, 0);
        DefaultInt(Keys.WinStreakCurrent, 0);
        DefaultInt(Keys.WinStreakCurrentCounter, 0);
        DefaultInt(Keys.WinStreakProgress, 0);

        static void DefaultInt(string key, int value)
        {
            if (!Prefs.HasKey(key))
            {
                Prefs.SetInt(key, value);
            }
        }

        static void DefaultText(string key, string value)
        {
            if (!Prefs.HasKey(key))
            {
                Prefs.SetString(key, value);
            }
        }
    }

    private static readonly string[] FirstStartInventory = ["ExtraSlot", "Booster2", "Booster3", "Undo", "Return3", "Shuffle", "Flashlight"];

    // ----- settings -----

    public bool GetMusic() => Prefs.GetInt(Keys.Music) == 1;

    public bool GetSound() => Prefs.GetInt(Keys.Sound) == 1;

    public bool GetNotification() => Prefs.GetInt(Keys.Notification) == 1;

    public bool GetHeptic() => Prefs.GetInt(Keys.Heptic) == 1;

    /// <summary>Stores the music switch; the sound player then plays or stops its music.</summary>
    public void SetMusic(bool on)
    {
        Prefs.SetInt(Keys.Music, on ? 1 : 0);
        Guarded.Run(MusicSettingChanged, "music setting listener");
    }

    public void SetSound(bool on) => Prefs.SetInt(Keys.Sound, on ? 1 : 0);

    public void SetNotification(bool on) => Prefs.SetInt(Keys.Notification, on ? 1 : 0);

    public void SetHeptic(bool on) => Prefs.SetInt(Keys.Heptic, on ? 1 : 0);

    /// <summary>True while interstitials may be shown ("ShowAds" is 1).</summary>
    public bool GetAds() => Prefs.GetInt(Keys.ShowAds) == 1;

    public void SetAds(bool show) => Prefs.SetInt(Keys.ShowAds, show ? 1 : 0);

    /// <summary>Banners are never shown.</summary>
    public bool GetBannerAdsAvailibility() => false;

    // ----- profile -----

    public string GetName() => Prefs.GetString(Keys.Name);

    public void SetName(string name) => Prefs.SetString(Keys.Name, name ?? "");

    /// <summary>Calendar days since the day of the first start, plus one (1 on that day).</summary>
    public int GetPlayedDays()
    {
        var start = StoredDate.Parse(Prefs.GetString(Keys.StartPlay));
        return Time.Calendar.DaysPlayed(start, Now);
    }

    // ----- helpers -----

    /// <summary>The last "SagaMeta" row, in document order, at or below the level whose value is set.</summary>
    internal SagaMeta? LastTiered(int level, Func<SagaMeta, bool> isSet)
    {
        SagaMeta? found = null;
        foreach (var row in sagaMeta)
        {
            if (row.Level <= level && isSet(row))
            {
                found = row;
            }
        }

        return found;
    }

    /// <summary>The last "SagaMeta" row of exactly that level whose value is set.</summary>
    internal SagaMeta? LastExact(int level, Func<SagaMeta, bool> isSet)
    {
        SagaMeta? found = null;
        foreach (var row in sagaMeta)
        {
            if (row.Level == level && isSet(row))
            {
                found = row;
            }
        }

        return found;
    }

    private static void RaiseEconomy(string type, int amount, Economy.AccrualSource source)
    {
        Guarded.Each(OnEconomyValueUpdate, handler => handler(type, amount, source), "economy value listener");
    }

    /// <summary>The preference keys of the store.</summary>
    internal static class Keys
    {
        public const string Hearts = "Hearts";
        public const string Coins = "Coins";
        public const string Music = "Music";
        public const string Sound = "Sound";
        public const string Notification = "Notification";
        public const string Heptic = "Heptic";
        public const string PreviousLevel = "PreviousLevel";
        public const string WheelResetTime = "WheelResetTime";
        public const string ShowAds = "ShowAds";
        public const string NextDailyReward = "NextDailyReward";
        public const string DayDailyReward = "DayDailyReward";
        public const string Name = "Name";
        public const string StartPlay = "StartPlay";
        public const string FirstTryWins = "FirstTryWins";
        public const string FirstTryLevel = "FirstTryLevel";
        public const string WinStreakPrevious = "WinStreakPrevious";
        public const string WinStreakCurrent = "WinStreakCurrent";
        public const string WinStreakCurrentCounter = "WinStreakCurrentCounter";
        public const string WinStreakProgress = "WinStreakProgress";
        public const string WinstreakEndTime = "WinstreakEndTime";
        public const string WinstreakActivationTime = "WinstreakActivationTime";
        public const string WinstreakPopupTime = "WinstreakPopupTime";
        public const string NextLevel = "NextLevel";
        public const string CurrentLevel = "CurrentLevel";
        public const string LastTime = "LastTime";
        public const string HeartsDuration = "HeartsDuration";
        public const string InfiniteHeartsTimeEnd = "InfiniteHeartsTimeEnd";
        public const string MissionIndex = "MissionIndex";
        public const string MissionProgress = "MissionProgress";
        public const string TotalCarts = "TotalCarts";
        public const string Tutorial = "Tutorial";
        public const string FeatureUnlockLevel = "FeatureUnlockLevel";
        public const string RateUs = "RateUs";
        public const string RateUsLevel = "RateUsLevel";
        public const string FirstAwardSuffix = "FirstAward";
        public const string GamesSinceLastAd = "GamesSinceLastAd";
    }
}
