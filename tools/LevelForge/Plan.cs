using System.Globalization;

namespace Quorvel.LevelForge;

/// <summary>
/// The recipe of one level: its size, ramp, carts and the mechanics it uses. The forge makes a board from it
/// with a seed, and keeps the first seed whose board the checker proves winnable and whose ease fits the
/// difficulty.
/// </summary>
public sealed record Plan(int Number, string Carts)
{
    public int Difficulty { get; init; }

    /// <summary>The first seed to try; the forge prints the one it kept.</summary>
    public int Seed { get; init; } = 1;

    public int Width { get; init; } = 4;

    public int Height { get; init; } = 4;

    public int Ramp { get; init; } = 6;

    /// <summary>Row 0 starts free and every other tile blocked; taking a tile frees its neighbours.</summary>
    public bool Dig { get; init; }

    public int Holes { get; init; }

    public int Bricks { get; init; }

    public int Blockers { get; init; }

    /// <summary>Blocked tiles whose face is hidden until they are freed.</summary>
    public int Hidden { get; init; }

    /// <summary>Hide faces with the element kind "PawnUnknown" rather than the "Unknown" flag.</summary>
    public bool HiddenKind { get; init; }

    public int Curtains { get; init; }

    public int Ice { get; init; }

    public int Bombs { get; init; }

    /// <summary>Tiles of set and run carts that are jokers instead.</summary>
    public int Jokers { get; init; }

    public int Jumpers { get; init; }

    public int Queue { get; init; }

    public int Stacks { get; init; }

    public int StackSize { get; init; } = 3;

    /// <summary>0 for a flat board; 2 or 3 for a layered one.</summary>
    public int Layers { get; init; }

    /// <summary>How far a tile of a later cart may come up in the line of tiles the board is laid along.</summary>
    public int Lookahead { get; init; }

    /// <summary>Tiles no cart wants that lie on that line, so a player has to take them to dig on.</summary>
    public int Junk { get; init; }

    public int MaxRank { get; init; } = 9;

    /// <summary>Null for the game's levels; otherwise the test level set ("testLevels/" + set).</summary>
    public int? TestSet { get; init; }

    /// <summary>What the level brings in, for the plan's reader.</summary>
    public string Note { get; init; } = "";

    public string FileName => "level_" + Number.ToString(CultureInfo.InvariantCulture) + ".json";
}
