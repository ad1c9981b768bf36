using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The in-game settings panel that drops from the header's button: it opens and closes from that button, and
/// a press that begins outside its background closes it. While it is open the game is in menu mode; the
/// panel's shade takes the presses around it, so the press that closes it never reaches the board.
/// </summary>
public sealed class InGameSettings : Behaviour
{
    public SceneObject? settingsPanel;

    /// <summary>The panel's background: a press inside it keeps the panel open.</summary>
    public Image? panelBG;

    public bool _settingsPanelOpen;

    private long _openedFrame = -1;

    public bool IsOpen => _settingsPanelOpen;

    protected override void OnStart() => Close();

    public void ToggleSettingsPanel()
    {
        if (_settingsPanelOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        settingsPanel?.SetActive(true);
        _settingsPanelOpen = true;
        _openedFrame = Time.FrameCount;
        GameViewController.Instance?.SetMenuModeStatus(true);
        SoundManager.Instance?.PlayButtonClickSound();
    }

    public void Close()
    {
        var wasOpen = _settingsPanelOpen;
        settingsPanel?.SetActive(false);
        _settingsPanelOpen = false;
        if (wasOpen)
        {
            GameViewController.Instance?.SetMenuModeStatus(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!_settingsPanelOpen || !Input.PointerPressed || Time.FrameCount <= _openedFrame || panelBG is null)
        {
            return;
        }

        if (!panelBG.RectTransform.ContainsScreenPoint(Input.PointerPosition))
        {
            Close();
        }
    }
}

/// <summary>
/// A button of the in-game settings panel: quit, music, sounds, haptics or how-to-play. The music, sounds and
/// haptics buttons switch the player's stored setting ("Music", "Sound", "Heptic") and show their off mark while
/// it is off.
/// </summary>
public sealed class InGameSettingsButton : Behaviour
{
    public enum InGameSettingsType
    {
        QuitGame = 0,
        Music = 1,
        Sounds = 2,
        Haptic = 3,
        HowToPlay = 4,
    }

    public InGameSettingsType settingsType;
    public SceneObject? disabledIndicator;

    /// <summary>The panel the button lies on; a button that opens something else closes it first.</summary>
    public InGameSettings? panel;

    protected override void OnStart() => Refresh();

    /// <summary>What a press on the button does.</summary>
    public void Pressed()
    {
        switch (settingsType)
        {
            case InGameSettingsType.QuitGame:
                QuitGame();
                break;
            case InGameSettingsType.Music:
                ToggleMusic();
                break;
            case InGameSettingsType.Sounds:
                ToggleSound();
                break;
            case InGameSettingsType.Haptic:
                ToggleHaptic();
                break;
            case InGameSettingsType.HowToPlay:
                HowToPlay();
                break;
        }
    }

    public void QuitGame()
    {
        panel?.Close();
        GameViewController.Instance?.MenuItemQuitGameClicked();
    }

    public void HowToPlay()
    {
        panel?.Close();
        GameViewController.Instance?.ShowShowHowToPlay(0);
    }

    public void ToggleMusic()
    {
        if (DataManager.instance is { } store)
        {
            store.SetMusic(!store.GetMusic());
        }

        Refresh();
    }

    public void ToggleSound()
    {
        if (DataManager.instance is { } store)
        {
            store.SetSound(!store.GetSound());
        }

        Refresh();
    }

    public void ToggleHaptic()
    {
        if (DataManager.instance is { } store)
        {
            store.SetHeptic(!store.GetHeptic());
        }

        Refresh();
    }

    /// <summary>The off mark shows exactly while the button's setting is off.</summary>
    public void Refresh()
    {
        if (disabledIndicator is null || DataManager.instance is not { } store)
        {
            return;
        }

        var on = settingsType switch
        {
            InGameSettingsType.Music => store.GetMusic(),
            InGameSettingsType.Sounds => store.GetSound(),
            InGameSettingsType.Haptic => store.GetHeptic(),
            _ => true,
        };
        disabledIndicator.SetActive(!on);
    }

    /// <summary>The other place that switches sounds may have changed it while the panel was closed.</summary>
    protected override void OnEnable() => Refresh();
}
