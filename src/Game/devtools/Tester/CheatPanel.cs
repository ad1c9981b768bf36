using System.Collections;
using System.Globalization;
using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The tester panel of the lobby ("Hidden QA"): four tabs of actions that overwrite the player's data, switch the
/// level store's test modes and the recording mode, and then load the lobby again (or the boot scene, after a
/// level jump or erasing the data). Typed numbers are read strictly; a text that is no number changes nothing and
/// loads nothing. Opening it switches the frame counter on and lets exceptions show on the exception page for the
/// rest of the run. It exists only while the developer tools are on; the lobby's settings open it through
/// <see cref="TesterPanel.Open"/>.
/// </summary>
public sealed partial class CheatPanel : Popup
{
    public const string Breadcrumb = "Lobby Cheat Panel";
    public const string TemplateName = "CheatPanel";

    public static readonly Color SelectedTabText = new(0f, 1f, 0f, 1f);
    public static readonly Color TabText = new(1f, 1f, 1f, 1f);

    // ----- the tabs, set in the template -----

    public Button? LevelBtn;
    public Button? EconomyBtn;
    public Button? GenralBtn;
    public Button? MetaBtn;
    public SceneObject? LevelPanel;
    public SceneObject? EconmyPanel;
    public SceneObject? GenralPanel;
    public SceneObject? MetaPanel;
    public Label? LevelText;
    public Label? EconmyText;
    public Label? GenralText;
    public Label? MetaText;

    /// <summary>The text inputs by name ("xlevelMoveInputField", "updateCoinInputField", ...).</summary>
    public readonly Dictionary<string, InputField> inputs = new(StringComparer.Ordinal);

    /// <summary>The question asked before all data is erased, and the line that tells what the panel waits for.</summary>
    public SceneObject? resetConfirm;
    public Label? statusText;

    private LevelsManager? _readySource;

    public override ID id => ID.Cheat;

    public override void SetBreadcrumbs() => PushBreadcrumb(Breadcrumb);

    protected override void OnStart()
    {
        // A panel made some other way in a player's build goes before it is ever drawn.
        if (!DevTools.On)
        {
            Owner.Destroy();
            return;
        }

        if (FPSCounter.instance is { } counter)
        {
            counter.isActive = true;
        }

        if (DataManager.instance is { } store)
        {
            store.ShowRedExceptionPage = true;
        }

        ListenForTestLevels();
        OnLevelTabClick();
        SetBreadcrumbs();
    }

    protected override void OnDestroy() => StopListening();

    // ----- tabs -----

    public void OnLevelTabClick() => ShowTab(LevelPanel, LevelText);

    public void OnEconmyTabClick() => ShowTab(EconmyPanel, EconmyText);

    public void OnGenralTabClick()
    {
        Log.Info("jdhkdhdk");
        ShowTab(GenralPanel, GenralText);
    }

    public void OnMetaTabClick() => ShowTab(MetaPanel, MetaText);

    private void ShowTab(SceneObject? panel, Label? label)
    {
        foreach (var (tab, text) in new[] { (LevelPanel, LevelText), (EconmyPanel, EconmyText), (GenralPanel, GenralText), (MetaPanel, MetaText) })
        {
            tab?.SetActive(tab == panel);
            if (text is not null)
            {
                text.Color = text == label ? SelectedTabText : TabText;
            }
        }
    }

    // ----- the ready report of the level store's downloads -----

    /// <summary>One handler on the level store of this run, taken off when the panel goes.</summary>
    private void ListenForTestLevels()
    {
        StopListening();
        if (LevelsManager.Instance is { IsAlive: true } levels)
        {
            _readySource = levels;
            levels.TestingLevelReadyEvent += OnTestingLevelReady;
        }
    }

    private void StopListening()
    {
        if (_readySource is not null)
        {
            _readySource.TestingLevelReadyEvent -= OnTestingLevelReady;
            _readySource = null;
        }
    }

    /// <summary>
    /// The level store's report on a download mode: the lobby is loaded again once the levels are in; a failed
    /// download keeps the tester on the panel and says so. Only a panel still open in the lobby acts on it.
    /// </summary>
    public void OnTestingLevelReady(bool success)
    {
        if (!IsAlive || IsClosing || Scenes.ActiveScene.Name != ScenesController.LobbySceneName)
        {
            return;
        }

        if (!success)
        {
            Log.Warning("The test levels did not all arrive; the tester stays on the panel.");
            ShowStatus("The test levels could not be downloaded.");
            return;
        }

        ReloadLobby();
    }

    // ----- what follows an action -----

    private static void ReloadLobby() => ScenesController.Instance?.LoadLobbyScene(true);

    private static void Restart() => ScenesController.Instance?.LoadLoadingScene(true);

    private void ShowStatus(string text)
    {
        if (statusText is not null)
        {
            statusText.Text = text;
        }
    }

    /// <summary>The whole number typed into an input; false for an empty input or a text that is no whole number.</summary>
    private bool Whole(string input, out int value) => DevTools.TryReadWhole(Text(input), input, out value);

    private string Text(string input) => inputs.TryGetValue(input, out var field) ? field.Text : "";

    private static DataManager? Store => DataManager.instance;

    private static string Stamp(DateTime utc) => StoredDate.Format(utc);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private IEnumerator RunToEnd(IEnumerator steps, Action then)
    {
        yield return steps;
        then();
    }
}
