using Quorvel.Engine;
using Quorvel.Engine.UI;

/// <summary>
/// A panel template: the kind it answers and how its object is built (with its <see cref="Popup"/>). A panel
/// that is not <paramref name="Modal"/> (a toast) opens on the host's toast layer: it takes no presses and never
/// closes or replaces the modal panel on top.
/// </summary>
public sealed record PopupTemplate(Popup.ID Id, Template Template, bool Modal = true)
{
    /// <summary>
    /// A template whose object fills its layer and carries a new panel of type <typeparamref name="T"/>;
    /// <paramref name="build"/> lays out the panel's widgets under it.
    /// </summary>
    public static PopupTemplate Of<T>(string name, Action<SceneObject, T>? build = null, bool modal = true)
        where T : Popup, new()
    {
        var id = new T().id;
        return new PopupTemplate(id, new Template(name, root =>
        {
            root.AddBehaviour<RectTransform>().Stretch();
            var panel = root.AddBehaviour<T>();
            build?.Invoke(root, panel);
        }), modal);
    }
}

/// <summary>
/// The popup host of one scene: a canvas above the scene's others with a modal layer, in which open panels are the
/// children, the last one on top; while one is open nothing below takes presses. Above it lies the toast layer,
/// whose panels take no presses and leave the modal panels alone. Panels are made from
/// <see cref="popupTemplates"/> by their kind. There is no queue: every <see cref="Get(Popup.ID, bool)"/> puts a
/// panel on top of its layer at once.
/// </summary>
public sealed class PopupManager : Behaviour
{
    /// <summary>The popup canvas draws above the scene's own canvases.</summary>
    public const int DefaultSortingOrder = 100;

    /// <summary>
    /// Makes the host of the current scene: a root canvas named <paramref name="name"/> with a full-screen modal
    /// layer "Popups" that holds the panels and the toast layer "Toasts" above it.
    /// </summary>
    public static PopupManager Create(string name = "Popup Canvas", int sortingOrder = DefaultSortingOrder, IEnumerable<PopupTemplate>? templates = null)
    {
        var canvas = Ui.CreateCanvas(name, sortingOrder);
        var layer = Ui.CreateModalLayer(canvas.Owner, "Popups");
        var toasts = Ui.CreateStretched(canvas.Owner, "Toasts");
        var host = canvas.Owner.AddBehaviour<PopupManager>();
        host.SetPanelParent(layer.Owner);
        host._toastParent = toasts.Owner;
        foreach (var template in templates ?? [])
        {
            host.AddTemplate(template);
        }

        return host;
    }

    private static PopupManager? _inst;

    /// <summary>The host of the current scene.</summary>
    public static PopupManager? Inst => _inst;

    /// <summary>The panel templates of the scene, searched in order by kind.</summary>
    public List<PopupTemplate> popupTemplates { get; } = [];

    /// <summary>Where panels are placed: the host's own object unless the scene gives a modal layer.</summary>
    public SceneObject PanelParent => _panelParent is { IsAlive: true } layer ? layer : Owner;

    private SceneObject? _panelParent;
    private SceneObject? _toastParent;

    /// <summary>Where the panels that are not modal go: the toast layer, or the panels' parent when there is none.</summary>
    public SceneObject ToastParent => _toastParent is { IsAlive: true } layer ? layer : PanelParent;

    /// <summary>The scene's modal layer (a canvas child that draws panels above the rest).</summary>
    public void SetPanelParent(SceneObject? layer) => _panelParent = layer;

    public void AddTemplate(PopupTemplate template) => popupTemplates.Add(template);

    /// <summary>
    /// A new panel of that kind on top of the open ones, or null when no template answers the kind (nothing then
    /// changes). With <paramref name="popCurrent"/> the panel on top is closed first, its breadcrumb with it.
    /// </summary>
    public static Popup? Get(Popup.ID id, bool popCurrent) => Inst is { IsAlive: true } host ? host.Make(id, popCurrent) : null;

    public static T? Get<T>(Popup.ID id, bool popCurrent = false)
        where T : Popup => Get(id, popCurrent) as T;

    /// <summary>True while any panel (a toast too) is a child of the host, one closed in this frame included.</summary>
    public static bool IsPopupActive() => Inst is { IsAlive: true } host && (host.PanelParent.ChildCount > 0 || host.ToastParent.ChildCount > 0);

    /// <summary>Closes every open panel; each takes its breadcrumb off the trail.</summary>
    public static void CloseAll()
    {
        if (Inst is not { IsAlive: true } host)
        {
            return;
        }

        foreach (var panel in host.OpenPanels())
        {
            panel.Dismiss();
        }
    }

    /// <summary>The modal panel on top (the last child), closing ones included, or null.</summary>
    public static Popup? Top() => Inst is { IsAlive: true } host ? TopOf(host.PanelParent) : null;

    /// <summary>The toast on show, closing ones included, or null.</summary>
    public static Popup? TopToast() => Inst is { IsAlive: true } host && host.ToastParent != host.PanelParent ? TopOf(host.ToastParent) : null;

    private static Popup? TopOf(SceneObject layer)
    {
        var children = layer.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].GetBehaviour<Popup>() is { } panel)
            {
                return panel;
            }
        }

        return null;
    }

    /// <summary>The open panels from the bottom up.</summary>
    public List<Popup> OpenPanels() =>
        PanelParent.Children.Select(static c => c.GetBehaviour<Popup>()).OfType<Popup>().ToList();

    protected override void OnCreate()
    {
        if (!FirstCopyWins.Claim(ref _inst, this, keepAcrossScenes: false))
        {
            Log.Warning($"A second popup host in '{Owner.Path}' removes itself; '{_inst!.Owner.Path}' stays.");
            Owner.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        FirstCopyWins.Release(ref _inst, this);
    }

    private Popup? Make(Popup.ID id, bool popCurrent)
    {
        var template = popupTemplates.Find(t => t.Id == id);
        if (template is null)
        {
            Log.Warning($"No popup template answers {id}.");
            return null;
        }

        var parent = template.Modal ? PanelParent : ToastParent;
        if (popCurrent)
        {
            TopOf(parent)?.Dismiss();
        }

        var made = Runtime.Instantiate(template.Template, parent);
        var panel = made.GetBehaviour<Popup>();
        if (panel is null || panel.id != id)
        {
            Log.Error($"The popup template '{template.Template.Name}' does not make a {id} panel.");
            made.DestroyImmediate();
            return null;
        }

        return panel;
    }
}
