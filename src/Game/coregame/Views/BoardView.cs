using Quorvel.Engine;

/// <summary>Marks the object that holds the board's panels; it has no behaviour of its own.</summary>
public sealed class BoardView : Behaviour
{
}
