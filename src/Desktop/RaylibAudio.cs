using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Sound through Raylib's audio device. Each clip is synthesised from the game's sound recipe the first time it
/// plays; every voice is an alias of the clip's sound, so one clip can sound on several sources at once. A
/// looping voice starts again when it ends. Without an audio device the game gets the silent backend.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly ISoundCatalogue _catalogue;
    private readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextVoice = 1;
    private bool _disposed;

    private sealed class Voice
    {
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    private RaylibAudioBackend(ISoundCatalogue catalogue) => _catalogue = catalogue;

    /// <summary>Opens the audio device; when there is none, the game runs on in silence.</summary>
    public static IAudioBackend Open(ISoundCatalogue catalogue)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No audio device: the game runs without sound.");
            return new SilentAudioBackend();
        }

        return new RaylibAudioBackend(catalogue);
    }

    public bool IsAvailable => !_disposed;

    public int Play(string clip, float volume, bool loop)
    {
        if (_disposed || !TryGetClip(clip, out var sound))
        {
            return 0;
        }

        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
        var id = _nextVoice++;
        _voices[id] = new Voice { Alias = alias, Loop = loop };
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            v.Paused = true;
            Raylib.PauseSound(v.Alias);
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            Raylib.ResumeSound(v.Alias);
        }
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public float GetLength(string clip) => _catalogue.TryGetRecipe(clip, out var recipe) ? recipe.Length : 0f;

    public void Update(float deltaSeconds)
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Alias))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Alias);
            }
            else
            {
                _finished.Add(id);
            }
        }

        foreach (var id in _finished)
        {
            Stop(id);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var id in _voices.Keys.ToArray())
        {
            Stop(id);
        }

        foreach (var sound in _clips.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private bool TryGetClip(string name, out Sound sound)
    {
        if (_clips.TryGetValue(name, out sound))
        {
            return true;
        }

        if (_missing.Contains(name))
        {
            return false;
        }

        if (!_catalogue.TryGetRecipe(name, out var recipe))
        {
            _missing.Add(name);
            Log.Warning($"There is no sound named '{name}'.");
            return false;
        }

        var wave = Raylib.LoadWaveFromMemory(".wav", SoundSynth.ToWav(SoundSynth.Render(recipe)));
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _missing.Add(name);
            Log.Warning($"The sound '{name}' could not be made.");
            return false;
        }

        _clips[name] = sound;
        return true;
    }
}
