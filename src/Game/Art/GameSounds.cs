/*
 * Supplies sound recipes by name through ISoundCatalogue. The private constructor of the one
 * Instance only stores a factory under each name; TryGetRecipe runs that factory the first time
 * the name is asked for and hands out the same recipe object from then on. Simple effects list
 * their tones in place, rising chimes go through Arpeggio and both music tracks through Loop, with
 * Midi turning note numbers into hertz. A new sound needs a constant, an entry in the hand-kept
 * name list and an Add call.
 */
using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>The names of the game's sounds: the two music loops and one clip per sound effect.</summary>
public static class SoundNames
{
    public const string LobbyMusic = "LobbyMusic";
    public const string CoreGameMusic = "CoreGameMusic";
    public const string Click = "Click";
    public const string Coin = "Coin";
    public const string CoinSpawn = "CoinSpawn";
    public const string Collect = "Collect";
    public const string Fly = "Fly";
    public const string FooterPaging = "FooterPaging";
    public const string PopupOpen = "PopupOpen";
    public const string ButtonClick = "ButtonClick";
    public const string Confetti = "Confetti";
    public const string TileClick = "TileClick";
    public const string TrainRide = "TrainRide";
    public const string CartTaskCompleted = "CartTaskCompleted";
    public const string LevelPass = "LevelPass";

    /// <summary>
    /// Kept by hand, while GameSounds.Names reads the registered keys, so the two agree only if a
    /// new constant is entered in both places.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        LobbyMusic, CoreGameMusic, Click, Coin, CoinSpawn, Collect, Fly, FooterPaging, PopupOpen, ButtonClick, Confetti,
        TileClick, TrainRide, CartTaskCompleted, LevelPass,
    ];
}

/// <summary>
/// Every sound the game plays, as a recipe of tones: short blips, chimes and whooshes for the effects, and two
/// music loops. The desktop synthesises each once; tests take their lengths.
/// </summary>
public sealed class GameSounds : ISoundCatalogue
{
    public static readonly GameSounds Instance = new();

    /// <summary>
    /// Ordinal comparison makes lookups case-sensitive: "coin" does not find "Coin".
    /// </summary>
    private readonly Dictionary<string, Lazy<SoundRecipe>> _recipes = new(StringComparer.Ordinal);

    private GameSounds()
    {
        Add(SoundNames.Click, () => new SoundRecipe([new SoundTone(0f, 0.04f, 1200f, Waveform.Square, 0.5f) { Release = 0.02f }]) { Volume = 0.5f });
        Add(SoundNames.ButtonClick, () => new SoundRecipe([new SoundTone(0f, 0.08f, 880f, Waveform.Sine) { EndFrequency = 620f, Release = 0.04f }]) { Volume = 0.6f });
        Add(SoundNames.TileClick, () => new SoundRecipe(
        [
            new SoundTone(0f, 0.06f, 660f, Waveform.Triangle) { EndFrequency = 520f, Release = 0.04f },
            new SoundTone(0f, 0.02f, 0f, Waveform.Noise, 0.3f) { Cutoff = 5000f, Release = 0.015f },
        ])
        {
            Volume = 0.6f,
        });
        // The second note enters at 0.07 s, before the first ends at 0.12 s, so the two overlap;
        // the quiet third tone doubles the second an octave up.
        Add(SoundNames.Coin, () => new SoundRecipe(
        [
            new SoundTone(0f, 0.12f, 988f, Waveform.Sine) { Release = 0.04f },
            new SoundTone(0.07f, 0.35f, 1319f, Waveform.Sine) { Decay = 1f, Release = 0.1f },
            new SoundTone(0.07f, 0.25f, 2637f, Waveform.Sine, 0.2f) { Decay = 1f },
        ])
        {
            Volume = 0.55f,
        });
        Add(SoundNames.CoinSpawn, () => new SoundRecipe([new SoundTone(0f, 0.09f, 1568f, Waveform.Sine) { EndFrequency = 2093f, Release = 0.04f }]) { Volume = 0.4f });
        Add(SoundNames.Collect, () => Arpeggio([84, 88, 91, 96], 0.06f, 0.22f, Waveform.Triangle, 0.6f));
        // Noise has no pitch, hence the frequency of 0; the sweep comes from the cutoff rising
        // from 500 to 3200.
        Add(SoundNames.Fly, () => new SoundRecipe([new SoundTone(0f, 0.4f, 0f, Waveform.Noise) { Attack = 0.12f, Release = 0.2f, Cutoff = 500f, EndCutoff = 3200f }]) { Volume = 0.5f });
        Add(SoundNames.FooterPaging, () => new SoundRecipe(
        [
            new SoundTone(0f, 0.16f, 0f, Waveform.Noise, 0.6f) { Attack = 0.04f, Release = 0.08f, Cutoff = 2400f, EndCutoff = 900f },
            new SoundTone(0.02f, 0.08f, 523f, Waveform.Sine, 0.4f),
        ])
        {
            Volume = 0.45f,
        });
        Add(SoundNames.PopupOpen, () => new SoundRecipe(
        [
            new SoundTone(0f, 0.16f, 440f, Waveform.Sine) { EndFrequency = 880f, Release = 0.06f },
            new SoundTone(0.1f, 0.2f, 1760f, Waveform.Sine, 0.25f) { Decay = 1f },
        ])
        {
            Volume = 0.5f,
        });
        Add(SoundNames.Confetti, () =>
        {
            var tones = new List<SoundTone>();
            for (var i = 0; i < 8; i++)
            {
                // Pops start every 0.06 s, the last at 0.42 s.
                tones.Add(new SoundTone(i * 0.06f, 0.05f, 0f, Waveform.Noise, 0.5f) { Cutoff = 6000f, Release = 0.03f });
                // The pings run on a slower 0.07 s grid that starts 0.03 s late, so they drift
                // against the pops; their pitch climbs from 1800 to 3060 Hz.
                tones.Add(new SoundTone(i * 0.07f + 0.03f, 0.15f, 1800f + i * 180f, Waveform.Sine, 0.25f) { Decay = 1f });
            }

            return new SoundRecipe(tones) { Volume = 0.55f };
        });
        Add(SoundNames.TrainRide, () =>
        {
            var tones = new List<SoundTone> { new(0f, 1.6f, 98f, Waveform.Triangle, 0.35f) { Attack = 0.1f, Release = 0.3f } };
            for (var i = 0; i < 8; i++)
            {
                // Eight clacks 0.18 s apart, the last at 1.26 s, all within the 1.6 s drone.
                tones.Add(new SoundTone(i * 0.18f, 0.09f, 0f, Waveform.Noise, 0.7f) { Cutoff = 1400f, EndCutoff = 500f, Release = 0.05f });
            }

            // Two pitches sounding together make the whistle; 1.25 + 0.35 ends it at 1.6 s,
            // exactly with the drone.
            tones.Add(new SoundTone(1.25f, 0.35f, 740f, Waveform.Sine, 0.45f) { Attack = 0.03f, Release = 0.1f });
            tones.Add(new SoundTone(1.25f, 0.35f, 932f, Waveform.Sine, 0.35f) { Attack = 0.03f, Release = 0.1f });
            return new SoundRecipe(tones) { Volume = 0.6f };
        });
        Add(SoundNames.CartTaskCompleted, () => Arpeggio([72, 76, 79, 84], 0.07f, 0.35f, Waveform.Sine, 0.7f));
        Add(SoundNames.LevelPass, () =>
        {
            var tones = new List<SoundTone>();
            int[] run = [67, 72, 76];
            for (var i = 0; i < run.Length; i++)
            {
                // Each note lasts 0.13 s of its 0.14 s step, so the run is detached and is over by
                // 0.41 s, just before the chord enters at 0.45 s.
                tones.Add(new SoundTone(i * 0.14f, 0.13f, Midi(run[i]), Waveform.Square, 0.35f) { Release = 0.04f });
            }

            foreach (var n in new[] { 72, 76, 79, 84 })
            {
                tones.Add(new SoundTone(0.45f, 0.8f, Midi(n), Waveform.Triangle, 0.45f) { Decay = 0.7f, Release = 0.2f });
            }

            return new SoundRecipe(tones) { Volume = 0.6f };
        });
        Add(SoundNames.LobbyMusic, () => Loop(
            tempo: 112,
            melody: [72, 76, 79, 76, 74, 77, 81, 77, 72, 76, 79, 84, 83, 79, 74, 71],
            bass: [48, 48, 53, 53, 48, 48, 55, 55],
            lead: Waveform.Triangle));
        Add(SoundNames.CoreGameMusic, () => Loop(
            tempo: 104,
            melody: [69, 72, 76, 72, 71, 74, 77, 74, 69, 72, 76, 81, 79, 76, 71, 68],
            bass: [45, 45, 50, 50, 41, 41, 52, 52],
            lead: Waveform.Sine));
    }

    public IEnumerable<string> Names => _recipes.Keys;

    /// <summary>
    /// An unknown name gives false and a null recipe despite the non-nullable type, so callers must
    /// check the result before using it.
    /// </summary>
    public bool TryGetRecipe(string name, out SoundRecipe recipe)
    {
        if (_recipes.TryGetValue(name, out var made))
        {
            recipe = made.Value;
            return true;
        }

        recipe = null!;
        return false;
    }

    /// <summary>
    /// Adding a name twice replaces the earlier factory without an error. Lazy runs the factory at
    /// most once, even with several threads asking, and also remembers an exception it throws.
    /// </summary>
    private void Add(string name, Func<SoundRecipe> make) => _recipes[name] = new Lazy<SoundRecipe>(make);

    /// <summary>
    /// Equal temperament around note 69 = 440 Hz, twelve steps to the octave: 81 gives 880 Hz and
    /// 57 gives 220 Hz. The float divisor keeps the fraction that integer division would drop.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Notes start one step apart but each rings for the full ring time, so they overlap when ring
    /// exceeds step. Collect starts its last note at 0.18 s and ends at 0.40 s.
    /// </summary>
    private static SoundRecipe Arpeggio(int[] notes, float step, float ring, Waveform wave, float volume)
    {
        var tones = new List<SoundTone>();
        for (var i = 0; i < notes.Length; i++)
        {
            tones.Add(new SoundTone(i * step, ring, Midi(notes[i]), wave) { Decay = 1f, Release = 0.06f });
        }

        return new SoundRecipe(tones) { Volume = volume };
    }

    /// <summary>A music loop: a lead line of eighth notes over a bass of half notes and a soft hi-hat.</summary>
    private static SoundRecipe Loop(int tempo, int[] melody, int[] bass, Waveform lead)
    {
        var beat = 60f / tempo;
        var eighth = beat / 2f;
        var tones = new List<SoundTone>();
        // The melody is played twice, one eighth per note: at tempo 112 an eighth is about 0.268
        // s, so 16 notes make a loop of about 8.57 s.
        var length = melody.Length * eighth * 2f;
        for (var pass = 0; pass < 2; pass++)
        {
            var offset = pass * melody.Length * eighth;
            for (var i = 0; i < melody.Length; i++)
            {
                // The second pass raises every fourth note by two semitones, so the repeat is not
                // identical; the lobby's first 76 becomes 78.
                var note = melody[i] + (pass == 1 && i % 4 == 3 ? 2 : 0);
                tones.Add(new SoundTone(offset + i * eighth, eighth * 0.9f, Midi(note), lead, 0.32f) { Attack = 0.01f, Release = 0.05f, Decay = 0.4f });
            }
        }

        // Bass notes share the whole loop evenly, so they are half notes only while there is one
        // for every four eighths: 32 eighths over 8 notes here. An empty bass array adds no notes.
        var half = length / bass.Length;
        for (var i = 0; i < bass.Length; i++)
        {
            tones.Add(new SoundTone(i * half, half * 0.95f, Midi(bass[i]), Waveform.Sine, 0.42f) { Attack = 0.02f, Release = 0.08f, Decay = 0.3f });
        }

        // Adding eighths up gathers rounding error, so the 0.01 s margin stops an extra hit from
        // landing on the loop point, where it would double the first one.
        for (var t = 0f; t + 0.01f < length; t += eighth)
        {
            tones.Add(new SoundTone(t, 0.03f, 0f, Waveform.Noise, 0.08f) { Cutoff = 8000f, Release = 0.02f });
        }

        // The length is set explicitly because the last notes stop short of the bar's end; the
        // repeat must fall on the beat.
        return new SoundRecipe(tones) { Loop = true, Volume = 0.5f, Length = length };
    }
}
