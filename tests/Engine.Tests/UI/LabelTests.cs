/*
 * Checks how a label breaks, sizes, places and draws its text, using the fixed character widths of
 * the headless font so that expected values can be worked out by hand. The wrapping and best-fit
 * tests read their results straight from the label without running a frame. The drawing tests pass
 * a RecordingRenderer to Screen, run frames and then inspect the texts it recorded.
 * TextMaterialTests does the same for the extra copies of a text that a material's shadow and
 * outline add.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

// The headless font: a character is 0.55 of the size wide, a space 0.3, a line 1.2 of the size high.
public class LabelTests
{
    private static Label Make(SceneObject parent, string text, float width, float height = 100f, float size = 10f)
    {
        var label = Ui.CreateLabel(parent, "label", text, size, new Vector2(width, height));
        return label;
    }

    /// <summary>
    /// "hello world" is 27.5 + 3 + 27.5 = 58 wide, so it fits in 60 but not in 50. A word wider
    /// than the label is cut between characters: 30 / 5.5 leaves room for five. A space at which a
    /// line wraps belongs to neither line, and with wrapping off the text stays whole however
    /// narrow the label is.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, true, "hello world")]
    [InlineData("hello world", 50f, true, "hello|world")]
    [InlineData("a bb ccc dddd", 30f, true, "a bb|ccc|dddd")]
    [InlineData("abcdefghij", 30f, true, "abcde|fghij")]
    [InlineData("one\ntwo three", 1000f, true, "one|two three")]
    [InlineData("Tile not available\nTap near tiles", 60f, true, "Tile not|available|Tap near|tiles")]
    [InlineData("hello world", 10f, false, "hello world")]
    public void Text_breaks_at_line_breaks_and_wraps_at_spaces(string text, float width, bool wrap, string expected)
    {
        var (runtime, _, canvas) = Screen();
        // Disposes the runtime when the test ends, even if an assertion throws.
        using var _ = runtime;
        var label = Make(canvas.Owner, text, width);
        label.Wrap = wrap;
        var lines = Enumerable.Range(0, label.LineCount).Select(label.GetLine);
        Assert.Equal(expected, string.Join("|", lines));
    }

    /// <summary>
    /// Width and height both limit the size, and the result is a whole number. In the first case
    /// 200 / 7.2 = 27.8 gives 27. In the second 100 / 4.15 = 24.1 gives 24, whose two lines are
    /// 57.6 high; at 25 the text would need three lines, 90 high. The third case shows that the
    /// minimum holds even though its single line of 14.4 is higher than the label.
    /// </summary>
    [Theory]
    [InlineData("Tap near tiles", 200f, 50f, 10f, 60f, 27f)] // one line: 7.2 x size wide
    [InlineData("Tap near tiles", 100f, 70f, 10f, 60f, 24f)] // two lines: 4.15 x size wide, three would be too high
    [InlineData("Tap near tiles", 20f, 10f, 12f, 60f, 12f)] // never fits: the smallest size
    [InlineData("7", 200f, 200f, 10f, 60f, 60f)] // fits at any size: the largest
    public void Best_fit_takes_the_largest_size_at_which_the_text_fits(string text, float width, float height, float min, float max, float expected)
    {
        var (runtime, _, canvas) = Screen();
        using var _ = runtime;
        var label = Make(canvas.Owner, text, width, height);
        label.BestFit = true;
        label.MinFontSize = min;
        label.MaxFontSize = max;
        Assert.Equal(expected, label.ResolvedFontSize);
    }

    /// <summary>
    /// "abc" is 16.5 wide and 12 high in a rectangle from (440, 910) to (640, 1010). Centred, its
    /// left edge is 540 - 8.25 = 531.75 and its top 960 + 6 = 966; at the lower right they are 640
    /// - 16.5 = 623.5 and 910 + 12 = 922.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 440f, 1010f)]
    [InlineData(TextAnchor.MiddleCenter, 531.75f, 966f)]
    [InlineData(TextAnchor.LowerRight, 623.5f, 922f)]
    public void Alignment_places_the_lines_in_the_rectangle(TextAnchor alignment, float left, float top)
    {
        var renderer = new RecordingRenderer();
        var (runtime, _, canvas) = Screen(renderer);
        using var _ = runtime;
        var label = Make(canvas.Owner, "abc", 200f);
        label.Alignment = alignment;
        runtime.Frame(1f / 60f);
        var text = Assert.Single(renderer.Texts);
        AssertNear(new Vector2(left, top), text.Quad.TopLeft);
        Assert.Equal(10f, text.Size);
    }

    [Fact]
    public void A_character_hook_moves_and_colours_each_visible_character_every_frame()
    {
        var renderer = new RecordingRenderer();
        var (runtime, _, canvas) = Screen(renderer);
        using var _ = runtime;
        var label = Make(canvas.Owner, "a b", 200f);
        label.Alignment = TextAnchor.UpperLeft;
        var seen = new List<(int, char)>();
        var frame = 0;
        // The character comes by reference, so what the hook writes to it changes what is drawn.
        // The captured frame number makes the offset differ between the two frames, which shows
        // that the hook's latest result is the one used.
        label.CharacterHook = (ref LabelCharacter c) =>
        {
            seen.Add((c.Index, c.Char));
            c.Offset = new Vector2(0, 5 * c.Index + frame);
            c.Color = Color.Red;
        };

        runtime.Frame(1f / 60f);
        frame = 1;
        runtime.Frame(1f / 60f);

        // The space gets no call but still counts in the index, so 'b' has index 2 and not 1.
        Assert.Equal([(0, 'a'), (2, 'b'), (0, 'a'), (2, 'b')], seen);
        // Two frames have run but only two texts are expected: the renderer holds the texts of the
        // last frame, so the offsets below are those with frame = 1.
        var texts = renderer.Texts.ToList();
        Assert.Equal(["a", "b"], texts.Select(t => t.Text));
        AssertNear(new Vector2(440, 1010 + 1), texts[0].Quad.TopLeft);
        AssertNear(new Vector2(440 + 5.5f + 3f, 1010 + 10 + 1), texts[1].Quad.TopLeft);
        Assert.All(texts, t => Assert.Equal(Color.Red, t.Color));
    }
}

public class TextMaterialTests
{
    private static readonly TextMaterial Raised = new("Raised")
    {
        OutlineColor = Color.Black,
        OutlineWidth = 0.1f,
        ShadowColor = Color.Black.WithAlpha(0.5f),
        ShadowOffset = new Vector2(0f, -0.2f),
    };

    [Fact]
    public void A_label_with_a_material_draws_its_shadow_then_its_outline_round_the_letters_then_the_letters()
    {
        var renderer = new RecordingRenderer();
        var (runtime, _, canvas) = Screen(renderer);
        using var _ = runtime;
        var label = Ui.CreateLabel(canvas.Owner, "label", "Level 7", 50f, new Vector2(600f, 100f), Color.White.WithAlpha(0.5f));
        label.Material = Raised;
        runtime.Frame(0.016f);

        var texts = renderer.Texts.ToList();
        Assert.Equal(1 + TextMaterial.OutlineSteps + 1, texts.Count);
        Assert.All(texts, t => Assert.Equal("Level 7", t.Text));
        var letters = texts[^1];
        Assert.Equal(Color.White.WithAlpha(0.5f), letters.Color);

        // Offsets are shares of the font size: the shadow 10 units down, the outline 5 units all round.
        AssertNear(letters.Quad.BottomLeft + new Vector2(0f, -10f), texts[0].Quad.BottomLeft);
        // The label's own alpha multiplies that of the material: 0.5 x 0.5 for the shadow here,
        // and 1 x 0.5 for the black outline below.
        Assert.Equal(0.25f, texts[0].Color.A, 3);
        var ring = texts.Skip(1).Take(TextMaterial.OutlineSteps).ToList();
        Assert.All(ring, t => Assert.Equal(5f, Vector2.Distance(t.Quad.BottomLeft, letters.Quad.BottomLeft), 3));
        Assert.All(ring, t => Assert.Equal(Color.Black.WithAlpha(0.5f), t.Color));

        // Without a material the next frame goes back to a single draw, so the copies are not kept
        // from the frame before.
        label.Material = null;
        runtime.Frame(0.016f);
        Assert.Single(renderer.Texts);
    }

    [Fact]
    public void A_material_without_a_visible_outline_or_shadow_draws_the_letters_alone()
    {
        var renderer = new RecordingRenderer();
        var (runtime, _, canvas) = Screen(renderer);
        using var _ = runtime;
        var label = Ui.CreateLabel(canvas.Owner, "label", "7", 50f);
        // Only the width and the offset are set, while both colours keep their defaults. A size or
        // an offset alone must not cause extra draws.
        label.Material = new TextMaterial("Flat") { OutlineWidth = 0.1f, ShadowOffset = new Vector2(0.1f, 0f) };
        runtime.Frame(0.016f);
        Assert.Single(renderer.Texts);
    }
}
