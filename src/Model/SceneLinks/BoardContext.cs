/// <summary>
/// Everything one board reaches outside itself: the core-game scene, the effects overlay, the log, the
/// random source of the jumping blockers and the running indexes of curtains, bombs and ice. Each board
/// (each game) gets its own context, so many boards can live side by side in tests, benchmarks and the
/// level checker. Without a scene and an overlay the defaults do nothing.
/// </summary>
public sealed class BoardContext
{
    private int _curtainRunningIndex;
    private int _bombRunningIndex;
    private int _iceRunningIndex;

    public BoardContext(ICoreGameScene? scene = null, IEffectsOverlay? overlay = null, IModelLog? log = null, Random? random = null)
    {
        Scene = scene ?? NoCoreGameScene.Instance;
        Overlay = overlay ?? NoEffectsOverlay.Instance;
        Log = log ?? NoModelLog.Instance;
        Random = random ?? Random.Shared;
    }

    /// <summary>The context of elements made with no board in mind (a joker, a test tile).</summary>
    public static BoardContext Detached { get; } = new();

    public ICoreGameScene Scene { get; }

    public IEffectsOverlay Overlay { get; }

    public IModelLog Log { get; }

    /// <summary>
    /// The board's one random source (the jumping blockers' jumps, the shuffle); the process's shared one when
    /// none is given. Nothing in the model makes a generator of its own.
    /// </summary>
    public Random Random { get; }

    public int CurtainRunningIndex => _curtainRunningIndex;

    public int BombRunningIndex => _bombRunningIndex;

    public int IceRunningIndex => _iceRunningIndex;

    /// <summary>Starts the three running indexes at 0 again; done before a board is built on a reused context.</summary>
    public void ResetRunningIndexes()
    {
        _curtainRunningIndex = 0;
        _bombRunningIndex = 0;
        _iceRunningIndex = 0;
    }

    internal int NextCurtainIndex() => Interlocked.Increment(ref _curtainRunningIndex) - 1;

    internal int NextBombIndex() => Interlocked.Increment(ref _bombRunningIndex) - 1;

    internal int NextIceIndex() => Interlocked.Increment(ref _iceRunningIndex) - 1;
}
