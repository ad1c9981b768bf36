using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Tweens of an object's transform. Each dies with the object.</summary>
public static class SceneObjectTweens
{
    private static TweenSystem Tweens(SceneObject obj) => TweenSystem.Of(obj.Runtime);

    private static Vector4 V(float v) => new(v, 0, 0, 0);

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);

    /// <summary>Moves the object to a world position.</summary>
    public static Tween MoveTo(this SceneObject obj, Vector2 position, float duration) =>
        Tweens(obj).Start(TweenKind.Position, obj, null, duration, V(position), relative: false);

    /// <summary>Moves the object by a world offset from where it is when the tween starts.</summary>
    public static Tween MoveBy(this SceneObject obj, Vector2 offset, float duration) =>
        Tweens(obj).Start(TweenKind.Position, obj, null, duration, V(offset), relative: true);

    public static Tween LocalMoveTo(this SceneObject obj, Vector2 localPosition, float duration) =>
        Tweens(obj).Start(TweenKind.LocalPosition, obj, null, duration, V(localPosition), relative: false);

    public static Tween LocalMoveBy(this SceneObject obj, Vector2 offset, float duration) =>
        Tweens(obj).Start(TweenKind.LocalPosition, obj, null, duration, V(offset), relative: true);

    /// <summary>Scales the object's local scale to the same factor on both axes.</summary>
    public static Tween ScaleTo(this SceneObject obj, float scale, float duration) => ScaleTo(obj, new Vector2(scale, scale), duration);

    public static Tween ScaleTo(this SceneObject obj, Vector2 scale, float duration) =>
        Tweens(obj).Start(TweenKind.Scale, obj, null, duration, V(scale), relative: false);

    /// <summary>Changes the local scale by an amount added to it when the tween starts.</summary>
    public static Tween ScaleBy(this SceneObject obj, Vector2 change, float duration) =>
        Tweens(obj).Start(TweenKind.Scale, obj, null, duration, V(change), relative: true);

    /// <summary>Scales the width only.</summary>
    public static Tween ScaleXTo(this SceneObject obj, float scaleX, float duration) =>
        Tweens(obj).Start(TweenKind.ScaleX, obj, null, duration, V(scaleX), relative: false);

    /// <summary>Scales the height only.</summary>
    public static Tween ScaleYTo(this SceneObject obj, float scaleY, float duration) =>
        Tweens(obj).Start(TweenKind.ScaleY, obj, null, duration, V(scaleY), relative: false);

    /// <summary>Turns the object (world rotation, degrees counter-clockwise) to an angle, the short way round unless told.</summary>
    public static Tween RotateTo(this SceneObject obj, float degrees, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var t = Tweens(obj).Start(TweenKind.Rotation, obj, null, duration, V(degrees), relative: false);
        t.Core!.RotateMode = mode;
        return t;
    }

    public static Tween LocalRotateTo(this SceneObject obj, float degrees, float duration, RotateMode mode = RotateMode.Shortest)
    {
        var t = Tweens(obj).Start(TweenKind.LocalRotation, obj, null, duration, V(degrees), relative: false);
        t.Core!.RotateMode = mode;
        return t;
    }

    /// <summary>Turns the object by an angle from where it stands (720 is two whole turns).</summary>
    public static Tween RotateBy(this SceneObject obj, float degrees, float duration) =>
        Tweens(obj).Start(TweenKind.LocalRotation, obj, null, duration, V(degrees), relative: true);

    /// <summary>Turns the object about the vertical axis, as a card turns; shown by narrowing its width.</summary>
    public static Tween TurnTo(this SceneObject obj, float yawDegrees, float duration) =>
        Tweens(obj).Start(TweenKind.Yaw, obj, null, duration, V(yawDegrees), relative: false);

    /// <summary>Tilts the object about the horizontal axis; shown by flattening its height.</summary>
    public static Tween TiltTo(this SceneObject obj, float pitchDegrees, float duration) =>
        Tweens(obj).Start(TweenKind.Pitch, obj, null, duration, V(pitchDegrees), relative: false);

    /// <summary>
    /// Shakes the local rotation: <paramref name="vibrato"/> swings a second of up to <paramref name="strength"/> degrees,
    /// each made smaller by up to half at random by <paramref name="randomness"/> (0 to 180), fading to nothing
    /// when <paramref name="fadeOut"/> is set. The object ends at the rotation it had.
    /// </summary>
    public static Tween ShakeRotation(this SceneObject obj, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var t = Tweens(obj).Start(TweenKind.ShakeRotation, obj, null, duration, Vector4.Zero, relative: false);
        var c = t.Core!;
        c.ShakeStrength = strength;
        c.ShakeVibrato = Math.Max(1, vibrato);
        c.ShakeRandomness = randomness;
        c.ShakeFadeOut = fadeOut;
        c.Ease = Ease.Linear;
        return t;
    }

    /// <summary>The object's turn about the vertical axis that <see cref="TurnTo"/> shows.</summary>
    public static float GetYaw(this SceneObject obj) => Tweens(obj).GetYaw(obj);

    public static void SetYaw(this SceneObject obj, float degrees) => Tweens(obj).SetYaw(obj, degrees);

    public static float GetPitch(this SceneObject obj) => Tweens(obj).GetPitch(obj);

    public static void SetPitch(this SceneObject obj, float degrees) => Tweens(obj).SetPitch(obj, degrees);

    /// <summary>Kills the tweens of this object (its transform tweens and those linked to it).</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) => Tweens(obj).Kill(obj, complete);

    public static bool IsTweening(this SceneObject obj) => Tweens(obj).IsTweening(obj);
}

/// <summary>Tweens of the faces that drawables show: alpha, colour, size, anchored position and fill.</summary>
public static class TargetTweens
{
    private static TweenSystem Tweens(object target) =>
        TweenSystem.Of(target is Behaviour { IsAlive: true } b ? b.Runtime : GameRuntime.Current);

    private static Tween Start(TweenKind kind, object target, float duration, Vector4 value, bool relative = false) =>
        Tweens(target).Start(kind, null, target, duration, value, relative);

    /// <summary>Fades a sprite, image, text or canvas group to an alpha.</summary>
    public static Tween FadeTo(this IAlphaTarget target, float alpha, float duration) =>
        Start(TweenKind.Alpha, target, duration, new Vector4(alpha, 0, 0, 0));

    public static Tween ColorTo(this IColorTarget target, Color color, float duration) =>
        Start(TweenKind.Color, target, duration, TweenCore.V(color));

    public static Tween SizeTo(this ISizeTarget target, Vector2 size, float duration) =>
        Start(TweenKind.Size, target, duration, TweenCore.V(size));

    /// <summary>Moves a widget's anchored position to a point.</summary>
    public static Tween AnchorMoveTo(this IAnchoredTarget target, Vector2 anchoredPosition, float duration) =>
        Start(TweenKind.Anchored, target, duration, TweenCore.V(anchoredPosition));

    /// <summary>Moves a widget's anchored position by an offset from where it is when the tween starts.</summary>
    public static Tween AnchorMoveBy(this IAnchoredTarget target, Vector2 offset, float duration) =>
        Start(TweenKind.Anchored, target, duration, TweenCore.V(offset), relative: true);

    public static Tween FillTo(this IFillTarget target, float fillAmount, float duration) =>
        Start(TweenKind.Fill, target, duration, new Vector4(fillAmount, 0, 0, 0));
}
