using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// An orthographic camera at its object's position. <see cref="OrthographicSize"/> is half the height of what it
/// sees in world units; the default makes one world unit 100 screen units on the reference screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = 9.6f;

    /// <summary>Cameras draw in order of depth; the highest draws last.</summary>
    public float Depth { get; set; }

    public Color Background { get; set; } = new(0.08f, 0.09f, 0.14f);

    /// <summary>Whether the camera fills its view with <see cref="Background"/> before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Layers this camera draws (bit n for layer n).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set, the camera draws into an image of that name instead of the screen.</summary>
    public string? TargetImage { get; private set; }

    public int TargetWidth { get; private set; }

    public int TargetHeight { get; private set; }

    /// <summary>Draw into a named image of this size (a render-to-texture view); null draws to the screen again.</summary>
    public void SetTarget(string? imageName, int width = 0, int height = 0)
    {
        TargetImage = imageName;
        TargetWidth = Math.Max(1, width);
        TargetHeight = Math.Max(1, height);
    }

    /// <summary>Size in screen units of the surface the camera draws on.</summary>
    public Vector2 ViewSize => TargetImage is null ? GameRuntime.ReferenceSize : new Vector2(TargetWidth, TargetHeight);

    public float Aspect => ViewSize.X / ViewSize.Y;

    /// <summary>Screen units per world unit.</summary>
    public float PixelsPerUnit => ViewSize.Y / (2f * OrthographicSize);

    public Rect WorldView
    {
        get
        {
            var half = new Vector2(OrthographicSize * Aspect, OrthographicSize);
            return Rect.FromMinMax(Owner.Position - half, Owner.Position + half);
        }
    }

    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var scale = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-Owner.Position) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(ViewSize / 2f);
        }
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, WorldToScreenMatrix);

    public Vector2 ScreenToWorld(Vector2 screen) => (screen - ViewSize / 2f) / PixelsPerUnit + Owner.Position;

    /// <summary>The camera that draws to the screen, highest depth first.</summary>
    public static Camera? Main => GameRuntime.Current.Drawing.MainCamera;

    protected internal override void OnEnable() => Runtime.Drawing.Register(this);

    protected internal override void OnDisable() => Runtime.Drawing.Unregister(this);
}
