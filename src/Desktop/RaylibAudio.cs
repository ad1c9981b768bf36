/*
 * Connects the engine's numbered voices to raylib's sounds and music streams. Play makes or reuses
 * the clip's loaded data, starts it and returns an id, which the other calls use to find the voice
 * in _voices. Update has to run every frame: it feeds the streams and releases effects that have
 * ended. Loaded clips stay cached until Dispose, while a voice goes when it is stopped or its
 * effect ends.
 */
using System.Runtime.InteropServices;
using Quorvel.Engine;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Plays the game's sounds on the audio device. Each clip is synthesised from its recipe the first time it is
/// played: an effect becomes a sound (every voice an alias of it, so one effect can sound on several sources at
/// once), a loop becomes a music stream fed every frame. Without an audio device nothing plays and nothing fails.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly ISoundCatalogue _sounds;
    /// <summary>
    /// Loaded effects own the samples that their aliases play from, so they must outlive every
    /// alias.
    /// </summary>
    private readonly Dictionary<string, Sound> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedMusic> _music = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly List<int> _finished = [];
    /// <summary>
    /// Ids start at 1 because Play returns 0 when nothing was started.
    /// </summary>
    private int _nextId = 1;
    private bool _disposed;

    /// <summary>
    /// Data is the native copy of the file that Stream reads; it may be freed only after the stream
    /// is unloaded.
    /// </summary>
    private sealed record LoadedMusic(Music Stream, IntPtr Data);

    /// <summary>
    /// Music decides the kind: when it is null the voice is an effect and Alias is valid, otherwise
    /// Alias is unset.
    /// </summary>
    private sealed class Voice
    {
        public Sound Alias;
        public LoadedMusic? Music;
        public bool Paused;
    }

    public RaylibAudioBackend(ISoundCatalogue sounds)
    {
        _sounds = sounds;
        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Warning("No audio device: the game runs without sound.");
        }
    }

    public bool IsAvailable { get; }

    public int Play(string clip, float volume, bool loop)
    {
        if (!IsAvailable || _disposed || !_sounds.TryGetRecipe(clip, out var recipe))
        {
            if (IsAvailable && _unknown.Add(clip))
            {
                Log.Warning($"No sound named '{clip}'.");
            }

            return 0;
        }

        try
        {
            // Either the caller or the recipe can ask for looping.
            var voice = loop || recipe.Loop ? StartMusic(clip, recipe, volume) : StartEffect(clip, recipe, volume);
            if (voice is null)
            {
                return 0;
            }

            var id = _nextId++;
            _voices[id] = voice;
            return id;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"playing the sound '{clip}'");
            return 0;
        }
    }

    private Voice? StartEffect(string clip, SoundRecipe recipe, float volume)
    {
        if (!_effects.TryGetValue(clip, out var sound))
        {
            var bytes = SoundSynth.ToWav(SoundSynth.Render(recipe));
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            _effects[clip] = sound;
        }

        // An alias shares the samples but has its own volume and playing state, so each voice is
        // controlled alone.
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        return new Voice { Alias = alias };
    }

    /// <summary>
    /// There is one stream for each clip name, and voices playing that clip share it.
    /// </summary>
    private Voice? StartMusic(string clip, SoundRecipe recipe, float volume)
    {
        if (!_music.TryGetValue(clip, out var music))
        {
            // A music stream reads its file while it plays, so the bytes stay in native memory until it is unloaded.
            var bytes = SoundSynth.ToWav(SoundSynth.Render(recipe));
            var data = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
            // A zero-terminated ".wav", by which raylib picks the decoder.
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            var stream = Raylib.LoadMusicStreamFromMemory(type, (byte*)data, bytes.Length);
            stream.Looping = true;
            music = new LoadedMusic(stream, data);
            _music[clip] = music;
        }

        Raylib.SetMusicVolume(music.Stream, volume);
        Raylib.PlayMusicStream(music.Stream);
        return new Voice { Music = music };
    }

    /// <summary>
    /// An unknown or finished id is ignored, here and in the calls below, so callers may keep an id
    /// after its sound has ended.
    /// </summary>
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.Music is { } m)
        {
            Raylib.SetMusicVolume(m.Stream, volume);
        }
        else
        {
            Raylib.SetSoundVolume(v.Alias, volume);
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            v.Paused = true;
            if (v.Music is { } m)
            {
                Raylib.PauseMusicStream(m.Stream);
            }
            else
            {
                Raylib.PauseSound(v.Alias);
            }
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            if (v.Music is { } m)
            {
                Raylib.ResumeMusicStream(m.Stream);
            }
            else
            {
                Raylib.ResumeSound(v.Alias);
            }
        }
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    /// <summary>
    /// A paused voice counts as not playing, though it still exists and can be resumed.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && Sounding(v);

    /// <summary>
    /// Taken from the recipe, so it works without an audio device; an unknown clip gives 0.
    /// </summary>
    public float GetLength(string clip) => _sounds.TryGetRecipe(clip, out var recipe) ? recipe.Length : 0f;

    public void Update(float deltaSeconds)
    {
        if (!IsAvailable || _voices.Count == 0)
        {
            return;
        }

        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Music is { } m)
            {
                Raylib.UpdateMusicStream(m.Stream);
            }
            else if (!v.Paused && !Raylib.IsSoundPlaying(v.Alias))
            {
                _finished.Add(id);
            }
        }

        // Stop removes from _voices, so it waits until the loop over _voices is done.
        foreach (var id in _finished)
        {
            Stop(id);
        }
    }

    private static bool Sounding(Voice v) => v.Music is { } m ? Raylib.IsMusicStreamPlaying(m.Stream) : Raylib.IsSoundPlaying(v.Alias);

    /// <summary>
    /// A music stream is only stopped, since the cache keeps it for the next Play; an alias belongs
    /// to its voice and is unloaded.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.Music is { } m)
        {
            Raylib.StopMusicStream(m.Stream);
            return;
        }

        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!IsAvailable)
        {
            return;
        }

        // The order matters: aliases go before the sounds they share samples with, each stream
        // before the bytes it reads, and the device last.
        foreach (var v in _voices.Values)
        {
            Release(v);
        }

        _voices.Clear();
        foreach (var s in _effects.Values)
        {
            Raylib.UnloadSound(s);
        }

        foreach (var m in _music.Values)
        {
            Raylib.UnloadMusicStream(m.Stream);
            NativeMemory.Free((void*)m.Data);
        }

        _effects.Clear();
        _music.Clear();
        Raylib.CloseAudioDevice();
    }
}
