/*
 * Checks the journal from three sides that must agree: the entries kept in preferences, the
 * batches that reach the loopback backend, and the balances held by the game and by the account. A
 * test builds a world, makes transactions through Market or Journal, and calls Settle so that
 * sending and acknowledgement can finish before it looks at the backend. An entry stays stored
 * under its index until it is acknowledged, so the offline and restart tests can inspect what is
 * still waiting.
 */
using System.Text.Json.Nodes;
using Mirovan.Economy;
using Mirovan.Engine.Device;
using Mirovan.TestBackend;

namespace Mirovan.Tests.Economy;

/// <summary>The change journal against the loopback backend: entries, merging, batches, acknowledgements and restarts.</summary>
[Collection("GameHost")]
public sealed class MutationJournalTests
{
    /// <summary>
    /// The last Settle finishes the start-up traffic, so batches seen later come from the test's
    /// own transactions. The world is returned undisposed, and the caller must hold it with await
    /// using.
    /// </summary>
    private static async Task<EconomyWorld> RegisteredWorld()
    {
        EconomyWorld world = await EconomyWorld.StartAsync();
        world.Boot();
        world.Register();
        world.StartMarket();
        world.Settle();
        return world;
    }

    [Fact]
    public async Task The_first_credit_is_stored_as_its_exact_text_and_sent_at_once_as_a_batch_of_one()
    {
        await using EconomyWorld world = await RegisteredWorld();

        world.Market.DoCurrencyTransaction("coin", 25, "level reward");

        // Compares the whole text, so a renamed, added or reordered field fails here. The stored
        // objectType 0 leaves for the backend as the word "bank", as the batch shows below.
        Assert.Equal(
            "{\"mutationIndex\":1,\"amount\":25,\"type\":\"transaction\",\"description\":\"level reward\",\"objectType\":0,\"objectKey\":\"coin\"}",
            DevicePreferences.GetString("transhist_transaction_1"));
        // The counter holds the index for the next entry, so it is already 2 while entry 1 still
        // waits. The last acknowledged index has its own key, checked after Settle.
        Assert.Equal(2, DevicePreferences.GetInt("transhist_transaction_id"));
        Assert.Equal(25, world.Market.GetBalanceForCurrency("coin"));
        world.Settle();

        JsonObject entry = Assert.IsType<JsonObject>(Assert.Single(Assert.Single(world.Batches()).Args!["queue"]!.AsArray()));
        Assert.Equal(1, (int)entry["mutation_index"]!);
        Assert.Equal("bank", (string?)entry["object_type"]);
        Assert.Equal("coin", (string?)entry["parameters"]!["currency_code"]);
        Assert.Equal(25L, world.Account.Balances["coin"]);
        Assert.False(DevicePreferences.HasKey("transhist_transaction_1"));
        Assert.Equal(1, DevicePreferences.GetInt("last_transhist_transaction_id"));
        // The balance must not move when the entry turns into account balance: if the credit were
        // still counted on top of the acknowledged 25, this would read 50.
        Assert.Equal(25, world.Market.GetBalanceForCurrency("coin"));
    }

    /// <summary>
    /// Descriptions are joined with semicolons. A null first description is stored as "none" and
    /// later nulls add only their separator, so three of them grow as "none", "none;", "none;;".
    /// </summary>
    [Theory]
    [InlineData(new[] { "run 1", "run 2", "run 3" }, "run 1;run 2;run 3")]
    [InlineData(new string?[] { null, null, null }, "none;;")]
    public async Task Three_credits_within_the_time_out_merge_into_one_entry_and_a_debit_sends_them_at_once(
        string?[] descriptions, string merged)
    {
        await using EconomyWorld world = await RegisteredWorld();
        // This credit takes index 1 and goes out at once. The credits that follow therefore fall
        // within the time out and gather in entry 2.
        world.Market.DoCurrencyTransaction("coin", 1, "opening");
        world.Settle();

        foreach (string? description in descriptions)
        {
            world.Journal.DoBankTransaction("coin", 5, description);
        }

        var stored = JsonNode.Parse(DevicePreferences.GetString("transhist_transaction_2"))!;
        Assert.Equal(15, (int)stored["amount"]!);
        Assert.Equal(merged, (string?)stored["description"]);
        Assert.False(DevicePreferences.HasKey("transhist_transaction_3"));
        world.Settle();
        // The one batch is the opening credit's: the merged entry is still waiting after Settle,
        // yet the local balance counts it already, 1 + 15 = 16.
        Assert.Single(world.Batches());
        Assert.Equal(16, world.Market.GetBalanceForCurrency("coin"));

        // The debit is not merged into the waiting credit. It takes index 3 and sends both, while
        // the credit after it opens entry 4 and waits again.
        world.Market.DoCurrencyTransaction("coin", -4, "spent");
        world.Market.DoCurrencyTransaction("coin", 2, "after the debit");
        world.Settle();

        JsonArray queue = world.Batches()[1].Args!["queue"]!.AsArray();
        Assert.Equal([2, 3], queue.Select(e => (int)e!["mutation_index"]!));
        Assert.Equal([15, -4], queue.Select(e => (int)e!["parameters"]!["amount"]!));
        // CurrentMutationIndex is the next free index, here 5, so the last entry written is 4. The
        // account holds 1 + 15 - 4 = 12, and the local balance adds the waiting 2 to give 14.
        Assert.Equal(4, world.Journal.CurrentMutationIndex - 1);
        Assert.Equal(12L, world.Account.Balances["coin"]);
        Assert.Equal(14, world.Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public async Task An_acknowledgement_in_the_middle_removes_exactly_the_entries_up_to_it()
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        world.Boot();
        world.Register();
        world.StartMarket();
        world.Settle();
        // Drops the entries above 3 from the request before the normal handler sees it, so the
        // backend acknowledges only part of what was sent. ToList copies the matches first,
        // because removing from the array while enumerating it would throw.
        world.Backend.MapEndpoint("partial-online-data", r =>
        {
            JsonArray queue = r.Args!["queue"]!.AsArray();
            foreach (JsonNode? late in queue.Where(e => (int)e!["mutation_index"]! > 3).ToList())
            {
                queue.Remove(late);
            }

            return world.Backend.TakePartialOnlineData(r);
        });
        world.SetOnline(false);
        // Each quantity equals its entry's index, so a sum shows which entries it covers: 1 + 2 +
        // 3 = 6 reach the account and 4 + 5 = 9 stay pending.
        for (int i = 1; i <= 5; i++)
        {
            world.Market.DoInventoryTransaction(new VLServer.Requests.InventoryItem { code = "gem" }, i);
        }

        world.SetOnline(true);
        world.Journal.RequestSendToServer(true);
        world.Settle();

        Assert.Equal(3, world.Journal.LastMutationIndexSent);
        Assert.Equal([4, 5], world.Journal.GetPendingMutations().Select(m => m.mutationIndex));
        Assert.Equal([false, false, false, true, true], Enumerable.Range(1, 5).Select(i => DevicePreferences.HasKey("transhist_transaction_" + i)));
        Assert.Equal(6L, world.Account.Inventory["gem"]);
        Assert.Equal(9L, world.Journal.GetInventoryMutation("gem"));
    }

    [Fact]
    public async Task A_restart_reads_the_waiting_entries_back_counts_them_and_sends_them_at_once()
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        world.Boot();
        world.Register();
        world.StartMarket();
        world.Settle();
        world.SetOnline(false);
        world.Market.DoCurrencyTransaction("coin", 40, "offline reward");
        world.Market.DoCurrencyTransaction("coin", -15, "offline purchase");
        world.Market.DoInventoryTransaction(new VLServer.Requests.InventoryItem { code = "shield" }, 2);
        Assert.Empty(world.Batches());

        // Starting again offline leaves the stored entries as the only source of the balance, 40 -
        // 15 = 25.
        world.Restart(online: false);
        Assert.Equal(25, world.Market.GetBalanceForCurrency("coin"));
        Assert.Equal([1, 2, 3], world.Journal.GetPendingMutations().Select(m => m.mutationIndex));

        world.Restart();
        world.Settle();

        // Single also proves that the three entries travel together in one batch, in index order.
        Assert.Equal([1, 2, 3], world.Batches().Single().Args!["queue"]!.AsArray().Select(e => (int)e!["mutation_index"]!));
        Assert.Equal(25L, world.Account.Balances["coin"]);
        Assert.Equal(2L, world.Account.Inventory["shield"]);
        Assert.Empty(world.Journal.GetPendingMutations());
        Assert.Equal(25, world.Market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public async Task Before_a_player_exists_nothing_is_sent_and_the_entries_wait_for_the_next_start()
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        world.Launch();
        world.Market.DoCurrencyTransaction("coin", 10, "before registration");
        world.Settle();
        Assert.Empty(world.Batches());

        // The test registers the player and then restarts, and only after that start does it
        // expect entry 1 to reach the account.
        world.Register();
        world.Restart();
        world.Settle();

        Assert.Equal(10L, world.Account.Balances["coin"]);
        Assert.Empty(world.Journal.GetPendingMutations());
    }
}
