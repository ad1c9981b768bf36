/*
 * Drives the settings panel, the profile panel and the rating prompt through taps on named scene
 * objects, then reads back the stored flags, the shown objects, the addresses opened and the count
 * of tester panels. A test that needs a world calls Open first; it fills the shared field that
 * OpenSettings and Opened read, so those two fail without it. The tester entry is a static hook,
 * which the constructor points at a counter and Dispose puts back. The mail link cases need no
 * world and call the static method directly.
 */
using Quorvel.Engine;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The settings, the profile and the review prompt of the lobby, opened and pressed as a player does.</summary>
public sealed class SettingsProfileTests : IDisposable
{
    private const string FileId = "0123456789abcdefghijklmnopqrstuvw";
    /// <summary>
    /// Stays null in the cases that never call Open, which is why Dispose checks it.
    /// </summary>
    private LobbyWorld? _lobby;
    /// <summary>
    /// Counts calls of the tester hook. The test framework makes a new instance for each case, so
    /// it starts at zero every time.
    /// </summary>
    private int _testerPanels;

    public SettingsProfileTests() => TesterEntry.Open = () => _testerPanels++;

    public void Dispose()
    {
        // The hook is static and outlives this instance; left in place, it would go on counting
        // into a finished test.
        TesterEntry.Reset();
        _lobby?.Dispose();
    }

    /// <summary>A drive that answers every download with one result and keeps the addresses asked for.</summary>
    private sealed class Drive(HttpTextResult answer) : IHttpText
    {
        public List<Uri> Asked { get; } = [];

        public Task<HttpTextResult> GetTextAsync(Uri address, HttpTextOptions options, CancellationToken cancellationToken = default)
        {
            // The address is noted before the answer is given, so a request that ends in an error
            // is counted as well.
            Asked.Add(address);
            return Task.FromResult(answer);
        }
    }

    /// <summary>
    /// Settings passed in replace the default pair of addresses as a whole and are not merged with
    /// it, so a test must list each setting it relies on.
    /// </summary>
    private LobbyWorld Open(bool developerTools = true, Dictionary<string, object?>? settings = null, IHttpText? http = null) =>
        _lobby = LobbyWorld.Open(12, developerTools: developerTools, http: http, settings: settings ?? new Dictionary<string, object?>
        {
            ["PrivacyPolicyAddress"] = "https://quorvel.example/privacy",
            ["SupportMailAddress"] = "support@quorvel.example",
        });

    private LobbySettingPanel OpenSettings()
    {
        _lobby!.Tap("Home/Settings");
        var panel = Assert.IsType<LobbySettingPanel>(PopupManager.Top());
        _lobby.RunFor(0.3f);
        return panel;
    }

    /// <summary>
    /// Reads what the recording handler was asked to open, in order. The cast holds only while the
    /// test world uses that handler as its device service.
    /// </summary>
    private List<Uri> Opened => ((RecordingAddressHandler)DeviceServices.Of(_lobby!.Runtime).Addresses).Opened;

    /// <summary>
    /// Only a stored 1 counts as on. A stored 7 therefore shows Off first and becomes 1 at the tap,
    /// just as 0 and a missing key do, while 1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData("Music", 1, 0)]
    [InlineData("Sound", 0, 1)]
    [InlineData("Notification", 7, 1)]
    [InlineData("Haptic", null, 1)]
    public void A_switch_flips_its_flag_one_to_zero_and_anything_else_to_one_and_shows_its_state(string row, int? stored, int after)
    {
        var lobby = Open();
        // The haptic flag is stored under "Heptic", though its row is called "Haptic". Using the
        // row's name as the key would set and read a flag the switch does not touch.
        var key = row == "Haptic" ? "Heptic" : row;
        if (stored is { } value)
        {
            Prefs.SetInt(key, value);
        }
        else
        {
            // Removes the key outright, so that the case meets a missing flag and not a stored
            // zero.
            Prefs.DeleteKey(key);
        }

        // The flag has to be stored before the panel opens, because the first two checks look at
        // what the panel draws from it before any tap.
        OpenSettings();
        row = "Setting Panel/Panel/" + row;
        Assert.Equal(stored == 1, lobby.Shown(row + "/On"));
        Assert.Equal(stored != 1, lobby.Shown(row + "/Off"));

        lobby.Tap(row);
        Assert.Equal(after, Prefs.GetInt(key));
        Assert.Equal(after == 1, lobby.Shown(row + "/On"));
        Assert.Equal(after != 1, lobby.Shown(row + "/Off"));
    }

    [Fact]
    public void The_music_switch_stops_and_starts_the_lobby_music_at_once()
    {
        var lobby = Open();
        OpenSettings();
        var music = SoundManager.Instance!.music!;
        // The music must be playing beforehand, or the check after the first tap would pass
        // without the switch having done anything.
        Assert.True(music.IsPlaying);

        lobby.Tap("Setting Panel/Panel/Music");
        Assert.False(music.IsPlaying);
        lobby.Tap("Setting Panel/Panel/Music");
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// Each entry is a button and the seconds to wait before tapping it. The five seconds run from
    /// the latest first button: in "1:0 1:3 2:1 3:1 4:2.5" the last tap comes 7.5 seconds after the
    /// first "1" but 4.5 after the second, so the panel opens. A repeated "2" breaks the order, and
    /// after a late fourth tap only a whole new sequence opens it.
    /// </summary>
    [Theory]
    [InlineData("1:0 2:1 3:1 4:1", true, 1)]
    [InlineData("1:0 2:0 3:0 4:4.7", true, 1)]
    [InlineData("1:0 2:0 3:0 4:5.1", true, 0)]
    [InlineData("1:0 2:1 3:1 4:6 4:0.1", true, 0)]
    [InlineData("1:0 2:0 3:0 4:6 1:0 2:0 3:0 4:0", true, 1)]
    [InlineData("1:0 2:0 2:0 3:0 4:0", true, 0)]
    [InlineData("1:0 1:3 2:1 3:1 4:2.5", true, 1)]
    [InlineData("1:0 2:0 3:0 4:0", false, 0)]
    public void Four_hidden_taps_in_order_within_five_seconds_open_the_tester_panel_only_with_the_developer_tools(string taps, bool developerTools, int opened)
    {
        var lobby = Open(developerTools);
        OpenSettings();
        foreach (var tap in taps.Split(' '))
        {
            var parts = tap.Split(':');
            // The invariant culture reads "4.7" with a point whatever the machine's regional
            // settings are.
            lobby.RunFor(float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            lobby.Tap("Hidden" + parts[0]);
        }

        Assert.Equal(opened, _testerPanels);
    }

    /// <summary>
    /// A trailing line break is tolerated, but a sentence around the code, another letter case or
    /// an error status opens nothing, even when the text is right. Over plain http or without the
    /// developer tools no request is made at all, hence zero asked.
    /// </summary>
    [Theory]
    [InlineData("https://drive.example/", "QRVL", true, HttpOutcome.Success, 1, 1)]
    [InlineData("https://drive.example/", "QRVL\n", true, HttpOutcome.Success, 1, 1)]
    [InlineData("https://drive.example/", "the code is QRVL", true, HttpOutcome.Success, 1, 0)]
    [InlineData("https://drive.example/", "qrvl", true, HttpOutcome.Success, 1, 0)]
    [InlineData("https://drive.example/", "QRVL", true, HttpOutcome.HttpError, 1, 0)]
    [InlineData("http://drive.example/", "QRVL", true, HttpOutcome.Success, 0, 0)]
    [InlineData("https://drive.example/", "QRVL", false, HttpOutcome.Success, 0, 0)]
    public void The_access_file_is_fetched_over_https_only_with_the_developer_tools_and_must_be_the_code_itself(string drive, string text, bool developerTools, HttpOutcome outcome, int asked, int opened)
    {
        var http = new Drive(new HttpTextResult(outcome, outcome == HttpOutcome.Success ? 200 : 500, text, null));
        var lobby = Open(developerTools, new Dictionary<string, object?>
        {
            ["CloudDrive.DownloadHost"] = drive,
            ["TesterAccess.FileId"] = FileId,
            ["TesterAccess.Code"] = "QRVL",
        }, http);
        var panel = OpenSettings();

        Assert.Equal(developerTools, lobby.Shown("TesterAccess"));
        if (developerTools)
        {
            lobby.Tap("TesterAccess");
        }
        else
        {
            // There is no button to tap here, so its handler is called directly. This proves that
            // the handler checks for the developer tools itself and does not rely on the hidden
            // button.
            panel.OpenCheatBtnContractor(0);
        }

        lobby.Frames(2);
        Assert.Equal(asked, http.Asked.Count);
        // This check passes on an empty list, so the count above is what proves that a request was
        // made or withheld.
        Assert.All(http.Asked, static a => Assert.Equal("https://drive.example/uc?export=download&id=" + FileId, a.AbsoluteUri));
        Assert.Equal(opened, _testerPanels);
    }

    /// <summary>
    /// A plus sign in the address stays as it is, while the space in the subject becomes one. A '?'
    /// or '&amp;' is refused because it would add further fields to the link; a space, a host
    /// without a dot and a text that is no mail address give null too.
    /// </summary>
    [Theory]
    [InlineData("support@quorvel.example", "mailto:support@quorvel.example?subject=Quorvel+Support")]
    [InlineData("first.last+games@mail.quorvel.example", "mailto:first.last+games@mail.quorvel.example?subject=Quorvel+Support")]
    [InlineData("support@quorvel.example?cc=someone@else.example", null)]
    [InlineData("support@quorvel.example&body=hi", null)]
    [InlineData("sup port@quorvel.example", null)]
    [InlineData("support@localhost", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void The_support_mail_link_is_one_plain_address_with_the_subject_form_encoded(string address, string? link) =>
        Assert.Equal(link, LobbySettingPanel.SupportMailLink(address));

    /// <summary>
    /// Each field takes only its own kind of address: a mail link is refused as the privacy page
    /// although the support button opens such links. The refused cases expect an empty list, so
    /// nothing at all may reach the opener.
    /// </summary>
    [Theory]
    [InlineData("https://quorvel.example/privacy", "support@quorvel.example", new[] { "https://quorvel.example/privacy", "mailto:support@quorvel.example?subject=Quorvel+Support" })]
    [InlineData("file:///etc/passwd", "support@quorvel.example --help", new string[0])]
    [InlineData("mailto:someone@quorvel.example", "", new string[0])]
    public void The_privacy_page_and_the_support_mail_open_through_the_devices_opener_only_as_web_and_mail_addresses(string privacy, string support, string[] opened)
    {
        var lobby = Open(settings: new Dictionary<string, object?> { ["PrivacyPolicyAddress"] = privacy, ["SupportMailAddress"] = support });
        OpenSettings();

        lobby.Tap("Privacy");
        lobby.Tap("Support");
        // Compares the text each address was made from, in the order of the taps, so that
        // normalising by the Uri class cannot hide a difference.
        Assert.Equal(opened, Opened.Select(static u => u.OriginalString));
    }

    [Fact]
    public void The_settings_show_the_games_version()
    {
        var lobby = Open();
        OpenSettings();
        Assert.Equal("Version " + AppInfo.VersionText, lobby.Text("Version"));
    }

    [Fact]
    public void A_rating_closes_the_prompt_at_once_and_is_stored_only_when_the_review_flow_has_answered_and_a_close_stores_nothing()
    {
        var lobby = Open();
        var review = (LoggedReviewFlow)DeviceServices.Of(lobby.Runtime).Review;
        // A timer without delay runs the call inside the world's own update during the next
        // RunFor, instead of from the test between two frames.
        lobby.Runtime.Timers.Schedule(null, 0f, lobby.Store.ShowRateUsPanel);
        lobby.RunFor(0.3f);
        lobby.Tap("Rate Us Panel/Panel/Close");
        lobby.RunFor(1f);
        Assert.Null(PopupManager.Top());
        // Closing leaves the stored rating at zero, so the second half of the test starts from the
        // same state as the first.
        Assert.Equal(0, lobby.Store.GetRateUs());

        lobby.Runtime.Timers.Schedule(null, 0f, lobby.Store.ShowRateUsPanel);
        lobby.RunFor(0.3f);
        lobby.Tap("Rate");
        lobby.Frames(1);
        Assert.Null(PopupManager.Top());
        // One frame after the tap the prompt is gone but nothing is stored yet; this is what
        // separates closing from storing.
        Assert.Equal(0, lobby.Store.GetRateUs());
        // The launch of the review flow comes first and its answer after it, so the rating is read
        // only after a further half second.
        lobby.RunUntil(() => review.Launches == 1, 2f);
        lobby.RunFor(0.5f);
        Assert.Equal(1, lobby.Store.GetRateUs());
    }

    [Fact]
    public void A_first_profile_shows_guest_the_fourth_avatar_and_one_day_played_and_its_close_stores_the_name_and_redraws_the_home_avatar()
    {
        var lobby = Open();
        lobby.Tap("Home/Profile");
        var panel = Assert.IsType<ProfilePanel>(PopupManager.Top());
        lobby.RunFor(0.3f);
        Assert.Equal("Guest", panel.name!.Text);
        Assert.Equal("1", panel.playedDays!.Text);
        Assert.Equal(lobby.Store.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture), panel.coins!.Text);
        // The index counts from zero, so 3 is the fourth avatar.
        Assert.Equal([3], Selected(panel));
        Assert.Equal("Lobby::Profile Panel", lobby.Trail);

        lobby.Tap("Avatar5");
        Assert.Equal([5], Selected(panel));
        // The avatar is stored by the tap itself, with the panel still open, whereas the name is
        // stored only when the panel closes.
        Assert.Equal(5, Prefs.GetInt("Avatar"));
        panel.name.Text = "";
        lobby.Tap("Profile Panel/Panel/Close");
        lobby.Frames(2);
        Assert.Equal("", lobby.Store.GetName());
        Assert.Equal(ArtNames.Avatar(5), lobby.Home.avatarIconsImage!.Sprite);
        Assert.Equal("Lobby", lobby.Trail);
    }

    /// <summary>
    /// Lists the indexes of the avatars whose tick and selection frame are both active. Returning a
    /// list and not one index makes a test fail when the previous avatar stays marked.
    /// </summary>
    private static List<int> Selected(ProfilePanel panel) =>
        [.. panel.AvatrBtns.Select(static (b, i) => (b, i)).Where(static x => x.b.tickMark!.ActiveSelf && x.b.Selected!.ActiveSelf).Select(static x => x.i)];

    /// <summary>
    /// The control characters, the text direction mark and the line break are dropped. The cap is
    /// sixteen characters, not sixteen UTF-16 units: the alphabet ends at "p", and sixteen emoji of
    /// two units each are kept whole, so no pair is split.
    /// </summary>
    [Theory]
    [InlineData("Ann\u0007ie", "Annie")]
    [InlineData("Zo\u202Ee\r\n", "Zoe")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600", "\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600")]
    public void A_name_is_stored_without_control_characters_and_capped_at_whole_characters(string typed, string stored)
    {
        var lobby = Open();
        var calls = new List<bool>();
        lobby.Runtime.Timers.Schedule(null, 0f, () => ProfilePanel.Open(calls.Add));
        lobby.RunFor(0.3f);
        var panel = Assert.IsType<ProfilePanel>(PopupManager.Top());
        panel.name!.Text = typed;

        panel.Close();
        // The second close must do nothing: the callback list below still holds a single true.
        panel.Close();
        Assert.Equal(stored, lobby.Store.GetName());
        Assert.Equal([true], calls);
    }
}
