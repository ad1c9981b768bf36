using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// One line of text that rises from the bottom of the screen with waving letters and fades out by itself. It lives
/// on the popup host's toast layer: it takes no presses and never closes the popup on top; a new toast replaces
/// the one on show. While it shows it counts as an open popup, so the board takes no taps.
/// </summary>
public sealed class ToastMessage : Popup
{
    public const float StartShareOfScreen = -0.65f;
    public const float HoldAfterRise = 0.5f;
    public const float FadeMoveExtra = 0.2f;

    public float waveAmplitude = 5f;
    public float waveFrequency = 2f;
    public float waveSpeed = 1f;
    public float moveUpDelay = 1f;
    public float fadeDelay = 1f;
    public float moveUpposition = -100f;
    public float fadePosition = 500f;

    public Action<bool>? _OnComplete;

    /// <summary>The toast's own text.</summary>
    public Label? toastText;

    /// <summary>The pill that moves and fades, with the text in it.</summary>
    public RectTransform? toast;

    public CanvasGroup? group;

    public override ID id => ID.Toast;

    public override void SetBreadcrumbs() => PushBreadcrumb("Toast");

    /// <summary>
    /// Shows a toast in place of the one on show. The message is a text of the configuration documents, shown as
    /// plain text (control characters other than line breaks are dropped); null when the scene has no toasts.
    /// </summary>
    public static ToastMessage? Open(string message, Action<bool>? OnComplete)
    {
        var panel = PopupManager.Get<ToastMessage>(ID.Toast, popCurrent: true);
        if (panel is null)
        {
            return null;
        }

        panel._OnComplete = OnComplete;
        panel.Fill(PopupKit.Plain(message));
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    private void Fill(string message)
    {
        if (toast is not null)
        {
            toast.AnchoredPosition = new Vector2(0f, StartShareOfScreen * GameRuntime.ReferenceSize.Y);
        }

        if (toastText is not null)
        {
            toastText.Text = message;
            toastText.CharacterHook = Wave;
        }

        StartSequence(Moving());
    }

    /// <summary>Rise to its height, hold, then drift further up while it fades; then it closes.</summary>
    private IEnumerator Moving()
    {
        toast?.AnchorMoveTo(new Vector2(0f, moveUpposition), moveUpDelay).SetLink(Owner);
        yield return new WaitSeconds(moveUpDelay + HoldAfterRise);
        toast?.AnchorMoveTo(new Vector2(0f, fadePosition), fadeDelay + FadeMoveExtra).SetEase(Ease.Linear).SetLink(Owner);
        group?.FadeTo(0f, fadeDelay).SetEase(Ease.Linear).SetLink(Owner);
        yield return new WaitSeconds(fadeDelay);
        _OnComplete?.Invoke(true);
        Close();
    }

    /// <summary>Each letter rides a sine wave along the text, moving with the scene's time.</summary>
    private void Wave(ref LabelCharacter character)
    {
        var phase = (float)Time.Time * waveSpeed + waveFrequency * character.Index;
        character.Offset += new Vector2(0f, waveAmplitude * MathF.Sin(phase));
    }

    public static PopupTemplate Template => PopupTemplate.Of<ToastMessage>("Toast", static (root, panel) =>
    {
        var pill = Ui.CreateImage(root, "Toast", ArtNames.PanelToast, new Vector2(880f, 190f));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        panel.toast = pill.RectTransform;
        panel.group = pill.Owner.AddBehaviour<CanvasGroup>();
        panel.group.BlocksRaycasts = false;
        var text = Ui.CreateLabel(pill.Owner, "Text", "", 56f, new Vector2(820f, 170f), Color.White);
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 30f;
        text.MaxFontSize = 56f;
        panel.toastText = text;
    }, modal: false);
}
