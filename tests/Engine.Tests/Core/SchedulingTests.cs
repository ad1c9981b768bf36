/*
 * Checks work that is spread over time: step sequences, delayed calls by name and awaited tasks.
 * Host offers a sequence that passes through each kind of wait and notes the frame or time after
 * it, plus a method for the delayed calls to count. The tests step the runtime with Frames or
 * RunFor at 60 frames a second, so expected marks can be worked out exactly. Waiter and Starter do
 * the same for async code, where real threads come in and the test must also wait in real time.
 */
using System.Collections;

namespace Quorvel.Engine.Tests.Core;

public class SchedulingTests
{
    private sealed class Host : Behaviour
    {
        public List<string> Marks { get; } = [];

        public int Pings;

        public void Ping() => Pings++;

        public IEnumerator Steps(Func<bool> gate)
        {
            Marks.Add($"begin@{Time.FrameCount}");
            yield return null;
            Marks.Add($"frame@{Time.FrameCount}");
            yield return new WaitSeconds(0.5f);
            Marks.Add($"seconds@{Time.Time:0.00}");
            yield return new WaitUntil(gate);
            Marks.Add($"until@{Time.FrameCount}");
            // Yielding another iterator runs it to its end before this one goes on. It begins in
            // the same frame, without a frame lost in between.
            yield return Nested();
            Marks.Add("after-nested");
            yield return WaitEndOfFrame.Instance;
            Marks.Add("end-of-frame");
        }

        private IEnumerator Nested()
        {
            Marks.Add("nested");
            yield return new WaitSeconds(0.1f);
            Marks.Add("nested-done");
        }
    }

    [Fact]
    public void A_step_sequence_walks_its_waits_on_the_engine_clock()
    {
        using var runtime = TestKit.Runtime();
        var host = new SceneObject("h").AddBehaviour<Host>();
        var open = false;
        var sequence = host.StartSequence(host.Steps(() => open));
        // StartSequence itself runs the code up to the first yield, before any frame, hence frame
        // 0.
        Assert.Equal(["begin@0"], host.Marks);

        runtime.Frames(1);
        Assert.Equal("frame@1", host.Marks[^1]);

        // The wait of 0.5 s begins in frame 1, at 0.017 s. After frame 30 only 0.483 s of it have
        // passed; frame 31, at 0.517 s, ends it and is printed as 0.52.
        runtime.Frames(29);
        Assert.Equal("frame@1", host.Marks[^1]);
        runtime.Frames(1);
        Assert.Equal("seconds@0.52", host.Marks[^1]);

        runtime.Frames(5);
        // The gate is asked again each frame. It opens after frame 36, so the sequence moves on in
        // frame 37.
        open = true;
        runtime.Frames(1);
        Assert.Equal(["until@37", "nested"], host.Marks[^2..]);

        runtime.RunFor(0.11f);
        Assert.Equal(["nested-done", "after-nested", "end-of-frame"], host.Marks[^3..]);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void A_step_sequence_dies_with_its_owner()
    {
        using var runtime = TestKit.Runtime();
        var host = new SceneObject("h").AddBehaviour<Host>();
        var finished = 0;
        var sequence = host.StartSequence(host.Steps(() => false));
        sequence.Finished += _ => finished++;
        // Destruction waits for the next frame, so the sequence still takes its step in frame 1
        // and ends only then. Finished is raised for a sequence that is cut short too.
        host.Owner.Destroy();
        Assert.True(host.Owner.IsAlive);
        runtime.Frames(60);
        Assert.False(sequence.IsRunning);
        Assert.Equal(1, finished);
        Assert.Equal(["begin@0", "frame@1"], host.Marks);
        Assert.Equal(0, runtime.Sequences.Count);
    }

    [Fact]
    public void Stopping_one_sequence_leaves_the_others()
    {
        using var runtime = TestKit.Runtime();
        var host = new SceneObject("h").AddBehaviour<Host>();
        var a = host.StartSequence(host.Steps(() => true));
        var b = host.StartSequence(host.Steps(() => true));
        host.StopSequence(a);
        runtime.Frames(2);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        host.StopAllSequences();
        Assert.False(b.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sequence_that_stops_itself_in_a_step_ends_there_and_the_frame_goes_on(bool nested)
    {
        using var runtime = TestKit.Runtime();
        var host = new SceneObject("h").AddBehaviour<Host>();
        // The iterators need the handle that StartSequence returns. Their first step runs before
        // that call returns, so each waits 0.1 s before it uses the handle.
        StepSequence? self = null;
        var after = 0;
        IEnumerator Inner()
        {
            yield return new WaitSeconds(0.1f);
            self!.Stop();
            // Stop does not interrupt code that is already running: the iterator goes on to its
            // next yield or its end, so this line still counts.
            after++;
        }

        IEnumerator Outer()
        {
            yield return nested ? Inner() : Wait();
            after++;
        }

        IEnumerator Wait()
        {
            yield return new WaitSeconds(0.1f);
            self!.Stop();
        }

        self = host.StartSequence(Outer());
        var other = host.StartSequence(host.Steps(() => false));
        using var log = Log.Capture();
        runtime.RunFor(0.2f);

        Assert.False(self.IsRunning);
        // With Inner, only the line right after its Stop counts, giving 1. Wait has nothing after
        // its Stop, giving 0. In both cases the outer iterator is never resumed.
        Assert.Equal(nested ? 1 : 0, after);
        Assert.True(other.IsRunning);
        // The log is shared with the tests that run alongside: only this test's step sequences count.
        Assert.DoesNotContain(log.Entries, static e => e.Level == LogLevel.Error && e.Text.Contains("step sequence", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_by_name_fire_repeat_and_cancel()
    {
        using var runtime = TestKit.Runtime();
        var host = new SceneObject("h").AddBehaviour<Host>();
        host.Invoke(nameof(Host.Ping), 0.25f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        runtime.RunFor(0.2f);
        Assert.Equal(0, host.Pings);
        // The call is due at 0.25 s, between the 0.2 s already run and the 0.3 s reached here.
        runtime.RunFor(0.1f);
        Assert.Equal(1, host.Pings);
        Assert.False(host.IsInvoking(nameof(Host.Ping)));

        host.InvokeRepeating(nameof(Host.Ping), 0f, 0.5f);
        runtime.RunFor(1.01f);
        // With no initial delay the repeats fall at 0, 0.5 and 1.0 s, which adds three to the one
        // ping from before.
        Assert.Equal(4, host.Pings);
        host.CancelInvoke(nameof(Host.Ping));
        runtime.RunFor(2f);
        Assert.Equal(4, host.Pings);

        host.After(0.1f, host.Ping);
        // The call was due in 0.1 s but belongs to the host, so it is dropped with it and the
        // count stays at 4.
        host.Owner.Destroy();
        runtime.RunFor(1f);
        Assert.Equal(4, host.Pings);
    }

    private sealed class Waiter : Behaviour
    {
        public List<string> Marks { get; } = [];

        public async Task WaitTwice(CancellationToken token)
        {
            var thread = Environment.CurrentManagedThreadId;
            Marks.Add("start");
            await Runtime.Delay(1f, token);
            Marks.Add($"one@{Time.Time:0.00}:{Environment.CurrentManagedThreadId == thread}");
            // Leaves the main thread on purpose; the mark after it shows whether the code came
            // back to the thread it started on.
            await Task.Run(() => Thread.Sleep(5));
            Marks.Add($"pool:{Environment.CurrentManagedThreadId == thread}");
            await Runtime.Delay(1f, token);
            Marks.Add("two");
        }
    }

    private sealed class Starter : Behaviour
    {
        public Func<Task>? Work;

        public Task? Running;

        /// <summary>
        /// Starting the work from a hook lets its awaits capture the context that the engine runs
        /// hooks under. The task is kept so that the test can await its outcome.
        /// </summary>
        protected internal override void OnStart() => Running = Work!();
    }

    [Fact]
    public async Task Awaited_operations_resume_on_the_main_thread_in_game_time_and_can_be_cancelled()
    {
        using var runtime = TestKit.Runtime();
        using var cancel = new CancellationTokenSource();
        var waiter = new SceneObject("w").AddBehaviour<Waiter>();
        var starter = waiter.Owner.AddBehaviour(new Starter { Work = () => waiter.WaitTwice(cancel.Token) });

        runtime.RunFor(0.9f);
        Assert.Equal(["start"], waiter.Marks);
        runtime.RunFor(0.15f);
        // The work starts in the first frame, at 0.017 s, so the delay of one second ends at 1.017
        // s, printed as 1.02.
        Assert.Equal("one@1.02:True", waiter.Marks[^1]);

        var deadline = DateTime.UtcNow.AddSeconds(5);
        // The pool thread needs real time, while its continuation needs a frame to run in, so the
        // loop provides both for at most five seconds. It stops at the third mark, because about
        // 60 more frames would let the second delay finish.
        while (waiter.Marks.Count < 3 && DateTime.UtcNow < deadline)
        {
            runtime.Frames(1);
            Thread.Sleep(1);
        }

        Assert.Equal("pool:True", waiter.Marks[^1]);
        cancel.Cancel();
        runtime.Frames(2);
        // Accepts types derived from OperationCanceledException too, such as the one a cancelled
        // task throws.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => starter.Running!);
        Assert.DoesNotContain("two", waiter.Marks);
    }
}
