using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The banner at the start of a hard level: its badge flies in from the lower left corner and grows, the title
/// appears, the badge pulses, and after <see cref="destroyTime"/> seconds the banner goes by itself and lets the
/// game start.
/// </summary>
public sealed class HardLevelPanel : Popup
{
    public static readonly Vector2 IconPlace = new(0f, 180f);
    public static readonly Vector2 IconSize = new(490f, 450f);

    public Action? _completed;
    public Image? icon;
    public Image? title;
    public float destroyTime = 2.6f;
    public Tween myTween;

    private bool _closed;

    public override ID id => ID.HardLevel;

    public override void SetBreadcrumbs() => PushBreadcrumb("HardLevel Panel");

    /// <summary>Opens the banner; <paramref name="completed"/>, when given, runs once as it goes.</summary>
    public static HardLevelPanel? Open(Action? completed)
    {
        var panel = PopupManager.Get<HardLevelPanel>(ID.HardLevel);
        if (panel is null)
        {
            Log.Warning("The hard-level banner has no popup in this scene.");
            completed?.Invoke();
            return null;
        }

        panel._completed = completed;
        panel.Fill();
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    private void Fill()
    {
        if (icon is not null)
        {
            var rect = icon.RectTransform;
            var screen = GameRuntime.ReferenceSize;
            rect.AnchoredPosition = new Vector2(-screen.X * 0.5f, -screen.Y * 0.5f);
            rect.AnchorMoveTo(IconPlace, 0.7f).SetEase(Ease.InOutSine).SetLink(Owner);
            rect.SizeTo(IconSize, 0.7f).SetEase(Ease.InOutSine).SetLink(Owner).OnComplete(() =>
            {
                title?.Owner.SetActive(true);
                Pulse();
            });
        }

        title?.Owner.ScaleTo(1f, 1f).SetLink(Owner);
        After(Math.Max(0f, destroyTime - 0.1f), () =>
        {
            if (myTween.IsActive)
            {
                myTween.Kill();
            }
        });
        After(destroyTime, Close);
    }

    /// <summary>The badge breathes: a little smaller and back, again and again.</summary>
    private void Pulse()
    {
        if (icon is null || IsClosing)
        {
            return;
        }

        var badge = icon.Owner;
        myTween = badge.ScaleTo(new Vector2(0.98f, 0.98f), 0.15f).SetLink(Owner).OnComplete(() =>
            myTween = badge.ScaleTo(Vector2.One, 0.15f).SetLink(Owner).OnComplete(Pulse));
    }

    /// <summary>Runs the completion once, then closes.</summary>
    public override void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        var completed = _completed;
        _completed = null;
        completed?.Invoke();
        base.Close();
    }

    public static PopupTemplate Template => PopupTemplate.Of<HardLevelPanel>("Hard Level Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        PopupKit.Rays(root, IconPlace, 900f, ArtNames.Ray);
        panel.icon = PopupKit.Picture(root, "Icon", ArtNames.HardLevelBadge, IconPlace, IconSize * 0.2f);
        panel.title = PopupKit.Picture(root, "Title", ArtNames.HardLevelTitle, new Vector2(0f, -200f), new Vector2(860f, 215f));
        panel.title.Owner.LocalScale = new Vector2(0.3f, 0.3f);
        panel.title.Owner.SetActive(false);
        PopupKit.Text(panel.title.Owner, "Text", "More coins for a win!", 56f, new Vector2(0f, -160f), new Vector2(860f, 90f), PopupKit.Gold);
    });
}
