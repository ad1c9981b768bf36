using Quorvel.Engine.UI;

/// <summary>
/// The lobby's body: it takes the screen's drags over the pages and hands them to the pager, which turns on a
/// sideways drag and passes an up-and-down one to its pages. The toolkit decides a drag's axis once the pointer has
/// moved past its drag threshold, and that axis holds for the whole drag. A navigation tap turns the pager unless a
/// drag is under way.
/// </summary>
public sealed class Body : DragListener, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public DragData drag;
    public TabsController? tabs;
    public Navbar? nav;

    private Action<int>? _navTap;

    protected override void OnStart()
    {
        if (nav is not null)
        {
            _navTap = index =>
            {
                if (drag._dir == DragDirection.None && tabs is not null)
                {
                    tabs.nextPos = index;
                }
            };
            nav.onButtonClicked += _navTap;
        }

        VideoAdsManager.Instance?.ShowBanner();
    }

    protected override void OnDestroy()
    {
        if (nav is not null && _navTap is not null)
        {
            nav.onButtonClicked -= _navTap;
        }
    }

    public void OnBeginDrag(PointerEventData data)
    {
        drag._start = data.PressPosition;
        drag._curr = data.Position;
        drag._delta = DragData.Delta(drag._start, drag._curr);
        drag._dir = data.Axis == DragAxis.Horizontal ? DragDirection.X : DragDirection.Y;
        tabs?.DragStart(drag);
        tabs?.DragUpdate(drag);
    }

    public void OnDrag(PointerEventData data)
    {
        drag._curr = data.Position;
        drag._delta = DragData.Delta(drag._start, drag._curr);
        tabs?.DragUpdate(drag);
    }

    public void OnEndDrag(PointerEventData data)
    {
        drag._curr = data.Position;
        drag._delta = DragData.Delta(drag._start, drag._curr);
        var last = drag;
        drag._dir = DragDirection.None;
        tabs?.DragEnd(last);
    }
}
