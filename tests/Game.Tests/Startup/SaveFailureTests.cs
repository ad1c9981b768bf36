/*
 * Checks that the player learns, once a run, that progress is not being saved. FillingDisk serves
 * as the preferences of a GameWorld and turns from accepting writes to refusing them when Full is
 * set. The boot scene brings up a SaveFailureNotice, which answers refused writes with a banner
 * that outlives the scene switch. One test fills the disk during loading, the other has it full
 * from the start.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Startup;

public class SaveFailureTests
{
    /// <summary>A store on a disk that fills up when told: changes stay in memory and every one is reported unsaved.</summary>
    private sealed class FillingDisk : IPreferences
    {
        private readonly MemoryPreferences _memory = new();

        public bool Full { get; set; }

        public int Refused { get; private set; }

        /// <summary>
        /// Follows the latest write, not Full itself: setting Full changes nothing here until
        /// something is next written.
        /// </summary>
        public bool WritesFailing { get; private set; }

        public event Action? WriteFailed;

        public int GetInt(string key, int defaultValue = 0) => _memory.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => _memory.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => _memory.GetString(key, defaultValue);

        public bool HasKey(string key) => _memory.HasKey(key);

        /// <summary>
        /// The memory store is written first, as the argument, and only then does Saved judge the
        /// write; a refused change can therefore still be read back.
        /// </summary>
        public bool SetInt(string key, int value) => Saved(_memory.SetInt(key, value));

        public bool SetFloat(string key, float value) => Saved(_memory.SetFloat(key, value));

        public bool SetString(string key, string value) => Saved(_memory.SetString(key, value));

        public bool DeleteKey(string key) => Saved(_memory.DeleteKey(key));

        public bool DeleteAll() => Saved(_memory.DeleteAll());

        public void Save()
        {
        }

        /// <summary>
        /// The result of the memory write is ignored and Full alone decides the answer. The flag
        /// and the count are set before WriteFailed is raised, so a handler that reads them sees
        /// the failure it is being told about.
        /// </summary>
        private bool Saved(bool _)
        {
            WritesFailing = Full;
            if (!Full)
            {
                return true;
            }

            Refused++;
            WriteFailed?.Invoke();
            return false;
        }
    }

    [Fact]
    public void The_player_is_told_once_a_run_that_progress_cannot_be_saved()
    {
        var disk = new FillingDisk();
        using var started = new GameWorld(() => disk);
        BootKit.PackageOnly(started, 3);
        BootKit.Prepare(started);
        var ui = new UiDriver(started.Runtime);
        started.StartGame();
        started.RunFor(1f);
        Assert.False(SaveFailureNotice.Instance!.Shown);
        Assert.False(ui.Exists(SaveFailureNotice.ObjectName + "Canvas"));

        // Filling the disk raises nothing by itself; adding the coins is the write that gets
        // refused and reported.
        disk.Full = true;
        started.Store.AddCoins(5);
        ui.Frames(1);
        Assert.True(ui.IsShown(SaveFailureNotice.ObjectName + "Canvas/Banner"));
        Assert.Contains(SaveFailureNotice.Message, ui.ShownTexts());

        // The banner lets presses through, stays over the switch to the core game, and goes after a while.
        Assert.NotSame(ui.Find(SaveFailureNotice.ObjectName + "Canvas"), ui.HitAt(new System.Numerics.Vector2(540f, 120f)).Element?.Root);
        started.RunUntilWithin(() => started.ActiveScene() == "CoreGameScene", 3f);
        Assert.True(SaveFailureNotice.Instance.Showing);
        // The banner was already up before this wait, so its whole display time counted from here
        // is enough for it to be gone.
        started.RunFor(SaveFailureNotice.ShownSeconds);
        Assert.False(ui.Exists(SaveFailureNotice.ObjectName + "Canvas"));

        // More failures in the same run tell nothing more.
        started.Store.AddCoins(5);
        started.Store.AddCoins(5);
        ui.Frames(1);
        Assert.False(ui.Exists(SaveFailureNotice.ObjectName + "Canvas"));
        // A lower bound, because the game may write on its own besides the three coin additions
        // made here.
        Assert.True(disk.Refused >= 3);
        // Refused changes still count in memory: 100 coins to start with plus three times 5.
        Assert.Equal(115, started.Store.GetCoins());
    }

    [Fact]
    public void A_store_failing_before_the_boot_scene_shows_the_banner_at_once()
    {
        // No write succeeds first in this run, so the banner has to come from the very first
        // refusals.
        var disk = new FillingDisk { Full = true };
        using var world = new GameWorld(() => disk);
        BootKit.PackageOnly(world, 1);
        BootKit.Prepare(world);
        var ui = new UiDriver(world.Runtime);

        // The boot scene's managers, and with them the first changes, come on its second frame.
        world.StartGame();
        ui.Frames(2);

        Assert.True(ui.IsShown(SaveFailureNotice.ObjectName + "Canvas/Banner"));
        Assert.Single(world.Runtime.Scenes.Persistent.FindBehaviours<SaveFailureNotice>());
    }
}
