using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// A handle to a running tween. Settings are chained: <c>obj.MoveTo(p, 0.3f).SetEase(Ease.OutQuad).OnComplete(done)</c>.
/// The handle is a small value: once the tween has ended or was killed it points at nothing and every call on it
/// does nothing, so keeping an old handle is safe. The default handle points at nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    internal TweenCore? Core => _core is not null && _core.Version == _version ? _core : null;

    /// <summary>True while the tween has not ended or been killed.</summary>
    public bool IsActive => Core is not null;

    public bool IsPlaying => Core is { Paused: false };

    /// <summary>Length of one loop in seconds (a sequence: the time of its entries).</summary>
    public float Duration => Core is { } c ? (float)c.LoopLength : 0f;

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => Core is { } c ? (float)c.Elapsed : 0f;

    // ----- settings -----

    /// <summary>Applies a setting to a live tween; on a dead handle it does nothing. The setters pass static lambdas, so nothing is allocated.</summary>
    private Tween Change<T>(T value, Action<TweenCore, T> change)
    {
        if (Core is { } c)
        {
            change(c, value);
        }

        return this;
    }

    public Tween SetEase(Ease ease) => Change(ease, static (c, e) => (c.Ease, c.Curve) = (e, null));

    /// <summary>Shapes the progress by a curve from (0, 0) to (1, 1) instead of a named ease.</summary>
    public Tween SetEase(Curve curve) => Change(curve, static (c, v) => c.Curve = v);

    /// <summary>Waits this many seconds before it starts; its start value is read when the wait is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Core is { } c && !c.HasBegun)
        {
            c.Delay = Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Plays the tween this many times (-1: for ever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart) =>
        Change((loops < 0 ? -1 : Math.Max(1, loops), loopType), static (c, v) => (c.Loops, c.LoopType) = v);

    /// <summary>Treats the end value as a change from the start (a move by instead of a move to).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Core is { } c && !c.StartCaptured && c.Relative != relative)
        {
            if (relative)
            {
                c.By = c.End;
            }
            else
            {
                c.End = c.By;
            }

            c.Relative = relative;
        }

        return this;
    }

    /// <summary>Runs on the clock that ignores the time scale.</summary>
    public Tween SetUnscaledTime(bool unscaled = true) => Change(unscaled, static (c, v) => c.Unscaled = v);

    /// <summary>The tween dies with this object (a tween of an object's own transform already does).</summary>
    public Tween SetLink(SceneObject owner) => Change(owner, static (c, v) => c.Link = v);

    /// <summary>What <see cref="Tween.Kill(object, bool)"/> finds the tween by (getter, setter and value tweens have none).</summary>
    public Tween SetTarget(object target) => Change(target, static (c, v) => c.Target = v);

    /// <summary>Starts from this value instead of the current one; it is shown at once.</summary>
    public Tween From(float value) => From(new Vector4(value, 0, 0, 0));

    public Tween From(Vector2 value) => From(TweenCore.V(value));

    public Tween From(Color value) => From(TweenCore.V(value));

    private Tween From(Vector4 value)
    {
        if (Core is { } c && !c.StartCaptured)
        {
            c.HasFrom = true;
            c.FromValue = value;
            c.ShowFrom();
        }

        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed without completing).</summary>
    public Tween OnComplete(Action action) => Change(action, static (c, v) => c.OnComplete = v);

    /// <summary>Called after every step of the tween.</summary>
    public Tween OnUpdate(Action action) => Change(action, static (c, v) => c.OnUpdate = v);

    // ----- control -----

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Core is { } c)
        {
            TweenSystem.Kill(c, complete);
        }
    }

    /// <summary>Jumps to the end and calls the completion.</summary>
    public void Complete() => Kill(complete: true);

    public Tween Pause()
    {
        if (Core is { Parent: null } c)
        {
            c.Paused = true;
        }

        return this;
    }

    public Tween Play() => Change(false, static (c, v) => c.Paused = v);

    /// <summary>A step of a step sequence that waits until the tween has ended or was killed.</summary>
    public WaitWhile WaitForCompletion()
    {
        var self = this;
        return new WaitWhile(() => self.IsActive);
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ----- the facility, on the current runtime -----

    private static TweenSystem System => TweenSystem.Of(GameRuntime.Current);

    /// <summary>The ease of tweens that name none (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => System.DefaultEase;
        set => System.DefaultEase = value;
    }

    public static TweenSequence Sequence() => System.Sequence();

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => System.To(getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => System.To(getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => System.To(getter, setter, endValue, duration);

    public static Tween Value(float from, float to, float duration, Action<float> onStep) => System.Value(from, to, duration, onStep);

    public static Tween Value(int from, int to, float duration, Action<int> onStep) => System.Value(from, to, duration, onStep);

    /// <summary>Kills the tweens of a target (a scene object, a sprite, a widget, or what <see cref="SetTarget"/> named).</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static void KillAll(bool complete = false) => System.KillAll(complete);

    public static bool IsTweening(object target) => System.IsTweening(target);
}

/// <summary>
/// A handle to a sequence: tweens and callbacks laid out on one timeline.
/// <c>Tween.Sequence().Append(a).Join(b).AppendInterval(0.2f).AppendCallback(done)</c>.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    private readonly Tween _tween;

    internal TweenSequence(TweenCore core) => _tween = new Tween(core);

    public Tween AsTween => _tween;

    public static implicit operator Tween(TweenSequence sequence) => sequence._tween;

    private TweenCore? Core => _tween.Core;

    public bool IsActive => _tween.IsActive;

    public float Duration => _tween.Duration;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public TweenSequence Append(Tween tween) => Place(Core?.Length ?? 0, tween);

    /// <summary>Adds a tween that starts with the one added last.</summary>
    public TweenSequence Join(Tween tween) => Place(Core?.LastInsertStart ?? 0, tween);

    /// <summary>Adds a tween at a time from the start of the sequence.</summary>
    public TweenSequence Insert(float atSeconds, Tween tween) => Place(Math.Max(0f, atSeconds), tween);

    public TweenSequence AppendInterval(float seconds)
    {
        if (Writable() is { } c)
        {
            c.Length += Math.Max(0f, seconds);
        }

        return this;
    }

    /// <summary>Moves everything in the sequence later by this many seconds.</summary>
    public TweenSequence PrependInterval(float seconds)
    {
        if (Writable() is { } c && seconds > 0f)
        {
            var entries = c.Entries!;
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                e.Start += seconds;
                e.End += seconds;
                entries[i] = e;
            }

            c.Length += seconds;
            c.LastInsertStart += seconds;
        }

        return this;
    }

    public TweenSequence AppendCallback(Action callback) => InsertCallback((float)(Core?.Length ?? 0), callback);

    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        if (Writable() is { } c)
        {
            var at = Math.Max(0.0, atSeconds);
            c.Entries!.Add(new SequenceEntry { Start = at, End = at, Callback = callback });
            c.Length = Math.Max(c.Length, at);
        }

        return this;
    }

    private TweenSequence Place(double at, Tween tween)
    {
        var c = Writable();
        var child = tween.Core;
        if (c is null || child is null)
        {
            return this;
        }

        if (child.Parent is not null || child.HasBegun || IsSelfOrAncestor(child, c))
        {
            Log.Warning("A tween that is already playing, or already in a sequence, cannot be added to a sequence.");
            return this;
        }

        if (child.Loops < 0)
        {
            Log.Warning("A tween that loops for ever plays its loop once inside a sequence.");
        }

        child.Parent = c;
        var start = at + child.Delay;
        var end = start + child.PlacedLength;
        c.Entries!.Add(new SequenceEntry { Start = start, End = end, Tween = child });
        c.LastInsertStart = at;
        c.Length = Math.Max(c.Length, end);
        return this;
    }

    private static bool IsSelfOrAncestor(TweenCore child, TweenCore sequence)
    {
        for (var p = sequence; p is not null; p = p.Parent)
        {
            if (p == child)
            {
                return true;
            }
        }

        return false;
    }

    private TweenCore? Writable()
    {
        var c = Core;
        if (c is null)
        {
            return null;
        }

        if (c.Begun)
        {
            Log.Warning("A sequence cannot be changed once it plays.");
            return null;
        }

        return c;
    }

    public TweenSequence SetEase(Ease ease)
    {
        _tween.SetEase(ease);
        return this;
    }

    public TweenSequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    public TweenSequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _tween.SetLoops(loops, loopType);
        return this;
    }

    public TweenSequence SetLink(SceneObject owner)
    {
        _tween.SetLink(owner);
        return this;
    }

    public TweenSequence SetTarget(object target)
    {
        _tween.SetTarget(target);
        return this;
    }

    public TweenSequence SetUnscaledTime(bool unscaled = true)
    {
        _tween.SetUnscaledTime(unscaled);
        return this;
    }

    public TweenSequence OnComplete(Action action)
    {
        _tween.OnComplete(action);
        return this;
    }

    public TweenSequence OnUpdate(Action action)
    {
        _tween.OnUpdate(action);
        return this;
    }

    public void Kill(bool complete = false) => _tween.Kill(complete);

    public void Complete() => _tween.Complete();

    public WaitWhile WaitForCompletion() => _tween.WaitForCompletion();

    public bool Equals(TweenSequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is TweenSequence s && Equals(s);

    public override int GetHashCode() => _tween.GetHashCode();

    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);

    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}
