/*
 * Follows one toast label through its rise, its letter wave and its fade, reading the drawn
 * letters back from a RecordingRenderer. The driver advances time past or into each tween, and the
 * renderer then holds the letters of the last frame only.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

public class WidgetTweenTests
{
    [Fact]
    public void A_toast_rises_by_its_anchored_position_waves_its_letters_and_fades_through_the_tween_faces()
    {
        var renderer = new RecordingRenderer();
        var (runtime, driver, canvas) = Screen(renderer);
        using var _ = runtime;
        var toast = Ui.CreateLabel(canvas.Owner, "Toast", "Tile is blocked", 40, new Vector2(800, 100));
        toast.RectTransform.AnchoredPosition = new Vector2(0, -0.65f * 1920);
        var amplitude = 5f;
        // The hook gives each letter its own offset, two radians of phase apart, so letters are
        // drawn as separate texts.
        toast.CharacterHook = (ref LabelCharacter c) =>
            c.Offset = new Vector2(0, amplitude * MathF.Sin((float)runtime.Time.Time + 2f * c.Index));

        toast.RectTransform.AnchorMoveTo(new Vector2(0, -100), 1f);
        driver.RunFor(1.05f);
        Assert.Equal(new Vector2(0, -100), toast.RectTransform.AnchoredPosition);
        Assert.Equal(960f - 100f, toast.Owner.Position.Y, 3);

        // The label's centre ends at 860 and its line starts 24 above that; the wave may shift a
        // letter by up to 5 either way.
        var lineTop = 860f + 24f;
        var t = renderer.Texts.First();
        Assert.Equal("T", t.Text);
        Assert.InRange(t.Quad.TopLeft.Y, lineTop - amplitude - 0.01f, lineTop + amplitude + 0.01f);
        // "Tile is blocked" has 15 characters, and its two spaces are not drawn.
        Assert.Equal(13, renderer.Texts.Count());

        toast.FadeTo(0f, 0.5f);
        driver.RunFor(0.25f);
        Assert.InRange(renderer.Texts.First().Color.A, 0.05f, 0.95f);
        driver.RunFor(0.3f);
        // After 0.55 seconds the half-second fade is over, and a fully transparent label must draw
        // no text at all rather than invisible letters.
        Assert.Empty(renderer.Texts);
    }
}
