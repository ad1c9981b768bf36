using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;
using K = DevPanelKit;

/// <summary>
/// The exception page for testers: once the tester panel has been opened in this run, an exception caught
/// anywhere on the main thread shows full screen on a red page with its message and stack trace, above
/// everything. A press anywhere copies the message, a blank line and the stack trace to the clipboard and hides
/// the page. One page for the run: the copy made first keeps its page and its one log hook across every scene
/// load, and a copy made when the boot scene is entered again removes itself.
/// </summary>
public sealed class ExceptionsManager : Behaviour
{
    public const string ObjectName = "ExceptionsManager";
    public const int SortingOrder = 32000;

    public static readonly Color PageColour = Color.FromHex("#8E1B1B");

    /// <summary>Set in the scene to keep the page from ever showing.</summary>
    public bool disableExceptionPopup;

    public SceneObject? exceptionPage;
    public Label? exceptionTitle;
    public Label? exceptionStackTrace;

    private bool _exceptionMode;
    private int _mainThread;
    private Action<LogMessage>? _hook;

    private static ExceptionsManager? _instance;

    /// <summary>The page of this run, while it lives.</summary>
    public static ExceptionsManager? Instance => _instance is { IsAlive: true } page ? page : null;

    /// <summary>Whether the page is shown.</summary>
    public bool ExceptionMode => _exceptionMode;

    /// <summary>The text a press puts on the clipboard: the message, a blank line, the stack trace.</summary>
    public string CopiedText => (exceptionTitle?.Text ?? "") + "\n\n" + (exceptionStackTrace?.Text ?? "");

    /// <summary>Makes the page on a canvas of its own (the page object and its texts hidden), as the boot scene does.</summary>
    public static ExceptionsManager Create()
    {
        var canvas = Ui.CreateCanvas(ObjectName, SortingOrder);
        var root = canvas.Owner;
        var page = Ui.CreateImage(root, "ExceptionPage", color: PageColour);
        page.RectTransform.Stretch();

        K.Text(page.Owner, "Heading", "Something went wrong", 60f, new Vector2(0f, 820f), new Vector2(980f, 90f), Color.White);
        var title = K.Text(page.Owner, "ExceptionTitle", "", 44f, new Vector2(0f, 610f), new Vector2(980f, 300f), Color.White, TextAnchor.UpperLeft);
        title.BestFit = true;
        title.MinFontSize = 26f;
        title.MaxFontSize = 44f;
        var box = Ui.CreateImage(page.Owner, "StackBox", ArtNames.White, new Vector2(1000f, 1180f), Color.Black.WithAlpha(0.28f));
        box.RectTransform.AnchoredPosition = new Vector2(0f, -160f);
        box.RaycastTarget = false;
        box.Owner.AddBehaviour<RectMask>();
        var stack = K.Text(box.Owner, "ExceptionStackTrace", "", 30f, Vector2.Zero, new Vector2(960f, 1140f), Color.White.WithAlpha(0.9f), TextAnchor.UpperLeft);
        K.Text(page.Owner, "Hint", "Tap anywhere to copy the text and close this page", 36f, new Vector2(0f, -850f), new Vector2(980f, 70f), Color.White.WithAlpha(0.8f));

        var manager = new ExceptionsManager
        {
            exceptionPage = page.Owner,
            exceptionTitle = title,
            exceptionStackTrace = stack,
        };
        root.AddBehaviour(manager);
        return manager;
    }

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _instance, this))
        {
            Owner.Destroy();
            return;
        }

        _mainThread = Environment.CurrentManagedThreadId;
        _hook = OnLogMessage;
        Log.AddHook(_hook);
        HideException();
    }

    protected override void OnDestroy()
    {
        if (_hook is not null)
        {
            Log.RemoveHook(_hook);
            _hook = null;
        }

        FirstCopyWins.Release(ref _instance, this);
    }

    private void OnLogMessage(LogMessage message)
    {
        // Messages of other threads are not taken: the page lives on the main thread.
        if (message.ThreadId == _mainThread && IsAlive)
        {
            ShowException(message.Message, message.StackTrace, message.Type);
        }
    }

    /// <summary>The log hook: an exception shows on the page once the tester panel allowed it; other messages never do.</summary>
    public void ShowException(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || disableExceptionPopup || DataManager.instance is not { ShowRedExceptionPage: true })
        {
            return;
        }

        exceptionPage?.SetActive(true);
        _exceptionMode = true;
        if (exceptionTitle is not null)
        {
            exceptionTitle.Text = message;
        }

        if (exceptionStackTrace is not null)
        {
            exceptionStackTrace.Text = stackTrace;
        }
    }

    public void HideException()
    {
        exceptionPage?.SetActive(false);
        _exceptionMode = false;
    }

    protected override void OnUpdate()
    {
        if (_exceptionMode && Input.PointerPressed)
        {
            Device.ClipboardText = CopiedText;
            HideException();
        }
    }
}
