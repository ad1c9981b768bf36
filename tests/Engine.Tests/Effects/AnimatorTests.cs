/*
 * Drives an Animator through simulated time and checks its states, transitions, events and
 * parameters. Each test adds states, sets triggers or parameters where it needs them, and steps
 * the runtime before looking at the result. The first state added is the one that plays at the
 * start, and the tests rely on this wherever they do not call Play.
 */
namespace Quorvel.Engine.Tests.Effects;

public class AnimatorTests
{
    /// <summary>
    /// Receives animation events by method name: the strings given to AddEvent must match these
    /// public methods, so renaming one breaks the link. Each call is stamped with the current time
    /// to two decimals.
    /// </summary>
    private sealed class ChestPanel : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void RewardPanelChestOpen() => Calls.Add($"open@{Time.Time:0.00}");

        public void ActiveStars() => Calls.Add($"stars@{Time.Time:0.00}");
    }

    [Fact]
    public void A_trigger_starts_a_state_whose_events_call_the_object_and_whose_end_is_reported()
    {
        using var runtime = TestKit.Runtime();
        var obj = new SceneObject("chest");
        var panel = obj.AddBehaviour<ChestPanel>();
        var animator = obj.AddBehaviour<Animator>();
        animator.AddState("Idle", 1f, loop: true);
        var frames = new List<float>();
        animator.AddState("Open", 1f).OnProgress(frames.Add).AddEvent(0.5f, "RewardPanelChestOpen").AddEvent(0.8f, "ActiveStars");
        // Leaves from whatever state is current, so no transition from Idle has to be declared.
        animator.AddAnyStateTransition("Open", AnimatorCondition.Trigger("Open"));
        var ended = new List<string>();
        var events = new List<string>();
        animator.StateEnded += (_, s) => ended.Add(s);
        animator.EventFired += (_, e) => events.Add(e);

        runtime.Frames(5);
        Assert.True(animator.IsInState("Idle"));
        animator.SetTrigger("Open");
        runtime.Frames(1);
        Assert.True(animator.IsInState("Open"));
        // Taking the transition uses the trigger up, so it cannot start Open a second time.
        Assert.False(animator.IsTriggerSet("Open"));
        // Read right after the frame that entered Open, so the events are due 0.5 and 0.8 after
        // this moment.
        var openedAt = runtime.Time.Time;

        // Runs past Open's length of 1 s: both events fire and the end is reported once. Open
        // neither loops nor has a way out, so it stays current with its progress at 1.
        runtime.RunFor(1.2f);
        Assert.Equal([$"open@{openedAt + 0.5:0.00}", $"stars@{openedAt + 0.8:0.00}"], panel.Calls);
        Assert.Equal(["RewardPanelChestOpen", "ActiveStars"], events);
        Assert.Equal(["Open"], ended);
        Assert.Equal(1f, frames[^1]);
        Assert.True(animator.IsInState("Open"));
    }

    /// <summary>
    /// Each row meets at most one condition: 3 is greater than 2, 0.7 is greater than 0.5, and the
    /// second row meets none, so Closed stays current.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0f, "Opened")]
    [InlineData(false, 0, 0f, "Closed")]
    [InlineData(false, 3, 0f, "Upgraded")]
    [InlineData(false, 0, 0.7f, "Shown")]
    public void Bool_integer_and_float_parameters_choose_the_transition(bool open, int level, float state, string expected)
    {
        using var runtime = TestKit.Runtime();
        var animator = new SceneObject("a").AddBehaviour<Animator>();
        animator.AddState("Closed", 0.5f, loop: true);
        animator.AddState("Opened", 0.5f);
        animator.AddState("Upgraded", 0.5f);
        animator.AddState("Shown", 0.5f);
        animator.AddTransition("Closed", "Opened", AnimatorCondition.IsTrue("Open"));
        animator.AddTransition("Closed", "Upgraded", new AnimatorCondition("Level", ConditionMode.Greater, 2));
        animator.AddTransition("Closed", "Shown", new AnimatorCondition("State", ConditionMode.Greater, 0.5f));

        animator.SetBool("Open", open);
        animator.SetInteger("Level", level);
        animator.SetFloat("State", state);
        runtime.Frames(2);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void A_looping_state_fires_its_events_every_run_and_an_exit_time_moves_on_after_it_ends()
    {
        using var runtime = TestKit.Runtime();
        var animator = new SceneObject("hand").AddBehaviour<Animator>();
        var taps = 0;
        animator.AddState("HandAnimation", 0.5f, loop: true).AddEvent(0f, () => taps++);
        animator.AddState("Swell", 0.3f);
        animator.AddState("Rest", 1f);
        // No condition is given, so the end of Swell is what moves the animator on.
        animator.AddTransition("Swell", "Rest").WithExitTime();

        // The event sits at the start of a 0.5 s loop, so within 1.6 s it fires at about 0, 0.5,
        // 1.0 and 1.5: four taps.
        runtime.RunFor(1.6f);
        Assert.Equal(4, taps);

        animator.Play("Swell");
        // Stops short of Swell's 0.3 s; the further 0.1 s makes 0.35 s and passes its end.
        runtime.RunFor(0.25f);
        Assert.True(animator.IsInState("Swell"));
        runtime.RunFor(0.1f);
        Assert.True(animator.IsInState("Rest"));
    }

    [Fact]
    public void A_switched_off_animator_holds_still()
    {
        using var runtime = TestKit.Runtime();
        var animator = new SceneObject("a").AddBehaviour<Animator>();
        animator.AddState("Move", 1f);
        runtime.Frames(1);
        animator.Enabled = false;
        var at = animator.StateTime;
        runtime.RunFor(0.5f);
        // The comparison is exact, so a disabled animator may not add even one frame of time.
        Assert.Equal(at, animator.StateTime);
        animator.Enabled = true;
        runtime.RunFor(0.5f);
        Assert.True(animator.StateTime > at);
    }
}
