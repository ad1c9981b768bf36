using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The menu's pages over the game: the settings page with the sound and haptics switches, the about page with
/// the game's version and the privacy-policy link, and a right-side page. Every page puts the game in menu mode
/// while it shows; the menu's shade takes the presses around a page, so none reaches the board. The haptics
/// switch is the player's one haptic setting ("Heptic"), the one the pulses of the game follow.
/// </summary>
public sealed class MenuView : Behaviour
{
    /// <summary>The setting that holds the privacy-policy address.</summary>
    public const string PrivacyPolicySetting = "PrivacyPolicyAddress";

    public SceneObject? _menu;
    public SceneObject? _rightMenu;
    public SceneObject? _settingsMenu;
    public SceneObject? _settingsMainMenu;
    public SceneObject? _aboutMenu;
    public Label? _appVersion;
    public SceneObject? _hapticsOffImage;
    public SceneObject? _soundOffImage;

    /// <summary>The privacy-policy address; by default the "PrivacyPolicyAddress" setting.</summary>
    public string? privacyPolicyAddress;

    private GameViewController? _controller;

    /// <summary>True while a page of the menu shows.</summary>
    public bool IsOpen => _menu is { ActiveSelf: true };

    protected override void OnStart()
    {
        if (GamePlatform.IsInstalled && privacyPolicyAddress is null)
        {
            privacyPolicyAddress = GamePlatform.Current.Settings.GetString(PrivacyPolicySetting);
        }

        if (!Prefs.HasKey(PreferenceKeys.HAPTIC_KEY))
        {
            Prefs.SetInt(PreferenceKeys.HAPTIC_KEY, 1);
        }

        if (!Prefs.HasKey(PreferenceKeys.SOUND_KEY))
        {
            Prefs.SetInt(PreferenceKeys.SOUND_KEY, 1);
        }

        ReadSettings();
        _controller = GameViewController.Instance;
        if (_controller is { } c)
        {
            c.RightMenuOpenEvent -= RightMenuOpenEvent;
            c.RightMenuOpenEvent += RightMenuOpenEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (_controller is { } c)
        {
            c.RightMenuOpenEvent -= RightMenuOpenEvent;
        }
    }

    /// <summary>Reads the two switches into the menu's flags and shows their off marks.</summary>
    public void ReadSettings()
    {
        GameSettings.HapticOn = Prefs.GetInt(PreferenceKeys.HAPTIC_KEY) == 1;
        GameSettings.SoundOn = Prefs.GetInt(PreferenceKeys.SOUND_KEY) == 1;
        _soundOffImage?.SetActive(!GameSettings.SoundOn);
        _hapticsOffImage?.SetActive(!GameSettings.HapticOn);
    }

    public void RightMenuOpenEvent() => OpenSettings();

    public void OpenSettings()
    {
        ShowPage(_settingsMenu);
        HideChildren(_settingsMenu);
        _settingsMainMenu?.SetActive(true);
        PopIn(_settingsMainMenu);
        ReadSettings();
    }

    public void OpenRightMenu() => ShowPage(_rightMenu);

    public void OpenAbout()
    {
        ShowPage(_settingsMenu);
        HideChildren(_settingsMenu);
        _aboutMenu?.SetActive(true);
        PopIn(_aboutMenu);
        if (_appVersion is not null)
        {
            _appVersion.Text = "Version " + AppInfo.VersionText;
        }
    }

    public void CloseRightMenu() => CloseMenu();

    public void CloseSettings() => CloseMenu();

    public void CloseAbout() => CloseMenu();

    public void ToggleSounds()
    {
        Prefs.SetInt(PreferenceKeys.SOUND_KEY, GameSettings.SoundOn ? 0 : 1);
        ReadSettings();
    }

    public void ToggleHaptics()
    {
        Prefs.SetInt(PreferenceKeys.HAPTIC_KEY, GameSettings.HapticOn ? 0 : 1);
        ReadSettings();
    }

    /// <summary>
    /// Opens the privacy policy in the system's browser: only an absolute http or https address, handed to the
    /// desktop's opener as one argument; any other text is refused with a log line.
    /// </summary>
    public bool OpenPrivacyPolicyLink()
    {
        if (!IsWebAddress(privacyPolicyAddress))
        {
            Log.Warning("The privacy-policy address is not a web page; nothing is opened.");
            return false;
        }

        return DeviceServices.Of(Runtime).OpenAddress(privacyPolicyAddress);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? address) =>
        DeviceServices.TryParseAddress(address, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void QuitGame()
    {
        CloseMenu();
        _controller?.MenuItemQuitGameClicked();
    }

    /// <summary>Shows the menu with one page, and the game goes into menu mode.</summary>
    private void ShowPage(SceneObject? page)
    {
        _menu?.SetActive(true);
        HideChildren(_menu);
        page?.SetActive(true);
        _controller?.SetMenuModeStatus(true);
        SoundManager.Instance?.PlayButtonClickSound();
    }

    private void CloseMenu()
    {
        _rightMenu?.SetActive(false);
        HideChildren(_menu);
        _menu?.SetActive(false);
        _controller?.SetMenuModeStatus(false);
    }

    /// <summary>A page's card grows into place as it shows.</summary>
    private static void PopIn(SceneObject? page)
    {
        if (page?.Find("Panel") is { } card)
        {
            card.KillTweens();
            card.LocalScale = new System.Numerics.Vector2(0.9f, 0.9f);
            card.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetLink(card);
        }
    }

    private static void HideChildren(SceneObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        foreach (var child in obj.Children)
        {
            child.SetActive(false);
        }
    }
}
