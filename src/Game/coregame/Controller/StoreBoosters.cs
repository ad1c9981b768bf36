/// <summary>The booster configuration and the player's booster holdings as the booster model reads them, over the player data store.</summary>
public sealed class StoreBoosters : IBoosterConfiguration, IBoosterInventory
{
    public IInGameBoosterRecord? GetIngameBootser(string name) =>
        DataManager.instance?.GetIngameBootser(name) is { } record ? new Record(record) : null;

    public int GetBooster(string name) => DataManager.instance?.GetBooster(name) ?? 0;

    public void AddBoosterInGame(string name, int amount) =>
        DataManager.instance?.AddBooster(name, amount, Economy.AccrualSource.ConsumedAtInGame);

    private sealed class Record(InGameBooster booster) : IInGameBoosterRecord
    {
        public string Name => booster.Name;

        public int UnlockLevel => booster.UnlockLevel;

        public string? OnNoValidBoosterClick => booster.OnNoValidBoosterClick;

        public string? OnLockedBoosterClick => booster.OnLockedBoosterClick;
    }
}
