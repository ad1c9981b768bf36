namespace Quorvel.Engine;

/// <summary>One key of a <see cref="Curve"/>: a value at a time.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A curve through keys, evaluated between them with smooth (Catmull-Rom style) or straight segments. Scenes use
/// curves for sizes and speeds over a normalised time, and tweens can use one as their ease.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    public Curve(bool smooth, params CurveKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        _keys = [.. keys.OrderBy(k => k.Time)];
        Smooth = smooth;
    }

    public Curve(params CurveKey[] keys)
        : this(true, keys)
    {
    }

    public static Curve Linear(float startValue = 0f, float endValue = 1f) => new(false, new CurveKey(0f, startValue), new CurveKey(1f, endValue));

    public static Curve Constant(float value) => new(false, new CurveKey(0f, value));

    public IReadOnlyList<CurveKey> Keys => _keys;

    public bool Smooth { get; }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        var last = keys.Length - 1;
        if (time >= keys[last].Time)
        {
            return keys[last].Value;
        }

        var i = 0;
        while (keys[i + 1].Time < time)
        {
            i++;
        }

        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        var t = span <= 0f ? 1f : (time - a.Time) / span;
        if (!Smooth)
        {
            return a.Value + (b.Value - a.Value) * t;
        }

        // Tangents from the neighbours, scaled to this segment, so a curve through even keys is a straight line.
        var m0 = Slope(i) * span;
        var m1 = Slope(i + 1) * span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * m1;
    }

    private float Slope(int i)
    {
        var keys = _keys;
        var prev = keys[Math.Max(0, i - 1)];
        var next = keys[Math.Min(keys.Length - 1, i + 1)];
        var dt = next.Time - prev.Time;
        return dt <= 0f ? 0f : (next.Value - prev.Value) / dt;
    }
}
