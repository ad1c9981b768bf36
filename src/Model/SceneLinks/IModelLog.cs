/// <summary>Where the model writes its log lines; they serve developers only.</summary>
public interface IModelLog
{
    /// <summary>False when lines go nowhere: the model then does not even put them together.</summary>
    bool Enabled => true;

    void Log(string message);
}

public sealed class NoModelLog : IModelLog
{
    public static readonly NoModelLog Instance = new();

    public bool Enabled => false;

    public void Log(string message) { }
}
