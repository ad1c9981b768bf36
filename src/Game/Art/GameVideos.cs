/*
 * Draws two clips as functions of the frame's time or progress, keeping no state between frames;
 * EndGame finishes with the ray and trophy at the sizes EndGameLoop starts from.
 */
using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>The game's clips, drawn in code: the end-of-game celebration and the loop that follows it.</summary>
public static class GameVideos
{
    public const string EndGameName = "EndGame";
    public const string EndGameLoopName = "EndGameLoop";

    private static readonly string[] Tiles = ["Red7", "Green3", "Black9", "Blue5", "Red12", "Green1", "Blue10", "Black4"];

    /// <summary>Tiles rain down and a trophy grows in the middle (2.5 s).</summary>
    public static VideoClip EndGame { get; } = new(EndGameName, 2.5f, f =>
    {
        f.Fill(0, 0, 1, 1, Color.FromHex("#1B1F3B"));
        for (var i = 0; i < Tiles.Length; i++)
        {
            var u = (i + 0.5f) / Tiles.Length;
            // Three fall speeds and a per-tile head start break up the row. The wrap at 1.2
            // carries each tile from 1.1 down to -0.1: tile 7 at 1 s has 1.43, wraps to 0.23 and
            // is drawn at 0.87.
            var fall = (f.Time * (0.45f + 0.07f * (i % 3)) + i * 0.13f) % 1.2f;
            f.Image(Tiles[i], u, 1.1f - fall, 0.14f, Color.White, (f.Time * 90f + i * 40f) % 360f);
        }

        // Clamping holds full size after 1.2 s; OutBack briefly overshoots it first.
        var grow = Eases.Evaluate(Ease.OutBack, Math.Clamp(f.Time / 1.2f, 0f, 1f));
        f.Image(ArtNames.Ray, 0.5f, 0.5f, 0.9f * grow, Color.White, f.Time * 30f);
        f.Image(ArtNames.Icon("Trophy"), 0.5f, 0.5f, 0.45f * grow, Color.White);
    });

    /// <summary>The trophy stays and sparkles (a 2 s loop).</summary>
    public static VideoClip EndGameLoop { get; } = new(EndGameLoopName, 2f, f =>
    {
        f.Fill(0, 0, 1, 1, Color.FromHex("#1B1F3B"));
        f.Image(ArtNames.Ray, 0.5f, 0.5f, 0.9f, Color.White, f.Time * 30f);
        // One whole sine cycle per loop brings the size back to its start, so the repeat shows no
        // jump.
        var pulse = 1f + 0.04f * MathF.Sin(f.Progress * MathF.Tau);
        f.Image(ArtNames.Icon("Trophy"), 0.5f, 0.5f, 0.45f * pulse, Color.White);
        for (var i = 0; i < 5; i++)
        {
            // Offsets of a fifth of a cycle make the five stars peak in turn.
            var twinkle = 0.5f + 0.5f * MathF.Sin((f.Progress + i * 0.2f) * MathF.Tau);
            f.Image(ArtNames.ParticleStar, 0.2f + i * 0.15f, 0.25f + (i % 2) * 0.5f, 0.08f * twinkle, Color.White);
        }
    });

    /// <summary>
    /// Must stay below both clips: static initialisers run in textual order, and higher up it would
    /// capture nulls.
    /// </summary>
    public static IReadOnlyList<VideoClip> All { get; } = [EndGame, EndGameLoop];
}
