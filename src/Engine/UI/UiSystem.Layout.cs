namespace Quorvel.Engine.UI;

/// <summary>The user interface, continued: the layout pass over canvases, fitters and layout groups.</summary>
public sealed partial class UiSystem
{
    /// <summary>Lays out now whatever changed: canvases over the screen, fitters and layout groups.</summary>
    public void ForceLayout() => LayoutPass();

    // ----- layout -----

    private void LayoutPass()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsAlive)
            {
                continue;
            }

            if (canvas.IsRootCanvas)
            {
                canvas.PlaceRoot();
            }
            else
            {
                canvas.UpdateProxy();
            }
        }

        // A layout that resized its children may have made their own layouts stale: go again, a few times at most.
        for (var pass = 0; pass < 3; pass++)
        {
            var changed = false;
            for (var i = 0; i < _canvases.Count; i++)
            {
                var canvas = _canvases[i];
                if (canvas.IsAlive && canvas.IsRootCanvas)
                {
                    changed |= LayoutNode(canvas.Owner);
                }
            }

            if (!changed)
            {
                break;
            }
        }
    }

    private static bool LayoutNode(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var changed = false;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            changed |= LayoutNode(children[i]);
        }

        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter)
            {
                fitter.Fit();
            }
        }

        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is LayoutGroup { IsActiveAndEnabled: true } group)
            {
                changed |= group.LayoutIfDirty();
            }
        }

        return changed;
    }
}
