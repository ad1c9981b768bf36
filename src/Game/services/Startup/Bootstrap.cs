using System.Collections;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The start-up driver of the boot scene "Loading". After the permission step it preloads, with activation
/// held, the lobby once the lobby is unlocked and the core-game scene before; fills the loading bar over
/// <see cref="loadingDurationSeconds"/> while the loading texts take equal turns; and then activates the
/// preloaded scene. Before the core game it reloads the level to play from the stored text of "NextLevel" + 1
/// (or, when that cannot be had, from its packaged level or the last stored level that plays) and grants the
/// first awards due there.
/// </summary>
public sealed class Bootstrap : Behaviour
{
    /// <summary>The loading bar: an image whose fill runs from its initial value to full.</summary>
    public IFillTarget? Loader;

    public int loadingDurationSeconds = 3;

    public List<string> loadingTextList = [];

    /// <summary>The text that shows the loading texts.</summary>
    public Label? loadingTextObject;

    private bool _toLobby;
    private StepSequence? _texts;

    /// <summary>The start-up has decided where the player goes (set once the permission step is over).</summary>
    public bool Decided { get; private set; }

    /// <summary>The preloaded scene was told to activate.</summary>
    public bool Switched { get; private set; }

    /// <summary>Whether the player goes to the lobby (true) or to the core game (false), once <see cref="Decided"/>.</summary>
    public bool GoesToLobby => _toLobby;

    /// <summary>The engine time at which the loading screen started its bar and texts.</summary>
    public double LoadingStartedAt { get; private set; } = double.NaN;

    /// <summary>The boot scene's managers are made (the scene makes them after the loading screen's first frame).</summary>
    public bool ServicesReady { get; set; } = true;

    protected override void OnStart() => StartSequence(Boot());

    private IEnumerator Boot()
    {
        while (!ServicesReady)
        {
            yield return null;
        }

        if (AuthorizationsManager.Instance is { IsAlive: true } authorizations)
        {
            yield return authorizations.AuthorizationPermissions();
        }
        else
        {
            yield return null;
        }

        var store = DataManager.instance;
        var scenes = ScenesController.Instance;
        if (store is null || scenes is null)
        {
            Log.Error("The boot scene has no player data store or scene switcher; the start-up stops.");
            yield break;
        }

        _toLobby = store.GoBackToLobby();
        Decided = true;
        if (_toLobby)
        {
            scenes.LoadLobbyScene(false);
        }
        else
        {
            scenes.LoadCoreGameScene(false);
        }

        var duration = Math.Max(0, loadingDurationSeconds);
        LoadingStartedAt = Time.Time;
        After(duration, SwitchScene, nameof(SwitchScene));
        Loader?.FillTo(1f, duration);
        _texts = StartSequence(ShowLoadingTexts(duration));
    }

    /// <summary>The first text at once, each further one after an equal share of the duration; the last one stays.</summary>
    private IEnumerator ShowLoadingTexts(float duration)
    {
        if (loadingTextObject is null)
        {
            yield break;
        }

        if (loadingTextList.Count == 0)
        {
            loadingTextObject.Text = "";
            yield break;
        }

        var start = Time.Time;
        loadingTextObject.Text = loadingTextList[0];
        var share = (double)duration / loadingTextList.Count;
        for (var i = 1; i < loadingTextList.Count; i++)
        {
            var at = start + share * i;
            yield return new WaitUntil(() => Time.HasReached(at));
            loadingTextObject.Text = loadingTextList[i];
        }
    }

    private void SwitchScene()
    {
        var scenes = ScenesController.Instance;
        var store = DataManager.instance;
        if (scenes is null || store is null)
        {
            return;
        }

        if (_toLobby)
        {
            Switched = true;
            scenes.ActivateLobbyScene();
            return;
        }

        store.dailyBonusAvailable = false;
        StartSequence(OpenCoreGame());
    }

    /// <summary>The message the loading screen shows when there is no level at all to play.</summary>
    public const string NoLevelText = "No level can be played: the game's levels are missing.";

    /// <summary>
    /// The core game opens on a level that plays, never waiting for a stored text: the stored level to play, else
    /// its packaged level (stored again), else the last stored level that plays. Only when there is no level at
    /// all does the loading screen stay, saying so, and look again once a second.
    /// </summary>
    private IEnumerator OpenCoreGame()
    {
        var number = Prefs.GetInt("NextLevel") + 1;
        var told = false;
        while (true)
        {
            var store = DataManager.instance;
            if (store is null)
            {
                yield break;
            }

            if (LevelsManager.PlayableLevel(number, logWhenNone: !told) is { } playable)
            {
                store.levelJsonRaw = playable.Text;
                store.sagaLevel = playable.Level;
                break;
            }

            told = true;
            StopSequence(_texts);
            if (loadingTextObject is not null)
            {
                loadingTextObject.Text = NoLevelText;
            }

            yield return new WaitRealSeconds(1f);
        }

        DataManager.instance!.SetBoosterFirstAward();
        Switched = true;
        ScenesController.Instance?.ActivateCoreGameScene();
    }
}
