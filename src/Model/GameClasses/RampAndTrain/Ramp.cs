namespace BoardMatrix.GameClasses;

public delegate void RampFullEventHandler(bool rampFull);

public delegate void PostAddingToRampEventHandler();

/// <summary>
/// The row of slots that taken tiles go to. The last slots may be locked by the scene (the extra ramp slot);
/// a tile never goes into a locked slot, and a locked slot does not count in the full test.
/// </summary>
public sealed class Ramp
{
    private readonly Cell[] _cells;
    private readonly int _rampSize;
    private readonly BoardContext _context;

    public Ramp(int rampSize, BoardContext? context = null)
    {
        _rampSize = rampSize;
        _context = context ?? BoardContext.Detached;
        _cells = new Cell[rampSize];
        for (var i = 0; i < rampSize; i++)
        {
            _cells[i] = new Cell(new EmptyGameElement(), 0, i);
        }
    }

    /// <summary>Raised by the full test when no usable slot is free.</summary>
    public event RampFullEventHandler? RampFullEvent;

    /// <summary>Raised after every <see cref="Add"/>, whether a slot was found or not.</summary>
    public event PostAddingToRampEventHandler? PostAddingToRamp;

    public Cell[] Cells => _cells;

    public int RampSize => _rampSize;

    public Cell this[int slot]
    {
        get => _cells[slot];
        set => _cells[slot] = value;
    }

    /// <summary>The slots usable now: all but the ones the scene keeps locked at the end.</summary>
    public int UsableSlots => Math.Clamp(_rampSize - _context.Scene.GetSlotsToRemoveFromRamp(), 0, _rampSize);

    /// <summary>The first free usable slot, or -1.</summary>
    public int GetRampFreeSpaceIndex()
    {
        var usable = UsableSlots;
        for (var i = 0; i < usable; i++)
        {
            if (ElementKinds.IsEmpty(_cells[i].GetGameElement()))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Puts the element into the first free usable slot and returns the slot; with no free slot the element
    /// goes nowhere and -1 is returned, so the caller keeps it. The post-adding notice follows either way.
    /// </summary>
    public int Add(GameElement gameElement)
    {
        var index = GetRampFreeSpaceIndex();
        if (index != -1)
        {
            _cells[index].SetGameElement(gameElement);
        }

        PostAddingToRamp?.Invoke();
        return index;
    }

    public bool ContainsJoker()
    {
        foreach (var cell in _cells)
        {
            if (ElementKinds.AsPawn(cell.GetGameElement())?.IsJoker == true)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The full test: no usable slot is free. A full ramp raises <see cref="RampFullEvent"/>.</summary>
    public bool CheckFullRamp()
    {
        var usable = UsableSlots;
        var full = true;
        for (var i = 0; i < usable; i++)
        {
            if (ElementKinds.IsEmpty(_cells[i].GetGameElement()))
            {
                full = false;
                break;
            }
        }

        _context.Log.Log(full ? "Is full ramp? True" : "Is full ramp? False");
        if (full)
        {
            RampFullEvent?.Invoke(true);
        }

        return full;
    }

    public void Remove(int rampIndex)
    {
        if (rampIndex >= 0 && rampIndex < _cells.Length)
        {
            _cells[rampIndex].SetEmpty();
        }
    }

    /// <summary>Moves the tiles to the front, keeping their order.</summary>
    public void OrderRamp() => Grid.Compact(_cells);

    /// <summary>The first slot holding this very element, or -1.</summary>
    public int IndexOf(GameElement gameElement)
    {
        for (var i = 0; i < _cells.Length; i++)
        {
            if (ReferenceEquals(_cells[i].GetGameElement(), gameElement))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The number of slots holding a tile, jokers included.</summary>
    public int GetPawnsNumber()
    {
        var count = 0;
        foreach (var cell in _cells)
        {
            if (ElementKinds.IsPawnOrJoker(cell.GetGameElement()))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The highest slot holding a tile, or -1.</summary>
    public int GetLastPawnIndex()
    {
        for (var i = _cells.Length - 1; i >= 0; i--)
        {
            if (ElementKinds.IsPawnOrJoker(_cells[i].GetGameElement()))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Frees the highest slot holding a tile and returns that tile; null when there is none.</summary>
    public GameElement? RemoveLastPawn()
    {
        var index = GetLastPawnIndex();
        if (index == -1)
        {
            return null;
        }

        var element = _cells[index].GetGameElement();
        Remove(index);
        return element;
    }

    public override string ToString() => "(RAMP)" + string.Concat(_cells.Select(c => c.ToString()));
}
