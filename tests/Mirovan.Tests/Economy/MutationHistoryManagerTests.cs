/*
 * Pins down how MutationHistoryManager numbers, stores, acknowledges and reloads its entries, on a
 * device whose preferences the tests read and edit directly. Journal starts one with the network
 * on or off; the two longer helpers bring it to a known state, either five entries sent and a
 * sixth not, or three entries held and their stored indexes damaged. To test loading, entries are
 * made, preference keys edited and saved, the device restarted and a second journal started on it.
 * Several tests check the journal and its stored keys side by side, because the next start relies
 * on the keys.
 */
using Mirovan.Engine.Core;
using Mirovan.Economy;
using Mirovan.Foundation;
using Mirovan.Engine.Device;
using Mirovan.Server;
using Mirovan.Tests.Foundation;

namespace Mirovan.Tests.Economy;

/// <summary>The journal on its own device: acknowledgements, merging limits, loading and sums.</summary>
[Collection("GameHost")]
public sealed class MutationHistoryManagerTests
{
    private static MutationHistoryManager Journal(DeviceFixture device, bool online = false)
    {
        // Reachability is set before Initialise, so the journal already starts with the wanted
        // network state.
        device.Device.Reachability.InternetReachability =
            online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var journal = new MutationHistoryManager();
        using (Log.Capture())
        {
            journal.Initialise();
        }

        return journal;
    }

    /// <summary>Entries 1 to 5 go out in a batch (no server answers it); entry 6 is made afterwards.</summary>
    private static MutationHistoryManager FiveSentOneLater(DeviceFixture device)
    {
        MutationHistoryManager journal = Journal(device);
        for (int i = 1; i <= 5; i++)
        {
            // Amount and index are the same number here, which lets a test add up indexes to get
            // the expected amount.
            journal.DoInventoryTransaction("gem", i);
        }

        device.Device.Reachability.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        using (Log.Capture())
        {
            journal.RequestSendToServer(true);
        }

        // Offline again before entry 6 is made, so it stays unsent and the last entry sent is 5.
        device.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        journal.DoInventoryTransaction("gem", 6);
        return journal;
    }

    /// <summary>
    /// An acknowledgement lower than or equal to the last one changes nothing, and one above 5
    /// removes entries only up to 5, since 6 was never sent. 99 also moves the next index to 100,
    /// past what the server claims to have seen, while int.MaxValue leaves it at 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 3, new[] { 4, 5, 6 }, 7)]
    [InlineData(new[] { 4, 2 }, 4, new[] { 5, 6 }, 7)]
    [InlineData(new[] { 4, 4 }, 4, new[] { 5, 6 }, 7)]
    [InlineData(new[] { 0 }, 0, new[] { 1, 2, 3, 4, 5, 6 }, 7)]
    [InlineData(new[] { 6 }, 5, new[] { 6 }, 7)]
    [InlineData(new[] { 99 }, 5, new[] { 6 }, 100)]
    [InlineData(new[] { 99, 3 }, 5, new[] { 6 }, 100)]
    [InlineData(new[] { int.MaxValue }, 5, new[] { 6 }, 7)]
    public void Acknowledgements_count_only_between_the_last_one_and_the_last_entry_sent(
        int[] acknowledgements, int lastSent, int[] pending, int next)
    {
        using var device = new DeviceFixture();
        MutationHistoryManager journal = FiveSentOneLater(device);

        using (Log.Capture())
        {
            foreach (int acknowledged in acknowledgements)
            {
                journal.ClearQueue(acknowledged);
            }
        }

        Assert.Equal(lastSent, journal.LastMutationIndexSent);
        Assert.Equal(lastSent, DevicePreferences.GetInt("last_transhist_transaction_id"));
        Assert.Equal(pending, journal.GetPendingMutations().Select(m => m.mutationIndex));
        // Entry i carries amount i, so with 4, 5 and 6 pending the expected sum is 15.
        Assert.Equal(pending.Sum(), journal.GetInventoryMutation("gem"));
        // An entry has its own preference key exactly as long as it is pending; a key left behind
        // would bring the entry back at the next start.
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(pending.Contains(i), DevicePreferences.HasKey("transhist_transaction_" + i)));
        Assert.Equal(next, journal.CurrentMutationIndex);
    }

    [Fact]
    public void A_merge_that_would_overflow_starts_a_new_entry_and_the_sums_are_64_bit()
    {
        using var device = new DeviceFixture();
        device.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        var market = new MarketManager();
        using (Log.Capture())
        {
            market.Initialise(null);
        }

        market.DoCurrencyTransaction("coin", 1, "small");
        market.DoCurrencyTransaction("coin", int.MaxValue - 10, "big");
        market.DoCurrencyTransaction("coin", 20, "more");

        MutationHistoryManager journal = market.MutationHistory!;
        Assert.Equal([1, int.MaxValue - 10, 20], journal.GetPendingMutations().Select(m => m.amount));
        // 1 + 2147483637 + 20 = 2147483658, which is 11 more than an int can hold; the cast makes
        // the expected value a long before 11 is added.
        Assert.Equal((long)int.MaxValue + 11, journal.GetBankMutation("coin"));
        // The balance is an int and stops at its maximum, while the journal keeps the full sum.
        Assert.Equal(int.MaxValue, market.GetBalanceForCurrency("coin"));

        market.DoCurrencyTransaction("coin", -int.MaxValue, "spent");
        // 2147483658 - 2147483647 = 11, so the limit applies only when the balance is read and the
        // excess was not lost.
        Assert.Equal(11, market.GetBalanceForCurrency("coin"));
    }

    [Fact]
    public void Offline_credits_merge_until_a_debit_and_every_item_change_and_debit_has_its_own_entry()
    {
        using var device = new DeviceFixture();
        MutationHistoryManager journal = Journal(device);
        journal.DoBankTransaction("coin", 5, "a");
        journal.DoBankTransaction("coin", 5, "b");
        journal.DoBankTransaction("star", 5, "c");
        journal.DoBankTransaction("coin", -3, "d");
        journal.DoBankTransaction("coin", 4, "e");
        journal.DoInventoryTransaction("gem", 1);
        journal.DoInventoryTransaction("gem", 1);
        // A change of zero is refused with false and leaves no entry in the list below.
        Assert.False(journal.DoBankTransaction("coin", 0, "nothing"));

        // Seven changes give seven entries in the order of the calls, even the two equal gem
        // changes. Item entries get no description, which is compared as empty text.
        Assert.Equal(
            [("coin", 5, "a"), ("coin", 5, "b"), ("star", 5, "c"), ("coin", -3, "d"), ("coin", 4, "e"), ("gem", 1, ""), ("gem", 1, "")],
            journal.GetPendingMutations().Select(m => (m.objectKey!, m.amount, m.description ?? "")));
    }

    [Fact]
    public void Loading_skips_unreadable_entries_and_finds_entries_above_the_stored_next_index()
    {
        using var device = new DeviceFixture();
        MutationHistoryManager first = Journal(device);
        for (int i = 0; i < 4; i++)
        {
            first.DoInventoryTransaction("gem", 10);
        }

        // Four entries had moved the next index to 5; setting it back to 2 leaves 3 and 4 above
        // it, where loading must still find them.
        DevicePreferences.SetInt("transhist_transaction_id", 2);
        DevicePreferences.SetString("transhist_transaction_2", "{not json");
        // A copy of entry 4 under key 9, with the index inside the text changed too, so that key
        // and content agree.
        DevicePreferences.SetString("transhist_transaction_9", DevicePreferences.GetString("transhist_transaction_4").Replace("\"mutationIndex\":4", "\"mutationIndex\":9", StringComparison.Ordinal));
        DevicePreferences.Save();
        device.Restart();

        MutationHistoryManager journal;
        // Opened before the journal starts, because the message about entry 2 is logged while
        // loading.
        using (LogCapture log = Log.Capture())
        {
            journal = Journal(device);
            Assert.Contains(log.Messages, l => l.Contains("Journal entry 2 is unreadable", StringComparison.Ordinal));
        }

        Assert.Equal([1, 3, 4, 9], journal.GetPendingMutations().Select(m => m.mutationIndex));
        // One above the highest entry found, 9, so that a new entry cannot overwrite a held one;
        // the line below checks that the corrected value was stored as well.
        Assert.Equal(10, journal.CurrentMutationIndex);
        Assert.Equal(10, DevicePreferences.GetInt("transhist_transaction_id"));
        // Entries 1, 3, 4 and the copy at 9 hold 10 each; the unreadable entry adds nothing.
        Assert.Equal(40, journal.GetInventoryMutation("gem"));
    }

    /// <summary>Three entries offline, then the named stored indexes damaged to the given value, and a restart.</summary>
    private static MutationHistoryManager ThreeHeldThenDamaged(DeviceFixture device, string[] keys, int value, out List<string> log)
    {
        MutationHistoryManager first = Journal(device);
        for (int i = 1; i <= 3; i++)
        {
            first.DoInventoryTransaction("gem", i);
        }

        foreach (string key in keys)
        {
            DevicePreferences.SetInt(key, value);
        }

        DevicePreferences.Save();
        device.Restart();
        using LogCapture scope = Log.Capture();
        MutationHistoryManager journal = Journal(device);
        // Copied into a list because the capture is disposed when this method returns.
        log = [.. scope.Messages];
        return journal;
    }

    /// <summary>
    /// The next index may be one more than the last acknowledged index may be, because it points
    /// past the last entry given out. The rebuilt value 4 is the highest held entry, 3, plus one.
    /// </summary>
    public static TheoryData<string[], int, string[]> DamagedIndexes => new()
    {
        { [MutationHistoryManager.CURRENT_INDEX_KEY], int.MaxValue, ["stored next index 2147483647 is outside 1 to 1000000001; it is rebuilt from the entries held as 4"] },
        { [MutationHistoryManager.LAST_SENT_INDEX_KEY], int.MaxValue, ["stored last acknowledged index 2147483647 is outside 0 to 1000000000; it counts as 0"] },
        { [MutationHistoryManager.CURRENT_INDEX_KEY, MutationHistoryManager.LAST_SENT_INDEX_KEY], int.MaxValue, ["next index 2147483647", "last acknowledged index 2147483647"] },
        { [MutationHistoryManager.CURRENT_INDEX_KEY, MutationHistoryManager.LAST_SENT_INDEX_KEY], int.MinValue, ["next index -2147483648", "last acknowledged index -2147483648"] },
    };

    [Theory]
    [MemberData(nameof(DamagedIndexes))]
    public void A_stored_index_outside_the_journal_range_is_rebuilt_from_the_entries_held_and_never_wraps(string[] keys, int value, string[] logged)
    {
        using var device = new DeviceFixture();

        MutationHistoryManager journal = ThreeHeldThenDamaged(device, keys, value, out List<string> log);

        Assert.All(logged, text => Assert.Contains(log, line => line.Contains(text, StringComparison.Ordinal)));
        Assert.Equal([1, 2, 3], journal.GetPendingMutations().Select(m => m.mutationIndex));
        Assert.Equal(0, journal.LastMutationIndexSent);
        Assert.Equal(4, journal.CurrentMutationIndex);
        Assert.Equal(4, DevicePreferences.GetInt(MutationHistoryManager.CURRENT_INDEX_KEY));
        // New entries must go on at 4 and 5; a damaged value still in use would show here as a
        // refused change or a wrong index.
        Assert.True(journal.DoInventoryTransaction("gem", 4));
        Assert.True(journal.DoInventoryTransaction("gem", 5));
        Assert.Equal([1, 2, 3, 4, 5], journal.GetPendingMutations().Select(m => m.mutationIndex));
        Assert.Equal((6, 6), (journal.CurrentMutationIndex, DevicePreferences.GetInt(MutationHistoryManager.CURRENT_INDEX_KEY)));
        using (Log.Capture())
        {
            // No batch was sent in this test, yet 3 is accepted for the entries loaded from disk;
            // 4 and 5, made since, stay.
            journal.ClearQueue(3);
        }

        Assert.Equal([4, 5], journal.GetPendingMutations().Select(m => m.mutationIndex));
        Assert.Equal((3, 6), (DevicePreferences.GetInt(MutationHistoryManager.LAST_SENT_INDEX_KEY), journal.CurrentMutationIndex));
    }

    [Fact]
    public void Entries_far_above_the_stored_next_index_are_found_and_keys_past_the_range_are_skipped()
    {
        using var device = new DeviceFixture();
        MutationHistoryManager first = Journal(device);
        first.DoInventoryTransaction("gem", 10);
        string entry = DevicePreferences.GetString("transhist_transaction_1");
        DevicePreferences.SetString("transhist_transaction_5000", entry.Replace("\"mutationIndex\":1", "\"mutationIndex\":5000", StringComparison.Ordinal));
        // This entry is well formed, but its index lies outside the journal's range, and one more
        // would overflow an int.
        DevicePreferences.SetString("transhist_transaction_2147483647", entry.Replace("\"mutationIndex\":1", "\"mutationIndex\":2147483647", StringComparison.Ordinal));
        // The digits have leading zeros and the content is a copy of entry 1; it must show up
        // neither as entry 12 nor as a second entry 1.
        DevicePreferences.SetString("transhist_transaction_0012", entry);
        DevicePreferences.Save();
        device.Restart();

        MutationHistoryManager journal;
        using (LogCapture log = Log.Capture())
        {
            journal = Journal(device);
            Assert.Contains(log.Messages, l => l.Contains("Journal entry 5000 lay above the stored next index", StringComparison.Ordinal));
            Assert.Contains(log.Messages, l => l.Contains("Journal entry 2147483647 lies beyond any index", StringComparison.Ordinal));
        }

        Assert.Equal([1, 5000], journal.GetPendingMutations().Select(m => m.mutationIndex));
        Assert.Equal(5001, journal.CurrentMutationIndex);
        // Skipping leaves the stored text in place; loading does not delete it.
        Assert.True(DevicePreferences.HasKey("transhist_transaction_2147483647"));
    }

    [Fact]
    public void At_the_last_index_a_change_that_needs_an_entry_is_refused_and_no_index_wraps()
    {
        using var device = new DeviceFixture();
        // Set before the journal starts, so its first entry takes the highest index allowed.
        DevicePreferences.SetInt(MutationHistoryManager.CURRENT_INDEX_KEY, MutationHistoryManager.MAX_INDEX);
        MutationHistoryManager journal = Journal(device);

        Assert.True(journal.DoInventoryTransaction("gem", 1));
        using (LogCapture log = Log.Capture())
        {
            Assert.False(journal.DoInventoryTransaction("gem", 2));
            Assert.Contains(log.Messages, l => l.Contains("has given out its last index", StringComparison.Ordinal));
        }

        Assert.Equal([MutationHistoryManager.MAX_INDEX], journal.GetPendingMutations().Select(m => m.mutationIndex));
        // One past the last index is a valid stored next index and means that none are left; the
        // refused change has not moved it.
        Assert.Equal(MutationHistoryManager.MAX_INDEX + 1, journal.CurrentMutationIndex);
        // The refused amount of 2 is not in the sum either, so the caller can rely on false
        // meaning that nothing was recorded.
        Assert.Equal(1, journal.GetInventoryMutation("gem"));
    }
}
