using System.Net;
using System.Text.RegularExpressions;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The lobby's settings: the music, sound, notification and haptic switches, the game's version, the privacy
/// policy and support mail links, and two hidden ways to the tester panel for the developers: four hidden targets
/// tapped 1, 2, 3, 4 within five seconds, and an access file downloaded from the cloud drive. Both open nothing
/// unless the developer tools are on.
///
/// The addresses are settings. The privacy page opens only as an http or https address and the mail only as a
/// mailto link with its subject form-encoded, each through the device's opener as one address. The access file is
/// fetched over https only, and its text must be the access code itself.
/// </summary>
public sealed partial class LobbySettingPanel : Popup
{
    public const float TIME_WINDOW = 5.0f;
    public const string SupportSubject = "Quorvel Support";
    public const string SupportMailSetting = "SupportMailAddress";
    public const string AccessFileSetting = "TesterAccess.FileId";
    public const string AccessCodeSetting = "TesterAccess.Code";
    public const long AccessFileMaxBytes = 4096;

    public SceneObject? musicOn;
    public SceneObject? musicOff;
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? notificationOn;
    public SceneObject? notificationOff;
    public SceneObject? heptciOn;
    public SceneObject? heptciOff;
    public Label? appVersion;
    public bool contractorCheat;
    public Button? contractorCheatButton;
    public int cheatClicke = 1;
    public double dateTime;

    public override ID id => ID.Setting;

    /// <summary>The opener pushes the crumb of the settings.</summary>
    public override void SetBreadcrumbs()
    {
    }

    public override void Open()
    {
        ShowSwitches();
        if (appVersion is not null)
        {
            appVersion.Text = "Version " + AppInfo.VersionText;
        }

        contractorCheatButton?.Owner.SetActive(contractorCheat);
    }

    private static DataManager? Store => DataManager.instance;

    private void ShowSwitches()
    {
        Show(musicOn, musicOff, "Music");
        Show(soundOn, soundOff, "Sound");
        Show(notificationOn, notificationOff, "Notification");
        Show(heptciOn, heptciOff, "Heptic");
    }

    private static void Show(SceneObject? on, SceneObject? off, string key)
    {
        var isOn = Prefs.GetInt(key) == 1;
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
    }

    /// <summary>1 becomes 0, anything else 1.</summary>
    private static bool Flipped(string key) => Prefs.GetInt(key) != 1;

    public void OnMusicBtnCLicked()
    {
        Store?.SetMusic(Flipped("Music"));
        ShowSwitches();
    }

    public void OnSoundBtnCLicked()
    {
        Store?.SetSound(Flipped("Sound"));
        ShowSwitches();
    }

    public void OnNotificationBtnCLicked()
    {
        Store?.SetNotification(Flipped("Notification"));
        ShowSwitches();
    }

    public void OnHepticBtnCLicked()
    {
        Store?.SetHeptic(Flipped("Heptic"));
        ShowSwitches();
    }

    private static string Setting(string key) => GamePlatform.IsInstalled ? GamePlatform.Current.Settings.GetString(key) ?? "" : "";

    public bool OnPrivacyPolicyBtnCLicked()
    {
        var address = Setting(MenuView.PrivacyPolicySetting);
        if (!MenuView.IsWebAddress(address))
        {
            Log.Warning("The privacy-policy address is not a web page; nothing is opened.");
            return false;
        }

        return DeviceServices.Of(Runtime).OpenAddress(address);
    }

    public bool OnSupportBtnCLicked()
    {
        if (SupportMailLink(Setting(SupportMailSetting)) is not { } link)
        {
            Log.Warning("The support address is not a mail address; nothing is opened.");
            return false;
        }

        return DeviceServices.Of(Runtime).OpenAddress(link);
    }

    /// <summary>
    /// The support mail link: "mailto:" + the address + "?subject=" + the form-encoded subject; null when the
    /// address is not one plain mail address (no spaces, query or header parts of its own).
    /// </summary>
    public static string? SupportMailLink(string? address)
    {
        if (address is null || !MailAddress().IsMatch(address))
        {
            return null;
        }

        return "mailto:" + address + "?subject=" + WebUtility.UrlEncode(SupportSubject);
    }

    [GeneratedRegex(@"^[A-Za-z0-9.!#$*+/=^_`{|}~'-]+@[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]*[A-Za-z0-9])?)+$")]
    private static partial Regex MailAddress();

    // ----- the hidden ways to the tester panel -----

    /// <summary>One tap of the hidden four-target sequence (targets 1 to 4).</summary>
    public void OpenCheatBtn(int index)
    {
        var now = Time.UnscaledTime;
        if (index == 1)
        {
            dateTime = now;
            cheatClicke = 1;
        }

        if (index != cheatClicke)
        {
            dateTime = now;
            cheatClicke = 1;
            return;
        }

        cheatClicke = index + 1;
        if (index == 4 && now - dateTime < TIME_WINDOW)
        {
            cheatClicke = 1;
            TesterEntry.TryOpen("hidden taps");
        }
    }

    public void OpenCheatBtnContractor(int index)
    {
        _ = index;
        _ = GetContractorFile();
    }

    /// <summary>Downloads the access file; its text, spaces round it aside, must be the access code.</summary>
    public async Task<bool> GetContractorFile()
    {
        if (!TesterEntry.Available || !GamePlatform.IsInstalled)
        {
            Log.Info("The access file is not asked for: the developer tools are off.");
            return false;
        }

        var platform = GamePlatform.Current;
        var drive = new CloudDrive(platform.Http, platform.Settings);
        var fileId = Setting(AccessFileSetting);
        var code = Setting(AccessCodeSetting);
        if (drive.DownloadHost is not { Scheme: "https" } || !AccessFileId().IsMatch(fileId) || !AccessCode().IsMatch(code))
        {
            Log.Warning("The access file's settings are missing or unsound (an https drive, a file id, a code of four letters); it is not asked for.");
            return false;
        }

        var result = await drive.DownloadAsync(fileId, AccessFileMaxBytes);
        if (!result.IsSuccess)
        {
            Log.Warning($"The access file could not be downloaded ({result.Outcome}).");
            return false;
        }

        if (!IsAlive || !string.Equals(result.Text?.Trim(), code, StringComparison.Ordinal))
        {
            Log.Info("The access file does not hold the access code.");
            return false;
        }

        return TesterEntry.TryOpen("access file");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{33}$")]
    private static partial Regex AccessFileId();

    [GeneratedRegex("^[A-Za-z]{4}$")]
    private static partial Regex AccessCode();
}
