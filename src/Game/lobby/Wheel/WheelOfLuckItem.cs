/*
 * Fills one wheel segment with its reward and runs the tooltip that shows what a box holds.
 * PopulateData writes the segment's own icon, label and unlimited mark, and for a box hands one or
 * two goods to the single or the double tooltip, a choice kept in isSingleReward. OnUpdate then
 * watches for taps and opens or closes the chosen tooltip, with isOpen as the state between taps.
 * Taps do nothing until PopulateData has met a box, since that is where haveToolTip is set.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// One segment of the wheel: its icon and label, the unlimited-hearts mark, and for a box the tooltip of its
/// goods, opened by a tap on the box and closed by the next tap anywhere.
/// </summary>
public sealed class WheelOfLuckItem : Behaviour
{
    public const float ToolTipSeconds = 0.1f;

    /// <summary>How much larger the heart of an unlimited-hearts entry stands in a tooltip.</summary>
    public const float HeartScale = 1.3f;

    public Image? Icon;
    public Label? amountText;
    public SceneObject? infinite;

    public SceneObject? singleReward;
    public Label? singleCoinText;
    public Label? singleCoinTextShadow;
    public Image? singleIcon;
    public SceneObject? singleInfinityIcon;

    public SceneObject? doubleReward;
    public Label? doubleCoinText;
    public Label? doubleCoinTextShadow;
    public Image? doubleCoinIcon;
    public SceneObject? doubleCoinInfinityIcon;
    public Label? doubleBoosterText;
    public Label? doubleBoosterTextShadow;
    public Image? doubleBoosterIcon;
    public SceneObject? doubleBoosterInfinityIcon;

    public string Heart = ArtNames.Icon("Heart");

    public bool haveToolTip;
    public bool isSingleReward = true;
    public bool isOpen;
    public RectTransform? rectTransform;

    /// <summary>
    /// The tooltip icon's size before its first enlargement; null until a heart is first shown,
    /// then kept.
    /// </summary>
    private Vector2? _iconSize;

    protected override void OnCreate() => rectTransform = Icon?.RectTransform;

    public void PopulateData(WheelOfLuckMeta wheelOfLuckMeta, string amount, string? sprite, bool canActiveText, bool isInfinite)
    {
        _ = canActiveText;
        SetText(amountText, amount);
        if (Icon is not null)
        {
            Icon.Sprite = sprite;
        }

        infinite?.SetActive(isInfinite);
        if (wheelOfLuckMeta.Type == "Box")
        {
            haveToolTip = true;
            var goods = wheelOfLuckMeta.goods;
            // The pair tooltip has room for two goods, so a box of three shows goods[0] and
            // goods[1]. An empty box fills neither tooltip.
            if (goods.Count >= 2)
            {
                isSingleReward = false;
                PopulateDoubleRewardData(goods[0].code, ValueOf(goods[0]), goods[1].code, ValueOf(goods[1]));
            }
            else if (goods.Count == 1)
            {
                PopulateSingleRewardData(goods[0].code, ValueOf(goods[0]));
            }
        }

        // Comes after the general text so that the duration replaces it. Without goods there is no
        // duration to read, and the passed amount stays.
        if (isInfinite && wheelOfLuckMeta.goods.Count > 0)
        {
            SetText(amountText, DurationText(wheelOfLuckMeta.goods[0].Duration));
        }

        // Icon can be assigned after OnCreate has run, as WheelPage does, so the tap area is taken
        // again here.
        rectTransform = Icon?.RectTransform;
    }

    /// <summary>
    /// Unlimited hearts are measured by time even when they carry an amount: amount 1 with Duration
    /// 60 gives 60. Other goods fall back to Duration when their amount is 0 or less.
    /// </summary>
    private static int ValueOf(Goods goods) => goods.amount > 0 && goods.code != nameof(Currency.ID.InfiniteHearts) ? goods.amount : goods.Duration;

    /// <summary>Minutes of unlimited hearts as the wheel and the reward reveal both write them: "60m", "2h" for 90.</summary>
    public static string DurationText(int minutes) => PurchaseGood.AmountText(nameof(Currency.ID.InfiniteHearts), minutes);

    public void PopulateSingleRewardData(string code, int value)
    {
        isSingleReward = true;
        var text = PopupKit.Number(value);
        // Must precede HeartIcon, which puts its own sprite over the one set here.
        SetIcon(singleIcon, code);
        if (code == nameof(Currency.ID.InfiniteHearts))
        {
            HeartIcon(singleIcon);
            singleInfinityIcon?.SetActive(true);
            text = DurationText(value);
        }

        SetText(singleCoinText, text);
        SetText(singleCoinTextShadow, text);
    }

    public void PopulateDoubleRewardData(string code1, int value1, string code2, int value2)
    {
        isSingleReward = false;
        var first = PopupKit.Number(value1);
        // The second good is written as a count, 3 as "X3", while the first stands as a bare
        // number. For unlimited hearts the duration replaces the whole text, the X included.
        var second = "X" + PopupKit.Number(value2);
        SetIcon(doubleCoinIcon, code1);
        SetIcon(doubleBoosterIcon, code2);
        if (code2 == nameof(Currency.ID.InfiniteHearts))
        {
            HeartIcon(doubleBoosterIcon);
            doubleBoosterInfinityIcon?.SetActive(true);
            second = DurationText(value2);
        }

        if (code1 == nameof(Currency.ID.InfiniteHearts))
        {
            HeartIcon(doubleCoinIcon);
            doubleCoinInfinityIcon?.SetActive(true);
            first = DurationText(value1);
        }

        SetText(doubleCoinText, first);
        SetText(doubleCoinTextShadow, first);
        SetText(doubleBoosterText, second);
        SetText(doubleBoosterTextShadow, second);
    }

    private static void SetIcon(Image? image, string code)
    {
        if (image is not null)
        {
            // A code that does not parse clears the picture; a known currency without an icon of
            // its own falls back to the art named after the code.
            image.Sprite = Currency.TryParseId(code, out var id) ? Economy.GetCurrencyIcon(id) ?? ArtNames.Icon(code) : null;
        }
    }

    private void HeartIcon(Image? image)
    {
        if (image is null)
        {
            return;
        }

        // Scaling from the remembered size keeps repeated filling from adding up: an icon of 90
        // becomes 117 each time, not 152.1 the second time.
        _iconSize ??= image.RectTransform.Size;
        image.RectTransform.Size = _iconSize.Value * HeartScale;
        image.Sprite = Heart;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    // ----- the tooltip -----

    private SceneObject? InUse => isSingleReward ? singleReward : doubleReward;

    protected override void OnUpdate()
    {
        if (!haveToolTip || !Input.PointerPressed)
        {
            return;
        }

        var inside = rectTransform is not null && rectTransform.ScreenRect.Contains(Input.PointerPosition);
        // The two branches exclude each other, so one press cannot open and close at once. A press
        // on the box while its tooltip is open falls to the second branch and closes it.
        if (inside && !isOpen)
        {
            OpenToolTip();
        }
        else if (isOpen)
        {
            CloseToolTip();
        }
    }

    public void OpenToolTip()
    {
        isOpen = true;
        foreach (var tip in new[] { singleReward, doubleReward })
        {
            if (tip is not null)
            {
                // Flattened before it is activated, so the tooltip grows from nothing instead of
                // flashing at full size.
                tip.LocalScale = new Vector2(1f, 0f);
            }
        }

        if (InUse is { } used)
        {
            // Over the other segments while it shows.
            Owner.SetAsLastSibling();
            used.SetActive(true);

            // The tooltip reads upright wherever the wheel stopped.
            used.Rotation = 0f;
            used.ScaleTo(Vector2.One, ToolTipSeconds).SetLink(used);
        }
    }

    public void CloseToolTip()
    {
        // Cleared before the tween starts, so a tap during the shrinking counts as a new opening.
        isOpen = false;
        if (InUse is { } used)
        {
            used.ScaleTo(new Vector2(1f, 0f), ToolTipSeconds).SetLink(used).OnComplete(() =>
            {
                // The tooltip may have been opened again within the 0.1 s of shrinking; hiding it
                // then would blank an open tooltip.
                if (!isOpen)
                {
                    used.SetActive(false);
                }
            });
        }
    }
}
