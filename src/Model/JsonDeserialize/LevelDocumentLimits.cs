namespace JsonDeserialize;

/// <summary>The sizes a level document may ask for; anything beyond is refused as a read error.</summary>
public static class LevelDocumentLimits
{
    /// <summary>Characters of a level document text; real levels are a few thousand. A longer text is refused unread.</summary>
    public const int MaxDocumentLength = 1_000_000;

    public const int MaxGridSide = 64;
    public const int MaxLayers = 32;
    public const int MaxRampSize = 32;
    public const int MaxCartSize = 32;
    public const int MaxCarts = 1000;
    public const int MaxQueueTiles = 1000;
    public const int MaxStackTiles = 1000;
    public const int MaxJumpingBlockers = 16;
}
