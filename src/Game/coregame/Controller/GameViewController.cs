/*
 * Boots the core-game scene and sets up each game played in it. Boot reads the level number,
 * pauses, then calls StartNewGame, which resets the per-game fields and has Generate build a board
 * and a matching rules engine. FinalizeStartNewGame starts that engine, either directly or as the
 * callback of a level-start popup, and then subscribes the handlers. Generate replaces the link,
 * the signals, the board and the rules engine together, so references kept from an earlier game
 * are stale. The ads service, the economy event and the overlay are tracked separately, so that
 * their handlers come off on every new registration and in OnDestroy.
 */
using System.Collections;
using System.Globalization;
using BoardMatrix.Game;
using BoardMatrix.GameClasses;
using BoardMatrix.Utilities;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The one controller of the core-game scene. It reads the level to play from the player data store, builds the
/// board and its rules engine for every game, turns taps into moves, relays the rules engine's eleven events as
/// its own view events and raises the rest of the events the views, the overlay and the later parts of the
/// scene listen to. The views animate; the model waits on a view only through the calls the views make back
/// (the end of a flight into a cart, the end of the train's move, the end of a flight to the revive row).
/// </summary>
public sealed partial class GameViewController : Behaviour, IBoosterGameScene
{
    public const string RampAlmostFullWarningKey = "RampAlmostFullWarning";
    public const string RetryLevelKey = "RetryLevel";
    public const float BootDelaySeconds = 0.1f;

    // ----- game state (per game values are reset by StartNewGame) -----

    public int _levelNumber;
    public LevelsLoader1? _levelsLoader;
    /// <summary>
    /// Null before the first Generate, and null again after a level that cannot be built. Code that
    /// may run between games has to test it, as FinalizeStartNewGame, CanRevive and the menu's quit
    /// do.
    /// </summary>
    public GameDirector? _gameDirector;
    public Board? _board;
    public Boosters? _boosters;
    /// <summary>
    /// Emptied by StartNewGame and after both kinds of revive: a revive moves tiles outside the
    /// recorded moves, so undoing an older move would start from a board that no longer matches it.
    /// </summary>
    public readonly Stack<Move> _undoStack = new();
    /// <summary>
    /// Read from the preferences once in Boot and not reset by StartNewGame, unlike the
    /// not-fitting-tiles counter below, which starts at zero in each game.
    /// </summary>
    public int _rampAlmostFullWarningReceived;
    public int _rampTilesNotFitTaskWarningReceivedInGame;
    public int _howToPlayShowed;
    public TileMap? _currentCartTilemap;
    public bool _tutorialStoppedTheTrain;
    public BoosterType boosterTypeToRewardedByVidAd = BoosterType.Unknown;
    /// <summary>
    /// Raised by one in ReviveTheGame and used as the index of the next offer, capped at the last
    /// entry. With three offers, counts 0, 1 and 2 take entries 0, 1 and 2, and a count of 5 still
    /// takes entry 2.
    /// </summary>
    public int currentGameReviveCount;
    public bool _awardedExtraRampSlot;
    public bool _collectedX2Reward;
    public SceneObject? _activeCartObject;
    public int _tilesWentToRamp;
    public bool _inTutorialMode;
    public bool _inTutorialModeAllowGridClick;
    public bool _inMenuMode;
    public bool _inCartInfoMode;
    public bool _inRecordingMode;
    public int _currentNumberOfClicksForCheats;
    public bool _currentHintRequired;
    public int currentLevelHints;

    // ----- scene settings (set by the scene; the controller only reads them) -----

    public List<string> _levels = [];
    public SceneObject? _gameBoard;
    public SceneObject? _gridFlatPanel;
    /// <summary>
    /// Carries the RampView that ResumeBoard looks up to draw the ramp again after a popup has
    /// hidden the board.
    /// </summary>
    public SceneObject? _rampPanel;
    public SceneObject? _trainPanel;
    public bool _vessickStyle;
    public bool _useWalls;
    /// <summary>
    /// The map that getTopRightTileLocation searches for the tutorial hand's target; when it is
    /// null the hand's place is the origin.
    /// </summary>
    public TileMap? _gridFlat;
    public TileMap? _gridRevive;
    public TileMap? _gridQueue;
    public TileMap? _ramp;
    public List<string> _BGList = [];
    public Image? _BGImage;
    public List<SpriteRenderer> _tileToAnimate = [];
    public SceneObject? _flightLayer;
    public List<Image> _tileToAnimateHint = [];
    public SpriteRenderer? _jokerToAnimate;
    public SceneObject? _cheatsModal;
    public int _requiredClicksToLoadCheats = 5;
    public int _DurationSecondsForRequiredClicks = 1;
    public int _hintsPerLevel = 3;
    public int _maxLevelToShowHint = 30;
    public SceneObject? _GameHeader;
    public SceneObject? _HeaderCarts;
    public Label? _HeaderCartsCounter;
    public SceneObject? _HeaderCartsCheckmark;
    public Label? _HeaderLevelNumber;
    public SceneObject? _footer;
    public SceneObject? _purchaseSuccess;
    public SceneObject? _purchaseFail;
    public TrainView? trainView;
    public xGridDepthView? depthView;

    /// <summary>The jumping blockers' random source of each game; by default a stream of the engine's seeded source.</summary>
    public Func<Random>? boardRandomSource;

    /// <summary>
    /// Belongs to one game: Generate retires the old link before it makes the next, and OnDestroy
    /// retires the last one.
    /// </summary>
    private GameLink? _link;
    /// <summary>
    /// Replaced by Generate for every game and handed to the board through its BoardContext, so it
    /// must be read afresh through Signals after a new game starts.
    /// </summary>
    private SceneSignals _signals = new();
    /// <summary>
    /// The very instance that was subscribed to, kept so that the handlers come off that object
    /// even if VideoAdsManager.Instance has changed since.
    /// </summary>
    private VideoAdsManager? _adsSubscribed;
    private VFXPanel? _overlaySubscribed;
    /// <summary>
    /// A flag is enough here, because the economy event is static and there is no instance to
    /// remember.
    /// </summary>
    private bool _economySubscribed;
    /// <summary>
    /// Set first in OnDestroy. A late popup callback or menu click tests it and does nothing on a
    /// destroyed controller.
    /// </summary>
    private bool _destroyed;

    /// <summary>The controller of the loaded core-game scene; the newest wins, and a destroyed one is never it.</summary>
    public static GameViewController? Instance { get; private set; }

    public int LevelNumber => _levelNumber;

    /// <summary>
    /// Null until Generate has run, and also after a failed build, because Generate stores the
    /// failed result in the field.
    /// </summary>
    public Board? Board => _board;

    public GameDirector? Director => _gameDirector;

    /// <summary>
    /// While this is true, CartClicked ignores taps on carts, so the explanation on show is not
    /// asked for a second time.
    /// </summary>
    public bool InCartInfoMode
    {
        get => _inCartInfoMode;
        set => _inCartInfoMode = value;
    }

    public bool UseWalls => _useWalls;

    /// <summary>The effects overlay of the scene, while it lives.</summary>
    public VFXPanel? Overlay => VFXPanel.instance is { IsAlive: true } overlay ? overlay : null;

    /// <summary>The link of the game in play to the effects overlay.</summary>
    public GameLink? Link => _link;

    /// <summary>The scene as the board of the game in play reaches it: the locked ramp slots and the flight signals.</summary>
    public SceneSignals Signals => _signals;

    // ----- the twenty-eight events -----

    public delegate void EndGameEventHandler();

    public delegate void UpdatePawnsBlockedViewEventHandler();

    public delegate void UpdateRampPawnsViewEventHandler();

    public delegate void UpdateReviveGridPawnsModelEventHandler();

    public delegate void UpdateQueueGridPawnsModelEventHandler();

    public delegate void RampPawnsMovingToCartEventHandler(List<int> fittedPawnsIndexes, TileMap? cartTilemap);

    public delegate void PostRampPawnsRevivedAnimationEventHandler();

    public delegate void PostUndoAnimationEventHandler();

    public delegate void UpdateCartPawnsViewEventHandler();

    public delegate void CartPawnsToCounterEventHandler();

    public delegate void RemoveFromRampToReviveEventEventHandler(List<int> pawnsIndexesToRemove);

    public delegate void FullCartViewEventHandler();

    public delegate void NextCartViewEventHandler();

    public delegate void UpdatedBoosterInventoryEventHandler(BoosterType boosterType);

    public delegate void BoosterPlayedEventHandler(BoosterType boosterType);

    public delegate void RightMenuOpenEventHandler();

    public delegate void StopTutorialEventHandler();

    public delegate void AwardedExtraRampSlotEventHandler();

    public delegate void CartInfoMessageEventHandler(PlayTask playTask);

    public delegate void CartInfoMessageCloseEventHandler();

    public delegate void CheatNewUserEventHandler();

    public delegate void EconomyValueUpdateEventHandler(string type, int amount);

    public delegate void BlockedOnlyGridRequestEventHandler();

    public delegate void PreGameBoosterExtraSlotEventHandler();

    public delegate void RequestForActiveCartPositionEventHandler();

    public event StartGameEventHandler? StartGameEvent;

    public event EndGameEventHandler? EndGameEvent;

    /// <summary>
    /// ReturnExplodedTiles raises this from the overlay's callback when there is an overlay, and at
    /// once when there is none, so listeners redraw in both cases.
    /// </summary>
    public event UpdatePawnsBlockedViewEventHandler? UpdatePawnsBlockedViewEvent;

    public event UpdateRampPawnsViewEventHandler? UpdateRampPawnsViewEvent;

    public event UpdateReviveGridPawnsModelEventHandler? UpdateReviveGridPawnsModelEvent;

    public event UpdateQueueGridPawnsModelEventHandler? UpdateQueueGridPawnsModelEvent;

    /// <summary>
    /// A listener may be told of the same tiles twice: when a popup hides the board during the
    /// flight, ResumeBoard sends the flight again with the slots where the tiles stand by then.
    /// </summary>
    public event RampPawnsMovingToCartEventHandler? RampPawnsMovingToCartEvent;

    public event PostRampPawnsRevivedAnimationEventHandler? PostRampPawnsRevivedAnimationEvent;

#pragma warning disable CS0414 // Raised by the parts of the scene that play boosters and explain carts.
    public event PostUndoAnimationEventHandler? PostUndoAnimationEvent;
#pragma warning restore CS0414

    public event UpdateCartPawnsViewEventHandler? UpdateCartPawnsViewEvent;

    public event CartPawnsToCounterEventHandler? CartPawnsToCounterEvent;

    public event RemoveFromRampToReviveEventEventHandler? RemoveFromRampToReviveEvent;

    public event FullCartViewEventHandler? FullCartViewEvent;

    public event NextCartViewEventHandler? NextCartViewEvent;

    public event UpdatedBoosterInventoryEventHandler? UpdatedBoosterInventoryEvent;

#pragma warning disable CS0414 // Raised by the parts of the scene that play boosters and explain carts.
    public event BoosterPlayedEventHandler? BoosterPlayedEvent;
#pragma warning restore CS0414

    /// <summary>
    /// Raised by RightMenuClicked, and only while input is not locked.
    /// </summary>
    public event RightMenuOpenEventHandler? RightMenuOpenEvent;

    public event StopTutorialEventHandler? StopTutorialEvent;

    public event AwardedExtraRampSlotEventHandler? AwardedExtraRampSlotEvent;

    /// <summary>
    /// Raised by CartClicked when the active cart has a task; without an active cart or a task the
    /// tap passes silently.
    /// </summary>
    public event CartInfoMessageEventHandler? CartInfoMessageEvent;

#pragma warning disable CS0414 // Raised by the parts of the scene that play boosters and explain carts.
    public event CartInfoMessageCloseEventHandler? CartInfoMessageCloseEvent;
#pragma warning restore CS0414

    public event CheatNewUserEventHandler? CheatNewUserEvent;

    public event EconomyValueUpdateEventHandler? EconomyValueUpdateEvent;

#pragma warning disable CS0414 // Raised by the parts of the scene that play boosters and explain carts.
    public event BlockedOnlyGridRequestEventHandler? BlockedOnlyGridRequestEvent;
#pragma warning restore CS0414

    public event PreGameBoosterExtraSlotEventHandler? PreGameBoosterExtraSlotEvent;

#pragma warning disable CS0414 // Raised by the parts of the scene that play boosters and explain carts.
    public event RequestForActiveCartPositionEventHandler? RequestForActiveCartPositionEvent;
#pragma warning restore CS0414

    public event CurtainsToggleEventHandler? CurtainsToggleEvent;

    public event IceBreakEventHandler? IceBreakEvent;

    // ----- creation and boot -----

    protected override void OnCreate()
    {
        if (Instance is { } older && older != this)
        {
            Instance = null;
        }

        Instance = this;
        // Boot runs as a sequence because it has to wait in the middle, so OnCreate returns before
        // the first game has been set up.
        StartSequence(Boot());
    }

    /// <summary>
    /// Marks the controller as destroyed before anything is taken apart, then cuts its ties to the
    /// outside: long-lived handlers, link and rules engine. The view events are emptied last.
    /// </summary>
    protected override void OnDestroy()
    {
        _destroyed = true;
        UnregisterLongLived();
        _link?.Retire();
        _gameDirector?.Dispose();
        // When a newer controller has already taken the place, Instance points to that one and
        // must be left alone; only the current holder clears it.
        if (Instance == this)
        {
            Instance = null;
        }

        ClearEvents();
    }

    /// <summary>
    /// Prepares what lasts for the whole scene: the level loader, the boosters and the stored
    /// warning count. What belongs to a single game is left to StartNewGame, which can run again
    /// without another boot.
    /// </summary>
    private IEnumerator Boot()
    {
        VideoAdsManager.Instance?.HideBanner();
        var store = DataManager.instance;
        // Without a player data store the scene still boots, at level 1.
        _levelNumber = store?.LevelNumber ?? 1;
        Log.Info("sagaLevel Number = " + _levelNumber.ToString(CultureInfo.InvariantCulture));
        _rampAlmostFullWarningReceived = Prefs.GetInt(RampAlmostFullWarningKey);
        _cheatsModal?.SetActive(false);
        TweenSystem.Of(Runtime).KillAll();
        _levelsLoader = new LevelsLoader1 { developmentMode = false };
        _levelsLoader.Load(_levelNumber, _levels);
        var boosters = new StoreBoosters();
        // One StoreBoosters object is passed for both arguments, so both roles work on the same
        // instance.
        _boosters = new Boosters(this, boosters, boosters);
        ClosePurchaseModal();
        _GameHeader?.SetActive(true);
        // Control goes back to the engine here for a tenth of a second, so objects of the scene
        // that are created in the same frame are there before the first game is built.
        yield return new WaitSeconds(BootDelaySeconds);
        StartNewGame();
    }

    public void ClosePurchaseModal()
    {
        _purchaseSuccess?.SetActive(false);
        _purchaseFail?.SetActive(false);
    }

    // ----- a new game -----

    /// <summary>Sets up the next game in this scene: the level the player data store holds, a new board and rules engine.</summary>
    public void StartNewGame()
    {
        ResetEndOfGame();
        var store = DataManager.instance;
        if (store is not null)
        {
            store.levelStats.status = LevelStatus.OnGoing;
        }

        // A mode left on by the previous game would carry over into this one, for example making
        // CartClicked ignore taps, so the four flags are dropped together.
        _inTutorialMode = _inMenuMode = _inCartInfoMode = _inTutorialModeAllowGridClick = false;
        _gameBoard?.SetActive(true);
        _HeaderCarts?.SetActive(true);
        _gridFlatPanel?.SetActive(true);
        _rampPanel?.SetActive(true);
        _ramp?.Owner.SetActive(true);
        _footer?.SetActive(true);
        _HeaderCartsCheckmark?.SetActive(false);
        _undoStack.Clear();
        currentGameReviveCount = 0;
        _awardedExtraRampSlot = false;
        ResetBoostersForNewGame();
        _collectedX2Reward = false;
        _rampTilesNotFitTaskWarningReceivedInGame = 0;
        _GameHeader?.SetActive(true);
        // The header and the footer have just been switched on. If an earlier game in this scene
        // turned recording on, this call hides them again; otherwise it does nothing.
        SetRecordingMode();
        // Read again for each game, because the store may have moved on to another level since
        // Boot. Without a store the number stays as it was.
        _levelNumber = store?.LevelNumber ?? _levelNumber;
        if (_HeaderLevelNumber is not null)
        {
            _HeaderLevelNumber.Text = "Level " + _levelNumber.ToString(CultureInfo.InvariantCulture);
        }

        _activeCartObject = null;
        _tilesWentToRamp = 0;
        _currentCartTilemap = null;
        ResetMoves();
        Overlay?.ClearData();
        store?.SetBoosterFirstAward();
        store?.StartNewGame();
        SetBackgroundByTheme(store?.CurrentLevelTheme() ?? "");
        // This call and the next come before Generate, which takes the level text from the store
        // or from the test level; an override made later would miss this game.
        LevelsManager.Instance?.SetOverrideProductionLevels();
        LevelsManager.Instance?.SetTestingLevelJsonForNextGame();
        if (!Generate())
        {
            // Nothing more to do: LeaveUnplayableLevel has already shown the banner and scheduled
            // the way back to the lobby.
            return;
        }

        // The board cannot be null here, since Generate returns true only after it has stored one.
        ShowCartsLeft(_board!.Train.CartsNumber);
        if (store is { GameplayRecordingMode: true })
        {
            // The mode is known only now for the first recorded game, after the header and the
            // background have been set, so SetRecordingMode is called a second time to hide them.
            _inRecordingMode = true;
            SetRecordingMode();
        }

        // An opened popup receives FinalizeStartNewGame as its callback and this method stops, so
        // the game starts through the popup. If the popup does not open, the hard-level popup gets
        // its turn, and after that the game starts directly. At most one of the two popups holds
        // the start.
        if (store?.OpenNewFeatureMeta() is { } feature && OpenFeatureUnlockPanel(feature, FinalizeStartNewGame))
        {
            return;
        }

        if (store?.OpenHardLevel() == true && OpenHardLevelPanel(FinalizeStartNewGame))
        {
            return;
        }

        FinalizeStartNewGame();
    }

    /// <summary>Drops the old game and builds the new board and rules engine; false when the level cannot be built.</summary>
    public bool Generate()
    {
        if (_gameDirector is { } old)
        {
            // The old elements are removed while their rules engine still exists. The field is
            // then cleared, so that a failed build below cannot leave the previous game's engine
            // to be started again.
            old.RemoveElements();
            old.Dispose();
            _gameDirector = null;
        }

        _link?.Retire();
        // The new link and signals must exist before GenerateBoard runs, because TryBuild passes
        // both to the board; built earlier, the board would be tied to the retired link of the
        // last game.
        _link = new GameLink();
        _signals = new SceneSignals();
        UpdateLockedSlots();
        _board = GenerateBoard();
        if (_board is null)
        {
            LeaveUnplayableLevel();
            return false;
        }

        _board.VessickStyle = _vessickStyle;
        // A flat board and a depth board follow different rules, but both engines are held as a
        // GameDirector, so the rest of the controller need not tell them apart.
        _gameDirector = _board.IsFlat
            ? new GameDirectorFlatBoard(_board, false, new EngineGameScheduler(this))
            : new GameDirectorDepthBoard(_board, false, new EngineGameScheduler(this));
        return true;
    }

    /// <summary>
    /// The board of the stored level text (in a test play, of the level the editor handed over); when that text
    /// cannot be built (damaged in the store or in a download), the packaged level of the same number; null when
    /// neither can.
    /// </summary>
    public Board? GenerateBoard()
    {
        // A test play without level text falls back to the store's text. Without a store the text
        // is empty, which TryBuild refuses, and the packaged level is tried next.
        var text = StaticData.testLevel && StaticData.levelText.Length > 0 ? StaticData.levelText : DataManager.instance?.levelJsonRaw ?? "";
        if (TryBuild(text, out var board, out var reason))
        {
            return board;
        }

        Log.Warning($"Level {_levelNumber} cannot be built from its stored text ({reason}); the packaged level is used.");
        // Null without an installed platform. The reason then still describes the stored text's
        // failure, and that is what the error below reports.
        var packaged = GamePlatform.IsInstalled ? GamePlatform.Current.Resources.LoadText(LevelsManager.PackagedLevelPath(_levelNumber)) : null;
        if (packaged is not null && TryBuild(packaged, out board, out reason))
        {
            return board;
        }

        Log.Error($"Level {_levelNumber} cannot be built ({reason}).");
        return null;
    }

    /// <summary>
    /// Turns level text into a board without letting a damaged level stop the game: on false, board
    /// is null and reason says why. GenerateBoard calls it up to twice, first for the stored text
    /// and then for the packaged one.
    /// </summary>
    private bool TryBuild(string text, out Board? board, out string reason)
    {
        board = null;
        reason = "no text";
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            // Asked for on each attempt, so the packaged level does not go on with a stream that a
            // failed attempt has partly used. A source that returns null also falls back to the
            // engine's stream.
            var random = boardRandomSource?.Invoke() ?? Runtime.Random.Fork();
            board = new BoardGenerator(BoardGenerator.GenerationType.Code).GenerateBoardFronJSON(_levelNumber, text, new BoardContext(_signals, _link, ModelLog.Instance, random));
            // The generator can also fail by returning null instead of throwing, which counts as a
            // failure with its own reason.
            reason = board is null ? "no board in the document" : "";
            return board is not null;
        }
        catch (Exception error) when (error is JsonDeserialize.LevelDocumentException or FormatException or InvalidOperationException or ArgumentException)
        {
            // Only the exception types in the filter, which stand for bad level content, become a
            // plain false; others go up to the caller. The board is still null here, since it is
            // assigned only when the generator returns.
            reason = error.Message;
            return false;
        }
    }

    /// <summary>The player is told, the hearts the level took are given back, and the way goes back to the lobby.</summary>
    private void LeaveUnplayableLevel()
    {
        var store = DataManager.instance;
        // Hearts are given back only when the level was entered from the lobby, the player has no
        // unlimited hearts and the level has a cost. With a cost of 1, exactly 1 heart is added.
        if (store is { playfromLobby: true, haveUnlimitedHearts: false } && store.GetLevelHearts() > 0)
        {
            store.AddHearts(store.GetLevelHearts());
        }

        ShowStatusBanner("This level cannot be opened", "Back to the map");
        After(StatusBannerSeconds, () => ScenesController.Instance?.LoadLobbyScene(true));
    }

    /// <summary>Starts the game: the rules engine, the music, the subscriptions, the views' start, the hint timer, the frogs.</summary>
    public void FinalizeStartNewGame()
    {
        // A popup may call back after the scene is gone or when there is no rules engine, so both
        // are tested before anything starts.
        if (_gameDirector is null || _destroyed)
        {
            return;
        }

        // Starts before RegisterToEvents, so what this new engine raises during StartGame does not
        // reach the controller's handlers. The views get their start from StartGameEvent below,
        // when the handlers are already in place.
        _gameDirector.StartGame();
        SoundManager.Instance?.PlayCoreGameMusic();
        RegisterToEvents();
        AnalyticsManager.Instance?.SendAnalyticsStartLevelEvent();
        StartGameEvent?.Invoke();
        // Set to zero before the first hint is armed, so that hints are counted for this game
        // alone.
        currentLevelHints = 0;
        SetHintForTask();
        StartSequence(SetJumpingBlockers());
    }

    /// <summary>Subscribes every handler, each removed first, so none is ever registered twice on one source.</summary>
    public void RegisterToEvents()
    {
        // Removing a handler that is not there does nothing, so each pair leaves exactly one
        // subscription, whether or not this method has run before for the same engine.
        if (_gameDirector is { } d)
        {
            d.UpdatePawnsBlockedModelEvent -= OnUpdatePawnsBlockedEvent;
            d.UpdatePawnsBlockedModelEvent += OnUpdatePawnsBlockedEvent;
            d.UpdateRampPawnsModelEvent -= OnUpdateRampPawnsEvent;
            d.UpdateRampPawnsModelEvent += OnUpdateRampPawnsEvent;
            d.UpdateReviveGridPawnsModelEvent -= OnUpdateReviveGridPawnsModelEvent;
            d.UpdateReviveGridPawnsModelEvent += OnUpdateReviveGridPawnsModelEvent;
            d.UpdateQueueGridPawnsModelEvent -= OnUpdateQueueGridPawnsModelEvent;
            d.UpdateQueueGridPawnsModelEvent += OnUpdateQueueGridPawnsModelEvent;
            d.UpdateTrainCartPawnsModelEvent -= GameDirectorOnUpdateTrainCartPawnsModelEvent;
            d.UpdateTrainCartPawnsModelEvent += GameDirectorOnUpdateTrainCartPawnsModelEvent;
            d.RampPawnsMovingToCartEvent -= GameDirectorOnRampPawnsMovingToCartEvent;
            d.RampPawnsMovingToCartEvent += GameDirectorOnRampPawnsMovingToCartEvent;
            d.RemoveFromRampToReviveEvent -= GameDirectorOnRemoveFromRampToReviveEvent;
            d.RemoveFromRampToReviveEvent += GameDirectorOnRemoveFromRampToReviveEvent;
            d.CartPawnsToCounterEvent -= GameDirectorOnCartPawnsToCounterEvent;
            d.CartPawnsToCounterEvent += GameDirectorOnCartPawnsToCounterEvent;
            d.FullCartEvent -= OnFullCartEvent;
            d.FullCartEvent += OnFullCartEvent;
            d.NextCartEvent -= OnNextCartEvent;
            d.NextCartEvent += OnNextCartEvent;
            d.GameEndedEvent -= OnGameEndedEvent;
            d.GameEndedEvent += OnGameEndedEvent;
        }

        if (_boosters is { } b)
        {
            b.UpdatedBoosterInventoryEvent -= OnUpdatedBoosterInventory;
            b.UpdatedBoosterInventoryEvent += OnUpdatedBoosterInventory;
        }

        // These sources may have been replaced since the last game, so the handlers are taken off
        // the remembered instances, not off whatever is current now.
        UnregisterLongLived();
        if (VideoAdsManager.Instance is { IsAlive: true } ads)
        {
            ads.RewardedAdFinishedEvent += RewardedAdFinished;
            ads.InterstitialFinishedEvent += InterstitialFinished;
            // Remembered only when the handlers were really added; with no living ads service the
            // field stays null and there is nothing to remove later.
            _adsSubscribed = ads;
        }

        DataManager.OnEconomyValueUpdate += EconomyValueUpdate;
        _economySubscribed = true;
        if (Overlay is { } overlay)
        {
            overlay.BombExplodeFinishedEvent += InstanceOnBombExplodeFinishedEvent;
            _overlaySubscribed = overlay;
        }
    }

    /// <summary>Takes the handlers off the long-lived sources (the ads service, the economy event, the overlay).</summary>
    private void UnregisterLongLived()
    {
        // Each source is forgotten once its handlers are off, so a second call, as from OnDestroy
        // after a new registration, cannot remove anything twice.
        if (_adsSubscribed is { } ads)
        {
            ads.RewardedAdFinishedEvent -= RewardedAdFinished;
            ads.InterstitialFinishedEvent -= InterstitialFinished;
            _adsSubscribed = null;
        }

        if (_economySubscribed)
        {
            // The event is static and would otherwise keep a destroyed controller reachable and go
            // on calling it.
            DataManager.OnEconomyValueUpdate -= EconomyValueUpdate;
            _economySubscribed = false;
        }

        if (_overlaySubscribed is { } overlay)
        {
            overlay.BombExplodeFinishedEvent -= InstanceOnBombExplodeFinishedEvent;
            _overlaySubscribed = null;
        }
    }

    /// <summary>
    /// Drops the subscribers of every view event, so a late raise finds no one and the controller
    /// no longer holds on to the views. A newly added event needs its line here too.
    /// </summary>
    private void ClearEvents()
    {
        StartGameEvent = null;
        EndGameEvent = null;
        UpdatePawnsBlockedViewEvent = null;
        UpdateRampPawnsViewEvent = null;
        UpdateReviveGridPawnsModelEvent = null;
        UpdateQueueGridPawnsModelEvent = null;
        RampPawnsMovingToCartEvent = null;
        PostRampPawnsRevivedAnimationEvent = null;
        PostUndoAnimationEvent = null;
        UpdateCartPawnsViewEvent = null;
        CartPawnsToCounterEvent = null;
        RemoveFromRampToReviveEvent = null;
        FullCartViewEvent = null;
        NextCartViewEvent = null;
        UpdatedBoosterInventoryEvent = null;
        BoosterPlayedEvent = null;
        RightMenuOpenEvent = null;
        StopTutorialEvent = null;
        AwardedExtraRampSlotEvent = null;
        CartInfoMessageEvent = null;
        CartInfoMessageCloseEvent = null;
        CheatNewUserEvent = null;
        EconomyValueUpdateEvent = null;
        BlockedOnlyGridRequestEvent = null;
        PreGameBoosterExtraSlotEvent = null;
        RequestForActiveCartPositionEvent = null;
        CurtainsToggleEvent = null;
        IceBreakEvent = null;
    }

    // ----- the look of the scene -----

    /// <summary>The first background of the list, replaced by each one named like the theme; the last match wins.</summary>
    public void SetBackgroundByTheme(string themeName)
    {
        if (_BGImage is null || _BGList.Count == 0)
        {
            return;
        }

        // With a list of sky and lake, the theme lake gives lake, and a theme that is not in the
        // list gives sky.
        var chosen = _BGList[0];
        foreach (var name in _BGList)
        {
            if (name == themeName)
            {
                chosen = name;
            }
        }

        _BGImage.Sprite = chosen;
    }

    /// <summary>While recording, the header, the footer and the background are hidden.</summary>
    public void SetRecordingMode()
    {
        // This method only hides. Turning the flag off does not bring anything back; StartNewGame
        // shows the header, the footer and the background again.
        if (!_inRecordingMode)
        {
            return;
        }

        _GameHeader?.SetActive(false);
        _footer?.SetActive(false);
        if (_BGImage is not null)
        {
            _BGImage.Sprite = null;
        }
    }

    public void ShowCartsLeft(int count)
    {
        if (_HeaderCartsCounter is not null)
        {
            _HeaderCartsCounter.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ----- mode flags, written by their owners -----

    public void SetMenuModeStatus(bool inMenuMode) => _inMenuMode = inMenuMode;

    public void SetTutorialStatus(bool inTutorialMode) => _inTutorialMode = inTutorialMode;

    public void SetTutorialStoppedTheTrain(bool tutorialStoppedTheTrain) => _tutorialStoppedTheTrain = tutorialStoppedTheTrain;

    public void SetTutorialllowGridClick(bool inTutorialModeAllowGridClick) => _inTutorialModeAllowGridClick = inTutorialModeAllowGridClick;

    // ----- each frame -----

    protected override void OnUpdate()
    {
        // A press cancels the hint; a tile tap in the same frame has already armed the next one.
        if (Input.PointerPressed && !PopupManager.IsPopupActive() && _hintArmedFrame != Time.FrameCount)
        {
            StopHintTimer();
        }
    }
}
