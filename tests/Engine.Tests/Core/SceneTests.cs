/*
 * Checks scene loading, both held and immediate, and how one manager object outlives the scenes
 * that create it. TwoScenes registers a Boot scene with a manager and a Lobby without one; nothing
 * is built until a test calls Start. The tests then request loads and run frames, since a switch
 * shows only after a frame. Manager keeps its winning copy in a static field that outlives a
 * runtime, so tests that depend on it clear it first.
 */
namespace Quorvel.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Manager : Behaviour
    {
        public static Manager? Instance;

        protected internal override void OnCreate()
        {
            // The first copy wins; later copies remove themselves.
            if (!FirstCopyWins.Claim(ref Instance, this))
            {
                // Removes the whole object at once, so a losing copy never gets as far as its
                // first frame.
                Owner.DestroyImmediate();
            }
        }

        /// <summary>
        /// A losing copy also comes through here when it removes itself; the release must leave the
        /// field alone unless this copy holds it.
        /// </summary>
        protected internal override void OnDestroy() => FirstCopyWins.Release(ref Instance, this);
    }

    private static GameRuntime TwoScenes()
    {
        var runtime = new GameRuntime(new NullRenderer());
        runtime.Scenes.Register("Boot", _ =>
        {
            new SceneObject("Manager").AddBehaviour<Manager>();
            new SceneObject("BootOnly");
        });
        runtime.Scenes.Register("Lobby", _ => new SceneObject("LobbyRoot"));
        return runtime;
    }

    [Fact]
    public void A_background_load_waits_with_activation_held_and_switches_at_a_frame_boundary()
    {
        Manager.Instance = null;
        using var runtime = TwoScenes();
        runtime.Scenes.Start("Boot");
        var op = runtime.Scenes.LoadSceneAsync("Lobby", allowActivation: false);
        var completed = 0;
        op.Completed += _ => completed++;

        runtime.Frames(10);
        // A held load stops at 0.9 however many frames pass; the rest stands for the activation
        // itself.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.Equal("Boot", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.Scenes.ActiveScene.Find("BootOnly"));

        op.AllowSceneActivation = true;
        // Setting the flag does not switch scenes by itself, so code later in the same frame still
        // sees the old scene.
        Assert.Equal("Boot", runtime.Scenes.ActiveScene.Name);
        runtime.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1, completed);
        Assert.Equal("Lobby", runtime.Scenes.ActiveScene.Name);
        Assert.Null(runtime.Scenes.ActiveScene.Find("BootOnly"));
        Assert.NotNull(runtime.Scenes.ActiveScene.Find("LobbyRoot"));
        // The manager was created in Boot but survives the end of that scene, while BootOnly does
        // not.
        Assert.True(Manager.Instance!.IsAlive);
    }

    [Fact]
    public void A_held_background_load_holds_only_itself_and_can_still_be_activated_later()
    {
        Manager.Instance = null;
        using var runtime = TwoScenes();
        runtime.Scenes.Register("Other", _ => new SceneObject("OtherRoot"));
        runtime.Scenes.Start("Boot");
        var held = runtime.Scenes.LoadSceneAsync("Lobby", allowActivation: false);
        runtime.Frames(5);
        var later = runtime.Scenes.LoadSceneAsync("Other");

        runtime.Frames(10);
        Assert.True(later.IsDone);
        // The later request overtakes the held one; the held load keeps its progress and replaces
        // this scene once it is released.
        Assert.Equal("Other", runtime.Scenes.ActiveScene.Name);
        Assert.False(held.IsDone);
        Assert.Equal(0.9f, held.Progress, 3);

        held.AllowSceneActivation = true;
        runtime.Frames(1);
        Assert.True(held.IsDone);
        Assert.Equal("Lobby", runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Kept_objects_survive_loads_and_a_manager_decides_which_copy_wins()
    {
        Manager.Instance = null;
        using var runtime = TwoScenes();
        runtime.Scenes.Start("Boot");
        var first = Manager.Instance;

        runtime.Scenes.LoadScene("Lobby");
        runtime.Frames(1);
        runtime.Scenes.LoadScene("Boot");
        runtime.Frames(1);
        // Boot is now built for the third time. Its second and third managers found the place
        // taken, so one persistent root remains.
        runtime.Scenes.ReloadActiveScene();
        runtime.Frames(1);

        Assert.Same(first, Manager.Instance);
        Assert.Single(runtime.Scenes.Persistent.Roots);
        Assert.Same(first, runtime.Scenes.FindBehaviour<Manager>());
        Assert.NotNull(runtime.Scenes.ActiveScene.Find("BootOnly"));
    }

    [Fact]
    public void A_destroyed_first_copy_gives_its_place_to_the_next_one()
    {
        Manager.Instance = null;
        using var runtime = TwoScenes();
        runtime.Scenes.Start("Boot");
        var first = Manager.Instance!;

        first.Owner.DestroyImmediate();
        // Destroying the winner empties the field through its destroy hook; without that, the next
        // copy would lose to a dead object.
        Assert.Null(Manager.Instance);
        runtime.Scenes.LoadScene("Boot");
        runtime.Frames(1);

        Assert.NotNull(Manager.Instance);
        Assert.NotSame(first, Manager.Instance);
        Assert.Single(runtime.Scenes.Persistent.Roots);
    }

    [Fact]
    public void An_unknown_scene_is_refused_at_once()
    {
        using var runtime = TwoScenes();
        // Thrown by the call itself, so the caller learns of a wrong name without waiting for a
        // frame.
        Assert.Throws<ArgumentException>(() => runtime.Scenes.LoadScene("Nowhere"));
    }
}
