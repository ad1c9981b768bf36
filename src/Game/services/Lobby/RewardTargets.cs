using Quorvel.Engine;

/// <summary>A bar of the lobby that goods fly into: its icon is where a flight ends.</summary>
public interface IGoodsBar
{
    /// <summary>The bar's icon object; flights end on it.</summary>
    SceneObject? GetIcon();
}

/// <summary>
/// The lobby's coin bar as the reward popups drive it: a running value that a coin burst counts up, one step per
/// landed coin, and an end step that shows the exact balance and lets the bar settle back to its size.
/// </summary>
public interface ICoinBar : IGoodsBar
{
    /// <summary>The value the bar has counted to (it does not follow spending).</summary>
    float currentValue { get; }

    /// <summary>
    /// One step of a count-up: the running value grows by <paramref name="Addon"/>; with
    /// <paramref name="endStatus"/> the bar shows <paramref name="endValue"/> and scales back to 1.
    /// </summary>
    void UpdateCoin(bool endStatus, float Addon, int endValue);

    /// <summary>A count-up of <paramref name="amount"/> coins, already credited, begins: the bar counts from the balance less them.</summary>
    void BeginCountUp(int amount)
    {
    }

    /// <summary>Shows a value and counts on from it (the coins less those still to fly in).</summary>
    void UpdateCoinValue(int value)
    {
    }

    /// <summary>Shows a value.</summary>
    void UpdateCoin(int endValue)
    {
    }
}
