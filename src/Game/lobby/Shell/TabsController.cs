using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The lobby's pager of three pages (the shop, the home page, the wheel of luck), its children in order. A sideways
/// drag moves the shown position with the finger towards the neighbouring page; let go, it turns there unless the
/// drag was short, and otherwise runs at <see cref="speed"/> pages a second to the page it is sent to. When it
/// arrives it tells the page, the breadcrumb trail and its listeners. Pages stand side by side a screen apart.
/// </summary>
public sealed class TabsController : DragListener
{
    public static TabsController? Inst { get; private set; }

    /// <summary>The page shown when the pager last settled.</summary>
    public int prevPos = LobbyLayout.HomePage;

    /// <summary>The page position shown now (fractions between pages).</summary>
    public float currPos = LobbyLayout.HomePage;

    /// <summary>The page the pager moves to; setting it turns the pager (clamped to the pages there are).</summary>
    public int nextPos
    {
        get => _nextPos;
        set => _nextPos = Math.Clamp(value, 0, Math.Max(0, PageCount - 1));
    }

    private int _nextPos = LobbyLayout.HomePage;

    /// <summary>Pages per second when the pager is not dragged.</summary>
    public float speed = LobbyLayout.PagerSpeed;

    /// <summary>Raised with the page's index when the pager arrives at it.</summary>
    public event Action<int>? OnTabChanged;

    public int PageCount => Owner.Children.Count(static c => c.IsAlive);

    public bool IsSettled => prevPos == nextPos && currPos == nextPos;

    protected override void OnCreate()
    {
        Inst = this;
        LobbyPages.OpenShop = OpenShopPage;
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
        {
            Inst = null;
            LobbyPages.Reset();
        }
    }

    private void OpenShopPage(Currency.ID currency) => nextPos = LobbyLayout.ShopPage;

    public override void DragUpdate(DragData drag)
    {
        _drag = drag;
        if (drag._dir == DragDirection.X)
        {
            nextPos = drag._delta.X >= 0f ? prevPos + 1 : prevPos - 1;
            return;
        }

        currPos = prevPos;
        base.DragUpdate(drag);
    }

    public override void DragEnd(DragData drag)
    {
        _drag = drag;
        _drag._dir = DragDirection.None;
        if (drag._dir == DragDirection.X)
        {
            var share = drag._delta.X / LobbyLayout.Screen.X;
            if (share < LobbyLayout.TurnShare && MathF.Abs(currPos - prevPos) < LobbyLayout.SnapBackPages)
            {
                nextPos = prevPos;
            }
            else
            {
                SoundManager.Instance?.PlayFooterPagingSound();
            }
        }

        base.DragEnd(drag);
    }

    protected override void OnUpdate()
    {
        if (_drag._dir == DragDirection.X)
        {
            currPos = prevPos + (nextPos - prevPos) * Math.Min(MathF.Abs(_drag._delta.X) / LobbyLayout.Screen.X, 1f);
        }
        else
        {
            currPos = MoveTowards(currPos, nextPos, Time.DeltaTime * speed);
        }

        if (prevPos != nextPos && Arrived(currPos, nextPos))
        {
            currPos = nextPos;
            prevPos = nextPos;
            Guarded.Run(OnTabChanged, nextPos, "page changed listener");
            SetBreadcrumbs();
            if (Owner.Children.Where(static c => c.IsAlive).ElementAtOrDefault(nextPos)?.GetBehaviour<ITab>() is { } tab)
            {
                Guarded.Run(tab.Reset, "page reset");
            }
        }

        PlacePages();
    }

    private float _placedAt = float.NaN;

    /// <summary>Every page stands (its index - the shown position) screens to the side.</summary>
    public void PlacePages()
    {
        if (_placedAt == currPos)
        {
            return;
        }

        _placedAt = currPos;
        var index = 0;
        foreach (var page in Owner.Children)
        {
            if (!page.IsAlive)
            {
                continue;
            }

            if (page.GetBehaviour<RectTransform>() is { } rect)
            {
                var offset = new Vector2((index - currPos) * LobbyLayout.PageWidth, 0f);
                rect.OffsetMin = offset;
                rect.OffsetMax = offset;
            }

            index++;
        }
    }

    /// <summary>The trail shows the page: the scene and "Shop", the scene alone, or the scene and "WheelOfLuck".</summary>
    public void SetBreadcrumbs()
    {
        if (DataManager.instance?.LocationBreadcrumbs is not { } trail)
        {
            return;
        }

        switch (prevPos)
        {
            case LobbyLayout.ShopPage:
                trail.LobbyTab("Shop");
                break;
            case LobbyLayout.WheelPage:
                trail.LobbyTab("WheelOfLuck");
                break;
            default:
                trail.ClearAllButScene();
                break;
        }
    }

    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>Equal within a relative 1e-6, or eight times the smallest float.</summary>
    private static bool Arrived(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
