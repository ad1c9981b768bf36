/*
 * Tests text input fields, and the keyboard focus around them, by acting as a user. The driver
 * from Screen taps, types and presses keys by object name and runs the frames needed, after which
 * the tests read the field's text, caret, focus and events. driver.Type focuses the named field
 * before typing, while driver.Input feeds raw input to whatever has the focus. Tab and Escape are
 * also tested against a modal layer, where the top panel decides what they reach.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using static Quorvel.Engine.Tests.UI.UiKit;

namespace Quorvel.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class ClosablePanel : Behaviour, IEscapeHandler
    {
        public bool MayClose { get; set; } = true;

        /// <summary>
        /// The result tells the caller whether the panel closed. A refusal leaves the owner
        /// untouched and must not pass the key on to the panel below.
        /// </summary>
        public bool OnEscape()
        {
            if (MayClose)
            {
                Owner.Destroy();
            }

            return MayClose;
        }
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_and_the_editing_keys_move_and_remove()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var input = Ui.CreateInputField(canvas.Owner, "name", "Your name");
        var changes = new List<string>();
        input.OnValueChanged.AddListener(changes.Add);

        driver.Type("name", "hello");
        Assert.True(input.IsFocused);
        Assert.Equal("hello", input.Text);
        Assert.Equal(5, input.CaretPosition);

        driver.PressKey(Key.Backspace);
        driver.PressKey(Key.Left);
        driver.PressKey(Key.Left);
        // The field is already focused, so typing must keep the caret where the two Left presses
        // put it, after "he". Delete then removes the first l behind the new X.
        driver.Type("name", "X");
        driver.PressKey(Key.Delete);
        driver.PressKey(Key.Home);
        driver.Type("name", "A");
        Assert.Equal("AheXl", input.Text);
        Assert.Equal(1, input.CaretPosition);
        // One entry per change of text, so each typed letter counts by itself, while Left and Home
        // add nothing.
        Assert.Equal(["h", "he", "hel", "hell", "hello", "hell", "heXll", "heXl", "AheXl"], changes);
        Assert.Equal("AheXl", driver.ReadText("name"));
        Assert.Equal("AheXl", driver.ReadText("name/Text"));
    }

    [Fact]
    public void A_held_backspace_repeats()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var input = Ui.CreateInputField(canvas.Owner, "field");
        driver.Type("field", "abcdefghij");
        driver.Input.SetKey(Key.Backspace, true);
        driver.RunFor(0.75f);
        driver.Input.SetKey(Key.Backspace, false);
        driver.Frames(1);

        // One at once, then after half a second one every 0.05 s.
        Assert.InRange(input.Text.Length, 2, 5);
    }

    [Theory]
    [InlineData(InputContentType.IntegerNumber, "12a3", "123")]
    [InlineData(InputContentType.IntegerNumber, "-12", "-12")]
    [InlineData(InputContentType.IntegerNumber, "1-2", "12")]
    [InlineData(InputContentType.IntegerNumber, "--5", "-5")]
    [InlineData(InputContentType.IntegerNumber, "4.5 ", "45")]
    [InlineData(InputContentType.DecimalNumber, "-1.5", "-1.5")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3", "1.23")]
    [InlineData(InputContentType.DecimalNumber, "1,5", "1,5")]
    [InlineData(InputContentType.Standard, "Ann-Marie 2", "Ann-Marie 2")]
    public void The_content_type_filters_what_may_be_typed(InputContentType type, string typed, string expected)
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var input = Ui.CreateInputField(canvas.Owner, "field");
        // Set before typing, since this test covers the filtering of characters as they arrive.
        input.ContentType = type;
        driver.Type("field", typed);
        Assert.Equal(expected, input.Text);
    }

    [Fact]
    public void The_text_keeps_to_its_limit_whether_typed_or_set()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var input = Ui.CreateInputField(canvas.Owner, "field");
        input.CharacterLimit = 4;
        driver.Type("field", "abcdef");
        Assert.Equal("abcd", input.Text);
        // Assigning from code goes through the same limit and is cut to the first four characters
        // without an error.
        input.Text = "123456";
        Assert.Equal("1234", input.Text);
    }

    [Fact]
    public void Enter_submits_and_ends_the_editing_a_press_elsewhere_only_ends_it()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var input = Ui.CreateInputField(canvas.Owner, "level");
        input.ContentType = InputContentType.IntegerNumber;
        var events = new List<string>();
        input.OnSubmit.AddListener(t => events.Add("submit " + t));
        input.OnEndEdit.AddListener(t => events.Add("end " + t));

        driver.Type("level", "42", submit: true);
        Assert.False(input.IsFocused);
        Assert.Equal(["submit 42", "end 42"], events);

        // Focusing the field again keeps its text and puts the caret at the end, so the 7 makes
        // "427" and not "7".
        driver.Type("level", "7");
        // The point lies near a corner of the screen, away from the field. Losing focus this way
        // must raise the end event without a submit.
        driver.TapAt(new Vector2(50, 50));
        Assert.False(input.IsFocused);
        Assert.Equal(["submit 42", "end 42", "end 427"], events);

        // Typing with no input focused changes nothing.
        driver.Input.Type("9");
        driver.Frames(1);
        Assert.Equal("427", input.Text);
    }

    [Fact]
    public void Tab_moves_the_focus_through_the_inputs_of_the_top_panel()
    {
        var (runtime, driver, canvas) = Screen();
        using var _ = runtime;
        var ui = UiSystem.Of(runtime);
        var a = Ui.CreateInputField(canvas.Owner, "a");
        a.RectTransform.AnchoredPosition = new Vector2(0, 300);
        var b = Ui.CreateInputField(canvas.Owner, "b");

        driver.PressKey(Key.Tab);
        Assert.Same(a, ui.FocusedInput);
        driver.PressKey(Key.Tab);
        Assert.Same(b, ui.FocusedInput);
        // Tab on the last field wraps round to the first, and Shift+Tab on the first wraps back to
        // the last.
        driver.PressKey(Key.Tab);
        Assert.Same(a, ui.FocusedInput);
        driver.PressKey(Key.Tab, shift: true);
        Assert.Same(b, ui.FocusedInput);

        // Opened while b on the lower canvas still has the focus. From here Tab must go round c
        // and d only: the first press enters the panel and the next two return to c without
        // visiting a or b.
        var host = Ui.CreateModalLayer(Ui.CreateCanvas("Popups", 10).Owner, "Host");
        var panel = Ui.CreateElement(host.Owner, "Cheats", new Vector2(800, 800));
        var c = Ui.CreateInputField(panel.Owner, "c");
        c.RectTransform.AnchoredPosition = new Vector2(0, 200);
        var d = Ui.CreateInputField(panel.Owner, "d");
        d.RectTransform.AnchoredPosition = new Vector2(0, -200);
        driver.PressKey(Key.Tab);
        Assert.Same(c, ui.FocusedInput);
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Tab);
        Assert.Same(c, ui.FocusedInput);
    }

    [Fact]
    public void Escape_ends_the_editing_first_and_then_closes_the_top_panel_that_allows_it()
    {
        var (runtime, driver, _) = Screen();
        using var _ = runtime;
        var host = Ui.CreateModalLayer(Ui.CreateCanvas("Popups", 10).Owner, "Host");
        var lower = Ui.CreateElement(host.Owner, "Settings", new Vector2(900, 900)).Owner.AddBehaviour<ClosablePanel>();
        // Added to the host after Settings, which makes it the top panel and the first to be asked
        // on Escape.
        var upper = Ui.CreateElement(host.Owner, "Profile", new Vector2(800, 800)).Owner.AddBehaviour<ClosablePanel>();
        Ui.CreateInputField(upper.Owner, "name");
        driver.Type("name", "Jo");

        // Typing left the field focused, so this press is used up by ending the edit and the panel
        // must survive it.
        driver.PressKey(Key.Escape);
        Assert.Null(UiSystem.Of(runtime).FocusedInput);
        Assert.True(upper.IsAlive);

        upper.MayClose = false;
        driver.PressKey(Key.Escape);
        Assert.True(upper.IsAlive);

        upper.MayClose = true;
        driver.PressKey(Key.Escape);
        Assert.False(upper.IsAlive);
        // Covers both earlier presses: the lower panel closed neither when the upper one refused
        // nor when it went away.
        Assert.True(lower.IsAlive);
        Assert.Same(lower.Owner, host.TopPanel);
    }

    [Fact]
    public void The_placeholder_shows_while_the_text_is_empty_and_a_caret_while_focused()
    {
        var renderer = new RecordingRenderer();
        var (runtime, driver, canvas) = Screen(renderer);
        using var _ = runtime;
        var input = Ui.CreateInputField(canvas.Owner, "field", "Level number");
        driver.Frames(1);
        Assert.Equal(["Level number"], renderer.Texts.Select(t => t.Text));
        // Taken as a baseline because the field may draw fills of its own. The caret is then
        // recognised as exactly one fill more, which goes away once editing ends.
        var fills = renderer.Calls.Count(c => c.Kind == "fill");

        driver.Type("field", "12");
        Assert.Equal(["12"], renderer.Texts.Select(t => t.Text));
        Assert.Equal(fills + 1, renderer.Calls.Count(c => c.Kind == "fill"));

        input.EndEdit();
        driver.Frames(1);
        Assert.Equal(fills, renderer.Calls.Count(c => c.Kind == "fill"));
    }
}
