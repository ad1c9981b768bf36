using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The leave-level confirmation of the menu: quitting books a Quit and ends the win streak (while a streak runs,
/// the first press only shows the streak that would be lost); the close button goes back to the game.
/// </summary>
public sealed class QuitPanel : WinStreakWarningPopup
{
    public Action<bool>? _quit;
    public Button? QuitBtn;

    private bool _quitted;

    public override ID id => ID.Quit;

    public override void SetBreadcrumbs() => PushBreadcrumb("Quit Panel");

    /// <summary>True once the quit was confirmed (the popup stays until the scene changes).</summary>
    public bool Quitted => _quitted;

    /// <summary>Opens the confirmation over the open popups; <paramref name="quit"/> hears true on a quit, false on a close.</summary>
    public static QuitPanel? Open(Action<bool> quit)
    {
        var panel = PopupManager.Get<QuitPanel>(ID.Quit);
        if (panel is null)
        {
            Log.Warning("The leave-level confirmation has no popup in this scene.");
            return null;
        }

        panel.QuitBtn?.OnClick.AddListener(panel.OnQuit);
        panel._quit = quit;
        panel.Open();
        panel.SetBreadcrumbs();
        return panel;
    }

    public void OnQuit()
    {
        if (_quitted || IsClosing)
        {
            return;
        }

        if (!StreakMayBeLost())
        {
            ShowWinStreakWarning();
            return;
        }

        _quitted = true;
        DataManager.instance?.SetLevelStatus(LevelStatus.Quit);
        DataManager.instance?.SetWinStreakCurrent(0);
        _quit?.Invoke(true);
    }

    /// <summary>The close button: back to the game (after a quit it closes nothing more).</summary>
    public override void Close()
    {
        if (_quitted || IsClosing)
        {
            return;
        }

        _quit?.Invoke(false);
        base.Close();
    }

    public static PopupTemplate Template => PopupTemplate.Of<QuitPanel>("Quit Panel", static (root, panel) =>
    {
        PopupKit.Backdrop(root);
        var size = new Vector2(920f, 1000f);
        var card = PopupKit.Panel(root, size, 0f, "QUIT LEVEL?", out _).Owner;
        panel.btnClose = PopupKit.CloseButton(card, size);

        var other = PopupKit.Element(card, "Content", new Vector2(0f, 120f), new Vector2(860f, 480f)).Owner;
        panel.other = other;
        PopupKit.Picture(other, "Heart", ArtNames.BrokenHeart, new Vector2(0f, 90f), new Vector2(260f, 260f));
        PopupKit.Text(other, "Text", "Leave the level? Your progress in it will be lost.", 50f, new Vector2(0f, -150f), new Vector2(820f, 160f));

        panel.BuildWinStreakWarning(card, 120f, "Leave now and you lose your win streak!");
        panel.QuitBtn = PopupKit.Button(card, "Quit", "Quit", "Red", new Vector2(0f, -330f), new Vector2(420f, 150f), null, 64f);
        PopupKit.PopIn(card);
    });
}
