public delegate void StartGameEventHandler();

/// <summary>What the booster catalogue asks of the core-game scene: the level in play and the start of each game.</summary>
public interface IBoosterGameScene
{
    int LevelNumber { get; }

    event StartGameEventHandler? StartGameEvent;
}

/// <summary>One in-game booster record of the booster configuration, as far as the catalogue reads it.</summary>
public interface IInGameBoosterRecord
{
    string Name { get; }

    /// <summary>First level at which the booster can be used.</summary>
    int UnlockLevel { get; }

    /// <summary>The text shown when the booster cannot act now.</summary>
    string? OnNoValidBoosterClick { get; }

    /// <summary>The text shown while the booster is still locked.</summary>
    string? OnLockedBoosterClick { get; }
}

/// <summary>The booster configuration: the first in-game booster record of a name, or null.</summary>
public interface IBoosterConfiguration
{
    IInGameBoosterRecord? GetIngameBootser(string name);
}

/// <summary>The player's booster holdings in the player data store, by booster name.</summary>
public interface IBoosterInventory
{
    /// <summary>The count held under the name; 0 when never stored.</summary>
    int GetBooster(string name);

    /// <summary>Adds (or with a negative amount spends) boosters in play; the store books it as spent in a game and reports the change.</summary>
    void AddBoosterInGame(string name, int amount);
}
