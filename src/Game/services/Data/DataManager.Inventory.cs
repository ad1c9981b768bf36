using Quorvel.Engine;
using Quorvel.Game;

public sealed partial class DataManager
{
    // No operation checks that a balance stays at or above zero: callers check before they consume.
    // Sums are kept inside the int range, so a huge credit cannot wrap a balance around to a negative one.

    public int GetCoins() => Prefs.GetInt(Keys.Coins);

    public int GetHearts() => Prefs.GetInt(Keys.Hearts);

    public void SetCoins(int coins)
    {
        Prefs.SetInt(Keys.Coins, coins);
        RaiseEconomy(Keys.Coins, GetCoins(), Economy.AccrualSource.None);
    }

    public void AddCoins(int coins)
    {
        Prefs.SetInt(Keys.Coins, SaturatedSum(GetCoins(), coins));
        RaiseEconomy(Keys.Coins, GetCoins(), Economy.AccrualSource.None);
    }

    public void ConsumeCoins(int coins, Economy.AccrualSource source)
    {
        Prefs.SetInt(Keys.Coins, SaturatedSum(GetCoins(), -(long)coins));
        RaiseEconomy(Keys.Coins, GetCoins(), source);
    }

    /// <summary>Sets the hearts, restarts the refill clock at now and starts the refill when it is idle.</summary>
    public void SetHearts(int hearts, Economy.AccrualSource source)
    {
        Prefs.SetInt(Keys.Hearts, hearts);
        RaiseEconomy(Keys.Hearts, GetHearts(), source);
        Prefs.SetString(Keys.LastTime, StoredDate.Format(Now));
        HeartUpdate();
    }

    /// <summary>Adds hearts above the cap if need be; the refill is not started.</summary>
    public void AddHearts(int hearts)
    {
        Prefs.SetInt(Keys.Hearts, SaturatedSum(GetHearts(), hearts));
        RaiseEconomy(Keys.Hearts, GetHearts(), Economy.AccrualSource.None);
    }

    /// <summary>
    /// Takes hearts (no floor) and starts the refill clock when it is idle. Hearts taken as a level's fee (at the
    /// level start or a retry) are the fee of the coming game, which a pass of that game may refund.
    /// </summary>
    public void ConsumeHearts(int hearts, Economy.AccrualSource source)
    {
        if (source is Economy.AccrualSource.ConsumedAtPreGame or Economy.AccrualSource.ConsumedAtRetryGame)
        {
            _feeForComingGame = hearts;
        }

        Prefs.SetInt(Keys.Hearts, SaturatedSum(GetHearts(), -(long)hearts));
        RaiseEconomy(Keys.Hearts, GetHearts(), source);
        HeartUpdate();
    }

    /// <summary>The count stored under a goods code (0 when none is stored).</summary>
    public int GetBooster(string name) => IsUsableCode(name) ? Prefs.GetInt(name) : 0;

    /// <summary>
    /// Credits any goods code: the amount (of any sign) is added to the count stored under the code, "Coins" and
    /// "Hearts" included (no heart cap, no refill start); then the economy event carries the new count.
    /// </summary>
    public void AddBooster(string name, int amount, Economy.AccrualSource source)
    {
        if (!IsUsableCode(name))
        {
            return;
        }

        Prefs.SetInt(name, SaturatedSum(Prefs.GetInt(name), amount));
        RaiseEconomy(name, Prefs.GetInt(name), source);
    }

    public void ConsumeBooster(string name, int count, Economy.AccrualSource source)
    {
        if (!IsUsableCode(name))
        {
            return;
        }

        Prefs.SetInt(name, SaturatedSum(Prefs.GetInt(name), -(long)count));
        RaiseEconomy(name, Prefs.GetInt(name), source);
    }

    /// <summary>Stores a count without an event.</summary>
    public void SetBooster(string name, int count)
    {
        if (IsUsableCode(name))
        {
            Prefs.SetInt(name, count);
        }
    }

    private static bool IsUsableCode(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            return true;
        }

        Log.Warning("A goods change without a goods code was ignored.");
        return false;
    }

    private static int SaturatedSum(int value, long change) => (int)Math.Clamp(value + change, int.MinValue, int.MaxValue);
}
