/*
 * Implements a node of the scene tree, which ties together hierarchy, cached 2D transform,
 * activation and attached behaviours. Setters change local values and mark the cached world matrix
 * dirty down the subtree; the matrix is rebuilt from the parent chain when next read. Activation
 * flows from parent to child, and the runtime's behaviour registry is told of each change.
 * SetParent has to keep the child lists, scene, transform and active state in step. Destruction
 * runs the behaviour hooks first, then detaches the top object and marks the whole subtree dead.
 */
using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// One object of a scene: a name, a place in the tree, an active flag, a 2D transform and its behaviours.
/// Positions are in world units with y pointing up; rotations are in degrees, counter-clockwise.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behaviour> _behaviours = [];
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    /// <summary>
    /// Valid only while _worldDirty is false; read it through WorldMatrix.
    /// </summary>
    private Matrix3x2 _world = Matrix3x2.Identity;
    /// <summary>
    /// An object may be clean only when its ancestors are clean too. MarkWorldDirty relies on this
    /// to stop early, and WorldMatrix keeps it by refreshing the parent before clearing the flag.
    /// </summary>
    private bool _worldDirty = true;
    /// <summary>
    /// The object's own switch, kept even while an inactive parent overrides it.
    /// </summary>
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own switch combined with the parent's state. PropagateActive compares
    /// against it to detect a real change, so setting it elsewhere would lose notifications.
    /// </summary>
    private bool _activeInHierarchy;
    private Scene? _scene;

    /// <summary>Makes a root object in the scene being built, else in the active scene of the current runtime.</summary>
    public SceneObject(string name)
        : this(name, null, GameRuntime.Current)
    {
    }

    /// <summary>Makes an object under a parent (or a root object when the parent is null).</summary>
    public SceneObject(string name, SceneObject? parent)
        : this(name, parent, parent?.Runtime ?? GameRuntime.Current)
    {
    }

    /// <summary>
    /// The public constructors end here. A child takes its scene and active state from the parent,
    /// while a root is active from the start in the scene that SceneForNewRoots supplies.
    /// </summary>
    internal SceneObject(string name, SceneObject? parent, GameRuntime runtime)
    {
        Name = name;
        Runtime = runtime;
        if (parent is not null)
        {
            // Checked before any link is made, so a refused object leaves the parent's child list
            // unchanged.
            if (!parent.IsAlive)
            {
                throw new InvalidOperationException($"Cannot add '{name}' under the destroyed object '{parent.Name}'.");
            }

            Parent = parent;
            _scene = parent._scene;
            parent._children.Add(this);
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            _scene = runtime.Scenes.SceneForNewRoots;
            _scene.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    public GameRuntime Runtime { get; }

    public SceneObject? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy: adding, removing or reordering children while
    /// enumerating it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    public Scene Scene => _scene ?? throw new InvalidOperationException($"'{Name}' belongs to no scene.");

    /// <summary>Drawing and camera layer (0-31); cameras draw the layers of their mask.</summary>
    public int Layer { get; set; }

    /// <summary>False once destroyed; a destroyed object never comes back.</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// The alive test makes destroyed objects read as inactive.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    /// <summary>
    /// Raised by DestroyImmediate once the object is already marked dead; the subscriptions are
    /// dropped afterwards.
    /// </summary>
    public event Action<SceneObject>? Destroyed;

    /// <summary>
    /// Built by walking up the parents on each read, so it follows renames and moves at once. Names
    /// need not be unique, so two objects can share a path.
    /// </summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }

            return o;
        }
    }

    // ----- transform -----

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Writing an unchanged value keeps the cached matrices of the whole subtree.
            if (_localPosition != value)
            {
                _localPosition = value;
                MarkWorldDirty();
            }
        }
    }

    /// <summary>Rotation in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation != value)
            {
                _localRotation = value;
                MarkWorldDirty();
            }
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                MarkWorldDirty();
            }
        }
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotate, then translate.
    /// Another order would let the scale or rotation distort the position.
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * Angles.Deg2Rad) * Matrix3x2.CreateTranslation(_localPosition);

    /// <summary>Local-to-world matrix (row vectors: world = local * WorldMatrix).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // The local matrix goes first, then the parent's. With a parent at (10, 0) rotated
                // by 90 degrees, a child at local (1, 0) turns to (0, 1) and ends at world (10,
                // 1). Reading the parent's property also refreshes a stale ancestor chain.
                _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _worldDirty = false;
            }

            return _world;
        }
    }

    public Vector2 Position
    {
        get => WorldMatrix.Translation;
        // A world position is converted into the parent's space before being stored, so it holds
        // only until the parent moves.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        // Degrees are summed up the parent chain and not wrapped: 350 under a parent at 20 reads
        // as 370.
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // A matrix flattened by a zero scale has no inverse, so only the translation is undone
        // then: with the object at (5, 5), world (8, 6) becomes (3, 1).
        return Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(world, inverse) : world - WorldMatrix.Translation;
    }

    private void MarkWorldDirty()
    {
        // A dirty object's descendants are always dirty too, so the walk can stop here.
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkWorldDirty();
        }
    }

    // ----- tree -----

    public int SiblingIndex
    {
        // Found by searching the sibling list, so the cost grows with the number of siblings.
        get => Parent is not null ? Parent._children.IndexOf(this) : Scene.RootIndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is not null)
        {
            var list = Parent._children;
            list.Remove(this);
            // The clamp uses the count after removal, so the largest valid index means last: among
            // four siblings, int.MaxValue is clamped to 3. Inserting before removing would shift
            // the target slot.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            Scene.MoveRoot(this, index);
        }
    }

    /// <summary>Moves the object after its siblings, so it draws on top of them.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object under another parent (null: a root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        // Keeps the sibling position too; without this exit the object would be moved to the end
        // of its own parent's list.
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so it also refuses making an object its own
        // parent. A cycle would leave the upward walks, such as Root, without an end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        // The world values and active state must be read before the links change, because they are
        // computed through the old parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var wasActive = ActiveInHierarchy;

        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            _scene?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            SetScene(parent._scene);
        }
        else
        {
            // Becoming a root keeps the current scene; the active scene is used only when there is
            // none. SetScene updates the descendants as well, so the subtree shares one scene.
            SetScene(_scene ?? Runtime.Scenes.ActiveScene);
            _scene!.AddRoot(this);
        }

        // The local values have not changed, but the parent they are relative to has, so the
        // cached matrices are stale even when the world position is not kept.
        MarkWorldDirty();
        if (keepWorldPosition)
        {
            // These setters convert through the new parent, so they must follow the relinking.
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector2.One;
            // Dividing by the parent's scale restores the world scale: 2 under a parent scaled by
            // 4 is stored as 0.5. A zero parent axis cannot be divided out, so the world value is
            // stored as it is.
            LocalScale = new Vector2(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
        }

        var nowActive = (parent?.ActiveInHierarchy ?? true) && _activeSelf;
        if (nowActive != wasActive)
        {
            // Runs last, so behaviours that are told of the change see the new parent, scene and
            // transform.
            PropagateActive(parent?.ActiveInHierarchy ?? true);
        }
    }

    internal void SetScene(Scene? scene)
    {
        _scene = scene;
        foreach (var child in _children)
        {
            child.SetScene(scene);
        }
    }

    /// <summary>A direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this object.
        // Each step takes the first living match and does not go back: if two children are named
        // "a" and only the second holds "b", "a/b" gives null.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (child.IsAlive && child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The first descendant with this name, searched level by level.</summary>
    public SceneObject? FindDeep(string name)
    {
        // The queue gives breadth-first order, so a match nearer to this object wins over a deeper
        // one.
        var queue = new Queue<SceneObject>(_children);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (o.IsAlive && o.Name == name)
            {
                return o;
            }

            foreach (var c in o._children)
            {
                queue.Enqueue(c);
            }
        }

        return null;
    }

    /// <summary>Makes a child object.</summary>
    public SceneObject CreateChild(string name) => new(name, this);

    /// <summary>Every alive descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        // Each level is copied when the walk reaches it, so the caller may add, move or destroy
        // objects between steps. A dead child is skipped together with its subtree.
        foreach (var child in _children.ToArray())
        {
            if (!child.IsAlive)
            {
                continue;
            }

            yield return child;
            foreach (var d in child.Descendants())
            {
                yield return d;
            }
        }
    }

    // ----- activation -----

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive)
        {
            return;
        }

        _activeSelf = active;
        // Under an inactive parent only the own switch changes; the propagation finds no
        // difference and nobody is notified until the parent becomes active.
        PropagateActive(Parent?.ActiveInHierarchy ?? true);
    }

    private void PropagateActive(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        if (now == _activeInHierarchy)
        {
            // Children follow this object's state; nothing changes below.
            return;
        }

        // Stored before the notifications, so a behaviour reading ActiveInHierarchy in its
        // callback gets the new state.
        _activeInHierarchy = now;
        if (now)
        {
            // A copy is walked because a callback may add or remove behaviours.
            foreach (var b in _behaviours.ToArray())
            {
                Runtime.Behaviours.OnObjectActivated(b);
            }
        }
        else
        {
            // Sequences owned by this object are stopped before its behaviours hear of the
            // deactivation.
            Runtime.Sequences.StopOwnedBy(this);
            foreach (var b in _behaviours.ToArray())
            {
                Runtime.Behaviours.OnObjectDeactivated(b);
            }
        }

        foreach (var child in _children.ToArray())
        {
            // Children come after this object's own behaviours, and a child whose own switch is
            // off stays inactive and ends the walk there.
            child.PropagateActive(now);
        }
    }

    // ----- behaviours -----

    public T AddBehaviour<T>()
        where T : Behaviour, new() => AddBehaviour(new T());

    /// <summary>
    /// Throws for a destroyed object or a behaviour that is already attached, before anything is
    /// changed.
    /// </summary>
    public T AddBehaviour<T>(T behaviour)
        where T : Behaviour
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to the destroyed object '{Name}'.");
        }

        if (behaviour.Attached)
        {
            throw new InvalidOperationException($"{typeof(T).Name} already belongs to an object.");
        }

        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        // Told last, when the behaviour is attached and already in the list.
        Runtime.Behaviours.OnAdded(behaviour);
        return behaviour;
    }

    /// <summary>
    /// T may be an interface, as the constraint only asks for a reference type. The first match in
    /// order of adding wins, whether or not the object is active.
    /// </summary>
    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t && !b.IsRemoved)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour)
        where T : class
    {
        // The out value is null when the result is false, despite its non-nullable type.
        behaviour = GetBehaviour<T>()!;
        return behaviour is not null;
    }

    /// <summary>The behaviour of that kind, added when the object has none.</summary>
    public T RequireBehaviour<T>()
        where T : Behaviour, new() => GetBehaviour<T>() ?? AddBehaviour<T>();

    public IEnumerable<T> GetBehaviours<T>()
        where T : class
    {
        // Runs lazily on a copy taken when enumeration begins. IsRemoved is read as each behaviour
        // is reached, so one marked removed in the meantime is left out.
        foreach (var b in _behaviours.ToArray())
        {
            if (b is T t && !b.IsRemoved)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first behaviour of that kind on this object or a descendant (depth first).</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object is passed over unless includeInactive is set, and this object is
        // tested before its children.
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetBehaviour<T>();
            if (own is not null)
            {
                return own;
            }
        }

        foreach (var child in _children)
        {
            if (!child.IsAlive)
            {
                continue;
            }

            var found = child.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // The result is a new list filled before returning, so the caller can change the tree
        // while going through it.
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            foreach (var b in _behaviours)
            {
                if (b is T t && !b.IsRemoved)
                {
                    into.Add(t);
                }
            }
        }

        foreach (var child in _children)
        {
            if (child.IsAlive)
            {
                child.CollectInChildren(into, includeInactive);
            }
        }
    }

    public T? GetBehaviourInParent<T>()
        where T : class
    {
        // The search begins with this object itself and ignores active states; the nearest match
        // upward wins.
        for (var o = this; o is not null; o = o.Parent)
        {
            var b = o.GetBehaviour<T>();
            if (b is not null)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Removes one behaviour at once: it is disabled, told it is destroyed, and detached.</summary>
    public void RemoveBehaviour(Behaviour behaviour)
    {
        // A behaviour of another object, or one already removed, is ignored without an error.
        if (behaviour.Owner != this || behaviour.IsRemoved)
        {
            return;
        }

        // The behaviour is still in the list while OnRemoved runs, and leaves it afterwards.
        Runtime.Behaviours.OnRemoved(behaviour);
        _behaviours.Remove(behaviour);
    }

    // ----- lifetime -----

    /// <summary>Destroys the object at the end of this frame.</summary>
    public void Destroy() => Runtime.DestroyAtEndOfFrame(this);

    /// <summary>Destroys the object after a delay in game seconds.</summary>
    public void Destroy(float delay)
    {
        // A zero or negative delay still waits for the end of the frame. A positive one calls
        // Destroy when the timer fires, so the object goes at the end of that frame.
        if (delay <= 0f)
        {
            Destroy();
            return;
        }

        Runtime.Timers.Schedule(null, delay, Destroy);
    }

    /// <summary>Destroys the object and its children now: disable, destroy hooks, then detached and dead.</summary>
    public void DestroyImmediate()
    {
        if (!IsAlive)
        {
            return;
        }

        // The subtree is gathered once, parents first, so the later passes cover the same objects
        // even when hooks change the tree.
        var subtree = new List<SceneObject> { this };
        subtree.AddRange(Descendants());

        // Behaviours across the whole subtree are deactivated before one is removed, so these
        // hooks run while the subtree is still linked and alive. Objects already inactive are left
        // out.
        foreach (var o in subtree)
        {
            if (o.ActiveInHierarchy)
            {
                foreach (var b in o._behaviours.ToArray())
                {
                    Runtime.Behaviours.OnObjectDeactivated(b);
                }
            }
        }

        foreach (var o in subtree)
        {
            foreach (var b in o._behaviours.ToArray())
            {
                Runtime.Behaviours.OnRemoved(b);
            }
        }

        // Only the top object is unlinked from its siblings. Parent references stay set, which
        // lets ToString still show the full path of a destroyed object.
        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            _scene?.RemoveRoot(this);
        }

        foreach (var o in subtree)
        {
            // Marked dead before the runtime and the Destroyed listeners are told, so both find
            // IsAlive false.
            o.IsAlive = false;
            o._activeInHierarchy = false;
            Runtime.OnObjectDestroyed(o);
            if (o.Destroyed is { } destroyed)
            {
                // An exception from the callback is logged and the remaining objects are still
                // finished.
                Guarded.Run((Callback: destroyed, Object: o), static s => s.Callback(s.Object), static s => $"destroy callback of '{s.Object.Name}'");
            }

            // Releases the subscribers, so a kept reference to the dead object does not hold them
            // in memory.
            o.Destroyed = null;
        }
    }

    /// <summary>Keeps this root object (and its children) across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (Parent is not null)
        {
            // The object is made a root before it is handed over; the default argument keeps its
            // world placement.
            SetParent(null);
        }

        Runtime.Scenes.MoveToPersistent(this);
    }

    public override string ToString() => IsAlive ? Path : Path + " (destroyed)";
}
