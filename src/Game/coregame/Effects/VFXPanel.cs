using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The effects overlay of the core-game scene: a camera-space canvas over the board on which the curtains, ice
/// covers and bombs of one game live, with the jumping blockers, the tile stacks, the tutorial hand and the short
/// effects of boosters and bombs. It also keeps the blockers' state: the model holds only an index for each
/// curtain, cover and bomb and asks the overlay. Curtains are kept by index; ice covers and bombs by position
/// (the n-th added since the last <see cref="ClearData"/> has index n; an emptied entry stays). An index the
/// overlay does not hold is never an error: a curtain reads closed, a cover broken, and nothing else happens.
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

    private readonly HashSet<int> _exploding = [];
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
        curtainsDictionary.Clear();
        ices.Clear();
        bombs.Clear();
        frogs.Clear();
        tileStacks.Clear();
        BombExplodedPosition.Clear();
        _exploding.Clear();
        _hand = null;
        StopAllSequences();
        CancelInvoke();
    }

    // ----- curtains -----

    public void AddCurtain(int curtainIndex, Action<bool>? action, Vector3 position)
    {
        if (curtainsDictionary.ContainsKey(curtainIndex) || Place(curtain, position, new Vector2(0f, CurtainRaise)) is not { } made)
        {
            return;
        }

        if (made.GetBehaviour<Curtain>() is { } c)
        {
            curtainsDictionary[curtainIndex] = c;
        }
    }

    public void ToggleCurtain(Action<bool>? action, int index)
    {
        if (curtainsDictionary.TryGetValue(index, out var c) && c.IsAlive)
        {
            c.Toggle(null);
        }
    }

    public bool IsCurtainOpen(int index) => curtainsDictionary.TryGetValue(index, out var c) && c.IsAlive && c.OpenFlag;

    public void RemoveCurtain(int index)
    {
        if (curtainsDictionary.Remove(index, out var c) && c.IsAlive)
        {
            c.SelfDestroy();
        }
    }

    // ----- ice -----

    public void AddIce(Action<bool>? action, Vector3 position, bool isDark)
    {
        var cover = Place(ice, position)?.GetBehaviour<Ice>();
        cover?.AddIce(null, isDark);
        ices.Add(cover);
    }

    public void BreakIce(Action<bool>? action, int index)
    {
        if (index < 0 || index >= ices.Count)
        {
            action?.Invoke(true);
            return;
        }

        if (ices[index] is not { IsAlive: true } cover)
        {
            return;
        }

        cover.BreakPart(_ =>
        {
            ices[index] = null;
            action?.Invoke(true);
        });
    }

    public void LightIce(Action<bool>? action, int index)
    {
        if (index >= 0 && index < ices.Count && ices[index] is { IsAlive: true } cover)
        {
            cover.LightIce(action);
        }
    }

    public bool IsIceBreak(int index) => index < 0 || index >= ices.Count || ices[index] is null;

    public void RemoveIce(int index)
    {
        if (index >= 0 && index < ices.Count && ices[index] is { } cover)
        {
            ices[index] = null;
            if (cover.IsAlive)
            {
                cover.Owner.DestroyImmediate();
            }
        }
    }

    // ----- bombs -----

    public void AddBomb(Action<bool>? action, Vector3 position, int counter, bool state)
    {
        var made = Place(bomb, position, BombOffset)?.GetBehaviour<Bomb>();
        bombs.Add(made);
        action?.Invoke(true);
        made?.AddBomb(counter, state);
    }

    public void ActiveBomb(Action<bool>? action, int index)
    {
        if (BombAt(index) is { } b)
        {
            b.ActiveBomb(action);
        }
    }

    /// <summary>
    /// One countdown pass: every lit bomb present counts down by one, in index order, and each at 0 or below
    /// calls back (true, its index) 0.4 s later; unlit bombs keep their count.
    /// </summary>
    public void UpdateCounter(Action<bool, int>? action)
    {
        for (var i = 0; i < bombs.Count; i++)
        {
            if (BombAt(i) is not { ignition: true } b || _exploding.Contains(i))
            {
                continue;
            }

            var index = i;
            b.UpdateCounter(reached =>
            {
                if (reached)
                {
                    action?.Invoke(true, index);
                }
            });
        }
    }

    public void RemoveBomb(Action<bool>? action, int index)
    {
        if (BombAt(index) is { } b && !_exploding.Contains(index))
        {
            bombs[index] = null;
            b.Owner.DestroyImmediate();
        }
    }

    public void ExplodBomb(Action<bool>? action, int index)
    {
        if (BombAt(index) is not { } b || !_exploding.Add(index))
        {
            return;
        }

        var position = b.Owner.Position;
        b.Explosion(null, ExplosionSeconds);
        After(ExplosionSeconds, () =>
        {
            BombExplodedPosition.Add(new Vector3(position.X, position.Y, 0f) + ExplodedPositionShift);
            if (index < bombs.Count)
            {
                bombs[index] = null;
            }

            _exploding.Remove(index);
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
