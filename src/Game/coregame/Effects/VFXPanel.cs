using System.Collections;
using System.Numerics;
using BoardMatrix.Game;
using Quorvel.Engine;

/// <summary>
/// The effects overlay of the core-game scene: a camera-space canvas over the board on which the curtains, ice
/// covers and bombs of one game live, with the jumping blockers, the tile stacks, the tutorial hand and the short
/// effects of boosters and bombs. It keeps the blockers' state in the shared overlay rules
/// (<see cref="EffectsOverlayState"/>): the model holds only an index for each curtain, cover and bomb and asks
/// the overlay. Curtains are kept by index; ice covers and bombs by position (the n-th added since the last
/// <see cref="ClearData"/> has index n; an emptied entry stays). An index the overlay does not hold is never an
/// error: a curtain reads closed, a cover broken, and nothing else happens.
/// </summary>
public sealed partial class VFXPanel : Behaviour, IEffectsOverlay
{
    public delegate void BombExplodeFinishedEventHandler(int bombIndex);

    public const float CurtainRaise = 13f;
    public static readonly Vector2 BombOffset = new(23f, -47f);
    public static readonly Vector2 HandOffset = new(40f, -90f);
    public static readonly Vector3 HandMoveOffset = new(0.3f, -0.6f, 0f);
    public static readonly Vector3 ExplodedPositionShift = new(-0.1f, 0.22f, 0f);
    public const float BombReportDelay = 0.4f;
    public const float ExplosionSeconds = 1f;
    public const float TileReturnSeconds = 4f;
    public const float FrogExitStep = 0.5f;
    public const float FrogExitTail = 1f;

    // ----- templates, set by the scene -----

    public Template? curtain;
    public Template? ice;
    public Template? bomb;
    public Template? frog;
    public Template? hand;
    public Template? tileStack;
    public Template? tileGlow;
    public Template? trail;
    public Template? magnetEffect;
    public Template? tileReturnEffect;
    public Template? oneSlotIcon;
    public Template? extraSlotStrike;

    // ----- the registries of one game -----

    public readonly Dictionary<int, Curtain> curtainsDictionary = [];
    public readonly List<Ice?> ices = [];
    public readonly List<Bomb?> bombs = [];
    public readonly List<Frog> frogs = [];
    public readonly Dictionary<int, TileStack> tileStacks = [];
    public readonly List<SceneObject> effcetTiles = [];
    public readonly List<Vector3> BombExplodedPosition = [];

    private readonly List<int> _atZero = [];
    private readonly List<SceneObject> _placed = [];
    private SceneObject? _hand;

    /// <summary>Completion slots: each holds the callback of the last call that stored one.</summary>
    public Action<bool>? ExtraSlotEvent;

    public Action<bool>? MagnetEvent;

    public Action<bool>? TileEffectEvent;

    /// <summary>Raised 1 s after a bomb's explosion began, with its index.</summary>
    public event BombExplodeFinishedEventHandler? BombExplodeFinishedEvent;

    /// <summary>The overlay of the loaded core-game scene.</summary>
    public static VFXPanel? instance { get; private set; }

    /// <summary>
    /// The blockers' state of the game in play: which curtains are open, the hits each ice cover has left, each
    /// bomb's countdown. It is the one record of them; the overlay's objects show what it says.
    /// </summary>
    public EffectsOverlayState State { get; } = new();

    /// <summary>The world size of one board cell; overlay objects and their offsets follow it.</summary>
    public float TileSize { get; set; } = 1f;

    /// <summary>The objects placed on the overlay in this game (curtains, covers, bombs, frogs, stacks, effects).</summary>
    public IReadOnlyList<SceneObject> Placed => _placed;

    protected override void OnCreate()
    {
        if (instance is { IsAlive: true } other && other != this)
        {
            Log.Warning($"A second effects overlay in '{Owner.Path}' removes itself; '{other.Owner.Path}' stays.");
            Owner.Destroy();
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        BombExplodeFinishedEvent = null;
    }

    /// <summary>Destroys everything placed on the overlay and empties every registry; done at the start of every game.</summary>
    public void ClearData()
    {
        foreach (var placed in _placed)
        {
            if (placed.IsAlive)
            {
                placed.DestroyImmediate();
            }
        }

        _placed.Clear();
        _magnetEffects.Clear();
        curtainsDictionary.Clear();
        ices.Clear();
        bombs.Clear();
        frogs.Clear();
        tileStacks.Clear();
        BombExplodedPosition.Clear();
        State.Clear();
        _hand = null;
        StopAllSequences();
        CancelInvoke();
    }

    // ----- curtains -----

    public void AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position)
    {
        if (State.Curtains.ContainsKey(curtainIndex))
        {
            return;
        }

        State.AddCurtain(curtainIndex);
        if (Place(curtain, position, new Vector2(0f, CurtainRaise))?.GetBehaviour<Curtain>() is { } view)
        {
            view.Toggled = open => State.SetCurtainOpen(curtainIndex, open);
            curtainsDictionary[curtainIndex] = view;
        }
    }

    public void ToggleCurtain(Action<bool>? action, int index)
    {
        if (State.ToggleCurtain(index) && curtainsDictionary.TryGetValue(index, out var view) && view.IsAlive)
        {
            view.ShowState(State.IsCurtainOpen(index));
        }
    }

    public bool IsCurtainOpen(int index) => State.IsCurtainOpen(index);

    public void RemoveCurtain(int index)
    {
        State.RemoveCurtain(index);
        if (curtainsDictionary.Remove(index, out var view) && view.IsAlive)
        {
            view.SelfDestroy();
        }
    }

    // ----- ice -----

    public void AddIce(Action<bool>? action, Vector3 position, bool isDark)
    {
        State.AddIce(isDark);
        var view = Place(ice, position)?.GetBehaviour<Ice>();
        view?.AddIce(null, isDark);
        ices.Add(view);
    }

    /// <summary>One hit: a clear cover loses a layer and breaks at its third (its entry empties, then the callback); an index never added calls back at once.</summary>
    public void BreakIce(Action<bool>? action, int index)
    {
        var hit = State.BreakIce(index);
        switch (hit)
        {
            case IceHit.NoCover:
                action?.Invoke(true);
                break;
            case IceHit.Hit:
                IceView(index)?.BreakPart(null);
                break;
            case IceHit.Broke:
                IceView(index)?.BreakPart(null);
                ices[index] = null;
                action?.Invoke(true);
                break;
        }
    }

    public void LightIce(Action<bool>? action, int index)
    {
        if (State.LightIce(index))
        {
            IceView(index)?.LightIce(null);
            action?.Invoke(true);
        }
    }

    public bool IsIceBreak(int index) => State.IsIceBreak(index);

    public void RemoveIce(int index)
    {
        if (!State.RemoveIce(index))
        {
            return;
        }

        if (IceView(index) is { } view)
        {
            view.Owner.DestroyImmediate();
        }

        ices[index] = null;
    }

    private Ice? IceView(int index) => index >= 0 && index < ices.Count && ices[index] is { IsAlive: true } view ? view : null;

    // ----- bombs -----

    public void AddBomb(Action<bool>? action, Vector3 position, int counter, bool state)
    {
        State.AddBomb(counter, state);
        var view = Place(bomb, position, BombOffset)?.GetBehaviour<Bomb>();
        bombs.Add(view);
        action?.Invoke(true);
        view?.AddBomb(counter, state);
    }

    public void ActiveBomb(Action<bool>? action, int index)
    {
        if (State.IgniteBomb(index))
        {
            BombAt(index)?.ActiveBomb(null);
            action?.Invoke(true);
        }
    }

    /// <summary>
    /// One countdown pass: every lit bomb present counts down by one, in index order, and each at 0 or below
    /// calls back (true, its index) 0.4 s later; unlit bombs keep their count.
    /// </summary>
    public void UpdateCounter(Action<bool, int>? action)
    {
        _atZero.Clear();
        State.CountDown(_atZero);
        ShowCountDown(_atZero, action);
    }

    /// <summary>
    /// Shows a countdown pass the state has already made: each lit bomb counts to its new number, and each bomb
    /// at 0 or below calls back (true, its index) 0.4 s later.
    /// </summary>
    public void ShowCountDown(IReadOnlyList<int> atZero, Action<bool, int>? action)
    {
        var states = State.Bombs;
        for (var i = 0; i < states.Count && i < bombs.Count; i++)
        {
            if (states[i] is { Ignited: true, Exploding: false } bombState && BombAt(i) is { } view)
            {
                view.CountTo(bombState.Counter);
            }
        }

        foreach (var index in atZero)
        {
            var reached = index;
            After(BombReportDelay, () => action?.Invoke(true, reached));
        }
    }

    public void RemoveBomb(Action<bool>? action, int index)
    {
        var view = BombAt(index);
        if (State.RemoveBomb(index))
        {
            bombs[index] = null;
            view?.Owner.DestroyImmediate();
        }
    }

    /// <summary>The bomb explodes; 1 s later its place is recorded, its entry empties, the callback and <see cref="BombExplodeFinishedEvent"/> follow.</summary>
    public void ExplodBomb(Action<bool>? action, int index)
    {
        var view = BombAt(index);
        if (!State.ExplodeBomb(index))
        {
            return;
        }

        var position = view?.Owner.Position ?? Vector2.Zero;
        view?.Explosion(null, ExplosionSeconds);
        After(ExplosionSeconds, () =>
        {
            State.FinishExplosion(index);
            BombExplodedPosition.Add(new Vector3(position.X, position.Y, 0f) + ExplodedPositionShift);
            if (index < bombs.Count)
            {
                bombs[index] = null;
            }

            action?.Invoke(true);
            BombExplodeFinishedEvent?.Invoke(index);
        });
    }

    /// <summary>The tile-return effect at every recorded explosion, each for 4 s; the record is emptied.</summary>
    public void ResetBombTile(Action<bool>? action)
    {
        foreach (var position in BombExplodedPosition)
        {
            Place(tileReturnEffect, position)?.Destroy(TileReturnSeconds);
        }

        BombExplodedPosition.Clear();
        action?.Invoke(true);
    }

    /// <summary>The bomb view with that index, while it is present.</summary>
    public Bomb? BombAt(int index) => index >= 0 && index < bombs.Count && bombs[index] is { IsAlive: true } b ? b : null;

    // ----- jumping blockers -----

    public void AddFrog(Action<bool>? action, Vector3 position)
    {
        if (Place(frog, position)?.GetBehaviour<Frog>() is { } f)
        {
            frogs.Add(f);
        }
    }

    public void MoveFrog(Action<bool>? action, int index, Vector3 end)
    {
        if (index >= 0 && index < frogs.Count && frogs[index] is { IsAlive: true } f)
        {
            f.MoveFrog(end);
        }
    }

    /// <summary>Each frog starts its exit 0.5 s after the one before; 1 s after the last step the callback comes and the list is emptied.</summary>
    public void ExitFrogs(Action<bool>? action) => StartSequence(ExitFrogsSteps(action));

    private IEnumerator ExitFrogsSteps(Action<bool>? action)
    {
        foreach (var f in frogs.ToArray())
        {
            if (f.IsAlive)
            {
                f.ExitFrog();
            }

            yield return new WaitSeconds(FrogExitStep);
        }

        yield return new WaitSeconds(FrogExitTail);
        action?.Invoke(true);
        frogs.Clear();
    }

    public void RemoveFrog(SceneObject frogParent)
    {
        if (frogParent.GetBehaviourInChildren<Frog>(includeInactive: true) is { } f)
        {
            frogs.Remove(f);
            f.Owner.Destroy();
        }
    }

    // ----- the tutorial hand -----

    public void AddHand(Action<bool>? action, Vector3 position)
    {
        RemoveHand();
        _hand = Place(hand, position, HandOffset);
        action?.Invoke(true);
    }

    public void MoveHand(Action<bool>? action, Vector3 position)
    {
        if (_hand is not { IsAlive: true } h)
        {
            return;
        }

        var target = position + HandMoveOffset;
        h.MoveTo(new Vector2(target.X, target.Y), 0.5f).SetLink(h).OnComplete(() =>
        {
            h.GetBehaviour<Hand>()?.Play();
            action?.Invoke(true);
        });
    }

    public void RemoveHand()
    {
        if (_hand is { IsAlive: true } h)
        {
            h.Destroy();
        }

        _hand = null;
    }

    public SceneObject? CurrentHand => _hand is { IsAlive: true } ? _hand : null;

    // ----- tile stacks -----

    public void AddStack(int stackId, Vector3 position, List<SceneObject> tiles)
    {
        if (tileStacks.ContainsKey(stackId) || tiles.Count == 0 || Place(tileStack, position)?.GetBehaviour<TileStack>() is not { } stack)
        {
            foreach (var tile in tiles)
            {
                tile.Destroy();
            }

            return;
        }

        tileStacks[stackId] = stack;
        stack.AddTiles(tiles);
    }

    public void GetTopStack(int stackId, Action<SceneObject?> respons)
    {
        if (tileStacks.TryGetValue(stackId, out var stack) && stack.IsAlive)
        {
            stack.GetTopStack(tile =>
            {
                if (tile is not null)
                {
                    Track(tile);
                }

                respons(tile);
            });
        }
        else
        {
            respons(null);
        }
    }

    public void GetNewTopStack(int stackId, Action<SceneObject?> respons)
    {
        if (tileStacks.TryGetValue(stackId, out var stack) && stack.IsAlive)
        {
            stack.GetNewTopStack(respons);
        }
        else
        {
            respons(null);
        }
    }

    // ----- placing -----

    /// <summary>Makes an object of a template on the overlay at a world position, sized to the board's cells.</summary>
    private SceneObject? Place(Template? template, Vector3 position, Vector2 offset = default)
    {
        if (template is null)
        {
            return null;
        }

        var made = Runtime.Instantiate(template, Owner);
        made.LocalScale = new Vector2(TileSize, TileSize);
        OverlayParts.PlaceAt(made, position, offset * TileSize);
        Track(made);
        return made;
    }

    private void Track(SceneObject obj)
    {
        _placed.RemoveAll(static o => !o.IsAlive);
        _placed.Add(obj);
    }
}
