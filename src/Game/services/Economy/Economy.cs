using Quorvel.Engine;
using Quorvel.Game;
using Quorvel.Game.Services;

/// <summary>
/// The currency registry packaged with the game (the resource "Economy"): one <see cref="Currency"/> per goods code
/// in authored order. Loaded on first use, and again when another platform was installed since.
/// </summary>
public sealed class Economy
{
    public const string ResourceName = "Economy";

    /// <summary>Where an inventory change came from; None where the caller gives none.</summary>
    public enum AccrualSource
    {
        None = 0,
        InitialInventory = 1,
        ConsumedAtPreGame = 2,
        ConsumedAtInGame = 3,
        ConsumedAtReviveGame = 4,
        ConsumedAtEndGame = 5,
        ConsumedAtRetryGame = 6,
        EarnedFromSagaChest = 7,
        EarnedFromGamePayout = 8,
        EarnedFromTimer = 9,
        EarnedFromAd = 10,
        EarnedFromMission = 11,
        EarnedFromWinStreak = 12,
        PurchasedInShop = 13,
        PurchasedAtPreGame = 14,
        PurchasedInGame = 15,
        PurchasedAtEndOfGame = 16,
        PurchasedFreomPO = 17,
    }

    private static Economy? _inst;
    private static GamePlatform? _loadedFor;

    public Economy(IEnumerable<Currency> currencies) => this.currencies = [.. currencies];

    public List<Currency> currencies { get; }

    /// <summary>The loaded registry (empty, with a log line, when the resource is missing or unreadable).</summary>
    public static Economy Inst
    {
        get
        {
            var platform = GamePlatform.Current;
            if (_inst is null || !ReferenceEquals(_loadedFor, platform))
            {
                _inst = Load(platform.Resources);
                _loadedFor = platform;
            }

            return _inst;
        }
    }

    /// <summary>Drops the loaded copy; the next use loads the registry again.</summary>
    public static void Release()
    {
        _inst = null;
        _loadedFor = null;
    }

    public static Economy Load(ResourceStore resources)
    {
        var text = resources.LoadText(ResourceName);
        if (text is null)
        {
            Log.Error($"The currency registry \"{ResourceName}\" is missing.");
            return new Economy([]);
        }

        return Parse(text);
    }

    public static Economy Parse(string text)
    {
        ConfigJson.TryRead<List<Currency>>(text, ResourceName, out var list);
        return new Economy(list);
    }

    public Currency? Find(Currency.ID id) => currencies.Find(c => c.id == id);

    public static void AddCurrencyListener(Currency.ID id, Action<int> listener)
    {
        if (Inst.Find(id) is { } currency)
        {
            currency.OnChanged += listener;
        }
    }

    public static void RemoveCurrencyListener(Currency.ID id, Action<int> listener)
    {
        if (Inst.Find(id) is { } currency)
        {
            currency.OnChanged -= listener;
        }
    }

    /// <summary>The stored value of the code (its range's lowest when none is stored); 0 when not registered.</summary>
    public static int GetCurrencyValue(Currency.ID id) => Inst.Find(id)?.current ?? 0;

    /// <summary>Sets the value of every entry of that code, each clamped into its range.</summary>
    public static void SetCurrencyValue(Currency.ID id, int value)
    {
        foreach (var currency in Inst.currencies.Where(c => c.id == id).ToArray())
        {
            currency.current = value;
        }
    }

    /// <summary>(lowest, highest) of the code's range; (0, 0) when not registered.</summary>
    public static (int Min, int Max) GetCurrencyRange(Currency.ID id) => Inst.Find(id)?.range.AsPair() ?? (0, 0);

    /// <summary>The icon's image name, or null when the code is not registered or has no icon.</summary>
    public static string? GetCurrencyIcon(Currency.ID id) => Inst.Find(id)?.icon is { Length: > 0 } icon ? icon : null;

    /// <summary>A tap on a clickable currency counter; it offers nothing of its own.</summary>
    public static void GetMoreCurrency(Currency.ID id)
    {
    }
}
