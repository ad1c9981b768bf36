/*
 * Decides when a behaviour's hooks run and logs what they throw. Being added to or activated with
 * its object leads to Activate, which runs OnCreate and passes an enabled behaviour to Enable;
 * Enable queues OnStart and lists the behaviour under the per-frame hooks its type overrides. The
 * frame loop calls RunStarts first, because the per-frame runs skip a behaviour that has not
 * started. Hooks can call back into this class, so the state flag on the behaviour changes before
 * the matching hook is called.
 */
namespace Quorvel.Engine;

/// <summary>Keeps behaviours' hooks in order: creation, enable, first frame, per-frame lists, disable, destroy.</summary>
internal sealed class BehaviourRegistry
{
    /// <summary>
    /// Each list keeps its index in its own property on the behaviour, so one behaviour can sit in
    /// all three at once.
    /// </summary>
    private readonly SlotList _update = new((b, s) => b.UpdateSlot = s, b => b.UpdateSlot);
    private readonly SlotList _fixed = new((b, s) => b.FixedSlot = s, b => b.FixedSlot);
    private readonly SlotList _late = new((b, s) => b.LateSlot = s, b => b.LateSlot);
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<Behaviour> _startBuffer = [];
    private readonly List<Behaviour> _deferred = [];
    private int _deferDepth;

    public int UpdateCount => _update.Count;

    /// <summary>While deferred (objects built from a template or a scene builder), creation hooks wait for the end.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        // Builds nest when a build function instantiates another template: depth 2 falls to 1 and
        // returns, and the outermost call, reaching 0, activates everything.
        if (--_deferDepth > 0)
        {
            return;
        }

        _deferDepth = 0;
        while (_deferred.Count > 0)
        {
            // The batch is a copy because a hook may instantiate something, which fills and drains
            // _deferred while this loop is still walking.
            var batch = _deferred.ToArray();
            _deferred.Clear();
            foreach (var b in batch)
            {
                // An earlier hook in the batch may have removed this behaviour or deactivated its
                // object.
                if (!b.IsRemoved && b.Owner.ActiveInHierarchy)
                {
                    Activate(b);
                }
            }
        }
    }

    public void OnAdded(Behaviour b)
    {
        if (!b.Owner.ActiveInHierarchy)
        {
            return;
        }

        if (_deferDepth > 0)
        {
            _deferred.Add(b);
        }
        else
        {
            Activate(b);
        }
    }

    public void OnObjectActivated(Behaviour b)
    {
        if (b.IsRemoved)
        {
            return;
        }

        if (_deferDepth > 0)
        {
            // An object switched off and on again during a build reports its behaviours twice; one
            // entry is enough.
            if (!_deferred.Contains(b))
            {
                _deferred.Add(b);
            }
        }
        else
        {
            Activate(b);
        }
    }

    public void OnObjectDeactivated(Behaviour b) => Disable(b);

    public void OnEnabledChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            // Before creation there is nothing to do here, since Activate reads Enabled itself
            // once OnCreate has run.
            if (b.Owner.ActiveInHierarchy && b.Created && _deferDepth == 0)
            {
                Enable(b);
            }
        }
        else
        {
            Disable(b);
        }
    }

    public void OnRemoved(Behaviour b)
    {
        if (b.IsRemoved)
        {
            return;
        }

        // OnDisable runs while the behaviour still counts as alive. IsRemoved is set before
        // OnDestroy, so a second removal from inside that hook returns at the guard above.
        Disable(b);
        b.IsRemoved = true;
        var runtime = b.Runtime;
        runtime.Sequences.StopOwnedBy(b);
        runtime.Timers.CancelOwnedBy(b);
        _startQueue.Remove(b);
        // A behaviour whose object was never active got no OnCreate, so it gets no OnDestroy
        // either.
        if (b.Created)
        {
            Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            Call(b, static x => x.OnCreate(), "OnCreate");
            // OnCreate may have destroyed the behaviour or deactivated its object, in which case
            // enabling must not follow.
            if (b.IsRemoved || !b.Owner.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        if (b.IsEnabledHooked || b.IsRemoved)
        {
            return;
        }

        b.IsEnabledHooked = true;
        if (!b.Started)
        {
            // Enabling, disabling and enabling again before the first frame queues it twice;
            // RunStarts skips the second entry because Started is then true.
            _startQueue.Add(b);
        }

        if (b.Hooks.Update)
        {
            _update.Add(b);
        }

        if (b.Hooks.FixedStep)
        {
            _fixed.Add(b);
        }

        if (b.Hooks.LateUpdate)
        {
            _late.Add(b);
        }

        // Runs last, so that if OnEnable turns the behaviour off, Disable finds the list entries
        // and takes them out again.
        Call(b, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Behaviour b)
    {
        if (!b.IsEnabledHooked)
        {
            return;
        }

        b.IsEnabledHooked = false;
        _update.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    public void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        _startBuffer.Clear();
        // OnStart may enable other behaviours, which join _startQueue and wait for the next
        // RunStarts instead of changing the list being walked.
        _startBuffer.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var b in _startBuffer)
        {
            if (b.Started || b.IsRemoved)
            {
                continue;
            }

            if (!b.IsEnabledHooked)
            {
                // Disabled before its first frame: it starts when it is enabled again.
                continue;
            }

            b.Started = true;
            Call(b, static x => x.OnStart(), "OnStart");
        }

        _startBuffer.Clear();
    }

    public void RunUpdates() => Run(_update, static b => b.OnUpdate(), "OnUpdate");

    public void RunFixedSteps() => Run(_fixed, static b => b.OnFixedStep(), "OnFixedStep");

    public void RunLateUpdates() => Run(_late, static b => b.OnLateUpdate(), "OnLateUpdate");

    private static void Run(SlotList list, Action<Behaviour> hook, string name)
    {
        var items = list.Items;
        // Fixing the count leaves behaviours added during the walk for the next run; the second
        // loop test keeps the index in range should the list shrink meanwhile.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var b = items[i];
            if (b is null || !b.Started || !b.IsEnabledHooked)
            {
                continue;
            }

            Call(b, hook, name);
            // The hook may have made Add resize the array, after which removals show up in the new
            // one only.
            items = list.Items;
        }

        // Closing holes moves entries to lower slots, so doing it during the walk could make the
        // loop skip some.
        list.Compact();
    }

    /// <summary>
    /// One hook, guarded as <see cref="Guarded"/> does it. Written out here: this runs for every behaviour of every
    /// frame, where a call through the helper doubles the cost of an empty hook.
    /// </summary>
    private static void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try
        {
            hook(b);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{b.GetType().Name}.{name} on '{SafePath(b)}'");
        }
    }

    private static string SafePath(Behaviour b)
    {
        try
        {
            return b.Owner.Path;
        }
        catch (InvalidOperationException)
        {
            // Owner throws when the behaviour is on no object, and building the log message must
            // not throw in turn.
            return "?";
        }
    }

    /// <summary>A list with holes: removal is O(1) and the holes are closed after the list has been walked.</summary>
    private sealed class SlotList(Action<Behaviour, int> setSlot, Func<Behaviour, int> getSlot)
    {
        private Behaviour?[] _items = new Behaviour?[64];
        private int _holes;

        public Behaviour?[] Items => _items;

        public int Count { get; private set; }

        public void Add(Behaviour b)
        {
            if (getSlot(b) >= 0)
            {
                return;
            }

            // Count includes holes, so the array can grow although fewer behaviours are live.
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            _items[Count] = b;
            setSlot(b, Count);
            Count++;
        }

        public void Remove(Behaviour b)
        {
            var slot = getSlot(b);
            if (slot < 0)
            {
                return;
            }

            // The stored slot saves a search. Count stays as it is, so the indexes of a walk under
            // way remain valid.
            _items[slot] = null;
            setSlot(b, -1);
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0)
            {
                return;
            }

            // Keeps the order: [A, null, C] becomes [A, C], with C's slot going from 2 to 1 and
            // Count from 3 to 2.
            var write = 0;
            for (var read = 0; read < Count; read++)
            {
                var b = _items[read];
                if (b is null)
                {
                    continue;
                }

                _items[write] = b;
                setSlot(b, write);
                write++;
            }

            // Clears the leftover tail, so the array holds no second reference to moved
            // behaviours.
            Array.Clear(_items, write, Count - write);
            Count = write;
            _holes = 0;
        }
    }
}
