namespace BoardMatrix.GameClasses;

/// <summary>
/// The exact kind of an element. The rules always compare kinds, never ask whether an element derives
/// from a class: a <see cref="Placeholder"/> or a <see cref="Joker"/> is not a <see cref="Pawn"/> for them.
/// </summary>
public enum ElementKind
{
    Empty,
    Brick,
    Blocker,
    Counter,
    Pawn,
    Placeholder,
    Joker,
    Stack,
}

public static class ElementKinds
{
    /// <summary>The element is exactly a tile (a joker made by the booster is one).</summary>
    public static bool IsPawn(GameElement? element) => element is not null && element.Kind == ElementKind.Pawn;

    /// <summary>The element is exactly a free cell or slot.</summary>
    public static bool IsEmpty(GameElement? element) => element is not null && element.Kind == ElementKind.Empty;

    public static bool Is(GameElement? element, ElementKind kind) => element is not null && element.Kind == kind;

    /// <summary>The element is exactly a tile, or of the joker class; these move in compaction.</summary>
    public static bool IsPawnOrJoker(GameElement? element) =>
        element is not null && (element.Kind == ElementKind.Pawn || element.Kind == ElementKind.Joker);

    /// <summary>The element, when it is exactly a tile; otherwise null.</summary>
    public static Pawn? AsPawn(GameElement? element) => IsPawn(element) ? (Pawn)element! : null;
}
