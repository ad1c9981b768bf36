namespace BoardMatrix.GameClasses;

/// <summary>
/// A tile: rank, colour, hidden face, joker flag, and the curtain, bomb and ice it may carry. The three
/// handles keep only an index; the effects overlay of the board's context keeps their look and state. Only
/// a tile with ice listens to the scene's ice signal, and only until its ice is gone.
/// </summary>
public class Pawn : GameElement
{
    protected int _rankNumber = -1;
    protected Group _group;
    protected bool _unknown;
    protected bool _isJoker;
    protected bool _withCurtain;
    protected bool _withBomb;
    protected bool _withIce;
    protected PawnCurtain? _pawnCurtain;
    protected BombBlockers? _bombBlockers;
    protected IceBlocker? _iceBlockers;
    private readonly BoardContext _context;

    /// <summary>The tile's bomb was removed; it keeps its bomb index for the scene.</summary>
    public bool bombed;

    public Pawn()
    {
        _context = BoardContext.Detached;
    }

    /// <summary>A joker (or a plain tile without rank): rank -1, colour Unknown, no handles, no subscription.</summary>
    public Pawn(bool isJoker, bool blocked)
    {
        _context = BoardContext.Detached;
        _group = Group.Unknown;
        _isJoker = isJoker;
        _blocked = blocked;
    }

    public Pawn(int rankNumber, Group group, bool blocked, bool unknown, bool withCurtain, bool withBomb, bool withIce, BoardContext? context = null)
        : this(rankNumber, group, blocked, unknown, withCurtain, withBomb, withIce, context, subscribe: true)
    {
    }

    private protected Pawn(int rankNumber, Group group, bool blocked, bool unknown, bool withCurtain, bool withBomb, bool withIce, BoardContext? context, bool subscribe)
    {
        _context = context ?? BoardContext.Detached;
        _rankNumber = rankNumber;
        _group = group;
        _blocked = blocked;
        _unknown = unknown;
        _withCurtain = withCurtain;
        _withBomb = withBomb;
        _withIce = withIce;
        if (withCurtain)
        {
            _pawnCurtain = new PawnCurtain(_context.NextCurtainIndex(), _context);
        }

        if (withBomb)
        {
            _bombBlockers = new BombBlockers(_context.NextBombIndex(), _context);
        }

        if (withIce)
        {
            _iceBlockers = new IceBlocker(_context.NextIceIndex(), _context);
            _iceBlockers.IceBrokenEvent += OnIceBrokenEvent;
            if (subscribe)
            {
                _context.Scene.IceBreakEvent += OnIceBreakEvent;
            }
        }
    }

    public override ElementKind Kind => ElementKind.Pawn;

    public int RankNumber => _rankNumber;

    public Group Group => _group;

    public bool IsUnknown
    {
        get => _unknown;
        set => _unknown = value;
    }

    public bool IsJoker
    {
        get => _isJoker;
        set => _isJoker = value;
    }

    public bool WithCurtain
    {
        get => _withCurtain;
        set => _withCurtain = value;
    }

    public bool WithBomb
    {
        get => _withBomb;
        set => _withBomb = value;
    }

    public bool WithIce
    {
        get => _withIce;
        set => _withIce = value;
    }

    /// <summary>The context this tile was built in (its overlay, scene and log).</summary>
    public BoardContext Context => _context;

    public override string ToString() => "Pawn," + _rankNumber + "," + _group;

    /// <summary>A blocked tile that becomes free gets its bomb ignited, then its ice lit.</summary>
    public override void SetBlocked(bool value)
    {
        if (_blocked && !value)
        {
            if (_withBomb && _bombBlockers is not null)
            {
                _bombBlockers.BombIgnite();
            }

            if (_withIce && _iceBlockers is not null)
            {
                _iceBlockers.LightIce();
            }
        }

        _blocked = value;
    }

    /// <summary>The scene's ice-break signal: a free tile with ice loses one layer.</summary>
    public void OnIceBreakEvent()
    {
        if (_withIce && _iceBlockers is not null && !_blocked)
        {
            _iceBlockers.BreakIce();
        }
    }

    /// <summary>The ice handle's notice that its last layer broke: the tile stops listening to the ice signal.</summary>
    public void OnIceBrokenEvent() => DropIce();

    /// <summary>The ice is gone for good: no handle, no notice and no ice signal reach this tile any more.</summary>
    private void DropIce()
    {
        if (_iceBlockers is not null)
        {
            _iceBlockers.IceBrokenEvent -= OnIceBrokenEvent;
        }

        _context.Scene.IceBreakEvent -= OnIceBreakEvent;
        _iceBlockers = null;
        _withIce = false;
    }

    public bool IsCurtainOpen()
    {
        var log = _context.Log;
        var prefix = log.Enabled ? _group + ", " + _rankNumber : "";
        if (log.Enabled)
        {
            log.Log(prefix + " - Inside IsCurtainOpen");
        }

        if (!_withCurtain || _pawnCurtain is null)
        {
            if (log.Enabled)
            {
                log.Log(prefix + " - No Curtain");
            }

            return true;
        }

        if (log.Enabled)
        {
            log.Log(prefix + " - Has curtain");
        }

        var open = _pawnCurtain.IsCurtainOpen();
        if (log.Enabled)
        {
            log.Log(prefix + " - Is curtain open: " + (open ? "True" : "False"));
        }

        return open;
    }

    public bool IsIceBreak() => !_withIce || _iceBlockers is null || _iceBlockers.IsIceBreak();

    public void AddCurtainOverlay(System.Numerics.Vector3 position)
    {
        if (_withCurtain)
        {
            _pawnCurtain?.AddCurtainOverlay(position);
        }
    }

    public void AddIceOverlay(System.Numerics.Vector3 position)
    {
        if (_withIce)
        {
            _iceBlockers?.AddIceOverlay(position, _blocked);
        }
    }

    public void AddBombOverlay(System.Numerics.Vector3 position)
    {
        if (_withBomb && _bombBlockers is not null)
        {
            _bombBlockers.AddBombOverlay(position);
            if (!_blocked)
            {
                _bombBlockers.BombIgnite();
            }
        }
    }

    public void RemoveCurtain()
    {
        if (_withCurtain)
        {
            _withCurtain = false;
            _pawnCurtain?.RemoveCurtain();
            _pawnCurtain = null;
        }
    }

    public void RemoveBomb()
    {
        if (_withBomb)
        {
            _withBomb = false;
            _bombBlockers?.RemoveBomb();
            bombed = true;
        }
    }

    /// <summary>
    /// Breaks the layers that are left, one hit per layer; when the overlay gives no broken notice (a dark
    /// cover, or a cover it no longer holds) the cover is taken away directly. Always ends with no ice.
    /// </summary>
    public void RemoveIce()
    {
        for (var hit = 0; hit < IceBlocker.Layers && _withIce && _iceBlockers is not null; hit++)
        {
            _iceBlockers.BreakIce();
        }

        if (_withIce || _iceBlockers is not null)
        {
            _iceBlockers?.RemoveIceOverlay();
            DropIce();
        }
    }

    /// <summary>The bomb index of a tile that has or had a bomb; -1 otherwise.</summary>
    public int GetBombIndex() => (_withBomb || bombed) && _bombBlockers is not null ? _bombBlockers.BombIndex : -1;

    public System.Numerics.Vector3 GetBombPosition() => _bombBlockers?.BombPosition ?? default;

    public void BombExplode()
    {
        if (_withBomb)
        {
            _bombBlockers?.BombExplode();
        }
    }
}

/// <summary>A cart slot showing the rank and colour a run waits for. It is not a tile for the rules.</summary>
public sealed class Placeholder : Pawn
{
    public Placeholder(int rankNumber, Group group, bool blocked, bool unknown)
        : base(rankNumber, group, blocked, unknown, false, false, false, null, subscribe: false)
    {
    }

    public override ElementKind Kind => ElementKind.Placeholder;

    public override string ToString() => "Placeholder," + _rankNumber + "," + _group;
}

/// <summary>A joker class nothing builds; jokers in play are plain tiles with <see cref="Pawn.IsJoker"/>.</summary>
public sealed class Joker : Pawn
{
    public Joker(bool blocked)
        : base(true, blocked)
    {
    }

    public override ElementKind Kind => ElementKind.Joker;

    public override string ToString() => "Joker";
}
