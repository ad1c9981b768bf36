using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The how-to-play popup: three pages with a dot for each and arrows between them. Pages 0 and 1 play a short
/// demonstration (three tiles fade in under a cart that rolls in, the arrows light up, the tiles drop into the
/// cart and it rolls away; twice, with other tiles) and then turn to the next page by themselves; page 2 is a
/// still page. The arrows work on every page the popup opens on; turning a page stops the page's
/// demonstration and only the popup's own animations, never the game's under it. While it is open the game
/// is in menu mode.
/// </summary>
public sealed class TutorialPanel : Popup
{
    public const string Breadcrumb = "HowToPlay";

    public static readonly Vector2 CartOff = new(-850f, -135f);
    public static readonly Vector2 CartIn = new(0f, -135f);
    public static readonly Vector2 CartOut = new(850f, -135f);
    public static readonly Vector2[] TileStarts = [new(150f, -485f), new(0f, -485f), new(-150f, -485f)];
    public static readonly Vector2[] TileInCart = [new(121f, -94f), new(0f, -94f), new(-121f, -94f)];
    public const float InCartScale = 0.7f;

    public Action<bool>? _completed;
    public List<Image> dots = [];
    public string dotFilled = ArtNames.DotFilled;
    public string dotEmpty = ArtNames.DotEmpty;
    public List<Image> TilesImage = [];
    public List<string> TilesSprites = [];
    public List<Image> Arrows = [];
    public Image? Cart;
    public List<string> CartSprites = [];
    public SceneObject? Title1;
    public SceneObject? Title2;
    public SceneObject? Title3;
    public Button? leftBtn;
    public Button? rightBtn;
    public SceneObject? panel1;
    public SceneObject? panel2;
    public int index;

    private bool _holdsMenuMode;

    public override ID id => ID.Tutorial;

    public override void SetBreadcrumbs() => PushBreadcrumb(Breadcrumb);

    /// <summary>Opens the popup over the open ones at a page (0, 1 or 2); null when the scene has no such popup.</summary>
    public static TutorialPanel? Open(Action<bool> completed, int startingPanelIndex)
    {
        if (PopupManager.Get<TutorialPanel>(ID.Tutorial) is not { } panel)
        {
            Log.Warning("The how-to-play popup has no template in this scene.");
            return null;
        }

        panel._completed = completed;
        panel.SetBreadcrumbs();
        panel.leftBtn?.OnClick.AddListener(panel.MoveLeft);
        panel.rightBtn?.OnClick.AddListener(panel.MoveRight);
        panel.GoTo(startingPanelIndex);
        panel.Open();
        SoundManager.Instance?.PlayOpenPopupSound();
        return panel;
    }

    public override void Open()
    {
        if (GameViewController.Instance is { } controller)
        {
            controller.SetMenuModeStatus(true);
            _holdsMenuMode = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_holdsMenuMode && GameViewController.Instance is { } controller)
        {
            controller.SetMenuModeStatus(false);
        }
    }

    /// <summary>Shows a page from its beginning: a demonstration page plays, the still page shows.</summary>
    private void GoTo(int page)
    {
        if (page is < 0 or > 2)
        {
            return;
        }

        StopPage();
        index = page;
        leftBtn?.Owner.SetActive(page > 0);
        rightBtn?.Owner.SetActive(page < 2);
        if (page == 2)
        {
            Show3rdPanel();
        }
        else
        {
            StartSequence(Demonstration(page));
        }
    }

    public void MoveRight()
    {
        if (index >= 2)
        {
            return;
        }

        SoundManager.Instance?.PlayButtonClickSound();
        GoTo(index + 1);
    }

    public void MoveLeft()
    {
        if (index <= 0)
        {
            return;
        }

        SoundManager.Instance?.PlayButtonClickSound();
        GoTo(index - 1);
    }

    /// <summary>Stops the page's demonstration and the popup's own animations.</summary>
    private void StopPage()
    {
        StopAllSequences();
        TweenSystem.Of(Runtime).Kill(Owner);
    }

    public void Show3rdPanel()
    {
        panel1?.SetActive(false);
        panel2?.SetActive(true);
        Title3?.SetActive(true);
        SetDots(2);
    }

    private void SetDots(int filled)
    {
        for (var i = 0; i < dots.Count; i++)
        {
            dots[i].Sprite = i == filled ? dotFilled : dotEmpty;
        }
    }

    private void SetArrows(float fill)
    {
        foreach (var arrow in Arrows)
        {
            arrow.FillAmount = fill;
        }
    }

    /// <summary>The demonstration of page 0 or 1: two passes of three tiles into the cart, then the next page.</summary>
    private IEnumerator Demonstration(int page)
    {
        yield return new WaitSeconds(0.1f);
        panel1?.SetActive(true);
        panel2?.SetActive(false);
        Title1?.SetActive(page == 0);
        Title2?.SetActive(page == 1);
        Title3?.SetActive(false);
        SetDots(page);
        SetArrows(0f);
        if (Cart is { } cart && page < CartSprites.Count)
        {
            cart.Sprite = CartSprites[page];
        }

        var first = page == 0 ? 3 : 6;
        var second = page == 0 ? 0 : 9;
        PlaceTiles(first);
        RollIn();
        yield return new WaitSeconds(1.71f);

        LightArrows();
        yield return new WaitSeconds(1.01f);

        if (page == 0)
        {
            Log.Debug("Reach");
        }

        DropIntoCart();
        yield return new WaitSeconds(1.5f);

        RollOut();
        yield return new WaitSeconds(1.71f);

        PlaceTiles(second);
        yield return new WaitSeconds(0.01f);

        RollIn();
        yield return new WaitSeconds(1.71f);

        LightArrows();
        yield return new WaitSeconds(1f);

        DropIntoCart();
        yield return new WaitSeconds(1.5f);

        RollOut();
        yield return new WaitSeconds(1.75f);

        MoveRight();
    }

    /// <summary>The cart waits off to the left and the tiles, transparent, at their places under it.</summary>
    private void PlaceTiles(int firstSprite)
    {
        if (Cart is { } cart)
        {
            cart.RectTransform.AnchoredPosition = CartOff;
        }

        for (var i = 0; i < TilesImage.Count && i < TileStarts.Length; i++)
        {
            var tile = TilesImage[i];
            tile.RectTransform.AnchoredPosition = TileStarts[i];
            tile.Owner.LocalScale = Vector2.One;
            tile.Alpha = 0f;
            if (firstSprite + i < TilesSprites.Count)
            {
                tile.Sprite = TilesSprites[firstSprite + i];
            }
        }
    }

    private void RollIn()
    {
        Cart?.RectTransform.AnchorMoveTo(CartIn, 1.7f).SetEase(Ease.OutQuad).SetLink(Owner);
        foreach (var tile in TilesImage)
        {
            tile.FadeTo(1f, 1.5f).SetLink(Owner);
        }
    }

    private void LightArrows()
    {
        SetArrows(1f);
        if (Arrows.Count > 2)
        {
            Arrows[2].FillAmount = 0f;
            Arrows[2].FillTo(1f, 0.5f).SetEase(Ease.Linear).SetLink(Owner);
        }
    }

    private void DropIntoCart()
    {
        SetArrows(0f);
        for (var i = 0; i < TilesImage.Count && i < TileInCart.Length; i++)
        {
            var tile = TilesImage[i];
            tile.Owner.ScaleTo(new Vector2(InCartScale, InCartScale), 1f).SetLink(Owner);
            tile.RectTransform.AnchorMoveTo(TileInCart[i], 1f).SetEase(Ease.InOutQuad).SetLink(Owner);
        }
    }

    private void RollOut()
    {
        Cart?.RectTransform.AnchorMoveTo(CartOut, 1.7f).SetEase(Ease.InQuad).SetLink(Owner);
        foreach (var tile in TilesImage)
        {
            var to = new Vector2(tile.RectTransform.AnchoredPosition.X + 850f, TileInCart[0].Y);
            tile.RectTransform.AnchorMoveTo(to, 1.7f).SetEase(Ease.InQuad).SetLink(Owner);
        }
    }

    // ----- the popup's look -----

    public static PopupTemplate Template => PopupTemplate.Of<TutorialPanel>("How To Play", static (root, panel) => HowToPlayLook.Build(root, panel));
}
