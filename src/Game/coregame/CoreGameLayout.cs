using System.Numerics;
using Quorvel.Engine;

/// <summary>
/// The layout numbers of the core-game scene, in one place. Places and lengths are in the 1080 x 1920 reference
/// frame (y up, origin at the lower-left corner) unless a name says world; one world unit is 100 reference
/// units, and the main camera stands at the world origin, the middle of the frame. The formulas that place the
/// board, the ramp and the train are here too, so the views and the tests use the same ones.
/// </summary>
public static class CoreGameLayout
{
    /// <summary>Reference units per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Half the height the main camera sees, in world units (the whole 1920 frame).</summary>
    public const float CameraSize = 9.6f;

    // ----- drawing order (one order for the main camera's sprites and canvases and the overlay canvases) -----

    public const int BackgroundOrder = -100;
    public const int TrayOrder = -10;
    public const int WallsOrder = -2;
    public const int BoardOrder = 0;
    public const int TrainOrder = 2;
    public const int CartTilesOrder = 3;
    public const int RampOrder = 4;
    public const int HudOrder = 10;
    public const int EffectsOrder = 20;
    public const int FlightOrder = 30;
    public const int HintOrder = 40;

    /// <summary>The tutorial's dim mask; what a step highlights is raised above it, its card and hand lie above that.</summary>
    public const int TutorialOrder = 25;

    public const int TutorialHighlightMapOrder = 30;
    public const int TutorialHighlightObjectOrder = 55;
    public const int TutorialCardOrder = 60;
    public const int TutorialHandOrder = 65;

    /// <summary>The level messages and the cart explanations.</summary>
    public const int InfoMessagesOrder = 70;

    public const int StatusOrder = 80;
    public const int DeveloperOrder = 90;

    /// <summary>The in-game menu and its pages, under the popups (the how-to-play popup opens over it).</summary>
    public const int MenuOrder = 95;

    // ----- bands of the screen, top to bottom (reference units) -----

    public const float HeaderHeight = 150f;
    public const float TrainRailsY = 1545f;
    public const float TrainScale = 0.8f;
    public const float RampY = 1372f;
    public const float BoardTop = 1262f;

    /// <summary>The bottom of the revive strip: the footer with the booster bar lies below it, a gap between.</summary>
    public const float BoardBottom = 300f;

    /// <summary>The band at the bottom of the screen that holds the booster bar.</summary>
    public const float FooterHeight = 236f;

    // ----- the booster bar in the footer -----

    public const float BoosterBarWidth = 1040f;
    public const float BoosterBarBottom = 14f;
    public const float BoosterBarHeight = FooterHeight - 2f * BoosterBarBottom;
    public const float BoosterButton = 164f;

    /// <summary>The x of button <paramref name="index"/> of <paramref name="count"/> in the bar: evenly spread over its width.</summary>
    public static float BoosterButtonX(int index, int count) => (index - (count - 1) / 2f) * (BoosterBarWidth / count);

    /// <summary>Width the board, the strips and the ramp may use.</summary>
    public const float PlayWidth = 1020f;

    /// <summary>The largest cell of the board and the ramp (a small board does not grow beyond it).</summary>
    public const float MaxBoardCell = 150f;

    public const float MaxRampCell = 135f;

    public const float ReviveCell = 104f;

    public const float MaxQueueCell = 120f;

    /// <summary>The tray's margin round the board, in cells.</summary>
    public const float TrayMargin = 0.3f;

    /// <summary>Space kept between the board and the strips above and below it.</summary>
    public const float StripGap = 34f;

    /// <summary>A reference point as a world point.</summary>
    public static Vector2 ToWorld(Vector2 reference) => (reference - GameRuntime.ReferenceSize / 2f) / PixelsPerUnit;

    /// <summary>A length in reference units as world units.</summary>
    public static float ToWorld(float length) => length / PixelsPerUnit;

    public static float WorldY(float referenceY) => (referenceY - GameRuntime.ReferenceSize.Y / 2f) / PixelsPerUnit;

    // ----- the board -----

    /// <summary>
    /// The x-extent R of the board map once a grid <paramref name="width"/> wide and <paramref name="height"/>
    /// high is drawn: the map is sized (height, width) from cell 0 and its rows are drawn at x = width - row, so
    /// it reaches x = width + 1 cells for a board of at most width + 1 rows and 2 height - width - 1 for a taller one.
    /// </summary>
    public static int BoardExtentX(int width, int height) => height <= width + 1 ? width + 1 : 2 * height - width - 1;

    /// <summary>
    /// The board map's anchored position inside its panel: horizontally -W sy / 2; vertically -R sx / 2, plus
    /// sx (h - W + max(0, R - h - 1)) when the board is higher than wide.
    /// </summary>
    public static Vector2 BoardMapPosition(int width, int height, int extentX, Vector2 scale)
    {
        var x = -0.5f * width * scale.Y;
        var y = -0.5f * extentX * scale.X;
        if (height > width)
        {
            y += scale.X * (height - width + Math.Max(0, extentX - height - 1));
        }

        return new Vector2(x, y);
    }

    /// <summary>
    /// The world size of one board cell for a grid of this size: as large as the play width (with a wall column
    /// on each side when walls are drawn) and the height left between the strips allow, at most <see cref="MaxBoardCell"/>.
    /// </summary>
    public static float BoardCellWorld(int width, int height, bool walls, bool hasQueue)
    {
        // A tray of 0.28 cells lies round the board (walls stand inside it).
        var columns = width + (walls ? 1.1f : 0f) + TrayMargin * 2f;
        var rows = height + (walls ? 0.55f : 0f) + TrayMargin * 2f;
        var fromWidth = PlayWidth / Math.Max(1f, columns);
        var fromHeight = BoardAreaHeight(hasQueue) / Math.Max(1f, rows);
        return ToWorld(Math.Min(MaxBoardCell, Math.Min(fromWidth, fromHeight)));
    }

    /// <summary>The height between the queue strip (when there is one) and the revive strip.</summary>
    public static float BoardAreaHeight(bool hasQueue) =>
        BoardTop - BoardBottom - ReviveCell - StripGap - (hasQueue ? QueueCell(7) + StripGap : 0f);

    /// <summary>The middle of that area, as a world y.</summary>
    public static float BoardAreaCentreWorldY(bool hasQueue)
    {
        var top = BoardTop - (hasQueue ? QueueCell(7) + StripGap : 0f);
        var bottom = BoardBottom + ReviveCell + StripGap;
        return WorldY((top + bottom) / 2f);
    }

    public static float QueueCell(int length) => Math.Min(MaxQueueCell, PlayWidth / Math.Max(1, length));

    public static float QueueStripWorldY => WorldY(BoardTop - QueueCell(7) / 2f);

    public static float ReviveStripWorldY => WorldY(BoardBottom + ReviveCell / 2f);

    // ----- the ramp -----

    /// <summary>The ramp map's anchored x inside its panel: -size sx / 2 - 0.3.</summary>
    public static float RampMapX(int rampSize, float scaleX) => -0.5f * rampSize * scaleX - 0.3f;

    /// <summary>The ramp panel stands this far right of the middle, so the ramp itself is centred.</summary>
    public const float RampPanelOffsetX = 0.3f;

    public static float RampCellWorld(int rampSize) => ToWorld(Math.Min(MaxRampCell, PlayWidth / Math.Max(1, rampSize)));

    // ----- the train -----

    /// <summary>
    /// Where a cart stands in the train: touching the one before it (the engine for the first), moved by its size
    /// factor. <paramref name="previousX"/> is the x of the one before (0 for the engine).
    /// </summary>
    public static float NextCartX(float previousX, float previousWidth, float width, float sizeFactor) =>
        previousX - (previousWidth * 0.5f + width * 0.5f) + sizeFactor;

    /// <summary>The finish cart stands behind the last cart; 0.41 further on after a cart of four.</summary>
    public static float FinishCartX(float lastX, float lastWidth, float finishWidth, bool lastHasFour) =>
        lastX - (lastWidth * 0.5f + finishWidth * 0.5f) + (lastHasFour ? 0.41f : 0f);

    /// <summary>
    /// How far cart <paramref name="index"/> stands from where it would touch the one before it, by the task
    /// sizes of the two carts: the first cart 0.18 (-0.22999999 for a cart of four), a cart of three after a cart
    /// of four 0.41, a cart of four after a cart of three -0.41, any other 0.
    /// </summary>
    public static float CartSizeFactor(int index, int size, int previousSize)
    {
        if (index == 0)
        {
            return size == 4 ? -0.22999999f : 0.18f;
        }

        return (size, previousSize) switch
        {
            (3, 4) => 0.41f,
            (4, 3) => -0.41f,
            _ => 0f,
        };
    }
}
