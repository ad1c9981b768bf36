/// <summary>The record of the game being played: its status and the payouts already credited for it.</summary>
public sealed class LevelStats
{
    public LevelStats()
    {
    }

    public LevelStats(LevelStatus status, IEnumerable<Goods>? payouts = null)
    {
        this.status = status;
        this.payouts = payouts?.Select(static g => g.Copy()).ToList() ?? [];
    }

    public LevelStatus status { get; set; } = LevelStatus.OnGoing;

    public List<Goods> payouts { get; set; } = [];
}
