/// <summary>
/// The core-game scene's view of the boosters: names, unlock levels, the texts for a locked or unusable
/// booster, and the player's holdings. It keeps no holdings of its own.
/// </summary>
public sealed class Boosters
{
    public delegate void UpdatedBoosterInventoryEventHandler(BoosterType boosterType);

    /// <summary>Goods codes of the boosters that have one (their numbers in the goods registry).</summary>
    private static readonly Dictionary<BoosterType, int> GoodsCodes = new()
    {
        [BoosterType.Undo] = 5,
        [BoosterType.Return3] = 6,
        [BoosterType.Shuffle] = 7,
        [BoosterType.Flashlight] = 8,
        [BoosterType.Magnet] = 9,
    };

    private readonly IBoosterGameScene _scene;
    private readonly IBoosterConfiguration _configuration;
    private readonly IBoosterInventory _inventory;
    private int _undoRewardedInGame;
    private int _jokerRewardedInGame;
    private int _return3RewardedInGame;
    private int _flashlightRewardedInGame;
    private int _magnetRewardedInGame;

    public Boosters(IBoosterGameScene scene, IBoosterConfiguration configuration, IBoosterInventory inventory)
    {
        _scene = scene;
        _configuration = configuration;
        _inventory = inventory;
        _scene.StartGameEvent += StartNewGame;
    }

    public event UpdatedBoosterInventoryEventHandler? UpdatedBoosterInventoryEvent;

    /// <summary>Boosters of each kind that rewarded videos gave in the current game.</summary>
    public (int Undo, int Joker, int Return3, int Flashlight, int Magnet) RewardedInGame =>
        (_undoRewardedInGame, _jokerRewardedInGame, _return3RewardedInGame, _flashlightRewardedInGame, _magnetRewardedInGame);

    public void StartNewGame()
    {
        _undoRewardedInGame = 0;
        _jokerRewardedInGame = 0;
        _return3RewardedInGame = 0;
        _flashlightRewardedInGame = 0;
        _magnetRewardedInGame = 0;
    }

    public string GetBoosterStringByEnum(BoosterType boosterType) => boosterType.ToString();

    /// <summary>The booster of that exact name; <see cref="BoosterType.Unknown"/> for any other text.</summary>
    public BoosterType GetBoosterEnumByString(string boosterName)
    {
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            if (string.Equals(type.ToString(), boosterName, StringComparison.Ordinal))
            {
                return type;
            }
        }

        return BoosterType.Unknown;
    }

    /// <summary>The goods code of the booster's name, or null for a booster that is no goods (Joker, ExtraRampSlot, ...).</summary>
    public int? GetBoosterIdByEnum(BoosterType boosterType) => GoodsCodes.TryGetValue(boosterType, out var code) ? code : null;

    public int GetLevelUnlockedPerBooster(BoosterType boosterType) => Record(boosterType)?.UnlockLevel ?? -1;

    /// <summary>The record's unlock level; -1 when the configuration has no record of that name.</summary>
    public int GetBoosterLevelUnlocked(BoosterType boosterType) => GetLevelUnlockedPerBooster(boosterType);

    /// <summary>The level in play is at or above the unlock level; a booster without a record is always unlocked.</summary>
    public bool IsBoosterUnlocked(BoosterType boosterType) => _scene.LevelNumber >= GetBoosterLevelUnlocked(boosterType);

    public string GetNotValidMessagePerBooster(BoosterType boosterType) => Record(boosterType)?.OnNoValidBoosterClick ?? "";

    public string GetLockedMessagePerBooster(BoosterType boosterType) => Record(boosterType)?.OnLockedBoosterClick ?? "";

    public int GetBoosterInventory(BoosterType boosterType) => _inventory.GetBooster(boosterType.ToString());

    /// <summary>Adds to the holding (the scene spends one by adding -1) and returns the new holding.</summary>
    public int AddToBoosterInventory(BoosterType boosterType, int addToInventory)
    {
        var name = boosterType.ToString();
        _inventory.AddBoosterInGame(name, addToInventory);
        return _inventory.GetBooster(name);
    }

    public void UpdatedBoosterInventory(BoosterType boosterType) => UpdatedBoosterInventoryEvent?.Invoke(boosterType);

    public void CountRewardBoosterInGame(BoosterType boosterType)
    {
        switch (boosterType)
        {
            case BoosterType.Undo:
                _undoRewardedInGame++;
                break;
            case BoosterType.Joker:
                _jokerRewardedInGame++;
                break;
            case BoosterType.Return3:
                _return3RewardedInGame++;
                break;
            case BoosterType.Flashlight:
                _flashlightRewardedInGame++;
                break;
            case BoosterType.Magnet:
                _magnetRewardedInGame++;
                break;
        }
    }

    private IInGameBoosterRecord? Record(BoosterType boosterType) => _configuration.GetIngameBootser(boosterType.ToString());
}
