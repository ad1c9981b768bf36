using System.Numerics;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>
/// The level editor for a test, as a level designer meets it: the editor scene on the test clock with an
/// in-memory store (or entered from a running core game), pressed through the real input path at the screen
/// point of what is drawn: a toolbar button, a board tile, a face of the palette, a row of the train page.
/// </summary>
public sealed class EditorWorld : IDisposable
{
    private readonly bool _ownsWorld;

    public EditorWorld(GameWorld world, bool ownsWorld = true)
    {
        World = world;
        Ui = new UiDriver(world.Runtime);
        _ownsWorld = ownsWorld;
    }

    public GameWorld World { get; }

    public UiDriver Ui { get; }

    public GameRuntime Runtime => World.Runtime;

    public LevelDesign Editor => LevelDesign.Instance ?? throw new InvalidOperationException("The level editor is not open.");

    public JObject Document => Editor._jsonLevels ?? throw new InvalidOperationException("The editor has no document.");

    public Camera Camera => Runtime.Drawing.MainCamera ?? throw new InvalidOperationException("No camera.");

    public string ActiveScene => Runtime.Scenes.ActiveScene.Name;

    /// <summary>A new run with the developer tools on, straight into the editor.</summary>
    public static EditorWorld Open(Action<GameWorld>? prepare = null)
    {
        StaticData.Reset();
        var world = new GameWorld(developerTools: true);
        BootKit.Prepare(world);
        prepare?.Invoke(world);
        var editor = new EditorWorld(world);
        editor.Enter();
        return editor;
    }

    /// <summary>Loads the editor scene in this run and lets it start.</summary>
    public void Enter()
    {
        Runtime.Scenes.LoadScene(LevelDesignScene.Name);
        Frames(3);
    }

    public void Frames(int count) => World.Frames(count);

    /// <summary>Runs frames until the condition holds; fails after that much game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 10f)
    {
        var end = Runtime.Time.Time + seconds;
        while (!condition())
        {
            if (Runtime.Time.HasReached(end))
            {
                throw new Xunit.Sdk.XunitException($"Nothing came true in {seconds} s of game time.");
            }

            Runtime.Frame(GameWorld.Step);
        }
    }

    // ----- doing what a designer does -----

    public void Tap(string name) => Ui.Tap(name);

    /// <summary>Empties an input and types the text into it.</summary>
    public void Fill(string input, string text)
    {
        Ui.Find<InputField>(input).Text = "";
        Ui.Type(input, text);
    }

    /// <summary>New level, the form filled in, Create.</summary>
    public void MakeLevel(int number, int width, int height)
    {
        Tap("NewLevel");
        Fill("InputLevel", number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Fill("InputWidth", width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Fill("InputHeight", height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Tap("Create");
    }

    public Vector2 ScreenOf(TileMap map, TileCell cell) => Camera.WorldToScreen(map.GetCellCenterWorld(cell));

    public void TapTile(TileCell tile) => Ui.TapAt(ScreenOf(Editor._gridFlat!, tile));

    /// <summary>A tap on the board tile of the model cell (row, column).</summary>
    public void TapBoard(int row, int column) => TapTile(Editor.BoardTileOf(row, column));

    /// <summary>A tap on the palette's face of that name.</summary>
    public void TapFace(string face)
    {
        var palette = Editor._gridElements!;
        var cell = palette.Tiles.Single(t => t.Value == face).Key;
        Ui.TapAt(ScreenOf(palette, cell));
    }

    /// <summary>Paints one cell as a designer does: the tile, a face of the palette (or a special button), Replace.</summary>
    public void Paint(int row, int column, string face, bool blocked = false, bool hidden = false)
    {
        TapBoard(row, column);
        Assert.True(Editor.PaletteShown, "The palette did not open.");
        switch (face)
        {
            case "Empty":
                Tap("EmptyTile");
                break;
            case "Bush1":
                Tap("BlockerTile");
                break;
            default:
                TapFace(face);
                break;
        }

        if (blocked)
        {
            Tap("ToggleBlocked");
        }

        if (hidden)
        {
            Tap("HiddenTile");
        }

        Tap("Replace");
    }

    /// <summary>Drags a row of the train page by its handle, by a distance in world units (down is negative).</summary>
    public void DragRow(int index, float byWorldY, int frames = 12)
    {
        var handle = Editor.CartRows[index].Find("Handle")!;
        var start = Ui.ScreenRect(handle).Center;
        var by = new Vector2(0f, byWorldY * Camera.PixelsPerUnit);
        Ui.PressAt(start);
        Ui.MoveTo(start + by, frames);
    }

    // ----- reading what is shown and stored -----

    public string? BoardImage(int row, int column) => Editor._gridFlat!.GetTile(Editor.BoardTileOf(row, column));

    public JToken Cell(int row, int column) => Document.SelectToken(LevelDesignPaths.Cell(row, column))!;

    public List<string> RowTexts() => Editor.CartRows.Select(r => r.Find("Name")!.GetBehaviour<Label>()!.Text).ToList();

    public List<float> RowYs() => Editor.CartRows.Select(LevelDesign.RowY).ToList();

    public JArray Train => (JArray)Document.SelectToken(LevelDesignPaths.Train)!;

    public void Dispose()
    {
        if (_ownsWorld)
        {
            World.Dispose();
        }

        StaticData.Reset();
    }
}
