/*
 * Tests particle emission by counting living particles, and motion, fading and batching by reading
 * the recorded draw calls. Results that depend on how frames divide the time are checked against
 * ranges.
 */
using System.Numerics;

namespace Quorvel.Engine.Tests.Effects;

public class ParticleTests
{
    [Fact]
    public void Continuous_emission_follows_its_rate_and_the_cap_and_stops_on_request()
    {
        using var runtime = TestKit.Runtime();
        var emitter = new SceneObject("fuse").AddBehaviour<ParticleEmitter>();
        emitter.Looping = true;
        emitter.RateOverTime = 30f;
        emitter.Lifetime = 10f;
        emitter.MaxParticles = 50;

        runtime.RunFor(1f);
        // 30 a second for 1 s is about 30. The 10 s lifetime outlasts the whole test, so no
        // particle dies and disturbs the counts.
        Assert.InRange(emitter.ParticleCount, 29, 31);
        runtime.RunFor(2f);
        // Three seconds at 30 would make 90, so the cap decides.
        Assert.Equal(50, emitter.ParticleCount);

        emitter.Stop();
        runtime.RunFor(1f);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(50, emitter.ParticleCount);
        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_fade_over_life_and_draw_in_one_batch()
    {
        var recorder = new RecordingRenderer();
        using var runtime = TestKit.Runtime();
        runtime.Renderer = recorder;
        new SceneObject("camera").AddBehaviour<Camera>();
        var emitter = new SceneObject("drops").AddBehaviour<ParticleEmitter>();
        // With automatic play off and no speed, the five emitted particles are the only ones and
        // gravity alone moves them.
        emitter.PlayOnStart = false;
        emitter.Speed = 0f;
        emitter.Lifetime = 1f;
        emitter.Gravity = new Vector2(0, -10f);
        emitter.EndTint = Color.White.WithAlpha(0f);
        emitter.Image = "Spark";
        runtime.Frames(1);
        emitter.Emit(5);

        runtime.RunFor(0.5f);
        var batch = Assert.Single(recorder.LastFrame, d => d.Kind == "triangles");
        Assert.Equal("Spark", batch.Image);
        // Five particles of two triangles each: 5 × 6 vertices.
        Assert.Equal(30, batch.Vertices);
        // Halfway through the 1 s lifetime the fade to 0 has reached about half.
        Assert.InRange(batch.Color.A, 0.4f, 0.6f);
        // Half a second of falling at 10 units/s² is about 1.25 units: 125 screen units below the centre.
        Assert.InRange(batch.Bounds.Center.Y, 960f - 140f, 960f - 110f);
    }
}
