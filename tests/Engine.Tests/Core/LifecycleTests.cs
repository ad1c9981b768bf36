/*
 * Checks the order in which the engine calls a behaviour's hooks, from creation through frames to
 * destruction, and the rules around activation, parents, focus, sequences and systems. Recorder
 * writes each hook it receives into a list that the test owns, so one list shows the order across
 * several objects. Tests build objects, step the runtime by frames and compare that list. Small
 * behaviours that throw, count or loop serve the tests where the order of hooks is not the point.
 */
using System.Collections;

namespace Quorvel.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Set from outside so that several recorders can share one list; the tag then tells them
        /// apart.
        /// </summary>
        public List<string> Calls { get; init; } = [];

        public string Tag { get; init; } = "";

        private void Note(string what) => Calls.Add(Tag + what);

        protected internal override void OnCreate() => Note("create");

        protected internal override void OnEnable() => Note("enable");

        protected internal override void OnStart() => Note("start");

        protected internal override void OnUpdate() => Note("update");

        protected internal override void OnFixedStep() => Note("fixed");

        protected internal override void OnLateUpdate() => Note("late");

        protected internal override void OnDisable() => Note("disable");

        protected internal override void OnApplicationFocus(bool hasFocus) => Note(hasFocus ? "focus" : "blur");

        protected internal override void OnDestroy() => Note("destroy");
    }

    [Fact]
    public void Hooks_run_in_the_order_of_a_frame_and_of_a_life()
    {
        var calls = new List<string>();
        // Adding a behaviour to an active object runs its create and enable hooks at once, before
        // any frame; start waits for the first frame.
        using var runtime = TestKit.Runtime(_ => new SceneObject("a").AddBehaviour(new Recorder { Calls = calls }));
        Assert.Equal(["create", "enable"], calls);

        // A frame of 0.02 s is long enough to bring a fixed step. The frame of 0.001 s further
        // down is not, which is why "fixed" is missing there.
        runtime.Frame(0.02f);
        Assert.Equal(["create", "enable", "start", "fixed", "update", "late"], calls);

        calls.Clear();
        var a = runtime.Scenes.ActiveScene.Find("a")!;
        a.SetActive(false);
        a.SetActive(true);
        runtime.SetApplicationFocus(false);
        // Destroy only marks the object: it still gets update and late in the next frame, and
        // disable and destroy come at that frame's end. Switching off and on earlier repeated
        // enable but neither create nor start.
        a.Destroy();
        Assert.Equal(["disable", "enable", "blur"], calls);
        runtime.Frame(0.001f);
        Assert.Equal(["disable", "enable", "blur", "update", "late", "disable", "destroy"], calls);
        Assert.False(a.IsAlive);
    }

    [Fact]
    public void A_template_is_built_whole_before_its_creation_hooks_run()
    {
        var calls = new List<string>();
        using var runtime = TestKit.Runtime();
        var seen = 0;
        var template = new Template("Card", root =>
        {
            root.AddBehaviour(new Recorder { Calls = calls, Tag = "root." });
            root.CreateChild("Face").AddBehaviour(new Recorder { Calls = calls, Tag = "face." });
            // Read as the builder's last act: a count of 0 shows that adding behaviours inside a
            // template runs no hooks yet.
            seen = calls.Count;
        });

        var card = runtime.Instantiate(template);
        Assert.Equal(0, seen);
        // The parent comes before the child, and each object is both created and enabled before
        // the next one is touched.
        Assert.Equal(["root.create", "root.enable", "face.create", "face.enable"], calls);
        Assert.Same(card.Find("Face"), card.FindDeep("Face"));
        Assert.Equal("Card/Face", card.Find("Face")!.Path);
    }

    [Fact]
    public void An_inactive_object_is_created_only_when_first_activated()
    {
        var calls = new List<string>();
        using var runtime = TestKit.Runtime();
        var parent = new SceneObject("p");
        // Must come before the child gets its behaviour, because on an active parent the create
        // hook would run straight away.
        parent.SetActive(false);
        parent.CreateChild("c").AddBehaviour(new Recorder { Calls = calls });
        runtime.Frames(2);
        Assert.Empty(calls);

        parent.SetActive(true);
        runtime.Frames(1);
        // Fixed steps follow the time that has passed and not the number of frames, so they are
        // filtered out of the comparison.
        Assert.Equal(["create", "enable", "start", "update", "late"], calls.Where(c => c != "fixed"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Behaviour
    {
        public int Updates { get; private set; }

        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_run_on()
    {
        using var log = Log.Capture();
        Counter? before = null, after = null;
        // The throwing object stands between the two counters, so the test covers behaviours that
        // run before it and after it in the same frame.
        using var runtime = TestKit.Runtime(_ =>
        {
            before = new SceneObject("before").AddBehaviour<Counter>();
            new SceneObject("bad").AddBehaviour<Thrower>();
            after = new SceneObject("after").AddBehaviour<Counter>();
        });

        runtime.Frames(3);
        Assert.Equal(3, before!.Updates);
        Assert.Equal(3, after!.Updates);
        // The log line must give the type and hook, the object's name, the message and a stack,
        // recognised by " at ".
        Assert.Contains(log.Lines, l => l.Contains("Thrower.OnUpdate on 'bad'") && l.Contains("boom") && l.Contains(" at "));
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_clears_their_lookups()
    {
        var calls = new List<string>();
        using var runtime = TestKit.Runtime();
        var parent = new SceneObject("p");
        var child = parent.CreateChild("c");
        child.AddBehaviour(new Recorder { Calls = calls });
        var destroyed = new List<string>();
        runtime.ObjectDestroyed += o => destroyed.Add(o.Name);

        // Unlike Destroy, this finishes within the call, so the hooks, the events and the cleared
        // lookup can be checked without running a frame.
        parent.DestroyImmediate();
        Assert.False(child.IsAlive);
        Assert.Equal(["create", "enable", "disable", "destroy"], calls);
        Assert.Equal(["p", "c"], destroyed);
        Assert.Null(runtime.Scenes.ActiveScene.Find("p"));
        Assert.Throws<InvalidOperationException>(() => child.AddBehaviour<Counter>());
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_told_otherwise()
    {
        using var runtime = TestKit.Runtime();
        var a = new SceneObject("a") { LocalPosition = new(10, 0), LocalScale = new(2, 2) };
        var b = new SceneObject("b") { LocalPosition = new(3, 4) };
        b.SetParent(a);
        Assert.Equal(new System.Numerics.Vector2(3, 4), b.Position);
        // The world position is undone through the parent: (3 - 10) / 2 = -3.5 and (4 - 0) / 2 =
        // 2.
        Assert.Equal(new System.Numerics.Vector2(-3.5f, 2), b.LocalPosition);

        var c = new SceneObject("c") { LocalPosition = new(1, 1) };
        c.SetParent(a, keepWorldPosition: false);
        // Here the local (1, 1) is kept, so the world position is 10 + 1 × 2 = 12 and 0 + 1 × 2 =
        // 2. Turning the parent by 90 degrees takes the offset (2, 2) to (-2, 2), which gives (8,
        // 2).
        Assert.Equal(new System.Numerics.Vector2(12, 2), c.Position);
        a.LocalRotation = 90;
        Assert.Equal(8, c.Position.X, 3);
        Assert.Equal(2, c.Position.Y, 3);
    }

    private sealed class Looper : Behaviour
    {
        public int Steps;

        public IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Focus_is_told_only_on_a_change()
    {
        var calls = new List<string>();
        using var runtime = TestKit.Runtime(_ => new SceneObject("a").AddBehaviour(new Recorder { Calls = calls }));
        calls.Clear();
        // The runtime starts out focused, so this call changes nothing and must stay silent, like
        // the second loss of focus.
        runtime.SetApplicationFocus(true);
        runtime.SetApplicationFocus(false);
        runtime.SetApplicationFocus(false);
        Assert.Equal(["blur"], calls);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_sequences()
    {
        using var runtime = TestKit.Runtime();
        var looper = new SceneObject("l").AddBehaviour<Looper>();
        looper.StartSequence(looper.Loop());
        looper.Enabled = false;
        runtime.Frames(2);
        // One step runs inside StartSequence up to the first yield, and two more follow in the two
        // frames, although the behaviour is disabled.
        Assert.Equal(3, looper.Steps);

        // Switching off the owning object, unlike disabling the behaviour, does stop the sequence,
        // so the count stays at 3.
        looper.Owner.SetActive(false);
        runtime.Frames(2);
        Assert.Equal(3, looper.Steps);
    }

    [Fact]
    public void A_system_added_while_a_phase_runs_starts_with_the_next_run_and_the_frame_goes_on()
    {
        using var runtime = TestKit.Runtime();
        var calls = new List<string>();
        var added = false;
        runtime.AddSystem(FramePhase.Input, () =>
        {
            calls.Add("first");
            // The flag keeps the system from adding another copy in each frame.
            if (!added)
            {
                added = true;
                // Order 10 would place it after the running system in this same phase, yet it must
                // wait for the next frame: the list of systems may grow during a run without
                // disturbing that run.
                runtime.AddSystem(FramePhase.Input, () => calls.Add("added"), order: 10);
            }
        });
        runtime.AddSystem(FramePhase.Update, () => calls.Add("update"));

        runtime.Frames(2);

        Assert.Equal(["first", "update", "first", "added", "update"], calls);
    }
}
