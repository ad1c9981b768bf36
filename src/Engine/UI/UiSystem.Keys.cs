/*
 * Sends the frame's keys to the text input that holds the keyboard, or Escape to the top modal
 * layer. Tick calls Keyboard last, so focus changes made by this frame's pointer events are in
 * force before any key is read. Each change of focus goes through Focus, which tells the old input
 * and then the new one. MoveFocus refills the shared _order and _inputs lists on each call.
 */
namespace Quorvel.Engine.UI;

/// <summary>The user interface, continued: the keyboard and which text input has it.</summary>
public sealed partial class UiSystem
{
    /// <summary>Gives the keyboard to a text input (null: to none); the input that had it ends its editing.</summary>
    public void Focus(InputField? input)
    {
        var old = FocusedInput;
        if (old == input)
        {
            return;
        }

        // Set before either callback runs, so code in Unfocused that reads FocusedInput finds the
        // new holder, not the one leaving.
        _focused = input;
        old?.Unfocused();
        input?.Focused();
    }

    private void Keyboard(InputState input)
    {
        var escapeTaken = false;
        var shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        if (FocusedInput is { } focused)
        {
            if (input.IsKeyPressed(Key.Escape))
            {
                Focus(null);
                escapeTaken = true;
            }
            else if (input.IsKeyPressed(Key.Tab))
            {
                MoveFocus(shift ? -1 : 1);
            }
            else
            {
                focused.ProcessKeys(input, _runtime.Time.UnscaledTime);
            }
        }
        else if (input.IsKeyPressed(Key.Tab))
        {
            MoveFocus(shift ? -1 : 1);
        }

        // One Escape does one thing: if it ended an edit, the modal layer is not offered it, so
        // closing a panel from inside an input takes two presses.
        if (!escapeTaken && input.IsKeyPressed(Key.Escape))
        {
            TopModal?.OfferEscape();
        }
    }

    /// <summary>Moves the focus to the next (or previous) text input that can be used, in drawing order, within the top panel when one is open.</summary>
    private void MoveFocus(int direction)
    {
        _inputs.Clear();
        BuildOrder();
        for (var i = 0; i < _order.Count; i++)
        {
            CollectInputs(_order[i].Canvas.Owner, true);
        }

        if (TopModal?.TopPanel is { } panel)
        {
            _inputs.RemoveAll(f => !IsSelfOrBelow(f.Owner, panel));
        }

        if (_inputs.Count == 0)
        {
            return;
        }

        var index = _focused is null ? -1 : _inputs.IndexOf(_focused);
        // Adding Count keeps the remainder from going negative: with 3 inputs, index 0 and
        // direction -1 give 2, and index 2 and direction 1 give 0. Without a current input in the
        // list, Tab starts at the first and Shift+Tab at the last.
        var next = index < 0 ? (direction > 0 ? 0 : _inputs.Count - 1) : (index + direction + _inputs.Count) % _inputs.Count;
        Focus(_inputs[next]);
    }

    private void CollectInputs(SceneObject obj, bool isRoot)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            // A nested canvas with its own sorting is left out of the walk from above; its inputs
            // are collected when it is itself the start of a walk, which is why the root is
            // exempt.
            if (behaviours[i] is Canvas { OverrideSorting: true, IsActiveAndEnabled: true } && !isRoot)
            {
                return;
            }

            if (behaviours[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false })
            {
                return;
            }
        }

        // Fields are added only after the loop above has looked at all behaviours, so their order
        // on the object does not matter.
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is InputField { IsInteractable: true } field)
            {
                _inputs.Add(field);
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectInputs(children[i], false);
        }
    }
}
