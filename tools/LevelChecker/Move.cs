using System.Globalization;

namespace Quorvel.LevelChecker;

public enum MoveKind
{
    /// <summary>A tile of the flat grid.</summary>
    Grid,

    /// <summary>The top tile of a stack on the flat grid.</summary>
    Stack,

    /// <summary>The active (first) tile of the queue.</summary>
    Queue,

    /// <summary>A tile of one layer of a layered board.</summary>
    Layer,
}

/// <summary>One tap of the player that sends a tile to the ramp. Positions are (row, column) of the level document.</summary>
public readonly record struct Move(MoveKind Kind, int X, int Y, int Layer = 0)
{
    /// <summary>"2,3" a grid tile, "S2,3" a stack, "Q" the queue, "1:2,3" a tile of layer 1.</summary>
    public override string ToString() => Kind switch
    {
        MoveKind.Grid => string.Create(CultureInfo.InvariantCulture, $"{X},{Y}"),
        MoveKind.Stack => string.Create(CultureInfo.InvariantCulture, $"S{X},{Y}"),
        MoveKind.Queue => "Q",
        _ => string.Create(CultureInfo.InvariantCulture, $"{Layer}:{X},{Y}"),
    };

    /// <summary>Reads the text <see cref="ToString"/> writes.</summary>
    public static Move Parse(string text)
    {
        if (text == "Q")
        {
            return new Move(MoveKind.Queue, 0, 0);
        }

        var kind = MoveKind.Grid;
        var layer = 0;
        var rest = text;
        if (rest.StartsWith('S'))
        {
            kind = MoveKind.Stack;
            rest = rest[1..];
        }
        else if (rest.IndexOf(':', StringComparison.Ordinal) is var colon and > 0)
        {
            kind = MoveKind.Layer;
            layer = int.Parse(rest[..colon], CultureInfo.InvariantCulture);
            rest = rest[(colon + 1)..];
        }

        var parts = rest.Split(',');
        if (parts.Length != 2)
        {
            throw new FormatException("Not a move: " + text);
        }

        return new Move(kind, int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), layer);
    }
}

public enum Outcome
{
    /// <summary>The game goes on.</summary>
    Playing,

    /// <summary>The last cart is full.</summary>
    Won,

    /// <summary>The ramp filled up with tiles that do not fit the task (the game offers a revive).</summary>
    RampFull,

    /// <summary>No tile was left on the grid while the active cart still waited.</summary>
    NoTilesLeft,

    /// <summary>A bomb went off.</summary>
    Bomb,
}
