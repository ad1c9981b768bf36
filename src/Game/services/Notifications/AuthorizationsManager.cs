using System.Collections;
using Quorvel.Engine;

/// <summary>
/// The permission steps of the start-up. Each waits one frame and finishes: the desktop asks for no tracking
/// or push permission of its own. The first copy is the instance; a later one stays without becoming it.
/// </summary>
public sealed class AuthorizationsManager : Behaviour
{
    private static AuthorizationsManager? _instance;

    public static AuthorizationsManager? Instance => _instance;

    protected override void OnCreate()
    {
        FirstCopyWins.Claim(ref _instance, this);
    }

    protected override void OnDestroy()
    {
        FirstCopyWins.Release(ref _instance, this);
    }

    /// <summary>The step the start-up driver waits for.</summary>
    public IEnumerator AuthorizationPermissions()
    {
        yield return null;
    }

    public IEnumerator AuthorizePushesIOS()
    {
        yield return null;
    }

    public IEnumerator AttConsent()
    {
        yield return null;
    }
}
