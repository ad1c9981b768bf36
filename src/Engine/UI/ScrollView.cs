using System.Numerics;

namespace Quorvel.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stops at its ends.</summary>
    Clamped = 2,
}

/// <summary>
/// Shows a part of a larger content through a viewport and moves it by drags, the mouse wheel or code: vertically,
/// horizontally or both, with inertia after a drag and clamping or springing back at the ends. A drag along an axis
/// it does not scroll goes on to the drag handler above it (a vertical list inside a sideways pager).
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragAxisFilter
{
    private RectTransform? _viewport;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _dragging;
    private bool _havePrevious;

    public RectTransform RectTransform => Owner.RequireBehaviour<RectTransform>();

    /// <summary>The moving content, usually a child of the viewport, sized by its children (a layout and a fitter).</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The window on the content (usually with a <see cref="RectMask"/>); the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => _viewport is { IsAlive: true } ? _viewport : Owner.RequireBehaviour<RectTransform>();
        set => _viewport = value;
    }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag ends.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The share of speed left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units moved per step of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>When both axes scroll, keep a drag on the axis it began along.</summary>
    public bool LockDragAxis { get; set; }

    /// <summary>Speed of the content in reference units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 at the left end, 1 at the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 at the bottom end, 1 at the top end.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public bool AcceptsDrag(DragAxis axis) => axis switch
    {
        DragAxis.Horizontal => Horizontal,
        DragAxis.Vertical => Vertical,
        _ => Horizontal || Vertical,
    };

    /// <summary>Stops gliding at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        UiSystem.Of(Runtime).ForceLayout();
        // From the press, so the content stays under the finger once the drag threshold is passed.
        _pointerStart = Viewport.ScreenToLocal(data.PressPosition);
        _contentStart = Content.AnchoredPosition;
        Velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        var pointer = Viewport.ScreenToLocal(data.Position);
        var delta = pointer - _pointerStart;
        if (LockDragAxis && Horizontal && Vertical)
        {
            delta = data.Axis == DragAxis.Horizontal ? delta with { Y = 0 } : delta with { X = 0 };
        }

        var position = _contentStart + ToContentParent(delta);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            var view = Viewport.Rect.Size;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData data) => _dragging = false;

    public void OnScroll(PointerEventData data)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }

        UiSystem.Of(Runtime).ForceLayout();

        // Wheel up shows what lies above; a sideways-only view scrolls sideways with the wheel.
        var amount = data.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0, -amount) : new Vector2(amount, 0);
        var position = Content.AnchoredPosition + ToContentParent(delta);
        if (MovementType == ScrollMovement.Clamped || MovementType == ScrollMovement.Elastic)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentPosition(position);
        data.Use();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is not { IsAlive: true } content)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            var velocity = Velocity;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovement.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            Velocity = velocity;
            if (MovementType == ScrollMovement.Clamped)
            {
                var clamp = CalculateOffset(position - content.AnchoredPosition);
                position += clamp;
                if (clamp.X != 0)
                {
                    Velocity = Velocity with { X = 0 };
                }

                if (clamp.Y != 0)
                {
                    Velocity = Velocity with { Y = 0 };
                }
            }

            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            var moved = (content.AnchoredPosition - (_havePrevious ? _previousPosition : content.AnchoredPosition)) / dt;
            Velocity = Vector2.Lerp(Velocity, moved, Math.Min(1f, dt * 10f));
        }

        _previousPosition = content.AnchoredPosition;
        _havePrevious = true;
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        var content = Content!;
        var view = Viewport.Owner;
        var r = content.Rect;
        var a = view.InverseTransformPoint(content.Owner.TransformPoint(r.Min));
        var b = view.InverseTransformPoint(content.Owner.TransformPoint(r.Max));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>How far the content must move (in viewport units) to sit within its bounds after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 deltaInContentParent)
    {
        if (Content is null || MovementType == ScrollMovement.Unrestricted)
        {
            return Vector2.Zero;
        }

        var view = Viewport.Rect;
        var content = ContentBounds();
        var delta = FromContentParent(deltaInContentParent);
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(min.X, max.X, view.X, view.XMax, alignToMax: false);
        }

        if (Vertical)
        {
            offset.Y = AxisOffset(min.Y, max.Y, view.Y, view.YMax, alignToMax: true);
        }

        return ToContentParent(offset);
    }

    /// <summary>A content smaller than the view keeps to its start (left, top); a larger one may not leave a gap at either end.</summary>
    private static float AxisOffset(float min, float max, float viewMin, float viewMax, bool alignToMax)
    {
        if (max - min <= viewMax - viewMin)
        {
            return alignToMax ? viewMax - max : viewMin - min;
        }

        if (min > viewMin)
        {
            return viewMin - min;
        }

        if (max < viewMax)
        {
            return viewMax - max;
        }

        return 0f;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }

        var view = Viewport.Rect;
        var content = ContentBounds();
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        UiSystem.Of(Runtime).ForceLayout();
        var view = Viewport.Rect;
        var content = ContentBounds();
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? content.X : content.Y;
        var wantedMin = viewMin - value * (contentSize - viewSize);
        var delta = wantedMin - contentMin;
        if (delta == 0f)
        {
            return;
        }

        var move = axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta);
        SetContentPosition(Content.AnchoredPosition + ToContentParent(move));
    }

    private void SetContentPosition(Vector2 position)
    {
        var content = Content!;
        if (!Horizontal)
        {
            position.X = content.AnchoredPosition.X;
        }

        if (!Vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }

        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A movement in viewport units in the content's parent's units.</summary>
    private Vector2 ToContentParent(Vector2 delta)
    {
        var parent = Content!.Owner.Parent;
        var view = Viewport.Owner;
        if (parent is null || parent == view)
        {
            return delta;
        }

        return parent.InverseTransformPoint(view.TransformPoint(delta)) - parent.InverseTransformPoint(view.TransformPoint(Vector2.Zero));
    }

    private Vector2 FromContentParent(Vector2 delta)
    {
        var parent = Content!.Owner.Parent;
        var view = Viewport.Owner;
        if (parent is null || parent == view)
        {
            return delta;
        }

        return view.InverseTransformPoint(parent.TransformPoint(delta)) - view.InverseTransformPoint(parent.TransformPoint(Vector2.Zero));
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / MathF.Max(dt, 0.0001f);
        }

        return output;
    }
}
