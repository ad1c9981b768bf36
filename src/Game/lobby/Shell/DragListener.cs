using System.Numerics;
using Quorvel.Engine;

/// <summary>The axis a lobby drag is locked to.</summary>
public enum DragDirection
{
    None = 0,
    X = 1,
    Y = 2,
}

/// <summary>
/// A drag over the lobby as its listeners see it: the locked axis, where the press began, where the pointer is,
/// and the press position less the pointer position (positive x: the finger moved left), each part within a
/// screen's width or height. A value: every listener keeps its own copy.
/// </summary>
public struct DragData
{
    public DragDirection _dir;
    public Vector2 _start;
    public Vector2 _curr;
    public Vector2 _delta;

    /// <summary>The press position less the pointer position, each part limited to a screen's width (x) or height (y).</summary>
    public static Vector2 Delta(Vector2 start, Vector2 current)
    {
        var screen = GameRuntime.ReferenceSize;
        var d = start - current;
        return new Vector2(Math.Clamp(d.X, -screen.X, screen.X), Math.Clamp(d.Y, -screen.Y, screen.Y));
    }
}

/// <summary>
/// A part of the lobby that follows drags. The base passes each call on to the drag listeners of its object's
/// direct children (children without one are skipped), so that a drag reaches the pager, its pages and the
/// scrollers on the pages.
/// </summary>
public abstract class DragListener : Behaviour
{
    public DragData _drag;

    public virtual void DragStart(DragData drag) => ForChildren(l => l.DragStart(drag));

    public virtual void DragUpdate(DragData drag) => ForChildren(l => l.DragUpdate(drag));

    public virtual void DragEnd(DragData drag) => ForChildren(l => l.DragEnd(drag));

    private void ForChildren(Action<DragListener> call)
    {
        foreach (var child in Owner.Children.ToArray())
        {
            if (!child.IsAlive)
            {
                continue;
            }

            foreach (var listener in child.GetBehaviours<DragListener>())
            {
                if (listener.IsActiveAndEnabled)
                {
                    Guarded.Run((Call: call, Listener: listener), static s => s.Call(s.Listener), static s => $"drag of '{s.Listener.Owner.Path}'");
                }
            }
        }
    }
}

/// <summary>A page of the pager; told when the pager settles on it.</summary>
public interface ITab
{
    void Reset();
}

/// <summary>The lobby's header, which holds the bars; it has no behaviour of its own.</summary>
public sealed class Header : Behaviour
{
}
