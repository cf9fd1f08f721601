/*
 * Buys products through Market and checks the callback's result, the journal entries, the balance
 * and the analytics events that follow. ShopWorld prepares the backend's balance and catalogue and
 * hooks up a SchemaProbe before it starts the market, so each test begins with a loaded shop and a
 * probe that hears the events. Tests that inspect journal entries do so before Settle or while
 * offline, because acknowledged entries leave the journal.
 */
using Mirovan.Engine.Core;
using System.Collections;
using System.Text.Json.Nodes;
using Mirovan.Analytics;
using Mirovan.Economy;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Tests.Analytics;
using VLServer.Requests;
using Result = Mirovan.Economy.ProductManager.PurchaseResult;

namespace Mirovan.Tests.Economy;

/// <summary>The soft-currency purchase against the loopback backend's bank, catalogue and journal.</summary>
[Collection("GameHost")]
public sealed class PurchaseTests
{
    /// <summary>
    /// The order matters: the balance needs the PlayerId that Register provides, and balance,
    /// category and products must be on the backend before StartMarket and Settle bring them to the
    /// game. The caller owns the returned world and must dispose it.
    /// </summary>
    private static async Task<(EconomyWorld World, SchemaProbe Events)> ShopWorld(long coins, params JsonObject[] products)
    {
        EconomyWorld world = await EconomyWorld.StartAsync();
        world.Boot();
        world.Register();
        world.Backend.SetBalance(world.PlayerId, "coin", coins);
        world.Backend.AddProductCategory(new JsonObject { ["object_id"] = "cat_boosts", ["object_type"] = "product_category", ["code"] = "boosts" });
        foreach (JsonObject product in products)
        {
            world.Backend.AddProduct(product);
        }

        // Both analytics managers are in place before the market starts. The probe is registered
        // as a provider of the schema manager, which is how the tests read event fields by name.
        var named = new AnalyticsHandler();
        named.Initialize(null);
        var schemas = new AnalyticsManager();
        schemas.Initialize(null);
        var probe = new SchemaProbe();
        schemas.RegisterProvider(probe);
        Corvane.InitialiseAnalyticsCorvane(named, schemas);
        world.StartMarket();
        world.Settle();
        return (world, probe);
    }

    /// <summary>
    /// The two rows sit on either side of the price: 50 - 50 leaves 0 and succeeds, while 49 is one
    /// short and must stay 49.
    /// </summary>
    [Theory]
    [InlineData(50, Result.SUCCESS, 0)]
    [InlineData(49, Result.CANNOT_AFFORD, 49)]
    public async Task A_purchase_at_the_exact_balance_succeeds_and_one_coin_short_cannot_be_afforded(
        long coins, Result expected, int balanceAfter)
    {
        (EconomyWorld world, SchemaProbe events) = await ShopWorld(coins, EconomyWorld.Product("rocket", "coin", 50, ("rocket_red", 1)));
        await using EconomyWorld _ = world;
        Product product = world.Market.GetProductWithCode("rocket")!;
        var results = new List<(Product? Product, Result Result)>();

        world.Market.BuyProduct(product, (p, r) => results.Add((p, r)));

        // The callback has already run when BuyProduct returns, exactly once. It receives the
        // product on success and null when the purchase is refused.
        Assert.Equal((expected == Result.SUCCESS ? product : null, expected), Assert.Single(results));
        Assert.Equal(balanceAfter, world.Market.GetBalanceForCurrency("coin"));
        Assert.Equal(expected == Result.SUCCESS, world.Market.HasPurchasedProduct(product));
        world.Settle();
        Assert.Equal(balanceAfter, world.Account.Balances["coin"]);
        Assert.Equal(expected == Result.SUCCESS ? 1L : 0L, world.Account.Inventory.GetValueOrDefault("rocket_red"));
        Assert.Equal(expected == Result.SUCCESS ? 1 : 0, events.Named("currency_transaction").Count);
    }

    [Fact]
    public async Task A_purchase_grants_each_side_effect_then_debits_the_cost_and_reports_both()
    {
        (EconomyWorld world, SchemaProbe events) = await ShopWorld(
            100, EconomyWorld.Product("bundle", "coin", 60, ("shield", 2), ("magnet", 3)));
        await using EconomyWorld _ = world;
        // Offline, the entries stay in the journal, where their order and amounts can be read.
        world.SetOnline(false);
        string snapshot = Path.Combine(world.Host.Device.PersistentDataPath, "pellix_cache.dat.gz1");
        // Deleting the file first means that its presence after the purchase proves the purchase
        // wrote it again.
        File.Delete(snapshot);

        world.Market.BuyProduct(world.Market.GetProductWithCode("bundle"), null);

        List<Mutation> entries = world.Journal.GetPendingMutations();
        // Grants come first, in the product's own order, and the debit comes last with the cost
        // negated. The description check below relies on the debit being the third entry.
        Assert.Equal(
            [("shield", 2, MutationHistoryManager.ObjectType.INVENTORY), ("magnet", 3, MutationHistoryManager.ObjectType.INVENTORY),
                ("coin", -60, MutationHistoryManager.ObjectType.BANK)],
            entries.Select(m => (m.objectKey!, m.amount, m.objectType)));
        Assert.Equal("Product bundle", entries[2].description);
        Assert.True(File.Exists(snapshot));
        Assert.Equal(
            ["shield", "magnet"], events.Named("game_item").Select(e => (string)e["game_item_type"]!));
        Assert.All(events.Named("game_item"), e => Assert.Equal("purchase from product bundle", e["game_item_context"]));
        Hashtable spent = Assert.Single(events.Named("currency_transaction"));
        Assert.Equal(-60L, Convert.ToInt64(spent["game_currency_adjustment"], System.Globalization.CultureInfo.InvariantCulture));
        // The event carries the balance after the debit: 100 - 60 = 40.
        Assert.Equal(40L, Convert.ToInt64(spent["game_currency_balance"], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("purchase_with_soft_currency", spent["game_currency_context"]);
    }

    [Fact]
    public async Task A_free_product_is_granted_without_any_bank_entry()
    {
        (EconomyWorld world, SchemaProbe _) = await ShopWorld(0, EconomyWorld.Product("gift", "coin", 0, ("badge", 1)));
        // The tuple above already declares a local named _, so this one needs another name. It
        // exists only to dispose the world at the end of the test.
        await using EconomyWorld __ = world;
        var results = new List<Result>();

        world.Market.BuyProduct(world.Market.GetProductWithCode("gift"), (_, r) => results.Add(r));

        Assert.Equal([Result.SUCCESS], results);
        // A cost of zero writes no debit of 0, so the grant is the only entry, and the product
        // still counts as purchased.
        Assert.Equal([MutationHistoryManager.ObjectType.INVENTORY], world.Journal.GetPendingMutations().Select(m => m.objectType));
        Assert.True(world.Market.HasPurchasedProductWithClientID("client_gift"));
    }

    /// <summary>
    /// One row has a negative cost, which would credit the buyer, and the other a negative
    /// quantity, which would take items away. Both must end in ERROR.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(10, -1)]
    public async Task A_product_with_a_negative_cost_or_quantity_is_refused_before_anything_is_written(int cost, int quantity)
    {
        (EconomyWorld world, SchemaProbe events) = await ShopWorld(100, EconomyWorld.Product("odd", "coin", cost, ("gem", quantity)));
        await using EconomyWorld _ = world;
        // Noted before the call because an unchanged index proves that no entry was written, not
        // even one removed again later.
        int next = world.Journal.CurrentMutationIndex;
        var results = new List<Result>();

        using (Log.Capture())
        {
            world.Market.BuyProduct(world.Market.GetProductWithCode("odd"), (_, r) => results.Add(r));
        }

        Assert.Equal([Result.ERROR], results);
        Assert.Equal(next, world.Journal.CurrentMutationIndex);
        Assert.Empty(world.Journal.GetPendingMutations());
        Assert.Empty(events.Named("game_item"));
        Assert.Equal(100, world.Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public async Task A_purchase_started_while_one_runs_is_answered_error_at_once_and_the_first_finishes_normally()
    {
        (EconomyWorld world, SchemaProbe _) = await ShopWorld(100, EconomyWorld.Product("rocket", "coin", 30, ("rocket_red", 1)));
        await using EconomyWorld __ = world;
        Product product = world.Market.GetProductWithCode("rocket")!;
        var results = new List<string>();
        // The event is raised while the outer purchase is still running, so this handler calls
        // BuyProduct from inside it. The inner answer therefore lands in the list before the outer
        // one.
        MarketEvents.CurrencyUpdated += () => world.Market.BuyProduct(product, (_, r) => results.Add("inner " + r));

        world.Market.BuyProduct(product, (_, r) => results.Add("outer " + r));

        Assert.Equal(["inner ERROR", "outer SUCCESS"], results);
        // Only one debit went through, 100 - 30 = 70. Had the inner purchase been accepted as
        // well, 40 would be left.
        Assert.Equal(70, world.Market.GetBalanceForCurrency("coin"));
        Assert.Single(world.Journal.GetPendingMutations(), m => m.objectType == MutationHistoryManager.ObjectType.BANK);
    }

    [Fact]
    public async Task The_catalogue_answers_lookups_and_shop_listings_by_category_code()
    {
        // Each of these three products is kept out of the listing by a different rule: not shown
        // in the shop, not active, or placed in a category the backend does not have.
        JsonObject hidden = EconomyWorld.Product("hidden", "coin", 5);
        hidden["show_in_shop"] = false;
        JsonObject inactive = EconomyWorld.Product("old", "coin", 5);
        inactive["active"] = false;
        JsonObject elsewhere = EconomyWorld.Product("skin", "coin", 5);
        elsewhere["category_id"] = "cat_unknown";
        (EconomyWorld world, SchemaProbe _) = await ShopWorld(0,
            EconomyWorld.Product("rocket", "coin", 5), hidden, inactive, elsewhere, EconomyWorld.Product("free", "", 0));
        await using EconomyWorld __ = world;

        // The second argument lets inactive products in, which adds "old" at its catalogue
        // position. "hidden" and "skin" stay out either way.
        Assert.Equal(["rocket", "free"], world.Market.GetAllShopProducts("boosts", false).Select(p => p.code));
        Assert.Equal(["rocket", "old", "free"], world.Market.GetAllShopProducts("boosts", true).Select(p => p.code));
        // A lookup by client ID does not depend on the category, so a product missing from the
        // listings is still found.
        Assert.Equal("skin", world.Market.GetProductWithClientID("client_skin")?.code);
        Assert.False(world.Market.HasPurchasedProductWithClientID("client_nobody"));
        Assert.False(world.Market.CanAffordProduct(world.Market.GetProductWithCode("free")));
        // A product with no fields set must give false instead of throwing.
        Assert.False(world.Market.CanAffordProduct(new Product()));
    }

}
