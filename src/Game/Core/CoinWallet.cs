using LotPilot.Engine;

namespace LotPilot.Game.Core;

/// <summary>
/// The one place where coins are spent and added. The balance is <see cref="AppValueController.COINS"/>;
/// every change is written at once under <see cref="AppValueController.COINSName"/>, so the stored and the
/// in-memory balance agree at the end of every call.
/// </summary>
/// <remarks>
/// Each scene spends through its own controller, and each controller forwards in one line:
/// <code>
/// ParkManager.BUYPROCESS(tax)   => CoinWallet.Spend(tax)
/// GarageManager.BUYPROCESS(tax) => CoinWallet.Spend(tax, reportSpending: true)
/// MenuManager.BUYPROCESS(tax)   => CoinWallet.Spend(tax, afterwards: UpdateUI)
/// MenuManager.AddCoin(coins)    => CoinWallet.Add(coins, afterwards: UpdateUI)
/// MenuManager.ADDCOIN(coin)     => CoinWallet.Add(coin, afterwards: UpdateUI)
/// </code>
/// A purchase the balance cannot cover, or with a negative price, returns false and changes, stores and
/// reports nothing. Adding stops at the largest int; adding 0 only stores the balance again (the add-coin buttons use that to refresh).
/// Without a configuration holder there is no balance: spending is refused and adding does nothing.
/// </remarks>
public static class CoinWallet
{
    /// <summary>What the garage reports to analytics for every paid purchase.</summary>
    public const string SpendingCurrency = "Gold";
    public const string SpendingItemType = "BUY";
    public const string SpendingItemId = "1";

    /// <summary>The in-memory balance, or 0 when no configuration holder exists.</summary>
    public static int Balance
    {
        get
        {
            var config = AppValueController.Instance;
            return config != null ? config.COINS : 0;
        }
    }

    /// <summary>
    /// Pays <paramref name="tax"/> when the balance covers it: subtracts and stores the new balance.
    /// With <paramref name="reportSpending"/> a spending event goes to analytics first (paid purchases only).
    /// <paramref name="afterwards"/> runs after the attempt, paid or refused (the menu refreshes its top bars).
    /// </summary>
    /// <returns>True when paid.</returns>
    public static bool Spend(int tax, bool reportSpending = false, Action? afterwards = null)
    {
        bool paid = TrySpend(tax, reportSpending);
        afterwards?.Invoke();
        return paid;
    }

    /// <summary>
    /// Makes the in-memory balance the stored one; every way into a level calls this, so a start never
    /// plays on the configured starting balance and a win never overwrites the saved coins with it.
    /// On the very first start (no balance stored and no first-run mark) the starting balance is stored
    /// first; an existing balance is never replaced.
    /// </summary>
    public static void LoadStoredBalance()
    {
        var config = AppValueController.Instance;
        if (config == null)
            return;
        if (!PlayerPrefs.HasKey(config.COINSName) && PlayerPrefs.GetString(config.FirstRunApp).Length == 0)
            PlayerPrefs.SetInt(config.COINSName, config.COINS);
        config.COINS = PlayerPrefs.GetInt(config.COINSName);
    }

    /// <summary>Adds <paramref name="coins"/> and stores the new balance; then runs <paramref name="afterwards"/>.</summary>
    public static void Add(int coins, Action? afterwards = null)
    {
        var config = AppValueController.Instance;
        if (config != null)
        {
            // Saturates: a huge prize must not wrap a large balance round to a negative one.
            config.COINS = (int)Math.Clamp((long)config.COINS + coins, int.MinValue, int.MaxValue);
            PlayerPrefs.SetInt(config.COINSName, config.COINS);
        }

        afterwards?.Invoke();
    }

    private static bool TrySpend(int tax, bool reportSpending)
    {
        var config = AppValueController.Instance;
        // A negative price would pay the player; no purchase may do that.
        if (config == null || tax < 0)
            return false;

        // Widened so that an extreme price can never wrap round into an apparent surplus.
        if ((long)config.COINS - tax < 0)
            return false;

        if (reportSpending)
            Runtime.Current?.Analytics.ResourceEvent(ResourceFlow.Sink, SpendingCurrency, tax, SpendingItemType, SpendingItemId);

        config.COINS -= tax;
        PlayerPrefs.SetInt(config.COINSName, config.COINS);
        return true;
    }
}
