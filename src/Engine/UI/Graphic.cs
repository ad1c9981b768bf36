using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>What a widget needs while its canvas draws it.</summary>
public readonly struct UiDrawContext(IRenderer renderer, Matrix3x2 toScreen, float alpha, double time)
{
    public IRenderer Renderer { get; } = renderer;

    /// <summary>The widget's local space to screen units.</summary>
    public Matrix3x2 ToScreen { get; } = toScreen;

    /// <summary>The product of the canvas groups above the widget.</summary>
    public float Alpha { get; } = alpha;

    /// <summary>Unscaled engine time, for blinking carets.</summary>
    public double Time { get; } = time;

    public Vector2 Point(Vector2 local) => Vector2.Transform(local, ToScreen);

    public Quad Quad(Rect local) =>
        new(Point(local.Min), Point(new Vector2(local.XMax, local.Y)), Point(local.Max), Point(new Vector2(local.X, local.YMax)));

    /// <summary>Screen units per local unit along the widget's vertical axis.</summary>
    public float Scale => new Vector2(ToScreen.M21, ToScreen.M22).Length();

    /// <summary>The widget's rotation on the screen in degrees, counter-clockwise.</summary>
    public float RotationDegrees => MathF.Atan2(ToScreen.M12, ToScreen.M11) * Angles.Rad2Deg;
}

/// <summary>
/// A widget that draws inside its rectangle on a canvas (an image, a text). It has a colour, can be the target of
/// presses, and is drawn by its canvas in tree order: parents first, later siblings over earlier ones.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether presses can land on this widget (and so be taken from what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle of the widget's object, added when it has none.</summary>
    public RectTransform RectTransform => _rect is { IsAlive: true } ? _rect : _rect = Owner.RequireBehaviour<RectTransform>();

    /// <summary>A colour the widget's button or toggle multiplies in (pressed, disabled).</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: the widget's colour, its tint and the canvas groups' alpha.</summary>
    protected Color DrawColor(in UiDrawContext context)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * context.Alpha);
    }

    /// <summary>Whether a point in the widget's local space counts as on it.</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.Rect.Contains(local);

    /// <summary>The size the widget would like (its image's size, its text's extent); layouts and fitters ask it.</summary>
    public virtual Vector2 PreferredSize => RectTransform.Size;

    protected internal abstract void DrawGraphic(in UiDrawContext context);
}

/// <summary>
/// Fades and switches a whole branch: its alpha multiplies into everything below it, and it can make the branch
/// ignore presses or refuse to be used.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, the widgets below can still be seen but buttons, toggles and inputs do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, presses pass through the branch to what lies below it.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the presses of its children to its rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask : Behaviour
{
}

/// <summary>
/// The layer popups open in. While it holds an active child (an open panel), it takes every press that would land
/// on anything drawn before it, on any canvas below it; the panels themselves are drawn after it and take presses
/// as usual. Escape goes to its top panel.
/// </summary>
public sealed class ModalLayer : Behaviour
{
    /// <summary>Block presses even while no panel is open.</summary>
    public bool BlockWhenEmpty { get; set; }

    /// <summary>Whether Escape is offered to the top panel (through <see cref="IEscapeHandler"/>).</summary>
    public bool EscapeClosesTop { get; set; } = true;

    /// <summary>The last active child: the panel on top.</summary>
    public SceneObject? TopPanel
    {
        get
        {
            var children = Owner.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var c = children[i];
                if (c.IsAlive && c.ActiveSelf && !c.DestroyPending)
                {
                    return c;
                }
            }

            return null;
        }
    }

    public bool IsBlocking => IsActiveAndEnabled && (BlockWhenEmpty || TopPanel is not null);

    protected internal override void OnEnable() => UiSystem.Of(Runtime).Register(this);

    protected internal override void OnDisable() => UiSystem.Of(Runtime).Unregister(this);

    /// <summary>Offers Escape to the top panel's handlers; true when one of them took it.</summary>
    internal bool OfferEscape()
    {
        if (!EscapeClosesTop || TopPanel is not { } top)
        {
            return false;
        }

        var behaviours = top.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is IEscapeHandler handler && b.IsActiveAndEnabled)
            {
                // A handler that throws counts as having taken the key.
                if (!Guarded.Try((Handler: handler, Top: top), static s => s.Handler.OnEscape(), static s => $"Escape on '{s.Top.Path}'", out var taken) || taken)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
