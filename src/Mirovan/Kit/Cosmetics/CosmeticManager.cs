using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLGameSettings.GameSettings;

namespace VLGameplay;

/// <summary>
/// The catalogue of rocket skins, in the remote unlock order, with its default cosmetic, and the unlock
/// store that records what the player owns. Lookups never fail: an unknown id answers the default
/// cosmetic. Once every catalogue id has been owned or turned down, the turned-down ones are offered again.
/// </summary>
public class CosmeticManager : MonoSingleton<CosmeticManager>
{
    public const string COSMETIC_UNLOCK_INDEX_KEY = "cosmetic_unlock_index";

    public string m_subKey = string.Empty;
    public List<CosmeticData> m_cosmetics = [];
    public CosmeticData? m_defaultCosmetic;
    protected UnlockManager? m_cosmeticManager;

    // The catalogue as authored: every settings update filters this list, never the filtered one, so
    // an id the order dropped earlier comes back when a later order names it.
    private List<CosmeticData>? m_authoredCosmetics;
    private bool m_configured;

    /// <summary>The unlock store (configured on first use).</summary>
    public UnlockManager Store
    {
        get
        {
            EnsureConfigured();
            return m_cosmeticManager!;
        }
    }

    /// <summary>
    /// Applies the remote unlock order: the catalogue becomes, for each id of the order in turn, every
    /// authored entry with that id. Without the section or its order nothing changes.
    /// </summary>
    public void GameSettingsReceived()
    {
        string[]? order = Velmora.GetGameSettings()?.gameplaySettings?.cosmeticSettings?.cosmeticUnlockOrder;
        if (order == null)
        {
            return;
        }

        m_authoredCosmetics ??= [.. m_cosmetics];
        var ordered = new List<CosmeticData>();
        foreach (string id in order)
        {
            ordered.AddRange(m_authoredCosmetics.Where(c => c.clientID == id));
        }

        m_cosmetics = ordered;
    }

    public List<CosmeticData> GetAllCosmetics() => m_cosmetics;

    public int NumberOfCosmetics() => Math.Max(1, m_cosmetics.Count - 1);

    public CosmeticData GetCosmeticFromClientID(string? clientID) =>
        m_cosmetics.Find(c => c.clientID == clientID) ?? DefaultCosmetic;

    public bool IsClientIDValid(string? clientID) => !string.IsNullOrEmpty(clientID) && m_cosmetics.Exists(c => c.clientID == clientID);

    public List<CosmeticData> GetAllCosmeticsInGame(bool onlyIncludeUnlocked = false) =>
        onlyIncludeUnlocked ? m_cosmetics.FindAll(c => Store.HasUnlockedItem(c.clientID)) : [.. m_cosmetics];

    public List<CosmeticData> GetAllSkippableCosmeticsInGame(bool onlyIncludeUnlocked = false) =>
        onlyIncludeUnlocked
            ? m_cosmetics.FindAll(c => Store.HasUnlockedItem(c.clientID) || Store.HasSkippedItem(c.clientID))
            : [.. m_cosmetics];

    public string ClientIDFromUnlockedIndex(int index, bool onlyIncludeUnlocked = false) =>
        IdAt(GetAllCosmeticsInGame(onlyIncludeUnlocked), index);

    public string ClientIDFromUnlockedSkipIndex(int index, bool onlyIncludeUnlocked = false) =>
        IdAt(GetAllSkippableCosmeticsInGame(onlyIncludeUnlocked), index);

    public int GetIndexBasedOnCurrentEquipped(bool onlyIncludeUnlocked = false) =>
        GetAllCosmeticsInGame(onlyIncludeUnlocked).IndexOf(GetEquippedCosmetic());

    public int GetIndexBasedOnSkippableEquipped(bool onlyIncludeUnlocked = false) =>
        GetAllSkippableCosmeticsInGame(onlyIncludeUnlocked).IndexOf(GetEquippedCosmetic());

    public CosmeticData GetEquippedCosmetic() => GetCosmeticFromClientID(Store.GetCurrentCosmetic());

    public GameObject? GetEquipped() => GetEquippedCosmetic().gameObject;

    public string GetClientIDOfCurrentCosmetic() => Store.GetCurrentCosmetic();

    public void EquipCosmetic(string clientID) => Store.Equip(clientID);

    /// <summary>The owned catalogue entry after the equipped one, wrapping to the first.</summary>
    public string GetNextCosmeticID()
    {
        int n = NumberOfUnlocks();
        int b = GetIndexBasedOnCurrentEquipped(true);
        return ClientIDFromUnlockedIndex(b + 1 > n - 1 ? 0 : b + 1, true);
    }

    /// <summary>The owned catalogue entry before the equipped one, wrapping to the last.</summary>
    public string GetPreviousCosmeticID()
    {
        int n = NumberOfUnlocks();
        int b = GetIndexBasedOnCurrentEquipped(true);
        return ClientIDFromUnlockedIndex(b - 1 < 0 ? n - 1 : b - 1, true);
    }

    /// <summary>As <see cref="GetNextCosmeticID"/> over the owned or turned-down entries.</summary>
    public string GetNextSkippableCosmeticID()
    {
        int n = NumberOfUnlocks();
        int b = GetIndexBasedOnSkippableEquipped(true);
        return ClientIDFromUnlockedSkipIndex(b + 1 > n - 1 ? 0 : b + 1, true);
    }

    public CosmeticData GetNextCosmetic() => GetCosmeticFromClientID(GetNextCosmeticID());

    public CosmeticData GetNextSkippableCosmetic() => GetCosmeticFromClientID(GetNextCosmeticID());

    /// <summary>Equips the next owned cosmetic; a position outside the owned entries changes nothing.</summary>
    public void CycleForwardsThroughCosmetics() => Store.Equip(GetNextCosmeticID());

    public void CycleBackwardThroughCosmetics() => Store.Equip(GetPreviousCosmeticID());

    public int NumberOfUnlocks() => Store.NumberOfCosmeticsUnlocked();

    public void UnlockItemWithClientID(string clientID, bool equip)
    {
        if (!IsClientIDValid(clientID))
        {
            Log.Error(clientID + "  is not a valid unlock id");
            return;
        }

        Store.UnlockItemWithClientID(clientID, equip);
        CheckSeenCosmetics();
    }

    public void SkipItemWithClientID(string clientID)
    {
        if (!IsClientIDValid(clientID))
        {
            Log.Error(clientID + "  is not a valid client id to skip");
            return;
        }

        Store.SkipItemWithClientID(clientID);
        CheckSeenCosmetics();
    }

    public bool HasUnlockedCosmetic(string clientID) => Store.HasUnlockedItem(clientID);

    public bool HasSkippedCosmetic(string clientID) => Store.HasSkippedItem(clientID);

    /// <summary>Every id of the remote unlock order is owned (true without an order).</summary>
    public bool HasUnlockedAllItemsInCosmeticOrder()
    {
        string[]? order = UnlockOrder;
        return order == null || order.All(Store.HasUnlockedItem);
    }

    /// <summary>
    /// The first cosmetic of the remote unlock order, from the saved start position on, that is neither
    /// owned nor turned down (nor, in strict mode, partly won); none when every entry is passed over.
    /// </summary>
    public CosmeticData? GetNextUnlock(bool ignoreAnyItemWithProgress = false)
    {
        string[]? order = UnlockOrder;
        if (order == null)
        {
            return null;
        }

        bool strict = ignoreAnyItemWithProgress && PrizeManager.IsEnabled()
            && (Velmora.GetGameSettings()?.gameplaySettings?.progressRewardSettings?.isEnabled ?? false);
        int start = Math.Max(0, Velmora.GetInt(COSMETIC_UNLOCK_INDEX_KEY, 0));
        for (int i = start; i < order.Length; i++)
        {
            string id = order[i];
            bool passed = Store.HasUnlockedItem(id) || Store.HasSkippedItem(id)
                || (strict && Velmora.GetFloat(BucketGameplaySubmodule.PROGRESS_REWARD_CURRENT_PROGRESS, 0f, id) > 0f);
            if (!passed)
            {
                return GetCosmeticFromClientID(id);
            }
        }

        return null;
    }

    protected override void Init()
    {
        GameSettingsEvents.GameSettingsUpdated += GameSettingsReceived;
        m_cosmeticManager = new UnlockManager();
    }

    protected override void Start() => EnsureConfigured();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GameSettingsEvents.GameSettingsUpdated -= GameSettingsReceived;
    }

    private static string[]? UnlockOrder => Velmora.GetGameSettings()?.gameplaySettings?.cosmeticSettings?.cosmeticUnlockOrder;

    private CosmeticData DefaultCosmetic => m_defaultCosmetic ?? new CosmeticData();

    private static string IdAt(List<CosmeticData> list, int index) =>
        index >= 0 && index < list.Count ? list[index].clientID : string.Empty;

    // The first frame's work, run early when a caller needs the store before it.
    private void EnsureConfigured()
    {
        if (m_configured)
        {
            return;
        }

        m_configured = true;
        m_cosmeticManager ??= new UnlockManager();
        GameSettingsReceived();
        m_cosmeticManager.ConfigureSystem(DefaultCosmetic.clientID, m_subKey);
    }

    /// <summary>
    /// Once every distinct catalogue id has been owned or turned down, the turned-down ones leave the
    /// seen list and the skipped list is cleared, so they are offered again.
    /// </summary>
    private void CheckSeenCosmetics()
    {
        UnlockManager store = Store;
        if (store.GetSeenCosmeticCount() == 0)
        {
            return;
        }

        HashSet<string> catalogue = [.. m_cosmetics.Select(c => c.clientID)];
        List<string> seen = [.. store.GetSeenCosmetics()];
        if (!catalogue.IsSubsetOf(seen))
        {
            return;
        }

        foreach (string id in catalogue.Where(store.HasSkippedItem))
        {
            while (seen.Contains(id))
            {
                store.RemoveFromSeenCosmetics(id);
                seen.Remove(id);
            }
        }

        store.ClearSkippedItems();
    }
}
