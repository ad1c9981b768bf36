using Quorvel.LevelChecker;

namespace Quorvel.LevelForge;

/// <summary>
/// How easy a level plays for a casual player: the share of games won by a player who takes a tile that
/// completes the cart when there is one, takes a lit bomb before it goes off, and otherwise picks tiles at
/// random, favouring the ones the active cart (and a little the next) can use. Curtain starts and blocker
/// jumps are drawn at random for each game.
/// </summary>
public static class Ease
{
    public static double Measure(LevelDocument document, PlayRules rules, int games, int seed)
    {
        var rng = new Random(seed);
        var won = 0;
        for (var game = 0; game < games; game++)
        {
            var session = new PlaySession(document, new Scenario("ease", (ulong)rng.NextInt64(), rng.Next(1, 1 << 20)), rules);
            while (session.Outcome == Outcome.Playing)
            {
                var moves = session.LegalMoves();
                if (moves.Count == 0)
                {
                    break;
                }

                session.Apply(Choose(session, moves, rng));
            }

            if (session.Outcome == Outcome.Won)
            {
                won++;
            }
        }

        return (double)won / games;
    }

    private static Move Choose(PlaySession session, List<Move> moves, Random rng)
    {
        var board = session.Board;
        var task = board.Train.ActiveCart?.PlayTask;
        var scored = moves.Select(m => (Move: m, Score: MoveOrdering.Score(session, m),
            Useful: task is not null && session.TileOf(m) is { } tile ? MoveOrdering.Relevance(task, tile, board.Ramp.Cells) : 0)).ToList();
        var completing = scored.Where(s => s.Score >= 1000).ToList();
        if (completing.Count > 0 && rng.NextDouble() < 0.9)
        {
            return completing[rng.Next(completing.Count)].Move;
        }

        var urgent = scored.Where(s => s.Score is >= 300 and < 1000).ToList();
        if (urgent.Count > 0 && rng.NextDouble() < 0.9)
        {
            return urgent[rng.Next(urgent.Count)].Move;
        }

        var useful = scored.Where(s => s.Useful > 0).ToList();
        if (useful.Count > 0 && rng.NextDouble() < 0.75)
        {
            return Weighted(useful.Select(s => (s.Move, s.Useful)).ToList(), rng);
        }

        return Weighted(scored.Select(s => (s.Move, Math.Max(0.2, 1 + s.Score / 100))).ToList(), rng);
    }

    private static Move Weighted(List<(Move Move, double Weight)> options, Random rng)
    {
        var roll = rng.NextDouble() * options.Sum(o => o.Weight);
        foreach (var (move, weight) in options)
        {
            roll -= weight;
            if (roll <= 0)
            {
                return move;
            }
        }

        return options[^1].Move;
    }
}
