using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The drag handle of a row of the train page: dragging it moves the row up and down under the pointer, and a
/// row it comes within <see cref="SwapDistance"/> of changes places with it; let go, the row settles on its place.
/// </summary>
public sealed class DragControl : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float SwapDistance = 0.1f;

    /// <summary>The handle (set in the template).</summary>
    public SceneObject? dragObjectTransform;

    /// <summary>The row being dragged.</summary>
    public RectTransform? currentTransform;

    /// <summary>The container of the rows.</summary>
    public SceneObject? mainContent;

    /// <summary>The dragged row's resting place.</summary>
    public Vector2 currentPossition;

    /// <summary>The container's row count at the press.</summary>
    public int totalChild;

    public void OnPointerDown(PointerEventData data)
    {
        var handle = dragObjectTransform ?? Owner;
        currentTransform = handle.Parent?.GetBehaviour<RectTransform>();
        if (currentTransform is null)
        {
            return;
        }

        currentPossition = currentTransform.AnchoredPosition;
        mainContent = currentTransform.Owner.Parent;
        totalChild = mainContent?.ChildCount ?? 0;
    }

    public void OnBeginDrag(PointerEventData data)
    {
    }

    public void OnDrag(PointerEventData data)
    {
        if (currentTransform is not { IsAlive: true } row || mainContent is not { IsAlive: true } content || Runtime.Drawing.MainCamera is not { } camera)
        {
            return;
        }

        // The pointer's height in the container's own units, where the rows' places are measured.
        var local = content.InverseTransformPoint(camera.ScreenToWorld(data.Position));
        row.AnchoredPosition = new Vector2(0f, local.Y);
        var count = Math.Min(totalChild, content.ChildCount);
        for (var i = 0; i < count; i++)
        {
            var index = row.Owner.SiblingIndex;
            if (i == index || content.Children[i].GetBehaviour<RectTransform>() is not { } other)
            {
                continue;
            }

            if (Vector2.Distance(row.AnchoredPosition, other.AnchoredPosition) <= SwapDistance)
            {
                var otherY = other.AnchoredPosition.Y;
                other.AnchoredPosition = new Vector2(0f, currentPossition.Y);
                row.AnchoredPosition = new Vector2(0f, otherY);
                row.Owner.SetSiblingIndex(i);
                currentPossition = row.AnchoredPosition;
            }
        }
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (currentTransform is { IsAlive: true } row)
        {
            row.AnchoredPosition = currentPossition;
        }
    }
}
