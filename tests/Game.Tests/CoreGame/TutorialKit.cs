using System.Numerics;
using System.Reflection;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Startup;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>What the tests of the tutorial, the info messages and the menu read and press in the core-game scene.</summary>
internal static class TutorialKit
{
    /// <summary>The attribution token of the tutorial's end, as the build's settings give it.</summary>
    public static readonly IReadOnlyDictionary<string, object?> AttributionSettings = new Dictionary<string, object?>
    {
        [AttributionAnalytics.TutorialCompleteSetting] = "tut001",
    };

    public static FTUE Ftue(this CoreGameWorld game) =>
        game.Runtime.Scenes.ActiveScene.FindBehaviour<FTUE>(includeInactive: true) ?? throw new InvalidOperationException("No tutorial in the scene.");

    public static InfoMessages Info(this CoreGameWorld game) =>
        game.Runtime.Scenes.ActiveScene.FindBehaviour<InfoMessages>(includeInactive: true) ?? throw new InvalidOperationException("No info messages in the scene.");

    public static MenuView Menu(this CoreGameWorld game) =>
        game.Runtime.Scenes.ActiveScene.FindBehaviour<MenuView>(includeInactive: true) ?? throw new InvalidOperationException("No menu in the scene.");

    public static InGameSettings SettingsPanel(this CoreGameWorld game) =>
        game.Runtime.Scenes.ActiveScene.FindBehaviour<InGameSettings>(includeInactive: true) ?? throw new InvalidOperationException("No settings panel in the scene.");

    /// <summary>The name of the step object on show ("" when no tutorial runs).</summary>
    public static string Step(this CoreGameWorld game) => game.Ftue().CurrentStepObject?.Name ?? "";

    /// <summary>Gives the level a tutorial of the test's own steps, before its first game.</summary>
    public static FTUE.TutorialSet UseTutorial(GameViewController controller, int level, params FTUEStepData[] steps)
    {
        var ftue = controller.Runtime.Scenes.ActiveScene.FindBehaviour<FTUE>(includeInactive: true)!;
        var set = GuidesScene.BuildTutorialSet(ftue._tutorialsParent!, "TestTutorial" + level, steps);
        ftue.tutorials[level] = set;
        return set;
    }

    /// <summary>The values the tutorial reported to analytics, in order.</summary>
    public static List<int> TutorialReports(this CoreGameWorld game) =>
        game.World.Events("analytics", "tutorial").Select(e => (int)e["values"]!["value"]!).ToList();

    public static List<string> AttributionTokens(this CoreGameWorld game) =>
        game.World.Events("attribution", "event").Select(e => (string)e["values"]!["token"]!).ToList();

    /// <summary>
    /// The board tile (row, column) under the fingertip of the tutorial's hand. The fingertip lies near the top
    /// of the hand's picture, a little left of its middle.
    /// </summary>
    public static (int Row, int Column) TileUnderHand(this CoreGameWorld game)
    {
        var hand = game.Overlay.CurrentHand ?? throw new InvalidOperationException("No hand is shown.");
        var bounds = hand.GetBehaviour<RectTransform>()!.WorldCorners.Bounds;
        var tip = new Vector2(bounds.Center.X - 0.05f * bounds.Width, bounds.Center.Y + 0.29f * bounds.Height);
        var map = game.Flat._grid!;
        var cell = map.WorldToCell(tip);
        Assert.True(map.HasTile(cell) && map.GetTile(cell) != ArtNames.Empty, $"The hand points at no tile (cell {cell}).");
        return (game.Board.Grid!.Width - cell.X, cell.Y);
    }

    /// <summary>A press in the middle of what an object of the user interface shows, whether or not it takes presses.</summary>
    public static void PressOn(this CoreGameWorld game, SceneObject obj) => game.Press(obj.GetBehaviour<RectTransform>()!.ScreenRect.Center);

    /// <summary>The card of the step on show; pressing it is a press that no control takes.</summary>
    public static SceneObject StepCard(this CoreGameWorld game) => game.Ftue().CurrentStepObject!.FindDeep("Card")!;

    /// <summary>A booster was played, as the booster bar reports it to the scene.</summary>
    public static void BoosterPlayed(this CoreGameWorld game, BoosterType booster)
    {
        var field = typeof(GameViewController).GetField(nameof(GameViewController.BoosterPlayedEvent), BindingFlags.Instance | BindingFlags.NonPublic)!;
        (field.GetValue(game.Controller) as GameViewController.BoosterPlayedEventHandler)?.Invoke(booster);
    }

    public static FTUEStepData StepOf(string name, NextStepTrigger trigger, bool grid = true, bool hold = false, TutorialObjects[]? highlight = null, string? button = null) =>
        new(name, name, highlight ?? [], grid ? [TutorialObjects.Grid] : [], [trigger], StopTheTrain: hold, ButtonText: button);
}
