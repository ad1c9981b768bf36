using Quorvel.Engine;

/// <summary>
/// A chest's goods as the game shows and pays them: in list order, one entry per goods code. A code that is not a
/// goods of the currency registry is skipped (logged), and a code listed twice counts once with its amounts (and
/// unlimited-hearts minutes) added, so no goods are lost and none is shown twice.
/// </summary>
public static class ChestGoods
{
    /// <summary>One entry: the code, its amount and its unlimited-hearts minutes.</summary>
    public readonly record struct Entry(Currency.ID Code, int Amount, int Minutes)
    {
        /// <summary>What the chest gives of it as a reward amount: the minutes of unlimited hearts, else the amount.</summary>
        public int RewardAmount => Code == Currency.ID.InfiniteHearts ? Minutes : Amount;
    }

    public static List<Entry> Entries(IEnumerable<Goods?>? goods)
    {
        var entries = new List<Entry>();
        foreach (var g in goods ?? [])
        {
            if (g is null)
            {
                continue;
            }

            if (!TryCode(g.code, out var code))
            {
                Log.Warning($"The chest's goods \"{g.code}\" are no goods of the game; they are left out.");
                continue;
            }

            var at = entries.FindIndex(e => e.Code == code);
            if (at < 0)
            {
                entries.Add(new Entry(code, g.amount, g.Duration));
                continue;
            }

            Log.Warning($"The chest lists {code} twice; the amounts are added.");
            var before = entries[at];
            entries[at] = new Entry(code, Sum(before.Amount, g.amount), Sum(before.Minutes, g.Duration));
        }

        return entries;
    }

    /// <summary>The reward map of a chest: an unlimited-hearts entry gives its minutes, every other its amount.</summary>
    public static OrderedDictionary<Currency.ID, int> RewardMap(IEnumerable<Goods?>? goods)
    {
        var map = new OrderedDictionary<Currency.ID, int>();
        foreach (var entry in Entries(goods))
        {
            map.Add(entry.Code, entry.RewardAmount);
        }

        return map;
    }

    /// <summary>The minutes of unlimited hearts a chest gives.</summary>
    public static int UnlimitedMinutes(IEnumerable<Goods?>? goods) =>
        Entries(goods).Where(static e => e.Code == Currency.ID.InfiniteHearts).Sum(static e => Math.Max(0, e.Minutes));

    /// <summary>A goods code by its exact member name (a number or another spelling is no code).</summary>
    public static bool TryCode(string? text, out Currency.ID code)
    {
        code = default;
        return text is { Length: > 0 } && Enum.GetNames<Currency.ID>().Contains(text, StringComparer.Ordinal) && Enum.TryParse(text, out code);
    }

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
