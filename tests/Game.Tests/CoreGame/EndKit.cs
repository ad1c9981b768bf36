using Quorvel.Engine.UI;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>What the end-of-game tests do again and again: press a line of cells, wait for a popup, read the store.</summary>
internal static class EndKit
{
    public static void PressAll(this CoreGameWorld game, params (int Row, int Column)[] cells)
    {
        foreach (var (row, column) in cells)
        {
            game.PressCell(row, column);
            game.RunFor(0.05f);
        }
    }

    /// <summary>The open (not closing) popup of a kind, or null.</summary>
    public static T? Open<T>(this CoreGameWorld game)
        where T : Popup => PopupManager.Inst?.OpenPanels().OfType<T>().FirstOrDefault(static p => !p.IsClosing);

    /// <summary>Runs until a popup of the kind is open and has grown into place; fails after the given game time.</summary>
    public static T WaitFor<T>(this CoreGameWorld game, float seconds = 3f)
        where T : Popup
    {
        game.RunUntil(() => game.Open<T>() is not null, seconds);
        game.RunFor(0.35f);
        return game.Open<T>()!;
    }

    /// <summary>The game of the scene ended: runs until its end status is set.</summary>
    public static void WaitForEnd(this CoreGameWorld game, float seconds = 3f) =>
        game.RunUntil(() => game.Director.EndGameStatus != BoardMatrix.GameClasses.EndGameStatus.GameNotFinished, seconds);

    public static string ActiveScene(this CoreGameWorld game) => game.Runtime.Scenes.ActiveScene.Name;

    public static DataManager Store(this CoreGameWorld game) => game.World.Store;

    public static float Opacity(this Popup panel) => panel.Owner.GetBehaviour<CanvasGroup>()?.Alpha ?? 1f;
}
