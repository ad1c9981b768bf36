using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Builds the common widgets in code, each on a new child object with a rectangle, centred in its parent unless
/// placed otherwise. The objects are named so that tests and code can find their parts: a button's text is its
/// child "Text", a toggle has "Background", "Checkmark" and "Label", an input "Text" and "Placeholder", a scroll
/// view "Viewport" and "Viewport/Content".
/// </summary>
public static class Ui
{
    public static readonly Color DefaultTextColor = new(0.12f, 0.12f, 0.16f);

    /// <summary>A canvas on a new root object: an overlay of the whole screen unless a camera is given.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Camera? camera = null) =>
        Canvas.Create(name, sortingOrder, camera is null ? CanvasRenderMode.ScreenOverlay : CanvasRenderMode.ScreenCamera, camera);

    /// <summary>An empty element (a group of widgets, a container).</summary>
    public static RectTransform CreateElement(SceneObject parent, string name, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddBehaviour<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size ?? new Vector2(100f, 100f));
        return rect;
    }

    /// <summary>An element that fills its parent (a full-screen layer, a panel's content area).</summary>
    public static RectTransform CreateStretched(SceneObject parent, string name, float margin = 0f)
    {
        var rect = CreateElement(parent, name);
        rect.Stretch(margin, margin, margin, margin);
        return rect;
    }

    public static Image CreateImage(SceneObject parent, string name, string? sprite = null, Vector2? size = null, Color? color = null)
    {
        var rect = CreateElement(parent, name, size);
        var image = rect.Owner.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        if (size is null && sprite is not null)
        {
            image.SetNativeSize();
        }

        return image;
    }

    public static Label CreateLabel(SceneObject parent, string name, string text, float fontSize = 40f, Vector2? size = null, Color? color = null)
    {
        var rect = CreateElement(parent, name, size ?? new Vector2(400f, fontSize * 1.5f));
        var label = rect.Owner.AddBehaviour<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? DefaultTextColor;
        return label;
    }

    /// <summary>A button: an image (or a plain colour) with an optional text in its child "Text".</summary>
    public static Button CreateButton(SceneObject parent, string name, string? text = null, string? sprite = null, Vector2? size = null, Color? color = null, float fontSize = 44f)
    {
        var image = CreateImage(parent, name, sprite, size ?? new Vector2(360f, 120f), color ?? (sprite is null ? new Color(0.95f, 0.95f, 0.97f) : Color.White));
        if (sprite is not null)
        {
            image.Type = ImageType.Sliced;
        }

        var button = image.Owner.AddBehaviour<Button>();
        button.TargetGraphic = image;
        if (text is not null)
        {
            var label = CreateLabel(image.Owner, "Text", text, fontSize);
            label.RectTransform.Stretch(12f, 12f, 6f, 6f);
        }

        return button;
    }

    /// <summary>A toggle: a box ("Background") with a check ("Checkmark") and a text ("Label") to its right.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, string text, bool isOn = false, Vector2? size = null, float fontSize = 40f)
    {
        var s = size ?? new Vector2(420f, 80f);
        var hitArea = CreateImage(parent, name, null, s, Color.Clear);
        var root = hitArea.Owner;

        var box = CreateImage(root, "Background", null, new Vector2(s.Y, s.Y), new Color(0.95f, 0.95f, 0.97f));
        box.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(s.Y, s.Y));
        var check = CreateImage(box.Owner, "Checkmark", null, new Vector2(s.Y * 0.6f, s.Y * 0.6f), new Color(0.2f, 0.65f, 0.35f));

        var label = CreateLabel(root, "Label", text, fontSize);
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Stretch(s.Y + 20f, 0f, 0f, 0f);

        var toggle = root.AddBehaviour<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A one-line text input: a background with the text ("Text") and a hint ("Placeholder") inside, clipped.</summary>
    public static InputField CreateInputField(SceneObject parent, string name, string placeholder = "", Vector2? size = null, float fontSize = 40f)
    {
        var background = CreateImage(parent, name, null, size ?? new Vector2(500f, 100f), Color.White);
        var root = background.Owner;
        root.AddBehaviour<RectMask>();

        var text = CreateLabel(root, "Text", "", fontSize);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        text.RectTransform.Stretch(20f, 20f, 6f, 6f);

        var hint = CreateLabel(root, "Placeholder", placeholder, fontSize, color: new Color(0.55f, 0.55f, 0.6f));
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Wrap = false;
        hint.RectTransform.Stretch(20f, 20f, 6f, 6f);

        var input = root.AddBehaviour<InputField>();
        input.TargetGraphic = background;
        input.TextComponent = text;
        input.Placeholder = hint;
        return input;
    }

    /// <summary>
    /// A scroll view: a clipped "Viewport" that fills it and a "Content" inside that is sized by its children along
    /// the scrolling axis. Give the content a layout group (vertical, horizontal or grid) and add the items to it.
    /// </summary>
    public static ScrollView CreateScrollView(SceneObject parent, string name, Vector2 size, bool vertical = true, bool horizontal = false, Color? background = null)
    {
        var frame = CreateImage(parent, name, null, size, background ?? Color.Clear);
        var root = frame.Owner;

        var viewport = CreateImage(root, "Viewport", null, null, Color.Clear);
        viewport.RectTransform.Stretch();
        viewport.Owner.AddBehaviour<RectMask>();

        var content = CreateElement(viewport.Owner, "Content");
        var fitter = content.Owner.AddBehaviour<ContentSizeFitter>();
        if (vertical && !horizontal)
        {
            content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, 0f);
            content.AnchoredPosition = Vector2.Zero;
            fitter.VerticalFit = FitMode.PreferredSize;
        }
        else if (horizontal && !vertical)
        {
            content.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(0f, 0f);
            content.AnchoredPosition = Vector2.Zero;
            fitter.HorizontalFit = FitMode.PreferredSize;
        }
        else
        {
            content.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
            content.Pivot = new Vector2(0f, 1f);
            content.AnchoredPosition = Vector2.Zero;
            fitter.HorizontalFit = FitMode.PreferredSize;
            fitter.VerticalFit = FitMode.PreferredSize;
        }

        var scroll = root.AddBehaviour<ScrollView>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }

    /// <summary>A layer over the whole canvas for popups: while a panel is open in it, nothing below it takes presses.</summary>
    public static ModalLayer CreateModalLayer(SceneObject parent, string name)
    {
        var rect = CreateStretched(parent, name);
        return rect.Owner.AddBehaviour<ModalLayer>();
    }
}
