/*
 * Checks the wrappers that run callbacks so that an exception ends up in the log and not in the
 * caller. Each test captures the log first, then reads both the return value and the entries,
 * picking its own by their text.
 */
namespace Quorvel.Engine.Tests.Core;

public class GuardedTests
{
    private static readonly Action Throwing = () => throw new InvalidOperationException("listener broke");

    [Fact]
    public void A_throwing_callback_is_logged_with_its_place_and_stack_and_the_caller_goes_on()
    {
        using var log = Log.Capture();

        var ran = Guarded.Run(Throwing, "the test's listener");

        Assert.False(ran);
        var entry = Assert.Single(log.Entries, e => e.Text.Contains("the test's listener"));
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Contains("listener broke", entry.Text);
        // The throwing lambda is declared in this class, so the class name can only come from the
        // logged stack.
        Assert.Contains(nameof(GuardedTests), entry.Text);
        Assert.True(Guarded.Run(null, "nothing to run"));
    }

    [Fact]
    public void The_place_is_described_only_when_something_was_thrown()
    {
        using var log = Log.Capture();
        var described = 0;

        Assert.True(Guarded.Run(3, static n => _ = n * 2, n => { described++; return "doubling " + n; }));
        // Integer division by zero throws, so the out value stays 0 and the description is built
        // this once.
        Assert.False(Guarded.Try(0, static n => 6 / n, n => { described++; return "dividing by " + n; }, out var result));

        Assert.Equal((1, 0), (described, result));
        Assert.Contains(log.Entries, e => e.Text.Contains("dividing by 0"));
    }

    [Fact]
    public void Every_listener_still_hears_when_one_of_them_throws()
    {
        using var log = Log.Capture();
        var heard = new List<int>();
        Action<int>? listeners = null;
        listeners += heard.Add;
        listeners += _ => throw new InvalidOperationException("second");
        listeners += n => heard.Add(n * 10);

        // Invoking the combined delegate directly would end at the second listener; here the third
        // still adds 40.
        Guarded.Each(listeners, listener => listener(4), "number listener");

        Assert.Equal([4, 40], heard);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("number listener"));
    }
}
