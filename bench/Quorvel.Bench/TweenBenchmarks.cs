using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Bench;

/// <summary>
/// 300 sprites that keep tweening, drawn through the null renderer: each has an endless yoyo scale, and moves
/// from point to point, each move a fresh tween started by the last one's completion, every fourth one a
/// sequence of a move joined by a fade and a turn. Each invocation is one frame at 60 Hz; the pool is warm, so
/// a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private GameRuntime _runtime = null!;

    private sealed class Wanderer : Behaviour
    {
        private Action _next = null!;
        private uint _state;
        private int _moves;

        public SpriteRenderer Sprite { get; set; } = null!;

        public void Begin(uint seed)
        {
            _state = seed | 1;
            _next = Next;
            Owner.ScaleTo(1.3f, 0.4f + Random01() * 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            Next();
        }

        private void Next()
        {
            var target = new Vector2(Random01() * 10f - 5f, Random01() * 18f - 9f);
            var time = 0.3f + Random01() * 0.7f;
            if (++_moves % 4 == 0)
            {
                Tween.Sequence()
                    .Append(Owner.MoveTo(target, time).SetEase(Ease.InQuad))
                    .Join(Sprite.FadeTo(0.4f + Random01() * 0.6f, time))
                    .Append(Owner.RotateTo(Random01() * 360f, 0.2f))
                    .OnComplete(_next);
            }
            else
            {
                Owner.MoveTo(target, time).SetEase(Ease.OutQuad).OnComplete(_next);
            }
        }

        private float Random01()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x1000000;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new NullRenderer(Quorvel.Game.GameArt.Instance), seed: 1);
        _runtime.Scenes.Register("Bench", _ =>
        {
            new SceneObject("Main Camera").AddBehaviour<Camera>();
            for (var i = 0; i < 300; i++)
            {
                var obj = new SceneObject("Sprite " + i);
                var sprite = obj.AddBehaviour<SpriteRenderer>();
                sprite.Image = "Blue" + (1 + i % 13);
                var wanderer = obj.AddBehaviour<Wanderer>();
                wanderer.Sprite = sprite;
                wanderer.Begin((uint)(i * 2654435761u));
            }
        });
        _runtime.Scenes.Start("Bench");

        // Long enough for every sprite to have started many moves and sequences: the pool is warm.
        for (var i = 0; i < 600; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void ThreeHundredTweeningSpritesFrame()
    {
        _runtime.MakeCurrent();
        _runtime.Frame(1f / 60f);
    }
}
