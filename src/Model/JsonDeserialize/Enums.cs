namespace JsonDeserialize;

/// <summary>Which grid form a board has.</summary>
public enum BoardType
{
    Flat = 0,
    Depth = 1,
}

/// <summary>Element kind names of the level document, compared exactly.</summary>
public enum ElementEnum
{
    Empty = 0,
    Brick = 1,
    Pawn = 2,
    PawnUnknown = 3,
    Counter = 4,
    Joker = 5,
    Placeholder = 6,
    Blocker = 7,
    Stack = 8,
}

/// <summary>
/// Colour names of the level document. Their numbers differ from the model's colours; a document colour
/// becomes the model colour of the same name, never by number.
/// </summary>
public enum Group
{
    Black = 0,
    Green = 1,
    Red = 2,
    Blue = 3,
}
