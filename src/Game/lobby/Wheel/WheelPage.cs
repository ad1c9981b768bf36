/*
 * Builds the wheel's scene objects in code and wires them into a WheelOfLuck behaviour, which
 * Build returns. Pegs and segments are children of the wheel and turn with it, while lights,
 * frame, centre and needle hang on the container and stay still. Creation order matters, since
 * later siblings are drawn over earlier ones. Segment makes each WheelOfLuckItem with its two
 * closed tooltips, and OnCircle supplies the positions on the wheel. Lists are filled in index
 * order, so segment i, its item and its stop angle share one index.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// Builds the wheel of luck into its page of the pager: the wheel with its eight segments, pegs, lights, frame and
/// needle, the row of the day's five spins, and the two spin buttons. Segment i is centred 22.5 + 45 i degrees
/// clockwise from the top, where the needle stands, so its stop angle (the wheel's turn that brings it under the
/// needle) is that same number.
/// </summary>
public static class WheelPage
{
    public const float WheelSize = 800f;
    public const float FrameSize = 880f;
    /// <summary>
    /// A segment is 260 high, so centred here it reaches from 102 to 362 off the wheel's centre,
    /// clear of the centre piece, whose radius is 75.
    /// </summary>
    public const float ItemRadius = 232f;
    /// <summary>
    /// With pegs 34 wide the outer edge lies at 383, inside the wheel's radius of 400.
    /// </summary>
    public const float PegRadius = 366f;
    public static readonly Vector2 WheelPlace = new(0f, 140f);
    public static readonly Vector2 ButtonSize = new(520f, 150f);
    public const float ProgressY = -345f;
    public const float ButtonY = -475f;

    /// <summary>The stop angle of each segment, in segment order.</summary>
    public static IReadOnlyList<float> StopAngles { get; } = [.. Enumerable.Range(0, WheelOfLuck.Segments).Select(static i => 22.5f + 45f * i)];

    /// <summary>
    /// The page must have a child named "Content"; its "Soon" card may be missing. The tabs
    /// controller is only handed on to the wheel.
    /// </summary>
    public static WheelOfLuck Build(SceneObject page, TabsController tabs)
    {
        // The page's "Soon" card gives way to the wheel.
        var content = page.Find("Content")!;
        content.Find("Soon")?.DestroyImmediate();
        var container = Ui.CreateStretched(content, "PanelContainer").Owner;
        var wheelOfLuck = page.AddBehaviour<WheelOfLuck>();
        wheelOfLuck.PanelContainer = container;
        wheelOfLuck.tabsController = tabs;
        // Spread into a new collection, so the wheel does not share the static list. Entry i
        // belongs to the item added i-th below.
        wheelOfLuck.wheelstopPositions = [.. StopAngles];
        // Pairs each goods code, and "Box" besides, with the name of its icon.
        wheelOfLuck.keyValuePairs = [.. ArtNames.GoodsCodes.Append("Box").Select(static c => new WheelOfLuck.KeyValuePair(c, ArtNames.Icon(c)))];

        var lights = PopupKit.Picture(container, "Lights", ArtNames.WheelLights, WheelPlace, new Vector2(FrameSize, FrameSize));
        wheelOfLuck.lights = lights.Owner;
        var wheel = PopupKit.Picture(container, "Wheel", ArtNames.Wheel, WheelPlace, new Vector2(WheelSize, WheelSize));
        wheelOfLuck.wheel = wheel.Owner;
        PopupKit.Picture(container, "Frame", ArtNames.WheelFrame, WheelPlace, new Vector2(FrameSize, FrameSize));

        var pegs = new List<SceneObject>();
        // Pegs stand on the borders between segments, half a segment away from the centres: peg 0
        // at (0, 366), peg 1 at about (259, 259), 45 degrees clockwise.
        for (var k = 0; k < WheelOfLuck.Segments; k++)
        {
            // Peg k stands on the border that reaches the needle when the wheel has turned 45 k degrees.
            var peg = PopupKit.Picture(wheel.Owner, "Peg" + PopupKit.Number(k), ArtNames.WheelPeg, OnCircle(-45f * k, PegRadius), new Vector2(34f, 34f));
            pegs.Add(peg.Owner);
        }

        for (var i = 0; i < WheelOfLuck.Segments; i++)
        {
            // Added in segment order, which must stay the order of the stop angles, or the wheel
            // would stop at one segment and mean another.
            wheelOfLuck.wheelOfLuckItems.Add(Segment(wheel.Owner, i));
        }

        PopupKit.Picture(container, "Center", ArtNames.WheelCenter, WheelPlace, new Vector2(150f, 150f));
        var needle = PopupKit.Picture(container, "Needle", ArtNames.WheelNeedle, Vector2.Zero, new Vector2(96f, 144f));
        // Replaces the zero position given at creation. The place comes to (0, 140 + 440 + 10) =
        // (0, 590), 10 above the frame's top edge.
        needle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.82f), WheelPlace + new Vector2(0f, FrameSize / 2f + 10f), new Vector2(96f, 144f));
        var needleBehaviour = needle.Owner.AddBehaviour<WheelNeedle>();
        needleBehaviour.wheel = wheel.Owner;
        // The needle gets the list once it holds all the pegs, in order of the wheel's turn.
        needleBehaviour.pegs = pegs;

        var row = PopupKit.Element(container, "Progress", new Vector2(0f, ProgressY), new Vector2(600f, 100f));
        for (var i = 0; i < WheelOfLuck.SpinsPerDay; i++)
        {
            // Subtracting 2 centres a row of five: the icons stand at -220, -110, 0, 110 and 220.
            // Another number of spins needs another offset.
            var icon = PopupKit.Picture(row.Owner, "Spin" + PopupKit.Number(i), ArtNames.SpinProgress, new Vector2((i - 2) * 110f, 0f), new Vector2(84f, 84f));
            wheelOfLuck.wheelchanceIcon.Add(icon);
        }

        wheelOfLuck.chanceComplete = ArtNames.SpinProgressDone;
        var spin = PopupKit.Button(container, "Spin", "SPIN FREE", "Green", new Vector2(0f, ButtonY), ButtonSize, fontSize: 64f);
        wheelOfLuck.spinBtn = spin;
        // Takes the same place and size as the free spin button, so the two must not show
        // together; this one starts hidden.
        var again = PopupKit.Button(container, "SpinAgain", "Spin again", "Purple", new Vector2(0f, ButtonY), ButtonSize, ArtNames.Icon("Video"), 56f);
        wheelOfLuck.spinAgainBtn = again;
        again.Owner.SetActive(false);
        wheelOfLuck.Notification = Attention(spin.Owner);
        return wheelOfLuck;
    }

    /// <summary>A point on a circle round the wheel's centre, the angle counter-clockwise from the top.</summary>
    private static Vector2 OnCircle(float degrees, float radius)
    {
        var a = degrees * MathF.PI / 180f;
        // The minus on the sine makes positive angles run to the left: 90 degrees gives (-radius,
        // 0). Callers pass negative angles to go clockwise.
        return new Vector2(-MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }

    private static WheelOfLuckItem Segment(SceneObject wheel, int i)
    {
        // Negative because segments run clockwise: segment 0 at -22.5 degrees lands at about (89,
        // 214), up and to the right.
        var angle = -(22.5f + 45f * i);
        var rect = PopupKit.Element(wheel, "Segment" + PopupKit.Number(i), OnCircle(angle, ItemRadius), new Vector2(200f, 260f));
        // The same angle turns the segment itself, so that its top points away from the wheel's
        // centre.
        rect.Owner.LocalRotation = angle;
        var item = rect.Owner.AddBehaviour<WheelOfLuckItem>();
        var icon = PopupKit.Picture(rect.Owner, "Icon", null, new Vector2(0f, 30f), new Vector2(124f, 124f));
        icon.PreserveAspect = true;
        item.Icon = icon;
        var amount = PopupKit.Text(rect.Owner, "Amount", "", 50f, new Vector2(0f, -68f), new Vector2(190f, 70f), Color.White);
        amount.Wrap = false;
        amount.Material = LobbyTemplates.NodeNumber;
        item.amountText = amount;
        // A child of the icon, so it moves with it; hidden until PopulateData gets an unlimited
        // reward.
        var infinite = PopupKit.Picture(icon.Owner, "Infinite", ArtNames.Icon("Infinite"), new Vector2(0f, -4f), new Vector2(70f, 70f));
        infinite.Owner.SetActive(false);
        item.infinite = infinite.Owner;

        var single = ToolTip(rect.Owner, "SingleReward", new Vector2(300f, 150f));
        item.singleReward = single;
        item.singleIcon = PopupKit.Picture(single, "Icon", null, new Vector2(-70f, 8f), new Vector2(90f, 90f));
        // The mark hangs on the tooltip's icon and is shown by the item when the good is unlimited
        // hearts.
        item.singleInfinityIcon = Hidden(PopupKit.Picture(item.singleIcon.Owner, "Infinite", ArtNames.Icon("Infinite"), Vector2.Zero, new Vector2(54f, 54f)).Owner);
        (item.singleCoinText, item.singleCoinTextShadow) = ShadowedText(single, "Amount", new Vector2(60f, 8f));

        var pair = ToolTip(rect.Owner, "DoubleReward", new Vector2(420f, 150f));
        item.doubleReward = pair;
        item.doubleCoinIcon = PopupKit.Picture(pair, "CoinIcon", null, new Vector2(-160f, 8f), new Vector2(80f, 80f));
        item.doubleCoinInfinityIcon = Hidden(PopupKit.Picture(item.doubleCoinIcon.Owner, "Infinite", ArtNames.Icon("Infinite"), Vector2.Zero, new Vector2(48f, 48f)).Owner);
        (item.doubleCoinText, item.doubleCoinTextShadow) = ShadowedText(pair, "CoinAmount", new Vector2(-60f, 8f));
        item.doubleBoosterIcon = PopupKit.Picture(pair, "BoosterIcon", null, new Vector2(60f, 8f), new Vector2(80f, 80f));
        item.doubleBoosterInfinityIcon = Hidden(PopupKit.Picture(item.doubleBoosterIcon.Owner, "Infinite", ArtNames.Icon("Infinite"), Vector2.Zero, new Vector2(48f, 48f)).Owner);
        (item.doubleBoosterText, item.doubleBoosterTextShadow) = ShadowedText(pair, "BoosterAmount", new Vector2(150f, 8f));
        return item;
    }

    /// <summary>
    /// Returns the object it hides, so that a mark can be created, hidden and assigned in one
    /// expression.
    /// </summary>
    private static SceneObject Hidden(SceneObject obj)
    {
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject ToolTip(SceneObject item, string name, Vector2 size)
    {
        var tip = PopupKit.Picture(item, name, ArtNames.PanelTooltip, new Vector2(0f, 190f), size);
        tip.Type = ImageType.Sliced;
        // Flat and inactive is the closed state: OpenToolTip activates the panel and grows its
        // height from 0 to 1.
        tip.Owner.LocalScale = new Vector2(1f, 0f);
        tip.Owner.SetActive(false);
        return tip.Owner;
    }

    private static (Label Text, Label Shadow) ShadowedText(SceneObject parent, string name, Vector2 place)
    {
        // Created before the text so that it lies beneath it, 4 units lower. The item writes the
        // same string to both labels.
        var shadow = PopupKit.Text(parent, name + "Shadow", "", 48f, place + new Vector2(0f, -4f), new Vector2(130f, 70f), PopupKit.Ink.WithAlpha(0.5f));
        shadow.Wrap = false;
        var text = PopupKit.Text(parent, name, "", 48f, place, new Vector2(130f, 70f), Color.White);
        text.Wrap = false;
        return (text, shadow);
    }

    /// <summary>The free spin button's pulse, which plays while "isMoving" is set.</summary>
    private static Animator Attention(SceneObject button)
    {
        var animator = button.AddBehaviour<Animator>();
        animator.AddState("Pulse", 1f, loop: true).OnProgress(t =>
        {
            // The state loops all the time and the flag is read at each step, so clearing it
            // brings the button back to scale 1. While set, the scale swings between 0.94 and 1.06
            // once a second, and the sine's full turn makes the loop seamless.
            var s = animator.GetBool(WheelOfLuck.NotificationFlag) ? 1f + 0.06f * MathF.Sin(t * MathF.Tau) : 1f;
            button.LocalScale = new Vector2(s, s);
        });
        // As the default state the pulse needs no transition to start it.
        animator.DefaultState = animator.GetState("Pulse");
        return animator;
    }
}
