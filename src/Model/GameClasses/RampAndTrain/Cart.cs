namespace BoardMatrix.GameClasses;

/// <summary>
/// One cart: a slot per tile of its task, the task, a counter (fills still to make for a multi-fill cart,
/// merges so far for a merge cart, -1 otherwise) and the fulfilled flag (its tiles are on their way in, or
/// it is full for good).
/// </summary>
public sealed class Cart
{
    private Cell[] _cells = [];
    private PlayTask? _playTask;
    private int _cartSize;
    private int _counter;
    private bool _fulfilled;

    public event CartFullEventHandler? CartFullEvent;

    public Cell[] Cells => _cells;

    public PlayTask? PlayTask => _playTask;

    public int CartSize => _cartSize;

    public int Counter => _counter;

    public bool Fulfilled
    {
        get => _fulfilled;
        set => _fulfilled = value;
    }

    public Cell this[int slot]
    {
        get => _cells[slot];
        set => _cells[slot] = value;
    }

    public void SetPlayTask(PlayTask playTask)
    {
        _playTask = playTask;
        _cartSize = playTask.PlayTaskSize;
        _cells = new Cell[_cartSize];
        _counter = playTask switch
        {
            PlayTaskAnyRankNumberSet set => set.RequiredCount is { } count && count != 1 ? count : 0,
            PlayTaskRunAnyGroup run => run.RequiredCount is { } count && count != 1 ? count : 0,
            _ => -1,
        };
    }

    /// <summary>
    /// Puts an element into slot <paramref name="cartIndex"/>; a merge counter adds its count to the cart's
    /// single counter slot instead. A slot that already holds something other than a free slot or a
    /// placeholder is never overwritten: the add fails and the element stays where it was.
    /// </summary>
    public bool Add(GameElement? gameElement, int cartIndex)
    {
        if (gameElement is null)
        {
            return false;
        }

        if (gameElement is CounterElement merge)
        {
            if (_cells.Length == 1 && _cells[0]?.GetGameElement() is CounterElement counterSlot)
            {
                counterSlot.AddCount(merge.Count);
                _counter = counterSlot.Count;
                return true;
            }

            return false;
        }

        if (!IsFreeSlot(cartIndex))
        {
            return false;
        }

        _cells[cartIndex].SetGameElement(gameElement);
        return true;
    }

    /// <summary>A slot that waits for a tile: it holds a free element or a placeholder.</summary>
    public bool IsFreeSlot(int slot) =>
        slot >= 0 && slot < _cells.Length && _cells[slot] is { } cell &&
        (ElementKinds.IsEmpty(cell.GetGameElement()) || ElementKinds.Is(cell.GetGameElement(), ElementKind.Placeholder));

    /// <summary>
    /// Raises <see cref="CartFullEvent"/> when the cart is full: a merge cart when its counter reached the
    /// required count, any other cart when no slot waits for a tile (a placeholder still waits).
    /// </summary>
    public void CheckCartFull()
    {
        if (IsFull())
        {
            CartFullEvent?.Invoke();
        }
    }

    public bool IsFull()
    {
        if (_playTask is null)
        {
            return false;
        }

        if (_playTask.Type == PlayTaskType.Match3AnyGroup)
        {
            return _playTask is PlayTaskMatch match && match.RequiredCount is { } required && required == _counter;
        }

        for (var i = 0; i < _cells.Length; i++)
        {
            if (IsFreeSlot(i))
            {
                return false;
            }
        }

        return true;
    }

    public void ReplacePawnsWithEmptyElements()
    {
        for (var i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] is null)
            {
                _cells[i] = new Cell(new EmptyGameElement(), 0, i);
            }
            else
            {
                _cells[i].SetEmpty();
            }
        }
    }

    public void DecreaseCounter() => _counter--;

    public override string ToString() => "(CART)" + string.Concat(_cells.Select(c => c?.ToString() ?? ""));
}
