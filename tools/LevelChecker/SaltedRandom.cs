namespace Quorvel.LevelChecker;

/// <summary>
/// The jumping blockers' random source. Every draw is a hash of the scenario's seed, a salt the player session
/// sets from the board before each jump, and the draw's number since then, so the same board always sees the
/// same jump: the search may then remember boards it has given up on.
/// </summary>
public sealed class SaltedRandom : Random
{
    private readonly ulong _seed;
    private ulong _salt;
    private ulong _draws;

    public SaltedRandom(int seed)
    {
        _seed = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
    }

    /// <summary>The salt of the draws since the last <see cref="SetSalt"/>.</summary>
    public ulong Salt => _salt;

    public void SetSalt(ulong salt)
    {
        _salt = salt;
        _draws = 0;
    }

    public override int Next() => (int)(NextBits() >> 33);

    public override int Next(int maxValue) => maxValue <= 1 ? 0 : (int)(NextBits() % (ulong)maxValue);

    public override int Next(int minValue, int maxValue) => maxValue <= minValue ? minValue : minValue + Next(maxValue - minValue);

    public override double NextDouble() => Sample();

    protected override double Sample() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    private ulong NextBits() => Mix(_seed ^ Mix(_salt + 0xD1B54A32D192ED03UL * ++_draws));

    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A stable 64-bit hash of a text (FNV-1a, then mixed).</summary>
    public static ulong Hash(string text)
    {
        var hash = 0xCBF29CE484222325UL;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 0x100000001B3UL;
        }

        return Mix(hash);
    }
}
