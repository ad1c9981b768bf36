/*
 * Checks what listeners on the log receive, and where the pointer image is drawn. The log is
 * shared by the whole process, so Hook keeps only messages that contain its test's mark and
 * unregisters itself when disposed. The tests log through Guarded and Log, then compare the
 * collected messages in order of arrival. The pointer test stands apart and uses only a runtime's
 * pointer style.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Quorvel.Engine.Tests.Core;

/// <summary>The log hook (an exception's message, stack and kind apart) and the pointer's look.</summary>
public class LogHookTests
{
    private sealed class Hook : IDisposable
    {
        private readonly string _mark;

        public Hook(string mark)
        {
            _mark = mark;
            Log.AddHook(Take);
        }

        public ConcurrentQueue<LogMessage> Messages { get; } = new();

        private void Take(LogMessage message)
        {
            if (message.Message.Contains(_mark, StringComparison.Ordinal))
            {
                Messages.Enqueue(message);
            }
        }

        /// <summary>
        /// This makes a new delegate, but delegates with the same target and method are equal, so
        /// it removes the one added in the constructor.
        /// </summary>
        public void Dispose() => Log.RemoveHook(Take);
    }

    [Fact]
    public void A_caught_exception_reaches_the_hook_with_its_message_stack_and_kind_apart_and_secrets_masked()
    {
        const string secret = "hook-secret-4711";
        // Must be registered before the exception is logged, because masking applies to the text
        // as it goes out.
        Log.AddSecret(secret);
        using var hook = new Hook("hook-test-1");

        Guarded.Run(() => throw new ArgumentException("hook-test-1 key " + secret), "a listener");
        Log.Warning("hook-test-1 warning");
        Log.Error("hook-test-1 error");
        Log.Info("hook-test-1 info");

        var messages = hook.Messages.ToArray();
        Assert.Equal([LogType.Exception, LogType.Warning, LogType.Error, LogType.Log], messages.Select(m => m.Type));
        var exception = messages[0];
        Assert.Equal("ArgumentException: hook-test-1 key ***", exception.Message);
        Assert.Contains(nameof(LogHookTests), exception.StackTrace, StringComparison.Ordinal);
        // The message text must not be repeated in the stack, so a listener can show the two side
        // by side.
        Assert.DoesNotContain("hook-test-1", exception.StackTrace, StringComparison.Ordinal);
        Assert.All(messages.Skip(1), m => Assert.Equal("", m.StackTrace));
        Assert.All(messages, m => Assert.Equal(Environment.CurrentManagedThreadId, m.ThreadId));
    }

    [Fact]
    public void A_hook_that_logs_or_throws_is_not_called_again_and_the_others_still_hear()
    {
        var calls = 0;
        Action<LogMessage> noisy = m =>
        {
            if (m.Message.Contains("hook-test-2", StringComparison.Ordinal))
            {
                // Counted before the inner log call and the throw. If either came back to this
                // hook, the count would pass 1.
                calls++;
                Log.Error("hook-test-2 from inside the hook");
                throw new InvalidOperationException("hook-test-2 hook broke");
            }
        };
        Log.AddHook(noisy);
        using var hook = new Hook("hook-test-2");
        try
        {
            Log.Warning("hook-test-2 once");
        }
        finally
        {
            // The hook would otherwise stay registered for the whole process and throw in other
            // tests.
            Log.RemoveHook(noisy);
        }

        Assert.Equal(1, calls);
        // Only the outer warning arrives: neither the message logged inside the noisy hook nor its
        // exception is passed on to other hooks.
        Assert.Equal(["hook-test-2 once"], hook.Messages.Select(m => m.Message));

        Log.Warning("hook-test-2 after removal");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_pointer_image_sits_with_its_hot_spot_on_the_pointer()
    {
        using var runtime = new GameRuntime();
        var pointer = PointerStyle.Of(runtime);
        Assert.Same(pointer, PointerStyle.Of(runtime));
        Assert.False(pointer.DrawsImage);

        pointer.SetImage("HandCursor", new Vector2(10f, 20f));
        Assert.True(pointer.DrawsImage);
        // Y points up and the hot spot is measured from the image's top left corner. The left edge
        // is 100 - 10 = 90, the top edge is 160 + 20 = 180, and the rectangle starts at 180 - 128
        // = 52.
        Assert.Equal(new Rect(90f, 52f, 128f, 128f), pointer.ImageRect(new Vector2(100f, 160f), new Vector2(128f, 128f)));

        pointer.Visible = false;
        Assert.False(pointer.DrawsImage);
        pointer.Visible = true;
        // Clearing the image also resets the hot spot, so the (5, 5) given here is dropped.
        pointer.SetImage(null, new Vector2(5f, 5f));
        Assert.Equal((null, Vector2.Zero, false), (pointer.Image, pointer.HotSpot, pointer.DrawsImage));
    }
}
