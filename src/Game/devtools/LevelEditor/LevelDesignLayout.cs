using System.Numerics;

/// <summary>
/// The layout numbers of the level editor, in the 1080 x 1920 reference frame with the screen's middle at (0, 0)
/// and y up (world numbers say so: one world unit is 100 reference units, as in the core game). From the top:
/// the header, the level line, the board area, the toolbar and the status line at the bottom edge; the new-level
/// form, the palette and the train page lie over it all.
/// </summary>
public static class LevelDesignLayout
{
    // ----- drawing order (one order for sprites and canvases) -----

    public const int BackgroundOrder = -100;
    public const int TrayOrder = -10;
    public const int BoardOrder = 0;
    public const int EditorOrder = 10;
    public const int ModalOrder = 50;
    public const int PaletteOrder = 60;
    public const int StatusOrder = 70;

    // ----- the main screen -----

    public const float HeaderHeight = 150f;
    public const float LevelInfoY = 740f;

    /// <summary>The board area's middle (world y) and the room the board may take (world units).</summary>
    public const float BoardCentreWorldY = 1.5f;

    public static readonly Vector2 BoardArea = new(10.2f, 10.4f);

    /// <summary>The largest board cell, in world units (a small grid does not grow beyond it).</summary>
    public const float MaxBoardCell = 1.3f;

    public const float ToolbarY = -600f;
    public const float ToolbarHeight = 460f;
    public static readonly float[] ToolRowsY = [-470f, -600f, -730f];
    public static readonly float[] ToolColumnsX = [-345f, 0f, 345f];
    public static readonly Vector2 ToolSize = new(325f, 110f);

    public const float StatusY = -890f;
    public static readonly Vector2 StatusSize = new(1040f, 84f);

    // ----- the modal views -----

    /// <summary>The card of the palette and the train page.</summary>
    public static readonly Vector2 CardSize = new(1000f, 1640f);

    public const float CardY = 60f;

    public static readonly Vector2 FormSize = new(900f, 880f);
    public const float FormY = 120f;

    /// <summary>The palette: 8 rows of 7 faces, a cell of 1.05 world units; its rows from world y 4.2 down to -4.2.</summary>
    public const float PaletteCell = 1.05f;

    public static readonly Vector2 PaletteMapPosition = new(-3.5f * PaletteCell, 4.2f - 5f * PaletteCell);

    public static readonly Vector2 PaletteTraySize = new(840f, 880f);

    public const float PaletteFacesY = 625f;
    public const float PaletteFaceX = 230f;
    public const float PaletteFace = 190f;
    public const float SpecialsY = -525f;
    public const float ModalButtonsY = -680f;

    /// <summary>The train page: the rows' list and, inside it, the first row's middle 44 below its top edge.</summary>
    public const float CartListY = -80f;

    public static readonly Vector2 CartListSize = new(940f, 940f);
    public const float FirstRowBelowTop = 44f;

    /// <summary>A row of the train page, in world units (its parts are laid in reference units inside it).</summary>
    public static readonly Vector2 RowSize = new(9.2f, 0.52f);

    /// <summary>The scale of a reference unit inside a row (one world unit is 100 of them).</summary>
    public const float RowPartScale = 0.01f;
}
