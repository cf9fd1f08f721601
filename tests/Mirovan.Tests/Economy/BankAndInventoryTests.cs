/*
 * Checks balances, owned items and the item catalogue against a loopback backend, with answers
 * from the network, from the disk cache and from transactions that are still waiting. A world is
 * started, booted and registered before StartMarket makes the market load its data, and Settle
 * lets the open requests finish. Tests of the cache then reboot or restart the same world offline.
 * Backend data is set through EconomyWorld, and results are read from MarketManager or from the
 * static MarketEvents.
 */
using System.Text.Json.Nodes;
using Mirovan.Economy;
using Mirovan.Engine.Device;
using VLServer.Requests;

namespace Mirovan.Tests.Economy;

/// <summary>The bank, the currencies, the inventory and the item catalogue against the loopback backend.</summary>
[Collection("GameHost")]
public sealed class BankAndInventoryTests
{
    private static async Task<EconomyWorld> RegisteredWorld(Action<EconomyWorld>? prepare = null)
    {
        EconomyWorld world = await EconomyWorld.StartAsync();
        world.Boot();
        world.Register();
        // Prepare runs after Register because balances and items need the player's id, and before
        // StartMarket so that the first fetch already finds them.
        prepare?.Invoke(world);
        world.StartMarket();
        world.Settle();
        return world;
    }

    [Fact]
    public async Task A_cached_bank_sets_balances_without_the_fetched_event_and_the_live_answer_sends_it()
    {
        await using EconomyWorld world = await RegisteredWorld(w => w.Backend.SetBalance(w.PlayerId, "coin", 70));
        Assert.Equal(70, world.Market.GetBalanceForCurrency("coin"));
        // A currency the player has no balance for reads as zero.
        Assert.Equal(0, world.Market.GetBalanceForCurrency("star"));
        world.Server.WriteOutCache();
        // The cache was written with 70 and the server now says 90, so each balance below shows
        // which source it came from.
        world.Backend.SetBalance(world.PlayerId, "coin", 90);
        var fetched = new List<int>();

        world.Reboot(online: false);
        // Subscribed before StartMarket, so an event wrongly sent for the cached bank would be
        // caught. The listener stores the balance it sees, which proves that 90 is already in
        // place when the event goes out.
        MarketEvents.BankFetched += () => fetched.Add(world.Market.GetBalanceForCurrency("coin"));
        world.StartMarket();
        Assert.Equal(70, world.Market.GetBalanceForCurrency("coin"));
        Assert.Empty(fetched);

        world.SetOnline(true);
        world.Settle();
        Assert.Equal([90], fetched);
    }

    [Fact]
    public async Task Every_currency_of_an_answer_sends_currency_updated_also_from_the_cache()
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        foreach (string code in new[] { "coin", "star", "gem" })
        {
            world.Backend.AddCurrency(new JsonObject { ["object_id"] = "currency_" + code, ["code"] = code, ["name"] = code });
        }

        world.Boot();
        world.Register();
        int updates = 0;
        MarketEvents.CurrencyUpdated += () => updates++;
        world.StartMarket();
        world.Settle();
        // The event is sent for each currency and not for each answer: one answer with three
        // currencies gives three.
        Assert.Equal(3, updates);
        world.Server.WriteOutCache();

        world.Reboot(online: false);
        updates = 0;
        MarketEvents.CurrencyUpdated += () => updates++;
        world.StartMarket();
        // Three also shows that the listener from before the reboot is gone; with both attached
        // the count would be six.
        Assert.Equal(3, updates);
    }

    [Fact]
    public async Task After_an_update_the_bank_and_inventory_kept_from_the_old_cache_give_the_balances_offline()
    {
        await using EconomyWorld world = await RegisteredWorld(w =>
        {
            w.Backend.SetBalance(w.PlayerId, "coin", 120);
            w.Backend.SetInventory(w.PlayerId, "shield", 2);
        });
        // Adds 5 to the server's 120, so the 125 expected after the restart proves that the
        // transaction was kept as well.
        world.Market.DoCurrencyTransaction("coin", 5, "before the update");
        world.Settle();
        // An older version in the preferences makes the next start look like the first one after
        // an update. The IsNewVersion check below confirms that the test really got into that
        // state.
        DevicePreferences.SetString("authGameEditionVersion", "0.0.1");
        DevicePreferences.Save();

        world.Restart(online: false);

        Assert.True(world.Server.IsNewVersion);
        Assert.Equal(125, world.Market.GetBalanceForCurrency("coin"));
        Assert.True(world.Market.PlayerOwnsInventoryItem(new InventoryItem { code = "shield" }));
    }

    [Fact]
    public async Task A_new_player_makes_the_bank_currencies_catalogue_inventory_and_products_fetched_again()
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        world.Launch();
        world.Settle();
        string[] economy = ["bank", "currencies", "inventory-items", "inventory", "products"];
        // Before registration, no economy request may be accepted for a player. Refused requests
        // and those without a player id are left out of the check.
        Assert.DoesNotContain(world.Backend.Requests, r => economy.Contains(r.Endpoint) && r.Refusal is null && r.PlayerId != null);

        world.Register();
        world.Backend.SetBalance(world.PlayerId, "coin", 15);
        // The event is sent by hand, and it is what makes the market fetch everything for the new
        // player.
        Mirovan.Server.ServerEvents.SendNewPlayerEvent(new Player { objectID = world.PlayerId });
        world.Settle();

        // Both sides are sorted, so the order of the requests is free, but a missing endpoint or
        // one fetched twice fails.
        Assert.Equal(economy.Order(), world.Backend.Requests.Where(r => economy.Contains(r.Endpoint) && r.PlayerId == world.PlayerId)
            .Select(r => r.Endpoint).Order());
        Assert.Equal(15, world.Market.GetBalanceForCurrency("coin"));
    }

    /// <summary>
    /// Ownership follows the sum: 2 with -1 waiting leaves 1 and is owned, while 1 with -1 leaves 0
    /// and is not.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, -1, false)]
    [InlineData(2, -1, true)]
    [InlineData(0, 0, false)]
    [InlineData(3, 0, true)]
    public async Task An_item_is_owned_when_the_server_quantity_plus_the_waiting_entries_is_above_zero(
        int server, int waiting, bool owned)
    {
        await using EconomyWorld world = await RegisteredWorld(w => w.Backend.SetInventory(w.PlayerId, "shield", server));
        // Going offline first keeps the transaction waiting on the device, so the server's
        // quantity cannot absorb it before the check.
        world.SetOnline(false);
        var item = new InventoryItem { code = "shield" };
        world.Market.DoInventoryTransaction(item, waiting);

        Assert.Equal(owned, world.Market.PlayerOwnsInventoryItem(item));
        Assert.Equal(server + waiting, world.Market.Inventory!.GetPlayerInventoryQuantityOfInventoryItem(item));
    }

    [Fact]
    public async Task The_item_catalogue_answers_by_code_client_id_group_category_and_rarity()
    {
        await using EconomyWorld world = await RegisteredWorld(w =>
        {
            w.Backend.AddInventoryItem(Item("i1", "red", "client_red", "cat_skins", "grp_rockets", "rar_rare"));
            w.Backend.AddInventoryItem(Item("i2", "blue", "client_blue", "cat_skins", "grp_rockets", "rar_common"));
            w.Backend.AddInventoryItem(Item("i3", "magnet", "client_magnet", "cat_boosts", "grp_tools", "rar_missing"));
            // Shares the code "red" with i1, to show that a lookup by code returns the first item
            // in the catalogue. Item i3 and the group grp_tools point at helpers that are never
            // added.
            w.Backend.AddInventoryItem(Item("i4", "red", "client_red_again", "cat_boosts", "grp_tools", "rar_common"));
            w.Backend.AddInventoryHelper(new JsonObject { ["object_id"] = "cat_skins", ["object_type"] = "inventory_item_category", ["code"] = "skins" });
            w.Backend.AddInventoryHelper(new JsonObject { ["object_id"] = "cat_boosts", ["object_type"] = "inventory_item_category", ["code"] = "boosts" });
            w.Backend.AddInventoryHelper(new JsonObject { ["object_id"] = "grp_rockets", ["object_type"] = "inventory_group", ["name"] = "Rockets" });
            w.Backend.AddInventoryHelper(new JsonObject { ["object_id"] = "rar_rare", ["object_type"] = "item_rarity", ["code"] = "rare", ["weight"] = 0.5 });
            w.Backend.AddInventoryHelper(new JsonObject { ["object_id"] = "rar_common", ["object_type"] = "item_rarity", ["code"] = "common" });
        });
        MarketManager market = world.Market;

        Assert.Equal("i1", market.GetInventoryItemWithCode("red")?.objectID);
        Assert.Equal("i2", market.GetInventoryItemWithClientID("client_blue")?.objectID);
        Assert.Equal("Rockets", market.GetInventoryItemGroupWithGroupID("grp_rockets")?.name);
        // Items refer to this group, but the backend has no such group, so the lookup gives null.
        Assert.Null(market.GetInventoryItemGroupWithGroupID("grp_tools"));
        Assert.Equal(["i1", "i2"], market.GetInventoryItemsByCategory("skins").Select(i => i.objectID));
        Assert.Empty(market.GetInventoryItemsByCategory("hats"));
        Assert.Equal("boosts", market.GetInventoryCategoryCode("cat_boosts"));
        // An unknown category gives an empty string, unlike the group and rarity lookups, which
        // give null.
        Assert.Equal("", market.GetInventoryCategoryCode("cat_none"));
        Assert.Equal(["i2", "i4"], market.GetInventoryItemsByRarity("common").Select(i => i.objectID));
        Assert.Empty(market.GetInventoryItemsByRarity("legendary"));
        Assert.Equal("rare", market.GetInventoryItemRarietyWithClientID("client_red")?.code);
        // The item exists, but its rarity id matches no rarity, so the result is null and no
        // exception is thrown.
        Assert.Null(market.GetInventoryItemRarietyWithClientID("client_magnet"));
        Assert.Equal(0.5f, market.GetInventoryItemRarietyWithID("rar_rare")?.weight);
    }

    /// <summary>
    /// Builds a catalogue entry in the backend's JSON form. The category, group and rarity are only
    /// ids, which need separate helper objects to resolve.
    /// </summary>
    private static JsonObject Item(string id, string code, string clientId, string category, string group, string rarity) => new()
    {
        ["object_id"] = id,
        ["code"] = code,
        ["client_id"] = clientId,
        ["item_category_id"] = category,
        ["inventory_group_id"] = group,
        ["item_rarity_id"] = rarity,
        ["max_quantity"] = 5,
    };
}
