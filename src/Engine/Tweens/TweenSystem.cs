using System.Numerics;

namespace Quorvel.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start.</summary>
    Restart = 0,

    /// <summary>Loops go forward and back in turn.</summary>
    Yoyo = 1,

    /// <summary>Each loop goes on from where the last one ended, by the same change.</summary>
    Incremental = 2,
}

public enum RotateMode
{
    /// <summary>Turns the short way round to the target angle.</summary>
    Shortest = 0,

    /// <summary>Turns through every degree between the angles (720 is two whole turns).</summary>
    Direct = 1,
}

/// <summary>
/// Runs the tweens of one runtime in the <see cref="FramePhase.Tweens"/> part of every frame, on the engine clock.
/// Tweens are pooled: once the pool is warm, starting, running and ending tweens allocates nothing.
/// </summary>
public sealed class TweenSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<TweenCore> _active = [];
    private readonly Stack<TweenCore> _pool = new();
    private readonly Dictionary<SceneObject, Vector2> _turns = [];
    private bool _ticking;

    private TweenSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.Tweens, Tick);
        runtime.ObjectDestroyed += OnObjectDestroyed;
    }

    /// <summary>The tween system of a runtime, made on first use.</summary>
    public static TweenSystem Of(GameRuntime runtime) => runtime.Service(static r => new TweenSystem(r));

    /// <summary>The ease of tweens that name none. A setting of the facility; out-quad unless changed.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and sequences playing on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
            {
                if (c.Alive && c.Parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Cores waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    // ----- starting -----

    internal TweenCore Rent(TweenKind kind, float duration)
    {
        TweenCore core;
        if (_pool.Count > 0)
        {
            core = _pool.Pop();
            core.InPool = false;
        }
        else
        {
            core = new TweenCore(this);
        }

        core.Kind = kind;
        core.Alive = true;
        core.Duration = Math.Max(0f, float.IsNaN(duration) ? 0f : duration);
        core.Ease = kind == TweenKind.Sequence ? Ease.Linear : DefaultEase;
        core.CreatedFrame = _runtime.Time.FrameCount;
        core.Seed = _runtime.Random.Next();
        if (kind == TweenKind.Sequence)
        {
            core.Entries ??= [];
        }

        _active.Add(core);
        return core;
    }

    internal Tween Start(TweenKind kind, SceneObject? obj, object? target, float duration, Vector4 value, bool relative)
    {
        var core = Rent(kind, duration);
        core.Obj = obj;
        core.Target = target ?? obj;
        core.Link = obj ?? (target as Behaviour)?.Owner;
        if (relative)
        {
            core.Relative = true;
            core.By = value;
        }
        else
        {
            core.End = value;
        }

        return new Tween(core);
    }

    public TweenSequence Sequence() => new(Rent(TweenKind.Sequence, 0f));

    /// <summary>Tweens a value through a getter and a setter.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var core = Rent(TweenKind.GetSetFloat, duration);
        core.GetFloat = getter;
        core.SetFloat = setter;
        core.End = new Vector4(endValue, 0, 0, 0);
        return new Tween(core);
    }

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var core = Rent(TweenKind.GetSetVector, duration);
        core.GetVector = getter;
        core.SetVector = setter;
        core.End = TweenCore.V(endValue);
        return new Tween(core);
    }

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var core = Rent(TweenKind.GetSetColor, duration);
        core.GetColor = getter;
        core.SetColor = setter;
        core.End = TweenCore.V(endValue);
        return new Tween(core);
    }

    /// <summary>Runs a number from one value to another, handing each step to the callback.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onStep)
    {
        var core = Rent(TweenKind.ValueFloat, duration);
        core.SetFloat = onStep;
        core.HasFrom = true;
        core.FromValue = new Vector4(from, 0, 0, 0);
        core.End = new Vector4(to, 0, 0, 0);
        return new Tween(core);
    }

    /// <summary>Counts a whole number from one value to another, handing each step (rounded) to the callback.</summary>
    public Tween Value(int from, int to, float duration, Action<int> onStep)
    {
        var core = Rent(TweenKind.ValueInt, duration);
        core.SetInt = onStep;
        core.HasFrom = true;
        core.FromValue = new Vector4(from, 0, 0, 0);
        core.End = new Vector4(to, 0, 0, 0);
        return new Tween(core);
    }

    // ----- killing -----

    /// <summary>Kills every tween whose target or link is this object; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(object targetOrLink, bool complete = false)
    {
        var killed = 0;
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Alive && c.Parent is null && (ReferenceEquals(c.Target, targetOrLink) || ReferenceEquals(c.Link, targetOrLink)))
            {
                Kill(c, complete);
                killed++;
            }
        }

        return killed;
    }

    public void KillAll(bool complete = false)
    {
        var count = _active.Count;
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Alive && c.Parent is null)
            {
                Kill(c, complete);
            }
        }

        if (!_ticking)
        {
            Compact();
        }
    }

    public bool IsTweening(object targetOrLink)
    {
        foreach (var c in _active)
        {
            if (c.Alive && c.Parent is null && !c.Paused && (ReferenceEquals(c.Target, targetOrLink) || ReferenceEquals(c.Link, targetOrLink)))
            {
                return true;
            }
        }

        return false;
    }

    internal static void Kill(TweenCore core, bool complete)
    {
        if (!core.Alive || core.Parent is not null)
        {
            return;
        }

        var onComplete = core.OnComplete;
        if (complete)
        {
            core.RenderEnd();
        }

        core.MarkDead();
        if (complete)
        {
            TweenCore.Invoke(onComplete, "tween completion");
        }
    }

    // ----- turns about the screen's axes -----

    /// <summary>The object's turn about the vertical axis, in degrees, shown by narrowing its width.</summary>
    public float GetYaw(SceneObject obj) => _turns.TryGetValue(obj, out var t) ? t.X : 0f;

    /// <summary>The object's tilt about the horizontal axis, in degrees, shown by flattening its height.</summary>
    public float GetPitch(SceneObject obj) => _turns.TryGetValue(obj, out var t) ? t.Y : 0f;

    public void SetYaw(SceneObject obj, float degrees)
    {
        var turn = _turns.TryGetValue(obj, out var t) ? t : Vector2.Zero;
        var scale = obj.LocalScale;
        obj.LocalScale = scale with { X = scale.X / Foreshorten(turn.X) * Foreshorten(degrees) };
        _turns[obj] = turn with { X = degrees };
    }

    public void SetPitch(SceneObject obj, float degrees)
    {
        var turn = _turns.TryGetValue(obj, out var t) ? t : Vector2.Zero;
        var scale = obj.LocalScale;
        obj.LocalScale = scale with { Y = scale.Y / Foreshorten(turn.Y) * Foreshorten(degrees) };
        _turns[obj] = turn with { Y = degrees };
    }

    /// <summary>How much a flat picture turned by this angle shrinks; never quite 0, so the turn can be undone.</summary>
    private static float Foreshorten(float degrees)
    {
        var c = MathF.Cos(degrees * Angles.Deg2Rad);
        return MathF.Abs(c) < 0.001f ? (c < 0 ? -0.001f : 0.001f) : c;
    }

    // ----- the frame -----

    private void Tick()
    {
        var clock = _runtime.Time;
        var frame = clock.FrameCount;
        _ticking = true;
        try
        {
            for (var i = 0; i < _active.Count; i++)
            {
                var c = _active[i];
                if (!c.Alive || c.Parent is not null || c.Paused)
                {
                    continue;
                }

                if (c.Link is { IsAlive: false })
                {
                    c.MarkDead();
                    continue;
                }

                var dt = c.CreatedFrame == frame ? 0d : c.Unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
                if (c.Step(dt) && c.Alive)
                {
                    var onComplete = c.OnComplete;
                    c.MarkDead();
                    TweenCore.Invoke(onComplete, "tween completion");
                }
            }
        }
        finally
        {
            _ticking = false;
        }

        Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var c = _active[read];
            if (c.InPool)
            {
                continue;
            }

            if (c.Parent is not null)
            {
                // Played by its sequence from now on.
                continue;
            }

            if (!c.Alive)
            {
                Release(c);
                continue;
            }

            _active[write++] = c;
        }

        if (write < _active.Count)
        {
            _active.RemoveRange(write, _active.Count - write);
        }
    }

    private void Release(TweenCore core)
    {
        if (core.InPool)
        {
            return;
        }

        if (core.Entries is { } entries)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].Tween is { } child)
                {
                    child.Parent = null;
                    child.MarkDead();
                    Release(child);
                }
            }
        }

        core.Reset();
        core.InPool = true;
        _pool.Push(core);
    }

    private void OnObjectDestroyed(SceneObject obj)
    {
        if (_turns.Count > 0)
        {
            _turns.Remove(obj);
        }

        for (var i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Alive && c.Parent is null && c.Link == obj)
            {
                c.MarkDead();
            }
        }
    }
}
