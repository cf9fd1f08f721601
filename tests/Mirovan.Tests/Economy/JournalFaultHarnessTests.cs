/*
 * Plays one fixed scenario against a loopback backend, first without a kill to count the journal's
 * writes and then once per counted write with a kill after it. RunScenario wraps the backend's
 * batch endpoint so that queued faults spoil single answers, and gives its processes crashing
 * journals that share one clock. Books keeps what was issued and compares it with the backend's
 * totals plus the entries still waiting; it reaches journal and backend through the world, so it
 * outlives restarts. Two more tests use Books for frozen mode and for changes made before
 * registration. Boot must come before Register, and StartMarket before Books makes a change.
 */
using System.Text.Json.Nodes;
using Mirovan.Economy;
using Mirovan.TestBackend;
using Xunit.Abstractions;

namespace Mirovan.Tests.Economy;

/// <summary>
/// The journal under faults: the process killed after any one of its writes, answers lost after
/// the server applied a batch, acknowledgements repeated, late or beyond what was sent, the device
/// going offline, frozen mode and no player. After every step the books must balance: for every
/// currency and item, what the server applied plus what the journal still holds above the
/// server's last index equals what the game issued. At the end everything has reached the server.
/// </summary>
[Collection("GameHost")]
public sealed class JournalFaultHarnessTests(ITestOutputHelper output)
{
    private enum Kind
    {
        Credit,
        Debit,
        Item,
        Offline,
        Online,
        LoseAnswer,
        StaleAnswer,
        InflatedAnswer,
        Settle,
        Restart,
    }

    /// <summary>
    /// How the answer to a batch is spoilt. The backend has applied the batch before any of these
    /// takes effect, so they mislead the journal and leave the server's totals right.
    /// </summary>
    private enum Answer
    {
        Lose,
        Stale,
        Inflated,
    }

    /// <summary>
    /// A fault step stands before the change whose batch it should hit, because the fault is taken
    /// from the queue when a batch arrives. Without a kill the amounts add up to coin 22, gem 6 and
    /// star 7.
    /// </summary>
    private static readonly (Kind Kind, string Key, int Amount)[] Scenario =
    [
        (Kind.Credit, "coin", 10),
        (Kind.Credit, "coin", 5),
        (Kind.Credit, "coin", 7),
        (Kind.Item, "gem", 2),
        (Kind.Settle, "", 0),
        (Kind.Debit, "coin", -6),
        (Kind.Offline, "", 0),
        (Kind.Credit, "coin", 3),
        (Kind.Item, "gem", -1),
        (Kind.Debit, "coin", -2),
        (Kind.Online, "", 0),
        (Kind.Credit, "coin", 4),
        (Kind.Credit, "coin", 9),
        (Kind.Settle, "", 0),
        (Kind.LoseAnswer, "", 0),
        (Kind.Debit, "coin", -1),
        (Kind.Settle, "", 0),
        (Kind.StaleAnswer, "", 0),
        (Kind.Credit, "star", 8),
        (Kind.Debit, "coin", -3),
        (Kind.Settle, "", 0),
        (Kind.Restart, "", 0),
        (Kind.InflatedAnswer, "", 0),
        (Kind.Item, "gem", 5),
        (Kind.Debit, "star", -2),
        (Kind.Credit, "star", 1),
        (Kind.Settle, "", 0),
        (Kind.Debit, "coin", -4),
        (Kind.Settle, "", 0),
    ];

    [Fact]
    public async Task The_books_balance_after_a_kill_at_every_write_of_the_journal()
    {
        // With 0 no kill happens: the clock compares its count only after raising it, so the first
        // value compared is 1.
        int writes = await RunScenario(crashAt: 0);
        // With no writes the loop below would not run and the test would pass without trying a
        // kill.
        Assert.True(writes > 0);

        for (int crashAt = 1; crashAt <= writes; crashAt++)
        {
            // Each run builds its own backend, data folder and clock, so a kill leaves nothing
            // behind for the next run.
            await RunScenario(crashAt);
        }

        output.WriteLine("fault points tried: " + writes + " kills, one after each journal write of the scenario");
    }

    [Fact]
    public async Task In_frozen_mode_nothing_is_sent_and_everything_arrives_once_the_freeze_ends()
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        world.Boot();
        world.Register();
        world.StartMarket();
        world.Settle();
        world.Backend.FreezeRequests = true;
        world.Restart();
        world.RunUntil(() => world.Server.GetRequestsFrozen(), "frozen mode");
        var books = new Books(world);

        books.Credit("coin", 12);
        books.Debit("coin", -5);
        // Gives a batch that should not go out half a second to show itself before the list of
        // batches is checked.
        world.Pump(0.5);
        books.Check();
        Assert.Empty(world.Batches());
        // 12 - 5 = 7 has to come from the entries waiting on the device, since no batch has
        // reached the backend.
        Assert.Equal(7, world.Market.GetBalanceForCurrency("coin"));

        world.Backend.FreezeRequests = false;
        world.Restart();
        world.Settle();
        Assert.False(world.Server.GetRequestsFrozen());

        books.CheckAllArrived();
    }

    [Fact]
    public async Task Without_a_player_nothing_is_sent_and_everything_arrives_after_registration()
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        world.Launch();
        world.Settle();
        var books = new Books(world);
        books.Credit("coin", 30);
        books.Debit("coin", -10);
        books.Item("gem", 1);
        world.Settle();
        Assert.Empty(world.Batches());
        Assert.Equal(20, world.Market.GetBalanceForCurrency("coin"));

        world.Register();
        // The new process finds both the saved player and the entries made before there was one;
        // coin 30 - 10 = 20 and gem 1 must then reach that player's account.
        world.Restart();
        world.Settle();

        books.CheckAllArrived();
    }

    /// <summary>Plays the scenario once, killing the process after journal write <paramref name="crashAt"/>; answers the writes made.</summary>
    private static async Task<int> RunScenario(int crashAt)
    {
        await using EconomyWorld world = await EconomyWorld.StartAsync();
        var clock = new CrashingJournal.FaultClock { CrashAt = crashAt };
        // Must be set before StartMarket, which asks for the journal. The journals of later
        // processes get the same clock, so the write count goes on across restarts.
        world.NewJournal = () => new CrashingJournal(clock);
        var answers = new Queue<Answer>();
        int lastAnswered = 0;
        world.Backend.MapEndpoint("partial-online-data", r =>
        {
            // The batch is applied first; what follows changes only what the journal is told about
            // it.
            BackendAnswer answer = world.Backend.TakePartialOnlineData(r);
            int taken = world.Backend.AccountState(world.PlayerId).LastIndexTaken;
            int said = taken;
            lock (answers)
            {
                if (answers.TryDequeue(out Answer mode))
                {
                    if (mode == Answer.Lose)
                    {
                        return BackendAnswer.Error(400, "The answer was lost");
                    }

                    // If the backend has taken up to 9 and 7 was the highest index at an earlier
                    // answer, a stale answer says 7 and an inflated one 59.
                    said = mode == Answer.Stale ? lastAnswered : taken + 50;
                }

                // Follows what was taken, not what was said. A lost answer has returned above and
                // leaves it alone, so a later stale answer repeats an index from before the loss.
                lastAnswered = System.Math.Max(lastAnswered, taken);
            }

            foreach (KeyValuePair<string, JsonNode?> hit in answer.Resources["hits"]!.AsObject())
            {
                hit.Value!["current_mutation_index"] = said;
            }

            return answer;
        });
        world.Boot();
        world.Register();
        world.StartMarket();
        world.Settle();
        var books = new Books(world);
        bool online = true;

        foreach ((Kind kind, string key, int amount) in Scenario)
        {
            (string Key, int Amount)? inFlight = null;
            try
            {
                switch (kind)
                {
                    case Kind.Credit:
                    case Kind.Debit:
                        // Noted before the call, because a kill inside it skips the rest of the
                        // step and the books then lack this amount.
                        inFlight = ("bank:" + key, amount);
                        books.Credit(key, amount);
                        break;
                    case Kind.Item:
                        inFlight = ("item:" + key, amount);
                        books.Item(key, amount);
                        break;
                    case Kind.Offline:
                        online = false;
                        world.SetOnline(false);
                        break;
                    case Kind.Online:
                        online = true;
                        world.SetOnline(true);
                        break;
                    case Kind.LoseAnswer:
                    case Kind.StaleAnswer:
                    case Kind.InflatedAnswer:
                        lock (answers)
                        {
                            answers.Enqueue(kind switch
                            {
                                Kind.LoseAnswer => Answer.Lose,
                                Kind.StaleAnswer => Answer.Stale,
                                _ => Answer.Inflated,
                            });
                        }

                        break;
                    case Kind.Settle:
                        world.Settle();
                        break;
                    case Kind.Restart:
                        world.Restart(online);
                        break;
                }

                // Reached only if the step ran to its end; after a kill inside a change the value
                // stays for the books to resolve.
                inFlight = null;
            }
            catch (CrashingJournal.SimulatedCrash)
            {
            }

            // The image, not the exception, tells that the process died, so a crash caught before
            // it reached this loop is still handled. Crashed limits this to one kill per run.
            if (clock.Image != null && crashAt > 0 && clock.CrashAt == crashAt && !books.Crashed)
            {
                books.Crashed = true;
                world.CrashAndRestart(clock.Image, online);
                // While an image is set, each flush throws, so clearing it lets the new process's
                // journal write. The count has already reached CrashAt and only grows, so no
                // second kill follows.
                clock.Image = null;
                books.TakeOutcomeOfTheKilledChange(inFlight);
            }

            books.Check();
        }

        // Whatever state the scenario ended in, a last online process loads the entries left on
        // disk and sends them.
        world.SetOnline(true);
        world.Restart();
        world.Settle();
        books.CheckAllArrived();
        return clock.Writes;
    }

    /// <summary>What the game issued, per "bank:" or "item:" key, and the check of the books against server and journal.</summary>
    private sealed class Books(EconomyWorld world)
    {
        private readonly Dictionary<string, long> m_issued = new(StringComparer.Ordinal);

        public bool Crashed { get; set; }

        public void Credit(string code, int amount)
        {
            // The transaction comes before the booking, so if it throws, m_issued still holds the
            // total from before the change.
            world.Market.DoCurrencyTransaction(code, amount, "harness");
            Add("bank:" + code, amount);
        }

        /// <summary>
        /// The amount is passed on as it is, so a debit must already be negative.
        /// </summary>
        public void Debit(string code, int amount) => Credit(code, amount);

        public void Item(string code, int amount)
        {
            world.Journal.DoInventoryTransaction(code, amount);
            Add("item:" + code, amount);
        }

        /// <summary>A change the kill interrupted either reached the disk whole or not at all; the books take what happened.</summary>
        public void TakeOutcomeOfTheKilledChange((string Key, int Amount)? inFlight)
        {
            if (inFlight is not { } change)
            {
                return;
            }

            long held = Held(change.Key);
            long before = m_issued.GetValueOrDefault(change.Key);
            // With 22 coins issued and a debit of 6 killed, 22 and 16 are both accepted; any other
            // total means a change was torn, lost or counted twice.
            Assert.True(held == before || held == before + change.Amount,
                $"{change.Key}: {held} held, {before} issued before the killed change of {change.Amount}");
            // From here on the books follow the disk, and later checks are exact again.
            m_issued[change.Key] = held;
        }

        public void Check()
        {
            foreach ((string key, long issued) in m_issued)
            {
                long held = Held(key);
                Assert.True(held == issued, $"{key}: {issued} issued, {held} applied and waiting");
            }
        }

        public void CheckAllArrived()
        {
            Check();
            // Balanced books alone would also allow entries still waiting, so the journal has to
            // be empty as well.
            Assert.Empty(world.Journal.GetPendingMutations());
            Dictionary<string, long> totals = world.Backend.AccountState(world.PlayerId).Totals;
            foreach ((string key, long issued) in m_issued)
            {
                Assert.Equal(issued, totals.GetValueOrDefault(key));
            }
        }

        private void Add(string key, long amount) => m_issued[key] = m_issued.GetValueOrDefault(key) + amount;

        /// <summary>What the server applied plus what the journal holds above the server's last index.</summary>
        private long Held(string key)
        {
            (Dictionary<string, long> totals, int last) = world.Backend.AccountState(world.PlayerId);
            long pending = 0;
            foreach (Mutation mutation in world.Journal.GetPendingMutations())
            {
                string mutationKey = (mutation.objectType == MutationHistoryManager.ObjectType.BANK ? "bank:" : "item:")
                    + mutation.objectKey;
                // Entries the server has applied stay in the journal when their answer is lost. If
                // it has taken up to 5 and the journal holds 4, 5 and 6, only 6 counts here, as 4
                // and 5 are already in the totals.
                if (mutationKey == key && mutation.mutationIndex > last)
                {
                    pending += mutation.amount;
                }
            }

            return totals.GetValueOrDefault(key) + pending;
        }
    }
}
