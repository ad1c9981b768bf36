/*
 * Pins how Economy reads, clamps and announces currency values for a small registry, and which
 * texts Currency.TryParseId accepts as goods codes.
 */
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class EconomyTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Values_come_from_the_store_with_the_range_minimum_as_default_and_are_clamped_when_set()
    {
        _world.Resources.Write("Economy.json", """
            [ { "id": "Undo", "type": "Booster", "range": [2, 9], "icon": "Icon_Undo" },
              { "id": "Coins", "type": "Basic", "range": [0, 100], "icon": "" } ]
            """);
        // Released after the write, so that the next call loads these two rows and not a registry
        // read earlier.
        Economy.Release();
        var heard = new List<int>();
        Economy.AddCurrencyListener(Currency.ID.Undo, heard.Add);

        Assert.Equal(2, Economy.GetCurrencyValue(Currency.ID.Undo));
        Assert.Equal(0, Economy.GetCurrencyValue(Currency.ID.Magnet));
        Assert.Equal((2, 9), Economy.GetCurrencyRange(Currency.ID.Undo));
        Assert.Equal((0, 0), Economy.GetCurrencyRange(Currency.ID.Magnet));
        Assert.Equal("Icon_Undo", Economy.GetCurrencyIcon(Currency.ID.Undo));
        Assert.Null(Economy.GetCurrencyIcon(Currency.ID.Coins));

        // 40 is cut to the maximum 9. 12 is cut to 9 as well, which changes nothing, so the
        // listener is not called again; -5 is raised to the minimum 2.
        Economy.SetCurrencyValue(Currency.ID.Undo, 40);
        Economy.SetCurrencyValue(Currency.ID.Undo, 12);
        Economy.SetCurrencyValue(Currency.ID.Undo, -5);

        Assert.Equal([9, 2], heard);
        Assert.Equal(2, Prefs.GetInt("Undo"));
        // Magnet has no row in this registry, so setting it leaves no key behind.
        Economy.SetCurrencyValue(Currency.ID.Magnet, 3);
        Assert.False(Prefs.HasKey("Magnet"));
    }

    /// <summary>
    /// "5" is refused although Enum.TryParse accepts numeric text.
    /// </summary>
    [Theory]
    [InlineData("Undo", true)]
    [InlineData("InfiniteHearts", true)]
    [InlineData("Video", true)]
    [InlineData("undo", false)]
    [InlineData("5", false)]
    [InlineData("Joker", false)]
    [InlineData("", false)]
    public void Goods_codes_are_read_by_their_exact_names(string text, bool isCode)
    {
        Assert.Equal(isCode, Currency.TryParseId(text, out _));
    }
}
