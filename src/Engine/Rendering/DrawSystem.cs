using System.Numerics;

namespace Quorvel.Engine;

public enum DrawSpace
{
    /// <summary>Drawn by each camera whose layers include the object's.</summary>
    World = 0,

    /// <summary>
    /// Drawn in screen units (an overlay canvas): in one sorting order with what the main camera draws, after the
    /// other cameras; an equal order draws after the world's.
    /// </summary>
    Screen = 1,
}

/// <summary>A behaviour that draws. The draw system collects them each frame and draws them in sorting order.</summary>
public interface IDrawable
{
    DrawSpace Space { get; }

    /// <summary>Higher draws later, on top; equal orders draw in tree order.</summary>
    int SortingOrder { get; }

    /// <summary>When true the draw system does not look below this object: it draws its own children (a canvas).</summary>
    bool DrawsChildren { get; }

    void Draw(in DrawContext context);
}

/// <summary>What a drawable needs while it draws: the renderer and, in world space, the camera's projection.</summary>
public readonly struct DrawContext(IRenderer renderer, Camera? camera, Matrix3x2 worldToScreen)
{
    public IRenderer Renderer { get; } = renderer;

    public Camera? Camera { get; } = camera;

    /// <summary>World to screen for world drawables; identity for screen drawables.</summary>
    public Matrix3x2 WorldToScreen { get; } = worldToScreen;

    public Vector2 ToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreen);

    /// <summary>An object's local rectangle of the given size around a pivot, in screen units.</summary>
    public Quad ToScreen(SceneObject obj, Vector2 size, Vector2 pivot) =>
        Quad.FromTransform(obj.WorldMatrix * WorldToScreen, size, pivot);
}

/// <summary>
/// Each frame: render-to-texture cameras, then screen cameras by depth; the last screen camera (the main one)
/// draws its world drawables and the screen-space drawables merged by sorting order (the world's first on a tie).
/// </summary>
public sealed class DrawSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<Entry> _world = [];
    private readonly List<Entry> _screen = [];
    private readonly List<Camera> _cameras = [];
    // A cached comparison: sorting with an IComparer would make a delegate every frame.
    private static readonly Comparison<Entry> ByOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    private readonly List<Camera> _registeredCameras = [];

    internal DrawSystem(GameRuntime runtime) => _runtime = runtime;

    public Color BackgroundColor { get; set; } = new(0.08f, 0.09f, 0.14f);

    /// <summary>Objects collected for drawing in the last frame.</summary>
    public int LastDrawableCount { get; private set; }

    internal void Register(Camera camera)
    {
        if (!_registeredCameras.Contains(camera))
        {
            _registeredCameras.Add(camera);
        }
    }

    internal void Unregister(Camera camera) => _registeredCameras.Remove(camera);

    public IReadOnlyList<Camera> Cameras => _registeredCameras;

    /// <summary>The camera that draws to the screen with the highest depth (the one a player looks through).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _registeredCameras)
            {
                if (c.IsActiveAndEnabled && c.TargetImage is null && (best is null || c.Depth >= best.Depth))
                {
                    best = c;
                }
            }

            return best;
        }
    }

    /// <summary>
    /// How an object's world units reach the screen: through its canvas when it is inside one (none for an
    /// overlay canvas, the canvas's camera for a camera-space one), otherwise through the main camera.
    /// </summary>
    public Matrix3x2 WorldToScreenOf(SceneObject obj)
    {
        if (obj.GetBehaviourInParent<UI.Canvas>() is { } canvas)
        {
            return canvas.WorldToScreenMatrix;
        }

        return MainCamera?.WorldToScreenMatrix ?? Matrix3x2.Identity;
    }

    internal void Render()
    {
        var renderer = _runtime.Renderer;
        Collect();

        _cameras.Clear();
        foreach (var c in _registeredCameras)
        {
            if (c.IsActiveAndEnabled)
            {
                _cameras.Add(c);
            }
        }

        _cameras.Sort(static (a, b) => (a.TargetImage is null).CompareTo(b.TargetImage is null) is var t && t != 0 ? t : a.Depth.CompareTo(b.Depth));

        renderer.BeginFrame(BackgroundColor);

        // The last camera that draws to the screen (the one a player looks through) draws its objects and the
        // screen-space drawables in one sorting order, so an overlay canvas can sit between two of its layers.
        var main = MainCamera is { } seen ? _cameras.IndexOf(seen) : -1;

        var screenContext = new DrawContext(renderer, null, Matrix3x2.Identity);
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            var target = camera.TargetImage;
            if (target is not null)
            {
                renderer.BeginTarget(target, camera.TargetWidth, camera.TargetHeight, camera.Background);
            }
            else if (camera.ClearsBackground)
            {
                var size = _runtime.ScreenSize;
                renderer.FillQuad(Quad.FromRect(new Rect(0, 0, size.X, size.Y)), camera.Background);
            }

            var context = new DrawContext(renderer, camera, camera.WorldToScreenMatrix);
            var next = 0;
            foreach (var e in _world)
            {
                if ((camera.CullingMask & (1 << (e.Owner.Layer & 31))) == 0)
                {
                    continue;
                }

                for (; c == main && next < _screen.Count && _screen[next].Order < e.Order; next++)
                {
                    DrawOne(_screen[next].Drawable, screenContext);
                }

                DrawOne(e.Drawable, context);
            }

            for (; c == main && next < _screen.Count; next++)
            {
                DrawOne(_screen[next].Drawable, screenContext);
            }

            if (target is not null)
            {
                renderer.EndTarget();
            }
        }

        if (main < 0)
        {
            foreach (var e in _screen)
            {
                DrawOne(e.Drawable, screenContext);
            }
        }

        renderer.EndFrame();
        _world.Clear();
        _screen.Clear();
    }

    /// <summary>
    /// One drawable, guarded as <see cref="Guarded"/> does it. Written out here: this runs for every drawable of
    /// every frame, and handing the draw context to a helper copies it each time (measured at about 15 ns a call).
    /// </summary>
    private static void DrawOne(IDrawable drawable, in DrawContext context)
    {
        try
        {
            drawable.Draw(context);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"drawing {drawable.GetType().Name}");
        }
    }

    private void Collect()
    {
        _world.Clear();
        _screen.Clear();
        var sequence = 0;
        // Index loops: a foreach over the read-only lists would box an enumerator every frame.
        var kept = _runtime.Scenes.Persistent.Roots;
        for (var i = 0; i < kept.Count; i++)
        {
            Visit(kept[i], ref sequence);
        }

        var roots = _runtime.Scenes.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], ref sequence);
        }

        LastDrawableCount = _world.Count + _screen.Count;
        _world.Sort(ByOrder);
        _screen.Sort(ByOrder);
    }

    private void Visit(SceneObject obj, ref int sequence)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var drawsChildren = false;
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is IDrawable d && behaviours[i].IsActiveAndEnabled)
            {
                var entry = new Entry(d, obj, d.SortingOrder, sequence++);
                (d.Space == DrawSpace.World ? _world : _screen).Add(entry);
                drawsChildren |= d.DrawsChildren;
            }
        }

        if (drawsChildren)
        {
            return;
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], ref sequence);
        }
    }

    private readonly record struct Entry(IDrawable Drawable, SceneObject Owner, int Order, int Sequence);
}
