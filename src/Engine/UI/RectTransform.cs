using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element inside its parent's rectangle: anchors (0..1 of the parent), a pivot
/// (0..1 of itself), the pivot's offset from the anchors and the size beyond the anchors' span. It places its
/// object's transform, so the object's world corners agree with the rectangle. Units are those of the parent's
/// local space; on an overlay canvas that is the 1080 x 1920 reference, y pointing up.
/// </summary>
/// <remarks>
/// The object's local position stays the truth for where the pivot stands: when something else moves the object
/// (a tween of its position, a re-parenting that keeps the world position), the anchored position follows.
/// </remarks>
public sealed class RectTransform : Behaviour, ISizeTarget, IAnchoredTarget
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private Vector2 _appliedLocal;
    private bool _applied;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle (0..1 of its size) that stands at the anchored position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    /// <summary>Size beyond the span of the anchors (the whole size when both anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }

        set
        {
            Sync();
            if (_anchoredPosition != value)
            {
                _anchoredPosition = value;
                Apply();
            }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            Sync();
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
            PropagateToChildren();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            Sync();
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
            PropagateToChildren();
        }
    }

    /// <summary>The rectangle's size in its own local units; setting it keeps the anchors and changes the size delta.</summary>
    public Vector2 Size
    {
        get => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = value - ParentSize() * (_anchorMax - _anchorMin);
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in the object's local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rectangle, or null when the parent is not a user-interface element.</summary>
    public RectTransform? ParentRect => Owner.Parent?.GetBehaviour<RectTransform>();

    /// <summary>The corners in world units: lower-left, lower-right, upper-right, upper-left.</summary>
    public Quad WorldCorners => Quad.FromTransform(Owner.WorldMatrix, Size, _pivot);

    /// <summary>The canvas this element belongs to (the nearest one above it, or on it).</summary>
    public Canvas? Canvas => Owner.GetBehaviourInParent<Canvas>();

    /// <summary>The corners on the screen (reference units, y up), through the canvas's camera when it has one.</summary>
    public Quad ScreenCorners
    {
        get
        {
            var canvas = Canvas;
            var toScreen = canvas?.WorldToScreenMatrix ?? Matrix3x2.Identity;
            return Quad.FromTransform(Owner.WorldMatrix * toScreen, Size, _pivot);
        }
    }

    /// <summary>The screen rectangle that holds the element.</summary>
    public Rect ScreenRect => ScreenCorners.Bounds;

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        var changed = _anchorMin != min || _anchorMax != max;
        _anchorMin = min;
        _anchorMax = max;
        if (changed)
        {
            Apply();
            PropagateToChildren();
        }
    }

    /// <summary>Anchors, pivot, position and size in one call: the common way to place an element.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        Sync();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        Apply();
        PropagateToChildren();
        return this;
    }

    /// <summary>Fills the parent's rectangle, leaving a margin on each side.</summary>
    public RectTransform Stretch(float left = 0f, float right = 0f, float bottom = 0f, float top = 0f)
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(Lerp(left, -right, _pivot.X), Lerp(bottom, -top, _pivot.Y));
        Apply();
        PropagateToChildren();
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (0: horizontal, 1: vertical).</summary>
    public void SetSize(int axis, float size)
    {
        var s = Size;
        if (axis == 0)
        {
            s.X = size;
        }
        else
        {
            s.Y = size;
        }

        Size = s;
    }

    /// <summary>A screen point (reference units) in this element's local space, through its canvas's camera.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var canvas = Canvas;
        var toScreen = Owner.WorldMatrix * (canvas?.WorldToScreenMatrix ?? Matrix3x2.Identity);
        return Matrix3x2.Invert(toScreen, out var inverse) ? Vector2.Transform(screen, inverse) : screen;
    }

    /// <summary>Whether a screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>Places the transform again now, after something changed that the rectangle cannot see.</summary>
    public void Refresh()
    {
        Sync();
        PropagateToChildren();
    }

    protected internal override void OnCreate() => Sync();

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        Sync();
        field = value;
        Apply();
        PropagateToChildren();
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent is null ? Vector2.Zero : parent.Size;
    }

    /// <summary>The point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        var reference = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentRect.Min + parentRect.Size * reference;
    }

    /// <summary>Takes over a move made from outside, or follows the parent when its rectangle changed.</summary>
    internal void Sync()
    {
        var reference = AnchorReference();
        var local = Owner.LocalPosition;
        if (!_applied || local != _appliedLocal)
        {
            _anchoredPosition = local - reference;
            _appliedLocal = local;
            _applied = true;
            return;
        }

        var wanted = reference + _anchoredPosition;
        if (wanted != local)
        {
            Owner.LocalPosition = wanted;
            _appliedLocal = Owner.LocalPosition;
        }
    }

    private void Apply()
    {
        Owner.LocalPosition = AnchorReference() + _anchoredPosition;
        _appliedLocal = Owner.LocalPosition;
        _applied = true;
    }

    private void PropagateToChildren()
    {
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GetBehaviour<RectTransform>();
            if (child is not null)
            {
                child.Sync();
                child.PropagateToChildren();
            }
        }
    }
}
