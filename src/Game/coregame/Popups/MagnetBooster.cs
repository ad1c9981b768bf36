using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game;

/// <summary>
/// The magnet's popup: the magnet pops, shakes and flies off toward the train, and the popup confirms the magnet
/// and closes by itself about 2.2 s after it opened. It cannot be cancelled: its close button is hidden.
/// </summary>
public sealed class MagnetBooster : Popup
{
    public const float PopSeconds = 0.2f;
    public const float ShakeSeconds = 1f;
    public const float FlySeconds = 0.5f;
    public const float ConfirmDelay = 0.3f;
    public static readonly Vector2 FlyBy = new(300f, 150f);
    public const float FlyScale = 0.75f;

    public SceneObject? _magnetIcon;

    /// <summary>The caller's callback: the magnet is confirmed.</summary>
    public Action<bool>? _complete;

    private bool _answered;

    public override ID id => ID.Magnet;

    public override void SetBreadcrumbs() => PushBreadcrumb("Magnet Booster");

    public static MagnetBooster? Open(Action<bool> complete)
    {
        var panel = PopupManager.Get<MagnetBooster>(ID.Magnet, false);
        if (panel is null)
        {
            Log.Warning("The magnet has no popup in this scene.");
            return null;
        }

        panel._complete = complete;
        panel.StartSequence(panel.PopulateData());
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    /// <summary>No close button shows from the first frame on, so the player cannot cancel a magnet once played.</summary>
    protected override void OnStart() => btnClose?.Owner.SetActive(false);

    /// <summary>A close from outside (no button shows) tells the caller the magnet was not confirmed.</summary>
    public override void Close()
    {
        if (IsClosing)
        {
            return;
        }

        Answer(false);
        base.Close();
    }

    /// <summary>A popup taken away another way (every popup closed, the scene gone) confirms nothing.</summary>
    protected override void OnDestroy() => Answer(false);

    private IEnumerator PopulateData()
    {
        if (_magnetIcon is { } icon)
        {
            var card = Owner.Find("Card") ?? icon;
            var scale = card.LocalScale;
            var iconScale = icon.LocalScale;
            var done = false;
            Tween.Sequence()
                .Append(card.ScaleTo(scale + new Vector2(0.2f, 0.2f), PopSeconds).SetEase(Ease.Linear))
                .Append(card.ScaleTo(scale, PopSeconds).SetEase(Ease.Linear))
                .Append(icon.ShakeRotation(ShakeSeconds, 10f, 10, 60f))
                .Append(icon.LocalMoveBy(FlyBy, FlySeconds))
                .Join(icon.ScaleTo(iconScale * FlyScale, FlySeconds))
                .SetLink(Owner)
                .OnComplete(() => done = true);
            while (!done)
            {
                yield return null;
            }
        }

        yield return new WaitSeconds(ConfirmDelay);
        Answer(true);
        base.Close();
    }

    private void Answer(bool confirmed)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        _complete?.Invoke(confirmed);
    }

    public static PopupTemplate Template => PopupTemplate.Of<MagnetBooster>("Magnet Booster", static (root, panel) =>
    {
        var shade = PopupKit.Backdrop(root);
        shade.Color = Color.White.WithAlpha(0.6f);
        var card = PopupKit.Element(root, "Card", new Vector2(0f, 120f), new Vector2(700f, 700f)).Owner;
        PopupKit.Picture(card, "Glow", ArtNames.ParticleSoft, Vector2.Zero, new Vector2(620f, 620f)).Color = Color.FromHex("#FFD166").WithAlpha(0.8f);
        panel._magnetIcon = PopupKit.Picture(card, "MagnetIcon", ArtNames.Icon("Magnet"), Vector2.Zero, new Vector2(360f, 360f)).Owner;
        var caption = PopupKit.Text(card, "Text", "Magnet!", 80f, new Vector2(0f, -300f), new Vector2(640f, 110f), Color.White);
        caption.BestFit = false;
        panel.btnClose = PopupKit.CloseButton(card, new Vector2(700f, 700f));
    });
}
