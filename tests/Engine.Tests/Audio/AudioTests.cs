/*
 * Checks sound playback without a real device and the rendering of sounds to samples. Setup joins
 * a runtime to a backend that records every play and counts the voices still sounding, and the two
 * clips get their recipes from a small catalogue. The tests then step game time with RunFor and
 * compare what the sources report with what the backend saw. The last test needs no runtime and
 * goes straight from a recipe to samples and WAV bytes.
 */
namespace Quorvel.Engine.Tests.Audio;

public class AudioTests
{
    private static readonly AudioClip Coin = new("Coin");
    private static readonly AudioClip Music = new("LobbyMusic");

    private sealed class Sounds : ISoundCatalogue
    {
        public IEnumerable<string> Names => ["Coin", "LobbyMusic"];

        /// <summary>
        /// An unknown name falls to the null arm, so the result is false and the out value is null
        /// despite its type; read the recipe only after true. The Coin tones overlap: the second
        /// starts at 0.08 s and lasts 0.3 s, which makes the whole sound 0.38 s.
        /// </summary>
        public bool TryGetRecipe(string name, out SoundRecipe recipe)
        {
            recipe = name switch
            {
                "Coin" => new SoundRecipe([new SoundTone(0f, 0.2f, 988f), new SoundTone(0.08f, 0.3f, 1319f) { Decay = 1f }]),
                "LobbyMusic" => new SoundRecipe([new SoundTone(0f, 2f, 220f, Waveform.Triangle)]) { Loop = true },
                _ => null!,
            };
            return recipe is not null;
        }
    }

    private static (GameRuntime Runtime, NullAudioBackend Backend, SceneObject Host) Setup()
    {
        var runtime = TestKit.Runtime();
        var backend = new NullAudioBackend(new Sounds());
        // The backend is set before any source exists, so each play in a test lands in this
        // recorder.
        AudioSystem.Of(runtime).Backend = backend;
        return (runtime, backend, new SceneObject("SoundManager"));
    }

    [Fact]
    public void Music_fades_in_a_step_each_frame_and_pauses_resumes_and_stops()
    {
        var (runtime, backend, host) = Setup();
        using var _ = runtime;
        var music = host.AddBehaviour<AudioSource>();
        music.Loop = true;
        music.FadeIn(Music, 0.05f, 1f, 1f);
        Assert.Equal(new NullAudioBackend.PlayRecord("LobbyMusic", 0.05f, true), backend.Plays.Single());

        runtime.RunFor(0.5f);
        // Halfway through the one-second fade the volume is near 0.05 + 0.95 × 0.5 = 0.525; the
        // range leaves room for whole frames.
        Assert.InRange(music.Volume, 0.45f, 0.6f);
        runtime.RunFor(0.6f);
        Assert.Equal(1f, music.Volume);
        Assert.False(music.IsFading);

        music.Pause();
        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);
        music.Resume();
        runtime.RunFor(5f);
        Assert.True(music.IsPlaying);

        music.FadeTo(0f, 0.5f, stopAtEnd: true);
        runtime.RunFor(0.6f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void An_effect_plays_on_the_first_idle_source_and_is_skipped_when_all_are_busy()
    {
        var (runtime, backend, host) = Setup();
        using var _ = runtime;
        var pool = EffectSourcePool.Create(host, 2);

        Assert.True(pool.Play(Coin, 0.8f));
        // The first source is busy with the coin, so the search in list order moves on to the
        // second.
        Assert.Same(pool.Sources[1], pool.FirstIdle());
        Assert.True(pool.Play(Coin, 0.8f));
        Assert.False(pool.Play(Coin, 0.8f));
        Assert.Equal(2, backend.Plays.Count);

        // The coin sound is 0.38 s long: both sources are idle again afterwards.
        runtime.RunFor(0.4f);
        Assert.Same(pool.Sources[0], pool.FirstIdle());
        Assert.True(pool.Play(Coin, 0.8f));
    }

    [Fact]
    public void Without_an_audio_device_nothing_plays_and_nothing_fails()
    {
        using var runtime = TestKit.Runtime();
        AudioSystem.Of(runtime).Backend = new SilentAudioBackend();
        var host = new SceneObject("SoundManager");
        var music = host.AddBehaviour<AudioSource>();
        music.FadeIn(Music, 0.05f, 1f, 1f);
        var pool = EffectSourcePool.Create(host, 1);
        Assert.True(pool.Play(Coin, 1f));
        runtime.RunFor(1.1f);
        // The clip is not looping here, so it counts as over after 1.1 s, while the fade still ran
        // to its full volume.
        Assert.False(music.IsPlaying);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void A_source_that_is_switched_off_or_destroyed_falls_silent()
    {
        var (runtime, backend, host) = Setup();
        using var _ = runtime;
        var music = host.AddBehaviour<AudioSource>();
        music.Loop = true;
        music.Play(Music, 1f);
        host.SetActive(false);
        Assert.Equal(0, backend.PlayingCount);
        host.SetActive(true);
        // Started again so that a voice is sounding when the host is destroyed; otherwise the zero
        // below could be left over from the switch-off.
        music.Play();
        host.DestroyImmediate();
        Assert.Equal(0, backend.PlayingCount);
    }

    [Fact]
    public void Recipes_render_to_samples_of_their_length_within_full_scale_and_to_a_wav_file()
    {
        new Sounds().TryGetRecipe("Coin", out var coin);
        var samples = SoundSynth.Render(coin, 22050);
        Assert.Equal((int)MathF.Ceiling(0.38f * 22050), samples.Length);
        Assert.Contains(samples, s => Math.Abs((int)s) > 8000);
        // Integer division gives 0 for a last sample between -63 and 63, so the sound must have
        // faded almost to silence.
        Assert.Equal(0, samples[^1] / 64);

        var noise = new SoundRecipe([new SoundTone(0f, 0.3f, 0f, Waveform.Noise) { Cutoff = 4000, EndCutoff = 300 }]) { Volume = 1f };
        Assert.All(SoundSynth.Render(noise), s => Assert.InRange((int)s, short.MinValue, short.MaxValue));

        var wav = SoundSynth.ToWav(samples, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header is followed by two bytes a sample; the sample rate sits at byte 24 of
        // that header.
        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
    }
}
