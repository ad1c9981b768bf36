using Quorvel.Engine;

/// <summary>
/// The needle over the wheel: each peg that sweeps past its tip knocks it back to 270 degrees, and it swings back
/// to 360 at 500 degrees a second. The pegs stand on the borders of the segments, one every 360 / pegs degrees
/// from the wheel's zero, and the needle's tip stands at the wheel's zero, so a peg touches the tip whenever the
/// wheel's turn crosses a multiple of that step; the same peg twice in a row does not move it again.
/// </summary>
public sealed class WheelNeedle : Behaviour
{
    public const float SwingSpeed = 500f;
    public const float KnockedAngle = 270f;
    public const float RestAngle = 360f;

    public float curent = RestAngle;
    public SceneObject? collideObject;

    /// <summary>The turning wheel and its pegs in order of their angle (set in the scene).</summary>
    public SceneObject? wheel;

    public List<SceneObject> pegs = [];

    private float? _lastTurn;
    private float _unwrapped;

    protected override void OnUpdate()
    {
        SweepPegs();
        curent += Time.DeltaTime * SwingSpeed;
        Owner.LocalRotation = Math.Min(curent, RestAngle);
    }

    /// <summary>A peg touched the needle's tip.</summary>
    public void OnPegTouched(SceneObject peg)
    {
        if (ReferenceEquals(peg, collideObject))
        {
            return;
        }

        collideObject = peg;
        Owner.LocalRotation = KnockedAngle;
        curent = KnockedAngle;
    }

    private void SweepPegs()
    {
        if (wheel is null || pegs.Count == 0)
        {
            return;
        }

        var turn = wheel.LocalRotation;
        if (_lastTurn is not { } last)
        {
            _lastTurn = turn;
            _unwrapped = turn;
            return;
        }

        // The wheel's angle is kept within a turn; the sweep follows the short way from the last frame's angle.
        var delta = ((turn - last) % 360f + 540f) % 360f - 180f;
        _lastTurn = turn;
        var step = 360f / pegs.Count;
        var before = (int)MathF.Floor(_unwrapped / step);
        _unwrapped += delta;
        var after = (int)MathF.Floor(_unwrapped / step);
        if (after != before)
        {
            var crossed = Math.Max(after, before);
            OnPegTouched(pegs[((crossed % pegs.Count) + pegs.Count) % pegs.Count]);
        }
    }
}
