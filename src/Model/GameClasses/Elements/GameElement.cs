namespace BoardMatrix.GameClasses;

/// <summary>Anything a cell or slot holds. Every element starts blocked.</summary>
public abstract class GameElement
{
    protected bool _blocked = true;

    public bool Blocked
    {
        get => _blocked;
        set => SetBlocked(value);
    }

    public abstract ElementKind Kind { get; }

    public virtual void SetBlocked(bool value) => _blocked = value;
}

/// <summary>A free cell or slot.</summary>
public sealed class EmptyGameElement : GameElement
{
    public override ElementKind Kind => ElementKind.Empty;

    public override string ToString() => "Empty";
}

/// <summary>A fixed obstacle, never taken.</summary>
public sealed class Brick : GameElement
{
    public override ElementKind Kind => ElementKind.Brick;

    public override string ToString() => "Brick";
}

/// <summary>An obstacle of another look, never taken.</summary>
public sealed class Blocker : GameElement
{
    public override ElementKind Kind => ElementKind.Blocker;

    public override string ToString() => "Blocker";
}

/// <summary>The count of merges in a merge cart's single slot; a merge leaves one with count 1 on the ramp.</summary>
public sealed class CounterElement : GameElement
{
    private int _count;

    public CounterElement(int count)
    {
        _count = count;
    }

    public override ElementKind Kind => ElementKind.Counter;

    public int Count => _count;

    public void AddCount(int countToAdd) => _count += countToAdd;

    internal void SetCount(int count) => _count = count;

    public override string ToString() => "CounterElement";
}
