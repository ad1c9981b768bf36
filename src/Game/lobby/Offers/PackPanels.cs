using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// A pack popup of the home page's offers: the pack's goods with their amounts, the store's price and a buy
/// button, which hands the pack to the opener and closes. The goods fill the slots in order; slots beyond the
/// pack's goods are hidden, goods beyond the slots are left out with a warning. The close button calls nothing.
/// </summary>
public abstract class PackPanel : Popup
{
    public Action<bool>? _completed;
    public List<Label> amounts = [];
    public List<Image> Icons = [];
    public Button? buyBtn;
    public Label? cost;
    public SceneObject? panel;
    public OfferPack? starterPack;

    /// <summary>The breadcrumb, the pop-in's peak scale and the fade's seconds of this pack's popup.</summary>
    protected abstract (string Crumb, float Scale, float Fade) Look { get; }

    public override void SetBreadcrumbs() => PushBreadcrumb(Look.Crumb);

    protected static PackPanel? Open<T>(Popup.ID id, Action<bool> completed, string priceText, OfferPack pack)
        where T : PackPanel
    {
        if (PopupManager.Get<T>(id) is not { } popup)
        {
            Log.Warning($"No {id} popup in this scene.");
            return null;
        }

        popup._completed = completed;
        popup.starterPack = pack;
        popup.PopulateData();
        ShopBundle.SetText(popup.cost, priceText);
        popup.SetBreadcrumbs();
        return popup;
    }

    public void PopulateData()
    {
        Fill(starterPack?.Goods ?? [], amounts, Icons, starterPack?.id);
        CentreRows();
        buyBtn?.OnClick.RemoveAllListeners();
        buyBtn?.OnClick.AddListener(Buy);
        PopIn(panel, Look.Scale, Look.Fade);
    }

    /// <summary>The slots in use stand in rows of three, each row centred and the rows centred in the goods' place.</summary>
    private void CentreRows()
    {
        var used = amounts.Select(static a => a.Owner.Parent).Where(static s => s is { ActiveSelf: true }).ToList();
        var rows = (used.Count + SlotsPerRow - 1) / SlotsPerRow;
        for (var i = 0; i < used.Count; i++)
        {
            if (used[i]!.GetBehaviour<RectTransform>() is not { } slot)
            {
                continue;
            }

            var row = i / SlotsPerRow;
            var inRow = Math.Min(SlotsPerRow, used.Count - row * SlotsPerRow);
            slot.AnchoredPosition = new Vector2((i % SlotsPerRow - (inRow - 1) / 2f) * SlotSpacing.X, ((rows - 1) / 2f - row) * SlotSpacing.Y);
        }
    }

    public const int SlotsPerRow = 3;

    /// <summary>Slot to slot, across and down.</summary>
    public static readonly Vector2 SlotSpacing = new(280f, 235f);

    private void Buy()
    {
        if (IsClosing)
        {
            return;
        }

        Guarded.Run(_completed, true, "pack popup callback");
        Close();
    }

    /// <summary>The goods into the slots (amount texts and icons at the same index); unused slots are hidden.</summary>
    public static void Fill(IReadOnlyList<Goods> goods, IReadOnlyList<Label> texts, IReadOnlyList<Image> icons, string? packId)
    {
        var list = goods.Where(static g => g is not null).ToList();
        if (list.Count > texts.Count)
        {
            Log.Warning($"The pack \"{packId}\" lists {list.Count} goods; its popup shows {texts.Count}.");
        }

        for (var i = 0; i < texts.Count; i++)
        {
            var slot = texts[i].Owner.Parent;
            if (i >= list.Count)
            {
                slot?.SetActive(false);
                continue;
            }

            slot?.SetActive(true);
            texts[i].Text = AmountText(list[i]);
            if (i < icons.Count)
            {
                icons[i].Sprite = Currency.TryParseId(list[i].code, out var code) ? Economy.GetCurrencyIcon(code) ?? ArtNames.Icon(list[i].code) : null;
            }
        }
    }

    /// <summary>Coins as a plain number, unlimited hearts in minutes below an hour and else in hours rounded up, anything else as "x" and the count.</summary>
    public static string AmountText(Goods goods) => goods.code switch
    {
        "Coins" => goods.amount.ToString(CultureInfo.InvariantCulture),
        "InfiniteHearts" => goods.Duration < 60 ? goods.Duration.ToString(CultureInfo.InvariantCulture) + "m" : ShopBooster.HoursText(goods.Duration),
        _ => "x" + goods.amount.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The body grows past its size and back, 0.3 s each way, while it fades in.</summary>
    public static void PopIn(SceneObject? body, float scale, float fade)
    {
        if (body is null)
        {
            return;
        }

        body.LocalScale = Vector2.One;
        body.ScaleTo(scale, 0.3f).SetLink(body).OnComplete(() => body.ScaleTo(1f, 0.3f).SetLink(body));
        var group = PopupKit.Group(body);
        group.Alpha = 0f;
        group.FadeTo(1f, fade).SetLink(body);
    }
}

public sealed class StarterPackPanel : PackPanel
{
    public override ID id => ID.StarterPack;

    protected override (string Crumb, float Scale, float Fade) Look => ("Starter Pack", 1.1f, 0.5f);

    public static PackPanel? Open(Action<bool> completed, string priceText, StarterPack pack) => Open<StarterPackPanel>(ID.StarterPack, completed, priceText, pack);
}

public sealed class MegaPackPanel : PackPanel
{
    public override ID id => ID.MegaPack;

    protected override (string Crumb, float Scale, float Fade) Look => ("Mega Pack", 1.1f, 0.5f);

    public static PackPanel? Open(Action<bool> completed, string priceText, MegaPack pack) => Open<MegaPackPanel>(ID.MegaPack, completed, priceText, pack);
}

public sealed class AdvancePackPanel : PackPanel
{
    public override ID id => ID.AdvancePack;

    protected override (string Crumb, float Scale, float Fade) Look => ("Advanced Pack", 1.1f, 0.5f);

    public static PackPanel? Open(Action<bool> completed, string priceText, AdvancePack pack) => Open<AdvancePackPanel>(ID.AdvancePack, completed, priceText, pack);
}

public sealed class SteamPackPanel : PackPanel
{
    public override ID id => ID.SteamPack;

    protected override (string Crumb, float Scale, float Fade) Look => ("Steam Pack", 1.05f, 0.3f);

    public static PackPanel? Open(Action<bool> completed, string priceText, SteamPack pack) => Open<SteamPackPanel>(ID.SteamPack, completed, priceText, pack);
}

/// <summary>
/// The all-in-one pack: its three packs, each with its goods, price and buy button, and one button for all three
/// together. A buy button hands its product id to the opener and closes.
/// </summary>
public sealed class AllInOnePackPanel : Popup
{
    public Action<string>? _completed;
    public List<Label> pack1Amounts = [];
    public List<Label> pack2Amounts = [];
    public List<Label> pack3Amounts = [];
    public List<Image> pack1Icons = [];
    public List<Image> pack2Icons = [];
    public List<Image> pack3Icons = [];
    public Button? pack1BuyBtn;
    public Button? pack2BuyBtn;
    public Button? pack3BuyBtn;
    public Label? pack1Cost;
    public Label? pack2Cost;
    public Label? pack3Cost;
    public SceneObject? panel;
    public Button? buyBtn;
    public Label? cost;
    public AllInOnePack? starterPack;

    public override ID id => ID.AllInOnePack;

    public override void SetBreadcrumbs() => PushBreadcrumb("All In One Pack");

    public static AllInOnePackPanel? Open(Action<string> completed, AllInOnePack pack)
    {
        if (PopupManager.Get<AllInOnePackPanel>(ID.AllInOnePack) is not { } popup)
        {
            Log.Warning("No all-in-one pack popup in this scene.");
            return null;
        }

        popup._completed = completed;
        popup.starterPack = pack;
        popup.PopulateData();
        popup.SetBreadcrumbs();
        return popup;
    }

    public void PopulateData()
    {
        if (starterPack is not { } pack)
        {
            return;
        }

        ShopBundle.SetText(cost, Price(pack.id));
        Section(pack.pack1, pack1Amounts, pack1Icons, pack1Cost, pack1BuyBtn);
        Section(pack.pack2, pack2Amounts, pack2Icons, pack2Cost, pack2BuyBtn);
        Section(pack.pack3, pack3Amounts, pack3Icons, pack3Cost, pack3BuyBtn);
        Bind(buyBtn, pack.id);
        PackPanel.PopIn(panel, 1.1f, 0.5f);
    }

    private void Section(SteamPack? part, List<Label> texts, List<Image> icons, Label? price, Button? button)
    {
        PackPanel.Fill(part?.Goods ?? [], texts, icons, part?.id);
        ShopBundle.SetText(price, Price(part?.id));
        Bind(button, part?.id ?? "");
    }

    private void Bind(Button? button, string productId)
    {
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(() =>
        {
            if (IsClosing)
            {
                return;
            }

            Guarded.Run(_completed, productId, "all-in-one pack callback");
            Close();
        });
    }

    private static string Price(string? productId) => IAPManager.Instance?.GetPriceText(productId ?? "") ?? "";
}
