namespace BoardMatrix.GameClasses;

/// <summary>Tile colour. A joker in play has <see cref="Unknown"/>.</summary>
public enum Group
{
    Unknown = 0,
    Red = 1,
    Green = 2,
    Black = 3,
    Blue = 4,
}
