using System.Numerics;

namespace Quorvel.Engine;

/// <summary>The parts of a frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>After the input state of the frame is known: presses are dispatched here.</summary>
    Input = 0,

    /// <summary>Once per fixed step, after the behaviours' fixed-step hooks: physics runs here.</summary>
    FixedStep = 1,

    /// <summary>After the behaviours' per-frame hooks.</summary>
    Update = 2,

    /// <summary>After delayed calls, step sequences, awaited continuations and late hooks.</summary>
    LateUpdate = 3,

    /// <summary>Tweens advance here.</summary>
    Tweens = 4,

    /// <summary>After deferred destroys, just before drawing.</summary>
    EndOfFrame = 5,
}

/// <summary>A way to build an object: its name and a function that fills it with children and behaviours.</summary>
public sealed record Template(string Name, Action<SceneObject> Build);

/// <summary>
/// The engine: one main thread, one clock, the scenes and their objects, and the main loop. A host (the desktop
/// window, a test, a benchmark) makes one and calls <see cref="Frame"/> once per frame with the time that passed.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    [ThreadStatic]
    private static GameRuntime? _current;

    private readonly List<(FramePhase Phase, int Order, Action Tick)> _systems = [];

    // What a phase runs: a copy made when a system is added, so one added while a phase runs (a popup's first
    // sound or tween made from a press) starts with the next phase instead of breaking the one under way.
    private (FramePhase Phase, int Order, Action Tick)[] _systemsInOrder = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly Dictionary<Type, object> _services = [];
    private bool _disposed;
    private bool _shutDown;

    public GameRuntime(IRenderer? renderer = null, int? seed = null)
    {
        Renderer = renderer ?? new NullRenderer();
        Random = new RandomSource(seed);
        Time = new EngineClock();
        Input = new InputState();
        MainThread = new MainThreadContext();
        Behaviours = new BehaviourRegistry();
        Sequences = new SequenceRunner(this);
        Timers = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Drawing = new DrawSystem(this);
        _current = this;
    }

    /// <summary>The runtime of this thread: the one made last, or the one running a frame.</summary>
    public static GameRuntime Current => _current ?? throw new InvalidOperationException("No game runtime has been made on this thread.");

    public static bool HasCurrent => _current is not null;

    public EngineClock Time { get; }

    public InputState Input { get; }

    public SceneManager Scenes { get; }

    public SequenceRunner Sequences { get; }

    public DelayedCalls Timers { get; }

    public MainThreadContext MainThread { get; }

    public RandomSource Random { get; }

    public IRenderer Renderer { get; set; }

    public DrawSystem Drawing { get; }

    internal BehaviourRegistry Behaviours { get; }

    /// <summary>The size of the screen in reference units; the host letterboxes it into its window.</summary>
    public Vector2 ScreenSize => ReferenceSize;

    public bool HasFocus { get; private set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>Raised for every object that is destroyed; systems drop what belongs to it.</summary>
    public event Action<SceneObject>? ObjectDestroyed;

    /// <summary>Raised when the program is about to quit; the host calls <see cref="Shutdown"/>.</summary>
    public event Action? Quitting;

    public void MakeCurrent() => _current = this;

    public void Quit() => QuitRequested = true;

    /// <summary>Adds a system that runs once per frame in the given phase (lower order first).</summary>
    public void AddSystem(FramePhase phase, Action tick, int order = 0)
    {
        _systems.Add((phase, order, tick));
        _systems.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
        _systemsInOrder = [.. _systems];
    }

    /// <summary>A service of this runtime (tweens, UI, audio...), made on first use.</summary>
    public T Service<T>(Func<GameRuntime, T> create)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
        {
            return (T)s;
        }

        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? TryGetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Makes an object from a template; creation hooks run once the whole object is built.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null) => Instantiate(template.Name, template.Build, parent);

    public SceneObject Instantiate(string name, Action<SceneObject> build, SceneObject? parent = null)
    {
        Behaviours.BeginDefer();
        SceneObject root;
        try
        {
            root = new SceneObject(name, parent, this);
            build(root);
        }
        finally
        {
            Behaviours.EndDefer();
        }

        return root;
    }

    /// <summary>Completes after this many game seconds, on the main thread. Cancelling ends it with a cancellation.</summary>
    public Task Delay(float seconds, CancellationToken cancellation = default)
    {
        if (cancellation.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellation);
        }

        var tcs = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var call = Timers.Schedule(null, seconds, () => tcs.TrySetResult());
        if (cancellation.CanBeCanceled)
        {
            var registration = cancellation.Register(() =>
            {
                call.Cancel();
                tcs.TrySetCanceled(cancellation);
            });
            tcs.Task.ContinueWith(_ => registration.Dispose(), TaskScheduler.Default);
        }

        return tcs.Task;
    }

    /// <summary>Completes at the next frame, on the main thread.</summary>
    public Task NextFrame() => Delay(0f);

    internal void DestroyAtEndOfFrame(SceneObject obj)
    {
        if (obj.IsAlive && !obj.DestroyPending)
        {
            obj.DestroyPending = true;
            _destroyQueue.Add(obj);
        }
    }

    internal void OnObjectDestroyed(SceneObject obj)
    {
        Sequences.StopOwnedBy(obj);
        if (ObjectDestroyed is { } handler)
        {
            Guarded.Run((Handler: handler, Object: obj), static s => s.Handler(s.Object), static s => $"destroy notice of '{s.Object.Name}'");
        }
    }

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public void SetApplicationFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        foreach (var scene in new[] { Persistent, Scenes.ActiveScene })
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var b in root.GetBehavioursInChildren<Behaviour>())
                {
                    if (!b.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    Guarded.Run((Behaviour: b, Focus: hasFocus), static s => s.Behaviour.OnApplicationFocus(s.Focus), static s => $"{s.Behaviour.GetType().Name}.OnApplicationFocus");
                }
            }
        }
    }

    private Scene Persistent => Scenes.Persistent;

    /// <summary>Runs one frame after <paramref name="deltaSeconds"/> of time have passed.</summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.BindToCurrentThread();
        try
        {
            Time.Advance(deltaSeconds);
            Scenes.ProcessBoundary();

            Input.BeginFrame();
            RunSystems(FramePhase.Input);

            Behaviours.RunStarts();
            var steps = 0;
            while (Time.FixedAccumulator + EngineClock.Epsilon >= Time.FixedDeltaTime && steps < 8)
            {
                Time.FixedAccumulator -= Time.FixedDeltaTime;
                steps++;
                Behaviours.RunFixedSteps();
                RunSystems(FramePhase.FixedStep);
            }

            if (steps == 8)
            {
                Time.FixedAccumulator = 0;
            }

            Behaviours.RunUpdates();
            RunSystems(FramePhase.Update);

            Timers.Tick();
            Sequences.Tick();
            MainThread.Pump();

            Behaviours.RunLateUpdates();
            RunSystems(FramePhase.LateUpdate);
            RunSystems(FramePhase.Tweens);

            Sequences.TickEndOfFrame();
            FlushDestroys();
            RunSystems(FramePhase.EndOfFrame);

            Drawing.Render();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunSystems(FramePhase phase)
    {
        foreach (var (p, _, tick) in _systemsInOrder)
        {
            if (p != phase)
            {
                continue;
            }

            Guarded.Run((Tick: tick, Phase: phase), static s => s.Tick(), static s => $"{s.Phase} system");
        }
    }

    private void FlushDestroys()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }

        var batch = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var obj in batch)
        {
            obj.DestroyPending = false;
            obj.DestroyImmediate();
        }
    }

    /// <summary>Ends the run: tells listeners, destroys every object, so that hooks save what they hold.</summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;

        Guarded.Run(Quitting, "quit notice");

        _current = this;
        foreach (var root in Scenes.ActiveScene.Roots.ToArray())
        {
            root.DestroyImmediate();
        }

        foreach (var root in Scenes.Persistent.Roots.ToArray())
        {
            root.DestroyImmediate();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Shutdown();
        _disposed = true;
        foreach (var service in _services.Values)
        {
            (service as IDisposable)?.Dispose();
        }

        if (_current == this)
        {
            _current = null;
        }
    }
}
