/// <summary>The puzzle model's log lines, for developers: they go to the log at its lowest level.</summary>
public sealed class ModelLog : IModelLog
{
    public static readonly ModelLog Instance = new();

    public void Log(string message) => Quorvel.Engine.Log.Debug(message);
}
