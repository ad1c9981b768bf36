using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The heart purchase popup: a few cards, each selling the hearts of one entry of the shop's heart offers for
/// coins or a rewarded video; one purchase per opening. Bought hearts are charged, credited and shown by the
/// reward reveal. The opener hears once: true when hearts were bought, false when the popup goes without (its
/// close button, coins short in the lobby, which closes every popup and shows the shop page).
/// </summary>
public sealed class HeartPurchasePanel : Popup
{
    public const string VideoPlacement = "AdForHearts";
    public const float PurchaseWaitSeconds = 0.5f;
    public const float FadeSeconds = 0.5f;
    public const int CardCount = 3;

    public Action<bool>? _OnComplete;
    public Label? coinText;

    /// <summary>Per card: the hearts it grants, its price label, its buy button and its frame (both buy it).</summary>
    public List<Label> cardRewadsText = [];

    public List<Label> purchaseButtonText = [];
    public List<Button> purchaseButton = [];
    public List<Button> purchaseFrameButton = [];

    /// <summary>The opacity group of the whole popup, faded out as the reveal takes over.</summary>
    public CanvasGroup? group;

    /// <summary>The balance when the popup was shown.</summary>
    public int coins;

    /// <summary>Set by the first press on a card; later presses do nothing until a video fails or the shop sold coins.</summary>
    public bool isClicked;

    private bool _reported;
    private bool _handedOver;

    public override ID id => ID.HeartPurchase;

    public override void SetBreadcrumbs() => PushBreadcrumb("Hearts Panel");

    /// <summary>Opens the popup over the open ones; <paramref name="OnComplete"/> hears true once hearts were bought, else false.</summary>
    public static HeartPurchasePanel? Open(Action<bool>? OnComplete)
    {
        var panel = PopupManager.Get<HeartPurchasePanel>(ID.HeartPurchase);
        if (panel is null)
        {
            Log.Warning("The heart purchase has no popup in this scene; no hearts were bought.");
            OnComplete?.Invoke(false);
            return null;
        }

        panel._OnComplete = OnComplete;
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>Shows the balance and fills the cards from the shop's heart offers (a card without an offer is hidden).</summary>
    public override void Open()
    {
        coins = DataManager.instance?.GetCoins() ?? 0;
        ShowCoins(coins);
        var offers = DataManager.instance?.shopMeta.HeartPurshase ?? [];
        for (var i = 0; i < cardRewadsText.Count; i++)
        {
            var card = cardRewadsText[i].Owner.Parent;
            if (i >= offers.Count || offers[i] is not { } offer)
            {
                Log.Warning($"The shop has no heart offer for card {i + 1}; the card is hidden.");
                card?.SetActive(false);
                continue;
            }

            card?.SetActive(true);
            cardRewadsText[i].Text = PopupKit.Number(offer.Amount);
            PaintButton(i, offer.Cost);
            foreach (var button in new[] { At(purchaseButton, i), At(purchaseFrameButton, i) })
            {
                button?.OnClick.RemoveAllListeners();
                button?.OnClick.AddListener(() => OnPurchaseBtnClicked(offer.Cost, offer.Amount));
            }
        }
    }

    /// <summary>A card's press: the first one buys (coins when it has a price, else a video); later ones do nothing.</summary>
    public void OnPurchaseBtnClicked(int costValue, int rewardValue)
    {
        if (isClicked || IsClosing)
        {
            return;
        }

        isClicked = true;
        if (costValue != 0)
        {
            UseCoins(rewardValue, costValue);
        }
        else
        {
            PlayVideo(rewardValue);
        }
    }

    /// <summary>
    /// Hearts for coins. The balance is read at the press: too few coins show the shop (the lobby's page, closing
    /// every popup; over the core game the shop popup, after whose sale the cards answer again). Otherwise the
    /// price comes off the shown balance, and 0.5 s later the reveal takes this popup's place, charges, credits and
    /// shows the hearts. Closing the popup during that wait buys nothing.
    /// </summary>
    public void UseCoins(int rewardValue, int costValue)
    {
        var balance = DataManager.instance?.GetCoins() ?? 0;
        if (balance < costValue)
        {
            if (LobbyPages.InLobby(Runtime))
            {
                LobbyPages.OpenShop(Currency.ID.Coins);
                PopupManager.CloseAll();
            }
            else
            {
                LobbyPopups.Shop(OnShopPurchase);
            }

            return;
        }

        ShowCoins(balance - costValue);
        StartSequence(BuyWithCoins(rewardValue, costValue));
    }

    private IEnumerator BuyWithCoins(int rewardValue, int costValue)
    {
        yield return new WaitSeconds(PurchaseWaitSeconds);
        FadeOut();
        _handedOver = true;
        var cost = new Dictionary<Currency.ID, int> { [Currency.ID.Coins] = costValue };
        var reward = new Dictionary<Currency.ID, int> { [Currency.ID.Hearts] = rewardValue };
        PurchasePanel.Open(cost, reward, done =>
        {
            if (!done)
            {
                return;
            }

            AnalyticsManager.Instance?.SendAnalyticsVirtualCurrencyPayment("hearts", "Hearts", rewardValue, costValue, "Coins");
            Report(true);
        });
    }

    /// <summary>Coins bought in the shop popup opened from here: the new balance shows and the cards answer again.</summary>
    private void OnShopPurchase(bool bought)
    {
        if (!bought || !IsAlive || IsClosing)
        {
            return;
        }

        Log.Info("ShopPurchaseComplete");
        if (PopupManager.Top() is { id: ID.Shop, IsClosing: false } shop)
        {
            shop.Close();
        }

        coins = DataManager.instance?.GetCoins() ?? 0;
        ShowCoins(coins);
        isClicked = false;
    }

    /// <summary>
    /// Hearts for a video: a watched one fades this popup out under the reveal, which credits and shows the hearts,
    /// and then this popup closes; a failed or cancelled one leaves the cards answering again.
    /// </summary>
    public void PlayVideo(int rewardValue)
    {
        RewardedVideoPanel.Open(VideoPlacement, watched =>
        {
            if (!watched)
            {
                isClicked = false;
                return;
            }

            var reward = new Dictionary<Currency.ID, int> { [Currency.ID.Hearts] = rewardValue };
            if (!IsAlive || IsClosing)
            {
                // The popup went while the video ran: the hearts were earned all the same.
                PurchasePanel.ChargeAndCredit(PurchasePanel.Sequence.Purchase, new Dictionary<Currency.ID, int>(), reward);
                return;
            }

            FadeOut();
            PurchasePanel.Open(new Dictionary<Currency.ID, int>(), reward, done =>
            {
                if (!done)
                {
                    return;
                }

                Report(true);
                if (IsAlive)
                {
                    Close();
                }
            });
        });
    }

    public override void Close()
    {
        Report(false);
        base.Close();
    }

    protected override void OnDestroy()
    {
        if (!_handedOver)
        {
            Report(false);
        }
    }

    private void Report(bool bought)
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        var callback = _OnComplete;
        _OnComplete = null;
        try
        {
            callback?.Invoke(bought);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "heart purchase callback");
        }
    }

    private void FadeOut()
    {
        if (group is not null)
        {
            group.BlocksRaycasts = false;
            PopupKit.Fade(group, 0f, FadeSeconds);
        }
    }

    private void ShowCoins(int value)
    {
        if (coinText is not null)
        {
            coinText.Text = PopupKit.Number(value);
        }
    }

    /// <summary>A video card's button is the purple "FREE" one; a coin card's shows its price on green.</summary>
    private void PaintButton(int card, int cost)
    {
        if (At(purchaseButton, card) is not { } button)
        {
            return;
        }

        if (button.Owner.GetBehaviour<Image>() is { } face)
        {
            face.Sprite = ArtNames.Button(cost == 0 ? "Purple" : "Green");
        }

        if (button.Owner.Find("Icon")?.GetBehaviour<Image>() is { } icon)
        {
            icon.Sprite = ArtNames.Icon(cost == 0 ? "Video" : "Coins");
        }

        if (cost != 0 && At(purchaseButtonText, card) is { } label)
        {
            label.Text = PopupKit.Number(cost);
        }
    }

    private static T? At<T>(List<T> list, int i)
        where T : class => i < list.Count ? list[i] : null;

    public static PopupTemplate Template => PopupTemplate.Of<HeartPurchasePanel>("Heart Purchase Panel", static (root, panel) =>
    {
        panel.group = PopupKit.Group(root);
        PopupKit.Backdrop(root);
        panel.coinText = PopupKit.Counter(root, "CoinBar", ArtNames.Icon("Coins"), PopupKit.CounterPosition);

        var size = new Vector2(960f, 1320f);
        var card = PopupKit.Panel(root, size, -20f, "MORE HEARTS", out _).Owner;
        panel.btnClose = PopupKit.CloseButton(card, size);
        PopupKit.Picture(card, "Heart", ArtNames.Icon("Hearts"), new Vector2(0f, 440f), new Vector2(220f, 220f));
        PopupKit.Text(card, "Text", "Get more hearts and keep playing!", 50f, new Vector2(0f, 270f), new Vector2(820f, 130f));

        for (var i = 0; i < CardCount; i++)
        {
            var offer = Ui.CreateButton(card, "Card" + PopupKit.Number(i), null, ArtNames.PanelCard, new Vector2(860f, 230f));
            offer.RectTransform.AnchoredPosition = new Vector2(0f, 90f - i * 255f);
            panel.purchaseFrameButton.Add(offer);
            PopupKit.Picture(offer.Owner, "Heart", ArtNames.Icon("Hearts"), new Vector2(-320f, 0f), new Vector2(150f, 150f));
            var amount = PopupKit.Text(offer.Owner, "Amount", "1", 84f, new Vector2(-150f, 4f), new Vector2(200f, 120f));
            amount.Wrap = false;
            amount.Alignment = TextAnchor.MiddleLeft;
            panel.cardRewadsText.Add(amount);
            var buy = PopupKit.Button(offer.Owner, "Buy", "FREE", "Purple", new Vector2(220f, 0f), new Vector2(340f, 150f), ArtNames.Icon("Video"), 60f);
            panel.purchaseButton.Add(buy);
            panel.purchaseButtonText.Add(buy.Owner.Find("Text")!.GetBehaviour<Label>()!);
        }

        PopupKit.PopIn(card);
    });
}
