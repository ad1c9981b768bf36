using Quorvel.Engine;

/// <summary>Connects a panel's close button to its close, through the clickable behaviour on the button's object.</summary>
public static class PopupButtons
{
    /// <summary>Calls <paramref name="onClick"/> when the button object is clicked; false when it has nothing clickable.</summary>
    public static bool WireClick(SceneObject button, Action onClick)
    {
        if (button.GetBehaviour<IPopupClickable>() is { } clickable)
        {
            clickable.Clicked += onClick;
            return true;
        }

        Log.Warning($"The close button '{button.Path}' has nothing to click.");
        return false;
    }
}

/// <summary>A behaviour that reports clicks (the UI toolkit's buttons, or a stand-in).</summary>
public interface IPopupClickable
{
    event Action Clicked;
}
