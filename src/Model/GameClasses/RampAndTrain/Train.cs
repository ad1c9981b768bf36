namespace BoardMatrix.GameClasses;

public delegate void TrainFinishedEventHandler();

public delegate void NextCartEventHandler();

public delegate void CartFullEventHandler();

/// <summary>The carts in train order and the active one.</summary>
public sealed class Train
{
    private readonly int _cartsNumber;
    private readonly Cart?[] _carts;
    private Cart? _activeCart;
    private int _activeCartIndex = -1;

    public Train(int cartsNumber)
    {
        _cartsNumber = cartsNumber;
        _carts = new Cart?[cartsNumber];
    }

    /// <summary>Raised when a next cart is asked for after the last one.</summary>
    public event TrainFinishedEventHandler? TrainFinishedEvent;

    /// <summary>Raised when a cart became active.</summary>
    public event NextCartEventHandler? NextCartEvent;

    /// <summary>Relay of any cart's full notice.</summary>
    public event CartFullEventHandler? CartFullEvent;

    public Cart?[] Carts => _carts;

    public Cart? ActiveCart => _activeCart;

    public int ActiveCartIndex => _activeCartIndex;

    public int CartsNumber => _cartsNumber;

    public Cart? this[int i]
    {
        get => _carts[i];
        set
        {
            _carts[i] = value;
            if (value is not null)
            {
                value.CartFullEvent -= OnCartFullEvent;
                value.CartFullEvent += OnCartFullEvent;
            }
        }
    }

    /// <summary>
    /// Makes the next cart active and raises <see cref="NextCartEvent"/>; after the last cart it raises
    /// <see cref="TrainFinishedEvent"/> and the active cart stays as it was. The train view calls it when its
    /// move after a full cart ends.
    /// </summary>
    public void SetActiveCart()
    {
        if (_activeCartIndex + 1 < _cartsNumber)
        {
            _activeCartIndex++;
            _activeCart = _carts[_activeCartIndex];
            NextCartEvent?.Invoke();
        }
        else
        {
            TrainFinishedEvent?.Invoke();
        }
    }

    public bool CartsLeft() => _activeCartIndex + 1 < _cartsNumber;

    public void OnCartFullEvent() => CartFullEvent?.Invoke();

    public override string ToString() => "(TRAIN)" + string.Concat(_carts.Select(c => c?.ToString() ?? ""));
}
