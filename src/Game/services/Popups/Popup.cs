using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// The base of every modal panel. A panel is made by <see cref="PopupManager.Get(Popup.ID, bool)"/> from the
/// template of its kind; its opener fills it, calls <see cref="Open"/> and <see cref="SetBreadcrumbs"/>, and the
/// panel goes with <see cref="Close"/>, which takes the panel's own breadcrumb off the trail and destroys it.
/// </summary>
public abstract class Popup : Behaviour
{
    /// <summary>The kinds of panel, one per template.</summary>
    public enum ID
    {
        Level = 0,
        OutOfCurrency = 1,
        Purchase = 2,
        PurchaseFail = 3,
        HeartPurchase = 4,
        Cheat = 5,
        Shop = 6,
        Setting = 7,
        Video = 8,
        Revive = 9,
        Fail = 10,
        ChestReward = 11,
        NoAds = 12,
        Quit = 13,
        Complete = 14,
        DailyReward = 15,
        Feature = 16,
        HardLevel = 17,
        StarterPack = 18,
        MegaPack = 19,
        AdvancePack = 20,
        SteamPack = 21,
        AllInOnePack = 22,
        Profile = 23,
        VFX = 24,
        Tutorial = 25,
        Mission = 26,
        WinStreak = 27,
        RateUs = 28,
        Toast = 29,
        Flashlight = 30,
        Magnet = 31,
        TilesDontFitTask = 32,
    }

    private bool _dismissed;
    private bool _pushedOwn;

    /// <summary>The panel's close button, when it has one; a click calls the panel's own <see cref="Close"/>.</summary>
    public Button? btnClose;

    /// <summary>The kind of this panel.</summary>
    public abstract ID id { get; }

    /// <summary>True once the panel was closed (it leaves the host at the end of that frame).</summary>
    public bool IsClosing => _dismissed;

    /// <summary>Called by the opener after it has filled the panel.</summary>
    public virtual void Open()
    {
    }

    /// <summary>Takes this panel's breadcrumb off the trail and destroys the panel at the end of the frame.</summary>
    public virtual void Close() => Dismiss();

    /// <summary>Pushes the panel's location name onto the breadcrumb trail (see <see cref="PushBreadcrumb"/>).</summary>
    public abstract void SetBreadcrumbs();

    protected override void OnCreate()
    {
        btnClose?.OnClick.AddListener(Close);
    }

    /// <summary>Pushes a location name that belongs to this panel, so its close takes exactly that name off.</summary>
    protected void PushBreadcrumb(string location)
    {
        _pushedOwn = true;
        DataManager.instance?.LocationBreadcrumbs.Push(location, this);
    }

    /// <summary>
    /// The one way a panel goes: its own breadcrumb leaves the trail (or, for a panel that pushed none, the last
    /// name), and the panel is destroyed at the end of the frame. A panel that is already closing changes nothing.
    /// </summary>
    internal void Dismiss()
    {
        if (_dismissed)
        {
            return;
        }

        _dismissed = true;
        if (DataManager.instance?.LocationBreadcrumbs is { } trail)
        {
            // A name of its own that is no longer in the trail (a scene switch restarted it) is not looked for.
            if (_pushedOwn)
            {
                trail.Remove(this);
            }
            else
            {
                trail.Pop();
            }
        }

        OnDismissed();
        if (IsAlive)
        {
            Owner.Destroy();
        }
    }

    /// <summary>The panel is closing: what it holds of other places can go back before it is destroyed.</summary>
    protected virtual void OnDismissed()
    {
    }
}
