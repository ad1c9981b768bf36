using System.Collections;
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The shop's row of two offers: the removal of advertisements, bought in the store (its button answers only
/// while advertisements are on), and free coins for a rewarded video, then a cooldown. The claim time is stored
/// under <see cref="RewardKey"/> the moment the video succeeds, before the coins are shown, so a reveal cut
/// short never leaves the offer ready twice; the row checks it every second and the video button returns once
/// more than the cooldown has passed since it, in this run or a later one.
/// </summary>
public sealed class ShopPackOfTwo : Behaviour
{
    public const string RewardKey = "ShopReward";
    public const string VideoPlacement = "FreeCoins";
    public const float CheckSeconds = 1f;

    public Button? noAdsButton;
    public Label? costText;
    public Label? amountText;
    public Button? showAdsButton;
    public SceneObject? timerBg;
    public Label? timerText;
    public ShopPackofTwoMeta? shopPackofTwoMeta;
    public Shop? shop;

    /// <summary>Whole seconds since the free coins were claimed; 0 while the offer is ready.</summary>
    public int secondsDifference;

    private bool _asking;
    private StepSequence? _check;

    public bool IsCooling => timerBg is { ActiveSelf: true };

    public void PopulateDta(IReadOnlyList<ShopPackofTwoMeta> list, string priceText, Shop owner)
    {
        shop = owner;
        ShopBundle.SetText(costText, priceText);
        ShopBundle.SetText(amountText, list[1].Amount.ToString(CultureInfo.InvariantCulture));
        noAdsButton?.OnClick.RemoveAllListeners();
        noAdsButton?.OnClick.AddListener(() => owner.OnPurchaseBtnClick(list[0]));
        showAdsButton?.OnClick.RemoveAllListeners();
        showAdsButton?.OnClick.AddListener(() => PlayVideo(list[1].Amount));
        if (noAdsButton is not null)
        {
            noAdsButton.Interactable = DataManager.instance?.GetAds() == true;
        }

        shopPackofTwoMeta = list[1];
        if (Prefs.HasKey(RewardKey))
        {
            StartCheck();
        }
        else
        {
            ShowReady();
        }
    }

    /// <summary>
    /// Free coins: a watched video stores the claim time and starts the cooldown, and the reveal then credits and
    /// shows the coins (flying to the coin bar in the lobby, to the popup's fixed coin point elsewhere). A failed
    /// or cancelled video changes nothing.
    /// </summary>
    public void PlayVideo(int coins)
    {
        if (_asking || IsCooling)
        {
            return;
        }

        _asking = true;
        RewardedVideoPanel.Open(VideoPlacement, watched =>
        {
            _asking = false;
            if (!watched)
            {
                return;
            }

            Prefs.SetString(RewardKey, StoredDate.Format(Time.UtcNow));
            if (IsAlive)
            {
                StartCooling();
            }

            PurchasePanel.ShowReward(new Dictionary<Currency.ID, int> { [Currency.ID.Coins] = coins }, null, VideoPlacement);
        });
    }

    private void StartCooling()
    {
        showAdsButton?.Owner.SetActive(false);
        timerBg?.SetActive(true);
        StartCheck();
    }

    private void ShowReady()
    {
        showAdsButton?.Owner.SetActive(true);
        timerBg?.SetActive(false);
        secondsDifference = 0;
    }

    private void StartCheck()
    {
        StopSequence(_check);
        _check = StartSequence(TimeUpdate());
    }

    /// <summary>The cooldown check, every second while the row stands.</summary>
    public IEnumerator TimeUpdate()
    {
        while (true)
        {
            var claimed = Prefs.HasKey(RewardKey) ? StoredDate.Parse(Prefs.GetString(RewardKey)) : Time.UtcNow;
            secondsDifference = GameDates.WholeSecondsBetween(claimed, Time.UtcNow);
            if (secondsDifference > CooldownSeconds)
            {
                ShowReady();
                Prefs.DeleteKey(RewardKey);
                yield return new WaitRealSeconds(CheckSeconds);
                if (shop is { IsAlive: true } owner)
                {
                    owner.GetNotficationStatus();
                }

                yield break;
            }

            if (!IsCooling)
            {
                showAdsButton?.Owner.SetActive(false);
                timerBg?.SetActive(true);
            }

            yield return new WaitRealSeconds(CheckSeconds);
        }
    }

    private int CooldownSeconds => Math.Max(0, shopPackofTwoMeta?.Duration ?? 0) * 60;

    protected override void OnUpdate()
    {
        if (timerText is not null && IsCooling)
        {
            timerText.Text = CooldownText(CooldownSeconds - secondsDifference);
        }
    }

    /// <summary>The time left as minutes and seconds, two digits each at least ("90:00", "04:05").</summary>
    public static string CooldownText(int secondsLeft)
    {
        var r = Math.Max(0, secondsLeft);
        return (r / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (r % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
