using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Bench;

/// <summary>
/// The engine's own cost of a frame, with the null renderer: an empty scene, and 500 sprites that the draw system
/// collects and sorts every frame. Each invocation is one frame on a fixed 60 Hz step.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private GameRuntime _empty = null!;
    private GameRuntime _sprites = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = Make(_ => new SceneObject("Main Camera").AddBehaviour<Camera>());
        _sprites = Make(_ =>
        {
            new SceneObject("Main Camera").AddBehaviour<Camera>();
            var random = new Random(7);
            for (var i = 0; i < 500; i++)
            {
                var s = new SceneObject("Sprite " + i) { LocalPosition = new Vector2(random.Next(-5, 5), random.Next(-9, 9)) }.AddBehaviour<SpriteRenderer>();
                s.Image = "Red" + (1 + i % 13);
                s.SortingOrder = random.Next(0, 10);
            }
        });

        // Warm the lists and caches so the measured frames are steady ones.
        for (var i = 0; i < 120; i++)
        {
            _empty.Frame(1f / 60f);
            _sprites.Frame(1f / 60f);
        }
    }

    private static GameRuntime Make(Action<Scene> build)
    {
        var runtime = new GameRuntime(new NullRenderer(Quorvel.Game.GameArt.Instance), seed: 1);
        runtime.Scenes.Register("Bench", build);
        runtime.Scenes.Start("Bench");
        return runtime;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _sprites.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame()
    {
        _empty.MakeCurrent();
        _empty.Frame(1f / 60f);
    }

    [Benchmark]
    public void FiveHundredSpritesFrame()
    {
        _sprites.MakeCurrent();
        _sprites.Frame(1f / 60f);
    }
}
