using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Services;

/// <summary>
/// Tells the player, once a run, that progress cannot be saved: when the preferences store reports a change it
/// could not keep (a full disk, a database that would not open), a banner slides in at the top of whatever scene
/// is running, on its own canvas above everything, and leaves after a few seconds. Presses go through it. One
/// long-lived copy, made first in the boot scene; a copy made when the boot scene is entered again removes itself.
/// </summary>
public sealed class SaveFailureNotice : Behaviour
{
    public const string ObjectName = "SaveFailureNotice";
    public const int SortingOrder = 31000;
    public const float ShownSeconds = 6f;
    public const string Message = "Your progress cannot be saved right now.\nFree some space on this device.";

    public static readonly Color BannerColour = Color.FromHex("#B42318");

    private IPreferences? _store;
    private SceneObject? _banner;

    private static SaveFailureNotice? _instance;

    public static SaveFailureNotice? Instance => _instance;

    /// <summary>The banner was shown in this run.</summary>
    public bool Shown { get; private set; }

    /// <summary>The banner is on screen now.</summary>
    public bool Showing => _banner is { IsAlive: true };

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            Owner.RemoveBehaviour(this);
            return;
        }

        _store = GamePlatform.Current.Preferences;
        _store.WriteFailed += OnWriteFailed;
        if (_store.WritesFailing)
        {
            OnWriteFailed();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
        {
            return;
        }

        FirstCopyWins.Release(ref _instance, this);
        if (_store is not null)
        {
            _store.WriteFailed -= OnWriteFailed;
        }
    }

    private void OnWriteFailed()
    {
        if (Shown || !IsAlive)
        {
            return;
        }

        Shown = true;
        Log.Warning("The player is told that progress cannot be saved.");
        var canvas = Ui.CreateCanvas(ObjectName + "Canvas", SortingOrder);
        canvas.Owner.KeepAcrossScenes();
        _banner = canvas.Owner;

        var banner = Ui.CreateImage(canvas.Owner, "Banner", color: BannerColour, size: new Vector2(1000f, 190f));
        banner.RaycastTarget = false;
        banner.RectTransform.AnchorMin = banner.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        banner.RectTransform.Pivot = new Vector2(0.5f, 1f);
        banner.RectTransform.AnchoredPosition = new Vector2(0f, -40f);

        var text = Ui.CreateLabel(banner.Owner, "Text", Message, 44f, new Vector2(940f, 160f), Color.White);
        text.RaycastTarget = false;
        _banner.Destroy(ShownSeconds);
    }
}
