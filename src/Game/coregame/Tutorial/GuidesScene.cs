using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The parts of the core-game scene that guide the player, built in code: the scripted tutorial (its mask,
/// step cards and pointing fingers on a camera-space canvas that sorts with the board, so a step can raise the
/// board, the ramp or the train above its mask), the level messages and cart explanations, the control on the
/// train that asks for them, and the menu with its header button and pages. Places are reference units from
/// the middle of the screen, y up.
/// </summary>
public static class GuidesScene
{
    public static readonly Color Shade = CoreGameScene.Ink.WithAlpha(0.58f);

    public static void Build(GameViewController controller, Camera camera)
    {
        BuildTutorial(controller, camera);
        InfoMessagesLook.Build(controller, camera);
        MenuLook.Build(controller, camera);
    }

    // ----- the tutorial -----

    private static void BuildTutorial(GameViewController controller, Camera camera)
    {
        var canvas = Ui.CreateCanvas("TutorialCanvas", CoreGameLayout.TutorialOrder, camera);
        canvas.ReceivesPresses = false;
        var ftue = canvas.Owner.AddBehaviour<FTUE>();
        var parent = Ui.CreateStretched(canvas.Owner, "Tutorials").Owner;
        ftue._tutorialsParent = parent;
        ftue._train = controller.trainView?._train;
        ftue._gridFlatTilemap = controller._gridFlat;
        ftue._gridReviveTilemap = controller._gridRevive;
        ftue._rampTilemap = controller._ramp;
        ftue._boosterUndo = controller._footer?.FindDeep("BoosterBar")?.Find(nameof(BoosterType.Undo));
        ftue._boosterJoker = controller._footer?.FindDeep("BoosterBar")?.Find(nameof(BoosterType.Joker));
        ftue._boosterReturn3 = controller._footer?.FindDeep("BoosterBar")?.Find(nameof(BoosterType.Return3));

        var set = BuildTutorialSet(parent, "AfterInstallTutorial", TutorialScripts.AfterInstall);
        ftue.tutorials[FTUE.LevelAfterInstall] = set;
        parent.SetActive(false);
    }

    /// <summary>A tutorial's parent, its object and one step object per step of the script.</summary>
    public static FTUE.TutorialSet BuildTutorialSet(SceneObject tutorialsParent, string name, IReadOnlyList<FTUEStepData> script)
    {
        var tutorialParent = Ui.CreateStretched(tutorialsParent, "_" + name + "Parent").Owner;
        var tutorial = Ui.CreateStretched(tutorialParent, name + "1").Owner;
        var steps = new List<SceneObject>();
        for (var i = 0; i < script.Count; i++)
        {
            steps.Add(BuildStep(tutorial, i, script[i]));
        }

        return new FTUE.TutorialSet(tutorialParent, tutorial, steps);
    }

    private static SceneObject BuildStep(SceneObject tutorial, int index, FTUEStepData data)
    {
        var root = Ui.CreateStretched(tutorial, "Step" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + data.Name).Owner;
        var step = root.AddBehaviour<FTUEStep>();
        step.highlightedObjectsList.AddRange(data.Highlighted);
        step.interactableObjectsList.AddRange(data.Interactable);
        step.NextStepTriggerList.AddRange(data.Triggers);
        step.stopTheTrain = data.StopTheTrain;

        var mask = Ui.CreateImage(root, "Mask", ArtNames.White, color: Shade);
        mask.RectTransform.Stretch();
        mask.RaycastTarget = false;

        var front = Ui.CreateStretched(root, "Front").Owner;
        var frontCanvas = front.AddBehaviour<Canvas>();
        frontCanvas.OverrideSorting = true;
        frontCanvas.SortingOrder = CoreGameLayout.TutorialCardOrder;

        var hasButton = data.ButtonText is not null;
        var size = new Vector2(1000f, hasButton ? 300f : 220f);
        var card = PopupKit.Picture(front, "Card", ArtNames.PanelRow, new Vector2(0f, data.CardY), size);
        card.Type = ImageType.Sliced;
        var conductor = PopupKit.Picture(card.Owner, "Conductor", ArtNames.Conductor, Vector2.Zero, new Vector2(150f, 150f));
        conductor.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, hasButton ? 40f : 0f), new Vector2(150f, 150f));
        var text = PopupKit.Text(card.Owner, "Text", data.Text, 46f, Vector2.Zero, new Vector2(780f, 180f));
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(196f, hasButton ? 40f : 0f), new Vector2(780f, 190f));
        text.Alignment = TextAnchor.MiddleLeft;
        text.BestFit = true;
        text.MinFontSize = 32f;
        text.MaxFontSize = 46f;
        if (data.ButtonText is { } label)
        {
            var button = PopupKit.Button(card.Owner, "Button", label, "Green", new Vector2(120f, -80f), new Vector2(360f, 110f), null, 50f);
            button.OnClick.AddListener(step.ButtonClicked);
        }

        if (data.FingerFrom is { } from && data.FingerTo is { } to)
        {
            step.initialHandMove = true;
            step.initialHandMoveStartPos = from;
            step.initialHandMoveEndPos = to;
            step.initialHandMoveDuration = data.FingerSeconds;
            PopupKit.Picture(front, FTUE.PointingFingerName, ArtNames.PointingFinger, new Vector2(from.X, from.Y), new Vector2(120f, 120f));
        }

        root.SetActive(false);
        return root;
    }
}
