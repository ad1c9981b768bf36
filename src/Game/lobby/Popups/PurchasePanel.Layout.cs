/*
 * Builds the reveal popup's element tree and stores the pieces the sequences need in the panel's
 * fields. Parts that only some sequences use start inactive; the running sequence switches them
 * on, fills them and hides them again. The same pass makes the tile, coin and landing templates,
 * which are instantiated only once goods are shown or fly. The bundle view is a separate card
 * under the same root, with its own way out through Continue.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

public sealed partial class PurchasePanel
{
    /// <summary>Icon slots of the bundle view.</summary>
    public const int BundleSlots = 4;

    /// <summary>
    /// Centre-to-centre distance, also used by CentreSlots: holders 195 wide leave a gap of 20.
    /// </summary>
    private const float BundleSlotSpacing = 215f;

    /// <summary>
    /// The reveal's layout: the dimming background, the two titles, the row of tiles over the opened chest, the
    /// double-reward button and the bundle view with its icon slots.
    /// </summary>
    public static PopupTemplate Template => PopupTemplate.Of<PurchasePanel>("Purchase Panel", static (root, panel) =>
    {
        panel.background = PopupKit.Backdrop(root);
        panel.purchaseTitle = Title(root, "PurchaseTitle", "PURCHASED!");
        panel.purchaseTitle.SetActive(false);
        // Both titles stand at the same spot, so a sequence must show at most one of them at a
        // time.
        panel.videoTitle = Title(root, "VideoTitle", "YOU GOT!");

        panel.Chest = PopupKit.Picture(root, "Chest", ArtNames.Chest("PurpleChest", "open"), new Vector2(0f, -300f), new Vector2(460f, 460f));
        panel.Chest.Owner.SetActive(false);
        // Same place and size as the open chest above: the chest sequence shows this closed one
        // for ChestOpenSeconds, hides it, and Reveil then shows the open one.
        var mid = PopupKit.Element(root, "MidContainer", new Vector2(0f, -300f), new Vector2(460f, 460f)).Owner;
        PopupKit.Picture(mid, "Chest", ArtNames.Chest("PurpleChest", "close"), Vector2.Zero, new Vector2(460f, 460f));
        mid.SetActive(false);
        panel.MidContainer = mid;

        var container = PopupKit.Element(root, "Goods", new Vector2(0f, 210f), new Vector2(960f, 380f));
        var grid = container.Owner.AddBehaviour<GridLayoutGroup>();
        grid.CellSize = PurchaseGood.CellSize;
        grid.Spacing = new Vector2(20f, 30f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Three cells of 300 with two gaps of 20 take 940 of the container's 960; a fourth tile
        // starts a second row. StopGridLayout turns the grid off before the tiles fly.
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        panel.purchaseGoodContainer = container;
        panel.purchaseGood = PurchaseGood.Template("Purchase Good", coin: false);
        panel.coinTemplate = PurchaseGood.Template("Coin", coin: true);

        panel.btnContinue = Ui.CreateButton(root, "Continue", null, null, new Vector2(640f, 110f), Color.Clear);
        panel.btnContinue.RectTransform.AnchoredPosition = new Vector2(0f, -640f);
        panel.txtContinue = PopupKit.Text(panel.btnContinue.Owner, "Text", "Tap to continue", 50f, Vector2.Zero, new Vector2(640f, 100f), Color.White);
        // The handler reads reward2Times at the tap, so it can be attached before that button is
        // made below.
        panel.btnContinue.OnClick.AddListener(() =>
        {
            panel._continue = true;
            panel.reward2Times?.Owner.SetActive(false);
        });
        panel.btnContinue.Owner.SetActive(false);

        // Gets its click handler in ShowReward, which also keeps it hidden when the reward holds
        // unlimited hearts.
        panel.reward2Times = PopupKit.Button(root, "Double", "x2", "Purple", new Vector2(0f, -660f), new Vector2(460f, 170f), ArtNames.Icon("Video"), 70f);
        panel.reward2Times.Owner.SetActive(false);

        BuildBundleView(root, panel);

        panel.coinParticleEffect = Landing("Coin Landed", ArtNames.ParticleCoin, PopupKit.Gold);
        panel.heartParticleEffect = Landing("Goods Landed", ArtNames.Sparkles, Color.White);
    });

    private static SceneObject Title(SceneObject root, string name, string text)
    {
        var ribbon = PopupKit.Picture(root, name, ArtNames.Ribbon, new Vector2(0f, 590f), new Vector2(820f, 170f));
        ribbon.Type = ImageType.Sliced;
        var label = PopupKit.Text(ribbon.Owner, "Text", text, 72f, new Vector2(0f, 12f), new Vector2(640f, 100f), Color.White);
        label.Wrap = false;
        return ribbon.Owner;
    }

    /// <summary>
    /// ShowBundle reaches the holders through Owner.Parent and the slot texts by the name "Amount",
    /// so keep this nesting and that name.
    /// </summary>
    private static void BuildBundleView(SceneObject root, PurchasePanel panel)
    {
        var size = new Vector2(960f, 900f);
        var card = PopupKit.Panel(root, size, 0f, "PACK BOUGHT!", out _).Owner;
        card.Name = "Bundle";
        panel.bundlePanel = card;

        var coins = PopupKit.Picture(card, "Coins", ArtNames.PanelInner, new Vector2(0f, 210f), new Vector2(460f, 130f));
        coins.Type = ImageType.Sliced;
        PopupKit.Picture(coins.Owner, "Icon", ArtNames.Icon("Coins"), new Vector2(-160f, 0f), new Vector2(120f, 120f));
        panel.bundleCoins = PopupKit.Text(coins.Owner, "Amount", "", 68f, new Vector2(40f, 2f), new Vector2(340f, 110f));
        panel.bundleCoins.Wrap = false;
        coins.Owner.SetActive(false);

        for (var i = 0; i < BundleSlots; i++)
        {
            // With four slots the centres are -322.5, -107.5, 107.5 and 322.5; the 1.5 is
            // (BundleSlots - 1) / 2 and must change with it. CentreSlots later moves the used
            // holders, two of them to -107.5 and 107.5, and keeps their height.
            var holder = PopupKit.Picture(card, "Slot" + PopupKit.Number(i), ArtNames.PanelInner, new Vector2((i - 1.5f) * BundleSlotSpacing, -20f), new Vector2(195f, 195f));
            holder.Type = ImageType.Sliced;
            panel.BoosterIcon.Add(PopupKit.Picture(holder.Owner, "Icon", null, new Vector2(0f, 8f), new Vector2(150f, 150f)));
            PopupKit.Text(holder.Owner, "Amount", "", 48f, new Vector2(0f, -128f), new Vector2(195f, 64f)).Wrap = false;
            holder.Owner.SetActive(false);
        }

        var collect = PopupKit.Button(card, "Collect", "Collect", "Green", new Vector2(0f, -300f), new Vector2(460f, 160f), null, 66f);
        collect.OnClick.AddListener(panel.Continue);
        card.SetActive(false);
    }

    /// <summary>The flash where a flight ends: a few sparks grow and fade.</summary>
    internal static Template Landing(string name, string sprite, Color tint) => new(name, effect =>
    {
        effect.AddBehaviour<RectTransform>().SizeDelta = new Vector2(200f, 200f);
        var spark = Ui.CreateImage(effect, "Spark", sprite, new Vector2(200f, 200f), tint);
        spark.RaycastTarget = false;
        effect.LocalScale = new Vector2(0.6f, 0.6f);
        effect.ScaleTo(1.5f, 0.5f).SetEase(Ease.OutQuad).SetLink(effect);
        spark.FadeTo(0f, 0.5f).SetLink(effect);
        // Outlasts the 0.5 second tweens, so the spark has faded out before its object goes.
        effect.Destroy(0.6f);
    });
}
