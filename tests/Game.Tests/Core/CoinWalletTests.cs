/*
 * Checks that CoinWallet keeps two copies of the balance in step: COINS on the AppValueController
 * and the number in the host's store. Each test case gets its own host and configuration holder,
 * so nothing carries over. The holder starts with 20000 coins, and the store has no balance until
 * a call writes one.
 */
using LotPilot.Engine;
using LotPilot.Engine.Testing;

namespace LotPilot.Game.Tests.Core;

public class CoinWalletTests : IDisposable
{
    private readonly GameTestHost _host = new();
    private readonly AppValueController _config;

    public CoinWalletTests()
    {
        // The host is a field initialiser, so it already exists when this component is created.
        _config = new GameObject("AppValueController").AddComponent<AppValueController>();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(20000, true, 0)] // the whole balance is paid
    [InlineData(0, true, 20000)]
    [InlineData(19999, true, 1)]
    [InlineData(20001, false, 20000)] // one coin short
    [InlineData(int.MaxValue, false, 20000)]
    public void Spend_pays_only_what_the_balance_covers(int price, bool paid, int balanceAfter)
    {
        Assert.Equal(paid, CoinWallet.Spend(price));
        Assert.Equal(balanceAfter, _config.COINS);
        // A refused purchase must not write at all, and the missing key proves it, as nothing has
        // stored a balance before.
        if (paid)
            Assert.Equal(balanceAfter, _host.Store.GetInt("COINS"));
        else
            Assert.False(_host.Store.HasKey("COINS"));
    }

    [Theory]
    [InlineData(null, "", 20000)] // the very first start stores the starting balance
    [InlineData(1500, "", 1500)] // a player from before the first-run mark keeps the coins
    [InlineData(0, "", 0)]
    [InlineData(1500, "active", 1500)]
    [InlineData(null, "active", 0)] // a store that lost the balance after the first run reads it as 0
    public void Loading_the_stored_balance_never_replaces_it(int? stored, string firstRunMark, int expected)
    {
        // Null leaves the key out altogether, which is a different case from a stored balance of
        // 0.
        if (stored is int coins)
            _host.Store.SetInt("COINS", coins);
        _host.Store.SetString("FIRSTRUNAPP", firstRunMark);
        // Set apart from the stored values, so that a result of 1500 or 0 can only come from the
        // load.
        _config.COINS = 20000;

        CoinWallet.LoadStoredBalance();

        Assert.Equal(expected, _config.COINS);
        // The key stays missing in one case only, a lost balance after the first run: it reads as
        // 0 but is not written back.
        Assert.Equal(stored is not null || firstRunMark.Length == 0, _host.Store.HasKey("COINS"));
        Assert.Equal(expected, _host.Store.GetInt("COINS"));
    }

    [Fact]
    public void Only_a_paid_reported_purchase_reaches_analytics()
    {
        Assert.False(CoinWallet.Spend(20001, reportSpending: true));
        Assert.Empty(_host.Analytics.Events);

        Assert.True(CoinWallet.Spend(7500, reportSpending: true));
        Assert.Equal(["resource:Sink:Gold:7500:BUY:1"], _host.Analytics.Events);

        // Paid but not reported, so the count of events stays at one.
        Assert.True(CoinWallet.Spend(100));
        Assert.Single(_host.Analytics.Events);
    }

    [Fact]
    public void Add_writes_through_and_adding_nothing_stores_the_balance_again()
    {
        int refreshed = 0;
        CoinWallet.Add(0, afterwards: () => refreshed++);
        Assert.Equal(20000, _host.Store.GetInt("COINS"));

        CoinWallet.Add(2500, afterwards: () => refreshed++);
        Assert.Equal(22500, _config.COINS);
        Assert.Equal(22500, _host.Store.GetInt("COINS"));
        Assert.Equal(22500, CoinWallet.Balance);

        // The menu refreshes its top bars whether or not the purchase went through.
        CoinWallet.Spend(99999, afterwards: () => refreshed++);
        CoinWallet.Spend(500, afterwards: () => refreshed++);
        // Two additions, one refused purchase and one paid one make four calls. The balance ends
        // at 22500 - 500 = 22000.
        Assert.Equal(4, refreshed);
        Assert.Equal(22000, _host.Store.GetInt("COINS"));
    }

    [Fact]
    public void The_balance_key_is_the_configured_one()
    {
        // Renamed before the first write, so nothing is ever stored under the default key.
        _config.COINSName = "Wallet";
        CoinWallet.Spend(1);
        Assert.Equal(19999, _host.Store.GetInt("Wallet"));
        Assert.False(_host.Store.HasKey("COINS"));
    }

    [Fact]
    public void A_later_configuration_holder_removes_itself_and_the_first_keeps_its_balance()
    {
        CoinWallet.Spend(5000);
        var second = new GameObject("AppValueController (copy)").AddComponent<AppValueController>();
        _host.Frame();

        Assert.True(second.IsDestroyed);
        Assert.Same(_config, AppValueController.Instance);
        // 20000 - 5000 = 15000; a balance of 20000 would mean the second holder had taken over.
        Assert.Equal(15000, CoinWallet.Balance);
    }

    [Fact]
    public void Without_a_configuration_holder_nothing_is_spent_or_stored()
    {
        EngineObject.Destroy(_config.gameObject);
        _host.Frame();

        // Even a price of 0 is refused, so the refusal comes from the missing holder and not from
        // a lack of coins.
        Assert.False(CoinWallet.Spend(0));
        CoinWallet.Add(10);
        Assert.Equal(0, CoinWallet.Balance);
        Assert.False(_host.Store.HasKey("COINS"));
    }
}
