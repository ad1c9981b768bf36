using System.Numerics;

namespace Quorvel.Engine;

/// <summary>What a clip's painter gets for one frame: where to draw on the screen and how far the clip is.</summary>
public readonly struct VideoFrame(IRenderer renderer, Rect bounds, float time, float duration, float alpha)
{
    public IRenderer Renderer { get; } = renderer;

    /// <summary>The frame's rectangle in screen units.</summary>
    public Rect Bounds { get; } = bounds;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; } = time;

    /// <summary>0 at the start of the clip, 1 at its end.</summary>
    public float Progress => duration <= 0f ? 1f : Math.Clamp(Time / duration, 0f, 1f);

    public float Alpha { get; } = alpha;

    /// <summary>A point of the frame from its share of the width and height (0, 0 lower-left).</summary>
    public Vector2 At(float u, float v) => new(Bounds.X + u * Bounds.Width, Bounds.Y + v * Bounds.Height);

    /// <summary>Fills a rectangle given in shares of the frame.</summary>
    public void Fill(float u, float v, float width, float height, Color color) =>
        Renderer.FillQuad(Quad.FromRect(new Rect(Bounds.X + u * Bounds.Width, Bounds.Y + v * Bounds.Height, width * Bounds.Width, height * Bounds.Height)), Fade(color));

    /// <summary>Draws a named image centred on a point of the frame, its size a share of the frame's height, turned by degrees.</summary>
    public void Image(string name, float u, float v, float size, Color tint, float rotationDegrees = 0f)
    {
        var s = size * Bounds.Height;
        var m = Matrix3x2.CreateRotation(rotationDegrees * Angles.Deg2Rad) * Matrix3x2.CreateTranslation(At(u, v));
        Renderer.DrawImage(name, Quad.FromTransform(m, new Vector2(s, s), new Vector2(0.5f, 0.5f)), Fade(tint));
    }

    private Color Fade(Color c) => c.WithAlpha(c.A * Alpha);
}

/// <summary>A clip drawn in code: a length and a painter called with every frame's time.</summary>
public sealed class VideoClip(string name, float duration, Action<VideoFrame> paint)
{
    public string Name { get; } = name;

    public float Duration { get; } = Math.Max(0f, duration);

    public Action<VideoFrame> Paint { get; } = paint;
}

/// <summary>
/// Plays a <see cref="VideoClip"/> in a rectangle of the world at its object. A clip is prepared first (ready
/// from the next frame, as a decoder would be); <see cref="Play"/> prepares it when needed. Reaching the end of
/// the clip is reported; a looping player goes on from the start, another stops on its last frame.
/// </summary>
public sealed class VideoPlayer : Behaviour, IDrawable
{
    private VideoClip? _clip;
    private bool _preparing;
    private bool _prepared;
    private bool _wantsPlay;
    private bool _playing;
    private float _time;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            _prepared = _preparing = _playing = _wantsPlay = false;
            _time = 0f;
        }
    }

    public bool IsLooping { get; set; }

    /// <summary>Size of the picture in world units.</summary>
    public Vector2 Size { get; set; } = new(4f, 3f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public int SortingOrder { get; set; }

    public float Alpha { get; set; } = 1f;

    public DrawSpace Space => DrawSpace.World;

    public bool DrawsChildren => false;

    public bool IsPrepared => _prepared;

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public float PlayTime => _time;

    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>The clip reached its end (every run, for a looping player).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public void Prepare()
    {
        if (_clip is not null && !_prepared)
        {
            _preparing = true;
        }
    }

    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        if (_prepared)
        {
            _playing = true;
            return;
        }

        _wantsPlay = true;
        Prepare();
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = _wantsPlay = false;
        _time = 0f;
    }

    protected internal override void OnUpdate()
    {
        if (_preparing)
        {
            _preparing = false;
            _prepared = true;
            Raise(PrepareCompleted);
            if (_wantsPlay)
            {
                _wantsPlay = false;
                _playing = true;
            }

            return;
        }

        if (!_playing || _clip is null)
        {
            return;
        }

        _time += Time.DeltaTime;
        if (_time + EngineClock.Epsilon < _clip.Duration)
        {
            return;
        }

        if (IsLooping && _clip.Duration > 0f)
        {
            _time = Math.Max(0f, _time - _clip.Duration) % _clip.Duration;
        }
        else
        {
            _time = _clip.Duration;
            _playing = false;
        }

        Raise(LoopPointReached);
    }

    public void Draw(in DrawContext context)
    {
        if (_clip is null || !_prepared || Alpha <= 0f)
        {
            return;
        }

        var bounds = context.ToScreen(Owner, Size, Pivot).Bounds;
        context.Renderer.PushClip(bounds);
        try
        {
            _clip.Paint(new VideoFrame(context.Renderer, bounds, _time, _clip.Duration, Alpha));
        }
        finally
        {
            context.Renderer.PopClip();
        }
    }

    private void Raise(Action<VideoPlayer>? handler) => Guarded.Run(handler, this, "video player");
}
