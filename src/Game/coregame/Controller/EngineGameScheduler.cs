using BoardMatrix.Game;
using Quorvel.Engine;

/// <summary>The rules engine's waits on the scene's clock: work runs as a delayed call of its owner and dies with it.</summary>
public sealed class EngineGameScheduler(Behaviour owner) : IGameScheduler
{
    public void Schedule(TimeSpan delay, Action work, CancellationToken cancellationToken)
    {
        if (!owner.IsAlive)
        {
            return;
        }

        owner.After((float)Math.Max(0, delay.TotalSeconds), () =>
        {
            if (!cancellationToken.IsCancellationRequested)
            {
                work();
            }
        });
    }
}
