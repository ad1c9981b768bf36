/*
 * Registers the lobby's pictures (map backdrops, bridges, level nodes, wheel, streak, avatars,
 * chests, packs and coin piles) and holds the builders that draw them. AddLobby runs once from the
 * constructor and pairs a name with a lambda, so a builder such as Node or Chest runs when its
 * picture is first asked for. Values captured by those lambdas must therefore still be right long
 * after the loop that made them has ended. Shapes in a recipe are painted in list order, so
 * shadows and glows usually come before what they lie behind.
 */
using Quorvel.Engine;
using static Quorvel.Game.ArtKit;

namespace Quorvel.Game;

public sealed partial class GameArt
{
    /// <summary>
    /// Read by SagaBackgroundFull through the indexer, so a theme in ArtNames.SagaThemes without an
    /// entry here throws when its backdrop is first drawn, not at start-up. Accent colours the path
    /// discs, and in "Night" also the moon.
    /// </summary>
    private static readonly Dictionary<string, (Color Top, Color Bottom, Color Ground, Color Accent)> Themes = new()
    {
        ["Plane"] = (Color.FromHex("#8FD3FF"), Color.FromHex("#D8F3FF"), Color.FromHex("#7BC96F"), Color.FromHex("#4E9F3D")),
        ["Meadow"] = (Color.FromHex("#6FBF8E"), Color.FromHex("#C7EBC9"), Color.FromHex("#2F7D4A"), Color.FromHex("#1E5A34")),
        ["Desert"] = (Color.FromHex("#FFB86B"), Color.FromHex("#FFE3B0"), Color.FromHex("#E3A857"), Color.FromHex("#C4823A")),
        ["Harbor"] = (Color.FromHex("#4FA3E0"), Color.FromHex("#BDE6FF"), Color.FromHex("#2F78C4"), Color.FromHex("#F2D59B")),
        ["Snow"] = (Color.FromHex("#9DB8E8"), Color.FromHex("#EEF4FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#B8C9E6")),
        ["Night"] = (Color.FromHex("#1E2A5A"), Color.FromHex("#4A4F8F"), Color.FromHex("#2B3A6B"), Color.FromHex("#FFE9A8")),
    };

    /// <summary>
    /// Unlike Themes, this table is read while AddLobby registers the chests, so it must be set
    /// before the GameArt instance is made. Keys are matched case-sensitively against
    /// ArtNames.ChestCodes.
    /// </summary>
    private static readonly Dictionary<string, Color> ChestTones = new()
    {
        ["PurpleChest"] = Purple,
        ["wooden"] = Wood,
        ["silver"] = Stone,
        ["golden"] = DeepGold,
        ["royal"] = Blue,
    };

    private void AddLobby()
    {
        // Names are built at once and the drawing waits. A new theme needs an entry in Themes for
        // its backdrop and in Grounds for its bridges.
        foreach (var theme in ArtNames.SagaThemes)
        {
            var from = theme;
            Add(ArtNames.SagaBackground(from), () => SagaBackground(from));
            // Pairs are ordered, as the bridge from one theme to another differs from the way
            // back. With n themes this registers n × (n − 1) bridges, leaving out a theme paired
            // with itself.
            foreach (var next in ArtNames.SagaThemes.Where(t => t != from))
            {
                var to = next;
                Add(ArtNames.SagaBridge(from, to), () => SagaSeam(from, to));
            }
        }

        Add(ArtNames.LevelNode, () => Node(Blue, null));
        Add(ArtNames.LevelNodeDone, () => Node(Green, "check"));
        Add(ArtNames.LevelNodeCurrent, () => Node(Gold, "star"));
        Add(ArtNames.LevelNodeHard, () => Node(Red, "skull"));
        Add(ArtNames.LevelNodeHarder, () => Node(Shade(Red, 0.2f), "skull"));
        Add(ArtNames.LevelNodeHardest, () => Node(Purple, "skull"));
        Add(ArtNames.LevelNodeLocked, () => Node(Stone, "lock"));
        Add(ArtNames.PlayButton, () => Sliced(320, 128, 48, ButtonFace(320, 128, Green).Concat(Of(Text("Play", 160, 58, 60, White)))));
        Add(ArtNames.PlayButtonHard, () => Sliced(320, 128, 48, ButtonFace(320, 128, Red).Concat(Of(Text("Play", 160, 58, 60, White)))));
        Add(ArtNames.Cloud, () => Recipe(256, 128, Of(Disc(70, 78, 44, White), Disc(128, 60, 56, White), Disc(190, 80, 40, White), Box(40, 80, 180, 44, 22, White))));
        Add(ArtNames.Tree, () => Recipe(128, 192, Of(Box(54, 120, 20, 70, 6, Wood), Disc(64, 70, 52, Leaf), Disc(40, 96, 30, Shade(Leaf, 0.15f)), Disc(90, 96, 30, Shade(Leaf, 0.15f)), Disc(48, 52, 12, A(White, 0.2f)))));
        Add(ArtNames.Rock, () => Recipe(160, 96, Of(Disc(60, 70, 40, Shade(Stone, 0.2f)), Disc(100, 64, 46, Stone), Box(16, 64, 132, 32, 12, Stone), Disc(88, 44, 10, A(White, 0.3f)))));
        Add(ArtNames.Flag, () => Recipe(96, 160, Of(Box(20, 10, 8, 150, 4, Slate), Poly(Red, 28, 14, 90, 36, 28, 64), Disc(24, 10, 8, Gold))));

        Add(ArtNames.Wheel, () => Recipe(512, 512, WheelShapes(256, 256, 250, 8)));
        Add(ArtNames.WheelFrame, () => Recipe(560, 560, Of(Ring(280, 280, 270, Gold, 20), Ring(280, 280, 252, DeepGold, 6))));
        // Both triangles have their tip at the large y (118 and 110), so the needle points down
        // from its hub at y 26. The darker one is larger all round and shows as an edge.
        Add(ArtNames.WheelNeedle, () => Recipe(80, 120, Of(Poly(Shade(Red, 0.3f), 40, 118, 6, 20, 74, 20), Poly(Red, 40, 110, 10, 16, 70, 16), Disc(40, 26, 24, Red), Disc(40, 26, 10, Cream))));
        // Shares the 560 canvas and the (280, 280) centre of WheelFrame, so the two line up when
        // laid over each other. Change size or centre in both.
        Add(ArtNames.WheelLights, () =>
        {
            var shapes = new List<ArtShape>();
            for (var i = 0; i < 16; i++)
            {
                // Sixteen lamps stand 22.5 degrees apart on a radius of 262. For i = 4 the angle
                // is a quarter turn, which puts the lamp at (280, 542), the foot of the wheel.
                var a = i * MathF.Tau / 16f;
                shapes.AddRange(Glow(280 + MathF.Cos(a) * 262, 280 + MathF.Sin(a) * 262, 18, Light(Gold, 0.5f), 3));
                // The even count keeps the two lamp colours alternating across the join: lamp 15
                // is gold and lamp 0 is white.
                shapes.Add(Disc(280 + MathF.Cos(a) * 262, 280 + MathF.Sin(a) * 262, 8, i % 2 == 0 ? White : Light(Gold, 0.6f)));
            }

            return new ArtRecipe(560, 560, shapes);
        });
        Add(ArtNames.WheelPeg, () => Recipe(32, 32, Of(Disc(16, 16, 12, Cream), Ring(16, 16, 12, DeepGold, 3))));
        Add(ArtNames.WheelCenter, () => Recipe(128, 128, Of(Disc(64, 68, 56, Shade(Purple, 0.35f)), Disc(64, 64, 56, Purple), Ring(64, 64, 56, Gold, 6), Star(64, 64, 28, 12, Gold))));
        Add(ArtNames.SpinProgress, () => Recipe(64, 64, Of(Disc(32, 32, 26, A(Ink, 0.35f)), Ring(32, 32, 26, A(White, 0.5f), 4))));
        Add(ArtNames.SpinProgressDone, () => Recipe(64, 64, Of(Disc(32, 32, 26, Green), Line(20, 33, 28, 41, 6, White), Line(28, 41, 44, 24, 6, White))));

        Add(ArtNames.StreakStep, () => Recipe(160, 160, Of(Disc(80, 86, 64, Shade(Stone, 0.35f)), Disc(80, 80, 64, Stone), Disc(80, 80, 46, Light(Stone, 0.3f)))));
        Add(ArtNames.StreakStepReached, () => Recipe(160, 160, Of(Disc(80, 86, 64, Shade(Orange, 0.35f)), Disc(80, 80, 64, Orange), Disc(80, 80, 46, Gold))));
        Add(ArtNames.StreakStepFinal, () => Recipe(200, 200, Of(Disc(100, 108, 90, Shade(Purple, 0.35f)), Disc(100, 100, 90, Purple), Ring(100, 100, 90, Gold, 10)).Concat(IconShapes("Crown").Select(s => Move(s, 36, 30)))));
        Add(ArtNames.StreakLeaf, () => Recipe(96, 64, Of(Poly(Leaf, 4, 32, 48, 4, 92, 32, 48, 60), Line(10, 32, 86, 32, 3, Shade(Leaf, 0.35f)))));
        Add(ArtNames.StreakCircle, () => Recipe(128, 128, Of(Ring(64, 64, 58, Gold, 8))));
        Add(ArtNames.MonsterShadow, () => Recipe(256, 96, Of(new ArtEllipse(128, 48, 120, 40, A(Ink, 0.35f)))));
        // Scaling by 2 carries a point at (64, 64) to (128, 128), the middle of this canvas, so
        // the icon is reused without a second drawing.
        Add(ArtNames.TrophyBig, () => Recipe(256, 256, IconShapes("Trophy").Select(s => Scale(s, 2f))));
        Add(ArtNames.CoinSmall, () => Recipe(64, 64, Coin(32, 32, 28)));

        // Four skins divide evenly into eight backs, so a given back comes with the same skin each
        // time. Hair colour changes with a period of three, so avatars 0 and 8 share back and skin
        // but differ in hair, and a whole look first repeats after 24.
        Color[] skins = [Color.FromHex("#FFD7B5"), Color.FromHex("#E0AC69"), Color.FromHex("#C68642"), Color.FromHex("#8D5524")];
        Color[] backs = [Sky, Pink, Green, Gold, Purple, Teal, Orange, Blue];
        for (var i = 0; i < ArtNames.AvatarCount; i++)
        {
            // A for loop has one variable for all its turns, and the lambda runs after the loop.
            // Without this copy each avatar would be drawn with the final value of i.
            var index = i;
            Add(ArtNames.Avatar(i), () => Avatar(backs[index % backs.Length], skins[index % skins.Length], index));
        }

        foreach (var code in ArtNames.ChestCodes)
        {
            // A chest code without a tone of its own gets purple rather than failing.
            var tone = ChestTones.GetValueOrDefault(code, Purple);
            for (var f = 0; f < ArtNames.ChestFrames.Length; f++)
            {
                // The frame's position in ArtNames.ChestFrames is the openness passed to Chest, so
                // that array must run from closed (0) to fully open (3).
                var open = f;
                Add(ArtNames.Chest(code, ArtNames.ChestFrames[f]), () => Chest(tone, open));
            }
        }

        foreach (var pack in ArtNames.PackNames)
        {
            var p = pack;
            Add(ArtNames.Pack(p), () => Pack(p));
        }

        // Piles are numbered from 1 up to and including CoinPileCount, and the number also sets
        // how many coins CoinPile draws.
        for (var i = 1; i <= ArtNames.CoinPileCount; i++)
        {
            var n = i;
            Add(ArtNames.CoinPile(n), () => CoinPile(n));
        }
    }

    /// <summary>A map section: sky, hills and a winding path, in the theme's colours (drawn small and stretched).</summary>
    private static ArtRecipe SagaBackground(string theme)
    {
        // The picture is composed at 540 by 960 and reduced by 2/3, which gives the 360 by 640
        // stated below. Change the two canvas sizes and the factor together.
        var full = SagaBackgroundFull(theme);
        return new ArtRecipe(360, 640, [.. full.Shapes.Select(s => Scale(s, 2f / 3f))]);
    }

    private static ArtRecipe SagaBackgroundFull(string theme)
    {
        var (top, bottom, ground, accent) = Themes[theme];
        const int w = 540;
        const int h = 960;
        var shapes = new List<ArtShape>
        {
            new ArtGradientRect(0, 0, w, h, 0, top, bottom),
            Disc(90, 260, 220, A(ground, 0.8f)),
            Disc(460, 520, 260, A(ground, 0.9f)),
            Disc(120, 820, 280, ground),
            Disc(430, 120, 200, A(Light(ground, 0.1f), 0.7f)),
        };

        // Nine discs make the path, from y = 40 to y = 920 inside the height of 960. The sine
        // swings them up to 120 either side of the middle at 270: i = 1 lands near x = 377, y =
        // 150. The step of 110 is more than a disc's width of 68, so they stay apart.
        for (var i = 0; i < 9; i++)
        {
            var y = 40 + i * 110;
            var x = 270 + MathF.Sin(i * 1.1f) * 120;
            shapes.Add(Disc(x, y, 34, A(accent, 0.55f)));
        }

        // The last arm draws the clouds of "Plane", the one key of Themes not named above it. An
        // unknown theme doesn't get this far, because the lookup at the top throws first. In
        // "Night" a disc in the sky's top colour is laid over the moon to leave a crescent, so
        // those two must keep their order.
        shapes.AddRange(theme switch
        {
            "Snow" => Of(Disc(120, 300, 14, White), Disc(420, 700, 12, White), Poly(White, 400, 380, 460, 300, 520, 380)),
            "Desert" => Of(Box(80, 520, 18, 90, 8, Leaf), Box(60, 550, 18, 40, 8, Leaf), Box(98, 540, 18, 40, 8, Leaf)),
            "Harbor" => Of(Box(0, 600, w, 40, 20, A(White, 0.3f)), Box(0, 700, w, 30, 15, A(White, 0.25f))),
            "Meadow" => Of(Disc(80, 420, 50, Shade(ground, 0.25f)), Disc(470, 820, 60, Shade(ground, 0.25f)), Disc(200, 600, 8, Gold), Disc(330, 380, 8, Pink)),
            "Night" => Of(Disc(440, 110, 46, accent), Disc(424, 100, 40, top), Star(120, 140, 10, 4, White), Star(300, 220, 8, 3, White), Star(200, 80, 6, 2, White)),
            _ => Of(Disc(100, 120, 40, A(White, 0.8f)), Disc(140, 110, 50, A(White, 0.8f)), Disc(180, 124, 36, A(White, 0.8f))),
        });
        return new ArtRecipe(w, h, shapes);
    }

    /// <summary>
    /// Draws a level button with an optional badge at its upper right. Null, or a mark the switch
    /// doesn't list, gives a plain button without an error, so a misspelt mark shows up as a
    /// missing badge.
    /// </summary>
    private static ArtRecipe Node(Color tone, string? mark)
    {
        var shapes = new List<ArtShape>
        {
            Disc(64, 70, 56, Shade(tone, 0.4f)),
            Disc(64, 64, 56, tone),
            Ring(64, 64, 56, A(White, 0.85f), 6),
            Disc(48, 44, 12, A(White, 0.3f)),
        };
        // Badges centre on (104, 24). A radius of 20 there spans x 84 to 124 and y 4 to 44, which
        // keeps the disc inside the 128 canvas; a larger badge needs a new centre.
        switch (mark)
        {
            case "check":
                shapes.Add(Disc(104, 24, 20, Green));
                shapes.Add(Line(94, 24, 101, 31, 5, White));
                shapes.Add(Line(101, 31, 114, 16, 5, White));
                break;
            case "star":
                shapes.Add(Star(104, 24, 22, 10, Gold));
                break;
            case "skull":
                shapes.Add(Disc(104, 24, 20, Ink));
                shapes.Add(Disc(104, 22, 11, Cream));
                shapes.Add(Disc(100, 22, 3, Ink));
                shapes.Add(Disc(108, 22, 3, Ink));
                break;
            case "lock":
                shapes.AddRange(Padlock(104, 24, 40, Gold));
                break;
        }

        return new ArtRecipe(128, 128, shapes);
    }

    private static ArtRecipe Avatar(Color back, Color skin, int index)
    {
        // Colour goes by index modulo 3 and the hair's form by whether index is even, so six heads
        // of hair come up before one repeats.
        var hair = index % 3 == 0 ? Color.FromHex("#3B2A20") : index % 3 == 1 ? Color.FromHex("#E6B655") : Color.FromHex("#A5452E");
        var shapes = new List<ArtShape>
        {
            Disc(64, 64, 62, back),
            Box(22, 96, 84, 40, 30, Shade(back, 0.35f)),
            Disc(64, 58, 34, skin),
        };
        if (index % 2 == 0)
        {
            shapes.Add(new ArtRing(64, 56, 26, 40, hair, 180f, 360f));
        }
        else
        {
            shapes.Add(Disc(64, 30, 22, hair));
            shapes.Add(Box(30, 28, 68, 18, 9, hair));
        }

        shapes.Add(Disc(52, 60, 4, Ink));
        shapes.Add(Disc(76, 60, 4, Ink));
        shapes.Add(new ArtRing(64, 68, 10, 13, Shade(skin, 0.5f), 20f, 160f));
        return new ArtRecipe(128, 128, shapes);
    }

    /// <summary>A chest in its colour: closed, opening (two frames) and open with its light.</summary>
    private static ArtRecipe Chest(Color tone, int openness)
    {
        const int w = 192;
        const int h = 176;
        var shapes = new List<ArtShape>();
        // The glow goes in first so that the chest is painted over it. It starts at openness 2 and
        // grows from 60 to 90 in the last frame.
        if (openness >= 2)
        {
            shapes.AddRange(Glow(96, 80, openness == 3 ? 90 : 60, Light(Gold, 0.4f), 5));
        }

        shapes.Add(Box(16, 84, 160, 84, 14, Shade(tone, 0.3f)));
        shapes.Add(Box(16, 80, 160, 80, 14, tone));
        shapes.Add(Box(16, 108, 160, 12, 4, Gold));
        shapes.Add(Box(44, 80, 14, 80, 3, Gold));
        shapes.Add(Box(134, 80, 14, 80, 3, Gold));
        // The lid rises as openness grows while the body's top stays at y = 80. Closed, the lid
        // spans 40 to 88 and overlaps the body by 8; at openness 2 it ends at 66 and leaves a gap
        // of 14; fully open it is also flattened to 30 and ends at 34.
        var lidY = openness switch { 0 => 40f, 1 => 30f, 2 => 18f, _ => 4f };
        var lidH = openness == 3 ? 30f : 48f;
        if (openness == 3)
        {
            shapes.AddRange(Coin(70, 78, 16));
            shapes.AddRange(Coin(110, 74, 16));
            shapes.Add(Star(92, 60, 14, 6, White, 4));
        }

        shapes.Add(Box(12, lidY, 168, lidH, 20, Light(tone, 0.12f)));
        // Trim, clasp and keyhole are placed from the lid's lower edge, lidY + lidH, so they
        // travel with it in each frame.
        shapes.Add(Box(12, lidY + lidH - 10, 168, 10, 4, Gold));
        shapes.Add(Box(84, lidY + lidH - 14, 24, 28, 5, Gold));
        shapes.Add(Disc(96, lidY + lidH, 4, Shade(Gold, 0.5f)));
        return new ArtRecipe(w, h, shapes);
    }

    private static ArtRecipe Pack(string name)
    {
        // A name not listed here is drawn as the teal "Spins" pack, so a new pack needs its own
        // arm or it will carry that label.
        var (tone, label) = name switch
        {
            "Starter" => (Green, "Starter"),
            "Mega" => (Purple, "Mega"),
            "Advanced" => (Blue, "Advanced"),
            "Steam" => (Orange, "Steam"),
            "AllInOne" => (Red, "All in one"),
            "NoAds" => (Slate, "No ads"),
            _ => (Teal, "Spins"),
        };
        var shapes = new List<ArtShape>
        {
            Box(20, 60, 216, 130, 16, Shade(tone, 0.3f)),
            Box(20, 52, 216, 130, 16, tone),
            Box(118, 52, 20, 130, 4, Gold),
            Box(20, 96, 216, 18, 4, Gold),
        };
        shapes.AddRange(Coin(60, 40, 26));
        shapes.AddRange(Heart(196, 38, 54, Red));
        shapes.Add(Star(128, 30, 26, 11, Gold));
        shapes.Add(Box(40, 140, 176, 36, 12, A(Ink, 0.45f)));
        shapes.Add(Text(label, 128, 158, 28, White));
        return new ArtRecipe(256, 200, shapes);
    }

    private static ArtRecipe CoinPile(int size)
    {
        var shapes = new List<ArtShape>();
        // Each size adds two coins: size 1 has 3 and size 4 has 9.
        var count = 1 + size * 2;
        for (var i = 0; i < count; i++)
        {
            // Here row steps across the pile and col counts the layers upward, four coins to a
            // layer. Coin 5 has row 1 and col 1, so it sits at x = 40 + 36 + 8 = 84 and y = 140 -
            // 22 - 6 = 112.
            var row = i % 4;
            var col = i / 4;
            shapes.AddRange(Coin(40 + row * 36 + col * 8, 140 - col * 22 - row % 2 * 6, 26));
        }

        // Added after the pile, so the glow and the large coin lie over the smaller ones.
        if (size >= 4)
        {
            shapes.AddRange(Glow(96, 96, 90, A(Gold, 0.5f), 4));
            shapes.AddRange(Coin(96, 70, 34));
        }

        return new ArtRecipe(192, 176, shapes);
    }

    /// <summary>
    /// Returns a resized copy, leaving the given shape as it was; colours and other properties not
    /// named in an arm carry over. Outline widths, thickness and font size scale too, or a reduced
    /// picture would look heavier. A kind of shape without an arm comes back unchanged, so a new
    /// kind needs one before it can be scaled.
    /// </summary>
    private static ArtShape Scale(ArtShape shape, float k) => shape switch
    {
        ArtCircle c => c with { CenterX = c.CenterX * k, CenterY = c.CenterY * k, Radius = c.Radius * k, OutlineWidth = c.OutlineWidth * k },
        ArtRoundedRect r => r with { X = r.X * k, Y = r.Y * k, Width = r.Width * k, Height = r.Height * k, Radius = r.Radius * k, OutlineWidth = r.OutlineWidth * k },
        ArtLine l => l with { X1 = l.X1 * k, Y1 = l.Y1 * k, X2 = l.X2 * k, Y2 = l.Y2 * k, Thickness = l.Thickness * k },
        ArtText t => t with { CenterX = t.CenterX * k, CenterY = t.CenterY * k, FontSize = t.FontSize * k },
        ArtPolygon p => p with { Points = [.. p.Points.Select(v => v * k)] },
        ArtRing g => g with { CenterX = g.CenterX * k, CenterY = g.CenterY * k, InnerRadius = g.InnerRadius * k, OuterRadius = g.OuterRadius * k },
        ArtEllipse e => e with { CenterX = e.CenterX * k, CenterY = e.CenterY * k, RadiusX = e.RadiusX * k, RadiusY = e.RadiusY * k },
        _ => shape,
    };
}
