using System.Globalization;
using System.Numerics;
using BoardMatrix.GameClasses;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The controller of the level editor. It keeps one level document in memory (the multi-level form, the edited
/// level in its first entry), builds the board of that level with the level reader after every change and draws
/// it as tiles: a new level from the template with a random grid, any cell replaced through the palette, the
/// train edited on its page, levels kept in the level sets, and a test play of the core game that comes back
/// here when the game ends. A change that the reader cannot build leaves the document as it was.
/// </summary>
public sealed partial class LevelDesign : Behaviour
{
    public const int PaletteRows = 8;
    public const int PaletteColumns = 7;
    public const string GridTileClickedLog = "Grid Tile Clicked: ";

    // ----- the document and the board -----

    /// <summary>The editor document; none until a level is created or loaded.</summary>
    public JObject? _jsonLevels;

    /// <summary>The number of the edited level; -1 until a level is created or loaded.</summary>
    public int newLevelNumber = -1;

    /// <summary>The board the reader built from the document at the last change.</summary>
    public Board? _newBoard;

    /// <summary>The board tile last tapped, whose cell the palette replaces.</summary>
    public TileCell? _positionToReplace;

    // ----- scene settings -----

    /// <summary>The template document: a level with a number, a flat board type, a ramp and a train, and no grid.</summary>
    public string _jsonTemplate = "";

    /// <summary>The board's tile map; its parent is moved so the board stands in the middle of the board area.</summary>
    public TileMap? _gridFlat;

    /// <summary>The palette's tile map: every free face, two rows per colour.</summary>
    public TileMap? _gridElements;

    /// <summary>The tile images: free faces, blocked faces, the blocker, the hidden faces and the empty cell.</summary>
    public TileArt art = TileArt.Default;

    public SpriteRenderer? boardTray;

    /// <summary>The world height the board may take, and the largest cell it may have.</summary>
    public Vector2 boardArea = new(10.2f, 10.6f);

    public float maxBoardCell = 1.3f;

    public SceneObject? _modalPopup;
    public InputField? _inputLevel;
    public InputField? _inputWidth;
    public InputField? _inputHeight;
    public InputField? _inputEditLevel;
    public SceneObject? _elementsView;
    public Image? _imageToReplace;
    public Image? _imageReplaceWith;
    public Image? _unknownBadgeToReplace;
    public Image? _unknownBadge;
    public SceneObject? _gridFlatPanel;
    public SceneObject? _editCartsModal;

    /// <summary>The line that tells the designer what the last action did.</summary>
    public Label? _status;

    /// <summary>The level, its size and its carts, above the board.</summary>
    public Label? _levelInfo;

    /// <summary>Shown in the board area while there is no level.</summary>
    public SceneObject? _emptyHint;

    /// <summary>The random source of new grids; by default a stream of the engine's seeded source.</summary>
    public Random? gridRandom;

    public string _blocker => art._blocker;

    public string _unknown => art._unknownPawn;

    public string _unknownDark => art._unknownPawnBlocked;

    public string _emptyTile => art._emptyTile;

    /// <summary>The editor of the open level editor scene.</summary>
    public static LevelDesign? Instance { get; private set; }

    /// <summary>True once a level was created or loaded and its board built.</summary>
    public bool HasLevel => _jsonLevels is not null && _newBoard is not null && newLevelNumber != -1;

    public bool PaletteShown => _elementsView is { ActiveInHierarchy: true };

    public bool CartsShown => _editCartsModal is { ActiveInHierarchy: true };

    public bool CreationShown => _modalPopup is { ActiveInHierarchy: true };

    /// <summary>The last message the editor showed.</summary>
    public string Status => _status?.Text ?? "";

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    // ----- scene start -----

    protected override void OnStart()
    {
        SeedLevelSets();
        CloseModal();
        if (StaticData.testLevel)
        {
            try
            {
                RestoreTestLevel();
            }
            finally
            {
                StaticData.testLevel = false;
            }
        }

        _gridElements?.SetSize(PaletteRows, PaletteColumns);
        SetElementsTilemap();
        ShowLevelInfo();
    }

    /// <summary>The edited level comes back from a test play as it was when the play started.</summary>
    private void RestoreTestLevel()
    {
        try
        {
            if (Commit(JObject.Parse(StaticData.JsonTestLevelConfigString), StaticData.levelNumber))
            {
                Say("Back from the test play of level " + Number(newLevelNumber) + ".");
            }
        }
        catch (Exception error) when (error is Newtonsoft.Json.JsonException or InvalidCastException)
        {
            Say("The level of the test play cannot be read back: " + error.Message);
        }

        CloseModal();
    }

    // ----- the views -----

    /// <summary>Opens the new-level form: its close button and its form shown, the board hidden.</summary>
    public void DesignLevelModalStart()
    {
        if (_modalPopup is not { } modal)
        {
            return;
        }

        foreach (var child in modal.Children)
        {
            child.SetActive(false);
        }

        modal.Find("Close")?.SetActive(true);
        modal.Find("Matrix")?.SetActive(true);
        SetBoardShown(false);
        modal.SetActive(true);
    }

    /// <summary>Back to the board from the new-level form, the palette or the train page.</summary>
    public void CloseModal()
    {
        _modalPopup?.SetActive(false);
        _elementsView?.SetActive(false);
        _editCartsModal?.SetActive(false);
        SetBoardShown(true);
    }

    public void CloseLevelDesign() => Scenes.LoadScene(CoreGameScene.Name);

    private void SetBoardShown(bool shown) => _gridFlat?.Owner.SetActive(shown);

    // ----- a new level -----

    /// <summary>A level from the template: the number and the grid's size from the form, a random grid.</summary>
    public void CreateMatrix()
    {
        if (!ReadWhole(_inputLevel, out var number) || !ReadWhole(_inputWidth, out var width) || !ReadWhole(_inputHeight, out var height))
        {
            Say("Level, width and height must be whole numbers.");
            return;
        }

        if (number < 1)
        {
            Say("A level number starts at 1.");
            return;
        }

        if (width < 1 || height < 1 || width > JsonDeserialize.LevelDocumentLimits.MaxGridSide || height > JsonDeserialize.LevelDocumentLimits.MaxGridSide)
        {
            Say("A grid is 1 to " + Number(JsonDeserialize.LevelDocumentLimits.MaxGridSide) + " tiles wide and high.");
            return;
        }

        JObject document;
        try
        {
            document = JObject.Parse(_jsonTemplate);
            Token(document, LevelDesignPaths.LevelNumber).Replace(number);
            var grid = new JSONGridCreator(width, height, gridRandom ??= Runtime.Random.Fork());
            var boardType = Token(document, LevelDesignPaths.BoardType).Parent as JProperty
                ?? throw new FormatException("The template's \"BoardType\" is not a member of its board.");
            boardType.AddAfterSelf(new JProperty("Grid", grid.Rows));
        }
        catch (Exception error) when (error is Newtonsoft.Json.JsonException or FormatException or ArgumentException or InvalidOperationException)
        {
            Say("The new level cannot be made: " + error.Message);
            return;
        }

        if (Commit(document, number))
        {
            Say("Level " + Number(number) + " made: " + Number(width) + " × " + Number(height) + " random tiles.");
            CloseModal();
        }
    }

    // ----- building and drawing -----

    /// <summary>
    /// Makes a changed document the editor's: the reader builds the board of the level numbered
    /// <paramref name="levelNumber"/> from it, and only when that works do the document, the board and the level
    /// number change, the document is handed to <see cref="StaticData"/> and the board is drawn. Otherwise
    /// everything stays as it was and the designer is told why.
    /// </summary>
    public bool Commit(JObject document, int levelNumber)
    {
        var text = document.ToString();
        Board? board;
        try
        {
            board = CreateBoardByJson(text, levelNumber);
        }
        catch (Exception error) when (error is JsonDeserialize.LevelDocumentException or FormatException or InvalidOperationException or ArgumentException)
        {
            Say("The level cannot be built: " + error.Message);
            return false;
        }

        if (board is null)
        {
            Say("The document holds no flat board of level " + Number(levelNumber) + ".");
            return false;
        }

        _jsonLevels = document;
        _newBoard = board;
        newLevelNumber = levelNumber;
        StaticData.JsonTestLevelConfigString = text;
        CreateVisualTilemapGrid();
        return true;
    }

    /// <summary>
    /// The board of the entry with that number, as the reader builds it; on a context of its own, so no tile
    /// reaches for a core-game scene that may not exist. A layered board is not the editor's: none.
    /// </summary>
    public static Board? CreateBoardByJson(string documentText, int levelNumber)
    {
        var board = JsonDeserialize.Deserializer.FromJson(documentText).ToGameBoard(levelNumber, new BoardContext());
        return board is { IsFlat: true, Grid: not null } ? board : null;
    }

    /// <summary>Draws the board: row r of a grid W wide at tile x = W - r, column c at tile y = c, in the middle of the board area.</summary>
    public void CreateVisualTilemapGrid()
    {
        if (_gridFlat is null || _newBoard?.Grid is not { } grid)
        {
            return;
        }

        _gridFlat.ClearAllTiles();
        _gridFlat.Owner.SetActive(!PaletteShown && !CartsShown && !CreationShown);
        _gridFlatPanel?.SetActive(true);
        _emptyHint?.SetActive(false);
        var w = grid.Width;
        var h = grid.Height;
        var cell = Math.Min(maxBoardCell, Math.Min(boardArea.X / (w + 0.6f), boardArea.Y / (h + 0.6f)));
        if (_gridFlat.Owner.Parent is { } parent)
        {
            parent.LocalScale = new Vector2(cell, cell);

            // Columns span 0 to W and rows W - H + 1 to W + 1 in map cells; their middle goes to the panel's origin.
            parent.LocalPosition = new Vector2(-w * 0.5f * cell, -(w + 1 - h * 0.5f) * cell);
        }

        if (boardTray is not null)
        {
            boardTray.Size = new Vector2(w + 0.6f, h + 0.6f) * cell;
        }

        _gridFlat.SetSize(h, w);
        Log.Info("Setting tiles in grid by model");
        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                _gridFlat.SetTile(w - r, c, art.FlatCell(grid[r, c]?.GetGameElement()));
            }
        }

        ShowLevelInfo();
    }

    /// <summary>The board map's tile of a model cell (row, column).</summary>
    public TileCell BoardTileOf(int row, int column) => new((_newBoard?.Grid?.Width ?? 0) - row, column);

    // ----- the palette -----

    /// <summary>
    /// Every free face in the palette: colour k (in the order of the colour values) fills tile row 6 - 2k with
    /// ranks 1 to 7 and row 5 - 2k with ranks 8 to 13, each face in the next free column of its row.
    /// </summary>
    public void SetElementsTilemap()
    {
        if (_gridElements is null)
        {
            return;
        }

        var n = 0;
        var s = _gridElements.Size.Y;
        foreach (var colour in Enum.GetValues<Group>())
        {
            var j = 0;
            for (var rank = 1; rank <= ArtNames.MaxRank; rank++)
            {
                if (rank == 8)
                {
                    j = 0;
                    n++;
                }

                if (art._availableTiles.Find(TileNames.TileNameToCardName(rank, colour.ToString())) is not { } face)
                {
                    continue;
                }

                var cell = new TileCell(s - 1 - n, j);
                if (_gridElements.GetTile(cell) != face)
                {
                    _gridElements.SetTile(cell, face);
                }

                j++;
            }

            n++;
        }
    }

    private void OpenElementsView()
    {
        Show(_imageReplaceWith, art._availableTiles.Find("Red1"));
        SetBoardShown(false);
        _elementsView?.SetActive(true);
    }

    public void ClickEmptyTile() => Show(_imageReplaceWith, _emptyTile);

    public void ClickBlocker() => Show(_imageReplaceWith, _blocker);

    /// <summary>Marks the new tile's face hidden, or shown again.</summary>
    public void ClickUnknown()
    {
        if (_unknownBadge is null)
        {
            return;
        }

        var shown = !_unknownBadge.Owner.ActiveSelf;
        _unknownBadge.Owner.SetActive(shown);
        if (shown)
        {
            _unknownBadge.Sprite = _unknown;
        }
    }

    /// <summary>The chosen face between free and blocked; a face that is neither (empty, blocker) stays.</summary>
    public void ClickToggleOnOff()
    {
        var name = _imageReplaceWith?.Sprite;
        string? target;
        string badge;
        if (art._availableTiles.Contains(name))
        {
            target = art._blockedTiles.Find(name + TileNames.DarkSuffix);
            badge = _unknownDark;
        }
        else if (art._blockedTiles.Contains(name))
        {
            target = art._availableTiles.Find(name![..^TileNames.DarkSuffix.Length]);
            badge = _unknown;
        }
        else
        {
            return;
        }

        if (target is null)
        {
            return;
        }

        Show(_imageReplaceWith, target);
        if (_unknownBadge is { Owner.ActiveSelf: true })
        {
            _unknownBadge.Sprite = badge;
        }
    }

    /// <summary>The document cell the chosen face makes: a tile with its flags, an empty cell, a blocker, or {}.</summary>
    public JObject NewCell(string? imageName, bool hidden)
    {
        if (TileNames.SpriteNameToPawn(imageName) is { } pawn)
        {
            return new JObject
            {
                ["Element"] = "Pawn",
                ["Group"] = pawn.Group.ToString(),
                ["Rank"] = pawn.RankNumber,
                ["blocked"] = pawn.Blocked,
                ["Unknown"] = hidden,
            };
        }

        if (imageName == _emptyTile)
        {
            return new JObject { ["Element"] = "Empty" };
        }

        return imageName == _blocker ? new JObject { ["Element"] = "Blocker" } : [];
    }

    /// <summary>Writes the chosen face into the tapped cell, builds and draws the board again and goes back to it.</summary>
    public void ReplaceTile()
    {
        if (!HasLevel || _positionToReplace is not { } tile)
        {
            return;
        }

        var cell = NewCell(_imageReplaceWith?.Sprite, _unknownBadge is { Owner.ActiveSelf: true });
        var row = _newBoard!.Grid!.Width - tile.X;
        var document = (JObject)_jsonLevels!.DeepClone();
        try
        {
            Token(document, LevelDesignPaths.Cell(row, tile.Y)).Replace(cell);
        }
        catch (Exception error) when (error is Newtonsoft.Json.JsonException or FormatException)
        {
            Say("The cell cannot be replaced: " + error.Message);
            return;
        }

        if (Commit(document, newLevelNumber))
        {
            Say("Row " + Number(row) + ", column " + Number(tile.Y) + " is now " + Describe(cell) + ".");
        }

        CloseModal();
    }

    private static string Describe(JObject cell) => (string?)cell["Element"] switch
    {
        "Pawn" => (string?)cell["Group"] + " " + (string?)cell["Rank"] + ((bool?)cell["blocked"] == true ? ", blocked" : "") + ((bool?)cell["Unknown"] == true ? ", hidden" : ""),
        "Empty" => "empty",
        "Blocker" => "a blocker",
        _ => "nothing",
    };

    // ----- presses -----

    protected override void OnUpdate()
    {
        if (!Input.PointerPressed || Runtime.Drawing.MainCamera is not { } camera)
        {
            return;
        }

        var world = camera.ScreenToWorld(Input.PointerPosition);
        if (!PaletteShown && !CartsShown && !CreationShown)
        {
            if (UiSystem.Of(Runtime).WorldPressThisFrame && _gridFlat is { IsActiveAndEnabled: true } board && board.HasTile(board.WorldToCell(world)))
            {
                BoardTileTapped(board.WorldToCell(world));
            }
        }
        else if (PaletteShown && _gridElements is { IsActiveAndEnabled: true } palette && palette.GetTile(palette.WorldToCell(world)) is { } face)
        {
            Show(_imageReplaceWith, face);
        }
    }

    /// <summary>A tap on a board tile opens the palette for it, showing what the cell holds now.</summary>
    private void BoardTileTapped(TileCell tile)
    {
        var image = _gridFlat!.GetTile(tile);
        if (image == _unknown || image == _unknownDark)
        {
            Show(_unknownBadgeToReplace, image);
            _unknownBadgeToReplace?.Owner.SetActive(true);
            var row = (_newBoard?.Grid?.Width ?? 0) - tile.X;
            if (_newBoard?.Grid is { } grid && grid.Contains(row, tile.Y) && ElementKinds.AsPawn(grid[row, tile.Y]?.GetGameElement()) is { IsUnknown: true } pawn)
            {
                var name = TileNames.TileNameToCardName(pawn.RankNumber, pawn.Group.ToString());
                Show(_imageToReplace, pawn.Blocked ? art._blockedTiles.Find(name + TileNames.DarkSuffix) : art._availableTiles.Find(name));
            }
        }
        else
        {
            _unknownBadgeToReplace?.Owner.SetActive(false);
            Show(_imageToReplace, image);
        }

        _unknownBadge?.Owner.SetActive(false);
        _positionToReplace = tile;
        OpenElementsView();
        Log.Info(GridTileClickedLog + Number(tile.X) + Number(tile.Y));
    }

    // ----- test play -----

    /// <summary>
    /// Plays the edited level in the core game: the level goes to <see cref="StaticData"/> as the document and as
    /// the single-level text the core game builds, and only then is the test-play flag set.
    /// </summary>
    public void PlayLevel()
    {
        if (!HasLevel || _jsonLevels!.SelectToken(LevelDesignPaths.Level) is not JObject level)
        {
            Say("Make or load a level first.");
            return;
        }

        var single = new JObject();
        if (_jsonLevels["Version"] is { } version)
        {
            single["Version"] = version.DeepClone();
        }

        single["Level"] = level.DeepClone();
        StaticData.levelNumber = newLevelNumber;
        StaticData.JsonTestLevelConfigString = _jsonLevels.ToString();
        StaticData.levelText = single.ToString();
        StaticData.testLevel = true;
        TestPlayReturn.Watch(Runtime);
        Scenes.LoadScene(CoreGameScene.Name);
    }

    // ----- helpers -----

    /// <summary>Tells the designer what happened (and the log).</summary>
    public void Say(string text)
    {
        if (_status is not null)
        {
            _status.Text = text;
        }

        Log.Info("Level editor: " + text);
    }

    private void ShowLevelInfo()
    {
        if (_levelInfo is null)
        {
            return;
        }

        if (_newBoard?.Grid is not { } grid || newLevelNumber == -1)
        {
            _levelInfo.Text = "No level yet";
            _emptyHint?.SetActive(true);
            return;
        }

        var carts = _newBoard.Train.CartsNumber;
        _levelInfo.Text = "Level " + Number(newLevelNumber) + " · " + Number(grid.Width) + " × " + Number(grid.Height) + " · " + Number(carts) + (carts == 1 ? " cart" : " carts");
    }

    private static void Show(Image? image, string? sprite)
    {
        if (image is not null && sprite is not null)
        {
            image.Sprite = sprite;
        }
    }

    /// <summary>The token at a path of the document; a missing one is an error that names the path.</summary>
    private static JToken Token(JObject document, string path) =>
        document.SelectToken(path) ?? throw new FormatException("The document has nothing at " + path + ".");

    /// <summary>A whole number typed into an input, read strictly (an optional sign and digits, nothing else).</summary>
    public static bool ReadWhole(InputField? input, out int value) =>
        int.TryParse(input?.Text ?? "", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
