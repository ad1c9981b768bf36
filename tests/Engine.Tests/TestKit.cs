namespace Quorvel.Engine.Tests;

/// <summary>A headless runtime on a fixed 60 Hz clock with one scene made by the given builder.</summary>
internal static class TestKit
{
    public const float Step = 1f / 60f;

    public static GameRuntime Runtime(Action<Scene>? build = null, string sceneName = "Test")
    {
        var runtime = new GameRuntime(new NullRenderer(), seed: 1);
        runtime.Scenes.Register(sceneName, build ?? (_ => { }));
        runtime.Scenes.Start(sceneName);
        return runtime;
    }

    public static void Frames(this GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Frame(Step);
        }
    }

    /// <summary>Runs frames until the game clock has moved on by at least this many seconds.</summary>
    public static void RunFor(this GameRuntime runtime, float seconds)
    {
        var end = runtime.Time.Time + seconds;
        while (!runtime.Time.HasReached(end))
        {
            runtime.Frame(Step);
        }
    }
}
