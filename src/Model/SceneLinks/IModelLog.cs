/// <summary>Where the model writes its log lines; they serve developers only.</summary>
public interface IModelLog
{
    void Log(string message);
}

public sealed class NoModelLog : IModelLog
{
    public static readonly NoModelLog Instance = new();

    public void Log(string message) { }
}
