using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// One goods tile of the reward popups: the goods' icon on a turning light ray, its amount below ("+50" coins,
/// "x3" boosters, "60m" or "2h" of unlimited hearts with the unlimited mark) and a trail shown while it flies. The
/// tile keeps the amount as a number; the text only shows it.
/// </summary>
public sealed class PurchaseGood : Behaviour
{
    public const string InfiniteHeartsCode = "InfiniteHearts";
    public const string CoinsCode = "Coins";
    public const string HeartsCode = "Hearts";

    public Image? icon;
    public Image? InfiniteIcon;
    public Label? amountText;
    public Image? Ray;
    public SceneObject? Particle;

    /// <summary>The tile's own picture: on the coin template the large coin (also its icon) that a coin burst replaces.</summary>
    public Image? image;

    /// <summary>The goods code (a <see cref="Currency.ID"/> member name), set by <see cref="PopulateData"/>.</summary>
    public string code = "";

    /// <summary>The amount given to <see cref="PopulateData"/>.</summary>
    public int amount;

    /// <summary>The amount the tile stands for now: twice <see cref="amount"/> after a doubling.</summary>
    public int shownAmount;

    /// <summary>The holder of the amount text, which a fly-out leaves behind.</summary>
    public SceneObject? AmountHolder => amountText?.Owner.Parent;

    /// <summary>Fills the tile: the code, the icon and the amount text.</summary>
    public void PopulateData(string goodsCode, string? iconImage, int goodsAmount)
    {
        code = goodsCode ?? "";
        amount = goodsAmount;
        shownAmount = goodsAmount;
        if (icon is not null)
        {
            icon.Sprite = iconImage;
            icon.Enabled = iconImage is not null;
        }

        InfiniteIcon?.Owner.SetActive(code == InfiniteHeartsCode);
        if (amountText is not null)
        {
            amountText.Text = AmountText(code, goodsAmount);
        }
    }

    /// <summary>After a doubling video: the tile stands for twice its amount ("x6"; a coin tile shows the bare number).</summary>
    public void ShowDoubled()
    {
        shownAmount = amount * 2;
        if (amountText is not null)
        {
            amountText.Text = code == CoinsCode ? PopupKit.Number(shownAmount) : "x" + PopupKit.Number(shownAmount);
        }
    }

    /// <summary>
    /// The text of an amount: unlimited hearts in minutes up to 60 ("60m") and in whole hours rounded up above
    /// ("2h" for 61 to 120), coins with a plus ("+50"), everything else as a count ("x3").
    /// </summary>
    public static string AmountText(string code, int amount) => code switch
    {
        InfiniteHeartsCode when amount > 60 => PopupKit.Number((int)Math.Ceiling(amount / 60.0)) + "h",
        InfiniteHeartsCode => PopupKit.Number(amount) + "m",
        CoinsCode => "+" + PopupKit.Number(amount),
        _ => "x" + PopupKit.Number(amount),
    };

    /// <summary>Icons of boosters and other goods show at twice their size; coins and hearts keep theirs.</summary>
    public bool IsEnlarged => code is not (CoinsCode or InfiniteHeartsCode or HeartsCode);

    public void Enlarge()
    {
        if (IsEnlarged && icon is not null)
        {
            icon.Owner.LocalScale = new Vector2(2f, 2f);
        }
    }

    /// <summary>The amount text drops below the tile (as the tile lifts off).</summary>
    public void Down()
    {
        amountText?.RectTransform.AnchorMoveBy(new Vector2(0f, -50f), 0.3f).SetEase(Ease.OutQuad).SetLink(amountText.Owner);
    }

    /// <summary>
    /// The tile template: a light ray behind the icon, the unlimited mark, the amount under it and the trail.
    /// With <paramref name="coin"/> the tile's own picture is a large coin (the coin burst's template).
    /// </summary>
    public static Template Template(string name, bool coin) => new(name, root =>
    {
        var rect = root.AddBehaviour<RectTransform>();
        rect.SizeDelta = new Vector2(CellSize.X, CellSize.X);
        var tile = root.AddBehaviour<PurchaseGood>();
        tile.Ray = PopupKit.Picture(root, "Ray", ArtNames.Ray, Vector2.Zero, new Vector2(380f, 380f));
        root.Find("Ray")!.AddBehaviour<Ray>();
        tile.Particle = PopupKit.Picture(root, "Particle", ArtNames.Sparkles, Vector2.Zero, new Vector2(240f, 240f)).Owner;
        tile.Particle.SetActive(false);
        if (coin)
        {
            tile.image = PopupKit.Picture(root, "Coin", Economy.GetCurrencyIcon(Currency.ID.Coins) ?? ArtNames.Icon(CoinsCode), Vector2.Zero, new Vector2(CoinSide, CoinSide));
            tile.icon = tile.image;
        }
        else
        {
            tile.icon = PopupKit.Picture(root, "Icon", null, Vector2.Zero, new Vector2(IconSide, IconSide));
        }

        tile.InfiniteIcon = PopupKit.Picture(root, "Infinite", ArtNames.Icon("Infinite"), new Vector2(70f, 62f), new Vector2(84f, 84f));
        tile.InfiniteIcon.Owner.SetActive(false);
        var holder = PopupKit.Element(root, "AmountHolder", new Vector2(0f, -150f), new Vector2(300f, 100f));
        tile.amountText = PopupKit.Text(holder.Owner, "Amount", "", 76f, Vector2.Zero, new Vector2(300f, 100f), Color.White);
        tile.amountText.Wrap = false;
        PopupKit.Group(tile.amountText.Owner);
    });

    /// <summary>The cell a tile takes in the reveal's row.</summary>
    public static readonly Vector2 CellSize = new(300f, 340f);

    /// <summary>The icon's side before any enlargement.</summary>
    public const float IconSide = 150f;

    /// <summary>The large coin of the coin template; a burst's small coins are that coin at half its size or less.</summary>
    public const float CoinSide = 220f;
}

/// <summary>A light ray that keeps turning: <see cref="speed"/> degrees a second in its <see cref="direction"/>.</summary>
public sealed class Ray : Behaviour
{
    public float speed = 20f;
    public int direction = 1;

    protected override void OnUpdate() => Owner.LocalRotation += speed * direction * Time.DeltaTime;
}
