using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The lobby's coin bar: the coin balance, which a reward popup counts up coin by coin as its coins land, and a
/// tap that turns the lobby to the shop. A count-up starts from the balance less the coins on their way, climbs in
/// whole coins, and its last step shows the exact balance as the bar settles back to its size.
/// </summary>
public sealed class CoinBar : Behaviour, ICoinBar
{
    public const float PopScale = 1.1f;
    public const float PopSeconds = 0.2f;

    public Label? txt;
    public SceneObject? Icon;
    public Button? button;

    /// <summary>True while the next count-up step is the first of a run.</summary>
    public bool start = true;

    private double _value;

    /// <summary>The value the bar has counted to; coin events show the balance without changing it.</summary>
    public float currentValue => (float)_value;

    /// <summary>What the bar shows now.</summary>
    public string Shown => txt?.Text ?? "";

    protected override void OnCreate()
    {
        var coins = DataManager.instance?.GetCoins() ?? 0;
        Show(coins);
        _value = coins;
        start = true;
        button?.OnClick.AddListener(OnCoinBtnClicked);
    }

    protected override void OnEnable()
    {
        DataManager.OnEconomyValueUpdate -= OnEconmyUpdate;
        DataManager.OnEconomyValueUpdate += OnEconmyUpdate;
    }

    protected override void OnDisable() => DataManager.OnEconomyValueUpdate -= OnEconmyUpdate;

    /// <summary>A coin event shows the new balance at once.</summary>
    public void OnEconmyUpdate(string type, int amount, Economy.AccrualSource source)
    {
        if (type == "Coins")
        {
            Show(amount);
        }
    }

    /// <summary>Shows a value and counts on from it (the post-level sequence shows the coins less the payout first).</summary>
    public void UpdateCoinValue(int value)
    {
        start = true;
        Log.Info("Update " + value.ToString(CultureInfo.InvariantCulture));
        Show(value);
        _value = value;
    }

    /// <summary>A count-up of <paramref name="amount"/> coins begins: the bar counts from the balance less them.</summary>
    public void BeginCountUp(int amount) => UpdateCoinValue((int)Math.Clamp((long)(DataManager.instance?.GetCoins() ?? (int)_value) - amount, int.MinValue, int.MaxValue));

    /// <summary>
    /// One step of a count-up: the running value grows by <paramref name="Addon"/> and shows in whole coins; the
    /// first step of a run pops the bar to 1.1, and the end step shows <paramref name="endValue"/> and settles it back.
    /// </summary>
    public void UpdateCoin(bool endStatus, float Addon, int endValue)
    {
        _value += Addon;
        Show(Whole(_value));
        if (endStatus)
        {
            Pop(1f);
            Show(endValue);
            _value = endValue;
            start = true;
        }
        else if (start)
        {
            start = false;
            Pop(PopScale);
        }
    }

    public void UpdateCoin(int endValue) => Show(endValue);

    /// <summary>The bar's tap: the shop page, with every popup closed.</summary>
    public void OnCoinBtnClicked()
    {
        LobbyPages.OpenShop(Currency.ID.Coins);
        PopupManager.CloseAll();
    }

    public SceneObject? GetIcon() => Icon;

    /// <summary>A running value in whole coins: steps that add up to a whole number show it, whatever the float's rounding.</summary>
    private static int Whole(double value) => (int)Math.Clamp(Math.Truncate(value + Math.Sign(value) * 1e-4), int.MinValue, int.MaxValue);

    private void Show(int value)
    {
        if (txt is not null)
        {
            txt.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Pop(float scale)
    {
        foreach (var part in new[] { Icon, txt?.Owner })
        {
            if (part is { IsAlive: true })
            {
                TweenSystem.Of(Runtime).Kill(part);
                part.ScaleTo(new Vector2(scale, scale), PopSeconds).SetLink(part);
            }
        }
    }
}
