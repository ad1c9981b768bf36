namespace JsonDeserialize;

/// <summary>
/// A level document that cannot be read or turned into a board. Every read error reaches the caller as this
/// one type: bad JSON, a member of the wrong type, an unknown kind or colour name, or a document that
/// breaks the rules of a level.
/// </summary>
public sealed class LevelDocumentException : Exception
{
    public LevelDocumentException(string message)
        : base(message)
    {
    }

    public LevelDocumentException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
