using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The chest widget's parts, built in code: the chest of a saga map node (a world sprite with its tooltip on a
/// canvas in the map's world), the chest drawn as an image (win-streak steps, the chest reward popup), the
/// tooltip frame with its grid and pointer, a tooltip row, and the chest's idle motion.
/// </summary>
public static class ChestTemplates
{
    public static readonly Vector2 RowCell = new(160f, 160f);
    public static readonly Vector2 RowSpacing = new(10f, 10f);
    public static readonly Color ToolTipInk = Color.White;

    /// <summary>The pointer takes the frame's colour.</summary>
    public static readonly Color EdgeColour = Color.FromHex("#1B1F3B").WithAlpha(0.92f);

    public static readonly Template ToolTipRow = new("ToolTipItem", BuildRow);

    /// <summary>The chest beside a map node: its art (which the idle motion moves) and its tooltip above it, in the map's world on <paramref name="layer"/>.</summary>
    public static Chests MapChest(SceneObject node, Vector2 size, int sortingOrder, int layer)
    {
        var chest = new SceneObject("Chest", node) { Layer = layer };
        var art = new SceneObject("Art", chest) { Layer = layer };
        var sprite = art.AddBehaviour<SpriteRenderer>();
        sprite.Size = size;
        sprite.SortingOrder = sortingOrder;
        sprite.Image = ArtNames.Chest(Chests.DefaultCode, "close");

        var canvasObject = new SceneObject("ToolTipCanvas", chest) { Layer = layer };
        canvasObject.AddBehaviour<RectTransform>().SizeDelta = size;
        var canvas = canvasObject.AddBehaviour<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = sortingOrder + 10;
        canvas.ReceivesPresses = false;

        var widget = chest.AddBehaviour<Chests>();
        widget.worldSprite = sprite;
        Tooltip(canvasObject, widget, size);
        Motion(chest, art, widget);
        return widget;
    }

    /// <summary>A chest drawn as an image of <paramref name="size"/>, its tooltip above it.</summary>
    public static Chests ImageChest(SceneObject parent, string name, Vector2 size, bool motion = true)
    {
        var rect = Ui.CreateElement(parent, name, size);
        var image = Ui.CreateImage(rect.Owner, "Art", ArtNames.Chest(Chests.DefaultCode, "close"), size);
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        // The chest's own rectangle takes the taps.
        var hit = rect.Owner.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var widget = rect.Owner.AddBehaviour<Chests>();
        widget.image = image;
        Tooltip(rect.Owner, widget, size);
        if (motion)
        {
            Motion(rect.Owner, image.Owner, widget);
        }

        return widget;
    }

    /// <summary>The tooltip: a frame (above the chest until its rows shape it) holding the rows' grid, and its pointer.</summary>
    private static void Tooltip(SceneObject parent, Chests widget, Vector2 chestSize)
    {
        var lift = chestSize.Y / 2f + Chests.ToolTipGap;
        var frame = Ui.CreateImage(parent, "ToolTip", ArtNames.PanelTooltip, new Vector2(4f, 4f) * Chests.FrameUnit);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.RectTransform.Pivot = new Vector2(0.5f, 0f);
        frame.RectTransform.AnchoredPosition = new Vector2(0f, lift);
        frame.Owner.LocalScale = new Vector2(1f, 0f);

        var edge = Ui.CreateImage(frame.Owner, "Edge", ArtNames.White, new Vector2(40f, 40f), EdgeColour);
        edge.RaycastTarget = false;
        edge.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        edge.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        edge.RectTransform.AnchoredPosition = Vector2.Zero;
        edge.Owner.LocalRotation = 45f;
        edge.Owner.SetSiblingIndex(0);

        var grid = Ui.CreateStretched(frame.Owner, "Rows", 16f);
        var layout = grid.Owner.AddBehaviour<GridLayoutGroup>();
        layout.CellSize = RowCell;
        layout.Spacing = RowSpacing;
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 2;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        widget.toolTipItem = ToolTipRow;
        widget.container = layout;
        widget.containerParent = frame.RectTransform;
        widget.edge = edge.RectTransform;
        widget.chestSize = chestSize;
    }

    private static void BuildRow(SceneObject root)
    {
        root.AddBehaviour<RectTransform>().SizeDelta = RowCell;
        var row = root.AddBehaviour<ToolTipItem>();
        row.icon = PopupKit.Picture(root, "Icon", null, new Vector2(0f, 22f), new Vector2(96f, 96f));
        row.icon.PreserveAspect = true;
        row.icon.RaycastTarget = false;
        row.countText = PopupKit.Text(root, "Count", "", 42f, new Vector2(0f, -52f), new Vector2(160f, 52f), ToolTipInk);
        row.countText.Wrap = false;
        row.Infinite = PopupKit.Picture(root, "Infinite", ArtNames.Icon("Infinite"), new Vector2(34f, 48f), new Vector2(54f, 54f)).Owner;
        row.Infinite.SetActive(false);
        var timer = PopupKit.Element(root, "Timer", new Vector2(0f, -52f), new Vector2(160f, 52f));
        PopupKit.Picture(timer.Owner, "Clock", ArtNames.Icon("Timer"), new Vector2(-38f, 0f), new Vector2(44f, 44f));
        row.TimerText = PopupKit.Text(timer.Owner, "Text", "", 42f, new Vector2(22f, 0f), new Vector2(100f, 52f), ToolTipInk);
        row.TimerText.Wrap = false;
        row.Timer = timer.Owner;
        row.Timer.SetActive(false);
    }

    /// <summary>The idle motion: while "isMoving" holds the chest's art rocks and breathes; otherwise it stands still.</summary>
    private static void Motion(SceneObject chest, SceneObject art, Chests widget)
    {
        var animator = chest.AddBehaviour<Animator>();
        animator.AddState("Still", 0.2f).OnEnter(() =>
        {
            art.LocalRotation = 0f;
            art.LocalScale = Vector2.One;
        });
        animator.AddState("Moving", 1.6f, loop: true).OnProgress(p =>
        {
            var wave = MathF.Sin(p * MathF.Tau);
            art.LocalRotation = 4f * wave;
            var breath = 1f + 0.035f * MathF.Abs(wave);
            art.LocalScale = new Vector2(breath, 2f - breath);
        });
        animator.AddTransition("Still", "Moving", AnimatorCondition.IsTrue(Chests.MovingParameter));
        animator.AddTransition("Moving", "Still", AnimatorCondition.IsFalse(Chests.MovingParameter));
        animator.SetBool(Chests.MovingParameter, true);
        widget.animator = animator;
    }
}
