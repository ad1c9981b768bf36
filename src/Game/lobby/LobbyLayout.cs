using System.Numerics;
using Quorvel.Engine;

/// <summary>
/// The layout numbers of the lobby scene, in one place. Places and sizes of the user interface are in the
/// 1080 x 1920 reference frame, anchored as their names say (a bottom place is measured from the screen's bottom
/// edge, a top place from its top edge, the others from its middle, y up). The saga map is a world of its own,
/// seen through its cameras: one map unit is one reference unit on the screen, a map section of ten levels is
/// <see cref="SectionHeight"/> high and the screen's width wide.
/// </summary>
public static class LobbyLayout
{
    public static readonly Vector2 Screen = GameRuntime.ReferenceSize;

    // ----- drawing order and layers -----

    public const int MainCanvasOrder = 0;
    public const int PopupOrder = 100;

    /// <summary>The map's backgrounds and bridges, drawn by the first map camera.</summary>
    public const int MapLayer = 8;

    /// <summary>The map's level buttons, path and the player's icon, drawn by the second map camera.</summary>
    public const int NodeLayer = 9;

    public const int BridgeOrder = 1;
    public const int PathOrder = 2;
    public const int NodeOrder = 5;
    public const int MarkerOrder = 10;

    // ----- the saga map (map units) -----

    /// <summary>One map section: ten levels, the background of one theme.</summary>
    public const float SectionHeight = 3840f;

    /// <summary>Offsets of the map configuration are in units of 100.</summary>
    public const float OffsetUnit = 100f;

    /// <summary>The backgrounds are laid at this scale (their pictures are a section at 1 map unit per 100).</summary>
    public const float PictureScale = 100f;

    /// <summary>A background picture's size before its scale: the screen's width and a section's height.</summary>
    public static readonly Vector2 SectionPicture = new(Screen.X / PictureScale, SectionHeight / PictureScale);

    /// <summary>A bridge picture straddles the seam between two sections.</summary>
    public static readonly Vector2 BridgePicture = new(Screen.X / PictureScale, 4.8f);

    public const float NodeSize = 170f;
    public const float CurrentNodeScale = 1.1f;
    public const float NodeNumberSize = 66f;
    public const float SkullSize = 84f;
    public static readonly Vector2 SkullPlace = new(0f, 92f);

    /// <summary>A chest beside its node: on the right at (275, 172); on the left (the default) mirrored.</summary>
    public static readonly Vector2 ChestRight = new(275f, 172f);
    public static readonly Vector2 ChestLeft = new(-275f, 172f);
    public const float ChestSize = 150f;

    /// <summary>Dots between two laid buttons.</summary>
    public const int PathDots = 4;
    public const float PathDotSize = 34f;

    /// <summary>The player's icon floats above the node it stands at.</summary>
    public static readonly Vector2 MarkerLift = new(0f, 150f);
    public static readonly Vector2 MarkerSize = new(150f, 180f);
    public const float MarkerAvatarSize = 112f;

    /// <summary>The map scroller keeps the camera this far inside the first and last laid buttons.</summary>
    public const float CameraMargin = 700f;

    /// <summary>The walk from one button to the next runs at this speed (2/3 s of running time).</summary>
    public const float WalkSpeed = 1.5f;

    public const float ScrollMaxSpeed = 90f;
    public const float ScrollDeceleration = 2.5f;

    // ----- the shell -----

    public const float PageWidth = 1080f;

    /// <summary>Pages per second the pager turns at when it is not dragged.</summary>
    public const float PagerSpeed = 4f;

    public const int ShopPage = 0;
    public const int HomePage = 1;
    public const int WheelPage = 2;

    /// <summary>A sideways drag that ends short of this share of the screen's width (and of 0.2 of a page) snaps back.</summary>
    public const float TurnShare = 0.3f;

    public const float SnapBackPages = 0.2f;

    public const float HeaderHeight = 230f;
    public static readonly Vector2 CoinBarPlace = new(-290f, -115f);
    public static readonly Vector2 HeartBarPlace = new(255f, -115f);
    public static readonly Vector2 BarSize = new(380f, 110f);

    /// <summary>The footer's anchored place from the bottom, and its place while banners are shown.</summary>
    public static readonly Vector2 FooterPlace = new(0f, 100f);
    public static readonly Vector2 FooterPlaceWithBanner = new(0f, 268f);
    public const float FooterHeight = 200f;

    /// <summary>The play button's anchored place from the bottom, and its place while banners are shown.</summary>
    public static readonly Vector2 PlayPlace = new(0f, 420f);
    public static readonly Vector2 PlayPlaceWithBanner = new(0f, 630f);
    public static readonly Vector2 PlaySize = new(560f, 190f);

    /// <summary>The level label on a hard level's play button stands higher, over the multiplier.</summary>
    public static readonly Vector2 HardLevelLabelPlace = new(0f, 40f);

    public static readonly Vector2 SideButtonSize = new(150f, 150f);

    /// <summary>The home page's side columns, from the top: settings and profile under the bars, then the widgets.</summary>
    public static readonly Vector2 ProfilePlace = new(-440f, -330f);
    public static readonly Vector2 SettingsPlace = new(440f, -330f);
    public static readonly Vector2 DailyRewardPlace = new(-440f, -520f);
    public static readonly Vector2 NoAdsPlace = new(-440f, -710f);
    /// <summary>The mission widget stands at the left, above the play button (from the bottom edge).</summary>
    public static readonly Vector2 MissionsPlace = new(-370f, 730f);
    public static readonly Vector2 WinStreakPlace = new(440f, -520f);
    /// <summary>The offers stand under the win-streak button and its countdown.</summary>
    public static readonly Vector2 OffersPlace = new(440f, -890f);

    // ----- the pre-level popup (from the screen's middle) -----

    public static readonly Vector2 LevelPanelSize = new(940f, 1120f);
    public const float LevelPanelY = 45f;

    /// <summary>The counters settle this high above the panel's top edge, the close button this low under the middle.</summary>
    public const float TopItemsY = 240f;
    public const float TopItemsStartY = 420f;
    public const float CloseButtonY = -635f;
    public const float CloseButtonStartY = -900f;

    public static readonly Vector2 BoosterSlotSize = new(210f, 210f);

    /// <summary>A booster's icon fills this share of its slot.</summary>
    public const float BoosterIconShare = 0.62f;
    public const float BoosterSlotSpacing = 250f;
    public const float LockIconSize = 124f;
}
