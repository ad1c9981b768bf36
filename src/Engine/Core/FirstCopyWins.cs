namespace Quorvel.Engine;

/// <summary>
/// The class-wide instance of a long-lived manager, where the first copy wins: the first live copy becomes the
/// instance and (by default) its object is kept across scene loads; a later copy, made when its scene is
/// loaded again, is told that it lost and decides by itself what becomes of it (it destroys its object,
/// removes itself, or stays idle). A destroyed instance gives its place up, so the next copy takes over.
/// </summary>
public static class FirstCopyWins
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the instance unless a live one is there already.
    /// </summary>
    /// <param name="instance">The manager's class-wide field.</param>
    /// <param name="keepAcrossScenes">Whether the winner's object moves to the objects kept across scene loads.</param>
    /// <returns>True when the candidate is the instance (it may have been already); false for a later copy.</returns>
    public static bool Claim<T>(ref T? instance, T candidate, bool keepAcrossScenes = true)
        where T : Behaviour
    {
        if (instance is { IsAlive: true } first && !ReferenceEquals(first, candidate))
        {
            return false;
        }

        instance = candidate;
        if (keepAcrossScenes)
        {
            candidate.Owner.KeepAcrossScenes();
        }

        return true;
    }

    /// <summary>Clears the instance when it is <paramref name="leaving"/> (its destroy hook).</summary>
    public static void Release<T>(ref T? instance, T leaving)
        where T : class
    {
        if (ReferenceEquals(instance, leaving))
        {
            instance = null;
        }
    }
}
