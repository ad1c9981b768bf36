/*
 * Builds the scene's ready-made objects in code: each Template pairs a name with a build method
 * that fills the root object it is given with pictures, behaviours and, for some effects, tweens
 * that start during the build. Fill passes the overlay effects to the VFXPanel, which instantiates
 * them on demand, while ByName serves lookups by name. Child names and child order are part of the
 * contract, because VFXPanel and TileStack find parts by name or index.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game;

/// <summary>
/// The templates of the core-game scene, each registered under the name the scene's code asks for. Overlay
/// templates are built for a board cell of 100 canvas units (one world unit); the overlay scales what it makes
/// to the board's cell.
/// </summary>
public static class CoreGameTemplates
{
    private const float Cell = 100f;

    /// <summary>
    /// Static initialisers run in textual order, so the template fields must stay above ByName,
    /// which reads them: one declared below it would still be null there and t.Name would throw.
    /// Names must also differ, since ToDictionary throws on a duplicate key.
    /// </summary>
    public static readonly Template Curtain = new("Curtain", BuildCurtain);
    public static readonly Template Ice = new("Ice", BuildIce);
    public static readonly Template Bomb = new("Bomb", BuildBomb);
    public static readonly Template Explosion = new("Explosion", BuildExplosion);
    public static readonly Template BrokenTile = new("BrokenTile", BuildBrokenTile);
    public static readonly Template Frog = new("Frog", BuildFrog);
    public static readonly Template Hand = new("Hand", BuildHand);
    public static readonly Template TileStack = new("TileStack", BuildTileStack);
    public static readonly Template Tile = new("Tile", BuildTile);
    public static readonly Template TileGlow = new("TileGlow", root => Picture(root, ArtNames.TileGlow, new Vector2(Cell, Cell)));
    public static readonly Template Trail = new("Trail", BuildTrail);
    public static readonly Template MagnetEffect = new("MagnetEffect", root => Picture(root, ArtNames.MagnetEffect, new Vector2(192f, 192f)));
    public static readonly Template TileReturnEffect = new("TileReturnEffect", BuildTileReturn);
    /// <summary>
    /// The picture sits on the root because VFXPanel fades the root's Image and resizes its
    /// RectTransform, here from 100 to 300 units a side.
    /// </summary>
    public static readonly Template OneSlotIcon = new("OneSlotIcon", root => Picture(root, ArtNames.ExtraSlotIcon, new Vector2(Cell, Cell)));
    public static readonly Template ExtraSlotStrike = new("ExtraSlotStrike", BuildStrike);
    public static readonly Template Cart = new("Cart", TrainParts.BuildCart);

    /// <summary>Every template of the scene by its name.</summary>
    public static IReadOnlyDictionary<string, Template> ByName { get; } = new[]
    {
        Curtain, Ice, Bomb, Explosion, BrokenTile, Frog, Hand, TileStack, Tile, TileGlow, Trail, MagnetEffect, TileReturnEffect, OneSlotIcon, ExtraSlotStrike, Cart,
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>Hands the overlay its templates.</summary>
    public static void Fill(VFXPanel panel)
    {
        // Must run before the overlay plays effects: with no template, VFXPanel skips the tile
        // glow, the magnet and the trail without an error, and the icon's flight only calls back.
        // Explosion and BrokenTile are not handed over here, as they travel in the Bomb
        // behaviour's own fields.
        panel.curtain = Curtain;
        panel.ice = Ice;
        panel.bomb = Bomb;
        panel.frog = Frog;
        panel.hand = Hand;
        panel.tileStack = TileStack;
        panel.tileGlow = TileGlow;
        panel.trail = Trail;
        panel.magnetEffect = MagnetEffect;
        panel.tileReturnEffect = TileReturnEffect;
        panel.oneSlotIcon = OneSlotIcon;
        panel.extraSlotStrike = ExtraSlotStrike;
    }

    /// <summary>
    /// Puts the image on the root itself rather than on a child, so whoever instantiates the
    /// template can fade or resize it directly. It is no raycast target, so the effect takes no
    /// presses.
    /// </summary>
    private static void Picture(SceneObject root, string sprite, Vector2 size)
    {
        OverlayParts.Root(root, size);
        var image = root.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
    }

    private static void BuildCurtain(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        var curtain = root.AddBehaviour<Curtain>();
        curtain.startImage = OverlayParts.Picture(root, "StartImage", ArtNames.CurtainClosed, new Vector2(Cell, Cell));
        curtain.sides = OverlayParts.Picture(root, "Sides", ArtNames.CurtainOpen, new Vector2(Cell, Cell));
        // Sides and drape start transparent, which leaves StartImage as the one visible picture
        // until something changes their alpha.
        curtain.sides.Alpha = 0f;
        curtain.drape = OverlayParts.Picture(root, "Drape", ArtNames.CurtainClosed, new Vector2(Cell, Cell));
        // Anchor and pivot both lie at the top centre, so with a zero offset the drape covers the
        // cell exactly, and a change of its height or scale keeps the top edge in place.
        curtain.drape.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Cell, Cell));
        curtain.drape.Alpha = 0f;
        var animator = root.AddBehaviour<Animator>();
        // The global:: prefix is needed because plain Curtain means the template field inside this
        // class. The call comes after the three pictures are assigned, so the clips are built from
        // a complete curtain.
        global::Curtain.BuildClips(animator, curtain);
        curtain.animator = animator;
    }

    private static void BuildIce(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        var ice = root.AddBehaviour<Ice>();
        ice.darkIce = OverlayParts.Picture(root, "Dark", ArtNames.IceDark, new Vector2(Cell, Cell));
        // Piece i is added at index i, so the list order matches the numbering of the art.
        for (var i = 0; i < 4; i++)
        {
            ice.iceParts.Add(OverlayParts.Picture(root, "Piece" + i, ArtNames.IcePiece(i), new Vector2(Cell, Cell)));
        }

        // Made last, so it lies over the dark layer and the pieces, and inactive, so it stays
        // unseen until something activates it.
        OverlayParts.Picture(root, "Shine", ArtNames.IceClear, new Vector2(Cell, Cell)).Owner.SetActive(false);
    }

    private static void BuildBomb(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(66f, 66f));
        var bomb = root.AddBehaviour<Bomb>();
        // Made before the icon so that it lies behind it; at 104 units against 66 it reaches 19
        // units past the icon on each side.
        bomb.lightEffect = OverlayParts.Picture(root, "Glow", ArtNames.BombGlow, new Vector2(104f, 104f));
        bomb.bombIcon = OverlayParts.Picture(root, "Icon", ArtNames.Bomb, new Vector2(66f, 66f));
        var spark = new SceneObject("Spark", root);
        spark.AddBehaviour<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20f, 26f), new Vector2(10f, 10f));
        var sparks = spark.AddBehaviour<ParticleEmitter>();
        sparks.Image = ArtNames.ParticleSpark;
        sparks.Looping = true;
        sparks.Duration = 1f;
        // At 14 particles a second living at most 0.4 s, about 6 are alive at once, well under the
        // cap of 16.
        sparks.RateOverTime = 14f;
        sparks.Lifetime = new FloatRange(0.2f, 0.4f);
        sparks.Speed = new FloatRange(0.2f, 0.6f);
        sparks.Size = new FloatRange(0.05f, 0.1f);
        sparks.Direction = 60f;
        sparks.Spread = 90f;
        sparks.StartColor = Color.FromHex("#FFD166");
        sparks.EndTint = Color.White.WithAlpha(0f);
        sparks.MaxParticles = 16;
        bomb.Spark = spark;
        bomb.counterText = OverlayParts.Text(root, "Counter", "4", 32f, new Vector2(66f, 40f), Color.White);
        bomb.counterText.RectTransform.AnchoredPosition = new Vector2(0f, -4f);
        // Both fields are declared after Bomb, so this builder must not run before the class's
        // static fields are set, or the bomb would receive nulls.
        bomb.explosion = Explosion;
        bomb.tile = BrokenTile;
    }

    private static void BuildExplosion(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        var flash = OverlayParts.Picture(root, "Flash", ArtNames.ParticleSoft, new Vector2(Cell * 1.6f, Cell * 1.6f), Color.FromHex("#FFB347"));
        // The flash starts at 0.3 of 160 units, 48 across, and grows to 224 in 0.35 s. Its fade
        // runs from 0.15 s to 0.75 s, so it goes on after the growth has ended. Both tweens are
        // linked to the root so they do not outlive it.
        flash.Owner.LocalScale = new Vector2(0.3f, 0.3f);
        flash.Owner.ScaleTo(1.4f, 0.35f).SetEase(Ease.OutQuad).SetLink(root);
        flash.FadeTo(0f, 0.6f).SetDelay(0.15f).SetLink(root);
        var burst = root.AddBehaviour<ParticleEmitter>();
        burst.Image = ArtNames.ParticleSpark;
        burst.Bursts.Add(new ParticleBurst(0f, 26));
        burst.Duration = 0.1f;
        burst.Lifetime = new FloatRange(0.35f, 0.7f);
        burst.Speed = new FloatRange(2.5f, 5f);
        burst.Size = new FloatRange(0.1f, 0.22f);
        burst.Drag = 2f;
        burst.StartColors = [Color.FromHex("#FFD166"), Color.FromHex("#F76B15"), Color.FromHex("#E5484D")];
        burst.EndTint = Color.White.WithAlpha(0f);
        burst.EndScale = 0.3f;
    }

    private static void BuildBrokenTile(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        var broken = root.AddBehaviour<BrokenTile>();
        // Entry i belongs to piece i, and the two lists on BrokenTile must keep the same order.
        // Even pieces go left and odd ones right, with opposite spin. The forces are only stored
        // here; the bodies themselves get just gravity and spin.
        Vector2[] forces = [new(-1.5f, 2.2f), new(1.6f, 2.4f), new(-1.1f, 1.2f), new(1.2f, 1.0f)];
        for (var i = 0; i < 4; i++)
        {
            var piece = OverlayParts.Picture(root, "Piece" + i, ArtNames.TilePiece(i), new Vector2(Cell, Cell));
            var body = piece.Owner.AddBehaviour<Rigidbody2D>();
            body.GravityScale = 0.8f;
            body.AngularVelocity = i % 2 == 0 ? 160f : -160f;
            // Each piece stays opaque for 1 s, then fades until 2.5 s.
            piece.FadeTo(0f, 1.5f).SetDelay(1f).SetLink(piece.Owner);
            broken.rigidbody2Ds.Add(body);
            broken.forces.Add(forces[i]);
        }
    }

    private static void BuildFrog(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(82f, 82f));
        var body = root.AddBehaviour<Image>();
        body.Sprite = ArtNames.Frog;
        body.RaycastTarget = false;
        var frog = root.AddBehaviour<Frog>();
        frog.body = body;
        var animator = root.AddBehaviour<Animator>();
        // The clips get the root's own image, so the frog needs no child pictures.
        global::Frog.BuildClips(animator, body);
        frog.animator = animator;
    }

    private static void BuildHand(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(110f, 110f));
        var image = root.AddBehaviour<Image>();
        image.Sprite = ArtNames.Hand;
        image.RaycastTarget = false;
        var hand = root.AddBehaviour<Hand>();

        // The hand points over the tutorial's mask and what a step raises above it.
        var canvas = root.AddBehaviour<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = CoreGameLayout.TutorialHandOrder;
        // The canvas is sorted above the tutorial, so it must not receive presses, or the hand
        // could block the very thing it points at.
        canvas.ReceivesPresses = false;
        var animator = root.AddBehaviour<Animator>();
        global::Hand.BuildClips(animator, root);
        hand.animator = animator;
    }

    private static void BuildTileStack(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        var stack = root.AddBehaviour<TileStack>();
        // Base and Rim must remain children 0 and 1: TileStack inserts tiles at index 2, which
        // pushes the badge up and keeps it on top. Another picture added before the badge would
        // need TileChildIndex raised. Shifted down 7 units, the base shows 7 units below a
        // 100-unit tile.
        var under = OverlayParts.Picture(root, "Base", ArtNames.StackBase, new Vector2(Cell, Cell));
        under.RectTransform.AnchoredPosition = new Vector2(0f, -7f);
        OverlayParts.Picture(root, "Rim", ArtNames.StackBase, new Vector2(Cell * 0.96f, Cell * 0.96f)).RectTransform.AnchoredPosition = new Vector2(0f, -3.5f);
        var badge = OverlayParts.Picture(root, "Badge", ArtNames.Badge, new Vector2(44f, 44f));
        badge.RectTransform.AnchoredPosition = new Vector2(38f, 38f);
        // The count label is a child of the badge, so it tilts along when TileStack turns this
        // container.
        stack.numberContainer = badge.Owner;
        stack.numberText = OverlayParts.Text(badge.Owner, "Count", "0", 28f, new Vector2(44f, 44f), Color.White);
    }

    private static void BuildTile(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        // No sprite is set here; the code that makes a tile has to supply it.
        var image = root.AddBehaviour<Image>();
        image.RaycastTarget = false;
    }

    private static void BuildTrail(SceneObject root)
    {
        var e = root.AddBehaviour<ParticleEmitter>();
        e.Image = ArtNames.ParticleSoft;
        e.Looping = true;
        e.Duration = 1f;
        // Emission follows distance, so a tile at rest leaves nothing. With lifetimes up to 0.35
        // s, the cap of 40 is reached only at about 12.7 units a second (9 × 0.35 × 12.7 ≈ 40).
        e.RateOverDistance = 9f;
        e.Lifetime = new FloatRange(0.2f, 0.35f);
        e.Speed = new FloatRange(0f, 0.2f);
        e.Size = new FloatRange(0.35f, 0.55f);
        e.StartColor = Color.White.WithAlpha(0.55f);
        e.EndTint = Color.White.WithAlpha(0f);
        e.EndScale = 0.2f;
        e.MaxParticles = 40;
        // One below the flight order, so the trail is drawn behind what flies at that order.
        e.SortingOrder = CoreGameLayout.FlightOrder - 1;
    }

    private static void BuildTileReturn(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        var glow = OverlayParts.Picture(root, "Glow", ArtNames.TileGlow, new Vector2(Cell * 1.3f, Cell * 1.3f));
        glow.Alpha = 0f;
        // The glow rises for 0.4 s, holds for 0.6 s and fades for 0.8 s, 1.8 s in all. It needs
        // the zero alpha set above, or the rise would not show. The sparkles are gone by 0.9 s,
        // before the fade begins.
        Tween.Sequence().Append(glow.FadeTo(1f, 0.4f)).AppendInterval(0.6f).Append(glow.FadeTo(0f, 0.8f)).SetLink(root);
        var sparkles = root.AddBehaviour<ParticleEmitter>();
        sparkles.Image = ArtNames.ParticleStar;
        sparkles.Bursts.Add(new ParticleBurst(0f, 14));
        sparkles.Duration = 0.1f;
        sparkles.Lifetime = new FloatRange(0.5f, 0.9f);
        sparkles.Speed = new FloatRange(0.6f, 1.6f);
        sparkles.Size = new FloatRange(0.1f, 0.18f);
        sparkles.StartColor = Color.FromHex("#FFD166");
        sparkles.EndTint = Color.White.WithAlpha(0f);
    }

    private static void BuildStrike(SceneObject root)
    {
        OverlayParts.Root(root, new Vector2(Cell, Cell));
        // VFXPanel takes the strike's first child and looks up VerticalStrike, Glow and Ring
        // inside it, so Parts must stay first and the names unchanged; a name it cannot find is
        // skipped silently.
        var parts = new SceneObject("Parts", root);
        parts.AddBehaviour<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Cell, Cell));
        // The height of 256 units is 2.56 cells, the factor VFXPanel divides by when it stretches
        // the strike: with a TileSize of 1, a distance of 5.12 gives a scale of 2. Change both
        // together. The bottom pivot below makes it grow from the slot towards the icon.
        var vertical = OverlayParts.Picture(parts, "VerticalStrike", ArtNames.StrikeTrail, new Vector2(48f, 256f));
        vertical.RectTransform.Pivot = new Vector2(0.5f, 0f);
        OverlayParts.Picture(parts, "Glow", ArtNames.StrikeGlow, new Vector2(160f, 160f));
        OverlayParts.Picture(parts, "Ring", ArtNames.StrikeRing, new Vector2(180f, 180f));
    }
}
