using System.Collections;
using System.Globalization;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// A closed chest: on a level node of the saga map (drawn as a world sprite), on a win-streak step and inside the
/// chest reward popup (drawn as an image). A tap opens a small tooltip that lists the chest's goods, one row each;
/// another tap, or a tap elsewhere, shuts it. A claimed chest shows its open art and ignores taps. Taps come as
/// the user interface hands them on (a press let go without a drag, on what lies on top), so a chest under an
/// open popup or under a dragging finger takes none.
/// </summary>
public sealed class Chests : Behaviour, IPointerClickHandler
{
    public const string DefaultCode = "PurpleChest";

    /// <summary>The idle motion's parameter.</summary>
    public const string MovingParameter = "isMoving";

    public const float ToolTipSeconds = 0.1f;

    /// <summary>The tooltip frame's sizes are in units of this many reference pixels.</summary>
    public const float FrameUnit = 60f;

    // ----- set in the template -----

    /// <summary>The tooltip row template (a <see cref="ToolTipItem"/>).</summary>
    public Template? toolTipItem;

    /// <summary>The grid of the rows; this widget sets its constraint count (the template sets its axis).</summary>
    public GridLayoutGroup? container;

    /// <summary>The tooltip frame: sized by the rows, opened and shut by scaling its height.</summary>
    public RectTransform? containerParent;

    /// <summary>The tooltip's pointer.</summary>
    public RectTransform? edge;

    /// <summary>The idle motion ("isMoving"), when the chest has one.</summary>
    public Animator? animator;

    public string? greyScaleChests;

    /// <summary>The picture of an unlimited-hearts row.</summary>
    public string Heart = ArtNames.Icon("InfiniteHearts");

    public Image? starRay;
    public Image? bottomShineRay;
    public Image? shineRay1;
    public Image? shineRay2;

    /// <summary>The pictures of the opening, frame by frame.</summary>
    public string openChest = ArtNames.Chest(DefaultCode, "open");
    public string mid1Chest = ArtNames.Chest(DefaultCode, "mid1");
    public string mid2Chest = ArtNames.Chest(DefaultCode, "mid2");
    public string closeChest = ArtNames.Chest(DefaultCode, "close");

    /// <summary>The chest itself: a world sprite on the saga map, an image elsewhere.</summary>
    public SpriteRenderer? worldSprite;
    public Image? image;

    // ----- state -----

    public bool isSingleReward = true;

    /// <summary>The tooltip is open.</summary>
    public bool isOpen;

    /// <summary>The chest is claimed: open art, taps ignored.</summary>
    public bool isLevelComplete;

    public string chestCode = DefaultCode;

    public List<Goods> goods = [];

    /// <summary>The rows made, in goods order.</summary>
    public List<ToolTipItem> Rows { get; } = [];

    /// <summary>The picture the chest shows now.</summary>
    public string? Shown => worldSprite?.Image ?? image?.Sprite;

    public bool HasMotion => animator is not null;

    /// <summary>
    /// Fills the widget once: its goods, its code, its closed art and a tooltip row per goods entry; the frame is
    /// shaped by the number of rows. A widget already filled changes nothing.
    /// </summary>
    public void PopulateData(string code, List<Goods>? chestGoods, bool mirrored = false)
    {
        if (worldSprite is not null)
        {
            worldSprite.FlipX = mirrored;
        }

        if (goods.Count > 0)
        {
            return;
        }

        goods.AddRange((chestGoods ?? []).Where(static g => g is not null));
        chestCode = string.IsNullOrEmpty(code) ? DefaultCode : code;
        SetOwnSprite(ArtNames.Chest(chestCode, "close"));
        SetOwnColour(Color.White);
        var entries = ChestGoods.Entries(goods);
        foreach (var entry in entries)
        {
            if (toolTipItem is null || container is null)
            {
                break;
            }

            var row = Runtime.Instantiate(toolTipItem, container.Owner).GetBehaviour<ToolTipItem>()!;
            var icon = entry.Code == Currency.ID.InfiniteHearts ? Heart : Economy.GetCurrencyIcon(entry.Code) ?? ArtNames.Icon(entry.Code.ToString());
            row.PopulateDta(new Goods(entry.Code.ToString(), entry.Amount, entry.Minutes), icon);
            Rows.Add(row);
        }

        ShapeFrame(Rows.Count);
    }

    /// <summary>The four frames of the opening, from the art of a chest code.</summary>
    public void UpdateAnimationSprites(string code)
    {
        chestCode = code;
        openChest = ArtNames.Chest(code, "open");
        mid1Chest = ArtNames.Chest(code, "mid1");
        mid2Chest = ArtNames.Chest(code, "mid2");
        closeChest = ArtNames.Chest(code, "close");
    }

    /// <summary>The chest is claimed: its open art, greyed, still; an open tooltip shuts first.</summary>
    public void ChangeToGreyScale()
    {
        CloseToolTip();
        SetOwnSprite(ArtNames.Chest(chestCode, "open"));
        SetOwnColour(new Color(0.62f, 0.62f, 0.66f));
        isLevelComplete = true;
        animator?.SetBool(MovingParameter, false);
    }

    public void StopAnimation() => animator?.SetBool(MovingParameter, false);

    /// <summary>Shows one frame of the opening on the chest (the popup's opening animation steps through them).</summary>
    public void ShowFrame(string sprite) => SetOwnSprite(sprite);

    // ----- taps -----

    /// <summary>A tap on the saga map at a map point: on this chest it opens (or shuts) the tooltip, elsewhere it shuts it.</summary>
    public void TapAt(Vector2 mapPoint)
    {
        if (isLevelComplete || worldSprite is null || !Owner.ActiveInHierarchy)
        {
            return;
        }

        if (worldSprite.ContainsWorldPoint(mapPoint))
        {
            OpenToolTip();
        }
        else
        {
            CloseToolTip();
        }
    }

    /// <summary>A tap on the chest's image.</summary>
    public void OnPointerClick(PointerEventData data)
    {
        if (isLevelComplete || image is null)
        {
            return;
        }

        if (!isOpen)
        {
            Log.Info("Clicked2");
            OpenToolTip();
        }
        else
        {
            CloseToolTip();
        }
    }

    protected override void OnUpdate()
    {
        // A press anywhere but on the chest's image shuts its open tooltip.
        if (isOpen && image is not null && !isLevelComplete && Input.PointerPressed && !image.RectTransform.ContainsScreenPoint(Input.PointerPosition))
        {
            CloseToolTip();
        }
    }

    public void OpenToolTip()
    {
        Log.Info("Open");
        if (isOpen)
        {
            CloseToolTip();
            return;
        }

        if (isLevelComplete || Rows.Count == 0 || containerParent is null)
        {
            return;
        }

        animator?.SetBool(MovingParameter, false);
        isOpen = true;
        var frame = containerParent.Owner;
        TweenSystem.Of(Runtime).Kill(frame);
        frame.LocalScale = new Vector2(1f, 0f);
        frame.ScaleTo(Vector2.One, ToolTipSeconds).SetLink(frame);
    }

    public void CloseToolTip()
    {
        if (!isOpen || isLevelComplete || containerParent is null)
        {
            return;
        }

        animator?.SetBool(MovingParameter, true);
        isOpen = false;
        var frame = containerParent.Owner;
        TweenSystem.Of(Runtime).Kill(frame);
        frame.ScaleYTo(0f, ToolTipSeconds).SetLink(frame);
    }

    // ----- the opening's shine -----

    /// <summary>The shine behind the opening chest: the bottom shine and the two radial rays show and run.</summary>
    public void RewardPanelChestOpen()
    {
        foreach (var ray in new[] { bottomShineRay, shineRay1, shineRay2 })
        {
            ray?.Owner.SetActive(true);
        }

        StartSequence(MoveRay());
    }

    public void ActiveStars() => starRay?.Owner.SetActive(true);

    /// <summary>The first ray's fill runs down twice, the second's up twice, and then both stop.</summary>
    public IEnumerator MoveRay()
    {
        if (shineRay1 is { } one)
        {
            var first = one.FillTo(0f, 2.85f).SetLink(Owner);
            first.OnComplete(() =>
            {
                one.FillAmount = 0.95f;
                one.FillTo(0f, 2.85f).SetLink(Owner);
            });
        }

        if (shineRay2 is { } two)
        {
            two.FillTo(1f, 3f).SetLink(Owner).OnComplete(() =>
            {
                two.FillAmount = 0f;
                two.FillTo(1f, 2.85f).SetLink(Owner);
            });
        }

        yield break;
    }

    // ----- the frame -----

    /// <summary>The frame's size (in <see cref="FrameUnit"/>), grid count and pointer by the number of rows; none keeps it as it is.</summary>
    public static (Vector2 Size, int Count, Vector2? Edge)? FrameFor(int rows) => rows switch
    {
        <= 0 => null,
        1 => (new Vector2(4f, 4f), 2, null),
        2 => (new Vector2(4f, 7f), 2, new Vector2(0f, 0.7f)),
        3 => (new Vector2(9.5f, 4f), 1, null),
        _ => (new Vector2(7f, 7f), 2, new Vector2(0f, 0.7f)),
    };

    /// <summary>
    /// Shapes the frame: its size and grid count by the rows, and its place: a frame of one row or of a row of
    /// three stands above the chest (leaning towards the middle of the map when it is wide); a taller one stands
    /// beside the chest, on the side of the middle, its pointer on its near side at 0.7 of its height.
    /// </summary>
    private void ShapeFrame(int rows)
    {
        if (FrameFor(rows) is not { } shape)
        {
            return;
        }

        var towardsMiddle = Owner.LocalPosition.X > 0f ? -1f : 1f;
        var size = shape.Size * FrameUnit;
        if (containerParent is not null)
        {
            containerParent.SizeDelta = size;
            if (shape.Edge is null)
            {
                containerParent.Pivot = new Vector2(0.5f, 0f);
                var lean = worldSprite is null ? 0f : Math.Max(0f, size.X / 2f - LeanAllowance);
                containerParent.AnchoredPosition = new Vector2(towardsMiddle * lean, chestSize.Y / 2f + ToolTipGap);
            }
            else
            {
                containerParent.Pivot = new Vector2(towardsMiddle > 0f ? 0f : 1f, 0.7f);
                containerParent.AnchoredPosition = new Vector2(towardsMiddle * (chestSize.X / 2f + ToolTipGap), 0f);
            }
        }

        if (container is not null)
        {
            container.ConstraintCount = shape.Count;
        }

        if (edge is not null && shape.Edge is null && containerParent is not null)
        {
            // Under a leaning frame the pointer stays over the chest.
            edge.AnchorMin = new Vector2(0.5f, 0f);
            edge.AnchorMax = new Vector2(0.5f, 0f);
            edge.AnchoredPosition = new Vector2(-containerParent.AnchoredPosition.X, 0f);
        }

        if (edge is not null && shape.Edge is { } anchor)
        {
            // The pointer sits on the frame's side that faces the chest.
            var side = towardsMiddle > 0f ? anchor : new Vector2(1f - anchor.X, anchor.Y);
            edge.AnchorMin = side;
            edge.AnchorMax = side;
            edge.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>How far a map tooltip may reach past its chest's middle before it leans inwards.</summary>
    private const float LeanAllowance = 110f;

    /// <summary>The room between the chest and its tooltip.</summary>
    public const float ToolTipGap = 30f;

    /// <summary>The chest's drawn size, which the tooltip keeps clear of.</summary>
    public Vector2 chestSize = new(150f, 150f);

    private void SetOwnSprite(string sprite)
    {
        if (worldSprite is not null)
        {
            worldSprite.Image = sprite;
        }
        else if (image is not null)
        {
            image.Sprite = sprite;
        }
    }

    private void SetOwnColour(Color colour)
    {
        if (worldSprite is not null)
        {
            worldSprite.Color = colour;
        }
        else if (image is not null)
        {
            image.Color = colour;
        }
    }

    /// <summary>Minutes of unlimited hearts as the tooltip reads them: whole hours, rounded up ("1h" for 30 or 60, "2h" for 61).</summary>
    public static string HoursText(int minutes) => ((int)Math.Ceiling(minutes / 60.0)).ToString(CultureInfo.InvariantCulture) + "h";
}

/// <summary>One row of a chest's tooltip: the goods' icon and count ("x3", "250" coins), or for unlimited hearts the unlimited mark and the hours.</summary>
public sealed class ToolTipItem : Behaviour
{
    public Label? countText;
    public Image? icon;
    public SceneObject? Infinite;
    public SceneObject? Timer;
    public Label? TimerText;

    /// <summary>The row's unlimited-hearts minutes.</summary>
    public float duration;

    public string key = "";
    public int secondsDifference;

    public void PopulateDta(Goods goods, string? iconSprite)
    {
        if (icon is not null)
        {
            icon.Sprite = iconSprite;
        }

        var amount = goods.amount.ToString(CultureInfo.InvariantCulture);
        if (countText is not null)
        {
            countText.Text = goods.code == nameof(Currency.ID.Coins) ? amount : "x" + amount;
        }

        Infinite?.SetActive(false);
        Timer?.SetActive(false);
        if (goods.Duration > 0)
        {
            countText?.Owner.SetActive(false);
            Infinite?.SetActive(true);
            Timer?.SetActive(true);
            if (TimerText is not null)
            {
                TimerText.Text = Chests.HoursText(goods.Duration);
            }

            duration = goods.Duration;
        }
        else if (goods.amount == 0)
        {
            countText?.Owner.SetActive(false);
        }
    }
}
