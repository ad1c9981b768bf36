using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The scripted tutorial of the core game. When a game starts it picks the tutorial of the level (none on a
/// level the player is retrying), shows its steps one after another, raises what a step highlights above the
/// tutorial's mask, lets board taps through only when the step allows them, holds the train while a step asks
/// for it, keeps the pointing hand on the top-right tile of the board and reports the steps to analytics (on
/// the first level only). Whatever a step raised goes back to the scene's own drawing order when the step
/// ends, and everything the tutorial changed is undone when it ends.
/// </summary>
public sealed class FTUE : Behaviour
{
    public const int LevelAfterInstall = 1;
    public const int LevelForCartInfoIntroduction = 1000001;
    public const int LevelForBoosterExtraSlotIntroduction = 1000002;
    public const int LevelForFourCartTypesIntroduction = 1000003;
    public const int LevelForBoosterJokerIntroduction = 1000004;
    public const int LevelForBoosterUndoIntroduction = 1000007;
    public const int LevelForBoosterReturn3Introduction = 1000010;
    public const int LevelForRUNIntroduction = 1000011;
    public const int LevelForTwoCartTypesIntroduction = 1000014;
    public const int LevelFor4SeatCartIntroduction = 1000023;
    public const int LevelForColorCartIntroduction = 1000041;

    /// <summary>The level whose tutorial is reported to analytics and to attribution.</summary>
    public const int ReportedLevel = 1;

    public const float HandWaitSeconds = 3f;
    public const string PointingFingerName = "PointingFinger";

    // ----- scene settings -----

    public SceneObject? _train;
    public TileMap? _gridFlatTilemap;
    public TileMap? _gridReviveTilemap;
    public TileMap? _rampTilemap;
    public SceneObject? _boosterUndo;
    public SceneObject? _boosterReturn3;
    public SceneObject? _boosterJoker;
    public SceneObject? _tutorialsParent;

    /// <summary>The tutorials by level number: each a parent, the tutorial object and its step objects in order.</summary>
    public readonly Dictionary<int, TutorialSet> tutorials = [];

    // ----- state -----

    public SceneObject? _curentTutorualParent;
    public SceneObject? _curentTutorual;
    public List<SceneObject>? _curentTutorualStepList;
    public int _currentTutorialStepIndex;

    /// <summary>The pending wait of the pointing-hand loop; stopped whenever the hand goes.</summary>
    public DelayedCall? _handTimer;

    public int START_TUTORIAL_ANALYTICS_VALUE;
    public int END_TUTORIAL_ANALYTICS_VALUE;

    private readonly List<Action> _lowerAgain = [];
    private GameViewController? _controller;
    private FTUEStep? _currentStep;
    private int _handMoves;

    /// <summary>One tutorial of the scene.</summary>
    public sealed record TutorialSet(SceneObject Parent, SceneObject Tutorial, List<SceneObject> Steps);

    /// <summary>True while a tutorial runs.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>The step object shown, while a tutorial runs.</summary>
    public SceneObject? CurrentStepObject => IsRunning && _curentTutorualStepList is { } steps && _currentTutorialStepIndex < steps.Count ? steps[_currentTutorialStepIndex] : null;

    protected override void OnCreate()
    {
        START_TUTORIAL_ANALYTICS_VALUE = -1;
        END_TUTORIAL_ANALYTICS_VALUE = -2;
    }

    protected override void OnStart()
    {
        _controller = GameViewController.Instance;
        if (_controller is not { } c)
        {
            return;
        }

        c.StartGameEvent -= StartTutorial;
        c.StartGameEvent += StartTutorial;
        c.StopTutorialEvent -= EndTutorial;
        c.StopTutorialEvent += EndTutorial;
        c.CheatNewUserEvent += ForgetRetry;
    }

    protected override void OnDestroy()
    {
        if (_controller is { } c)
        {
            c.StartGameEvent -= StartTutorial;
            c.StopTutorialEvent -= EndTutorial;
            c.CheatNewUserEvent -= ForgetRetry;
        }

        DropCurrentStep();
    }

    private void ForgetRetry() => Prefs.SetInt(GameViewController.RetryLevelKey, -1);

    /// <summary>While the board is hidden under a result popup or the leave-level question, the tutorial hides with it.</summary>
    protected override void OnUpdate()
    {
        if (!IsRunning || _tutorialsParent is null || _controller?._gameBoard is not { } board)
        {
            return;
        }

        var shown = board.ActiveSelf;
        if (_tutorialsParent.ActiveSelf != shown)
        {
            _tutorialsParent.SetActive(shown);
            Overlay?.CurrentHand?.SetActive(shown);
        }
    }

    // ----- start -----

    /// <summary>A game started: the level's tutorial begins, unless the level has none or is being retried.</summary>
    public void StartTutorial()
    {
        if (IsRunning)
        {
            // A tutorial of the game before that never reached its end leaves nothing behind.
            LeaveQuietly();
        }

        if (_tutorialsParent is null || _controller is not { } c)
        {
            return;
        }

        foreach (var child in _tutorialsParent.Children)
        {
            child.SetActive(false);
        }

        var level = c.LevelNumber;
        if (!tutorials.TryGetValue(level, out var set) || Prefs.GetInt(GameViewController.RetryLevelKey, -1) == level)
        {
            return;
        }

        _curentTutorualParent = set.Parent;
        _curentTutorual = set.Tutorial;
        _curentTutorualStepList = set.Steps;
        _tutorialsParent.SetActive(true);
        set.Parent.SetActive(true);
        foreach (var child in set.Parent.Children)
        {
            child.SetActive(false);
        }

        set.Tutorial.SetActive(true);
        foreach (var child in set.Tutorial.Children)
        {
            child.SetActive(false);
        }

        _currentTutorialStepIndex = 0;
        c.StopTutorialEvent -= EndTutorial;
        c.StopTutorialEvent += EndTutorial;
        IsRunning = true;
        c.SetTutorialStatus(true);
        ShowStep(0);
        Report(START_TUTORIAL_ANALYTICS_VALUE);
    }

    // ----- steps -----

    private void ShowStep(int index)
    {
        if (_curentTutorualStepList is not { } steps || _controller is not { } c)
        {
            return;
        }

        _currentTutorialStepIndex = index;
        if (index >= steps.Count)
        {
            EndTutorial();
            return;
        }

        Report(index + 1);
        if (index > 0)
        {
            steps[index - 1].SetActive(false);
        }

        var stepObject = steps[index];
        if (stepObject.GetBehaviour<FTUEStep>() is not { } step)
        {
            Log.Warning("A tutorial step object carries no step.");
            EndTutorial();
            return;
        }

        DropCurrentStep();
        _currentStep = step;
        step.FinishedFTUEStepEvent -= OnStepFinished;
        step.FinishedFTUEStepEvent += OnStepFinished;
        c.SetTutorialStoppedTheTrain(step.StopTheTrain);

        LowerHighlights();
        foreach (var item in step.HighlightedObjectsList)
        {
            Highlight(item);
        }

        c.SetTutorialllowGridClick(step.InteractableObjectsList.Contains(TutorialObjects.Grid));
        step.Initiate();
        stepObject.SetActive(true);
        MoveStepFinger(step, stepObject);

        Overlay?.AddHand(null, c.getTopRightTileLocation());
        StopHandTimer();
        _handTimer = After(HandWaitSeconds, MoveHand1);
    }

    private void MoveStepFinger(FTUEStep step, SceneObject stepObject)
    {
        if (!step.InitialHandMove || stepObject.FindDeep(PointingFingerName) is not { ActiveInHierarchy: true } finger || finger.GetBehaviour<RectTransform>() is not { } rect)
        {
            return;
        }

        var from = step.InitialHandMoveStartPos;
        var to = step.InitialHandMoveEndPos;
        finger.KillTweens();
        rect.AnchoredPosition = new Vector2(from.X, from.Y);
        rect.AnchorMoveTo(new Vector2(to.X, to.Y), step.InitialHandMoveDuration).SetEase(Ease.InOutQuad).SetLink(finger);
    }

    /// <summary>A step ended: the hand goes, what it raised goes back, the train may go on, and the next step shows.</summary>
    private void OnStepFinished()
    {
        if (!IsRunning || _controller is not { } c)
        {
            return;
        }

        StopHandTimer();
        Overlay?.RemoveHand();
        LowerHighlights();
        c.SetTutorialStoppedTheTrain(false);
        ShowStep(_currentTutorialStepIndex + 1);
    }

    // ----- end -----

    /// <summary>
    /// The end of the tutorial, after its last step or when the train hold gave up: everything it raised goes
    /// back, the board takes taps again, the hand goes, the tutorial's objects hide, and the end is reported.
    /// </summary>
    public void EndTutorial()
    {
        if (!IsRunning)
        {
            return;
        }

        LeaveQuietly();
        Report(END_TUTORIAL_ANALYTICS_VALUE);
        if (_controller?.LevelNumber == ReportedLevel)
        {
            AttributionAnalytics.SendAttributionEventForTutorialComplete();
        }
    }

    /// <summary>Undoes what the tutorial changed in the scene, without a report.</summary>
    private void LeaveQuietly()
    {
        IsRunning = false;
        DropCurrentStep();
        StopHandTimer();
        Overlay?.RemoveHand();
        LowerHighlights();
        if (_controller is { } c)
        {
            c.SetTutorialllowGridClick(false);
            c.SetTutorialStoppedTheTrain(false);
            c.StopTutorialEvent -= EndTutorial;
            c.SetTutorialStatus(false);
        }

        _tutorialsParent?.SetActive(false);
    }

    private void DropCurrentStep()
    {
        if (_currentStep is { } step)
        {
            step.FinishedFTUEStepEvent -= OnStepFinished;
            if (step.IsAlive)
            {
                step.StopListening();
            }
        }

        _currentStep = null;
    }

    private void Report(int value)
    {
        if (_controller?.LevelNumber == ReportedLevel)
        {
            AnalyticsManager.Instance?.SendAnalyticsTutorial(value);
        }
    }

    // ----- the pointing hand -----

    private VFXPanel? Overlay => VFXPanel.instance is { IsAlive: true } overlay ? overlay : null;

    /// <summary>
    /// The hand moves to the top-right tile and taps; 3 s after the move it goes again. Nothing moves once the
    /// hand is gone, and a move that ends after its hand was replaced starts no wait.
    /// </summary>
    public void MoveHand1()
    {
        StopHandTimer();
        if (Overlay is not { CurrentHand: not null } overlay || _controller is not { } c)
        {
            return;
        }

        var move = _handMoves;
        overlay.MoveHand(
            _ =>
            {
                if (move == _handMoves && IsRunning)
                {
                    _handTimer = After(HandWaitSeconds, MoveHand1);
                }
            },
            c.getTopRightTileLocation());
    }

    private void StopHandTimer()
    {
        _handMoves++;
        _handTimer?.Cancel();
        _handTimer = null;
    }

    // ----- drawing orders -----

    /// <summary>Raises an object of the scene above the tutorial's mask and remembers how to put it back.</summary>
    private void Highlight(TutorialObjects item)
    {
        switch (item)
        {
            case TutorialObjects.Grid:
                RaiseMap(_gridFlatTilemap);
                break;
            case TutorialObjects.Ramp:
                RaiseMap(_rampTilemap);
                break;
            case TutorialObjects.Train:
                RaiseObject(_train);
                break;
            case TutorialObjects.BoosterUndo:
                RaiseObject(_boosterUndo);
                break;
            case TutorialObjects.BoosterJoker:
                RaiseObject(_boosterJoker);
                break;
            case TutorialObjects.BoosterReturn3:
                RaiseObject(_boosterReturn3);
                break;
        }
    }

    private void RaiseMap(TileMap? map)
    {
        if (map is null)
        {
            return;
        }

        var order = map.SortingOrder;
        _lowerAgain.Add(() => map.SortingOrder = order);
        map.SortingOrder = CoreGameLayout.TutorialHighlightMapOrder;
    }

    /// <summary>
    /// A world object (the train) is raised as a whole: its lowest drawing order goes to the highlight's and the
    /// rest keep their places above it, so the tiles in the carts and the badges stay on the carts. A user
    /// interface object (a booster button) draws on its own canvas at the highlight's order.
    /// </summary>
    private void RaiseObject(SceneObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        if (obj.GetBehaviour<RectTransform>() is not null)
        {
            var canvas = obj.GetBehaviour<Canvas>() ?? obj.AddBehaviour<Canvas>();
            var (overrides, order) = (canvas.OverrideSorting, canvas.SortingOrder);
            _lowerAgain.Add(() =>
            {
                if (canvas.IsAlive)
                {
                    canvas.SortingOrder = order;
                    canvas.OverrideSorting = overrides;
                }
            });
            canvas.SortingOrder = CoreGameLayout.TutorialHighlightObjectOrder;
            canvas.OverrideSorting = true;
            return;
        }

        var sprites = obj.GetBehavioursInChildren<SpriteRenderer>(includeInactive: true);
        var texts = obj.GetBehavioursInChildren<TextRenderer>(includeInactive: true);
        var maps = obj.GetBehavioursInChildren<TileMap>(includeInactive: true);
        var lowest = int.MaxValue;
        foreach (var s in sprites)
        {
            lowest = Math.Min(lowest, s.SortingOrder);
        }

        if (lowest == int.MaxValue)
        {
            return;
        }

        var by = CoreGameLayout.TutorialHighlightObjectOrder - lowest;
        foreach (var s in sprites)
        {
            Shift(s, () => s.SortingOrder, v => s.SortingOrder = v, by);
        }

        foreach (var t in texts)
        {
            Shift(t, () => t.SortingOrder, v => t.SortingOrder = v, by);
        }

        foreach (var m in maps)
        {
            Shift(m, () => m.SortingOrder, v => m.SortingOrder = v, by);
        }
    }

    private void Shift(Behaviour renderer, Func<int> get, Action<int> set, int by)
    {
        var order = get();
        _lowerAgain.Add(() =>
        {
            if (renderer.IsAlive)
            {
                set(order);
            }
        });
        set(order + by);
    }

    /// <summary>Puts every raised object back at the order it had, last raised first.</summary>
    private void LowerHighlights()
    {
        for (var i = _lowerAgain.Count - 1; i >= 0; i--)
        {
            _lowerAgain[i]();
        }

        _lowerAgain.Clear();
    }
}
