using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// Explanations over the game: the level message that some levels open with (a card with a swinging pointing
/// finger, hidden by the first tile that reaches the ramp), and the cart explanation that a tap on the cart
/// asks for. While a cart explanation shows, the game is in cart-info mode and the board takes no taps; the
/// next press, anywhere, closes it (the explanation's shade takes that press, so it never reaches the board),
/// and for 0.5 s after that no new explanation opens.
/// </summary>
public sealed class InfoMessages : Behaviour
{
    public const float FingerDelay = 0.5f;
    public const float SwingSeconds = 0.3f;
    public const float SwingAngle = 30f;
    public const float SwingPause = 1f;
    public const float ClosingSeconds = 0.5f;
    public const string PointingFingerName = "PointingFinger";

    /// <summary>The level messages, by level.</summary>
    public static readonly IReadOnlyDictionary<int, string> LevelMessages = new Dictionary<int, string>
    {
        [1000001] = "TapToMoveRun",
        [1000002] = "RunNotHaveToBeInOrder",
        [1000003] = "NewCartOf4Set",
        [1000004] = "NewCartOf4Run",
    };

    /// <summary>What closes the level message.</summary>
    public enum StopInfoMessageInitiator
    {
        None = 0,
        OnAnyTileClicked = 1,
        FTUE_ObjectUsed = 2,
        EndGame = 3,
    }

    // ----- scene settings -----

    public SceneObject? _infoMessagesParent;
    public List<SceneObject> _infoMessagesList = [];
    public SceneObject? _infoMessagesSetOf3;
    public SceneObject? _infoMessagesSetOf4;
    public SceneObject? _infoMessagesRunOf3;
    public SceneObject? _infoMessagesRunOf4;
    public SceneObject? _infoMessagesColors;

    // ----- state -----

    public bool inClosingInfoProcess;
    public SceneObject? _currentInfoMessageObject;
    public StopInfoMessageInitiator _stopInfoMessageInitiator;

    private GameViewController? _controller;
    private long _cartInfoShownFrame = -1;
    private DelayedCall? _swing;

    /// <summary>The cart explanation on show, if any.</summary>
    public SceneObject? ShownCartInfo { get; private set; }

    protected override void OnStart()
    {
        _controller = GameViewController.Instance;
        if (_controller is not { } c)
        {
            return;
        }

        c.StartGameEvent -= StartGame;
        c.StartGameEvent += StartGame;
        c.UpdateRampPawnsViewEvent -= UpdateRampPawnsEvent;
        c.UpdateRampPawnsViewEvent += UpdateRampPawnsEvent;
        c.CartInfoMessageEvent -= CartInfoMessageEvent;
        c.CartInfoMessageEvent += CartInfoMessageEvent;
        c.CartInfoMessageCloseEvent -= CartInfoMessageCloseEvent;
        c.CartInfoMessageCloseEvent += CartInfoMessageCloseEvent;
    }

    protected override void OnDestroy()
    {
        if (_controller is { } c)
        {
            c.StartGameEvent -= StartGame;
            c.UpdateRampPawnsViewEvent -= UpdateRampPawnsEvent;
            c.CartInfoMessageEvent -= CartInfoMessageEvent;
            c.CartInfoMessageCloseEvent -= CartInfoMessageCloseEvent;
        }
    }

    // ----- the level message -----

    /// <summary>A game started: every message hides, and the level's own message, when it has one, shows.</summary>
    public void StartGame()
    {
        HideAll();
        if (_controller is not { } c || !LevelMessages.TryGetValue(c.LevelNumber, out var name))
        {
            return;
        }

        var message = _infoMessagesList.Find(m => m.Name == name);
        if (message is null)
        {
            return;
        }

        _stopInfoMessageInitiator = StopInfoMessageInitiator.OnAnyTileClicked;
        _currentInfoMessageObject = message;
        message.SetActive(true);

        // One swing runs at a time: the one of the game before stops.
        _swing?.Cancel();
        _swing = After(FingerDelay, MoveHand);
    }

    public void UpdateRampPawnsEvent()
    {
        if (_stopInfoMessageInitiator == StopInfoMessageInitiator.OnAnyTileClicked && _currentInfoMessageObject is { } message)
        {
            message.SetActive(false);
        }
    }

    /// <summary>The message's pointing finger tilts forward and back, and again after a second, while this object is active.</summary>
    public void MoveHand()
    {
        _swing = null;
        if (_currentInfoMessageObject?.FindDeep(PointingFingerName) is not { } finger)
        {
            return;
        }

        finger.KillTweens();
        Tween.Sequence()
            .Append(finger.TiltTo(SwingAngle, SwingSeconds).SetEase(Ease.InQuad))
            .Append(finger.TiltTo(-SwingAngle, SwingSeconds).SetEase(Ease.InQuad))
            .OnComplete(() =>
            {
                if (IsActiveAndEnabled)
                {
                    _swing = After(SwingPause, MoveHand);
                }
            })
            .SetLink(finger);
    }

    // ----- the cart explanation -----

    /// <summary>The explanation of a cart's task, by its kind and size; null for a task that has none.</summary>
    public SceneObject? CartInfoFor(PlayTask task) => (task.Type, task.PlayTaskSize) switch
    {
        (PlayTaskType.SameGroup, _) => _infoMessagesColors,
        (PlayTaskType.AnyRankNumberSet, 3) => _infoMessagesSetOf3,
        (PlayTaskType.AnyRankNumberSet, 4) => _infoMessagesSetOf4,
        (PlayTaskType.RunAnyGroup, 3) => _infoMessagesRunOf3,
        (PlayTaskType.RunAnyGroup, 4) => _infoMessagesRunOf4,
        _ => null,
    };

    public void CartInfoMessageEvent(PlayTask playTask)
    {
        if (inClosingInfoProcess)
        {
            return;
        }

        var popup = CartInfoFor(playTask);
        HideAll();
        if (popup is null || _controller is not { } c)
        {
            return;
        }

        if (playTask is PlayTaskGroup group)
        {
            PaintColourExample(popup, group.TaskGroup);
        }

        popup.SetActive(true);
        ShownCartInfo = popup;
        _cartInfoShownFrame = Time.FrameCount;
        c.InCartInfoMode = true;
        SoundManager.Instance?.PlayOpenPopupSound();
    }

    /// <summary>Nothing raises it; the explanation closes on the next press.</summary>
    public void CartInfoMessageCloseEvent()
    {
    }

    protected override void OnUpdate()
    {
        // The press that opened the explanation is not the one that closes it.
        if (_controller is not { InCartInfoMode: true } c || ShownCartInfo is null || !Input.PointerPressed || Time.FrameCount <= _cartInfoShownFrame)
        {
            return;
        }

        Log.Debug("Cart Info Button Down");
        c.InCartInfoMode = false;
        inClosingInfoProcess = true;
        HideAll();
        After(ClosingSeconds, () => inClosingInfoProcess = false);
    }

    private void HideAll()
    {
        ShownCartInfo = null;
        if (_infoMessagesParent is null)
        {
            return;
        }

        foreach (var child in _infoMessagesParent.Children)
        {
            child.SetActive(false);
        }
    }

    /// <summary>The colour cart's explanation shows the cart and tiles of the cart's own colour.</summary>
    private static void PaintColourExample(SceneObject popup, Group group)
    {
        var colour = group.ToString();
        if (Array.IndexOf(ArtNames.TileColours, colour) < 0)
        {
            return;
        }

        if (popup.FindDeep("CartArt")?.GetBehaviour<Quorvel.Engine.UI.Image>() is { } cart)
        {
            cart.Sprite = ArtNames.Cart(3, "_" + colour);
        }

        if (popup.FindDeep("Example") is { } example)
        {
            var i = 0;
            foreach (var tile in example.GetBehavioursInChildren<Quorvel.Engine.UI.Image>(includeInactive: true))
            {
                tile.Sprite = ArtNames.Tile(colour, ColourExampleRanks[i++ % ColourExampleRanks.Length]);
            }
        }
    }

    public static readonly int[] ColourExampleRanks = [2, 9, 5];
}

/// <summary>The control on the train that asks for the explanation of the active cart: a press on its picture.</summary>
public sealed class CartView : Behaviour
{
    public TrainView? trainView;

    public void CartClicked() => GameViewController.Instance?.CartClicked();

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || PopupManager.IsPopupActive() || !Quorvel.Engine.UI.UiSystem.Of(Runtime).WorldPressThisFrame)
        {
            return;
        }

        if (Runtime.Drawing.MainCamera is not { } camera || ActiveCartImage() is not { } image)
        {
            return;
        }

        if (image.ContainsWorldPoint(camera.ScreenToWorld(Input.PointerPosition)))
        {
            CartClicked();
        }
    }

    /// <summary>The picture of the active cart, while it is shown.</summary>
    public SpriteRenderer? ActiveCartImage()
    {
        if (trainView is not { _modelTrain: { ActiveCartIndex: >= 0 } train } view || train.ActiveCartIndex >= view._carts.Count)
        {
            return null;
        }

        var cart = view._carts[train.ActiveCartIndex];
        var size = train.ActiveCart?.PlayTask?.PlayTaskSize ?? 3;
        var image = cart.Find(size == 4 ? "Cart4/CartArt/CartImage" : "Cart3/CartArt/CartImage")?.GetBehaviour<SpriteRenderer>();
        return image is { IsActiveAndEnabled: true } ? image : null;
    }
}
