using System.Numerics;
using Quorvel.Engine;

/// <summary>The scene objects a tutorial step can name.</summary>
public enum TutorialObjects
{
    Train = 0,
    Ramp = 1,
    Grid = 2,
    BoosterUndo = 3,
    BoosterJoker = 4,
    BoosterReturn3 = 5,
}

/// <summary>What ends a tutorial step.</summary>
public enum NextStepTrigger
{
    TileClick = 0,
    TapAnywhere = 1,
    Button = 2,
    BoosterUndo = 3,
    BoosterJoker = 4,
}

/// <summary>
/// One step of a tutorial, on the step's object: what it highlights, what the player may use, what ends it, and
/// whether it holds the train or moves its own pointing finger. Once started (<see cref="Initiate"/>) it listens
/// for its triggers; the first one ends it, and it then stops listening and raises
/// <see cref="FinishedFTUEStepEvent"/> exactly once. A press ends a tap-anywhere step only when it begins after
/// the step was started, so the press that ended the step before never ends this one too.
/// </summary>
public sealed class FTUEStep : Behaviour
{
    public delegate void FinishedFTUEStepEventHandler();

    public List<TutorialObjects> highlightedObjectsList = [];
    public List<TutorialObjects> interactableObjectsList = [];
    public List<NextStepTrigger> NextStepTriggerList = [];
    public bool stopTheTrain;
    public bool initialHandMove;
    public Vector3 initialHandMoveStartPos;
    public Vector3 initialHandMoveEndPos;
    public float initialHandMoveDuration;

    private GameViewController? _controller;
    private bool _listening;
    private long _startedFrame = -1;

    public event FinishedFTUEStepEventHandler? FinishedFTUEStepEvent;

    public bool StopTheTrain => stopTheTrain;

    public bool InitialHandMove => initialHandMove;

    public Vector3 InitialHandMoveStartPos => initialHandMoveStartPos;

    public Vector3 InitialHandMoveEndPos => initialHandMoveEndPos;

    public float InitialHandMoveDuration => initialHandMoveDuration;

    public IReadOnlyList<TutorialObjects> HighlightedObjectsList => highlightedObjectsList;

    public IReadOnlyList<TutorialObjects> InteractableObjectsList => interactableObjectsList;

    /// <summary>True from <see cref="Initiate"/> until the step ends.</summary>
    public bool IsListening => _listening;

    /// <summary>Starts listening for the step's triggers.</summary>
    public void Initiate()
    {
        StopListening();
        _controller = GameViewController.Instance;
        if (_controller is { } c)
        {
            c.UpdateRampPawnsViewEvent -= OnRampChanged;
            c.UpdateRampPawnsViewEvent += OnRampChanged;
            c.BoosterPlayedEvent -= BoosterPlayedEvent;
            c.BoosterPlayedEvent += BoosterPlayedEvent;
        }

        _startedFrame = Time.FrameCount;
        _listening = true;
    }

    private void OnRampChanged()
    {
        if (NextStepTriggerList.Contains(NextStepTrigger.TileClick))
        {
            FinishedTutorialStep();
        }
    }

    /// <summary>A tile reached the ramp (also bound to controls inside a step object).</summary>
    public void TileClicked() => OnRampChanged();

    /// <summary>A button inside the step's object.</summary>
    public void ButtonClicked()
    {
        if (NextStepTriggerList.Contains(NextStepTrigger.Button))
        {
            FinishedTutorialStep();
        }
    }

    public void BoosterPlayedEvent(BoosterType boosterType)
    {
        var ends = boosterType switch
        {
            BoosterType.Undo => NextStepTriggerList.Contains(NextStepTrigger.BoosterUndo),
            BoosterType.Joker => NextStepTriggerList.Contains(NextStepTrigger.BoosterJoker),
            _ => false,
        };
        if (ends)
        {
            FinishedTutorialStep();
        }
    }

    /// <summary>Ends the step: it stops listening and tells the tutorial, once.</summary>
    public void FinishedTutorialStep()
    {
        if (!_listening)
        {
            return;
        }

        StopListening();
        FinishedFTUEStepEvent?.Invoke();
    }

    /// <summary>Stops listening without ending the step (the tutorial was stopped from outside).</summary>
    public void StopListening()
    {
        _listening = false;
        if (_controller is { } c)
        {
            c.UpdateRampPawnsViewEvent -= OnRampChanged;
            c.BoosterPlayedEvent -= BoosterPlayedEvent;
        }
    }

    protected override void OnUpdate()
    {
        if (_listening && Input.PointerPressed && Time.FrameCount > _startedFrame && NextStepTriggerList.Contains(NextStepTrigger.TapAnywhere))
        {
            FinishedTutorialStep();
        }
    }

    protected override void OnDestroy() => StopListening();
}
