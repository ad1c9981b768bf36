using BoardMatrix.GameClasses;

/// <summary>A named stack of tiles in one grid cell; the first listed tile is on top.</summary>
public sealed class StackGameElement : GameElement
{
    private readonly string _name = "";
    public readonly Stack<Pawn> pawnsStack = new();

    public StackGameElement(string name, List<Pawn> pawnsList)
    {
        _name = name ?? "";
        for (var i = pawnsList.Count - 1; i >= 0; i--)
        {
            pawnsStack.Push(pawnsList[i]);
        }
    }

    public override ElementKind Kind => ElementKind.Stack;

    public string Name => _name;

    /// <summary>The number in the name once every "S" is removed; -1 when that is not a number.</summary>
    public int GetId() =>
        int.TryParse(_name.Replace("S", "", StringComparison.Ordinal), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : -1;

    /// <summary>The stacked tiles, top first.</summary>
    public List<Pawn> GetPawnList() => [.. pawnsStack];

    public bool HasPawns() => pawnsStack.Count > 0;

    public Pawn? Pop() => pawnsStack.Count > 0 ? pawnsStack.Pop() : null;

    public Pawn? Peak() => pawnsStack.Count > 0 ? pawnsStack.Peek() : null;

    public void Push(Pawn pawn) => pawnsStack.Push(pawn);

    public override string ToString() => "Stack";
}
