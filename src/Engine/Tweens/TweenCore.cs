/*
 * Holds the state of one tween or sequence and works out what it shows at a given time. Step adds
 * frame time and passes the time after the delay to RenderAt, which splits it into a loop number
 * and a time within that loop. A plain tween then goes through ApplyProgress, which captures the
 * start value once, shapes the progress and writes the result to the target through Apply. A
 * sequence goes through PlayTo and MoveEntries, which call RenderAt on its children, so a child is
 * never stepped by its own clock. TweenSystem rents, ticks, kills and recycles the cores.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>What a tween changes.</summary>
internal enum TweenKind : byte
{
    /// <summary>
    /// A kind added here needs a case in both Capture and Apply; without them its start reads as
    /// zero and nothing is written.
    /// </summary>
    None = 0,
    Position,
    LocalPosition,
    Scale,
    ScaleX,
    ScaleY,
    Rotation,
    LocalRotation,
    Yaw,
    Pitch,
    ShakeRotation,
    Alpha,
    Color,
    Size,
    Anchored,
    Fill,
    GetSetFloat,
    GetSetVector,
    GetSetColor,
    /// <summary>
    /// The two Value kinds have no getter, so they rely on HasFrom and FromValue being set when
    /// they are made.
    /// </summary>
    ValueFloat,
    ValueInt,
    Sequence,
}

/// <summary>One entry of a sequence: a tween placed at a time, or a callback at a time.</summary>
internal struct SequenceEntry
{
    /// <summary>
    /// For a callback only Start is read. The entry is a struct, so a changed copy must be stored
    /// back in the list or the new Phase is lost.
    /// </summary>
    public double Start;
    public double End;
    public TweenCore? Tween;
    public Action? Callback;

    /// <summary>For a tween: 0 not begun, 1 running, 2 at its end. For a callback: 0 waiting, 2 called.</summary>
    public byte Phase;
}

/// <summary>
/// The state of one tween or sequence. Cores are pooled by their <see cref="TweenSystem"/>: every field is reset
/// when a core goes back to the pool, and its <see cref="Version"/> grows, so old handles see it as gone.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Slack for rounding in summed frame times, so that a loop, an entry or an end due now is not
    /// put off by a frame.
    /// </summary>
    private const double Epsilon = EngineClock.Epsilon;

    internal TweenCore(TweenSystem system) => System = system;

    internal TweenSystem System { get; }

    internal int Version;
    internal bool Alive;
    /// <summary>
    /// Keeps Release from pushing the same core twice, which would let two tweens share it.
    /// </summary>
    internal bool InPool;
    internal TweenKind Kind;
    /// <summary>
    /// When set, the sequence owns the playing: the system's tick and kill loops skip this core,
    /// and Compact drops it from the active list.
    /// </summary>
    internal TweenCore? Parent;
    /// <summary>
    /// The tick passes a time of 0 in this frame, so a new tween first shows its start value.
    /// </summary>
    internal long CreatedFrame;
    internal bool Paused;

    // What it animates.
    internal object? Target;
    /// <summary>
    /// The tick kills the tween once this object is no longer alive. Target is the other object by
    /// which Kill and IsTweening find a tween.
    /// </summary>
    internal SceneObject? Link;
    internal SceneObject? Obj;
    /// <summary>
    /// Values are packed from X on: one number uses X, a vector X and Y, a colour all four.
    /// </summary>
    internal Vector4 Start;
    internal Vector4 End;
    internal Vector4 By;
    internal Vector4 FromValue;
    internal bool Relative;
    internal bool HasFrom;
    internal bool StartCaptured;
    internal RotateMode RotateMode;

    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Vector2>? GetVector;
    internal Action<Vector2>? SetVector;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;
    internal Action<int>? SetInt;

    // Timing.
    internal float Duration;
    internal float Delay;
    /// <summary>
    /// Below 0 loops for ever; 0 plays once, like 1.
    /// </summary>
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Curve? Curve;
    internal bool Unscaled;
    /// <summary>
    /// Includes the delay, so the playing time is Elapsed minus Delay.
    /// </summary>
    internal double Elapsed;

    internal Action? OnComplete;
    internal Action? OnUpdate;

    // Shake.
    internal float ShakeStrength;
    internal int ShakeVibrato;
    internal float ShakeRandomness;
    internal bool ShakeFadeOut;
    internal int Seed;

    // Sequence.
    internal List<SequenceEntry>? Entries;
    internal double Length;
    internal double LastInsertStart;
    /// <summary>
    /// Where the play head stood after the last PlayTo, already mirrored for a backward loop. With
    /// LastLoop it tells the next call what lies between.
    /// </summary>
    internal double Position;
    internal int LastLoop;
    internal bool Begun;

    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Playing time of one loop: the tween's duration or the sequence's length.</summary>
    internal double LoopLength => IsSequence ? Length : Duration;

    /// <summary>Time the tween takes inside a sequence: one loop when it loops for ever.</summary>
    internal double PlacedLength => LoopLength * Math.Max(1, Loops);

    /// <summary>
    /// True already during the delay, as soon as any time has been added.
    /// </summary>
    internal bool HasBegun => StartCaptured || Begun || Elapsed > 0;

    /// <summary>
    /// Leaves Version, InPool and CreatedFrame alone. Setting Version back could make an old handle
    /// match the core's next tween. Callbacks and targets are cleared so that a pooled core keeps
    /// no objects in memory.
    /// </summary>
    internal void Reset()
    {
        Alive = false;
        Kind = TweenKind.None;
        Parent = null;
        Paused = false;
        Target = null;
        Link = null;
        Obj = null;
        Start = End = By = FromValue = Vector4.Zero;
        Relative = HasFrom = StartCaptured = false;
        RotateMode = RotateMode.Shortest;
        GetFloat = null;
        SetFloat = null;
        GetVector = null;
        SetVector = null;
        GetColor = null;
        SetColor = null;
        SetInt = null;
        Duration = Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Linear;
        Curve = null;
        Unscaled = false;
        Elapsed = 0;
        OnComplete = null;
        OnUpdate = null;
        ShakeStrength = ShakeRandomness = 0f;
        ShakeVibrato = 0;
        ShakeFadeOut = false;
        Seed = 0;
        Length = LastInsertStart = Position = 0;
        LastLoop = 0;
        Begun = false;
        // Cleared, not dropped, so the list's storage serves the next sequence.
        Entries?.Clear();
    }

    /// <summary>Marks the tween gone: handles no longer reach it; the system returns it to the pool later.</summary>
    internal void MarkDead()
    {
        // Makes a second call harmless: Version grows once per life.
        if (!Alive)
        {
            return;
        }

        Alive = false;
        Version++;
        // Children must be ended from here, because the system's own loops pass over cores that
        // have a Parent.
        if (Entries is not null)
        {
            for (var i = 0; i < Entries.Count; i++)
            {
                Entries[i].Tween?.MarkDead();
            }
        }
    }

    // ----- playing -----

    /// <summary>Advances a top-level tween by a frame's time; true when it has finished.</summary>
    internal bool Step(double dt)
    {
        Elapsed += dt;
        var t = Elapsed - Delay;
        if (t < -Epsilon)
        {
            return false;
        }

        var done = RenderAt(Math.Max(0, t));
        // The update callback may kill this tween, so the caller has to check Alive again before
        // acting on the result.
        Invoke(OnUpdate, "tween update");
        return done;
    }

    /// <summary>Shows the tween as it is at a time after its delay; true when that time is at or past its end.</summary>
    internal bool RenderAt(double t)
    {
        var length = LoopLength;
        var finite = Loops >= 0;
        var loops = Math.Max(1, Loops);
        if (length <= 0)
        {
            if (IsSequence)
            {
                PlayTo(0, 0);
            }
            else
            {
                ApplyProgress(1f, 0);
            }

            // A tween without length ends at once, even when it was asked to loop for ever.
            return true;
        }

        // With length 0.5 and 3 loops, t = 1.2 gives loop 2 and local 0.2. At t = 1.5 plain
        // division would give loop 3 at 0, the start of a loop that does not exist, so the end is
        // pinned to loop 2 at 0.5.
        var done = finite && t + Epsilon >= length * loops;
        int loop;
        double local;
        if (done)
        {
            loop = loops - 1;
            local = length;
        }
        else
        {
            loop = (int)Math.Floor((t + Epsilon) / length);
            // The slack above can choose a loop that starts just after t, which would make this
            // slightly negative.
            local = Math.Max(0, t - loop * length);
        }

        if (IsSequence)
        {
            // The ease bends the play head's path over the whole loop, on top of each child's own
            // ease.
            if (Ease != Ease.Linear || Curve is not null)
            {
                local = Shape((float)(local / length)) * length;
            }

            PlayTo(loop, local);
        }
        else
        {
            ApplyProgress((float)(local / length), loop);
        }

        return done;
    }

    /// <summary>Jumps to the end (the end of the current loop when the tween loops for ever).</summary>
    internal void RenderEnd()
    {
        if (Loops >= 0 || LoopLength <= 0)
        {
            // Lands on the end of the last loop, which for a yoyo of 2 loops is the start value
            // again.
            RenderAt(PlacedLength);
            return;
        }

        if (IsSequence)
        {
            var backward = LoopType == LoopType.Yoyo && (LastLoop & 1) == 1;
            MoveEntries(Position, backward ? 0 : Length);
        }
        else
        {
            // Duration is above 0 here, since a zero length took the first branch. With duration
            // 1, delay 0.5 and Elapsed 2 this is loop 1, which under Yoyo ends at the start value.
            var loop = (int)Math.Floor(Math.Max(0, Elapsed - Delay) / Duration);
            ApplyProgress(1f, loop);
        }
    }

    /// <summary>
    /// A curve takes precedence over the ease.
    /// </summary>
    private float Shape(float p) => Curve is { } curve ? curve.Evaluate(p) : Eases.Evaluate(Ease, p);

    private void ApplyProgress(float p, int loop)
    {
        // Must come first: Apply and ApplyShake read Start, which is unset until now. A shake then
        // skips the ease and the loop type.
        EnsureStarted();
        if (Kind == TweenKind.ShakeRotation)
        {
            ApplyShake(p);
            return;
        }

        // Mirrored before shaping, so the way back retraces the same curve: 0.25 into a backward
        // loop shows what 0.75 shows going forward.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            p = 1f - p;
        }

        var e = Shape(p);
        if (LoopType == LoopType.Incremental)
        {
            // From 10 to 20, halfway through loop 2 with a linear ease, this gives 2.5 and so the
            // value 35.
            e += loop;
        }

        Apply(e);
    }

    // ----- sequences -----

    private void PlayTo(int loop, double local)
    {
        Begun = true;
        // Time has gone back to an earlier loop: rewind to the very start, then play forward again
        // from loop 0.
        if (loop < LastLoop)
        {
            MoveEntries(Position, 0);
            ResetCallbacks();
            LastLoop = 0;
            Position = 0;
        }

        // Plays each passed loop to its end, so a long frame that spans several loops still runs
        // their callbacks and completions.
        while (LastLoop < loop)
        {
            var backward = LoopType == LoopType.Yoyo && (LastLoop & 1) == 1;
            var end = backward ? 0 : Length;
            MoveEntries(Position, end);
            Position = end;
            LastLoop++;
            // A yoyo carries on from the end it reached. Other types rewind, so Incremental acts
            // like Restart for a sequence.
            if (LoopType != LoopType.Yoyo)
            {
                MoveEntries(Position, 0);
                // Needed after the rewind because moving back to 0 does not re-arm a callback
                // placed at 0 itself.
                ResetCallbacks();
                Position = 0;
            }
        }

        var target = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Length - local : local;
        MoveEntries(Position, target);
        Position = target;
    }

    private void ResetCallbacks()
    {
        var entries = Entries!;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Tween is null && e.Phase != 0)
            {
                e.Phase = 0;
                entries[i] = e;
            }
        }
    }

    /// <summary>Moves the play head of a sequence, bringing every entry it passes to where it should be.</summary>
    private void MoveEntries(double from, double to)
    {
        var entries = Entries;
        if (entries is null)
        {
            return;
        }

        // An unmoved play head counts as forward, so entries at time 0 are played by the first
        // move from 0 to 0.
        if (to + Epsilon >= from)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Tween is null)
                {
                    if (e.Phase == 0 && e.Start <= to + Epsilon)
                    {
                        // Stored before the call, so a callback that moves the play head again
                        // does not run twice.
                        e.Phase = 2;
                        entries[i] = e;
                        Invoke(e.Callback, "sequence callback");
                    }

                    continue;
                }

                var child = e.Tween;
                // An entry not yet reached is left untouched, so its start value is captured only
                // when its turn comes, after earlier entries have moved the target.
                if (to + Epsilon < e.Start)
                {
                    continue;
                }

                if (to + Epsilon >= e.End)
                {
                    // Ends once per pass. After that the child writes nothing, leaving the target
                    // free for later entries.
                    if (e.Phase != 2)
                    {
                        e.Phase = 2;
                        entries[i] = e;
                        child.RenderAt(e.End - e.Start);
                        Invoke(child.OnUpdate, "tween update");
                        Invoke(child.OnComplete, "tween completion");
                    }

                    continue;
                }

                e.Phase = 1;
                entries[i] = e;
                child.RenderAt(Math.Max(0, to - e.Start));
                Invoke(child.OnUpdate, "tween update");
            }

            return;
        }

        // Goes from last to first so that the earliest entry writes last. With moves A then B on
        // one object, a rewind to 0 shows B's start and then A's, leaving the object where A
        // began. Going back runs no callbacks.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Tween is null)
            {
                if (e.Phase != 0 && e.Start > to + Epsilon)
                {
                    e.Phase = 0;
                    entries[i] = e;
                }

                continue;
            }

            var child = e.Tween;
            if (to + Epsilon < e.Start)
            {
                if (e.Phase != 0)
                {
                    e.Phase = 0;
                    entries[i] = e;
                    child.RenderAt(0);
                }

                continue;
            }

            if (to < e.End)
            {
                // Back from 2 to 1, so the child ends and completes again on the next forward
                // pass.
                e.Phase = 1;
                entries[i] = e;
                child.RenderAt(Math.Max(0, to - e.Start));
            }
        }
    }

    // ----- values -----

    private void EnsureStarted()
    {
        if (StartCaptured)
        {
            return;
        }

        // Stays set until Reset, so later loops and rewinds reuse the first captured start.
        StartCaptured = true;
        Start = HasFrom ? FromValue : Capture();
        if (Relative)
        {
            End = Start + By;
        }

        // From 350 to 10 the difference is 20, so End becomes 370 and the turn crosses 0 instead
        // of going back 340. Relative turns are left out, so 720 stays two whole turns.
        if (RotateMode == RotateMode.Shortest && Kind is TweenKind.Rotation or TweenKind.LocalRotation && !Relative)
        {
            End.X = Start.X + DeltaAngle(Start.X, End.X);
        }
    }

    /// <summary>Shows a start value given by the caller at once, even while the tween waits out its delay.</summary>
    internal void ShowFrom()
    {
        var start = Start;
        var end = End;
        // With both ends equal, any progress gives FromValue. They are put back afterwards, and
        // StartCaptured stays unset, so the real start still goes through EnsureStarted.
        Start = FromValue;
        End = FromValue;
        Apply(0f);
        Start = start;
        End = end;
    }

    private Vector4 Capture()
    {
        switch (Kind)
        {
            case TweenKind.Position: return V(Obj!.Position);
            case TweenKind.LocalPosition: return V(Obj!.LocalPosition);
            case TweenKind.Scale: return V(Obj!.LocalScale);
            case TweenKind.ScaleX: return new Vector4(Obj!.LocalScale.X, 0, 0, 0);
            // The height is kept in X, where Apply reads it back for ScaleY.
            case TweenKind.ScaleY: return new Vector4(Obj!.LocalScale.Y, 0, 0, 0);
            case TweenKind.Rotation: return new Vector4(Obj!.Rotation, 0, 0, 0);
            case TweenKind.LocalRotation:
            case TweenKind.ShakeRotation: return new Vector4(Obj!.LocalRotation, 0, 0, 0);
            case TweenKind.Yaw: return new Vector4(System.GetYaw(Obj!), 0, 0, 0);
            case TweenKind.Pitch: return new Vector4(System.GetPitch(Obj!), 0, 0, 0);
            case TweenKind.Alpha: return new Vector4(((IAlphaTarget)Target!).Alpha, 0, 0, 0);
            case TweenKind.Color: return V(((IColorTarget)Target!).Color);
            case TweenKind.Size: return V(((ISizeTarget)Target!).Size);
            case TweenKind.Anchored: return V(((IAnchoredTarget)Target!).AnchoredPosition);
            case TweenKind.Fill: return new Vector4(((IFillTarget)Target!).FillAmount, 0, 0, 0);
            case TweenKind.GetSetFloat: return new Vector4(GetFloat!(), 0, 0, 0);
            case TweenKind.GetSetVector: return V(GetVector!());
            case TweenKind.GetSetColor: return V(GetColor!());
            default: return Vector4.Zero;
        }
    }

    private bool TargetAlive()
    {
        if (Obj is { IsAlive: false })
        {
            return false;
        }

        // A target that is not a Behaviour, or is null as with getter and setter tweens, counts as
        // alive.
        return Target is not Behaviour b || b.IsAlive;
    }

    private void Apply(float e)
    {
        if (!TargetAlive())
        {
            return;
        }

        // Progress is not clamped: overshooting eases and incremental loops need values beyond
        // End.
        var v = Start + (End - Start) * e;
        try
        {
            switch (Kind)
            {
                case TweenKind.Position: Obj!.Position = new Vector2(v.X, v.Y); break;
                case TweenKind.LocalPosition: Obj!.LocalPosition = new Vector2(v.X, v.Y); break;
                case TweenKind.Scale: Obj!.LocalScale = new Vector2(v.X, v.Y); break;
                // Writes one axis and keeps the current other one, so width and height tweens can
                // run together.
                case TweenKind.ScaleX: Obj!.LocalScale = Obj.LocalScale with { X = v.X }; break;
                case TweenKind.ScaleY: Obj!.LocalScale = Obj.LocalScale with { Y = v.X }; break;
                case TweenKind.Rotation: Obj!.Rotation = v.X; break;
                case TweenKind.LocalRotation: Obj!.LocalRotation = v.X; break;
                case TweenKind.Yaw: System.SetYaw(Obj!, v.X); break;
                case TweenKind.Pitch: System.SetPitch(Obj!, v.X); break;
                case TweenKind.Alpha: ((IAlphaTarget)Target!).Alpha = v.X; break;
                case TweenKind.Color: ((IColorTarget)Target!).Color = ToColor(v); break;
                case TweenKind.Size: ((ISizeTarget)Target!).Size = new Vector2(v.X, v.Y); break;
                case TweenKind.Anchored: ((IAnchoredTarget)Target!).AnchoredPosition = new Vector2(v.X, v.Y); break;
                case TweenKind.Fill: ((IFillTarget)Target!).FillAmount = v.X; break;
                case TweenKind.GetSetFloat: SetFloat!(v.X); break;
                case TweenKind.GetSetVector: SetVector!(new Vector2(v.X, v.Y)); break;
                case TweenKind.GetSetColor: SetColor!(ToColor(v)); break;
                case TweenKind.ValueFloat: SetFloat!(v.X); break;
                // Halves round away from zero: 2.5 gives 3 and -2.5 gives -3.
                case TweenKind.ValueInt: SetInt!((int)Math.Round(v.X, MidpointRounding.AwayFromZero)); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "tween step");
        }
    }

    /// <summary>A rotation shake: swings that alternate in direction, jittered by the randomness and fading out when asked.</summary>
    private void ApplyShake(float p)
    {
        if (!TargetAlive())
        {
            return;
        }

        // Vibrato 10 over 0.5 gives 5 swings. With a single swing both ends would be 0 and nothing
        // would move, hence at least 2.
        var swings = Math.Max(2, (int)(ShakeVibrato * Duration));
        var x = Math.Clamp(p, 0f, 1f) * swings;
        // At p = 1 with 5 swings, x is 5 and k is held at 4, so f is 1 and the result is the
        // offset at 5, which is 0: the shake ends on its start rotation.
        var k = Math.Min((int)x, swings - 1);
        var f = x - k;
        var a = ShakeOffset(k, swings);
        var b = ShakeOffset(k + 1, swings);
        Obj!.LocalRotation = Start.X + a + (b - a) * f;
    }

    private float ShakeOffset(int k, int swings)
    {
        if (k <= 0 || k >= swings)
        {
            return 0f;
        }

        // With strength 90, randomness 90 and fade-out, point 1 of 5 fades to 0.8 and loses at
        // most a quarter to jitter, giving between 54 and 72 degrees.
        var fade = ShakeFadeOut ? 1f - (float)k / swings : 1f;
        var jitter = Hash(Seed, k) * Math.Clamp(ShakeRandomness, 0f, 180f) / 180f;
        var sign = (k & 1) == 1 ? 1f : -1f;
        return sign * ShakeStrength * fade * (1f - 0.5f * jitter);
    }

    /// <summary>
    /// Depends only on its arguments, so a swing keeps its size from frame to frame and on replay.
    /// The result is at least 0 and below 1; overflow is meant to wrap.
    /// </summary>
    private static float Hash(int seed, int k)
    {
        unchecked
        {
            var h = (uint)(seed * 374761393 + k * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    internal static float DeltaAngle(float from, float to)
    {
        // The remainder keeps its sign and lies within one turn: 10 to 350 gives 340, then -20.
        // Exactly 180 or -180 is kept as it is.
        var d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    internal static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);

    internal static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Overshoot can carry a channel outside 0 to 1, so each is clamped here.
    /// </summary>
    private static Color ToColor(Vector4 v) =>
        new(Math.Clamp(v.X, 0f, 1f), Math.Clamp(v.Y, 0f, 1f), Math.Clamp(v.Z, 0f, 1f), Math.Clamp(v.W, 0f, 1f));

    /// <summary>
    /// Callers pass the callback without testing it, so null arrives here whenever none was set.
    /// </summary>
    internal static void Invoke(Action? action, string where) => Guarded.Run(action, where);
}
