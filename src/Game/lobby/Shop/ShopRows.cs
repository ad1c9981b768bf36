using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>How a bundle row lays out a bundle of so many goods: the grid's cell, spacing and columns, the cells' scale.</summary>
public sealed record BundleAlignment(Vector2 cellSize, Vector2 space, Vector2 scale, int ColumCount);

/// <summary>The icon a bundle row shows for a goods code.</summary>
public sealed record BoosterKeyValuePair(string Key, string Value);

/// <summary>
/// One bundle row: its title, coin pile and coins, the price on its buy button, and one cell per goods. Up to
/// four goods share one grid; of five or six, the first four share a grid and the others stand in holders of
/// their own beside it. The layout of a bundle of n goods is <see cref="BundleAlignments"/>[n - 1].
/// </summary>
public sealed class ShopBundle : Behaviour
{
    public Label? bundelText;
    public Button? button;
    public Label? costText;
    public Label? coinText;
    public List<BoosterKeyValuePair> keyValuePairs = [];
    public Template? BoosterTemplate;
    public GridLayoutGroup? Bundle2SectionContainer;
    public GridLayoutGroup? Bundle3Section1_4Container;
    public RectTransform? Bundle3Section5_5Container;
    public RectTransform? Bundle3Section6_5Container;
    public RectTransform? Bundle3Section6_6Container;
    public List<BundleAlignment> BundleAlignments = [];
    public List<string> coinsIcons = [];
    public Image? coinsImage;
    public ShopBundleMeta? shopBundleMeta;

    /// <summary>The goods cells made, in goods order.</summary>
    public List<ShopBooster> Cells { get; } = [];

    public void PopulateDta(ShopBundleMeta record, string priceText, Shop shop, int index)
    {
        if (coinsImage is not null && coinsIcons.Count > 0)
        {
            coinsImage.Sprite = coinsIcons[index % coinsIcons.Count];
        }

        shopBundleMeta = record;
        SetText(bundelText, PopupKit.Plain(record.Title));
        SetText(costText, priceText);
        SetText(coinText, (record.Coins?.Amount ?? 0).ToString(CultureInfo.InvariantCulture));

        var goods = record.Boosters.Where(static b => b is not null).ToList();
        var n = goods.Count;
        if (n is >= 1 and <= 6 && n <= BundleAlignments.Count)
        {
            var layout = BundleAlignments[n - 1];
            var grid = n <= 4 ? Bundle2SectionContainer : Bundle3Section1_4Container;
            if (grid is not null)
            {
                grid.CellSize = layout.cellSize;
                grid.ConstraintCount = layout.ColumCount;
                grid.Spacing = layout.space;
                for (var i = 0; i < Math.Min(n, 4); i++)
                {
                    if (Cell(grid.Owner, record, goods[i], n) is { } cell)
                    {
                        cell.Owner.LocalScale = layout.scale;
                    }
                }
            }

            if (n == 5)
            {
                Cell(Bundle3Section5_5Container?.Owner, record, goods[4], n);
            }
            else if (n == 6)
            {
                Cell(Bundle3Section6_5Container?.Owner, record, goods[4], n);
                Cell(Bundle3Section6_6Container?.Owner, record, goods[5], n);
            }
        }
        else if (n > 6)
        {
            Log.Warning($"The bundle \"{record.id}\" lists {n} goods; a row shows six at most, so it shows none.");
        }

        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(() => shop.OnPurchaseBtnClick(record));
    }

    private ShopBooster? Cell(SceneObject? holder, ShopBundleMeta record, ShopBoosterMeta goods, int count)
    {
        if (holder is null || BoosterTemplate is null)
        {
            return null;
        }

        var icon = keyValuePairs.FirstOrDefault(p => p.Key == goods.Code)?.Value;
        if (icon is null)
        {
            Log.Warning($"The bundle \"{record.id}\" lists \"{goods.Code}\", which has no icon in the shop; its cell shows none.");
        }

        holder.Parent?.SetActive(true);
        holder.SetActive(true);
        var cell = Runtime.Instantiate(BoosterTemplate, holder).GetBehaviour<ShopBooster>()!;
        cell.PopulateDta(record.id, goods, icon, count);
        Cells.Add(cell);
        return cell;
    }

    internal static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}

/// <summary>One goods cell of a bundle row: the icon and its count, or for timed goods the unlimited mark and the hours.</summary>
public sealed class ShopBooster : Behaviour
{
    public const float SingleCellSide = 250f;
    public const float ScaleUnit = 110f;

    public Label? countText;
    public Image? icon;
    public SceneObject? Infinite;
    public SceneObject? Timer;
    public Label? TimerText;

    public void PopulateDta(string bundleId, ShopBoosterMeta goods, string? iconImage, int count)
    {
        ShopBundle.SetText(countText, "x" + goods.Amount.ToString(CultureInfo.InvariantCulture));
        if (icon is not null)
        {
            icon.Sprite = iconImage;
            icon.Enabled = iconImage is not null;
        }

        var rect = Owner.GetBehaviour<RectTransform>();
        if (count == 1 && rect is not null)
        {
            rect.SizeDelta = new Vector2(SingleCellSide, SingleCellSide);
        }

        if (goods.Duration > 0)
        {
            countText?.Owner.SetActive(false);
            Infinite?.SetActive(true);
            Timer?.SetActive(true);
            ShopBundle.SetText(TimerText, HoursText(goods.Duration));
            var s = (rect?.Size.X ?? ScaleUnit) / ScaleUnit;
            if (Timer?.GetBehaviour<RectTransform>() is { } timer)
            {
                timer.AnchoredPosition = s > 1.5f ? new Vector2(-97f, -48f) : new Vector2(-65f, -36f);
            }

            if (Infinite is not null)
            {
                Infinite.LocalScale = new Vector2(s, s);
            }
        }
        else if (goods.Amount == 0)
        {
            countText?.Owner.SetActive(false);
        }
    }

    /// <summary>Minutes as whole hours, rounded up: 30 give "1h", 61 give "2h".</summary>
    public static string HoursText(int minutes) => ((minutes + 59) / 60).ToString(CultureInfo.InvariantCulture) + "h";
}

/// <summary>One coin pack row: "Buy 1000 coins" and the price on its button.</summary>
public sealed class ShopItem : Behaviour
{
    public Button? button;
    public Label? costText;
    public Label? coinText;
    public ShopItemMeta? shopItemMeta;

    public void PopulateDta(ShopItemMeta record, string priceText, Shop shop)
    {
        shopItemMeta = record;
        ShopBundle.SetText(costText, priceText);
        ShopBundle.SetText(coinText, "Buy " + record.Amount.ToString(CultureInfo.InvariantCulture) + " coins");
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(() => shop.OnPurchaseBtnClick(record));
    }
}
