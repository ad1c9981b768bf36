using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using SagaLevels;

/// <summary>
/// The home page's view of the saga map: two map cameras (the backgrounds, and the buttons with the player's icon)
/// each render into a picture of the screen's size that the page shows. While the home page is fully shown an
/// up-and-down drag scrolls the map and a fling runs on and slows down, always within 700 units of the first and
/// the last button laid.
/// </summary>
public sealed class Saga : VerticalScroller
{
    public const string MapView = "SagaMapView";
    public const string NodesView = "SagaNodesView";

    public LevelsLoader? loader;
    public Camera? cam;
    public Camera? cam1;
    public Image? img;
    public Image? img1;

    /// <summary>The cameras are set up (the map was laid by then).</summary>
    public bool IsReady { get; private set; }

    protected override void OnStart() => StartSequence(SetUp());

    private IEnumerator SetUp()
    {
        yield return null;
        var screen = GameRuntime.ReferenceSize;
        Target(cam, img, MapView, screen);
        Target(cam1, img1, NodesView, screen);
        var size = OrthographicSize(screen);
        foreach (var camera in new[] { cam, cam1 })
        {
            if (camera is not null)
            {
                camera.OrthographicSize = size;
            }
        }

        IsReady = true;
    }

    /// <summary>Half the width of the second picture of the map (a background fills the screen's width), over the screen's shape.</summary>
    public float OrthographicSize(Vector2 screen)
    {
        var pictures = loader?.BGs?.Children.Where(static c => c.IsAlive).ToList() ?? [];
        var picture = (pictures.Count > 1 ? pictures[1] : pictures.FirstOrDefault())?.GetBehaviour<SpriteRenderer>();
        var width = picture is null ? screen.X : picture.DrawSize.X * picture.Owner.LossyScale.X;
        return width / 2f / (screen.X / screen.Y);
    }

    private static void Target(Camera? camera, Image? view, string name, Vector2 screen)
    {
        camera?.SetTarget(name, (int)screen.X, (int)screen.Y);
        if (view is not null)
        {
            view.Sprite = name;
        }
    }

    protected override void OnUpdate()
    {
        if (navbar is null || navbar.currentState != 1f || cam?.Owner.Parent is not { } rig || loader is null)
        {
            return;
        }

        NextSpeed();
        var lower = loader.StartPosition.Y + LobbyLayout.CameraMargin;
        var upper = loader.endPosition.Y - LobbyLayout.CameraMargin;
        var y = Math.Max(lower, Math.Min(rig.Position.Y + Speed, upper));
        rig.Position = new Vector2(rig.Position.X, y);
        if (cam1?.Owner.Parent is { } other && other != rig)
        {
            other.Position = new Vector2(other.Position.X, y);
        }
    }

    /// <summary>The map point under a point of the screen, through the buttons' camera and the page's picture of it.</summary>
    public Vector2? MapPoint(Vector2 screen)
    {
        if (cam1 is null || img1 is null)
        {
            return null;
        }

        var rect = img1.RectTransform.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return null;
        }

        var uv = (screen - rect.Min) / rect.Size;
        return cam1.ScreenToWorld(uv * cam1.ViewSize);
    }
}

/// <summary>
/// A tap on the map: every chest hears it (the one under it opens or shuts its tooltip, the others shut theirs)
/// and the button under it takes it (only the level to play starts a game).
/// </summary>
public sealed class SagaTap : Behaviour, IPointerClickHandler
{
    public Saga? saga;

    public void OnPointerClick(PointerEventData data)
    {
        if (saga is not { loader: { } loader } || saga.MapPoint(data.Position) is not { } point)
        {
            return;
        }

        foreach (var chest in loader.Buttons.Select(static b => b.ChestsScript).OfType<Chests>().ToList())
        {
            chest.TapAt(point);
        }

        if (loader.Buttons.FirstOrDefault(b => b.Contains(point)) is { } button)
        {
            loader.OpenFromNode(button);
        }
    }
}

/// <summary>
/// A scroller of a container on the shop page: while the shop is shown an up-and-down drag moves the container and
/// a fling runs on and slows down, within the container's height beyond its frame.
/// </summary>
public sealed class ScrollController : VerticalScroller
{
    public RectTransform? container;

    private float? _rest;

    protected override void OnUpdate()
    {
        if (container is null || (navbar is not null && navbar.currentState != 0f))
        {
            return;
        }

        NextSpeed();
        var at = container.AnchoredPosition;
        _rest ??= at.Y;
        var frame = container.ParentRect?.Size.Y ?? 0f;
        var reach = Math.Max(0f, container.Size.Y - frame);
        var y = Math.Clamp(at.Y - Speed, _rest.Value, _rest.Value + reach);
        if (y != at.Y)
        {
            container.AnchoredPosition = new Vector2(at.X, y);
        }

        // At either end a fling stops.
        if (_drag._dir != DragDirection.Y && (y == _rest.Value || y == _rest.Value + reach))
        {
            Speed = 0f;
        }
    }
}

/// <summary>
/// An up-and-down scroller of the lobby: an up-and-down drag moves it with the finger, and let go it runs on at
/// its last speed, slowing by <see cref="dec"/> a frame, never faster than <see cref="maxSpeed"/>.
/// </summary>
public abstract class VerticalScroller : DragListener
{
    public float lastPos;

    /// <summary>The scroll of the last frame, in units per frame.</summary>
    public float Speed;

    public float maxSpeed = LobbyLayout.ScrollMaxSpeed;

    /// <summary>How much a fling slows each frame.</summary>
    public float dec = LobbyLayout.ScrollDeceleration;

    public Navbar? navbar;

    public override void DragStart(DragData drag)
    {
        lastPos = drag._start.Y;
        base.DragStart(drag);
    }

    public override void DragUpdate(DragData drag)
    {
        _drag = drag;
        base.DragUpdate(drag);
    }

    public override void DragEnd(DragData drag)
    {
        _drag = drag;
        _drag._dir = DragDirection.None;
        base.DragEnd(drag);
    }

    /// <summary>This frame's scroll: the finger's movement during an up-and-down drag, else the fling slowing down.</summary>
    protected void NextSpeed()
    {
        float step;
        if (_drag._dir == DragDirection.Y)
        {
            step = -(_drag._curr.Y - lastPos);
            lastPos = _drag._curr.Y;
        }
        else
        {
            step = MathF.Abs(Speed) <= dec ? 0f : Speed - MathF.Sign(Speed) * dec;
        }

        Speed = Math.Clamp(step, -maxSpeed, maxSpeed);
    }
}
