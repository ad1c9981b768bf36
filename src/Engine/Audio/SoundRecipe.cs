using System.Buffers.Binary;

namespace Quorvel.Engine;

public enum Waveform
{
    Sine = 0,
    Square = 1,
    Triangle = 2,
    Saw = 3,

    /// <summary>White noise (for whooshes and rattles), shaped by the tone's low-pass cutoff.</summary>
    Noise = 4,
}

/// <summary>
/// One voice of a sound: a waveform from a start time for a duration, its pitch sliding from
/// <see cref="Frequency"/> to <see cref="EndFrequency"/>, with a rise and a fall of its loudness.
/// </summary>
public sealed record SoundTone(float Start, float Duration, float Frequency, Waveform Wave = Waveform.Sine, float Volume = 1f)
{
    /// <summary>The pitch at the end of the tone; 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency { get; init; }

    /// <summary>Seconds the tone takes to reach full loudness.</summary>
    public float Attack { get; init; } = 0.005f;

    /// <summary>Seconds over which it fades out at its end.</summary>
    public float Release { get; init; } = 0.05f;

    /// <summary>A loudness fall over the whole tone (0 none, 1 fades steadily to nothing): the ring of a chime.</summary>
    public float Decay { get; init; }

    /// <summary>A one-pole low-pass cutoff in Hz (0: none), sliding to <see cref="EndCutoff"/> when that is set.</summary>
    public float Cutoff { get; init; }

    public float EndCutoff { get; init; }

    public float End => Start + Duration;
}

/// <summary>How to make a named sound in code: tones laid over each other, optionally as a loop (music).</summary>
public sealed record SoundRecipe(IReadOnlyList<SoundTone> Tones)
{
    public bool Loop { get; init; }

    /// <summary>Overall loudness, 0 to 1.</summary>
    public float Volume { get; init; } = 0.8f;

    /// <summary>Length in seconds; a loop may set it longer than its last tone to leave a rest.</summary>
    public float Length
    {
        get => _length > 0f ? _length : Tones.Count == 0 ? 0f : Tones.Max(t => t.End);
        init => _length = value;
    }

    private readonly float _length;
}

/// <summary>The game's list of sound recipes by name.</summary>
public interface ISoundCatalogue
{
    bool TryGetRecipe(string name, out SoundRecipe recipe);

    IEnumerable<string> Names { get; }
}

public sealed class EmptySoundCatalogue : ISoundCatalogue
{
    public static readonly EmptySoundCatalogue Instance = new();

    public IEnumerable<string> Names => [];

    public bool TryGetRecipe(string name, out SoundRecipe recipe)
    {
        recipe = null!;
        return false;
    }
}

/// <summary>Turns sound recipes into samples (mono, 16 bit) and into WAV bytes for an audio device.</summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 22050;

    public static short[] Render(SoundRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        var length = Math.Max(1, (int)MathF.Ceiling(recipe.Length * sampleRate));
        var mix = new float[length];
        var seed = 0x2545F491u;
        foreach (var tone in recipe.Tones)
        {
            AddTone(mix, tone, sampleRate, ref seed);
        }

        var peak = 0f;
        foreach (var v in mix)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        // Loud mixes are brought down to fit; quiet ones keep their level.
        var gain = recipe.Volume * (peak > 1f ? 1f / peak : 1f);
        var samples = new short[length];
        for (var i = 0; i < length; i++)
        {
            samples[i] = (short)Math.Clamp((int)(mix[i] * gain * short.MaxValue), short.MinValue, short.MaxValue);
        }

        return samples;
    }

    private static void AddTone(float[] mix, SoundTone tone, int rate, ref uint seed)
    {
        var start = (int)(tone.Start * rate);
        var count = (int)(tone.Duration * rate);
        if (count <= 0 || start >= mix.Length)
        {
            return;
        }

        var f0 = tone.Frequency;
        var f1 = tone.EndFrequency > 0f ? tone.EndFrequency : f0;
        var c0 = tone.Cutoff;
        var c1 = tone.EndCutoff > 0f ? tone.EndCutoff : c0;
        double phase = 0;
        var filtered = 0f;
        for (var i = 0; i < count && start + i < mix.Length; i++)
        {
            var t = (float)i / rate;
            var u = (float)i / count;
            var freq = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, u);
            phase += freq / rate;
            phase -= Math.Floor(phase);
            var p = (float)phase;
            float v;
            switch (tone.Wave)
            {
                case Waveform.Square: v = p < 0.5f ? 0.6f : -0.6f; break;
                case Waveform.Triangle: v = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                case Waveform.Saw: v = (2f * p - 1f) * 0.7f; break;
                case Waveform.Noise:
                    seed ^= seed << 13;
                    seed ^= seed >> 17;
                    seed ^= seed << 5;
                    v = (seed / (float)uint.MaxValue * 2f) - 1f;
                    break;
                default: v = MathF.Sin(p * MathF.Tau); break;
            }

            if (c0 > 0f)
            {
                var cutoff = c0 == c1 ? c0 : c0 + (c1 - c0) * u;
                var a = 1f - MathF.Exp(-MathF.Tau * cutoff / rate);
                filtered += (v - filtered) * a;
                v = filtered;
            }

            var envelope = 1f;
            if (tone.Attack > 0f && t < tone.Attack)
            {
                envelope = t / tone.Attack;
            }

            var left = tone.Duration - t;
            if (tone.Release > 0f && left < tone.Release)
            {
                envelope *= Math.Max(0f, left / tone.Release);
            }

            if (tone.Decay > 0f)
            {
                envelope *= MathF.Pow(1f - Math.Clamp(tone.Decay, 0f, 1f) * u, 2f);
            }

            mix[start + i] += v * envelope * tone.Volume;
        }
    }

    /// <summary>A mono 16-bit PCM WAV file of the samples.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = DefaultSampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        }

        return bytes;
    }
}
