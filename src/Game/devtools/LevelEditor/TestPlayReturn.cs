using Quorvel.Engine;

/// <summary>
/// Keeps a test play inside the level editor: while the test-play flag is set, any scene other than the core
/// game that a test play leads to (the lobby after a quit, the boot scene after a tester's reset) gives way to
/// the level editor at once, which takes the edited level back and clears the flag. So a later real game is
/// never taken for a test.
/// </summary>
public static class TestPlayReturn
{
    private static Watcher? _watcher;

    /// <summary>Watches the scene loads of this runtime until the test play is back in the editor.</summary>
    public static void Watch(GameRuntime runtime)
    {
        if (_watcher?.Scenes == runtime.Scenes)
        {
            return;
        }

        _watcher?.Stop();
        _watcher = new Watcher(runtime.Scenes);
    }

    private sealed class Watcher
    {
        public Watcher(SceneManager scenes)
        {
            Scenes = scenes;
            scenes.SceneLoaded += OnSceneLoaded;
        }

        public SceneManager Scenes { get; }

        public void Stop()
        {
            Scenes.SceneLoaded -= OnSceneLoaded;
            if (_watcher == this)
            {
                _watcher = null;
            }
        }

        private void OnSceneLoaded(Scene scene)
        {
            if (!StaticData.testLevel || scene.Name == LevelDesignScene.Name)
            {
                Stop();
                return;
            }

            if (scene.Name == CoreGameScene.Name)
            {
                return;
            }

            if (!Scenes.Has(LevelDesignScene.Name))
            {
                StaticData.testLevel = false;
                Stop();
                return;
            }

            Log.Info("The test play left the core game for \"" + scene.Name + "\"; back to the level editor.");
            Scenes.LoadScene(LevelDesignScene.Name);
        }
    }
}
