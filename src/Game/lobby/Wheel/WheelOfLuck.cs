using System.Collections;
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The wheel of luck, the lobby's third page: eight prize segments from "WheelOfLuckMeta", five spins a calendar
/// day (the first free, three for a video each, the fifth bought in the store), and a spin that eases out over a
/// few seconds to a stop chosen at random before the prize goes to the reward reveal while the pager slides home.
///
/// A spin is paid for once: the counter step and the chosen segment are stored together the moment the spin is
/// granted ("WheelChance" and "WheelPendingPrize"), so a spin cut short by leaving the lobby or closing the game
/// turns again to the same prize the next time the page is opened. A request that grants no spin (a failed or
/// declined video, a spin not bought) lets the buttons take taps again.
/// </summary>
public sealed class WheelOfLuck : Behaviour, ITab
{
    public const string ChanceKey = "WheelChance";
    public const string ResetTimeKey = "WheelResetTime";

    /// <summary>The segment of a spin granted and not yet handed out; absent (or -1) when none.</summary>
    public const string PendingPrizeKey = "WheelPendingPrize";

    public const int SpinsPerDay = 5;
    public const int Segments = 8;
    public const float LightStep = 22.5f;
    public const float LightSeconds = 0.3f;
    public const float PaidSpinDelay = 0.3f;
    public const string RevealLocation = "WheelOfLuckDuplicate";
    public const string NotificationFlag = "isMoving";

    /// <summary>An icon key and the image it stands for (set in the scene).</summary>
    public sealed record KeyValuePair(string Key, string Value);

    // ----- set in the scene -----
    public SceneObject? wheel;
    public SceneObject? lights;
    public List<WheelOfLuckItem> wheelOfLuckItems = [];
    public List<float> wheelstopPositions = [];
    public List<Image> wheelchanceIcon = [];
    public string? chanceComplete;
    public Button? spinBtn;
    public Button? spinAgainBtn;
    public Animator? Notification;
    public SceneObject? PanelContainer;
    public TabsController? tabsController;
    public List<KeyValuePair> keyValuePairs = [];
    public float rotationDuration = 5f;
    public int additionalSpins = 2;

    // ----- run state -----
    public bool isClicked;
    public bool isRotating;
    public float elapsedTime;
    public float targetAngle;

    /// <summary>The segments that can be won: a sound record and a sound stop angle (checked when the page is made).</summary>
    public IReadOnlyList<int> Prizes => _prizes;

    private readonly List<int> _prizes = [];
    private readonly Dictionary<int, float> _stops = [];

    private static DataManager? Store => DataManager.instance;

    private List<WheelOfLuckMeta> Records => Store?.wheelOfLuckMeta ?? [];

    /// <summary>Spins taken today, kept within 0..5.</summary>
    public static int Chance => Math.Clamp(Prefs.GetInt(ChanceKey), 0, SpinsPerDay);

    /// <summary>The segment of a granted spin not yet handed out, or -1.</summary>
    public static int PendingPrize => Prefs.HasKey(PendingPrizeKey) ? Prefs.GetInt(PendingPrizeKey, -1) : -1;

    protected override void OnCreate()
    {
        spinBtn?.OnClick.AddListener(OnSpinBtnCLicked);
        spinAgainBtn?.OnClick.AddListener(OnSpinBtnCLicked);
    }

    protected override void OnStart()
    {
        FillSegments();
        CheckStops();
        DailyReset();
        UpdateProgressIcons();
        if (Chance == 0 && Store is { wheelChance: false })
        {
            Notification?.SetBool(NotificationFlag, true);
        }

        FitToFrame();
    }

    // ----- page set-up -----

    private void FillSegments()
    {
        var records = Records;
        var count = Math.Min(Segments, Math.Min(records.Count, wheelOfLuckItems.Count));
        if (records.Count < Segments)
        {
            Log.Error($"The wheel has {records.Count} prize records of {Segments}; the segments without one stay empty and are never won.");
        }

        for (var i = 0; i < count; i++)
        {
            var r = records[i];
            if (!IsSound(r, out var problem))
            {
                Log.Error($"Wheel segment {i} ({r.Type}) is refused: {problem}. It stays empty and is never won.");
                continue;
            }

            var g = r.goods[0];
            var label = "";
            var infinite = false;
            string? icon;
            if (r.Type == "Coins")
            {
                icon = IconOf(g.code);
                label = PopupKit.Number(g.amount);
            }
            else if (r.Type == "Box")
            {
                icon = IconOf("Box");
            }
            else if (g.code == nameof(Currency.ID.InfiniteHearts))
            {
                icon = IconOf(r.Type);
                infinite = true;
            }
            else
            {
                icon = IconOf(g.code);
                label = "x" + PopupKit.Number(g.amount);
            }

            wheelOfLuckItems[i].PopulateData(r, label, icon, false, infinite);
            _prizes.Add(i);
        }
    }

    /// <summary>A record the wheel can pay out: known goods codes, each once, with an amount (minutes for unlimited hearts).</summary>
    public static bool IsSound(WheelOfLuckMeta record, out string problem)
    {
        problem = "";
        if (record.goods.Count == 0)
        {
            problem = "it has no goods";
            return false;
        }

        var seen = new HashSet<Currency.ID>();
        foreach (var g in record.Type == "Box" ? record.goods.Take(2) : record.goods.Take(1))
        {
            if (!Currency.TryParseId(g.code, out var code))
            {
                problem = $"\"{g.code}\" is not a goods code";
                return false;
            }

            if (!seen.Add(code))
            {
                problem = $"{code} is listed twice";
                return false;
            }

            if (code == Currency.ID.InfiniteHearts ? g.Duration <= 0 : g.amount <= 0)
            {
                problem = $"{code} has no {(code == Currency.ID.InfiniteHearts ? "minutes" : "amount")}";
                return false;
            }
        }

        return true;
    }

    /// <summary>Each won segment needs its own stop angle: a finite number, taken within 0..360.</summary>
    private void CheckStops()
    {
        if (wheelstopPositions.Count != Segments)
        {
            Log.Error($"The wheel has {wheelstopPositions.Count} stop angles for {Segments} segments.");
        }

        foreach (var i in _prizes.ToList())
        {
            if (StopOf(wheelstopPositions, i) is not { } stop)
            {
                Log.Error($"Wheel segment {i} has no sound stop angle; it is never won.");
                _prizes.Remove(i);
                continue;
            }

            _stops[i] = stop;
        }

        if (_prizes.Count == 0)
        {
            Log.Error("No segment of the wheel can be won; the wheel takes no spins.");
        }
    }

    /// <summary>The stop angle of a segment within 0..360, or null when it has none or it is not a number.</summary>
    public static float? StopOf(IReadOnlyList<float> stops, int segment) =>
        segment < stops.Count && float.IsFinite(stops[segment]) ? Normalise(stops[segment]) : null;

    private string? IconOf(string key)
    {
        var pair = keyValuePairs.Find(p => p.Key == key);
        if (pair is null)
        {
            Log.Warning($"The wheel has no icon for \"{key}\".");
        }

        return pair?.Value;
    }

    /// <summary>On a later calendar day than the last reset, the day's spins start again.</summary>
    private void DailyReset()
    {
        var last = StoredDate.Parse(Prefs.GetString(ResetTimeKey));
        if (Time.Calendar.DaysBetween(last, Time.UtcNow) > 0)
        {
            Prefs.SetInt(ChanceKey, 0);
            Prefs.SetString(ResetTimeKey, StoredDate.Format(Time.UtcNow));
        }
    }

    /// <summary>The scale that fits the page to a frame's shape: 1 at 1.77 times as tall as wide.</summary>
    public static float FitScale(float width, float height) => 1f + (height / width - 1.77f) * 0.5f;

    /// <summary>The page is laid in the fixed portrait frame, so it takes that frame's scale whatever the window.</summary>
    private void FitToFrame()
    {
        var frame = GameRuntime.ReferenceSize;
        var k = FitScale(frame.X, frame.Y);
        if (PanelContainer is not null)
        {
            PanelContainer.LocalScale = new System.Numerics.Vector2(k, k);
        }

        Log.Info(PopupKit.Number(frame.X) + "   " + PopupKit.Number(frame.Y));
    }

    // ----- the page -----

    /// <summary>The pager settled on the wheel page: the attention animation stops, and a spin cut short turns again.</summary>
    public void Reset() => OnSpinWheelPanelOpen();

    public void OnSpinWheelPanelOpen()
    {
        if (Store is { } store)
        {
            store.wheelChance = true;
        }

        Notification?.SetBool(NotificationFlag, false);
        if (!isClicked && !isRotating && PendingPrize >= 0)
        {
            Log.Info("A spin that was cut short turns again to its prize.");
            isClicked = true;
            StartSequence(RotateWheel(PaidSpinDelay));
        }
    }

    public void UpdateProgressIcons()
    {
        var chance = Chance;
        MarkUsedSpins(chance);
        spinBtn?.Owner.SetActive(chance == 0);
        spinAgainBtn?.Owner.SetActive(chance != 0);
        if (spinAgainBtn is not null)
        {
            spinAgainBtn.Interactable = chance < SpinsPerDay;
        }

        if (spinAgainBtn?.Owner.Find("Text")?.GetBehaviour<Label>() is { } text)
        {
            text.Text = chance switch
            {
                >= SpinsPerDay => "Come back tomorrow",
                SpinsPerDay - 1 => "Spin " + (IAPManager.Instance?.GetPriceText(SpinProduct ?? "") is { Length: > 0 } price ? price : "again"),
                _ => "Spin again",
            };
        }

        if (spinAgainBtn?.Owner.Find("Icon")?.GetBehaviour<Image>() is { } icon)
        {
            icon.Enabled = chance is > 0 and < SpinsPerDay - 1;
        }
    }

    private void MarkUsedSpins(int chance)
    {
        for (var i = 0; i < Math.Min(chance, wheelchanceIcon.Count); i++)
        {
            wheelchanceIcon[i].Sprite = chanceComplete;
        }
    }

    /// <summary>The store's product of the bought spin: the first spin-wheel item of the shop.</summary>
    public static string? SpinProduct => Store?.shopMeta.IAPPurchase.SpinWheelItems.FirstOrDefault()?.id;

    // ----- a spin request -----

    public void OnSpinBtnCLicked()
    {
        if (isClicked)
        {
            return;
        }

        var chance = Chance;
        if (chance >= SpinsPerDay || _prizes.Count == 0 || PendingPrize >= 0)
        {
            return;
        }

        isClicked = true;
        switch (chance)
        {
            case 0:
                Grant(chance, 0f);
                break;
            case < SpinsPerDay - 1:
                PlayVideo(chance);
                break;
            default:
                BuySpin(chance);
                break;
        }
    }

    private void PlayVideo(int chance)
    {
        RewardedVideoPanel.Open("WheelOfLuck" + chance.ToString(CultureInfo.InvariantCulture), success =>
        {
            if (!IsAlive)
            {
                return;
            }

            if (success)
            {
                Grant(chance, PaidSpinDelay);
            }
            else
            {
                Log.Info("The video for a wheel spin was not watched; no spin.");
                isClicked = false;
            }
        });
    }

    private void BuySpin(int chance)
    {
        if (IAPManager.Instance is not { } store || SpinProduct is not { Length: > 0 } product)
        {
            Log.Warning("The wheel's spin offer cannot be bought here; no spin.");
            isClicked = false;
            return;
        }

        // A spin bought earlier and not yet turned (the lobby went before it came) is taken first.
        if (store.TakeBoughtWheelSpin())
        {
            Grant(chance, PaidSpinDelay);
            return;
        }

        store.Buy(product, bought =>
        {
            if (!IsAlive)
            {
                return;
            }

            if (bought && store.TakeBoughtWheelSpin())
            {
                Grant(chance, PaidSpinDelay);
            }
            else
            {
                Log.Info("The wheel's spin offer was not bought; no spin.");
                isClicked = false;
            }
        });
    }

    /// <summary>The spin is granted: its counter step and its prize are stored together, then the wheel turns.</summary>
    private void Grant(int chance, float wait)
    {
        if (Chance != chance || PendingPrize >= 0)
        {
            Log.Warning("The wheel's counter moved while a spin was asked for; this one is not granted twice.");
            isClicked = false;
            UpdateProgressIcons();
            return;
        }

        var index = _prizes[Runtime.Random.Range(0, _prizes.Count)];
        Prefs.SetInt(PendingPrizeKey, index);
        Prefs.SetInt(ChanceKey, chance + 1);
        StartSequence(RotateWheel(wait));
    }

    // ----- the spin -----

    public IEnumerator RotateWheel(float waitTime)
    {
        yield return new WaitSeconds(waitTime);
        if (isRotating || wheel is null)
        {
            yield break;
        }

        var index = PendingPrize;
        if (!_stops.TryGetValue(index, out var stop))
        {
            Log.Error($"The wheel's stored prize {index} is not a segment that can be won; it is let go.");
            Prefs.DeleteKey(PendingPrizeKey);
            isClicked = false;
            UpdateProgressIcons();
            yield break;
        }

        StartSequence(LightOnOff(LightSeconds));
        isRotating = true;
        targetAngle = stop;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Target stop angle: {0}", targetAngle));

        var start = Normalise(wheel.LocalRotation);
        var total = TurnBy(start, targetAngle, additionalSpins);
        while (elapsedTime < rotationDuration)
        {
            wheel.LocalRotation = (start + EaseOutCubic(elapsedTime / rotationDuration) * total) % 360f;
            elapsedTime += Time.DeltaTime;
            yield return null;
        }

        wheel.LocalRotation = targetAngle;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Final stop angle: {0}", wheel.LocalRotation));
        isRotating = false;
        elapsedTime = 0f;
        if (lights is not null)
        {
            lights.LocalRotation = 0f;
        }

        MarkUsedSpins(Chance);
        var reward = Prize(index);
        UpdateProgressIcons();
        if (tabsController is not null)
        {
            tabsController.nextPos = LobbyLayout.HomePage;
        }

        PurchasePanel.ShowReward(reward, done =>
        {
            if (done && IsAlive)
            {
                isClicked = false;
            }
        }, RevealLocation);

        // Credited by the reveal as it opened: the prize is no longer owed.
        Prefs.DeleteKey(PendingPrizeKey);
    }

    /// <summary>
    /// The prize of a segment as a reward map; unlimited hearts are extended here, in minutes, and enter the map as
    /// minutes (the reveal credits every other entry).
    /// </summary>
    private OrderedDictionary<Currency.ID, int> Prize(int index)
    {
        var reward = new OrderedDictionary<Currency.ID, int>();
        var record = Records[index];
        foreach (var g in record.Type == "Box" ? record.goods.Take(2) : record.goods.Take(1))
        {
            Log.Info("Wheel prize: " + g.code);
            if (!Currency.TryParseId(g.code, out var code))
            {
                continue;
            }

            if (code == Currency.ID.InfiniteHearts)
            {
                Store?.AddUnlimitedHeartTimer(g.Duration);
                reward[code] = g.Duration;
            }
            else
            {
                reward[code] = g.amount;
            }
        }

        return reward;
    }

    /// <summary>The forward turn from one angle to a stop with whole turns added: 350 to 10 with two is 740.</summary>
    public static float TurnBy(float start, float target, int turns) => ((target - start + 360f) % 360f + 360f) % 360f + 360f * turns;

    public static float EaseOutCubic(float t) => 1f - MathF.Pow(1f - t, 3f);

    private static float Normalise(float angle) => ((angle % 360f) + 360f) % 360f;

    public IEnumerator LightOnOff(float time)
    {
        while (true)
        {
            yield return new WaitSeconds(time);
            if (lights is null)
            {
                yield break;
            }

            if (!isRotating)
            {
                lights.LocalRotation = 0f;
                yield break;
            }

            lights.LocalRotation = lights.LocalRotation == 0f ? LightStep : 0f;
        }
    }
}
