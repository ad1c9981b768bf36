using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A value picked at random between two ends (both ends the same: a fixed value).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Pick(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
}

/// <summary>A number of particles let out at once, at a time after the emitter starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

public enum ParticleSpace
{
    /// <summary>Particles stay where they were let out when the emitter moves (trails).</summary>
    World = 0,

    /// <summary>Particles move with the emitter.</summary>
    Local = 1,
}

/// <summary>
/// A small particle emitter: bursts at set times and continuous emission (over time or over the distance the
/// emitter moves), each particle with a lifetime, a speed in a cone, gravity and drag, a spin, and a colour and
/// size that change over its life. Particles are kept in a fixed array and drawn in one batch of triangles.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IDrawable, IAlphaTarget
{
    private Particle[] _particles = [];
    private Vertex2D[] _vertices = [];
    private Random? _random;
    private int _count;
    private double _time;
    private float _rateAccumulator;
    private float _distanceAccumulator;
    private Vector2 _lastPosition;
    private int _nextBurst;
    private bool _playing;
    private bool _wasBusy;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public Color Color;
    }

    // ----- look -----

    /// <summary>The picture of one particle; none draws plain squares in the particle's colour.</summary>
    public string? Image { get; set; }

    public int SortingOrder { get; set; }

    public DrawSpace Space => DrawSpace.World;

    public bool DrawsChildren => false;

    /// <summary>A factor on every particle's alpha (fading the whole effect).</summary>
    public float Alpha { get; set; } = 1f;

    // ----- emission -----

    /// <summary>Seconds one run of the emitter lasts; bursts are placed in it, and a looping emitter starts it again.</summary>
    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnStart { get; set; } = true;

    /// <summary>Particles let out per second while playing.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Particles let out per world unit the emitter moves while playing.</summary>
    public float RateOverDistance { get; set; }

    public List<ParticleBurst> Bursts { get; } = [];

    public int MaxParticles { get; set; } = 200;

    // ----- each particle -----

    public FloatRange Lifetime { get; set; } = 1f;

    /// <summary>Speed in world units per second.</summary>
    public FloatRange Speed { get; set; } = 1f;

    /// <summary>Size in world units.</summary>
    public FloatRange Size { get; set; } = 0.2f;

    /// <summary>Starting rotation in degrees.</summary>
    public FloatRange Rotation { get; set; } = 0f;

    /// <summary>Spin in degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    /// <summary>The middle of the cone particles fly out in, in degrees (90 is up), turned with the emitter.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>The width of the cone in degrees (360: every way).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle starts with one of these colours at random (confetti) instead of <see cref="StartColor"/>.</summary>
    public Color[]? StartColors { get; set; }

    /// <summary>What the start colour is multiplied by at the end of a particle's life (alpha 0 fades it out).</summary>
    public Color EndTint { get; set; } = Color.White;

    /// <summary>Size factor at the end of a particle's life (1 at its start).</summary>
    public float EndScale { get; set; } = 1f;

    /// <summary>Size factor over the life (0 to 1), used instead of <see cref="EndScale"/> when set.</summary>
    public Curve? SizeOverLife { get; set; }

    /// <summary>Acceleration in world units per second squared (for example (0, -9.81)).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Share of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    /// <summary>Destroys the emitter's object once it has stopped and its last particle is gone.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Raised once the emitter has stopped and its last particle is gone.</summary>
    public event Action<ParticleEmitter>? Finished;

    public bool IsPlaying => _playing;

    public int ParticleCount => _count;

    /// <summary>True while it plays or still has particles.</summary>
    public bool IsBusy => _playing || _count > 0;

    // ----- control -----

    /// <summary>Starts a run from its beginning (bursts again from the first).</summary>
    public void Play()
    {
        _playing = true;
        _time = 0;
        _nextBurst = 0;
        _rateAccumulator = 0;
        _distanceAccumulator = 0;
        _lastPosition = Owner.Position;
        _wasBusy = true;
        EmitDueBursts();
    }

    /// <summary>Stops letting out particles; those alive live out their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Lets out this many particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffers();
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(Owner.Position);
        }

        _wasBusy |= count > 0;
    }

    protected internal override void OnCreate()
    {
        _random = Runtime.Random.Fork();
        _lastPosition = Owner.Position;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && !_playing)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (_playing)
        {
            Emitting(dt);
        }

        Simulate(dt);

        if (_wasBusy && !IsBusy)
        {
            _wasBusy = false;
            Guarded.Run(Finished, this, "particles finished");

            if (DestroyWhenDone)
            {
                Owner.Destroy();
            }
        }
    }

    private void Emitting(float dt)
    {
        _time += dt;
        var position = Owner.Position;
        EmitDueBursts();

        if (RateOverTime > 0f)
        {
            _rateAccumulator += RateOverTime * dt;
            EmitCounted(ref _rateAccumulator, position, position);
        }

        if (RateOverDistance > 0f)
        {
            _distanceAccumulator += Vector2.Distance(position, _lastPosition) * RateOverDistance;
            EmitCounted(ref _distanceAccumulator, _lastPosition, position);
        }

        _lastPosition = position;

        if (_time + EngineClock.Epsilon >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                _time -= Duration;
                _nextBurst = 0;
                EmitDueBursts();
            }
            else
            {
                _playing = false;
            }
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time + EngineClock.Epsilon)
        {
            Emit(Bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    /// <summary>Lets out the whole particles an accumulator holds, spread along the way the emitter moved.</summary>
    private void EmitCounted(ref float accumulator, Vector2 from, Vector2 to)
    {
        var n = (int)accumulator;
        if (n <= 0)
        {
            return;
        }

        accumulator -= n;
        EnsureBuffers();
        for (var i = 0; i < n && _count < _particles.Length; i++)
        {
            Spawn(Vector2.Lerp(from, to, (i + 1f) / n));
        }
    }

    private void EnsureBuffers()
    {
        var max = Math.Max(1, MaxParticles);
        if (_particles.Length != max)
        {
            Array.Resize(ref _particles, max);
            _vertices = new Vertex2D[max * 6];
            _count = Math.Min(_count, max);
        }
    }

    private void Spawn(Vector2 worldOrigin)
    {
        var random = _random ??= Runtime.Random.Fork();
        var angle = (Direction + Owner.Rotation + (float)(random.NextDouble() - 0.5) * Spread) * Angles.Deg2Rad;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (ShapeRadius > 0f)
        {
            var a = (float)random.NextDouble() * MathF.Tau;
            var r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
            offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        var colors = StartColors;
        ref var p = ref _particles[_count++];
        p.Position = SimulationSpace == ParticleSpace.World ? worldOrigin + offset : offset;
        p.Velocity = dir * Speed.Pick(random);
        p.Age = 0f;
        p.Life = Math.Max(0.001f, Lifetime.Pick(random));
        p.Size = Size.Pick(random);
        p.Rotation = Rotation.Pick(random);
        p.Spin = AngularVelocity.Pick(random);
        p.Color = colors is { Length: > 0 } ? colors[random.Next(colors.Length)] : StartColor;
    }

    private void Simulate(float dt)
    {
        if (_count == 0 || dt <= 0f)
        {
            return;
        }

        var gravity = Gravity * dt;
        var keep = Math.Clamp(1f - Drag * dt, 0f, 1f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    // ----- drawing -----

    public void Draw(in DrawContext context)
    {
        if (_count == 0 || Alpha <= 0f)
        {
            return;
        }

        var local = SimulationSpace == ParticleSpace.Local;
        var toScreen = local ? Owner.WorldMatrix * context.WorldToScreen : context.WorldToScreen;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var t = p.Age / p.Life;
            var scale = SizeOverLife is { } curve ? curve.Evaluate(t) : 1f + (EndScale - 1f) * t;
            var half = p.Size * scale / 2f;
            if (half <= 0f)
            {
                continue;
            }

            var tint = Color.Lerp(Color.White, EndTint, t);
            var c = p.Color * tint;
            c = c.WithAlpha(c.A * Alpha);
            var rad = p.Rotation * Angles.Deg2Rad;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            var bl = Vector2.Transform(p.Position - ax - ay, toScreen);
            var br = Vector2.Transform(p.Position + ax - ay, toScreen);
            var tr = Vector2.Transform(p.Position + ax + ay, toScreen);
            var tl = Vector2.Transform(p.Position - ax + ay, toScreen);
            _vertices[n++] = new Vertex2D(bl, new Vector2(0, 0), c);
            _vertices[n++] = new Vertex2D(br, new Vector2(1, 0), c);
            _vertices[n++] = new Vertex2D(tr, new Vector2(1, 1), c);
            _vertices[n++] = new Vertex2D(bl, new Vector2(0, 0), c);
            _vertices[n++] = new Vertex2D(tr, new Vector2(1, 1), c);
            _vertices[n++] = new Vertex2D(tl, new Vector2(0, 1), c);
        }

        if (n > 0)
        {
            context.Renderer.DrawTriangles(Image, _vertices.AsSpan(0, n));
        }
    }
}
