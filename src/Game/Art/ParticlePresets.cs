using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>
/// Ready settings for the effects the game shows: a burst where goods land, confetti, a trail behind a flying
/// tile, the sparks of a burning fuse, a soft glow and a blast. Each sets up an emitter and returns it.
/// </summary>
public static class ParticlePresets
{
    /// <summary>A one-off ring of particles that fly out, fall a little and fade (coin and heart arrivals).</summary>
    public static ParticleEmitter Burst(ParticleEmitter e, Color color, int count = 24, string? image = null)
    {
        Reset(e, image);
        e.Bursts.Add(new ParticleBurst(0f, count));
        e.Duration = 0.1f;
        e.Lifetime = new FloatRange(0.35f, 0.7f);
        e.Speed = new FloatRange(2f, 4.5f);
        e.Size = new FloatRange(0.12f, 0.24f);
        e.Gravity = new Vector2(0, -5f);
        e.Drag = 1.5f;
        e.StartColor = color;
        e.EndTint = Color.White.WithAlpha(0f);
        e.EndScale = 0.3f;
        e.DestroyWhenDone = true;
        return e;
    }

    /// <summary>Paper bits thrown up that spin and flutter down in mixed colours.</summary>
    public static ParticleEmitter Confetti(ParticleEmitter e, Color[] colors, int count = 80, string? image = null)
    {
        Reset(e, image);
        e.Bursts.Add(new ParticleBurst(0f, count));
        e.Duration = 0.1f;
        e.Lifetime = new FloatRange(1.6f, 2.6f);
        e.Speed = new FloatRange(4f, 8f);
        e.Direction = 90f;
        e.Spread = 110f;
        e.Size = new FloatRange(0.14f, 0.26f);
        e.Rotation = new FloatRange(0f, 360f);
        e.AngularVelocity = new FloatRange(-400f, 400f);
        e.Gravity = new Vector2(0, -7f);
        e.Drag = 1.2f;
        e.StartColors = colors;
        e.EndTint = Color.White.WithAlpha(0.2f);
        e.MaxParticles = Math.Max(count, 1);
        e.DestroyWhenDone = true;
        return e;
    }

    /// <summary>A trail left behind the emitter as it moves; it keeps going until stopped.</summary>
    public static ParticleEmitter Trail(ParticleEmitter e, Color color, string? image = null)
    {
        Reset(e, image);
        e.Looping = true;
        e.RateOverDistance = 14f;
        e.Lifetime = new FloatRange(0.25f, 0.35f);
        e.Speed = 0f;
        e.Size = new FloatRange(0.3f, 0.4f);
        e.StartColor = color;
        e.EndTint = Color.White.WithAlpha(0f);
        e.EndScale = 0.2f;
        return e;
    }

    /// <summary>Sparks of a burning fuse, thrown up from the emitter; it keeps going until stopped.</summary>
    public static ParticleEmitter Fuse(ParticleEmitter e, string? image = null)
    {
        Reset(e, image);
        e.Looping = true;
        e.RateOverTime = 35f;
        e.Lifetime = new FloatRange(0.15f, 0.35f);
        e.Speed = new FloatRange(0.6f, 1.6f);
        e.Direction = 90f;
        e.Spread = 80f;
        e.Size = new FloatRange(0.05f, 0.1f);
        e.Gravity = new Vector2(0, -2f);
        e.StartColor = Color.FromHex("#FFE066");
        e.EndTint = Color.FromHex("#FF6B00").WithAlpha(0f);
        e.EndScale = 0.4f;
        return e;
    }

    /// <summary>A soft light that swells and fades on the spot; it keeps going until stopped.</summary>
    public static ParticleEmitter Glow(ParticleEmitter e, Color color, float size = 1.2f, string? image = null)
    {
        Reset(e, image);
        e.Looping = true;
        e.RateOverTime = 5f;
        e.Lifetime = 0.8f;
        e.Speed = 0f;
        e.Size = size;
        e.StartColor = color.WithAlpha(color.A * 0.55f);
        e.EndTint = Color.White.WithAlpha(0f);
        e.EndScale = 1.35f;
        return e;
    }

    /// <summary>The flash and flying embers of an explosion.</summary>
    public static ParticleEmitter Blast(ParticleEmitter e, string? image = null)
    {
        Reset(e, image);
        e.Bursts.Add(new ParticleBurst(0f, 40));
        e.Duration = 0.1f;
        e.Lifetime = new FloatRange(0.3f, 0.65f);
        e.Speed = new FloatRange(3f, 7f);
        e.Size = new FloatRange(0.15f, 0.35f);
        e.Drag = 3f;
        e.StartColor = Color.FromHex("#FFD166");
        e.EndTint = Color.FromHex("#E5484D").WithAlpha(0f);
        e.EndScale = 1.8f;
        e.DestroyWhenDone = true;
        return e;
    }

    private static void Reset(ParticleEmitter e, string? image)
    {
        e.Image = image;
        e.Bursts.Clear();
        e.Looping = false;
        e.RateOverTime = 0f;
        e.RateOverDistance = 0f;
        e.Direction = 90f;
        e.Spread = 360f;
        e.Rotation = 0f;
        e.AngularVelocity = 0f;
        e.Gravity = Vector2.Zero;
        e.Drag = 0f;
        e.StartColors = null;
        e.SizeOverLife = null;
    }
}
