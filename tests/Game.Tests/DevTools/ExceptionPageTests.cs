/*
 * Checks the page that shows logged exceptions and the frame-rate counter, both reached through
 * static instances in a booted game. Throw plants a fault in a behaviour and runs one frame, after
 * which a test reads the page's state and texts. The page stays silent until _world.Open has
 * opened the tester panel, so tests that expect it to show call Open first. The counter's test
 * sets its fields by hand and feeds it frames of chosen length, which makes the expected rate
 * computable.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>The exception page and the frame counter, in the booted game with the developer tools on.</summary>
public sealed class ExceptionPageTests : IDisposable
{
    private readonly TesterWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ExceptionsManager Page => ExceptionsManager.Instance!;

    /// <summary>A behaviour of the lobby whose next frame throws, as a fault in the game would.</summary>
    private sealed class Faulty : Behaviour
    {
        public string Message = "";

        protected override void OnUpdate()
        {
            if (Message.Length > 0)
            {
                // The message is cleared before the throw, so one fault throws once; left in
                // place, it would throw again on every later frame.
                var message = Message;
                Message = "";
                throw new InvalidOperationException(message);
            }
        }
    }

    private void Throw(string message)
    {
        // Reuses a Faulty already in the scenes and makes one only when none is found, so repeated
        // throws come from a single object.
        var faulty = _world.World.Runtime.Scenes.FindBehaviour<Faulty>() ?? new SceneObject("Faulty").AddBehaviour<Faulty>();
        faulty.Message = message;
        _world.Ui.Frames(1);
    }

    [Fact]
    public void Exceptions_show_only_once_the_tester_panel_was_opened_and_a_press_copies_the_text_and_hides_the_page()
    {
        Throw("before the panel");
        Assert.False(Page.ExceptionMode);
        Assert.False(_world.Ui.IsShown("ExceptionPage"));

        _world.Open();
        // Warnings and errors do not raise the page even after the panel was opened; an exception
        // does.
        Log.Warning("a warning");
        Log.Error("an error");
        Assert.False(Page.ExceptionMode);

        Throw("the cart fell off");
        Assert.True(_world.Ui.IsShown("ExceptionPage"));
        Assert.Equal("InvalidOperationException: the cart fell off", _world.Ui.ReadText("ExceptionTitle"));
        // Kept before the press, because the clipboard is compared with it after the page is
        // hidden.
        var stack = _world.Ui.ReadText("ExceptionStackTrace");
        Assert.Contains(nameof(Faulty), stack, StringComparison.Ordinal);
        Assert.DoesNotContain("the cart fell off", stack, StringComparison.Ordinal);
        // With the page up no Close button can be tapped; the press goes to the page, and the
        // tester panel is still the top popup afterwards.
        Assert.False(_world.Ui.CanTap("Close"));

        _world.Ui.TapAt(new Vector2(540f, 300f));

        Assert.Equal("InvalidOperationException: the cart fell off\n\n" + stack, Device.ClipboardText);
        Assert.False(_world.Ui.IsShown("ExceptionPage"));
        Assert.Same(_world.Panel, PopupManager.Top());

        Throw("again");
        Assert.Equal("InvalidOperationException: again", _world.Ui.ReadText("ExceptionTitle"));
    }

    [Fact]
    public void The_page_switched_off_in_the_scene_and_exceptions_of_other_threads_never_show()
    {
        _world.Open();
        // Join makes sure the exception has been logged before the mode is read, so the check
        // cannot pass merely by being early.
        var worker = new Thread(() => Log.Exception(new InvalidOperationException("worker"), "a worker"));
        worker.Start();
        worker.Join();
        Assert.False(Page.ExceptionMode);

        Page.disableExceptionPopup = true;
        Throw("switched off");
        Assert.False(Page.ExceptionMode);
    }

    [Fact]
    public void Entering_the_boot_scene_again_keeps_the_first_page_and_counter_and_no_second_copy()
    {
        // Held from before the reload, since the Page property reads the static instance anew at
        // each use and could not reveal an exchange.
        var page = Page;
        var counter = FPSCounter.instance;
        _world.Open();

        ScenesController.Instance!.LoadLoadingScene(true);
        _world.RunUntil(() => _world.Loaded.Contains("Lobby"));
        _world.Ui.Frames(2);

        Assert.Same(page, ExceptionsManager.Instance);
        Assert.Same(counter, FPSCounter.instance);
        Assert.Single(_world.Ui.FindAll(ExceptionsManager.ObjectName));
        Assert.Single(_world.Ui.FindAll(FPSCounter.ObjectName));
        Throw("once");
        Assert.True(page.ExceptionMode);
        Assert.Equal("InvalidOperationException: once", page.exceptionTitle!.Text);
    }

    [Theory]
    [InlineData(60.4f, "FPS: 60")]
    [InlineData(60.5f, "FPS: 60")]
    [InlineData(61.5f, "FPS: 62")]
    [InlineData(59.51f, "FPS: 60")]
    public void The_rate_is_rounded_to_the_nearest_whole_number_a_half_to_the_even_one(float rate, string text) =>
        Assert.Equal(text, FPSCounter.Format(rate));

    [Fact]
    public void The_counter_shows_the_frames_of_the_last_second_once_a_second_while_it_is_on()
    {
        var counter = FPSCounter.instance!;
        var runtime = _world.World.Runtime;
        counter.isActive = true;
        // Booting has already run frames, so the count and the time start again from zero.
        counter.frames = 0;
        counter.timeElapsed = 0f;
        var text = _world.Ui.Find<Label>("FPSCounter/Pill/Text");
        text.Text = "";

        // Sixty frames of 1/64 s make 0.9375 s, just short of the second, so no text is written
        // yet.
        for (var i = 0; i < 60; i++)
        {
            runtime.Frame(1f / 64f);
        }

        Assert.Equal("", text.Text);
        // The 61st frame brings the time to 1.01 s; 61 / 1.01 is about 60.4, shown as 60.
        runtime.Frame(0.0725f);
        Assert.Equal("FPS: 60", text.Text);
        Assert.Equal(61f / 1.01f, counter.fps, 0.01f);
        Assert.True(_world.Ui.IsShown("FPSCounter/Pill"));

        // Switching off takes effect on the next frame, which empties the text and hides the pill.
        counter.isActive = false;
        runtime.Frame(1f / 60f);
        Assert.Equal("", text.Text);
        Assert.False(_world.Ui.IsShown("FPSCounter/Pill"));
    }
}
