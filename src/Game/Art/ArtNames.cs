using System.Globalization;

namespace Quorvel.Game;

/// <summary>
/// Every image name the game draws, in one place: the tiles and strips of the board, the train, the overlays
/// and effects of the core game, the goods and booster icons, the panels, buttons and marks of the popups, the
/// lobby's map, wheel, chests and avatars. Scenes take their names from here; <see cref="All"/> lists them, and
/// the art catalogue has a recipe for each.
/// </summary>
public static class ArtNames
{
    public const int MaxRank = 13;

    public static readonly string[] TileColours = ["Red", "Green", "Black", "Blue"];

    // ----- board, strips and ramp -----

    /// <summary>An empty cell, an empty strip slot and a stack's cell; the queue tap looks for this exact name.</summary>
    public const string Empty = "Empty";

    /// <summary>A hidden tile; the blocked one's name holds "Unknown" and "Dark".</summary>
    public const string Unknown = "Unknown";

    public const string UnknownDark = "UnknownDark";

    /// <summary>The blocker cell (a bush).</summary>
    public const string Blocker = "Bush1";

    public const string Brick = "Brick";

    public const string Joker = "Joker";

    public const string JokerDark = "JokerDark";

    public const string WallLeft = "WallLeft";
    public const string WallRight = "WallRight";
    public const string WallBottom = "WallBottom";
    public const string WallBottomLeft = "WallBottomLeft";
    public const string WallBottomRight = "WallBottomRight";

    public const string RampSlot = "RampSlot";
    public const string RampSlotWarning = "RampSlotWarning";

    /// <summary>The last ramp slot while the extra slot is not usable.</summary>
    public const string RampSlotLocked = "RampSlotLocked";

    public const string RampWarningBanner = "RampWarningBanner";

    public const string BoardFrame = "BoardFrame";

    // ----- train -----

    public static readonly int[] CartSizes = [3, 4];

    public static readonly string[] CartSuffixes =
    [
        "_Red", "_Green", "_Black", "_Blue", "_Multi_Color", "_Pink",
        "_Number", "_Run", "_Run_Red", "_Run_Green", "_Run_Black", "_Run_Blue",
    ];

    /// <summary>A merge cart has a single slot: its art is named for a task of one.</summary>
    public static readonly string MergeCart = Cart(1, "_Merge");

    public const string TrainEngine = "TrainEngine";
    public const string TrainFinishCart = "TrainFinishCart";
    public const string CartBadgeRun = "CartBadgeRun";
    public const string CartBadgeSet = "CartBadgeSet";
    public const string CartIconRun = "CartIconRun";
    public const string CartIconSet = "CartIconSet";
    public const string CartInfo = "CartInfo";
    public const string CartCounter = "CartCounter";
    public const string Rails = "Rails";
    public const string Conductor = "Conductor";

    // ----- overlays of the core game -----

    public const string CurtainClosed = "CurtainClosed";
    public const string CurtainOpen = "CurtainOpen";
    public const string IceClear = "IceClear";
    public const string IceDark = "IceDark";
    public const string Bomb = "Bomb";
    public const string BombLit = "BombLit";
    public const string BombGlow = "BombGlow";
    public const string Frog = "Frog";
    public const string FrogOpen = "FrogOpen";
    public const string Hand = "Hand";
    public const string PointingFinger = "PointingFinger";
    public const string TileGlow = "TileGlow";
    public const string Trail = "Trail";
    public const string MagnetEffect = "MagnetEffect";
    public const string StrikeTrail = "StrikeTrail";
    public const string StrikeGlow = "StrikeGlow";
    public const string StrikeRing = "StrikeRing";
    public const string ExtraSlotIcon = "ExtraSlotIcon";
    public const string StackBase = "StackBase";
    public const string Chain = "Chain";
    public const string HintMark = "HintMark";

    public static string IcePiece(int i) => "IcePiece" + i.ToString(CultureInfo.InvariantCulture);

    public static string TilePiece(int i) => "TilePiece" + i.ToString(CultureInfo.InvariantCulture);

    // ----- particles -----

    public const string ParticleDot = "ParticleDot";
    public const string ParticleSoft = "ParticleSoft";
    public const string ParticleSpark = "ParticleSpark";
    public const string ParticleStar = "ParticleStar";
    public const string ParticleConfetti = "ParticleConfetti";
    public const string ParticleCoin = "ParticleCoin";
    public const string ParticleHeart = "ParticleHeart";

    // ----- goods, boosters and marks -----

    /// <summary>The goods codes of the currency registry: each has an icon named "Icon_" + code.</summary>
    public static readonly string[] GoodsCodes =
    [
        "Hearts", "Coins", "ExtraSlot", "Booster2", "Booster3", "Undo", "Return3", "Shuffle", "Flashlight", "Magnet",
        "Energy", "Revenue", "Speed", "InfiniteHearts", "NoAds", "Video",
    ];

    /// <summary>The boosters in play: each has an icon named "Icon_" + name (shared with the goods of the same name).</summary>
    public static readonly string[] BoosterNames = ["Undo", "Joker", "Shuffle", "Return3", "ExtraRampSlot", "MagicWand", "Revive", "X2Reward", "Flashlight", "Magnet"];

    /// <summary>Other icons: wheel box, lock, marks and the buttons' pictures.</summary>
    public static readonly string[] OtherIcons =
    [
        "Box", "Lock", "Heart", "Coin", "Infinite", "Timer", "Plus", "Star", "StarEmpty", "Check", "Close", "Info", "Question",
        "Settings", "Sound", "SoundOff", "Music", "MusicOff", "Haptic", "HapticOff", "Notification", "NotificationOff",
        "Play", "Profile", "Trophy", "Mission", "WinStreak", "DailyReward", "Wheel", "Shop", "Home", "Gift", "Quit",
        "Privacy", "Mail", "ArrowLeft", "ArrowRight", "ArrowUp", "ArrowDown", "Skull", "Crown", "Edit", "Save", "Delete",
        "Level", "Grid", "Random", "Train",
    ];

    public static string Icon(string code) => "Icon_" + code;

    // ----- panels, buttons and widgets -----

    public static readonly string[] ButtonColours = ["Green", "Blue", "Red", "Yellow", "Gray", "Purple", "Orange"];

    public static string Button(string colour) => "Button_" + colour;

    public const string Panel = "Panel_Popup";
    public const string PanelDark = "Panel_Dark";
    public const string PanelHeader = "Panel_Header";
    public const string PanelInner = "Panel_Inner";
    public const string PanelRow = "Panel_Row";
    public const string PanelTooltip = "Panel_Tooltip";
    public const string PanelToast = "Panel_Toast";
    public const string PanelPill = "Panel_Pill";
    public const string PanelCard = "Panel_Card";
    public const string PanelFooter = "Panel_Footer";
    public const string Ribbon = "Ribbon";
    public const string Backdrop = "Backdrop";
    public const string White = "White";
    public const string WhiteCircle = "WhiteCircle";
    public const string ButtonClose = "Button_Close";
    public const string ButtonRound = "Button_Round";
    public const string ButtonVideo = "Button_Video";
    public const string BarBack = "Bar_Back";
    public const string BarFill = "Bar_Fill";
    public const string BarFillGreen = "Bar_FillGreen";
    public const string ToggleOn = "Toggle_On";
    public const string ToggleOff = "Toggle_Off";
    public const string Checkbox = "Checkbox";
    public const string CheckboxOn = "Checkbox_On";
    public const string DotFilled = "Dot_Filled";
    public const string DotEmpty = "Dot_Empty";
    public const string InputField = "InputField";
    public const string ScrollHandle = "ScrollHandle";
    public const string Badge = "Badge";
    public const string Tab = "Tab";
    public const string TabSelected = "Tab_Selected";
    public const string NavBar = "NavBar";
    public const string Ray = "Ray";
    public const string RayWhite = "RayWhite";
    public const string Shine = "Shine";
    public const string Sparkles = "Sparkles";

    /// <summary>A turning ring that shows a wait (the rewarded-video gate).</summary>
    public const string Spinner = "Spinner";
    public const string Logo = "Logo";
    public const string Meter = "Meter";
    public const string MeterNeedle = "MeterNeedle";
    public const string GreenCircle = "GreenCircle";
    public const string YellowCircle = "YellowCircle";
    public const string SelectedFrame = "SelectedFrame";
    public const string Background = "Background";
    public const string BackgroundGame = "BackgroundGame";
    public const string Cursor = "Cursor";
    public const string HandCursor = "HandCursor";

    // ----- level start and end popups -----

    public const string HardLevelBadge = "HardLevelBadge";
    public const string HardLevelTitle = "HardLevelTitle";
    public const string BrokenHeart = "BrokenHeart";

    /// <summary>The revive offer's picture: a full ramp whose last three tiles lift off.</summary>
    public const string RampFull = "RampFull";

    // ----- features -----

    /// <summary>The feature codes of the new-feature popup: an icon "Feature_" + code and a title "FeatureTitle_" + code each.</summary>
    public static readonly string[] FeatureCodes = ["Blocked", "Hidden", "Curtain", "Ice", "Bomb", "Frog", "Stack", "Queue", "Joker", "Run", "Set", "Merge", "Layers", "Brick", "Blocker", "Multi"];

    public static string Feature(string code) => "Feature_" + code;

    public static string FeatureTitle(string code) => "FeatureTitle_" + code;

    // ----- lobby -----

    /// <summary>
    /// Saga map themes: the map's starting theme "Plane" and the themes of the saga configuration. A bridge
    /// picture joins any theme to any other, as the map may skip a theme between two sections.
    /// </summary>
    public static readonly string[] SagaThemes = ["Plane", "Meadow", "Desert", "Harbor", "Snow", "Night"];

    public static string SagaBackground(string theme) => "Saga_" + theme;

    /// <summary>The core game's backgrounds, one per theme, named as the theme itself.</summary>
    public static IReadOnlyList<string> CoreGameThemes => SagaThemes;

    /// <summary>The background entry between two themes, as the map names it: old theme, " to ", new theme.</summary>
    public static string SagaBridge(string from, string to) => "Saga_" + from + " to " + to;

    /// <summary>A map section of the saga map (ten levels) in a theme.</summary>
    public static string SagaSection(string theme) => "SagaSection_" + theme;

    public const string SagaPathDot = "SagaPathDot";
    public const string SagaMarker = "SagaMarker";
    public const string SkullHard = "SkullHard";
    public const string SkullHarder = "SkullHarder";
    public const string SkullHardest = "SkullHardest";
    public const string SkullClear = "SkullClear";
    public const string NavTab = "NavTab";
    public const string EndOfMap = "EndOfMap";

    public const string LevelNode = "LevelNode";
    public const string LevelNodeDone = "LevelNodeDone";
    public const string LevelNodeCurrent = "LevelNodeCurrent";
    public const string LevelNodeHard = "LevelNodeHard";
    public const string LevelNodeHarder = "LevelNodeHarder";
    public const string LevelNodeHardest = "LevelNodeHardest";
    public const string LevelNodeLocked = "LevelNodeLocked";
    public const string PlayButton = "PlayButton";
    public const string PlayButtonHard = "PlayButtonHard";
    public const string Cloud = "Cloud";
    public const string Tree = "Tree";
    public const string Rock = "Rock";
    public const string Flag = "Flag";

    public const string Wheel = "Wheel";
    public const string WheelFrame = "WheelFrame";
    public const string WheelNeedle = "WheelNeedle";
    public const string WheelLights = "WheelLights";
    public const string WheelPeg = "WheelPeg";
    public const string WheelCenter = "WheelCenter";
    public const string SpinProgress = "SpinProgress";
    public const string SpinProgressDone = "SpinProgressDone";

    public const string StreakStep = "StreakStep";
    public const string StreakStepReached = "StreakStepReached";
    public const string StreakStepFinal = "StreakStepFinal";
    public const string StreakLeaf = "StreakLeaf";
    public const string StreakCircle = "StreakCircle";
    public const string MonsterShadow = "MonsterShadow";

    public const string TrophyBig = "TrophyBig";
    public const string CoinSmall = "CoinSmall";

    public static readonly int AvatarCount = 8;

    public static string Avatar(int i) => "Avatar" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Chest codes; the saga map's chests are "PurpleChest", win-streak chests carry the others.</summary>
    public static readonly string[] ChestCodes = ["PurpleChest", "wooden", "silver", "golden", "royal"];

    public static readonly string[] ChestFrames = ["close", "mid1", "mid2", "open"];

    /// <summary>The chest art as the resources name it: "chests/" + code + "/close", "/mid1", "/mid2" or "/open".</summary>
    public static string Chest(string code, string frame) => "chests/" + code + "/" + frame;

    /// <summary>Shop packs and coin piles (by their place in the shop, 1 the smallest).</summary>
    public static readonly string[] PackNames = ["Starter", "Mega", "Advanced", "Steam", "AllInOne", "NoAds", "SpinWheel"];

    public static string Pack(string name) => "Pack_" + name;

    public static string CoinPile(int i) => "CoinPile" + i.ToString(CultureInfo.InvariantCulture);

    public const int CoinPileCount = 6;

    // ----- names built from play -----

    /// <summary>A free face-up tile: colour name and rank (Red and 7 give Red7); any other colour gives the empty name.</summary>
    public static string Tile(string colour, int rank) =>
        Array.IndexOf(TileColours, colour) >= 0 ? colour + rank.ToString(CultureInfo.InvariantCulture) : string.Empty;

    /// <summary>A blocked face-up tile: the free name and "Dark" (Red7Dark).</summary>
    public static string TileDark(string colour, int rank) => Tile(colour, rank) is { Length: > 0 } n ? n + "Dark" : string.Empty;

    /// <summary>A cart: "Cart_" + task size + suffix (Cart_3_Red).</summary>
    public static string Cart(int size, string suffix) => "Cart_" + size.ToString(CultureInfo.InvariantCulture) + suffix;

    /// <summary>Every name the game can ask for.</summary>
    public static IReadOnlyList<string> All { get; } = BuildAll();

    private static string[] BuildAll()
    {
        var names = new List<string>();
        foreach (var colour in TileColours)
        {
            for (var rank = 1; rank <= MaxRank; rank++)
            {
                names.Add(Tile(colour, rank));
                names.Add(TileDark(colour, rank));
            }
        }

        names.AddRange([Empty, Unknown, UnknownDark, Blocker, Brick, Joker, JokerDark, WallLeft, WallRight, WallBottom, WallBottomLeft, WallBottomRight]);
        names.AddRange([RampSlot, RampSlotWarning, RampSlotLocked, RampWarningBanner, BoardFrame]);

        foreach (var size in CartSizes)
        {
            foreach (var suffix in CartSuffixes)
            {
                names.Add(Cart(size, suffix));
            }
        }

        names.Add(MergeCart);
        names.AddRange([TrainEngine, TrainFinishCart, CartBadgeRun, CartBadgeSet, CartIconRun, CartIconSet, CartInfo, CartCounter, Rails, Conductor]);

        names.AddRange([CurtainClosed, CurtainOpen, IceClear, IceDark, Bomb, BombLit, BombGlow, Frog, FrogOpen, Hand, PointingFinger, TileGlow, Trail, MagnetEffect]);
        names.AddRange([StrikeTrail, StrikeGlow, StrikeRing, ExtraSlotIcon, StackBase, Chain, HintMark]);
        for (var i = 0; i < 4; i++)
        {
            names.Add(IcePiece(i));
            names.Add(TilePiece(i));
        }

        names.AddRange([ParticleDot, ParticleSoft, ParticleSpark, ParticleStar, ParticleConfetti, ParticleCoin, ParticleHeart]);

        foreach (var code in GoodsCodes.Concat(BoosterNames).Concat(OtherIcons).Distinct())
        {
            names.Add(Icon(code));
        }

        foreach (var colour in ButtonColours)
        {
            names.Add(Button(colour));
        }

        names.AddRange([Panel, PanelDark, PanelHeader, PanelInner, PanelRow, PanelTooltip, PanelToast, PanelPill, PanelCard, PanelFooter, Ribbon, Backdrop, White, WhiteCircle]);
        names.AddRange([ButtonClose, ButtonRound, ButtonVideo, BarBack, BarFill, BarFillGreen, ToggleOn, ToggleOff, Checkbox, CheckboxOn, DotFilled, DotEmpty, InputField, ScrollHandle]);
        names.AddRange([Badge, Tab, TabSelected, NavBar, Ray, RayWhite, Shine, Sparkles, Spinner, Logo, Meter, MeterNeedle, GreenCircle, YellowCircle, SelectedFrame, Background, BackgroundGame, Cursor, HandCursor]);

        names.AddRange([HardLevelBadge, HardLevelTitle, BrokenHeart, RampFull]);

        foreach (var code in FeatureCodes)
        {
            names.Add(Feature(code));
            names.Add(FeatureTitle(code));
        }

        names.AddRange(CoreGameThemes);
        foreach (var theme in SagaThemes)
        {
            names.Add(SagaBackground(theme));
            foreach (var next in SagaThemes)
            {
                if (next != theme)
                {
                    names.Add(SagaBridge(theme, next));
                }
            }
        }

        foreach (var theme in SagaThemes)
        {
            names.Add(SagaSection(theme));
        }

        names.AddRange([SagaPathDot, SagaMarker, SkullHard, SkullHarder, SkullHardest, SkullClear, NavTab, EndOfMap]);
        names.AddRange([LevelNode, LevelNodeDone, LevelNodeCurrent, LevelNodeHard, LevelNodeHarder, LevelNodeHardest, LevelNodeLocked, PlayButton, PlayButtonHard, Cloud, Tree, Rock, Flag]);
        names.AddRange([Wheel, WheelFrame, WheelNeedle, WheelLights, WheelPeg, WheelCenter, SpinProgress, SpinProgressDone]);
        names.AddRange([StreakStep, StreakStepReached, StreakStepFinal, StreakLeaf, StreakCircle, MonsterShadow, TrophyBig, CoinSmall]);

        for (var i = 0; i < AvatarCount; i++)
        {
            names.Add(Avatar(i));
        }

        foreach (var code in ChestCodes)
        {
            foreach (var frame in ChestFrames)
            {
                names.Add(Chest(code, frame));
            }
        }

        foreach (var pack in PackNames)
        {
            names.Add(Pack(pack));
        }

        for (var i = 1; i <= CoinPileCount; i++)
        {
            names.Add(CoinPile(i));
        }

        return [.. names.Distinct(StringComparer.Ordinal)];
    }
}
