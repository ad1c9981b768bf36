namespace Quorvel.Engine.UI;

/// <summary>The user interface, continued: the order in which canvases are drawn and take presses.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// Canvases of the cameras drawn first come first, by camera depth; then the main camera's canvases and the
    /// overlay canvases in one sorting order (on a tie the camera's first), as the draw system draws them.
    /// </summary>
    private static readonly Comparison<DrawRoot> ByDrawOrder = static (a, b) =>
        a.Rank != b.Rank ? a.Rank.CompareTo(b.Rank)
        : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
        : a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Overlay != b.Overlay ? a.Overlay.CompareTo(b.Overlay)
        : a.Sequence.CompareTo(b.Sequence);

    // ----- drawing order of canvases -----

    /// <summary>The canvases that are drawn on their own, in the order the draw system draws them.</summary>
    private void BuildOrder()
    {
        _order.Clear();
        _sequence = 0;
        var kept = _runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < kept.Count; i++)
        {
            Visit(kept[i]);
        }

        var roots = _runtime.Scenes.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i]);
        }

        _order.Sort(ByDrawOrder);
    }

    private void Visit(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var stop = false;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is Canvas canvas)
            {
                if (canvas.IsActiveAndEnabled)
                {
                    Add(canvas);
                    stop = true;
                }
            }
            else if (b is CanvasProxy proxy)
            {
                if (proxy.IsActiveAndEnabled && proxy.IsShowing)
                {
                    Add(proxy.Canvas);
                }

                stop = true;
            }
            else if (b is IDrawable { DrawsChildren: true } && b.IsActiveAndEnabled)
            {
                stop = true;
            }
        }

        _sequence++;
        if (stop)
        {
            return;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }

    private void Add(Canvas canvas)
    {
        var inWorld = canvas.IsInWorld;
        var camera = inWorld ? canvas.ViewCamera : null;
        var withOverlays = !inWorld || camera is null || camera == _runtime.Drawing.MainCamera;
        var depth = withOverlays ? 0f : camera!.Depth;
        _order.Add(new DrawRoot(canvas, withOverlays ? 1 : 0, depth, canvas.SortingOrder, inWorld ? 0 : 1, _sequence));
    }

    /// <summary>Where in the drawing order the canvas that draws an object stands.</summary>
    private int DrawRootIndex(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<Canvas>() is { } canvas && (canvas.IsRootCanvas || canvas.OverrideSorting))
            {
                for (var i = 0; i < _order.Count; i++)
                {
                    if (_order[i].Canvas == canvas)
                    {
                        return i;
                    }
                }

                return -1;
            }
        }

        return -1;
    }

    private readonly record struct DrawRoot(Canvas Canvas, int Rank, float Depth, int Order, int Overlay, int Sequence);
}
