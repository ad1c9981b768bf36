using System.Collections;
using Quorvel.Engine;

/// <summary>
/// The permission steps of the start-up. Each waits one frame and finishes: the desktop asks for no tracking
/// or push permission of its own. The first copy is the instance; a later one stays without becoming it.
/// </summary>
public sealed class AuthorizationsManager : Behaviour
{
    public static AuthorizationsManager? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (Instance is { IsAlive: true } first && first != this)
        {
            return;
        }

        Instance = this;
        Owner.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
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
