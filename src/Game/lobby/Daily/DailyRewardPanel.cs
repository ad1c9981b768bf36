using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The daily reward: a seven-day cycle of gifts. A gift may be collected once a calendar day; collecting day n
/// makes day n + 1 (after day 7, day 1) due at the next local midnight; a whole day missed starts the cycle again
/// at day 1, due at once. While the next gift is not due the popup counts down to it, once a second.
///
/// A collection stores the next day and its due time first, and credits after: a second tap, a second popup or a
/// restart in between finds the gift already taken and never pays it twice. Unlimited-hearts gifts are extended in
/// minutes here; the reward reveal credits the rest.
/// </summary>
public sealed partial class DailyRewardPanel : Popup
{
    public const string Crumb = "Daily Reward";
    public const int CycleDays = 7;
    public const string DayKey = "DayDailyReward";
    public const float FadeSeconds = 0.5f;

    public Action<bool>? _OnComplete;
    public List<DailyRewardDayItem> dailyRewardDayItem = [];
    public Label? timerText;
    public Button? TapToContinueBtn;
    public SceneObject? TapToContinueTxt;
    public int secondsDifference;

    private bool _collected;
    private StepSequence? _countdown;

    public override ID id => ID.DailyReward;

    public override void SetBreadcrumbs() => PushBreadcrumb(Crumb);

    /// <summary>Opens the popup over any open one; <paramref name="onComplete"/> hears true once a gift was collected.</summary>
    public static DailyRewardPanel? Open(Action<bool>? onComplete)
    {
        if (PopupManager.Get<DailyRewardPanel>(ID.DailyReward) is not { } panel)
        {
            Log.Warning("The daily reward has no popup in this scene.");
            return null;
        }

        panel._OnComplete = onComplete;
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    public override void Open() => PopulateData();

    public void PopulateData()
    {
        _countdown?.Stop();
        _countdown = StartSequence(TimeUpdate());
        TapToContinueBtn?.OnClick.RemoveListener(OnTapToCollect);
        TapToContinueBtn?.OnClick.AddListener(OnTapToCollect);
        ResetData();
        StartSequence(Animatation());
    }

    /// <summary>
    /// The gifts of the seven days as the popup can pay them: an entry whose code is not a goods code is refused
    /// (logged and left out), and a day the document lacks has no gift.
    /// </summary>
    public static List<List<Goods>> Gifts(DailyBonusMeta? meta)
    {
        var days = new List<List<Goods>>();
        for (var d = 0; d < CycleDays; d++)
        {
            var day = new List<Goods>();
            foreach (var goods in meta?.DailyBonus.ElementAtOrDefault(d) ?? [])
            {
                if (goods is null || !Currency.TryParseId(goods.code, out _))
                {
                    Log.Error($"Day {d + 1} of the daily reward lists \"{goods?.code}\", which is not a goods code; it is left out.");
                    continue;
                }

                day.Add(goods);
            }

            days.Add(day);
        }

        return days;
    }

    private static List<List<Goods>> Days => Gifts(DataManager.instance?.dailyBonusMeta);

    /// <summary>The day of the cycle collected next (1 when none or none sound is stored).</summary>
    public static int StoredDay => DataManager.instance?.GetNextDailyReward().Day is { } day and >= 1 and <= CycleDays ? day : 1;

    public void ResetData()
    {
        var days = Days;
        for (var d = 1; d <= Math.Min(CycleDays, dailyRewardDayItem.Count); d++)
        {
            dailyRewardDayItem[d - 1].PopulateData(days[d - 1], d, secondsDifference);
        }
    }

    /// <summary>Seconds from now to the stored due time (the most negative number for an unreadable one).</summary>
    private (int Seconds, DateTime Due, string Text) Remaining()
    {
        var text = DataManager.instance?.GetNextDailyReward().DueTime ?? "";
        var due = StoredDate.Parse(text);
        return (GameDates.WholeSecondsBetween(Time.UtcNow, due), due, text);
    }

    public IEnumerator TimeUpdate()
    {
        while (true)
        {
            var (seconds, due, text) = Remaining();
            secondsDifference = seconds;
            if (secondsDifference > 0)
            {
                timerText?.Owner.SetActive(true);
                TapToContinueTxt?.SetActive(false);
                btnClose?.Owner.SetActive(true);
                yield return new WaitSeconds(1f);
                continue;
            }

            var late = due == DateTime.MinValue ? TimeSpan.MaxValue : GameDates.Utc(Time.UtcNow) - GameDates.Utc(due);
            var days = (long)Math.Truncate(late.TotalDays);
            Log.Info(StoredDate.Format(Time.UtcNow) + "    " + days.ToString(CultureInfo.InvariantCulture) + "      " + text);
            if (days != 0)
            {
                // A whole day missed: the cycle starts again at day 1, due now, collected with the same tap.
                btnClose?.Owner.SetActive(true);
                DataManager.instance?.SetNextDailyReward(Time.UtcNow);
                Prefs.DeleteKey(DayKey);
                secondsDifference = 0;
            }
            else
            {
                secondsDifference = 0;
                btnClose?.Owner.SetActive(false);
            }

            TapToContinueTxt?.SetActive(true);
            timerText?.Owner.SetActive(false);
            Log.Info("Daily reward day " + StoredDay.ToString(CultureInfo.InvariantCulture) + " is due.");
            ResetData();
            if (dailyRewardDayItem.ElementAtOrDefault(StoredDay - 1) is { } tile)
            {
                tile.Selected();
            }

            yield break;
        }
    }

    protected override void OnUpdate()
    {
        if (secondsDifference >= 1 && timerText is not null)
        {
            timerText.Text = CountdownText(secondsDifference);
        }
    }

    /// <summary>"Next Bonus 01:02:05": the hours within the day, minutes and seconds of the wait.</summary>
    public static string CountdownText(int seconds)
    {
        var (_, h, m, s) = ConvertSecondsToTimeComponents(seconds);
        return "Next Bonus " + Two(h) + ":" + Two(m) + ":" + Two(s);
    }

    private static string Two(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    public static (int Days, int Hours, int Minutes, int Seconds) ConvertSecondsToTimeComponents(int totalSeconds) =>
        HealthBar.ConvertSecondsToTimeComponents(totalSeconds);

    public (int Days, int Hours, int Minutes, int Seconds) GetTime() => ConvertSecondsToTimeComponents(secondsDifference);

    public void OnTapToCollect()
    {
        if (secondsDifference > 0 || _collected || DataManager.instance is not { } store)
        {
            return;
        }

        // The stored due time has the last word: a gift taken since this popup looked is not given again.
        if (Remaining().Seconds > 0)
        {
            Log.Warning("The daily gift was already collected; it is not given twice.");
            return;
        }

        _collected = true;
        var day = StoredDay;
        var reward = new OrderedDictionary<Currency.ID, int>();
        var hearts = 0;
        foreach (var goods in Days[day - 1])
        {
            Currency.TryParseId(goods.code, out var code);
            if (code == Currency.ID.InfiniteHearts)
            {
                hearts = goods.Duration;
                reward[code] = goods.Duration;
            }
            else
            {
                reward[code] = goods.amount;
            }
        }

        store.SetNextDailyReward(Time.Calendar.NextMidnight(Time.UtcNow));
        store.SetDailyRewardDay(day + 1 <= CycleDays ? day + 1 : 1);
        if (hearts > 0)
        {
            store.AddUnlimitedHeartTimer(hearts);
        }

        PopupKit.Fade(PopupKit.Group(Owner), 0f, FadeSeconds);
        var done = _OnComplete;
        PurchasePanel.ShowDailyReward(reward, ok =>
        {
            if (ok)
            {
                Guarded.Run(done, true, "daily reward callback");
            }
        });
    }

    /// <summary>The first six tiles pop in one after another.</summary>
    public IEnumerator Animatation()
    {
        var tiles = dailyRewardDayItem.Take(6).ToList();
        foreach (var tile in tiles)
        {
            tile.Owner.LocalScale = Vector2.Zero;
        }

        foreach (var tile in tiles)
        {
            tile.Owner.ScaleTo(Vector2.One, 0.2f).SetLink(tile.Owner);
            yield return new WaitSeconds(0.1f);
        }

        yield return new WaitSeconds(0.05f);
    }
}
