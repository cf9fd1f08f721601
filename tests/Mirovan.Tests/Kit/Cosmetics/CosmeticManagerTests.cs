/*
 * Exercises CosmeticManager on a KitHost: what it saves, which events it raises and which cosmetic
 * it offers next. Each test builds its manager through Catalogue, which writes the settings
 * document, fills in the authored cosmetics and steps the host once. The constructor's handlers
 * turn the static UnlockManager events into strings in m_events, so a test can compare both
 * content and order. Saved then reads back the lists stored under the manager's sub key.
 */
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Kit.Cosmetics;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that share static events
/// and manager instances don't overlap.
/// </summary>
[Collection("GameHost")]
public sealed class CosmeticManagerTests : IDisposable
{
    private const string SUB_KEY = "rocket";

    private readonly KitHost m_kit = new();
    private readonly List<string> m_events = [];

    public CosmeticManagerTests()
    {
        UnlockManager.CosmeticEquipped += id => m_events.Add("equipped " + id);
        UnlockManager.CosmeticUnlocked += id => m_events.Add("unlocked " + id);
        UnlockManager.CosmeticSkipped += id => m_events.Add("skipped " + id);
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>A catalogue of the ids given, the first the default, configured as on its first frame.</summary>
    private CosmeticManager Catalogue(string[] ids, string[]? order = null)
    {
        m_kit.Document = new GameSettings
        {
            gameplaySettings = new GameSettings.GameplaySettings
            {
                cosmeticSettings = new GameSettings.CosmeticSettings { cosmeticUnlockOrder = order },
                prizeBoxSettings = new GameSettings.PrizeBoxSettings { enabled = true },
                progressRewardSettings = new GameSettings.ProgressRewardSettings { isEnabled = true },
            },
        };
        // The sub key, the cosmetics and the default must be set before Host.Step, since the
        // manager sets itself up from them and from the settings document during that step.
        CosmeticManager manager = new GameObject("Cosmetics").AddComponent<CosmeticManager>();
        manager.m_subKey = SUB_KEY;
        manager.m_cosmetics = [.. ids.Select(id => new CosmeticData { clientID = id, localKey = "Cosmetics." + id })];
        manager.m_defaultCosmetic = manager.m_cosmetics[0];
        m_kit.Host.Step();
        return manager;
    }

    private List<string> Saved(string key) => m_kit.SaveData.GetList<string>(key, SUB_KEY);

    private static string[] Ids(IEnumerable<CosmeticData> list) => [.. list.Select(c => c.clientID)];

    [Fact]
    public void AFreshStoreOwnsEquipsAndHasSeenTheDefaultAndSavesItAtOnce()
    {
        CosmeticManager manager = Catalogue(["A", "B"]);

        // The default is saved as owned, seen and current during the first step, and no event
        // announces it, so listeners don't take it for a win.
        Assert.Equal(["A"], Saved(UnlockManager.UNLOCKED_ITEMS_KEY));
        Assert.Equal(["A"], Saved(UnlockManager.SEEN_COSMETICS_KEY));
        Assert.Equal("A", m_kit.SaveData.GetString(UnlockManager.CURRENT_COSMETIC_KEY, SUB_KEY, ""));
        Assert.Equal("A", manager.GetClientIDOfCurrentCosmetic());
        Assert.Empty(m_events);
    }

    [Fact]
    public void UnlockingEquipsBeforeItAnnouncesTheUnlockAndAnOwnedIdDoesNothing()
    {
        CosmeticManager manager = Catalogue(["A", "B", "C"]);

        // The second unlock of B adds neither an event nor a list entry. C is unlocked with false,
        // so it is owned and announced while B stays equipped.
        manager.UnlockItemWithClientID("B", true);
        manager.UnlockItemWithClientID("B", true);
        manager.UnlockItemWithClientID("C", false);

        Assert.Equal(["equipped B", "unlocked B", "unlocked C"], m_events);
        Assert.Equal(["A", "B", "C"], Saved(UnlockManager.UNLOCKED_ITEMS_KEY));
        Assert.Equal("B", manager.GetClientIDOfCurrentCosmetic());
    }

    [Fact]
    public void SkippingListsEveryTurnDownAndOwnedOrUnknownIdsChangeNothing()
    {
        CosmeticManager manager = Catalogue(["A", "B", "C"]);

        // B is recorded in both lists each time it is turned down, so the lists may hold
        // duplicates. A is owned and Z is not in the catalogue, so neither is recorded, and
        // equipping C leaves A current because C is not owned.
        manager.SkipItemWithClientID("B");
        manager.SkipItemWithClientID("B");
        manager.SkipItemWithClientID("A");
        manager.UnlockItemWithClientID("Z", true);
        manager.SkipItemWithClientID("Z");
        manager.EquipCosmetic("C");

        Assert.Equal(["skipped B", "skipped B"], m_events);
        Assert.Equal(["B", "B"], Saved(UnlockManager.SKIPPED_ITEMS_KEY));
        Assert.Equal(["A", "B", "B"], Saved(UnlockManager.SEEN_COSMETICS_KEY));
        Assert.Equal("A", manager.GetClientIDOfCurrentCosmetic());
        Assert.True(m_kit.Logged(LogLevel.Error, "Z  is not a valid unlock id"));
        Assert.True(m_kit.Logged(LogLevel.Error, "Z  is not a valid client id to skip"));
    }

    [Fact]
    public void TheRecordSurvivesARelaunch()
    {
        Catalogue(["A", "B", "C"]).UnlockItemWithClientID("C", true);
        m_kit.Relaunch();

        CosmeticManager manager = Catalogue(["A", "B", "C"]);

        Assert.Equal("C", manager.GetClientIDOfCurrentCosmetic());
        Assert.True(manager.HasUnlockedCosmetic("C"));
        // The two unlocks are the default A and the restored C; setting up again on a filled store
        // does not add A a second time.
        Assert.Equal(2, manager.NumberOfUnlocks());
    }

    [Fact]
    public void TheRemoteOrderReordersTheAuthoredCatalogueAtEveryUpdate()
    {
        CosmeticManager manager = Catalogue(["A", "B", "C", "D"], ["C", "A"]);
        // Ids the order leaves out drop from the catalogue: B and D are gone, B is no longer
        // valid, and looking it up falls back to the default A.
        Assert.Equal(["C", "A"], Ids(manager.GetAllCosmetics()));
        Assert.Equal("A", manager.GetCosmeticFromClientID("B").clientID);
        Assert.False(manager.IsClientIDValid("B"));

        // B returns although the previous order had removed it, so each update starts from the
        // authored list and not from the reduced one. The repeated A stays twice, and sending the
        // update twice adds nothing more.
        m_kit.Document.gameplaySettings!.cosmeticSettings!.cosmeticUnlockOrder = ["B", "A", "A"];
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        Assert.Equal(["B", "A", "A"], Ids(manager.GetAllCosmetics()));
        // A null order leaves the last applied list in place instead of restoring the authored
        // one.
        m_kit.Document.gameplaySettings.cosmeticSettings.cosmeticUnlockOrder = null;
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        Assert.Equal(["B", "A", "A"], Ids(manager.GetAllCosmetics()));
    }

    [Fact]
    public void CyclingWrapsThroughTheOwnedEntriesInCatalogueOrder()
    {
        CosmeticManager manager = Catalogue(["A", "B", "C"]);
        manager.UnlockItemWithClientID("C", true);

        // With A and C owned and C current, next wraps past the end to A, and previous steps over
        // the unowned B, also to A. Once A is current, going backwards wraps to C.
        Assert.Equal("A", manager.GetNextCosmeticID());
        Assert.Equal("A", manager.GetPreviousCosmeticID());
        manager.CycleForwardsThroughCosmetics();
        Assert.Equal("A", manager.GetClientIDOfCurrentCosmetic());
        manager.CycleBackwardThroughCosmetics();
        Assert.Equal("C", manager.GetClientIDOfCurrentCosmetic());
    }

    /// <summary>
    /// Columns are order, owned, skipped, saved index and expected id. With index 2 the search
    /// starts at C and passes over B although B is still free; index 3 lies past the end and gives
    /// null, as does an empty order.
    /// </summary>
    public static TheoryData<string[], string[], string[], int, string?> NextUnlocks => new()
    {
        { ["A", "B", "C"], ["A"], ["B"], 0, "C" },
        { ["A", "B", "C"], ["A", "B", "C"], [], 0, null },
        { ["A", "B", "C"], ["A"], [], 0, "B" },
        { ["A", "B", "C"], ["A"], [], 2, "C" },
        { ["A", "B", "C"], ["A"], [], 3, null },
        { [], ["A"], [], 0, null },
    };

    [Theory]
    [MemberData(nameof(NextUnlocks))]
    public void TheNextUnlockIsTheFirstOrderEntryFromTheSavedIndexNeitherOwnedNorSkipped(string[] order, string[] owned, string[] skipped, int index, string? expected)
    {
        CosmeticManager manager = Catalogue(["A", "B", "C"], order);
        // The first owned id is the default, which the manager already owns after its first step.
        foreach (string id in owned.Skip(1))
        {
            manager.UnlockItemWithClientID(id, false);
        }

        foreach (string id in skipped)
        {
            manager.SkipItemWithClientID(id);
        }

        // The index is written last, so the search starts from the row's value whatever the
        // unlocks and skips saved before it.
        m_kit.SaveData.SetInt(CosmeticManager.COSMETIC_UNLOCK_INDEX_KEY, null, index);

        Assert.Equal(expected, manager.GetNextUnlock()?.clientID);
    }

    [Fact]
    public void StrictModePassesOverAPartlyWonCosmetic()
    {
        CosmeticManager manager = Catalogue(["A", "B", "C"], ["A", "B", "C"]);
        // B has 40 saved as its progress. Strict mode therefore returns C, while the normal search
        // still returns B.
        m_kit.SaveData.SetFloat(BucketGameplaySubmodule.PROGRESS_REWARD_CURRENT_PROGRESS, "B", 40f);

        Assert.Equal("C", manager.GetNextUnlock(true)?.clientID);
        Assert.Equal("B", manager.GetNextUnlock(false)?.clientID);
    }

    [Fact]
    public void OnceEveryCosmeticIsSeenTheTurnedDownOnesAreOfferedAgain()
    {
        // B stands twice in the order, so four entries hold three ids. Skipping C completes the
        // seen set of A, B and C, and the repeated B must not hold back the reset that empties the
        // skipped list and cuts the seen list to the owned A.
        CosmeticManager manager = Catalogue(["A", "B", "C"], ["A", "B", "B", "C"]);
        manager.SkipItemWithClientID("B");
        Assert.Equal("C", manager.GetNextUnlock()?.clientID);

        manager.SkipItemWithClientID("C");

        Assert.Empty(Saved(UnlockManager.SKIPPED_ITEMS_KEY));
        Assert.Equal(["A"], Saved(UnlockManager.SEEN_COSMETICS_KEY));
        Assert.Equal("B", manager.GetNextUnlock()?.clientID);
    }
}
