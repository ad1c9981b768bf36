using System.Collections;
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

public sealed partial class DataManager
{
    /// <summary>The shortest refill period the store runs, whatever a tester stores.</summary>
    public const float MinimumRefillSeconds = 1f;

    private StepSequence? _refill;

    /// <summary>The heart refill step is running.</summary>
    public bool heartTimer { get; private set; }

    /// <summary>
    /// Seconds to refill one heart: the minutes per heart times 60, raised to one second when a tester stores
    /// a smaller value (or none is configured), so the refill never divides by zero.
    /// </summary>
    public float RefillPeriodSeconds
    {
        get
        {
            var seconds = HeartAddTime * 60f;
            return seconds >= MinimumRefillSeconds && float.IsFinite(seconds) ? seconds : MinimumRefillSeconds;
        }
    }

    /// <summary>Starts the refill step (one check a second while hearts are below the cap).</summary>
    public void HeartTimeUpdate()
    {
        heartTimer = true;
        if (_refill is { IsRunning: true })
        {
            return;
        }

        _refill = StartSequence(RefillSteps());
    }

    /// <summary>Starts the refill clock at now and the step, unless the step is running already.</summary>
    public void HeartUpdate()
    {
        if (heartTimer)
        {
            return;
        }

        Prefs.SetString(Keys.LastTime, StoredDate.Format(Now));
        HeartTimeUpdate();
    }

    /// <summary>(minutes, seconds) until the next heart, from the elapsed time the last step measured; never below 0.</summary>
    public (int Minutes, int Seconds) GetHeartGettingTime()
    {
        var remaining = (long)RefillPeriodSeconds - secondsDifference;
        return ConvertSecondsToMinutesAndSeconds((int)Math.Clamp(remaining, 0, int.MaxValue));
    }

    public static (int Minutes, int Seconds) ConvertSecondsToMinutesAndSeconds(int totalSeconds) => (totalSeconds / 60, totalSeconds % 60);

    /// <summary>
    /// Tester panel: minutes per heart, stored and applied at once. Only a finite number worth at least the shortest
    /// refill (one second) is taken; anything else is refused with a log line and changes nothing (false).
    /// </summary>
    public bool SetHeartsDuration(float minutes)
    {
        if (!float.IsFinite(minutes) || minutes * 60f < MinimumRefillSeconds)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"{minutes} minutes per heart is refused: hearts refill at most once a second; the refill time is unchanged."));
            return false;
        }

        Prefs.SetFloat(Keys.HeartsDuration, minutes);
        HeartAddTime = minutes;
        return true;
    }

    private IEnumerator RefillSteps()
    {
        while (true)
        {
            yield return new WaitRealSeconds(1f);
            if (!RefillStep())
            {
                yield break;
            }
        }
    }

    /// <summary>One run of the refill: true while hearts stay below the cap and the step goes on.</summary>
    private bool RefillStep()
    {
        heartTimer = true;
        var hearts = GetHearts();
        if (hearts >= HeartsCap)
        {
            StopRefill();
            return false;
        }

        var now = Now;
        var last = ReadRefillReference(now);
        var elapsed = GameDates.WholeSecondsBetween(last, now);
        secondsDifference = elapsed;

        var period = RefillPeriodSeconds;
        var earned = (long)MathF.Floor(elapsed / period);
        var target = Math.Min(hearts + earned, HeartsCap);
        if (target > hearts)
        {
            SetHearts((int)target, Economy.AccrualSource.EarnedFromTimer);
        }

        // The part of a period already elapsed carries over to the next heart.
        var wholePeriod = Math.Max(1, (int)period);
        Prefs.SetString(Keys.LastTime, StoredDate.Format(GameDates.AddSecondsClamped(now, -(elapsed % wholePeriod))));
        if (GetHearts() < HeartsCap)
        {
            return true;
        }

        StopRefill();
        return false;
    }

    private void StopRefill()
    {
        secondsDifference = 0;
        heartTimer = false;
        Prefs.SetString(Keys.LastTime, StoredDate.Format(Now));
    }

    /// <summary>
    /// "LastTime", written as now when absent. A text that cannot be read restarts the clock at now (logged),
    /// so a damaged value never hands out a full stock of hearts.
    /// </summary>
    private DateTime ReadRefillReference(DateTime now)
    {
        if (StoredDate.TryParse(Prefs.GetString(Keys.LastTime), out var last))
        {
            return last;
        }

        if (Prefs.HasKey(Keys.LastTime))
        {
            Log.Warning("The heart refill time cannot be read; the refill clock restarts now.");
        }

        Prefs.SetString(Keys.LastTime, StoredDate.Format(now));
        return now;
    }

    // ----- unlimited hearts -----

    /// <summary>
    /// Unlimited hearts are running: "InfiniteHeartsTimeEnd" lies ahead of now. Read from the stored end at every
    /// use, from start-up on, whichever screen is shown.
    /// </summary>
    public bool haveUnlimitedHearts => UnlimitedHeartsSecondsLeft() > 0;

    public bool GetUnlimitedHeartsStatus() => haveUnlimitedHearts;

    /// <summary>Kept for the heart bar's check; the stored end time decides, so the call changes nothing.</summary>
    public void SetUnlimitedHeartsStatus(bool running)
    {
        if (running != haveUnlimitedHearts)
        {
            Log.Debug($"Unlimited hearts are {(haveUnlimitedHearts ? "running" : "over")} by their stored end time.");
        }
    }

    /// <summary>Whole seconds of unlimited hearts left (0 or less when none; an unreadable end counts as past).</summary>
    public int UnlimitedHeartsSecondsLeft()
    {
        var text = Prefs.GetString(Keys.InfiniteHeartsTimeEnd);
        return text.Length == 0 ? 0 : GameDates.WholeSecondsBetween(Now, StoredDate.Parse(text));
    }

    /// <summary>The end of unlimited hearts in local time (now when none is stored).</summary>
    public DateTime GetUnlimitedHeartsEnd()
    {
        var text = Prefs.GetString(Keys.InfiniteHeartsTimeEnd);
        return text.Length == 0 ? GameDates.Local(Now) : StoredDate.Parse(text);
    }

    /// <summary>Extends unlimited hearts by the minutes from their end, or from now when they are over.</summary>
    public void AddUnlimitedHeartTimer(int minutes)
    {
        var now = Now;
        var end = UnlimitedHeartsSecondsLeft() > 0 ? GameDates.Utc(GetUnlimitedHeartsEnd()) : now;
        Prefs.SetString(Keys.InfiniteHeartsTimeEnd, StoredDate.Format(GameDates.AddSecondsClamped(end, minutes * 60.0)));
        RaiseEconomy("UnlimitedHearts", GetHearts(), Economy.AccrualSource.None);
    }

    /// <summary>Tester panel: unlimited hearts end the minutes from now; no event.</summary>
    public void SetUnlimitedHeartTimer(int minutes) =>
        Prefs.SetString(Keys.InfiniteHeartsTimeEnd, StoredDate.Format(GameDates.AddSecondsClamped(Now, minutes * 60.0)));
}
