using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game;

/// <summary>
/// The boot scene "Loading": the start-up driver with the managers it uses at once (level store first, then
/// the player data store, the scene switcher and the permission steps), the other long-lived managers, and the
/// loading screen: the title over a fan of tiles, the loading bar and the loading texts. The screen is drawn
/// first: the managers are made on the next frame, behind it.
/// </summary>
public static class LoadingScene
{
    public const string Name = ScenesController.LoadingSceneName;

    public const int LoadingDurationSeconds = 3;

    /// <summary>The fill the loading bar starts from.</summary>
    public const float InitialFill = 0.05f;

    public static readonly Color Background = Color.FromHex("#1B1F3B");
    public static readonly Color BarFrame = Color.FromHex("#0E1226");
    public static readonly Color BarFill = Color.FromHex("#4CC9F0");
    public static readonly Color TitleColour = Color.FromHex("#FFD166");

    public static readonly IReadOnlyList<string> LoadingTexts =
    [
        "Loading the levels...",
        "Polishing the carts...",
        "Sorting the tiles by colour...",
        "All aboard!",
    ];

    public static void Build(Scene scene)
    {
        new SceneObject("Main Camera").AddBehaviour<Camera>().Background = Background;

        // First, so that it hears a failed save from the first change on.
        new SceneObject(Services.SaveFailureNotice.ObjectName).AddBehaviour<Services.SaveFailureNotice>();

        // The loading screen comes first; the managers are made on the frame after its first one (see BootServices).
        var services = new SceneObject("BootServices").AddBehaviour<BootServices>();
        if (DevTools.On)
        {
            ExceptionsManager.Create();
            FPSCounter.Create();
        }

        var canvas = Ui.CreateCanvas("LoadingCanvas");
        var root = canvas.Owner;
        Ui.CreateImage(root, "Background", color: Background).RectTransform.Stretch();

        var title = Ui.CreateLabel(root, "Title", QuorvelGame.Title, 150f, new Vector2(1000f, 200f), TitleColour);
        title.RectTransform.AnchoredPosition = new Vector2(0f, 560f);
        var tagline = Ui.CreateLabel(root, "Tagline", "Tap the tiles, fill the carts", 50f, new Vector2(1000f, 80f), Color.White.WithAlpha(0.85f));
        tagline.RectTransform.AnchoredPosition = new Vector2(0f, 410f);

        string[] tiles = ["Red1", "Green2", "Black3", "Blue4", "Red5Dark"];
        var fan = Ui.CreateElement(root, "Tiles", new Vector2(900f, 300f));
        fan.AnchoredPosition = new Vector2(0f, 80f);
        for (var i = 0; i < tiles.Length; i++)
        {
            var offset = i - (tiles.Length - 1) / 2f;
            var tile = Ui.CreateImage(fan.Owner, "Tile " + tiles[i], tiles[i], new Vector2(165f, 165f));
            tile.RectTransform.AnchoredPosition = new Vector2(offset * 160f, -MathF.Abs(offset) * 28f);
            tile.Owner.LocalRotation = -offset * 8f;
        }

        var frame = Ui.CreateImage(root, "LoadingBar", color: BarFrame, size: new Vector2(780f, 70f));
        frame.RectTransform.AnchoredPosition = new Vector2(0f, -430f);
        var fill = Ui.CreateImage(frame.Owner, "Fill", color: BarFill);
        fill.RectTransform.Stretch(10f, 10f, 10f, 10f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = InitialFill;

        var text = Ui.CreateLabel(root, "LoadingText", "", 46f, new Vector2(1000f, 80f), Color.White);
        text.RectTransform.AnchoredPosition = new Vector2(0f, -530f);

        var boot = new SceneObject("Bootstrap").AddBehaviour<Bootstrap>();
        boot.Loader = fill;
        boot.loadingDurationSeconds = LoadingDurationSeconds;
        boot.loadingTextList = [.. LoadingTexts];
        boot.loadingTextObject = text;
        boot.ServicesReady = false;
        services.Bootstrap = boot;
    }

    /// <summary>
    /// The managers of the boot scene, in the order the start-up needs them: the level store first, then the player
    /// data store (which reads the level to play through it), the scene switcher, the permission steps and the
    /// other long-lived managers.
    /// </summary>
    public static void MakeServices()
    {
        new SceneObject("LevelsManager").AddBehaviour<LevelsManager>();
        new SceneObject("DataManager").AddBehaviour<DataManager>();
        new SceneObject("ScenesController").AddBehaviour<ScenesController>();
        new SceneObject("AuthorizationsManager").AddBehaviour<AuthorizationsManager>();
        SoundManager.Create(new SceneObject("SoundManager"));
        new SceneObject("VideoAdsManager").AddBehaviour<VideoAdsManager>();
        new SceneObject("AnalyticsManager").AddBehaviour<AnalyticsManager>();
        new SceneObject("IAPManager").AddBehaviour<IAPManager>();
        new SceneObject("NotificationsManager").AddBehaviour<NotificationsManager>();
        new SceneObject("MessagingSupport").AddBehaviour<MessagingSupport>();
    }
}

/// <summary>
/// Makes the boot scene's managers once the loading screen's first frame has been drawn, so the screen is up
/// before the configuration, the player's data and the outside services are set up behind it; then lets the
/// start-up driver go on.
/// </summary>
public sealed class BootServices : Behaviour
{
    public Bootstrap? Bootstrap { get; set; }

    protected override void OnStart() => StartSequence(MakeAfterFirstFrame());

    private IEnumerator MakeAfterFirstFrame()
    {
        yield return null;
        LoadingScene.MakeServices();
        if (Bootstrap is { IsAlive: true } boot)
        {
            boot.ServicesReady = true;
        }
    }
}
