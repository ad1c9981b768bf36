using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quorvel.Engine.UI;

/// <summary>Space kept free inside a layout's rectangle.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Tells layouts what an element would like, or that it stands outside the layout.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The layout leaves the element where it is and does not count it.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>The width a layout that sizes its children gives it; negative: not set.</summary>
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}

public enum FitMode
{
    Unconstrained = 0,

    /// <summary>The size the content asks for: the layout's extent, the text's extent, the image's pixels.</summary>
    PreferredSize = 1,
}

/// <summary>Sizes its rectangle to its content (a list sized by its children, a label by its text).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    /// <summary>Applies the preferred size; true when the size changed.</summary>
    internal bool Fit()
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)
        {
            return false;
        }

        var rect = Owner.RequireBehaviour<RectTransform>();
        var preferred = LayoutUtility.PreferredSize(rect);
        var size = rect.Size;
        var wanted = new Vector2(HorizontalFit == FitMode.PreferredSize ? preferred.X : size.X, VerticalFit == FitMode.PreferredSize ? preferred.Y : size.Y);
        if (wanted == size)
        {
            return false;
        }

        rect.Size = wanted;
        return true;
    }
}

public static class LayoutUtility
{
    /// <summary>
    /// The size an element would like: a layout element's preferred values where set, else its layout's extent, else
    /// its graphic's preferred size, else its current size.
    /// </summary>
    public static Vector2 PreferredSize(RectTransform rect)
    {
        var owner = rect.Owner;
        var size = rect.Size;
        var known = false;
        var behaviours = owner.Behaviours;
        for (var i = 0; i < behaviours.Count && !known; i++)
        {
            if (behaviours[i] is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                size = group.PreferredSize;
                known = true;
            }
        }

        for (var i = 0; i < behaviours.Count && !known; i++)
        {
            if (behaviours[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                size = graphic.PreferredSize;
                known = true;
            }
        }

        if (owner.GetBehaviour<LayoutElement>() is { IsActiveAndEnabled: true } element)
        {
            if (element.PreferredWidth >= 0f)
            {
                size.X = element.PreferredWidth;
            }

            if (element.PreferredHeight >= 0f)
            {
                size.Y = element.PreferredHeight;
            }
        }

        return size;
    }

    internal static bool IsLaidOut(SceneObject child, out RectTransform rect)
    {
        rect = null!;
        if (!child.IsAlive || !child.ActiveSelf)
        {
            return false;
        }

        if (child.GetBehaviour<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true })
        {
            return false;
        }

        var r = child.GetBehaviour<RectTransform>();
        if (r is null)
        {
            return false;
        }

        rect = r;
        return true;
    }
}

/// <summary>
/// Places the active children of its rectangle. It lays them out again only when something it depends on changed
/// (its size, its settings, which children it has, their sizes); turned off, it leaves them where they stand.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _children = [];
    private int _signature;
    private bool _laidOut;

    public Padding Padding
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => Owner.RequireBehaviour<RectTransform>();

    /// <summary>The size its children need with the padding.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Lays the children out again at the next layout pass.</summary>
    public void SetDirty() => _laidOut = false;

    protected IReadOnlyList<RectTransform> LaidOutChildren
    {
        get
        {
            _children.Clear();
            var children = Owner.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (LayoutUtility.IsLaidOut(children[i], out var rect))
                {
                    _children.Add(rect);
                }
            }

            return _children;
        }
    }

    /// <summary>Whether this group sets the sizes of its children (so their preferred sizes matter).</summary>
    protected virtual bool SizesChildren => false;

    protected internal override void OnEnable() => SetDirty();

    /// <summary>Lays out when dirty; true when it changed the size of a child.</summary>
    internal bool LayoutIfDirty()
    {
        var signature = Signature();
        if (_laidOut && signature == _signature)
        {
            return false;
        }

        _laidOut = true;
        var changed = Arrange();
        _signature = Signature();
        return changed;
    }

    private int Signature()
    {
        var hash = new HashCode();
        hash.Add(RectTransform.Size);
        hash.Add(RectTransform.Pivot);
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.IsLaidOut(children[i], out var rect))
            {
                continue;
            }

            hash.Add(RuntimeHelpers.GetHashCode(rect));
            hash.Add(rect.Size);
            hash.Add(rect.Pivot);
            if (SizesChildren)
            {
                hash.Add(LayoutUtility.PreferredSize(rect));
            }
        }

        return hash.ToHashCode();
    }

    /// <summary>Places the children; true when a child's size changed.</summary>
    protected abstract bool Arrange();

    /// <summary>Puts a child with its upper-left corner at (left, top) of this rectangle's local space, at a size.</summary>
    protected bool SetChild(RectTransform child, float left, float top, Vector2 size)
    {
        var parent = RectTransform.Rect;
        var pivot = child.Pivot;
        var anchored = new Vector2(left - parent.X + pivot.X * size.X, top - parent.YMax - (1f - pivot.Y) * size.Y);
        var corner = new Vector2(0f, 1f);
        var sizeChanged = child.Size != size;
        if (child.AnchorMin != corner || child.AnchorMax != corner || child.SizeDelta != size || child.AnchoredPosition != anchored)
        {
            child.Place(corner, pivot, anchored, size);
        }

        return sizeChanged;
    }

    /// <summary>How far along the free space an alignment puts things: 0 (start), 0.5 or 1 (end); horizontal when axis is 0.</summary>
    protected float AlignmentShare(int axis)
    {
        var a = ChildAlignment;
        if (axis == 0)
        {
            return a switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
                _ => 0f,
            };
        }

        return a switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical), with spacing, in sibling order.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>Give each child its preferred width (or the full width across a column when it expands).</summary>
    public bool ControlChildWidth
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public bool ControlChildHeight
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>With width control: share the free width out (along a row) or fill it (across a column).</summary>
    public bool ChildForceExpandWidth
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public bool ChildForceExpandHeight
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    protected abstract int MainAxis { get; }

    protected override bool SizesChildren => ControlChildWidth || ControlChildHeight;

    public override Vector2 PreferredSize
    {
        get
        {
            var children = LaidOutChildren;
            var main = 0f;
            var cross = 0f;
            for (var i = 0; i < children.Count; i++)
            {
                var s = ChildSize(children[i]);
                main += MainAxis == 0 ? s.X : s.Y;
                cross = MathF.Max(cross, MainAxis == 0 ? s.Y : s.X);
            }

            if (children.Count > 1)
            {
                main += Spacing * (children.Count - 1);
            }

            return MainAxis == 0
                ? new Vector2(main + Padding.Horizontal, cross + Padding.Vertical)
                : new Vector2(cross + Padding.Horizontal, main + Padding.Vertical);
        }
    }

    private Vector2 ChildSize(RectTransform child)
    {
        var size = child.Size;
        if (ControlChildWidth || ControlChildHeight)
        {
            var preferred = LayoutUtility.PreferredSize(child);
            if (ControlChildWidth)
            {
                size.X = preferred.X;
            }

            if (ControlChildHeight)
            {
                size.Y = preferred.Y;
            }
        }

        return size;
    }

    protected override bool Arrange()
    {
        var children = LaidOutChildren;
        var rect = RectTransform.Rect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var main = MainAxis;
        var innerMain = main == 0 ? inner.X : inner.Y;
        var innerCross = main == 0 ? inner.Y : inner.X;
        var controlMain = main == 0 ? ControlChildWidth : ControlChildHeight;
        var controlCross = main == 0 ? ControlChildHeight : ControlChildWidth;
        var expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = main == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var s = ChildSize(children[i]);
            total += main == 0 ? s.X : s.Y;
        }

        if (children.Count > 1)
        {
            total += Spacing * (children.Count - 1);
        }

        var extraEach = 0f;
        if (controlMain && expandMain && children.Count > 0 && total < innerMain)
        {
            extraEach = (innerMain - total) / children.Count;
            total = innerMain;
        }

        var cursor = (innerMain - total) * AlignmentShare(main);
        var crossShare = AlignmentShare(1 - main);
        var changed = false;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var s = ChildSize(child);
            var sizeMain = (main == 0 ? s.X : s.Y) + extraEach;
            var sizeCross = main == 0 ? s.Y : s.X;
            if (controlCross && expandCross)
            {
                sizeCross = innerCross;
            }

            var crossOffset = (innerCross - sizeCross) * crossShare;
            if (main == 0)
            {
                changed |= SetChild(child, rect.X + Padding.Left + cursor, rect.YMax - Padding.Top - crossOffset, new Vector2(sizeMain, sizeCross));
            }
            else
            {
                changed |= SetChild(child, rect.X + Padding.Left + crossOffset, rect.YMax - Padding.Top - cursor, new Vector2(sizeCross, sizeMain));
            }

            cursor += sizeMain + Spacing;
        }

        return changed;
    }
}

/// <summary>Children side by side from the left, in sibling order.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Children one under the other from the top, in sibling order.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>Children in cells of one size, row by row (or column by column) from a corner, with spacing.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    } = new(100f, 100f);

    public Vector2 Spacing
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public GridConstraint Constraint
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>The number of columns or rows the constraint fixes.</summary>
    public int ConstraintCount
    {
        get;
        set
        {
            field = Math.Max(1, value);
            SetDirty();
        }
    } = 2;

    public GridCorner StartCorner
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>Fill rows first (horizontal) or columns first (vertical).</summary>
    public bool FillColumnsFirst
    {
        get;
        set
        {
            field = value;
            SetDirty();
        }
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var n = LaidOutChildren.Count;
            var (cols, rows) = CountCells(n, preferred: true);
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    /// <summary>Columns and rows for n children: the constraint's count, or as many columns as fit.</summary>
    public (int Columns, int Rows) CountCells(int n, bool preferred = false)
    {
        if (n == 0)
        {
            return (0, 0);
        }

        int cols;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Min(ConstraintCount, n);
                rows = (n + ConstraintCount - 1) / ConstraintCount;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(ConstraintCount, n);
                cols = (n + ConstraintCount - 1) / ConstraintCount;
                break;
            default:
                if (preferred && RectTransform.Size.X <= 0f)
                {
                    cols = (int)MathF.Ceiling(MathF.Sqrt(n));
                }
                else
                {
                    var inner = RectTransform.Size.X - Padding.Horizontal;
                    cols = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                }

                cols = Math.Min(cols, n);
                rows = (n + cols - 1) / cols;
                break;
        }

        return (cols, rows);
    }

    protected override bool Arrange()
    {
        var children = LaidOutChildren;
        var n = children.Count;
        if (n == 0)
        {
            return false;
        }

        var (cols, rows) = CountCells(n);
        var rect = RectTransform.Rect;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        var block = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var startX = rect.X + Padding.Left + (inner.X - block.X) * AlignmentShare(0);
        var startTop = rect.YMax - Padding.Top - (inner.Y - block.Y) * AlignmentShare(1);
        var changed = false;
        for (var i = 0; i < n; i++)
        {
            int col;
            int row;
            if (FillColumnsFirst)
            {
                col = i / rows;
                row = i % rows;
            }
            else
            {
                col = i % cols;
                row = i / cols;
            }

            if (StartCorner is GridCorner.UpperRight or GridCorner.LowerRight)
            {
                col = cols - 1 - col;
            }

            if (StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight)
            {
                row = rows - 1 - row;
            }

            var left = startX + col * (CellSize.X + Spacing.X);
            var top = startTop - row * (CellSize.Y + Spacing.Y);
            changed |= SetChild(children[i], left, top, CellSize);
        }

        return changed;
    }
}
