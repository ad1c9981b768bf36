using System.Globalization;
using System.Numerics;
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// Shows the train of the game in play: the engine, one cart object per cart and the finish cart behind the last.
/// Each cart's art follows its task; its slots are a one-row tile strip. The train rolls in at the start of a
/// game and moves on when a cart is full; when that move ends this view makes the next cart active in the model,
/// the one change of the model a view makes. It hands the active cart's strip to the controller, which flies the
/// ramp's tiles into it.
/// </summary>
public sealed class TrainView : Behaviour
{
    public const float EntryDelay = 0.2f;
    public const float EntrySeconds = 1.5f;
    public const float FullCartMoveSeconds = 0.4f;
    public const float LastMoveExtra = 0.4f;
    public const float CartLeaveShare = 0.8f;
    public const float CartLeaveSeconds = 0.3f;

    public TileArt art = TileArt.Default;

    /// <summary>The cart objects in train order; one more is made whenever a level has more carts than there are.</summary>
    public readonly List<SceneObject> _carts = [];

    /// <summary>Carries the engine and the carts and moves as a whole.</summary>
    public SceneObject? _train;

    public SceneObject? _info;
    public SceneObject? _finishCart;
    public SceneObject? _engine;

    /// <summary>How a cart object is made when the level needs one more.</summary>
    public Template? cartTemplate;

    public Train? _modelTrain;
    public readonly List<float> _cartWidthList = [];
    public float _engineWidth;

    private GameViewController? _controller;
    private bool _entered;
    private bool _moving;

    /// <summary>The train stands still with its active cart in place: tiles may fly into it.</summary>
    public bool IsReadyForTiles => _entered && !_moving;

    protected override void OnStart()
    {
        _controller = GameViewController.Instance;
        if (_controller is not { } c)
        {
            return;
        }

        c.StartGameEvent -= StartGame;
        c.StartGameEvent += StartGame;
        c.EndGameEvent -= EndGame;
        c.EndGameEvent += EndGame;
    }

    protected override void OnDestroy()
    {
        if (_controller is { } c)
        {
            c.StartGameEvent -= StartGame;
            c.EndGameEvent -= EndGame;
            DropCartHandlers(c);
        }
    }

    public void StartGame()
    {
        if (_controller is not { } c || c.Board is not { } board)
        {
            return;
        }

        _modelTrain = board.Train;
        _cartWidthList.Clear();
        _entered = false;
        _moving = false;
        _info?.SetActive(true);
        GenerateTrain();

        DropCartHandlers(c);
        c.UpdateCartPawnsViewEvent += OnUpdateCartPawnsEvent;
        c.NextCartViewEvent += OnNextCartViewEvent;
        c.FullCartViewEvent += OnFullCartViewEvent;
        c.CartPawnsToCounterEvent += OnCartPawnsToCounterEvent;
        c.RequestForActiveCartPositionEvent += OnRequestForActiveCartPositionEvent;

        // The first cart's strip is known from the start; tiles wait for the train to stand (IsReadyForTiles).
        if (ActiveStrip() is { } strip)
        {
            c.SetPositionCartTilemap(strip);
        }

        SoundManager.Instance?.TrainRideSound();
        if (_train is { } train)
        {
            train.KillTweens();
            train.LocalMoveBy(new Vector2(2f * _engineWidth, 0f), EntrySeconds).SetDelay(EntryDelay).SetEase(Ease.InQuad).SetLink(train)
                .OnComplete(() =>
                {
                    _entered = true;
                    if (_engine?.Find("CartArt") is { } engineArt)
                    {
                        MoveCart(engineArt);
                    }
                    else
                    {
                        OnNextCartViewEvent();
                    }
                });
        }
    }

    private void DropCartHandlers(GameViewController c)
    {
        c.UpdateCartPawnsViewEvent -= OnUpdateCartPawnsEvent;
        c.NextCartViewEvent -= OnNextCartViewEvent;
        c.FullCartViewEvent -= OnFullCartViewEvent;
        c.CartPawnsToCounterEvent -= OnCartPawnsToCounterEvent;
        c.RequestForActiveCartPositionEvent -= OnRequestForActiveCartPositionEvent;
    }

    public void EndGame()
    {
        if (_controller is { } c)
        {
            DropCartHandlers(c);
        }
    }

    // ----- building the train -----

    /// <summary>The carts stand in a row to the left of the engine, each touching the one before it, moved by its size factor.</summary>
    public void GenerateTrain()
    {
        if (_modelTrain is not { } train || _train is null)
        {
            return;
        }

        _engineWidth = 0f;
        if (ArtOf(_engine) is { } engineArt && SpriteOf(engineArt) is { } engineImage)
        {
            _engineWidth = WidthOf(engineImage);
            engineArt.LocalPosition = Vector2.Zero;
            engineArt.KillTweens();
            _engine!.SetActive(true);
        }

        _train.LocalPosition = new Vector2(-_engineWidth, 0f);
        while (_carts.Count < train.CartsNumber + 1 && cartTemplate is not null)
        {
            _carts.Add(Runtime.Instantiate(cartTemplate, _train));
            _carts[^1].Name = "Cart" + (_carts.Count - 1).ToString(CultureInfo.InvariantCulture);
        }

        _finishCart?.SetActive(false);
        var sum = 0f;
        var previous = _engineWidth;
        for (var i = 0; i < _carts.Count; i++)
        {
            var cartObject = _carts[i];
            cartObject.SetActive(false);
            float width;
            if (i < train.CartsNumber && train[i] is { PlayTask: { } task })
            {
                width = SetCartView(cartObject, task, train[i]!);
                _cartWidthList.Add(width);
                var size = task.PlayTaskSize;
                var previousSize = i > 0 ? train[i - 1]?.PlayTask?.PlayTaskSize ?? 0 : 0;
                sum = CoreGameLayout.NextCartX(sum, previous, width, CoreGameLayout.CartSizeFactor(i, size, previousSize));
                cartObject.LocalPosition = new Vector2(sum, 0f);
                cartObject.SetActive(true);
                UpdateTrainCartsTilemaps(cartObject, train[i]!);
            }
            else
            {
                width = previous;
            }

            if (i == train.CartsNumber && _finishCart is not null)
            {
                var finish = SpriteOf(ArtOf(_finishCart)) is { } f ? WidthOf(f) : 0f;
                var lastFour = train.CartsNumber > 0 && train[train.CartsNumber - 1]?.PlayTask?.PlayTaskSize == 4;
                _finishCart.LocalPosition = new Vector2(CoreGameLayout.FinishCartX(sum, width, finish, lastFour), 0f);
                _finishCart.SetActive(true);
            }

            previous = width;
        }
    }

    /// <summary>Prepares a cart object for its task and returns the width of its image (-1 when its parts are missing).</summary>
    public float SetCartView(SceneObject cartObject, PlayTask task, Cart cart)
    {
        foreach (var child in cartObject.Children)
        {
            child.SetActive(false);
        }

        var holder = ArtFor(cartObject, task.PlayTaskSize);
        if (task is PlayTaskMatch)
        {
            cartObject.Find("Cart-Match")?.SetActive(true);
        }

        if (holder is null)
        {
            return -1f;
        }

        holder.SetActive(true);
        if (holder.Find("CartArt") is not { } cartArt)
        {
            return -1f;
        }

        cartArt.KillTweens();
        cartArt.LocalPosition = Vector2.Zero;
        var image = SpriteOf(cartArt);
        SetCounterNumber(image?.Owner, task, cart);
        SetCartTask(cartArt.Find("Task"), task);
        if (image is null)
        {
            return -1f;
        }

        image.Image = GetCartImagesByTask1(task);
        return WidthOf(image);
    }

    /// <summary>The art child that matches a task size: "Cart4" for four tiles, "Cart3" for any other.</summary>
    private static SceneObject? ArtFor(SceneObject cartObject, int size) => cartObject.Find(size == 4 ? "Cart4" : "Cart3");

    /// <summary>"Cart_" + task size + the suffix of its kind; a kind without art gives the empty name.</summary>
    public static string GetCartImagesByTask1(PlayTask task)
    {
        var suffix = task switch
        {
            PlayTaskGroup { Type: PlayTaskType.SameGroup } group => ColourSuffix(group.TaskGroup),
            { Type: PlayTaskType.AnyRankNumberSet } => "_Multi_Color",
            { Type: PlayTaskType.RunAnyGroup } => "_Pink",
            { Type: PlayTaskType.RankNumberSet } => "_Number",
            { Type: PlayTaskType.Run } => "_Run",
            PlayTaskRunOneGroup run => ColourSuffix(run.TaskGroup) is { Length: > 0 } colour ? "_Run" + colour : "",
            PlayTaskMatch => "_Merge",
            _ => "",
        };
        return suffix.Length == 0 ? "" : ArtNames.Cart(task.PlayTaskSize, suffix);
    }

    private static string ColourSuffix(Group group) => group switch
    {
        Group.Red => "_Red",
        Group.Green => "_Green",
        Group.Black => "_Black",
        Group.Blue => "_Blue",
        _ => "",
    };

    /// <summary>Hides the badge's parts, then shows the run or set mark for those kinds and the info mark for every task.</summary>
    public static void SetCartTask(SceneObject? badge, PlayTask task)
    {
        if (badge is null)
        {
            return;
        }

        foreach (var child in badge.Children)
        {
            child.SetActive(false);
        }

        if (task.Type == PlayTaskType.RunAnyGroup)
        {
            badge.Find("TaskRun")?.SetActive(true);
            badge.Find("IconRun")?.SetActive(true);
        }
        else if (task.Type == PlayTaskType.AnyRankNumberSet)
        {
            badge.Find("TaskSet")?.SetActive(true);
            badge.Find("IconSet")?.SetActive(true);
        }

        badge.Find("CartInfo")?.SetActive(true);
    }

    /// <summary>The fills still to do, shown on a set or grouped-run cart while above 0.</summary>
    public static void SetCounterNumber(SceneObject? cartImage, PlayTask task, Cart cart)
    {
        if (cartImage?.Find("Counter") is not { } counter)
        {
            return;
        }

        var shown = task.Type is PlayTaskType.AnyRankNumberSet or PlayTaskType.RunAnyGroup && cart.Counter > 0;
        counter.SetActive(shown);
        if (shown && counter.GetBehaviourInChildren<TextRenderer>(includeInactive: true) is { } text)
        {
            text.Text = cart.Counter.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Clears the strip and gives each slot of the cart its image; a counter's count goes to "Cart-Match/MatchCart/Counter".</summary>
    public void UpdateTrainCartsTilemaps(SceneObject cartObject, Cart cart)
    {
        Log.Debug("Setting tiles in Carts by model");
        var size = cart.PlayTask?.PlayTaskSize ?? cart.CartSize;
        if (ArtFor(cartObject, size)?.Find("CartArt/Tilemap/CartTilemap") is not { } stripObject || stripObject.GetBehaviour<TileMap>() is not { } strip)
        {
            return;
        }

        stripObject.SetActive(true);
        strip.ClearAllTiles();
        for (var j = 0; j < cart.Cells.Length; j++)
        {
            var element = cart.Cells[j]?.GetGameElement();
            switch (element)
            {
                case CounterElement counter:
                    if (cartObject.Find("Cart-Match/MatchCart/Counter")?.GetBehaviour<TextRenderer>() is { } text)
                    {
                        text.Text = counter.Count.ToString(CultureInfo.InvariantCulture);
                    }

                    break;
                case { Kind: ElementKind.Pawn }:
                    if (art.FaceUp(element) is { } image)
                    {
                        strip.SetTile(0, j, image);
                    }

                    break;
                case { Kind: ElementKind.Placeholder } or { Kind: ElementKind.Empty }:
                    strip.SetTile(0, j, art._emptyTile);
                    break;
            }
        }
    }

    // ----- the moves -----

    private SceneObject? ActiveCartObject => _modelTrain is { ActiveCartIndex: >= 0 } t && t.ActiveCartIndex < _carts.Count ? _carts[t.ActiveCartIndex] : null;

    /// <summary>The active cart's art ("CartArt" of its "Cart3" or "Cart4", by its task's size), or null.</summary>
    public SceneObject? ActiveCartArt() =>
        ActiveCartObject is { } cart && _modelTrain?.ActiveCart?.PlayTask is { } task ? ArtFor(cart, task.PlayTaskSize)?.Find("CartArt") : null;

    private TileMap? ActiveStrip() => ActiveCartArt()?.Find("Tilemap/CartTilemap")?.GetBehaviour<TileMap>();

    public void OnUpdateCartPawnsEvent()
    {
        if (ActiveCartObject is { } cartObject && _modelTrain?.ActiveCart is { } cart)
        {
            UpdateTrainCartsTilemaps(cartObject, cart);
        }
    }

    public void OnCartPawnsToCounterEvent()
    {
        OnUpdateCartPawnsEvent();
        if (ActiveCartArt() is { } cartArt && _modelTrain?.ActiveCart is { PlayTask: { } task } cart)
        {
            cartArt.KillTweens();
            cartArt.LocalPosition = Vector2.Zero;
            SetCounterNumber(cartArt.Find("CartImage"), task, cart);
        }
    }

    /// <summary>The full-cart move: the train rolls on by the active cart's width (the finish cart's and 0.4 more after the last), then the next cart becomes active.</summary>
    public void OnFullCartViewEvent()
    {
        if (_modelTrain is not { } train)
        {
            return;
        }

        var index = train.ActiveCartIndex;
        var last = index == -1 || index + 1 >= train.CartsNumber;
        _info?.SetActive(false);
        if (index >= train.CartsNumber || index < 0 || index >= _cartWidthList.Count || _train is null || ActiveCartArt() is not { } fullArt)
        {
            train.SetActiveCart();
            return;
        }

        SoundManager.Instance?.CartTaskCompletedSound();
        var distance = _cartWidthList[index];
        if (last)
        {
            distance = SpriteOf(ArtOf(_finishCart)) is { } finish ? WidthOf(finish) : 0f;
            SoundManager.Instance?.TrainRideSound();
        }

        if (index == _cartWidthList.Count - 1)
        {
            distance += LastMoveExtra;
        }

        _moving = true;
        _train.LocalMoveBy(new Vector2(distance, 0f), FullCartMoveSeconds).SetEase(Ease.Linear).SetLink(_train).OnComplete(() =>
        {
            _moving = false;
            train.SetActiveCart();
            MoveCart(fullArt);
        });
    }

    /// <summary>A cart's (or the engine's) art slides on by 0.8 of the active cart's width; for the first cart the next-cart handling runs first.</summary>
    public void MoveCart(SceneObject cartArt)
    {
        if (_modelTrain is not { } train)
        {
            return;
        }

        if (train.ActiveCartIndex == 0 && cartArt == ArtOf(_engine))
        {
            OnNextCartViewEvent();
        }

        var index = train.ActiveCartIndex;
        var width = index >= 0 && index < _cartWidthList.Count ? _cartWidthList[index] : 0f;
        cartArt.LocalMoveBy(new Vector2(CartLeaveShare * width, 0f), CartLeaveSeconds).SetEase(Ease.InQuad).SetLink(cartArt);
    }

    /// <summary>The new active cart's badge turns and swells, and its strip goes to the controller.</summary>
    public void OnNextCartViewEvent()
    {
        if (ActiveCartArt() is not { } cartArt)
        {
            return;
        }

        if (cartArt.Find("CartImage") is not null && cartArt.Find("Task") is { } badge)
        {
            var scale = badge.LocalScale;
            badge.KillTweens();
            badge.SetYaw(0f);
            Tween.Sequence()
                .Append(badge.ScaleTo(scale * 1.15f, 0.3f).SetEase(Ease.Linear))
                .Append(badge.TurnTo(20f, 0.3f).SetEase(Ease.Linear))
                .Append(badge.TurnTo(-20f, 0.4f).SetEase(Ease.Linear))
                .Append(badge.TurnTo(0f, 0.3f).SetEase(Ease.Linear))
                .Append(badge.ScaleTo(scale, 0.3f).SetEase(Ease.InQuad))
                .SetLink(badge);
        }

        if (cartArt.Find("Tilemap/CartTilemap")?.GetBehaviour<TileMap>() is { } strip)
        {
            _controller?.SetPositionCartTilemap(strip);
        }
    }

    public void OnRequestForActiveCartPositionEvent()
    {
        if (ActiveCartObject is { } cart)
        {
            _controller?.ShowMagnetAnimation(cart, true);
        }
    }

    // ----- parts -----

    private static SceneObject? ArtOf(SceneObject? holder) => holder?.Find("CartArt");

    private static SpriteRenderer? SpriteOf(SceneObject? cartArt) => cartArt?.Find("CartImage")?.GetBehaviour<SpriteRenderer>();

    /// <summary>Twice the half-width of the sprite's bounds along x, in the train's own units.</summary>
    public static float WidthOf(SpriteRenderer sprite) => sprite.DrawSize.X * sprite.Owner.LocalScale.X;
}
