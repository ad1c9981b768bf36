/*
 * Checks how LevelTexts judges a level text before the game uses it. TryAccept answers false with
 * a reason for the caller, while ReadStage and ReadVersion answer null. The calls are static and
 * work on the text alone, so no GameWorld is needed.
 */
using JsonDeserialize;
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class LevelTextTests
{
    [Theory]
    [InlineData("\"LevelDifficulty\":\"Impossible\"", "the key \"LevelDifficulty\" of the level", "Impossible")]
    [InlineData("\"LevelDifficulty\":0,\"pregameBoosters\":[\"Magnet\",\"Rocket\"]", "entry 1 of the key \"pregameBoosters\" of the level", "Rocket")]
    public void A_level_whose_summary_cannot_be_read_is_refused_naming_the_value(string replacement, string where, string value)
    {
        // The first case spoils the difficulty itself; the second keeps it at 0 and adds a list
        // whose second name is unknown, reported as entry 1 because entries count from zero.
        var text = LevelDocs.Text(4).Replace("\"LevelDifficulty\":0", replacement, StringComparison.Ordinal);
        using var log = Log.Capture();

        Assert.False(LevelTexts.TryAccept(text, null, out _, out var reason));

        Assert.StartsWith("its summary cannot be read: " + where + " holds the text \"" + value + "\"; one of ", reason, StringComparison.Ordinal);
        // Type names and the JSON reader's own path wording must not reach the reason.
        Assert.DoesNotContain("SagaLevels", reason, StringComparison.Ordinal);
        Assert.DoesNotContain("Path '", reason, StringComparison.Ordinal);
        Assert.Null(LevelTexts.ReadStage(text));
        Assert.Contains(log.Lines, line => line.Contains("A stored level text cannot be read: " + where, StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_text_over_the_size_cap_is_refused_unread_by_every_reading()
    {
        // The filler alone is as long as the cap, so the whole text exceeds it. It stays
        // well-formed JSON, which leaves its length as the only ground for refusal.
        var text = LevelDocs.Text(4).Replace("\"Version\":1", "\"Version\":1,\"Notes\":\"" + new string('x', LevelDocumentLimits.MaxDocumentLength) + "\"", StringComparison.Ordinal);
        using var log = Log.Capture();

        Assert.False(LevelTexts.TryAccept(text, null, out _, out var reason));
        Assert.Null(LevelTexts.ReadStage(text));
        Assert.Null(LevelTexts.ReadVersion(text));

        Assert.Contains("characters long; a level document has at most", reason, StringComparison.Ordinal);
        // Three refusals give two log lines, since TryAccept hands its ground back through the
        // reason.
        Assert.Equal(2, log.Lines.Count(line => line.Contains("characters long", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_readable_level_is_accepted_with_its_summary()
    {
        Assert.True(LevelTexts.TryAccept(LevelDocs.Text(4, difficulty: 2), 4, out var summary, out var reason));

        Assert.Equal("", reason);
        // Difficulty 2 in the document reads as Harder.
        Assert.Equal((4, SagaLevels.ELevelDifficulty.Harder), (summary.Level!.LevelNumber, summary.Level.LevelDifficulty));
    }
}
