using System.Diagnostics.CodeAnalysis;

namespace Quorvel.Engine;

/// <summary>
/// The engine's one clock. The host advances it: the desktop by the real frame time, tests by fixed steps.
/// Nothing in the game reads the wall clock for game time; it asks this clock.
/// </summary>
public sealed class EngineClock
{
    private TimeZoneInfo? _timeZone;

    public EngineClock() => Calendar = new GameCalendar(this);

    /// <summary>Tolerance for "has this moment come" tests, so that sums of fixed steps meet their targets.</summary>
    public const double Epsilon = 1e-6;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds since the engine started, ignoring <see cref="TimeScale"/>.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames above this length are cut, so a stall (a debugger, a dragged window) cannot jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>
    /// Wall-clock source for dates the game stores (timed refills, daily rewards). Tests replace it; a UTC reading is a
    /// moment, an unspecified one a wall-clock reading in <see cref="TimeZone"/>.
    /// </summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The player's time zone, for local dates and midnights: the machine's unless set (null sets it back).</summary>
    [AllowNull]
    public TimeZoneInfo TimeZone
    {
        get => _timeZone ?? TimeZoneInfo.Local;
        set => _timeZone = value;
    }

    /// <summary>Local dates, midnights and days between, in <see cref="TimeZone"/>.</summary>
    public GameCalendar Calendar { get; }

    public DateTime UtcNow => Calendar.ToUtc(Now());

    internal double FixedAccumulator { get; set; }

    internal void Advance(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f)
        {
            seconds = 0f;
        }

        seconds = Math.Min(seconds, MaximumDeltaTime);
        UnscaledDeltaTime = seconds;
        DeltaTime = seconds * TimeScale;
        UnscaledTime += seconds;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>True once game time has reached the given moment.</summary>
    public bool HasReached(double moment) => Time + Epsilon >= moment;

    public bool HasReachedUnscaled(double moment) => UnscaledTime + Epsilon >= moment;
}
