/*
 * Builds the object tree of the win-streak map and of its steps, and hands the parts over by
 * writing them into the fields of WinStreakPanel and WinStreakItem. Build fixes only the resting
 * layout: the panel later instantiates the two step templates under the column, fills each copy
 * through WinStreakItem.PopulateData, and connects Start in Open. Parts that depend on the streak
 * start hidden and are switched on by that later code. Some parts are also found by object name
 * ("Start", "Chest", "MonsterShadow", "Pin/Avatar"), so renaming one here breaks its lookup.
 * MapDrag and the panel's walk move the same column, and the drag gives way while autoMove is set.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The win-streak map's parts, built in code: the sky with its drifting clouds, the column of steps seen through
/// its frame (a drag scrolls it), the header, the bottom cloud strip, the confetti, the close and Start buttons,
/// the step and final-step templates with their contact areas, and the player's icon.
/// </summary>
public static class WinStreakTemplates
{
    public static readonly Color Sky = Color.FromHex("#7CCBF2");
    public static readonly Vector2 StepSize = new(300f, 200f);
    public static readonly Vector2 ChestPlace = new(210f, 30f);

    /// <summary>
    /// Both templates share BuildStep; the panel uses FinalStep for step 200 alone and renames
    /// every copy to "Step" and its number.
    /// </summary>
    public static readonly Template Step = new("WinStreakItem", root => BuildStep(root, final: false));
    public static readonly Template FinalStep = new("WinStreakFinalItem", root => BuildStep(root, final: true));

    public static void Build(SceneObject root, WinStreakPanel panel)
    {
        var sky = Ui.CreateImage(root, "Sky", ArtNames.White, color: Sky);
        sky.RectTransform.Stretch();
        var map = Ui.CreateStretched(root, "Map");
        // The intro scales this node and FlyChest fades it through its group. The sky, confetti
        // and both buttons hang on the root instead, so they keep their size and opacity
        // meanwhile.
        PopupKit.Group(map.Owner);
        panel.map = map;

        var decorations = Ui.CreateStretched(map.Owner, "Decorations").Owner;
        for (var i = 0; i < 3; i++)
        {
            var cloud = PopupKit.Picture(decorations, "Cloud" + PopupKit.Number(i), ArtNames.Cloud, new Vector2(-700f, 500f - i * 450f), new Vector2(360f, 180f));
            cloud.Color = Color.White.WithAlpha(0.7f);
            var drift = cloud.Owner.AddBehaviour<Parallex>();
            // With isStart false, even the first drift begins at its path's start instead of at
            // the place given above. isDefault stays false, so a cloud stops after one path and
            // the panel's NextDecoration picks the next.
            drift.isStart = false;
            var y = 600f - i * 420f;
            // One path runs left to right and one back, both ending beyond the column's edges at
            // 540 either side. The first covers about 1521 units at 70 a second, so it takes
            // nearly 22 seconds.
            drift.parallexPositions =
            [
                new(new Vector2(-760f, y), new Vector2(760f, y + 60f), 70f, 0),
                new(new Vector2(760f, y - 100f), new Vector2(-760f, y), 60f, 0),
            ];
            panel.parallexes.Add(drift);
        }

        // The image is invisible but gives the drag a surface to hit; the mask added below cuts
        // the long column off at the frame's edges.
        var frame = Ui.CreateImage(map.Owner, "Frame", null, color: Color.Clear);
        frame.RectTransform.Stretch(0f, 0f, 0f, 440f);
        frame.Owner.AddBehaviour<RectMask>();
        // The drag sits on the frame and not on the column, because pointer positions are measured
        // in its owner's space and the column moves under the finger.
        frame.Owner.AddBehaviour<MapDrag>().panel = panel;
        panel.levelContainerContainer = frame.RectTransform;

        // The height is 330 + 200 * 263 + 900 = 53830, which leaves 900 units above the centre of
        // the last step.
        var column = Ui.CreateElement(frame.Owner, "Column", new Vector2(1080f, WinStreakPanel.StepY(WinStreakPanel.LastStep) + 900f));
        // Resting at zero means ColumnHeight 0, the foot of the map; scrolling up makes the
        // anchored Y negative.
        column.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, column.SizeDelta);
        panel.container = column;
        var path = PopupKit.Picture(column.Owner, "Path", ArtNames.White, Vector2.Zero, new Vector2(24f, column.SizeDelta.Y));
        // The line runs from the start cell's centre to the last step's centre: 52930 - 330 =
        // 52600 units.
        path.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, WinStreakPanel.FootHeight), new Vector2(24f, WinStreakPanel.StepY(WinStreakPanel.LastStep) - WinStreakPanel.FootHeight));
        path.Color = Color.White.WithAlpha(0.55f);

        // StepObject finds this cell by the name "Start" for step 0 and for any step that was not
        // made, so it must exist before the icon is placed.
        var start = Ui.CreateElement(column.Owner, "Start", StepSize);
        start.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, WinStreakPanel.FootHeight), StepSize);
        var pad = PopupKit.Picture(start.Owner, "Pad", ArtNames.PanelPill, Vector2.Zero, new Vector2(320f, 120f));
        pad.Type = ImageType.Sliced;
        PopupKit.Picture(start.Owner, "Flag", ArtNames.Flag, new Vector2(110f, 60f), new Vector2(90f, 120f)).PreserveAspect = true;
        // The icon is only born here; PlaceIcon and the walk hang it under other steps, so its
        // position is relative to whichever step is its parent.
        panel.icon = BuildIcon(start.Owner);
        panel.profileIcon = panel.icon.Owner.Find("Pin/Avatar")?.GetBehaviour<Image>();

        var bottom = PopupKit.Picture(map.Owner, "BottomCloud", ArtNames.Cloud, Vector2.Zero, new Vector2(1500f, 360f));
        // Only the starting place: OnFixedStep lowers the strip as the map scrolls, from 0 at the
        // foot to 600 units down at the top, where its 360 units of height are out of view.
        bottom.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 360f));
        panel.bottomCloud = bottom.RectTransform;

        var header = Ui.CreateElement(map.Owner, "Header", new Vector2(900f, 300f));
        // The Y of -266 is also where the intro's header movement ends, so the two must change
        // together or the intro and the plain opening will differ.
        header.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -266f), new Vector2(900f, 300f));
        var card = PopupKit.Picture(header.Owner, "Card", ArtNames.PanelCard, new Vector2(0f, -30f), new Vector2(920f, 300f));
        card.Type = ImageType.Sliced;
        var ribbon = PopupKit.Picture(header.Owner, "Ribbon", ArtNames.Ribbon, new Vector2(0f, 70f), new Vector2(840f, 170f));
        ribbon.Type = ImageType.Sliced;
        PopupKit.Text(ribbon.Owner, "Title", "WIN STREAK", 74f, new Vector2(0f, 12f), new Vector2(680f, 110f), Color.White).Wrap = false;
        PopupKit.Text(header.Owner, "Text", "Win levels in a row to climb and open the chests!", 42f, new Vector2(0f, -85f), new Vector2(820f, 110f), PopupKit.Ink);
        panel.topContainer = header;

        var confetti = Ui.CreateStretched(root, "Confetti").Owner;
        for (var i = 0; i < 14; i++)
        {
            // The 14 bits spread from x -470 to 466, at four heights from 300 to 720.
            var bit = PopupKit.Picture(confetti, "Bit" + PopupKit.Number(i), ArtNames.ParticleConfetti, new Vector2(-470f + i * 72f, 300f + (i % 4) * 140f), new Vector2(60f, 60f));
            bit.Owner.LocalRotation = i * 37f;
            // A full turn takes 2, 3 or 4 seconds depending on i, so neighbouring bits do not spin
            // in step.
            bit.Owner.RotateBy(360f, 2f + i % 3).SetEase(Ease.Linear).SetLoops(-1).SetLink(bit.Owner);
        }

        confetti.SetActive(false);
        panel.confeti = confetti;

        var close = Ui.CreateButton(root, "Close", null, ArtNames.ButtonClose, new Vector2(120f, 120f));
        close.Owner.GetBehaviour<Image>()!.Type = ImageType.Simple;
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-90f, -110f), new Vector2(120f, 120f));
        panel.btnClose = close;
        var startButton = PopupKit.Button(root, "StartButton", "Start", "Green", new Vector2(0f, -720f), new Vector2(480f, 170f), null, 70f);
        // Stays hidden on a plain opening; PulseAndWalk shows it for the intro, where Open hides
        // the close button.
        startButton.Owner.SetActive(false);
        panel.startBtn = startButton;

        // PopulateData builds no steps and leaves the map unopened if the column or either
        // template is missing.
        panel.stepTemplate = Step;
        panel.finalStepTemplate = FinalStep;
    }

    /// <summary>The player's icon: the map marker with the avatar, standing over its step, and its contact area.</summary>
    private static RectTransform BuildIcon(SceneObject start)
    {
        var icon = Ui.CreateElement(start, WinStreakPanel.IconName, new Vector2(150f, 180f));
        // The marker is raised so that the icon's own origin, which the walk brings to a step's
        // centre, lies near the marker's foot; the tilt turns the icon around it.
        var pin = PopupKit.Picture(icon.Owner, "Pin", ArtNames.SagaMarker, new Vector2(0f, 92f), new Vector2(130f, 156f));
        pin.PreserveAspect = true;
        PopupKit.Picture(pin.Owner, "Avatar", ArtNames.Avatar(Home.DefaultAvatar), new Vector2(0f, 16f), new Vector2(96f, 96f));
        // The circle is 60 across, while the contact areas of neighbouring steps are 263 - 160 =
        // 103 apart, so the icon touches one step at a time.
        icon.Owner.AddBehaviour<CircleCollider2D>().Radius = 30f;
        return icon;
    }

    private static void BuildStep(SceneObject root, bool final)
    {
        var size = final ? new Vector2(520f, 360f) : StepSize;
        // PopulateData requires this transform and passes its size back unchanged when it places
        // the step.
        root.AddBehaviour<RectTransform>().SizeDelta = size;
        var item = root.AddBehaviour<WinStreakItem>();
        if (!final)
        {
            // PopulateData shows one of the two at random on odd steps, which stand 150 off
            // centre. On step 1 the rock reaches 150 + 290 + 75 = 515, still inside the column's
            // half width of 540.
            item.Icons.Add(Decoration(root, "Tree", ArtNames.Tree, new Vector2(-290f, 20f), new Vector2(130f, 190f)));
            item.Icons.Add(Decoration(root, "Rock", ArtNames.Rock, new Vector2(290f, -20f), new Vector2(150f, 90f)));
        }

        item.leaf = PopupKit.Picture(root, "Leaf", ArtNames.StreakLeaf, Vector2.Zero, final ? new Vector2(420f, 300f) : new Vector2(250f, 200f)).Owner;
        item.leaf.SetActive(false);
        if (final)
        {
            item.LevelIconsImage = PopupKit.Picture(root, "Circle", ArtNames.StreakStepFinal, Vector2.Zero, new Vector2(300f, 220f));
            // Both sprites are the same so that status() cannot replace the final picture with an
            // ordinary step's; only the animation changes this circle's look.
            item.LevelCompleteSprite = ArtNames.StreakStepFinal;
            item.LevelIncompleteSprite = ArtNames.StreakStepFinal;
            PopupKit.Picture(root, "MonsterShadow", ArtNames.MonsterShadow, new Vector2(0f, 150f), new Vector2(300f, 110f));
        }
        else
        {
            item.LevelIconsImage = PopupKit.Picture(root, "Circle", ArtNames.StreakStep, Vector2.Zero, new Vector2(170f, 170f));
        }

        // The number is a child of the circle, so it grows with it when PopulateData scales a
        // chest step's circle up from zero.
        item.counterText = PopupKit.Text(item.LevelIconsImage.Owner, "Counter", "", final ? 80f : 64f, new Vector2(0f, 4f), new Vector2(200f, 90f), Color.White);
        item.counterText.Wrap = false;
        item.counterText.Material = LobbyTemplates.NodeNumber;

        // FlyChest hides the last step's chest by the name "Chest".
        var chest = ChestTemplates.ImageChest(root, final ? "Chest" : "ChestWidget", final ? new Vector2(240f, 240f) : new Vector2(150f, 150f));
        chest.Owner.GetBehaviour<RectTransform>()!.AnchoredPosition = final ? new Vector2(0f, 230f) : ChestPlace;
        if (final)
        {
            item.FinalChest = chest.Owner;
            item.animator = root.AddBehaviour<Animator>();
            // The clips hold on to the chest and the circle, so both must exist by now.
            FinalClips(item.animator, chest.Owner, item.LevelIconsImage);
        }

        chest.Owner.SetActive(false);
        item.chest = chest;
        // Shares the chest's place and size, so on ordinary steps the flight starts exactly where
        // the chest stood. FlyChest takes it out of the step, shows it and destroys it after 2
        // seconds.
        item.chestIcon = PopupKit.Picture(root, "ChestIcon", null, chest.Owner.GetBehaviour<RectTransform>()!.AnchoredPosition, chest.Owner.GetBehaviour<RectTransform>()!.SizeDelta);
        item.chestIcon.PreserveAspect = true;
        item.chestIcon.Owner.SetActive(false);
        // The contact area spans the column, so the icon meets every step it passes whatever the zigzag.
        root.AddBehaviour<BoxCollider2D>().Size = new Vector2(1000f, 160f);
    }

    private static Image Decoration(SceneObject root, string name, string sprite, Vector2 place, Vector2 size)
    {
        var picture = PopupKit.Picture(root, name, sprite, place, size);
        picture.PreserveAspect = true;
        picture.Owner.SetActive(false);
        return picture;
    }

    /// <summary>The final step: still; its glow once the icon stands near ("WinSTreakFInal200"); a bounce when the icon reaches 199.</summary>
    private static void FinalClips(Animator animator, SceneObject chest, Image circle)
    {
        animator.AddState(WinStreakItem.FinalIdle, 1f, loop: true);
        animator.AddState(WinStreakItem.FinalReached, 1.2f, loop: true).OnProgress(p =>
        {
            // One sine wave per loop: scale 1.06 and full opacity at p = 0.25, scale 0.94 and
            // opacity 0.7 at p = 0.75. It ends where it began, so the loop has no jump.
            var s = 1f + 0.06f * MathF.Sin(p * 2f * MathF.PI);
            chest.LocalScale = new Vector2(s, s);
            circle.Color = Color.White.WithAlpha(0.85f + 0.15f * MathF.Sin(p * 2f * MathF.PI));
        });
        animator.AddState(WinStreakItem.FinalLevel, 0.8f).OnProgress(p =>
        {
            // Three swings that die away: about 7.3 degrees at p = 1/12 and zero at p = 1, so the
            // chest is upright when the glow takes over.
            chest.LocalRotation = 8f * MathF.Sin(p * 6f * MathF.PI) * (1f - p);
        }).OnEnd(() => animator.Play(WinStreakItem.FinalReached));
        animator.DefaultState = animator.GetState(WinStreakItem.FinalIdle);
    }
}

/// <summary>A drag on the map's frame scrolls the column while the icon is not walking.</summary>
public sealed class MapDrag : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public WinStreakPanel? panel;
    /// <summary>
    /// Height and pointer position at the start of the drag. OnDrag always works from these two, so
    /// rounding does not build up, and a pull past either end must be undone before the column
    /// moves again.
    /// </summary>
    private float _startHeight;
    private float _startY;

    public void OnBeginDrag(PointerEventData data)
    {
        _startHeight = panel?.ColumnHeight ?? 0f;
        _startY = Local(data);
    }

    public void OnDrag(PointerEventData data)
    {
        // During a walk OnFixedStep sets the column's height itself, and a drag would fight it.
        if (panel is null || panel.autoMove)
        {
            return;
        }

        // Pulling down shows higher steps: from height 1000, a pull of 300 units down gives 1300.
        panel.ColumnHeight = Math.Clamp(_startHeight - (Local(data) - _startY), 0f, WinStreakPanel.ColumnTop);
    }

    public void OnEndDrag(PointerEventData data)
    {
    }

    private float Local(PointerEventData data) => Owner.GetBehaviour<RectTransform>()?.ScreenToLocal(data.Position).Y ?? 0f;
}

/// <summary>
/// One cell of the level-complete popup's win-streak row: the step just reached (its background and the streak
/// icon), a step to come with its number, or a step with a chest with its closed chest.
/// </summary>
public sealed class WinStreakLevelCompleteIcon : Behaviour, IWinStreakLevelCompleteIcon
{
    public Image? background;
    public Image? Icon;
    public SceneObject? numberParent;
    public SceneObject? chestParent;
    public Image? chest;
    public Label? numberText;

    /// <summary>
    /// Builds all three looks hidden; the caller then picks one with a Populate method. Those
    /// methods only switch parts on, so calling two on one cell shows both looks together.
    /// </summary>
    public static IWinStreakLevelCompleteIcon Create(SceneObject slot)
    {
        // A slot without a RectTransform gets a 130 by 130 cell; the parts' sizes are fractions of
        // this size.
        var size = slot.GetBehaviour<RectTransform>()?.Size ?? new Vector2(130f, 130f);
        var root = Ui.CreateElement(slot, "WinStreakIcon", size).Owner;
        var cell = root.AddBehaviour<WinStreakLevelCompleteIcon>();
        cell.background = root.AddBehaviour<Image>();
        cell.background.Sprite = ArtNames.StreakStepReached;
        cell.background.RaycastTarget = false;
        // The background sits on the cell's root, so only the image is disabled; deactivating the
        // object would hide the number and the chest too.
        cell.background.Enabled = false;
        cell.Icon = PopupKit.Picture(root, "Icon", ArtNames.Icon("WinStreak"), Vector2.Zero, size * 0.72f);
        cell.Icon.PreserveAspect = true;
        cell.Icon.Owner.SetActive(false);
        var number = PopupKit.Picture(root, "Number", ArtNames.StreakStep, Vector2.Zero, size * 0.86f);
        cell.numberParent = number.Owner;
        cell.numberText = PopupKit.Text(number.Owner, "Text", "", size.Y * 0.4f, new Vector2(0f, 2f), size, Color.White);
        cell.numberText.Wrap = false;
        cell.numberText.Material = LobbyTemplates.NodeNumber;
        number.Owner.SetActive(false);
        var chestHolder = PopupKit.Element(root, "Chest", Vector2.Zero, size);
        cell.chestParent = chestHolder.Owner;
        cell.chest = PopupKit.Picture(chestHolder.Owner, "Picture", null, Vector2.Zero, size * 0.95f);
        cell.chest.PreserveAspect = true;
        chestHolder.Owner.SetActive(false);
        return cell;
    }

    public void PopulateIcon()
    {
        if (background is not null)
        {
            background.Enabled = true;
        }

        Icon?.Owner.SetActive(true);
    }

    public void PopulateNumber(int number)
    {
        numberParent?.SetActive(true);
        if (numberText is not null)
        {
            numberText.Text = PopupKit.Number(number);
        }
    }

    public void PopulateChest(string name)
    {
        chestParent?.SetActive(true);
        if (chest is not null)
        {
            // The name goes to ArtNames.Chest just as a map step's chest code does, so both show
            // the same closed picture for the same code.
            chest.Sprite = ArtNames.Chest(name, "close");
        }
    }
}
