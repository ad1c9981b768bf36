using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>
/// The game booted from "Loading" into the lobby on the test clock, for the tester panel: a player past the lobby
/// unlock, the developer tools on (unless the test says otherwise), the scenes that load counted from the start.
/// The tester opens the panel through its one entry point and presses what it shows.
/// </summary>
internal sealed class TesterWorld : IDisposable
{
    public TesterWorld(int nextLevel = 5, int levels = 20, bool developerTools = true, IReadOnlyDictionary<string, object?>? settings = null)
    {
        World = new GameWorld(settings: settings, developerTools: developerTools);
        BootKit.PackageOnly(World, levels);
        BootKit.Prepare(World);
        World.Preferences.SetInt("NextLevel", nextLevel);
        World.Runtime.Scenes.SceneLoaded += scene => Loaded.Add(scene.Name);
        Ui = new UiDriver(World.Runtime, GameWorld.Step);
        World.StartGame();
        RunUntil(() => Scene is "Lobby" or CoreGameScene.Name);
        Loaded.Clear();
    }

    public GameWorld World { get; }

    public UiDriver Ui { get; }

    public IPreferences Prefs => World.Preferences;

    public DataManager Store => World.Store;

    /// <summary>The scenes loaded since the world reached its first scene (or since the test cleared the list).</summary>
    public List<string> Loaded { get; } = [];

    public string Scene => World.Runtime.Scenes.ActiveScene.Name;

    public CheatPanel Panel => PopupManager.Top() as CheatPanel ?? throw new InvalidOperationException("The tester panel is not open.");

    /// <summary>Opens the tester panel as the lobby's hidden entry does, and lets its first frame run.</summary>
    public CheatPanel? Open()
    {
        var panel = TesterPanel.Open();
        Ui.Frames(2);
        return panel;
    }

    /// <summary>Opens a tab, types into an input (when given) and presses the action's button.</summary>
    public void Act(string tab, string button, string? input = null, string? text = null)
    {
        Ui.Tap(tab);
        if (input is not null)
        {
            Ui.Find<InputField>(input).Text = "";
            if (!string.IsNullOrEmpty(text))
            {
                Ui.Type(input, text);
            }
        }

        Ui.Tap(button);
        Ui.Frames(2);
    }

    public void RunUntil(Func<bool> condition, float seconds = 8f) => World.RunUntilWithin(condition, seconds);

    public void Dispose() => World.Dispose();
}
