using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Drives a runtime's user interface the way a player would, for tests: finds widgets by name or path, presses
/// them at their place on the screen through the real input path, types into inputs, drags scroll views and reads
/// what texts show. Every action runs frames of the runtime on a fixed step.
/// </summary>
public sealed class UiDriver(GameRuntime runtime, float frameSeconds = 1f / 60f)
{
    public GameRuntime Runtime { get; } = runtime;

    public UiSystem Ui => UiSystem.Of(Runtime);

    public InputState Input => Runtime.Input;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.Frame(frameSeconds);
        }
    }

    /// <summary>Runs frames until this much game time has passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Runtime.Time.Time + seconds;
        while (!Runtime.Time.HasReached(end))
        {
            Runtime.Frame(frameSeconds);
        }
    }

    // ----- finding -----

    /// <summary>
    /// An object by name ("Play") or by the end of its path ("Popup/Buttons/Play"), in the active scene and among the
    /// objects kept across scenes; active objects are preferred over inactive ones of the same name.
    /// </summary>
    public SceneObject Find(string nameOrPath) =>
        TryFind(nameOrPath) ?? throw new InvalidOperationException($"No object '{nameOrPath}' in the scene." + Suggest(nameOrPath));

    public SceneObject? TryFind(string nameOrPath)
    {
        SceneObject? inactive = null;
        foreach (var o in AllObjects())
        {
            if (!Matches(o, nameOrPath))
            {
                continue;
            }

            if (o.ActiveInHierarchy)
            {
                return o;
            }

            inactive ??= o;
        }

        return inactive;
    }

    public bool Exists(string nameOrPath) => TryFind(nameOrPath) is not null;

    /// <summary>A behaviour on the object found, or else on its first descendant that has one.</summary>
    public T Find<T>(string nameOrPath)
        where T : class
    {
        var obj = Find(nameOrPath);
        return obj.GetBehaviour<T>() ?? obj.GetBehaviourInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{obj.Path}' has no {typeof(T).Name}.");
    }

    public List<SceneObject> FindAll(string nameOrPath) => AllObjects().Where(o => Matches(o, nameOrPath)).ToList();

    // ----- where things are -----

    /// <summary>The screen rectangle of an element (reference units, y up).</summary>
    public Rect ScreenRect(SceneObject obj) => Rect(obj).ScreenRect;

    /// <summary>The part of an element that can be seen: inside the screen and inside the masks above it.</summary>
    public Rect VisibleRect(SceneObject obj)
    {
        var visible = ScreenRect(obj).Intersect(new Rect(0, 0, GameRuntime.ReferenceSize.X, GameRuntime.ReferenceSize.Y));
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<RectMask>() is { IsActiveAndEnabled: true } && o.GetBehaviour<RectTransform>() is { } mask)
            {
                visible = visible.Intersect(mask.ScreenRect);
            }
        }

        return visible;
    }

    public UiHit HitAt(Vector2 screen) => Ui.Raycast(screen);

    /// <summary>Whether a tap in the middle of the element's visible part would land on it (or on one of its children).</summary>
    public bool CanTap(string nameOrPath) => CanTap(Find(nameOrPath), out _);

    // ----- pointer -----

    public void Tap(string nameOrPath) => Tap(Find(nameOrPath));

    public void Tap(Behaviour widget) => Tap(widget.Owner);

    /// <summary>Presses and releases in the middle of the element's visible part; fails when something else lies there.</summary>
    public void Tap(SceneObject obj)
    {
        if (!CanTap(obj, out var point))
        {
            var hit = HitAt(point);
            var over = hit.Element is { } e ? $"'{e.Path}' lies over it" : hit.IsBlockedByModal ? "an open modal layer blocks it" : "nothing takes presses there";
            throw new InvalidOperationException($"'{obj.Path}' cannot be tapped at ({point.X:0}, {point.Y:0}): {over}.");
        }

        TapAt(point);
    }

    /// <summary>A press and release at a screen point, one frame each.</summary>
    public void TapAt(Vector2 screen)
    {
        Input.SetPointer(screen, true);
        Frames(1);
        Input.SetPointer(screen, false);
        Frames(1);
    }

    public void PressAt(Vector2 screen)
    {
        Input.SetPointer(screen, true);
        Frames(1);
    }

    /// <summary>Moves the held pointer to a point over some frames, in even steps.</summary>
    public void MoveTo(Vector2 screen, int frames = 1)
    {
        var from = Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, screen, (float)i / frames), true);
            Frames(1);
        }
    }

    public void Release()
    {
        Input.SetPointer(Input.PointerPosition, false);
        Frames(1);
    }

    /// <summary>Presses in the middle of an element, moves by a distance over some frames and lets go.</summary>
    public void Drag(string nameOrPath, Vector2 by, int frames = 10, bool release = true) => DragFrom(Centre(Find(nameOrPath)), by, frames, release);

    public void DragFrom(Vector2 start, Vector2 by, int frames = 10, bool release = true)
    {
        PressAt(start);
        MoveTo(start + by, Math.Max(1, frames));
        if (release)
        {
            Release();
        }
    }

    // ----- keyboard -----

    /// <summary>Focuses a text input by tapping it (when it has no focus yet) and types into it; Enter after it when asked.</summary>
    public void Type(string inputNameOrPath, string text, bool submit = false)
    {
        var input = Find<InputField>(inputNameOrPath);
        if (!input.IsFocused)
        {
            Tap(input.Owner);
        }

        Input.Type(text);
        Frames(1);
        if (submit)
        {
            PressKey(Key.Enter);
        }
    }

    /// <summary>Presses a key for one frame and lets it go in the next.</summary>
    public void PressKey(Key key, bool shift = false)
    {
        if (shift)
        {
            Input.SetKey(Key.LeftShift, true);
        }

        Input.SetKey(key, true);
        Frames(1);
        Input.SetKey(key, false);
        Input.SetKey(Key.LeftShift, false);
        Frames(1);
    }

    // ----- reading -----

    /// <summary>The text a label shows, or an input holds: on the object, or else its first label below.</summary>
    public string ReadText(string nameOrPath)
    {
        var obj = Find(nameOrPath);
        if (obj.GetBehaviour<InputField>() is { } input)
        {
            return input.Text;
        }

        var label = obj.GetBehaviour<Label>() ?? obj.GetBehaviourInChildren<Label>()
            ?? throw new InvalidOperationException($"'{obj.Path}' shows no text.");
        return label.Text;
    }

    /// <summary>Whether an element can be seen: active, not faded out by its groups, inside the screen and its masks.</summary>
    public bool IsShown(string nameOrPath) => TryFind(nameOrPath) is { } obj && IsShown(obj);

    public bool IsShown(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetBehaviourInParent<Canvas>() is not { IsActiveAndEnabled: true })
        {
            return false;
        }

        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0f })
            {
                return false;
            }
        }

        if (obj.GetBehaviour<Graphic>() is { } graphic && (!graphic.Enabled || graphic.Color.A <= 0f) && obj.ChildCount == 0)
        {
            return false;
        }

        var visible = VisibleRect(obj);
        return visible.Width > 0f && visible.Height > 0f;
    }

    /// <summary>Whether a button, toggle or input can be used now.</summary>
    public bool IsInteractable(string nameOrPath) => Find<Selectable>(nameOrPath).IsInteractable;

    /// <summary>The non-empty texts of every shown label, in tree order.</summary>
    public List<string> ShownTexts()
    {
        var texts = new List<string>();
        foreach (var o in AllObjects())
        {
            if (o.GetBehaviour<Label>() is { IsActiveAndEnabled: true } label && label.Text.Length > 0 && label.Color.A > 0f && IsShown(o))
            {
                texts.Add(label.Text);
            }
        }

        return texts;
    }

    // ----- helpers -----

    private bool CanTap(SceneObject obj, out Vector2 point)
    {
        point = Centre(obj);
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var hit = HitAt(point);
        for (var o = hit.Element; o is not null; o = o.Parent)
        {
            if (o == obj)
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 Centre(SceneObject obj)
    {
        Ui.ForceLayout();
        var visible = VisibleRect(obj);
        return visible.Width > 0f && visible.Height > 0f ? visible.Center : ScreenRect(obj).Center;
    }

    private static RectTransform Rect(SceneObject obj) =>
        obj.GetBehaviour<RectTransform>() ?? throw new InvalidOperationException($"'{obj.Path}' is not a user-interface element.");

    private static bool Matches(SceneObject o, string nameOrPath)
    {
        if (!nameOrPath.Contains('/'))
        {
            return o.Name == nameOrPath;
        }

        var path = o.Path;
        return path == nameOrPath || path.EndsWith("/" + nameOrPath, StringComparison.Ordinal);
    }

    private IEnumerable<SceneObject> AllObjects()
    {
        foreach (var scene in new[] { Runtime.Scenes.ActiveScene, Runtime.Scenes.Persistent })
        {
            foreach (var root in scene.Roots.ToArray())
            {
                if (!root.IsAlive)
                {
                    continue;
                }

                yield return root;
                foreach (var d in root.Descendants())
                {
                    yield return d;
                }
            }
        }
    }

    private string Suggest(string nameOrPath)
    {
        var last = nameOrPath.Split('/')[^1];
        var near = AllObjects().Where(o => o.Name.Contains(last, StringComparison.OrdinalIgnoreCase)).Take(5).Select(o => "'" + o.Path + "'").ToList();
        return near.Count == 0 ? "" : " Similar: " + string.Join(", ", near) + ".";
    }
}
