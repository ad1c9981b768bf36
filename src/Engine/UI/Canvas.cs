using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>How a canvas is laid on the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything after the cameras, in reference screen units (1080 x 1920).</summary>
    ScreenOverlay = 0,

    /// <summary>
    /// Laid in front of <see cref="Canvas.WorldCamera"/> and drawn by it, so its elements share world positions with
    /// sprites; without a camera it behaves as an overlay.
    /// </summary>
    ScreenCamera = 1,

    /// <summary>A rectangle placed in the world like any object, drawn by the cameras that see its layer.</summary>
    WorldSpace = 2,
}

/// <summary>What lies under a screen point: the topmost element that takes presses, or a modal layer that swallows them.</summary>
public readonly record struct UiHit(SceneObject? Element, Graphic? Graphic, ModalLayer? Modal, Canvas? Canvas)
{
    /// <summary>True when the point is over the user interface (an element or an open modal layer).</summary>
    public bool IsHit => Element is not null || Modal is not null;

    /// <summary>True when an open modal layer took the point: nothing of its own lies there.</summary>
    public bool IsBlockedByModal => Element is null && Modal is not null;
}

/// <summary>
/// The root of a user-interface tree. It draws its branch in tree order (parents first, later siblings on top),
/// with canvas groups multiplying their alpha down and masks clipping; canvases compete with each other and with
/// sprites by <see cref="SortingOrder"/>. A canvas inside another one is drawn as part of it, unless it overrides
/// the sorting, in which case it is drawn on its own at its own order.
/// </summary>
public sealed class Canvas : Behaviour, IDrawable
{
    private RectTransform? _rect;
    private CanvasRenderMode _renderMode;
    private Camera? _worldCamera;
    private bool _overrideSorting;
    private CanvasProxy? _proxy;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            PlaceRoot();
        }
    }

    /// <summary>The camera of a camera-space canvas (and the camera a world-space canvas takes presses through).</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera is { IsAlive: true } ? _worldCamera : null;
        set
        {
            _worldCamera = value;
            PlaceRoot();
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>For a canvas inside another: draw on its own at <see cref="SortingOrder"/> instead of inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            if (Attached && IsActiveAndEnabled)
            {
                UpdateProxy();
            }
        }
    }

    /// <summary>Whether presses are looked for on this canvas at all.</summary>
    public bool ReceivesPresses { get; set; } = true;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is { IsAlive: true })
            {
                return _rect;
            }

            _rect = Owner.RequireBehaviour<RectTransform>();
            PlaceRoot();
            return _rect;
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => Owner.Parent?.GetBehaviourInParent<Canvas>() is null;

    /// <summary>The root canvas of this canvas's tree (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = Owner.Parent; p is not null; p = p.Parent)
            {
                if (p.GetBehaviour<Canvas>() is { } c)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>True when the canvas is drawn by a camera (camera space with a camera, or world space).</summary>
    public bool IsInWorld
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode == CanvasRenderMode.WorldSpace || (root._renderMode == CanvasRenderMode.ScreenCamera && root.WorldCamera is not null);
        }
    }

    public DrawSpace Space => IsInWorld ? DrawSpace.World : DrawSpace.Screen;

    public bool DrawsChildren => true;

    /// <summary>The camera that shows this canvas on the screen, when it is in the world.</summary>
    public Camera? ViewCamera
    {
        get
        {
            var root = RootCanvas;
            return root._renderMode switch
            {
                CanvasRenderMode.ScreenCamera => root.WorldCamera,
                CanvasRenderMode.WorldSpace => root.WorldCamera ?? Runtime.Drawing.MainCamera,
                _ => null,
            };
        }
    }

    /// <summary>World units of the canvas's elements to screen units.</summary>
    public Matrix3x2 WorldToScreenMatrix => IsInWorld && ViewCamera is { } camera ? camera.WorldToScreenMatrix : Matrix3x2.Identity;

    /// <summary>Makes a canvas on a new root object: an overlay of the whole reference screen.</summary>
    public static Canvas Create(string name, int sortingOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenOverlay, Camera? camera = null)
    {
        var obj = new SceneObject(name);
        obj.AddBehaviour<RectTransform>();
        var canvas = obj.AddBehaviour<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas._worldCamera = camera;
        canvas.RenderMode = mode;
        return canvas;
    }

    protected internal override void OnEnable()
    {
        UiSystem.Of(Runtime).Register(this);
        PlaceRoot();
        UpdateProxy();
    }

    protected internal override void OnDisable()
    {
        UiSystem.Of(Runtime).Unregister(this);
        if (_proxy is { IsAlive: true })
        {
            _proxy.Owner.SetActive(false);
        }
    }

    protected internal override void OnDestroy()
    {
        if (_proxy is { IsAlive: true })
        {
            _proxy.Owner.Destroy();
        }

        _proxy = null;
    }

    /// <summary>Lays a root canvas over the screen or in front of its camera; world-space canvases stay where they are.</summary>
    internal void PlaceRoot()
    {
        if (!Attached || !Owner.IsAlive || _renderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas)
        {
            return;
        }

        var rect = _rect is { IsAlive: true } ? _rect : _rect = Owner.RequireBehaviour<RectTransform>();
        var reference = GameRuntime.ReferenceSize;
        Vector2 size;
        Vector2 center;
        float scale;
        if (_renderMode == CanvasRenderMode.ScreenCamera && WorldCamera is { } camera)
        {
            size = new Vector2(reference.Y * camera.Aspect, reference.Y);
            scale = 2f * camera.OrthographicSize / reference.Y;
            center = camera.Owner.Position;
        }
        else
        {
            size = reference;
            scale = 1f;
            center = reference / 2f;
        }

        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;

        var parent = Owner.Parent;
        if (parent is null)
        {
            Owner.LocalRotation = 0f;
            Owner.LocalScale = new Vector2(scale, scale);
            Owner.LocalPosition = center;
        }
        else
        {
            Owner.Rotation = 0f;
            var parentScale = parent.LossyScale;
            Owner.LocalScale = new Vector2(parentScale.X == 0 ? scale : scale / parentScale.X, parentScale.Y == 0 ? scale : scale / parentScale.Y);
            Owner.Position = center;
        }

        rect.Sync();
    }

    /// <summary>A nested canvas that overrides the sorting is drawn by a stand-in at the root of its scene.</summary>
    internal void UpdateProxy()
    {
        var wanted = _overrideSorting && IsActiveAndEnabled && !IsRootCanvas;
        if (wanted)
        {
            if (_proxy is not { IsAlive: true })
            {
                var obj = new SceneObject("(canvas " + Owner.Name + ")", null, Runtime) { Layer = Owner.Layer };
                if (Owner.Scene.IsPersistent)
                {
                    obj.KeepAcrossScenes();
                }

                _proxy = obj.AddBehaviour(new CanvasProxy(this));
            }

            _proxy.Owner.Layer = Owner.Layer;
            _proxy.Owner.SetActive(true);
        }
        else if (_proxy is { IsAlive: true })
        {
            _proxy.Owner.SetActive(false);
        }
    }

    public void Draw(in DrawContext context)
    {
        if (!IsRootCanvas)
        {
            return;
        }

        if (IsInWorld && _worldCamera is not null && context.Camera != WorldCamera)
        {
            return;
        }

        DrawBranch(context, 1f);
    }

    /// <summary>Draws this canvas's branch with the alpha of the groups above it.</summary>
    internal void DrawBranch(in DrawContext context, float alpha) => DrawNode(Owner, context, alpha, true, Runtime.Time.UnscaledTime);

    /// <summary>The alpha of the canvas groups above this (nested) canvas.</summary>
    internal float InheritedAlpha()
    {
        var alpha = 1f;
        for (var p = Owner.Parent; p is not null; p = p.Parent)
        {
            if (p.GetBehaviour<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                alpha *= g.Alpha;
            }
        }

        return alpha;
    }

    private static void DrawNode(SceneObject obj, in DrawContext context, float alpha, bool isRoot, double time)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var behaviours = obj.Behaviours;
        var masked = false;
        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case Canvas c when !isRoot && c._overrideSorting && c.IsActiveAndEnabled:
                    return;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha *= g.Alpha;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    masked = true;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        var toScreen = obj.WorldMatrix * context.WorldToScreen;
        var stop = false;
        RectTransform? rect = null;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is Graphic graphic)
            {
                if (graphic.IsActiveAndEnabled)
                {
                    graphic.DrawGraphic(new UiDrawContext(context.Renderer, toScreen, alpha, time));
                }
            }
            else if (b is RectTransform r)
            {
                rect = r;
            }
            else if (b is IDrawable drawable and not Canvas && b.IsActiveAndEnabled)
            {
                // Sprites, particles and other drawables inside a canvas are drawn in its order.
                drawable.Draw(context);
                stop |= drawable.DrawsChildren;
            }
        }

        if (stop)
        {
            return;
        }

        if (masked && rect is not null)
        {
            var r = rect.Rect;
            var quad = new UiDrawContext(context.Renderer, toScreen, alpha, time).Quad(r);
            context.Renderer.PushClip(quad.Bounds);
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], context, alpha, false, time);
        }

        if (masked && rect is not null)
        {
            context.Renderer.PopClip();
        }
    }

    /// <summary>Finds what lies under a screen point on this canvas's branch; later finds in drawing order win.</summary>
    internal void RaycastBranch(Vector2 screen, ref UiHit hit)
    {
        var toScreen = WorldToScreenMatrix;
        RaycastNode(Owner, screen, toScreen, true, this, ref hit);
    }

    private static void RaycastNode(SceneObject obj, Vector2 screen, in Matrix3x2 worldToScreen, bool isRoot, Canvas canvas, ref UiHit hit)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var behaviours = obj.Behaviours;
        var masked = false;
        for (var i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case Canvas c when !isRoot && c._overrideSorting && c.IsActiveAndEnabled:
                    return;
                case CanvasGroup { BlocksRaycasts: false } g when g.IsActiveAndEnabled:
                    return;
                case RectMask m when m.IsActiveAndEnabled:
                    masked = true;
                    break;
            }
        }

        var local = Vector2.Zero;
        var haveLocal = false;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b is ModalLayer modal && modal.IsBlocking)
            {
                hit = new UiHit(null, null, modal, canvas);
            }
            else if (b is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled)
            {
                if (!haveLocal)
                {
                    haveLocal = true;
                    if (!ToLocal(obj, worldToScreen, screen, out local))
                    {
                        return;
                    }
                }

                if (graphic.HitTest(local))
                {
                    hit = new UiHit(obj, graphic, null, canvas);
                }
            }
        }

        if (masked && obj.GetBehaviour<RectTransform>() is { } rect)
        {
            if (!haveLocal && !ToLocal(obj, worldToScreen, screen, out local))
            {
                return;
            }

            if (!rect.Rect.Contains(local))
            {
                return;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RaycastNode(children[i], screen, worldToScreen, false, canvas, ref hit);
        }
    }

    private static bool ToLocal(SceneObject obj, in Matrix3x2 worldToScreen, Vector2 screen, out Vector2 local)
    {
        if (Matrix3x2.Invert(obj.WorldMatrix * worldToScreen, out var inverse))
        {
            local = Vector2.Transform(screen, inverse);
            return true;
        }

        local = default;
        return false;
    }
}

/// <summary>Stands at the root of a scene and draws a nested canvas that overrides its sorting, at that canvas's order.</summary>
internal sealed class CanvasProxy(Canvas canvas) : Behaviour, IDrawable
{
    public Canvas Canvas { get; } = canvas;

    public DrawSpace Space => Canvas.IsAlive ? Canvas.Space : DrawSpace.Screen;

    public int SortingOrder => Canvas.IsAlive ? Canvas.SortingOrder : 0;

    public bool DrawsChildren => true;

    public bool IsShowing => Canvas.IsAlive && Canvas.IsActiveAndEnabled && Canvas.OverrideSorting && !Canvas.IsRootCanvas;

    public void Draw(in DrawContext context)
    {
        if (!IsShowing)
        {
            return;
        }

        var root = Canvas.RootCanvas;
        if (root.IsInWorld && root.WorldCamera is { } camera && context.Camera != camera)
        {
            return;
        }

        Canvas.DrawBranch(context, Canvas.InheritedAlpha());
    }
}
