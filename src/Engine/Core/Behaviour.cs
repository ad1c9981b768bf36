using System.Collections;
using System.Reflection;

namespace Quorvel.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The engine calls its hooks: creation (once, when the object is first
/// active), enable and disable, first frame (before its first per-frame hook), each frame, each fixed step,
/// after each frame's updates, application focus, and destroy.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private SceneObject? _owner;

    public SceneObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public string Name => Owner.Name;

    public GameRuntime Runtime => Owner.Runtime;

    public EngineClock Time => Owner.Runtime.Time;

    public InputState Input => Owner.Runtime.Input;

    public SceneManager Scenes => Owner.Runtime.Scenes;

    internal bool Attached => _owner is not null;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool IsEnabledHooked { get; set; }

    internal bool IsRemoved { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int FixedSlot { get; set; } = -1;

    internal int LateSlot { get; set; } = -1;

    internal HookMask Hooks { get; private set; }

    /// <summary>Whether the behaviour takes part; turning it off calls the disable hook, on the enable hook.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_owner is not null && !IsRemoved)
            {
                _owner.Runtime.Behaviours.OnEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && _owner is not null && !IsRemoved && _owner.ActiveInHierarchy;

    /// <summary>False once the behaviour or its object was destroyed.</summary>
    public bool IsAlive => _owner is not null && !IsRemoved && _owner.IsAlive;

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Hooks = HookMask.Of(GetType());
    }

    // ----- hooks -----

    /// <summary>Once, when the behaviour first finds its object active.</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, at the start of the first frame in which the behaviour is active and enabled.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>Each frame after updates, step sequences and awaited continuations.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    // ----- step sequences -----

    /// <summary>Starts a step sequence owned by this behaviour; it runs to its first wait at once.</summary>
    public StepSequence StartSequence(IEnumerator steps) => Runtime.Sequences.Start(steps, this);

    public void StopSequence(StepSequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Runtime.Sequences.StopOwnedBy(this);

    // ----- delayed calls -----

    /// <summary>Calls the parameterless method of this name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Timers.Schedule(this, methodName, delay, -1f, ResolveMethod(methodName));

    /// <summary>Calls the method after a delay and then every <paramref name="repeatRate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Runtime.Timers.Schedule(this, methodName, delay, Math.Max(repeatRate, 0.0001f), ResolveMethod(methodName));

    /// <summary>Runs an action after a delay; the call dies with this behaviour.</summary>
    public DelayedCall After(float delay, Action action, string? name = null) => Runtime.Timers.Schedule(this, name, delay, -1f, action);

    public void CancelInvoke(string methodName) => Runtime.Timers.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Timers.CancelOwnedBy(this);

    public bool IsInvoking(string methodName) => Runtime.Timers.IsPending(this, methodName);

    private Action ResolveMethod(string methodName)
    {
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return (Action)Delegate.CreateDelegate(typeof(Action), this, method);
    }

    public override string ToString() => _owner is null ? GetType().Name : $"{GetType().Name} on {_owner.Path}";
}

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop calls only those.</summary>
internal readonly record struct HookMask(bool Update, bool FixedStep, bool LateUpdate)
{
    private static readonly Dictionary<Type, HookMask> Cache = [];
    private static readonly object Gate = new();

    public static HookMask Of(Type type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out var mask))
            {
                mask = new HookMask(Overrides(type, nameof(Behaviour.OnUpdate)), Overrides(type, nameof(Behaviour.OnFixedStep)), Overrides(type, nameof(Behaviour.OnLateUpdate)));
                Cache[type] = mask;
            }

            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
