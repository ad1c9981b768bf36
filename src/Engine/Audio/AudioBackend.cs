namespace Quorvel.Engine;

/// <summary>A sound by name; the host makes its samples (the desktop synthesises them from the game's recipes).</summary>
public sealed record AudioClip(string Name)
{
    public override string ToString() => Name;
}

/// <summary>
/// What plays sounds: the desktop's audio device, a silent stand-in when there is none, or a counting stand-in
/// in tests. A voice is one sound playing; its id is above 0, and 0 means nothing plays.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no audio device: every sound is skipped and the game runs on in silence.</summary>
    bool IsAvailable { get; }

    int Play(string clip, float volume, bool loop);

    void SetVolume(int voice, float volume);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>True while the voice sounds (a paused voice is not playing, a finished one neither).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds one run of the clip lasts, or 0 when it is not known.</summary>
    float GetLength(string clip);

    /// <summary>Once a frame, with the real time that passed: feeds streamed music and drops finished voices.</summary>
    void Update(float deltaSeconds);
}

/// <summary>No device: nothing ever plays.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public int Play(string clip, float volume, bool loop) => 0;

    public void SetVolume(int voice, float volume)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public float GetLength(string clip) => 0f;

    public void Update(float deltaSeconds)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// A device that only keeps time: voices play for their clip's length (from the sound catalogue, else
/// <see cref="DefaultLength"/>) on the time the engine hands it, and every request is recorded for tests.
/// </summary>
public sealed class NullAudioBackend(ISoundCatalogue? catalogue = null) : IAudioBackend
{
    private readonly ISoundCatalogue _catalogue = catalogue ?? EmptySoundCatalogue.Instance;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextId = 1;

    public readonly record struct PlayRecord(string Clip, float Volume, bool Loop);

    private sealed class Voice
    {
        public required string Clip;
        public float Volume;
        public bool Loop;
        public bool Paused;
        public float Left;
    }

    public float DefaultLength { get; set; } = 1f;

    public List<PlayRecord> Plays { get; } = [];

    public bool IsAvailable => true;

    public int PlayingCount => _voices.Values.Count(v => !v.Paused);

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0f;

    public int Play(string clip, float volume, bool loop)
    {
        var id = _nextId++;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Loop = loop, Left = GetLength(clip) is > 0f and var l ? l : DefaultLength };
        Plays.Add(new PlayRecord(clip, volume, loop));
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
        }
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public float GetLength(string clip) => _catalogue.TryGetRecipe(clip, out var recipe) ? recipe.Length : 0f;

    public void Update(float deltaSeconds)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || v.Loop)
            {
                continue;
            }

            v.Left -= deltaSeconds;
            if (v.Left <= 0f)
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            _voices.Remove(id);
        }
    }

    public void Dispose() => _voices.Clear();
}
