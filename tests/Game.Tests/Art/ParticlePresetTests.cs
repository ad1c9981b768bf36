/*
 * Runs the burst and trail presets in a real runtime and counts their particles over time. Each
 * test first calls Runtime, which starts a scene for the emitter's object to live in, then
 * advances by frames of a sixtieth of a second with Frames or RunFor.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Game.Tests.Art;

/// <summary>The game's particle effects, as its views set them up.</summary>
public class ParticlePresetTests
{
    private static GameRuntime Runtime()
    {
        var runtime = new GameRuntime(new NullRenderer(), seed: 1);
        runtime.Scenes.Register("Effects", _ => { });
        runtime.Scenes.Start("Effects");
        return runtime;
    }

    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Frame(1f / 60f);
        }
    }

    private static void RunFor(GameRuntime runtime, float seconds)
    {
        var end = runtime.Time.Time + seconds;
        // Runs whole frames until the clock reaches the end, so slightly more than the asked time
        // may pass.
        while (!runtime.Time.HasReached(end))
        {
            runtime.Frame(1f / 60f);
        }
    }

    [Fact]
    public void A_burst_lets_its_particles_out_at_once_they_age_away_and_the_emitter_finishes()
    {
        using var runtime = Runtime();
        var emitter = ParticlePresets.Burst(new SceneObject("burst").AddBehaviour<ParticleEmitter>(), Color.Yellow, count: 30);
        var finished = 0;
        emitter.Finished += _ => finished++;

        Frames(runtime, 1);
        Assert.Equal(30, emitter.ParticleCount);
        RunFor(runtime, 0.3f);
        // All 30 are still there after about 0.3 seconds and gone after about 0.8, so their
        // lifetimes must end between the two.
        Assert.Equal(30, emitter.ParticleCount);
        RunFor(runtime, 0.5f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.Equal(1, finished);
        // The owner is checked one frame after Finished has been raised, when it must be gone.
        Frames(runtime, 1);
        Assert.False(emitter.Owner.IsAlive);
    }

    [Fact]
    public void A_trail_is_left_along_the_way_the_emitter_moves()
    {
        using var runtime = Runtime();
        var emitter = ParticlePresets.Trail(new SceneObject("trail").AddBehaviour<ParticleEmitter>(), Color.White);
        // A lifetime far beyond the test's length keeps particles from ageing away before they are
        // counted.
        emitter.Lifetime = 5f;
        Frames(runtime, 10);
        // Ten frames at rest leave nothing: particles come from distance moved, not from time.
        Assert.Equal(0, emitter.ParticleCount);

        emitter.Owner.MoveBy(new Vector2(2f, 0), 0.5f);
        RunFor(runtime, 0.6f);
        // The half-second move is over by now; its 2 units leave about 13 to 14 particles per
        // unit.
        Assert.InRange(emitter.ParticleCount, 26, 29);
    }
}
