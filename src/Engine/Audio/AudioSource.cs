namespace Quorvel.Engine;

/// <summary>
/// The sound of one runtime: the backend the host gave it (a counting stand-in until then), a master volume,
/// and once a frame the volume fades of its sources and the backend's own upkeep.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly List<AudioSource> _sources = [];
    private IAudioBackend _backend = new NullAudioBackend();
    private float _masterVolume = 1f;

    private AudioSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FramePhase.LateUpdate, Tick, order: 100);
    }

    public static AudioSystem Of(GameRuntime runtime) => runtime.Service(static r => new AudioSystem(r));

    /// <summary>The device; the host sets it before the first scene. Setting it stops what played on the old one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            if (ReferenceEquals(value, _backend))
            {
                return;
            }

            foreach (var s in _sources.ToArray())
            {
                s.Stop();
            }

            _backend = value ?? new SilentAudioBackend();
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            foreach (var s in _sources)
            {
                s.ApplyVolume();
            }
        }
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    private void Tick()
    {
        var dt = _runtime.Time.UnscaledDeltaTime;
        Guarded.Run((Backend: _backend, Delta: dt), static s => s.Backend.Update(s.Delta), static _ => "audio device");

        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Tick(dt);
        }
    }

    public void Dispose() => _backend.Dispose();
}

/// <summary>
/// A source of sound on an object: a clip, a volume, looping, play, pause, resume and stop, and a volume fade
/// that moves a step each frame. Music is a looping source; effects come from a <see cref="EffectSourcePool"/>.
/// A source that is switched off or destroyed stops.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice;
    private bool _paused;
    private float _volume = 1f;
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeTime;
    private float _fadeLength;
    private bool _stopAfterFade;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1; a running fade sets it every frame.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool IsPlaying => _voice != 0 && !_paused && System.Backend.IsPlaying(_voice);

    public bool IsPaused => _voice != 0 && _paused;

    public bool IsFading => _fadeLength > 0f;

    private AudioSystem System => AudioSystem.Of(Runtime);

    /// <summary>Plays the clip from its start (a playing clip starts again).</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var backend = System.Backend;
        _voice = backend.IsAvailable ? backend.Play(Clip.Name, _volume * System.MasterVolume, Loop) : 0;
        _paused = false;
    }

    /// <summary>Sets the clip and the volume and plays.</summary>
    public void Play(AudioClip clip, float volume)
    {
        Clip = clip;
        CancelFade();
        Volume = volume;
        Play();
    }

    public void Stop()
    {
        CancelFade();
        StopVoice();
    }

    public void Pause()
    {
        if (_voice != 0 && !_paused)
        {
            _paused = true;
            System.Backend.Pause(_voice);
        }
    }

    public void Resume()
    {
        if (_voice != 0 && _paused)
        {
            _paused = false;
            System.Backend.Resume(_voice);
        }
    }

    /// <summary>Moves the volume to a value over some seconds, a step each frame; optionally stops at the end.</summary>
    public void FadeTo(float volume, float seconds, bool stopAtEnd = false)
    {
        _fadeFrom = _volume;
        _fadeTo = Math.Clamp(volume, 0f, 1f);
        _fadeTime = 0f;
        _fadeLength = Math.Max(seconds, 1e-4f);
        _stopAfterFade = stopAtEnd;
    }

    /// <summary>Starts the clip at one volume and fades it to another (music coming in).</summary>
    public void FadeIn(AudioClip clip, float fromVolume, float toVolume, float seconds)
    {
        Clip = clip;
        CancelFade();
        Volume = fromVolume;
        Play();
        FadeTo(toVolume, seconds);
    }

    protected internal override void OnEnable() => System.Register(this);

    protected internal override void OnDisable()
    {
        Stop();
        System.Unregister(this);
    }

    internal void ApplyVolume()
    {
        if (_voice != 0 && Attached)
        {
            System.Backend.SetVolume(_voice, _volume * System.MasterVolume);
        }
    }

    internal void Tick(float dt)
    {
        if (_fadeLength <= 0f)
        {
            return;
        }

        _fadeTime += dt;
        var t = Math.Min(1f, _fadeTime / _fadeLength);
        Volume = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f)
        {
            var stop = _stopAfterFade;
            CancelFade();
            if (stop)
            {
                StopVoice();
            }
        }
    }

    private void CancelFade()
    {
        _fadeLength = 0f;
        _stopAfterFade = false;
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            System.Backend.Stop(_voice);
            _voice = 0;
        }

        _paused = false;
    }
}

/// <summary>A row of effect sources: a sound plays on the first idle one, or is skipped when every one is busy.</summary>
public sealed class EffectSourcePool
{
    private readonly List<AudioSource> _sources;

    public EffectSourcePool(IEnumerable<AudioSource> sources) => _sources = [.. sources];

    /// <summary>Makes <paramref name="count"/> sources on children of the given object.</summary>
    public static EffectSourcePool Create(SceneObject parent, int count)
    {
        var sources = new List<AudioSource>(count);
        for (var i = 0; i < count; i++)
        {
            sources.Add(parent.CreateChild("Effect " + i).AddBehaviour<AudioSource>());
        }

        return new EffectSourcePool(sources);
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The first source that is not playing, or null.</summary>
    public AudioSource? FirstIdle()
    {
        foreach (var s in _sources)
        {
            if (s.IsAlive && !s.IsPlaying && !s.IsPaused)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Plays the clip at the volume on the first idle source; false when it was skipped.</summary>
    public bool Play(AudioClip clip, float volume)
    {
        var source = FirstIdle();
        if (source is null)
        {
            return false;
        }

        source.Loop = false;
        source.Play(clip, volume);
        return true;
    }
}
