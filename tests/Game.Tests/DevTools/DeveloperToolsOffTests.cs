using Quorvel.Engine;
using Quorvel.Game.Tests.CoreGame;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>A player's build: with the developer tools off, no way leads to a developer tool.</summary>
public class DeveloperToolsOffTests
{
    [Fact]
    public void The_conductor_the_tester_entry_the_editor_the_mock_and_the_exception_page_are_out_of_reach()
    {
        var level = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3)], ramp: 7);
        using var game = CoreGameWorld.WithLevel(level, developerTools: false);
        var scenes = game.Runtime.Scenes;

        for (var i = 0; i < 5; i++)
        {
            game.Ui.Tap("Conductor");
        }

        game.RunFor(1.1f);
        Assert.Null(game.Controller._cheatsModal);
        Assert.False(game.Ui.Exists("Cheats"));

        // The settings' hidden taps and the access file both come in through this one entry.
        Assert.False(TesterPanel.Available);
        Assert.Null(TesterPanel.Open());
        game.Frames(2);
        Assert.Null(PopupManager.Top());

        // Even a panel made straight from its template goes before it does anything.
        PopupManager.Inst!.AddTemplate(CheatPanel.Template);
        Assert.NotNull(PopupManager.Get<CheatPanel>(Popup.ID.Cheat));
        game.Frames(2);
        Assert.Null(PopupManager.Top());
        Assert.False(game.World.Store.ShowRedExceptionPage);

        Assert.False(scenes.Has(StaticData.LevelDesignSceneName));
        Assert.False(scenes.Has(MockCoreGameScene.Name));
        game.Controller.CheatLevelDesign();
        game.Frames(2);
        Assert.Equal(CoreGameScene.Name, scenes.ActiveScene.Name);

        Assert.Null(ExceptionsManager.Instance);
        Assert.Null(FPSCounter.instance);
        game.World.Store.ShowRedExceptionPage = true;
        Log.Exception(new InvalidOperationException("a player's fault"), "a test");
        Assert.False(game.Ui.Exists("ExceptionPage"));
    }
}
