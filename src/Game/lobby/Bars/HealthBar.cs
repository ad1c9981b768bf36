using System.Collections;
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The lobby's heart bar: the hearts with the time to the next one, "Full" at the cap, or, while unlimited hearts
/// run, the unlimited mark with the time left. Tapped while hearts can be bought, it opens the heart purchase.
/// One refresh sequence follows unlimited hearts at a time, once a second, to their end.
/// </summary>
public sealed class HealthBar : Behaviour, IGoodsBar
{
    public const string FullText = "Full";
    public const string PurchaseCrumb = "Heart Purchase";

    /// <summary>The refill countdown as last read.</summary>
    public int minutes;

    public int second;

    public Label? heartText;
    public Label? timerText;
    public SceneObject? plusIcon;
    public SceneObject? Icon;
    public SceneObject? Infinite;
    public Button? button;

    /// <summary>Hearts are below the cap: the refill countdown shows.</summary>
    public bool heartTimer;

    /// <summary>Whole seconds of unlimited hearts left; 0 when none run.</summary>
    public int secondsDifference;

    private StepSequence? _refresh;

    /// <summary>The refresh sequence of unlimited hearts is running.</summary>
    public bool IsRefreshing => _refresh is { IsRunning: true };

    protected override void OnCreate() => button?.OnClick.AddListener(OnHealthBtnClicked);

    protected override void OnEnable()
    {
        DataManager.OnEconomyValueUpdate -= OnEconmyUpdate;
        DataManager.OnEconomyValueUpdate += OnEconmyUpdate;
    }

    protected override void OnDisable() => DataManager.OnEconomyValueUpdate -= OnEconmyUpdate;

    protected override void OnStart()
    {
        OnEconmyUpdate("Hearts", DataManager.instance?.GetHearts() ?? 0, Economy.AccrualSource.None);
        CheckForUnlimitedHearts();
    }

    public void OnEconmyUpdate(string type, int amount, Economy.AccrualSource source)
    {
        if (type == "Hearts")
        {
            OnHeartsUpdated(amount);
        }

        CheckForUnlimitedHearts();
    }

    public void OnHeartsUpdated(int count)
    {
        if (heartText is not null)
        {
            heartText.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        if (count >= (DataManager.instance?.HeartsCap ?? 0))
        {
            heartTimer = false;
            if (timerText is not null)
            {
                timerText.Text = FullText;
            }

            plusIcon?.SetActive(false);
        }
        else
        {
            plusIcon?.SetActive(true);
            heartTimer = true;
        }
    }

    /// <summary>Unlimited hearts left by their stored end: the unlimited view and its refresh while there is time left.</summary>
    public void CheckForUnlimitedHearts()
    {
        var store = DataManager.instance;
        secondsDifference = Math.Max(0, store?.UnlimitedHeartsSecondsLeft() ?? 0);
        Log.Info("Check For Hearts     " + secondsDifference.ToString(CultureInfo.InvariantCulture));
        if (secondsDifference <= 0)
        {
            store?.SetUnlimitedHeartsStatus(false);
            return;
        }

        store?.SetUnlimitedHeartsStatus(true);
        if (!IsRefreshing)
        {
            _refresh = StartSequence(TimeUpdate());
        }
    }

    /// <summary>Once a second while unlimited hearts run; at their end the hearts and the countdown or "Full" come back.</summary>
    public IEnumerator TimeUpdate()
    {
        while (true)
        {
            secondsDifference = Math.Max(0, DataManager.instance?.UnlimitedHeartsSecondsLeft() ?? 0);
            if (secondsDifference <= 0)
            {
                break;
            }

            yield return new WaitSeconds(1f);
        }

        secondsDifference = 0;
        Infinite?.SetActive(false);
        timerText?.Owner.SetActive(true);
        heartText?.Owner.SetActive(true);
        DataManager.instance?.SetUnlimitedHeartsStatus(false);
        OnHeartsUpdated(DataManager.instance?.GetHearts() ?? 0);
    }

    protected override void OnUpdate()
    {
        if (secondsDifference > 0)
        {
            Infinite?.SetActive(true);
            heartText?.Owner.SetActive(false);
            plusIcon?.SetActive(false);
            SetTimer(UnlimitedText(secondsDifference));
            return;
        }

        if (heartTimer && DataManager.instance is { } store)
        {
            plusIcon?.SetActive(true);
            (minutes, second) = store.GetHeartGettingTime();
            minutes = Math.Max(0, minutes);
            second = Math.Max(0, second);
            SetTimer(Two(minutes) + " : " + Two(second));
        }
    }

    /// <summary>The time left of unlimited hearts: days and hours, hours and minutes, or minutes and seconds.</summary>
    public static string UnlimitedText(int totalSeconds)
    {
        var (d, h, m, s) = ConvertSecondsToTimeComponents(totalSeconds);
        return d >= 1 ? Two(d) + "d:" + Two(h) + "h"
            : h >= 1 ? Two(h) + "h:" + Two(m) + "m"
            : Two(m) + ":" + Two(s);
    }

    public static (int Days, int Hours, int Minutes, int Seconds) ConvertSecondsToTimeComponents(int totalSeconds)
    {
        var t = Math.Max(0, totalSeconds);
        return (t / 86400, t % 86400 / 3600, t % 86400 % 3600 / 60, t % 86400 % 3600 % 60);
    }

    public (int Days, int Hours, int Minutes, int Seconds) GetTime() => ConvertSecondsToTimeComponents(secondsDifference);

    /// <summary>The bar's tap, while hearts can be bought: the heart purchase, under a crumb of its own that goes when it closes.</summary>
    public void OnHealthBtnClicked()
    {
        if (plusIcon is not { ActiveSelf: true })
        {
            return;
        }

        var trail = DataManager.instance?.LocationBreadcrumbs;
        trail?.Push(PurchaseCrumb, this);
        HeartPurchasePanel.Open(_ => trail?.Remove(this));
    }

    public SceneObject? GetIcon() => Icon;

    private void SetTimer(string text)
    {
        if (timerText is not null && timerText.Text != text)
        {
            timerText.Text = text;
        }
    }

    private static string Two(int value) => value.ToString("00", CultureInfo.InvariantCulture);
}
