/*
 * Tests the scene switcher and the sound player on small worlds. ScenesController keeps two load
 * slots, one shared by the lobby and loading scenes and one for the core game; a held load
 * occupies its slot until it is activated, and the recorded SceneLoaded names show what really
 * opened. SoundManager plays through a NullAudioBackend, whose list of plays shows which clips
 * started and how loud. Each class has its own Setup, and the world it returns is left to the test
 * to dispose.
 */
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Startup;

public class SceneSwitchTests
{
    /// <summary>
    /// Puts a switcher into a booted test scene. The returned list keeps filling after the call,
    /// with the names of the scenes loaded from then on, in order.
    /// </summary>
    private static (GameWorld World, ScenesController Switcher, List<string> Loaded) Setup(bool withCoreGame = true)
    {
        var world = new GameWorld();
        world.PackageLevels(1);
        BootKit.Prepare(world);
        // The core slot falls back on a scene of this name, so an empty one has to be registered
        // for it to open.
        world.Runtime.Scenes.Register("MockCoreGameScene", _ => { });
        world.Boot();
        var switcher = new SceneObject("ScenesController").AddBehaviour<ScenesController>();
        if (!withCoreGame)
        {
            // No scene is registered under this name, which makes the switcher treat the core game
            // as absent.
            switcher.coreGameScenePath = "NotInThisBuild";
        }

        // Listening begins after Boot, so the starting scene is not in the list.
        var loaded = new List<string>();
        world.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        return (world, switcher, loaded);
    }

    [Fact]
    public void A_held_load_blocks_its_slot_until_it_is_activated()
    {
        var (world, switcher, loaded) = Setup();
        using var _ = world;

        // Passing false holds the load: it takes the slot but opens nothing until
        // ActivateLobbyScene is called.
        switcher.LoadLobbyScene(false);
        // This call and the next find the slot occupied and are dropped, not queued: after the
        // activation below, the lobby is the only scene that loads.
        switcher.LoadLobbyScene(false);
        switcher.LoadLoadingScene(true);
        world.RunFor(1f);
        Assert.Empty(loaded);
        Assert.True(switcher.LobbySlotBusy);
        Assert.Equal("Test", switcher.GetActiveScene());

        switcher.ActivateLobbyScene();
        world.RunFor(1f);
        Assert.Equal(["Lobby"], loaded);
        Assert.False(switcher.LobbySlotBusy);
        Assert.Equal("Lobby", world.Store.LocationBreadcrumbs.GetBreadcrumbs());

        // The slot is free again for the next load.
        switcher.LoadLoadingScene(true);
        world.RunFor(1f);
        Assert.Equal(["Lobby", "Loading"], loaded);
    }

    [Fact]
    public void A_held_core_game_preload_does_not_stop_a_load_of_the_lobby_slot()
    {
        var (world, switcher, loaded) = Setup();
        using var _ = world;

        switcher.LoadCoreGameScene(false);
        world.RunFor(0.5f);
        switcher.LoadLoadingScene(true);
        // Half a second is well short of the roughly three seconds after which the loading scene
        // moves on by itself, so the core game opened below comes from the activation.
        world.RunFor(0.5f);
        Assert.Equal(["Loading"], loaded);
        Assert.True(switcher.CoreSlotBusy);

        // The held preload is still there to activate, and the switcher of the new boot scene is the same one.
        Assert.Same(switcher, ScenesController.Instance);
        switcher.ActivateCoreGameScene();
        world.RunFor(0.5f);
        Assert.Equal(["Loading", "CoreGameScene"], loaded);
        Assert.False(switcher.CoreSlotBusy);
    }

    [Fact]
    public void The_core_slot_loads_the_mock_scene_when_the_build_lacks_the_core_game()
    {
        var (world, switcher, loaded) = Setup(withCoreGame: false);
        using var _ = world;

        // The second request comes while the slot is taken, so the mock scene opens once. It
        // leaves the same breadcrumb as the real core game.
        switcher.LoadCoreGameScene(true);
        switcher.LoadCoreGameScene(true);
        world.RunFor(1f);
        Assert.Equal(["MockCoreGameScene"], loaded);
        Assert.Equal("CoreGame", world.Store.LocationBreadcrumbs.GetBreadcrumbs());
    }

    [Fact]
    public void A_direct_load_replaces_the_scene_at_the_next_frame()
    {
        var (world, switcher, loaded) = Setup();
        using var _ = world;
        // The trail starts two deep, at the shop in the lobby, so the check below shows that a new
        // scene replaces the whole trail and does not add to it.
        world.Store.LocationBreadcrumbs.NewScene("Lobby");
        world.Store.LocationBreadcrumbs.Push("Shop");

        switcher.LoadDirectScene();
        world.Frames(1);
        Assert.Equal(["CoreGameScene"], loaded);
        Assert.Equal("CoreGame", world.Store.LocationBreadcrumbs.GetBreadcrumbs());
    }
}

public class SoundTests
{
    private static (GameWorld World, SoundManager Sound, NullAudioBackend Device) Setup(int effectSources = 2)
    {
        var world = new GameWorld();
        world.PackageLevels(6);
        var device = new NullAudioBackend(GameSounds.Instance);
        // The device is in place before the sound player is created, so its plays are recorded
        // from the first one on.
        AudioSystem.Of(world.Runtime).Backend = device;
        world.Boot();
        var sound = SoundManager.Create(new SceneObject("SoundManager"), effectSources);
        return (world, sound, device);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(0.37f)]
    public void The_lobby_music_fades_in_from_a_whisper_and_ends_exactly_at_its_volume(float volume)
    {
        var (world, sound, device) = Setup();
        using var _ = world;
        sound.lobbyClipVolume = volume;

        sound.PlayLobbyMusic();
        Assert.Equal(new NullAudioBackend.PlayRecord(SoundNames.LobbyMusic, SoundManager.FadeStartVolume, true), device.Plays.Single());

        var volumes = new List<float>();
        // Seventy frames outlast the fade. Volumes may stay equal once it is over but must not
        // fall, and after 31 frames the target is not yet reached, which rules out a jump straight
        // to full volume.
        for (var i = 0; i < 70; i++)
        {
            world.Frames(1);
            volumes.Add(sound.music!.Volume);
        }

        Assert.True(volumes.Zip(volumes.Skip(1)).All(p => p.Second >= p.First), "The music got quieter during its fade.");
        Assert.True(volumes[30] < volume);
        // Compared exactly, so the fade has to end on the target itself; stopping close to it, as
        // summed steps towards 0.37 might, would fail.
        Assert.Equal(volume, sound.music!.Volume);
        Assert.True(sound.music.IsPlaying);
    }

    [Fact]
    public void The_core_game_music_waits_for_the_lobby_and_the_music_setting_rules_both()
    {
        var (world, sound, device) = Setup();
        using var _ = world;

        // With no levels passed the lobby is locked, and the request plays nothing.
        sound.PlayCoreGameMusic();
        Assert.False(sound.music!.IsPlaying);

        world.Preferences.SetInt("NextLevel", 5);
        sound.PlayCoreGameMusic();
        world.RunFor(1.1f);
        Assert.True(sound.music.IsPlaying);
        Assert.Equal(SoundNames.CoreGameMusic, sound.music.Clip!.Name);

        world.Store.SetMusic(false);
        Assert.False(sound.music.IsPlaying);
        // With music off both calls stay silent, yet the lobby request is remembered: turning
        // music on starts the lobby clip, not the core game clip that was stopped.
        sound.ResumeMusic();
        sound.PlayLobbyMusic();
        Assert.False(sound.music.IsPlaying);

        world.Store.SetMusic(true);
        Assert.True(sound.music.IsPlaying);
        Assert.Equal(SoundNames.LobbyMusic, device.Plays[^1].Clip);
    }

    [Fact]
    public void An_effect_takes_the_first_idle_source_and_is_skipped_when_every_source_is_busy()
    {
        var (world, sound, device) = Setup(effectSources: 2);
        using var _ = world;

        // The coin takes source 0 and the tile click source 1, so the second coin finds none free
        // and is dropped: three calls leave two recorded plays.
        sound.CoinSound();
        Assert.Same(sound.sfxs[1], sound.GetFreeAudioSource());
        sound.TileClickSound();
        Assert.Null(sound.GetFreeAudioSource());
        sound.CoinSound();
        Assert.Equal([(SoundNames.Coin, 0.8f), (SoundNames.TileClick, 1f)], device.Plays.Select(p => (p.Clip, p.Volume)));

        // After a second both clips are over and the search finds source 0 first again. The click
        // that follows is silenced by the sound setting, so the count stays at two.
        world.RunFor(1f);
        Assert.Same(sound.sfxs[0], sound.GetFreeAudioSource());
        world.Store.SetSound(false);
        sound.ClickSound();
        Assert.Equal(2, device.Plays.Count);
    }

    [Fact]
    public void A_second_sound_player_removes_itself()
    {
        var (world, sound, _) = Setup();
        using var __ = world;

        var copy = SoundManager.Create(new SceneObject("SoundManager"));
        // A frame is run before the check, as the copy need not be gone when Create returns.
        world.Frames(1);
        Assert.Same(sound, SoundManager.Instance);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void Every_clip_of_the_sound_player_has_a_recipe()
    {
        var (world, sound, _) = Setup();
        using var __ = world;
        // Reflection picks up the public AudioClip fields, so a newly added clip is covered too,
        // but the count of 15 must then be raised with it. The count also keeps the check from
        // passing on an empty list.
        var clips = typeof(SoundManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).Select(f => (AudioClip?)f.GetValue(sound)).ToList();
        Assert.Equal(15, clips.Count);
        Assert.All(clips, c => Assert.True(GameSounds.Instance.TryGetRecipe(c!.Name, out var recipe) && recipe.Length > 0, c!.Name));
    }
}
