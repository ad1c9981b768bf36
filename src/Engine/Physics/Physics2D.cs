/*
 * Moves bodies and reports collider overlaps for one runtime, once per fixed step. Bodies and
 * colliders register with the runtime's Physics2D when enabled and unregister when disabled. Its
 * step first moves the active bodies, then tests colliders in pairs and compares the touching
 * pairs with those of the step before: pairs that are gone are told of an exit, then new ones of
 * an enter. Disabling a collider sends the exits at once, without waiting for a step. Overlaps are
 * only reported; nothing here pushes bodies apart.
 */
using System.Numerics;

namespace Quorvel.Engine;

public enum BodyType
{
    /// <summary>Moved by velocity, gravity and forces.</summary>
    Dynamic = 0,

    /// <summary>Moved by its velocity only; forces and gravity leave it alone.</summary>
    Kinematic = 1,

    /// <summary>Never moved by the physics.</summary>
    Static = 2,
}

public enum ForceMode
{
    /// <summary>A push over one fixed step: velocity changes by force / mass × step.</summary>
    Force = 0,

    /// <summary>A kick: velocity changes by force / mass at once.</summary>
    Impulse = 1,
}

/// <summary>Behaviours on an object with a collider hear when another collider's area starts and stops overlapping it.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider2D other);

    /// <summary>
    /// When the contact ended because the other collider was disabled, this runs during that
    /// collider's OnDisable, so it may already be inactive.
    /// </summary>
    void OnTriggerExit(Collider2D other);
}

/// <summary>A body that the physics moves on the fixed step: velocity, spin, gravity scale, drag and forces.</summary>
public sealed class Rigidbody2D : Behaviour
{
    /// <summary>
    /// Sum of the forces added since the last step; Step spends it and sets it back to zero.
    /// </summary>
    private Vector2 _pendingForce;
    private float _pendingTorque;

    public BodyType BodyType { get; set; } = BodyType.Dynamic;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>How strongly the world's gravity pulls this body (0: not at all).</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Share of speed lost per second.</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>
    /// Does nothing unless the body is dynamic. With mass 2 and a force of 10, an impulse adds 5 to
    /// the velocity at once, while a plain force waits for the next step and adds 10 / 2 × 0.02 =
    /// 0.1 when the step is 0.02 s.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (BodyType != BodyType.Dynamic)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            // The floor on the mass keeps a zero or negative one from dividing by zero or turning
            // the push around.
            Velocity += force / Math.Max(Mass, 1e-4f);
        }
        else
        {
            _pendingForce += force;
        }
    }

    /// <summary>
    /// Mass also serves as the resistance to turning, whatever the collider's shape: an impulse of
    /// 90 on a body of mass 2 adds 45 degrees per second.
    /// </summary>
    public void AddTorque(float degreesPerSecondSquared, ForceMode mode = ForceMode.Force)
    {
        if (BodyType != BodyType.Dynamic)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            AngularVelocity += degreesPerSecondSquared / Math.Max(Mass, 1e-4f);
        }
        else
        {
            _pendingTorque += degreesPerSecondSquared;
        }
    }

    protected internal override void OnEnable() => Physics2D.Of(Runtime).Register(this);

    protected internal override void OnDisable() => Physics2D.Of(Runtime).Unregister(this);

    /// <summary>
    /// Velocity is updated before position, so the new velocity already counts in this step. From
    /// rest, with gravity -9.81 and a step of 0.02 s, velocity becomes -0.1962 and the body moves
    /// -0.0039 units, before any drag.
    /// </summary>
    internal void Step(float dt, Vector2 gravity)
    {
        if (BodyType == BodyType.Static)
        {
            return;
        }

        if (BodyType == BodyType.Dynamic)
        {
            var inverseMass = 1f / Math.Max(Mass, 1e-4f);
            Velocity += (gravity * GravityScale + _pendingForce * inverseMass) * dt;
            AngularVelocity += _pendingTorque * inverseMass * dt;
            // The clamp lets heavy drag stop a body but not reverse it: drag 60 over 0.02 s gives
            // 1 - 1.2 = -0.2, which becomes 0.
            Velocity *= Math.Clamp(1f - LinearDrag * dt, 0f, 1f);
            AngularVelocity *= Math.Clamp(1f - AngularDrag * dt, 0f, 1f);
        }

        // A force lasts one step, so a steady push has to be added again for each step. Kinematic
        // bodies also pass here, which discards anything left from when they were dynamic.
        _pendingForce = Vector2.Zero;
        _pendingTorque = 0f;
        if (Velocity != Vector2.Zero)
        {
            Owner.Position += Velocity * dt;
        }

        if (AngularVelocity != 0f)
        {
            Owner.Rotation += AngularVelocity * dt;
        }
    }
}

/// <summary>An area on an object that takes part in overlap tests; a trigger reports others entering and leaving it.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Reports overlaps instead of blocking (the only kind of contact this physics reports).</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>The centre of the shape in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>
    /// The first argument is the collider that raises the event, the second the one it met.
    /// </summary>
    public event Action<Collider2D, Collider2D>? TriggerEntered;

    public event Action<Collider2D, Collider2D>? TriggerExited;

    /// <summary>The axis-aligned world rectangle holding the shape.</summary>
    public abstract Rect WorldBounds { get; }

    public abstract bool OverlapPoint(Vector2 world);

    protected internal override void OnEnable() => Physics2D.Of(Runtime).Register(this);

    protected internal override void OnDisable() => Physics2D.Of(Runtime).Unregister(this);

    /// <summary>
    /// Tells one side of a contact: the event's subscribers first, then the active trigger handlers
    /// on the same object. The other side needs its own call.
    /// </summary>
    internal void Notify(Collider2D other, bool entered)
    {
        if ((entered ? TriggerEntered : TriggerExited) is { } handler)
        {
            Guarded.Run((Handler: handler, Self: this, Other: other), static s => s.Handler(s.Self, s.Other), entered ? static _ => "trigger enter" : static _ => "trigger exit");
        }

        // A subscriber may just have destroyed the object, and then its behaviours are not told.
        if (!Owner.IsAlive)
        {
            return;
        }

        foreach (var b in Owner.Behaviours)
        {
            if (b is ITriggerHandler h && b.IsActiveAndEnabled)
            {
                Guarded.Run(
                    (Handler: h, Other: other, Entered: entered),
                    static s =>
                    {
                        if (s.Entered)
                        {
                            s.Handler.OnTriggerEnter(s.Other);
                        }
                        else
                        {
                            s.Handler.OnTriggerExit(s.Other);
                        }
                    },
                    static s => $"{s.Handler.GetType().Name}.{(s.Entered ? "OnTriggerEnter" : "OnTriggerExit")}");
            }
        }
    }
}

/// <summary>A circle; its radius grows with the larger of the object's world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter => Owner.TransformPoint(Offset);

    /// <summary>
    /// The shape stays a circle under uneven scale, and the absolute values allow for mirrored
    /// objects: radius 0.5 at scale (2, -3) gives 1.5.
    /// </summary>
    public float WorldRadius
    {
        get
        {
            var s = Owner.LossyScale;
            return Radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Rect WorldBounds => Rect.FromCenter(WorldCenter, new Vector2(WorldRadius * 2f));

    public override bool OverlapPoint(Vector2 world) => Vector2.DistanceSquared(world, WorldCenter) <= WorldRadius * WorldRadius;
}

/// <summary>A box that turns and scales with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// The offset is applied before the object's matrix, so it turns and scales with the object.
    /// </summary>
    public Quad WorldQuad => Quad.FromTransform(Matrix3x2.CreateTranslation(Offset) * Owner.WorldMatrix, Size, new Vector2(0.5f, 0.5f));

    public override Rect WorldBounds => WorldQuad.Bounds;

    public override bool OverlapPoint(Vector2 world) => WorldQuad.Contains(world);
}

/// <summary>
/// The physics of one runtime, run on every fixed step: bodies move, then overlaps between colliders are found
/// and triggers hear who entered and who left (also when a collider is switched off or destroyed).
/// </summary>
public sealed class Physics2D
{
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Pairs touching as of the latest search, each stored in the order given by Ordered.
    /// Unregister also removes pairs from it between searches.
    /// </summary>
    private HashSet<(Collider2D, Collider2D)> _contacts = [];
    private HashSet<(Collider2D, Collider2D)> _previous = [];
    /// <summary>
    /// Scratch list for FindContacts, which fills it with the ended pairs and later with the new
    /// ones.
    /// </summary>
    private readonly List<(Collider2D, Collider2D)> _ended = [];
    /// <summary>
    /// Scratch list for Unregister. It is separate from _ended because a handler called while
    /// _ended is being walked may disable a collider and so reach Unregister.
    /// </summary>
    private readonly List<(Collider2D, Collider2D)> _dropped = [];
    /// <summary>
    /// Registration numbers, used only to give the two colliders of a pair a fixed order.
    /// </summary>
    private readonly Dictionary<Collider2D, int> _ids = [];
    private int _nextId;

    private Physics2D(GameRuntime runtime)
    {
        Runtime = runtime;
        runtime.AddSystem(FramePhase.FixedStep, Step);
    }

    public static Physics2D Of(GameRuntime runtime) => runtime.Service(static r => new Physics2D(r));

    public GameRuntime Runtime { get; }

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public int BodyCount => _bodies.Count;

    public int ContactCount => _contacts.Count;

    /// <summary>The colliders under a world point (for taps on physics objects).</summary>
    public IEnumerable<Collider2D> OverlapPoint(Vector2 world)
    {
        // The copy is made when the caller starts enumerating, so the caller may enable or disable
        // colliders in its loop; one switched off before its turn is skipped.
        foreach (var c in _colliders.ToArray())
        {
            if (c.IsActiveAndEnabled && c.OverlapPoint(world))
            {
                yield return c;
            }
        }
    }

    internal void Register(Rigidbody2D body)
    {
        // A body listed twice would be moved twice in a step.
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
    }

    internal void Unregister(Rigidbody2D body) => _bodies.Remove(body);

    internal void Register(Collider2D collider)
    {
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
            _ids[collider] = _nextId++;
        }
    }

    /// <summary>
    /// Ends the collider's contacts at once. Its pairs leave _contacts before anyone is told, so
    /// the next search does not report the same exits again. Only the other colliders are notified,
    /// not the one leaving.
    /// </summary>
    internal void Unregister(Collider2D collider)
    {
        if (!_colliders.Remove(collider))
        {
            return;
        }

        _ids.Remove(collider);
        _dropped.Clear();
        foreach (var pair in _contacts)
        {
            if (pair.Item1 == collider || pair.Item2 == collider)
            {
                _dropped.Add(pair);
            }
        }

        foreach (var pair in _dropped)
        {
            _contacts.Remove(pair);
        }

        // Walks a copy because a handler may disable another collider, which enters Unregister
        // again and refills _dropped.
        foreach (var (a, b) in _dropped.ToArray())
        {
            var other = a == collider ? b : a;
            if (other.IsActiveAndEnabled)
            {
                other.Notify(collider, entered: false);
            }
        }

        _dropped.Clear();
    }

    private void Step()
    {
        var dt = Runtime.Time.FixedDeltaTime;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsActiveAndEnabled)
            {
                body.Step(dt, Gravity);
            }
        }

        // Runs after the bodies have moved, so contacts match the positions of this step.
        FindContacts();
    }

    private void FindContacts()
    {
        (_previous, _contacts) = (_contacts, _previous);
        // After the swap this set holds the pairs from two searches ago; clearing it reuses its
        // storage.
        _contacts.Clear();
        var n = _colliders.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
            }

            var boundsA = a.WorldBounds;
            // Starting after i tests each pair once; 10 colliders make 45 pairs, so the cost grows
            // with the square of their number.
            for (var j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                // At least one of the two must be a trigger, and colliders on the same object do
                // not touch each other.
                if (!b.IsActiveAndEnabled || (!a.IsTrigger && !b.IsTrigger) || a.Owner == b.Owner)
                {
                    continue;
                }

                // The cheap rectangle test comes first and spares most distant pairs the exact
                // shape test.
                if (boundsA.Overlaps(b.WorldBounds) && Overlap(a, b))
                {
                    _contacts.Add(Ordered(a, b));
                }
            }
        }

        _ended.Clear();
        // If AB and AC touched before and AC and BC touch now, AB has ended, BC is new and AC is
        // not reported. The differences are gathered before any handler runs, since a handler may
        // change _contacts through Unregister.
        foreach (var pair in _previous)
        {
            if (!_contacts.Contains(pair))
            {
                _ended.Add(pair);
            }
        }

        foreach (var (a, b) in _ended)
        {
            if (a.IsActiveAndEnabled)
            {
                a.Notify(b, entered: false);
            }

            if (b.IsActiveAndEnabled)
            {
                b.Notify(a, entered: false);
            }
        }

        _ended.Clear();
        // Gathered only after the exits are sent, so a pair removed by an exit handler is not
        // announced as new.
        foreach (var pair in _contacts)
        {
            if (!_previous.Contains(pair))
            {
                _ended.Add(pair);
            }
        }

        foreach (var (a, b) in _ended)
        {
            // An earlier handler in this step may have switched off either collider.
            if (a.IsActiveAndEnabled && b.IsActiveAndEnabled)
            {
                a.Notify(b, entered: true);
                b.Notify(a, entered: true);
            }
        }

        _ended.Clear();
    }

    /// <summary>
    /// Puts the lower number first, so a pair is the same set entry in every step whichever way
    /// round it was found. Both colliders must be registered, or the lookup throws.
    /// </summary>
    private (Collider2D, Collider2D) Ordered(Collider2D a, Collider2D b) => _ids[a] <= _ids[b] ? (a, b) : (b, a);

    /// <summary>
    /// A new collider type needs its own cases here, as unknown combinations count as not
    /// overlapping. Circles that just touch do overlap: radii 0.5 and 1 at distance 1.5 compare
    /// 2.25 with 2.25.
    /// </summary>
    internal static bool Overlap(Collider2D a, Collider2D b) => (a, b) switch
    {
        (CircleCollider2D ca, CircleCollider2D cb) => Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= Sq(ca.WorldRadius + cb.WorldRadius),
        (CircleCollider2D c, BoxCollider2D box) => CircleBox(c, box.WorldQuad),
        (BoxCollider2D box, CircleCollider2D c) => CircleBox(c, box.WorldQuad),
        (BoxCollider2D ba, BoxCollider2D bb) => BoxBox(ba.WorldQuad, bb.WorldQuad),
        _ => false,
    };

    private static float Sq(float v) => v * v;

    private static bool CircleBox(CircleCollider2D circle, Quad quad)
    {
        var center = circle.WorldCenter;
        // A small circle deep inside a large box reaches none of its edges, so the edge tests
        // alone would miss it.
        if (quad.Contains(center))
        {
            return true;
        }

        var r2 = Sq(circle.WorldRadius);
        return SegmentDistanceSq(center, quad.BottomLeft, quad.BottomRight) <= r2
            || SegmentDistanceSq(center, quad.BottomRight, quad.TopRight) <= r2
            || SegmentDistanceSq(center, quad.TopRight, quad.TopLeft) <= r2
            || SegmentDistanceSq(center, quad.TopLeft, quad.BottomLeft) <= r2;
    }

    private static float SegmentDistanceSq(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // Finds how far along the segment the nearest point lies, held to its ends. For p (3, 4)
        // and a segment from (0, 0) to (2, 0), 6 / 4 = 1.5 becomes 1, so the squared distance is 1
        // + 16 = 17. A segment of no length uses its start.
        var t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>Separating axes: two convex quads overlap unless one of their edge normals separates them.</summary>
    private static bool BoxBox(Quad a, Quad b)
    {
        // Opposite sides of these quads are parallel, so two edges from each give all the
        // directions needed.
        return !Separates(a, b, a.BottomRight - a.BottomLeft) && !Separates(a, b, a.TopLeft - a.BottomLeft)
            && !Separates(a, b, b.BottomRight - b.BottomLeft) && !Separates(a, b, b.TopLeft - b.BottomLeft);
    }

    private static bool Separates(Quad a, Quad b, Vector2 edge)
    {
        // The axis is not normalised: its length stretches both projections alike and leaves the
        // comparison unchanged.
        var axis = new Vector2(-edge.Y, edge.X);
        var (minA, maxA) = Project(a, axis);
        var (minB, maxB) = Project(b, axis);
        // Strict comparisons make touching boxes overlap: spans 0 to 2 and 2 to 5 are not
        // separated.
        return maxA < minB || maxB < minA;
    }

    /// <summary>
    /// The corners are enough, because a convex shape reaches its extremes along any axis at a
    /// corner.
    /// </summary>
    private static (float Min, float Max) Project(Quad q, Vector2 axis)
    {
        var d0 = Vector2.Dot(q.BottomLeft, axis);
        var d1 = Vector2.Dot(q.BottomRight, axis);
        var d2 = Vector2.Dot(q.TopRight, axis);
        var d3 = Vector2.Dot(q.TopLeft, axis);
        return (MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3)), MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3)));
    }
}
