namespace Quorvel.Engine;

/// <summary>A loaded scene: its name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal int RootIndexOf(SceneObject root) => _roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        _roots.Remove(root);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
    }

    /// <summary>A root object by name, or an object by a path that starts with a root's name.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsAlive && root.Name == rootName)
            {
                var found = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first behaviour of a kind among the scene's objects.</summary>
    public T? FindBehaviour<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsAlive)
            {
                continue;
            }

            var found = root.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindBehaviours<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        foreach (var root in _roots.ToArray())
        {
            if (root.IsAlive)
            {
                result.AddRange(root.GetBehavioursInChildren<T>(includeInactive));
            }
        }

        return result;
    }

    public override string ToString() => Name;
}

/// <summary>A scene being loaded in the background; it becomes active when activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, bool allowActivation)
    {
        SceneName = sceneName;
        AllowSceneActivation = allowActivation;
    }

    public string SceneName { get; }

    /// <summary>Rises to 0.9 while loading; reaches 1 when the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, the loaded scene waits at 0.9 and the current scene stays.</summary>
    public bool AllowSceneActivation { get; set; }

    public bool IsDone { get; internal set; }

    public bool IsCancelled { get; internal set; }

    /// <summary>Raised when the scene has become active.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLoading { get; set; }

    internal void RaiseCompleted()
    {
        var completed = Completed;
        Completed = null;
        if (completed is not null)
        {
            Guarded.Run(completed, this, $"scene load completion of '{SceneName}'");
        }
    }
}

/// <summary>
/// Scenes as named builders. A switch happens at a frame boundary: the old scene's objects are destroyed (but
/// those kept across scenes), the builder makes the new scene's objects, and their creation hooks run after it.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before it is ready to activate.</summary>
    public const int BackgroundLoadFrames = 3;

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _background = [];
    private string? _pendingImmediate;
    private Scene? _building;

    internal SceneManager(GameRuntime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("(empty)");
        Persistent = new Scene("(kept across scenes)", persistent: true);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene Persistent { get; }

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Raised after a scene was built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewRoots => _building ?? ActiveScene;

    public bool IsSwitchPending => _pendingImmediate is not null || _background.Exists(static o => o.AllowSceneActivation && o.Progress >= 0.9f);

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the next frame boundary.</summary>
    public void LoadScene(string name)
    {
        EnsureKnown(name);
        _pendingImmediate = name;
    }

    /// <summary>Loads a scene in the background; set <see cref="SceneLoadOperation.AllowSceneActivation"/> to switch.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool allowActivation = true)
    {
        EnsureKnown(name);
        var op = new SceneLoadOperation(name, allowActivation);
        _background.Add(op);
        return op;
    }

    public void ReloadActiveScene() => LoadScene(ActiveScene.Name);

    /// <summary>Keeps a root object across scene loads.</summary>
    public void MoveToPersistent(SceneObject root)
    {
        if (root.Parent is not null)
        {
            throw new InvalidOperationException("Only root objects are kept across scenes.");
        }

        if (root.Scene == Persistent)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        root.SetScene(Persistent);
        Persistent.AddRoot(root);
    }

    /// <summary>Finds a behaviour in the active scene, then among the objects kept across scenes.</summary>
    public T? FindBehaviour<T>(bool includeInactive = false)
        where T : class => ActiveScene.FindBehaviour<T>(includeInactive) ?? Persistent.FindBehaviour<T>(includeInactive);

    /// <summary>Builds and activates the first scene at once (before the first frame).</summary>
    public void Start(string name)
    {
        EnsureKnown(name);
        SwitchTo(name);
    }

    private void EnsureKnown(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        }
    }

    /// <summary>Runs at the frame boundary: advances background loads and performs a due switch.</summary>
    internal void ProcessBoundary()
    {
        if (_pendingImmediate is { } immediate)
        {
            _pendingImmediate = null;
            SwitchTo(immediate);
            return;
        }

        // Background loads progress side by side. The first one, in the order they were asked for, that is ready
        // and allowed to activate switches; a held one waits at 0.9 without holding the loads after it.
        if (_background.Count == 0)
        {
            return;
        }

        var due = _background.Find(static o => o.AllowSceneActivation && o.Progress >= 0.9f);
        if (due is null)
        {
            foreach (var op in _background)
            {
                if (op.Progress < 0.9f)
                {
                    op.FramesLoading++;
                    op.Progress = Math.Min(0.9f, 0.9f * op.FramesLoading / BackgroundLoadFrames);
                }
            }

            return;
        }

        _background.Remove(due);
        SwitchTo(due.SceneName);
        due.Progress = 1f;
        due.IsDone = true;
        due.RaiseCompleted();
    }

    private void SwitchTo(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
        {
            root.DestroyImmediate();
        }

        old.IsLoaded = false;
        if (old.Name != "(empty)")
        {
            Raise(SceneUnloaded, old);
        }

        var scene = new Scene(name);
        ActiveScene = scene;
        _building = scene;
        _runtime.Behaviours.BeginDefer();
        try
        {
            Guarded.Run((Builders: _builders, Name: name, Scene: scene), static s => s.Builders[s.Name](s.Scene), static s => $"builder of scene '{s.Name}'");
        }
        finally
        {
            _building = null;
            _runtime.Behaviours.EndDefer();
        }

        Log.Info($"Scene '{name}' is active.");
        Raise(SceneLoaded, scene);
    }

    private static void Raise(Action<Scene>? handler, Scene scene)
    {
        if (handler is not null)
        {
            Guarded.Run(handler, scene, $"scene event of '{scene.Name}'");
        }
    }
}
