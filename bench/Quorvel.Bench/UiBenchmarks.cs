/*
 * Measures a frame of a widget-heavy screen in two states, each in its own GameRuntime: one with
 * the popup panel open and no pointer input, the other with the panel closed and a pointer held on
 * the card list. Setup makes both through Make, whose scene callback runs Build, then warms them
 * for 240 frames and checks that the drag took hold. The dragging benchmark and the warm-up share
 * DragStep, which sets the pointer before each frame. The pointer is pressed in Setup and never
 * released, so one drag lasts the whole run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Bench;

/// <summary>
/// The cost of a frame of a busy screen of the user interface with the null renderer: a header with bars and
/// buttons, a scrolling grid of 45 cards (a card, an icon and a button with its text each), toggles, an input,
/// a waving text and a popup host: about 200 widgets. One frame per invocation, on a fixed 60 Hz step; once warm,
/// a frame should allocate nothing, whether the screen is still (with a popup open over it) or a finger drags
/// the list (no popup open).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameRuntime _still = null!;
    private GameRuntime _dragging = null!;
    /// <summary>
    /// Phase of the measured drag only; the warm-up passes its own loop index, so the first
    /// measured frame starts the sine again at 0.
    /// </summary>
    private int _frame;

    /// <summary>
    /// Set as a side effect of Build, so it is 0 until a scene is built, and a later build
    /// overwrites it.
    /// </summary>
    public static int WidgetCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _still = Make(popupOpen: true);
        _dragging = Make(popupOpen: false);
        _dragging.Input.SetPointer(new Vector2(540, 900), true);
        for (var i = 0; i < 240; i++)
        {
            _still.Frame(1f / 60f);
            DragStep(i);
        }

        // The pattern also fails on null, so a scene without a scroll view throws here just as an
        // idle list does.
        if (_dragging.Scenes.ActiveScene.FindBehaviour<ScrollView>() is not { IsDragging: true })
        {
            throw new InvalidOperationException("The list is not being dragged: the benchmark would measure a still screen.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _still.Dispose();
        _dragging.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StillScreenFrame()
    {
        // Both runtimes stay alive for either benchmark, and the warm-up ended on the dragging
        // one, so this one is made current before its frame.
        _still.MakeCurrent();
        _still.Frame(1f / 60f);
    }

    [Benchmark]
    public void DraggedListFrame() => DragStep(_frame++);

    private void DragStep(int i)
    {
        // Up and down through the list, so it keeps moving and never settles at an end.
        _dragging.MakeCurrent();
        // Swings between 600 and 1200, at most 15 units a frame, with a full cycle in about 126
        // frames: i = 0 gives 900, i = 31 about 1200.
        var y = 900f + 300f * MathF.Sin(i * 0.05f);
        _dragging.Input.SetPointer(new Vector2(540, y), true);
        _dragging.Frame(1f / 60f);
    }

    private static GameRuntime Make(bool popupOpen)
    {
        var runtime = new GameRuntime(new NullRenderer(Quorvel.Game.GameArt.Instance), seed: 1);
        runtime.Scenes.Register("Bench", _ => Build(popupOpen));
        runtime.Scenes.Start("Bench");
        return runtime;
    }

    private static void Build(bool popupOpen)
    {
        var canvas = Ui.CreateCanvas("Screen");
        var root = canvas.Owner;

        var header = Ui.CreateImage(root, "Header", null, new Vector2(1080, 200), new Color(0.2f, 0.25f, 0.4f));
        header.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, 200));
        var bars = header.Owner.AddBehaviour<HorizontalLayoutGroup>();
        bars.Spacing = 20;
        bars.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var name in new[] { "Coins", "Hearts", "Stars" })
        {
            var bar = Ui.CreateImage(header.Owner, name, null, new Vector2(300, 120), new Color(0.1f, 0.1f, 0.2f));
            var fill = Ui.CreateImage(bar.Owner, "Fill", null, new Vector2(280, 40), Color.Green);
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.6f;
            Ui.CreateLabel(bar.Owner, "Amount", "12345", 40);
            Ui.CreateButton(bar.Owner, "Plus", "+", size: new Vector2(60, 60));
        }

        var list = Ui.CreateScrollView(root, "Cards", new Vector2(1000, 1200));
        var grid = list.Content!.Owner.AddBehaviour<GridLayoutGroup>();
        grid.CellSize = new Vector2(300, 260);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // With 45 cards this makes 15 rows, which need 15 * 260 + 14 * 20 + 2 * 20 = 4220 units
        // against a view 1200 high, so the list has far more to scroll than the drag's 600-unit
        // swing.
        grid.ConstraintCount = 3;
        grid.Padding = Padding.All(20);
        for (var i = 0; i < 45; i++)
        {
            var card = Ui.CreateImage(list.Content.Owner, "Card" + i, null, null, new Color(0.9f, 0.9f, 0.95f));
            Ui.CreateImage(card.Owner, "Icon", "Red" + (1 + i % 13), new Vector2(120, 120));
            Ui.CreateButton(card.Owner, "Buy", "Buy " + i, size: new Vector2(240, 70), fontSize: 32)
                .RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(240, 70));
        }

        var footer = Ui.CreateElement(root, "Footer", new Vector2(1080, 180));
        footer.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, 180));
        footer.Owner.AddBehaviour<HorizontalLayoutGroup>().ChildAlignment = TextAnchor.MiddleCenter;
        Ui.CreateToggle(footer.Owner, "Music", "Music", isOn: true, size: new Vector2(300, 80));
        Ui.CreateToggle(footer.Owner, "Sound", "Sound", size: new Vector2(300, 80));
        Ui.CreateInputField(footer.Owner, "Name", "Your name", new Vector2(400, 90));

        var wave = Ui.CreateLabel(root, "Toast", "Tile not available", 48, new Vector2(800, 100));
        // Captured by both lambdas below: the ticker advances it by one step per update and the
        // hook reads it, so the text's wave moves even on the still screen. Each build has its own
        // copy.
        var time = 0f;
        wave.CharacterHook = (ref LabelCharacter c) => c.Offset = new Vector2(0, 5f * MathF.Sin(time + 2f * c.Index));
        wave.Owner.AddBehaviour<Ticker>().Step = () => time += 1f / 60f;

        var popups = Ui.CreateModalLayer(Ui.CreateCanvas("Popups", 10).Owner, "Host");
        var panel = Ui.CreateImage(popups.Owner, "Settings", null, new Vector2(700, 500), Color.White);
        panel.Owner.AddBehaviour<CanvasGroup>().Alpha = 0.9f;
        Ui.CreateLabel(panel.Owner, "Title", "Settings", 56).RectTransform.AnchoredPosition = new Vector2(0, 180);
        Ui.CreateButton(panel.Owner, "Close", "Close").RectTransform.AnchoredPosition = new Vector2(0, -150);
        // The panel is built in full either way, so the two screens differ only in whether it is
        // active.
        panel.Owner.SetActive(popupOpen);

        // The popups hang under a second canvas, outside root, so both trees are joined. An object
        // with both a graphic and a selectable counts once.
        WidgetCount = root.Descendants().Concat(popups.Owner.Descendants()).Count(o => o.GetBehaviour<Graphic>() is not null || o.GetBehaviour<Selectable>() is not null);
    }

    private sealed class Ticker : Behaviour
    {
        public Action? Step { get; set; }

        protected override void OnUpdate() => Step?.Invoke();
    }
}
