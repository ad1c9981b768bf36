/*
 * Builds a fixed table of synthesiser recipes, keyed by sound name, and answers lookups in it. The
 * private constructor fills the table once, when the shared instance is made; effects are written
 * out tone by tone, while the two music loops are computed from chord lists. Nothing changes the
 * table afterwards, so callers only list its names or ask for a recipe.
 */
using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>
/// Every sound the game plays, as a recipe by name: two music loops and the short effects of the sound player.
/// The desktop host synthesises each once; the headless runtime only keeps their lengths.
/// </summary>
public sealed class GameSounds : ISoundCatalogue
{
    /// <summary>
    /// These names are the table's keys. A new constant needs its own entry in the constructor, or
    /// looking it up returns false.
    /// </summary>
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

    public static readonly GameSounds Instance = new();

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "click" does not find "Click".
    /// </summary>
    private readonly Dictionary<string, SoundRecipe> _recipes = new(StringComparer.Ordinal);

    private GameSounds()
    {
        // Chords are root, third and fifth in hertz: C major, A minor, F major, G major. At 0.5
        // seconds a beat the loop lasts 4 × 4 × 0.5 = 8 seconds.
        _recipes[LobbyMusic] = Music([(261.63f, 329.63f, 392f), (220f, 261.63f, 329.63f), (174.61f, 220f, 261.63f), (196f, 246.94f, 293.66f)], 0.5f);
        // D minor, C major, B flat major, C major; the shorter beat gives a 6 second loop.
        _recipes[CoreGameMusic] = Music([(293.66f, 349.23f, 440f), (261.63f, 329.63f, 392f), (233.08f, 293.66f, 349.23f), (261.63f, 329.63f, 392f)], 0.375f);

        _recipes[Click] = Effect(new SoundTone(0f, 0.05f, 1400f, Waveform.Square, 0.5f) { Release = 0.03f });
        _recipes[ButtonClick] = Effect(new SoundTone(0f, 0.07f, 880f, Waveform.Triangle) { EndFrequency = 660f, Release = 0.04f });
        _recipes[TileClick] = Effect(new SoundTone(0f, 0.08f, 620f, Waveform.Triangle) { EndFrequency = 520f, Decay = 0.6f });
        // The second tone starts at 0.08 while the first sounds until 0.12, so the two overlap
        // instead of leaving a gap.
        _recipes[Coin] = Effect(new SoundTone(0f, 0.12f, 988f), new SoundTone(0.08f, 0.3f, 1319f) { Decay = 1f });
        _recipes[CoinSpawn] = Effect(new SoundTone(0f, 0.15f, 1175f) { Decay = 0.8f }, new SoundTone(0.05f, 0.2f, 1568f, Volume: 0.6f) { Decay = 1f });
        _recipes[Collect] = Effect(new SoundTone(0f, 0.1f, 660f), new SoundTone(0.08f, 0.1f, 880f), new SoundTone(0.16f, 0.25f, 1320f) { Decay = 1f });
        // Noise has no pitch, so the frequency is 0 and the cutoff sweep shapes the sound.
        _recipes[Fly] = Effect(new SoundTone(0f, 0.3f, 0f, Waveform.Noise, 0.6f) { Cutoff = 600f, EndCutoff = 3000f, Attack = 0.08f, Release = 0.15f });
        _recipes[FooterPaging] = Effect(new SoundTone(0f, 0.12f, 0f, Waveform.Noise, 0.5f) { Cutoff = 1500f, EndCutoff = 400f, Release = 0.06f });
        _recipes[PopupOpen] = Effect(new SoundTone(0f, 0.18f, 440f, Waveform.Sine) { EndFrequency = 880f, Release = 0.08f });
        _recipes[Confetti] = Effect(
            new SoundTone(0f, 0.35f, 0f, Waveform.Noise, 0.5f) { Cutoff = 4000f, EndCutoff = 1200f, Decay = 1f },
            new SoundTone(0.02f, 0.2f, 1568f, Volume: 0.5f) { Decay = 1f },
            new SoundTone(0.12f, 0.25f, 2093f, Volume: 0.4f) { Decay = 1f });
        _recipes[TrainRide] = Effect(
            new SoundTone(0f, 0.4f, 0f, Waveform.Noise, 0.5f) { Cutoff = 300f, Attack = 0.05f, Release = 0.15f },
            new SoundTone(0f, 0.1f, 110f, Waveform.Square, 0.4f),
            new SoundTone(0.2f, 0.1f, 110f, Waveform.Square, 0.4f));
        _recipes[CartTaskCompleted] = Effect(new SoundTone(0f, 0.12f, 523.25f), new SoundTone(0.1f, 0.12f, 659.25f), new SoundTone(0.2f, 0.3f, 783.99f) { Decay = 1f });
        // Each note starts where the previous one ends, climbing C, E, G, C; the last runs from
        // 0.45 to 1.05 seconds.
        _recipes[LevelPass] = Effect(
            new SoundTone(0f, 0.15f, 523.25f, Waveform.Triangle),
            new SoundTone(0.15f, 0.15f, 659.25f, Waveform.Triangle),
            new SoundTone(0.3f, 0.15f, 783.99f, Waveform.Triangle),
            new SoundTone(0.45f, 0.6f, 1046.5f, Waveform.Triangle) { Decay = 1f });
    }

    public IEnumerable<string> Names => _recipes.Keys;

    /// <summary>
    /// On a miss the recipe is only the default value, whatever its type promises, so use it only
    /// after true.
    /// </summary>
    public bool TryGetRecipe(string name, out SoundRecipe recipe) => _recipes.TryGetValue(name, out recipe!);

    private static SoundRecipe Effect(params SoundTone[] tones) => new(tones);

    /// <summary>A loop of broken chords, four beats a chord, and a soft bass note under each chord.</summary>
    private static SoundRecipe Music((float Root, float Third, float Fifth)[] chords, float beat)
    {
        var tones = new List<SoundTone>();
        var t = 0f;
        foreach (var (root, third, fifth) in chords)
        {
            // Halving the root puts the bass an octave below the chord, held for all four beats.
            tones.Add(new SoundTone(t, beat * 4f, root / 2f, Waveform.Triangle, 0.35f) { Attack = 0.05f, Release = 0.2f });
            float[] arpeggio = [root, third, fifth, third];
            for (var i = 0; i < arpeggio.Length; i++)
            {
                // Doubling lifts the notes an octave. For the first lobby chord they start at 0,
                // 0.5, 1 and 1.5, each 0.45 seconds long, which leaves a tenth of a beat between
                // them.
                tones.Add(new SoundTone(t + i * beat, beat * 0.9f, arpeggio[i] * 2f, Waveform.Sine, 0.25f) { Decay = 0.7f, Release = 0.08f });
            }

            t += beat * 4f;
        }

        // After the last chord t is the total of all beats, so the loop restarts on the beat.
        return new SoundRecipe(tones) { Loop = true, Volume = 0.5f, Length = t };
    }
}
