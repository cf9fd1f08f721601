using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// The saved record of the cosmetics the player owns, has turned down and has seen, and of the one
/// equipped. Every change is saved at once and announced through the static events; the catalogue
/// (<see cref="CosmeticManager"/>) validates ids before they reach the store.
/// </summary>
public class UnlockManager
{
    public const string UNLOCKED_ITEMS_KEY = "unlocked_items";
    public const string SKIPPED_ITEMS_KEY = "skipped_items";
    public const string SEEN_COSMETICS_KEY = "seen_cosmetics";
    public const string CURRENT_COSMETIC_KEY = "current_cosmetic";

    protected string m_defaultCosmetic = string.Empty;
    protected string m_subKey = string.Empty;
    protected List<string> m_unlockedItems = [];
    protected List<string> m_skippedItems = [];
    protected List<string> m_seenCosmetics = [];
    protected string m_currentCosmeticItem = string.Empty;

    static UnlockManager()
    {
        StaticState.Register(() =>
        {
            CosmeticEquipped = null;
            CosmeticUnlocked = null;
            CosmeticSkipped = null;
        });
    }

    public static event StringDelegate? CosmeticEquipped;

    public static event StringDelegate? CosmeticUnlocked;

    public static event StringDelegate? CosmeticSkipped;

    public static void SendCosmeticEquippedEvent(string clientID) => CosmeticEquipped?.Invoke(clientID);

    public static void SendCosmeticUnlockedEvent(string clientID) => CosmeticUnlocked?.Invoke(clientID);

    public static void SendCosmeticSkippedEvent(string clientID) => CosmeticSkipped?.Invoke(clientID);

    /// <summary>
    /// Loads the saved record; a fresh player owns, equips and has seen <paramref name="defaultCosmetic"/>,
    /// saved at once. Raises nothing.
    /// </summary>
    public void ConfigureSystem(string defaultCosmetic, string subKey)
    {
        m_defaultCosmetic = defaultCosmetic ?? string.Empty;
        m_subKey = subKey ?? string.Empty;
        m_seenCosmetics = Velmora.GetList<string>(SEEN_COSMETICS_KEY, m_subKey);
        m_unlockedItems = Velmora.GetList<string>(UNLOCKED_ITEMS_KEY, m_subKey);
        if (m_unlockedItems.Count == 0)
        {
            m_unlockedItems = [m_defaultCosmetic];
            m_currentCosmeticItem = m_defaultCosmetic;
            m_seenCosmetics.Add(m_defaultCosmetic);
            Save();
        }
        else
        {
            m_currentCosmeticItem = Velmora.GetString(CURRENT_COSMETIC_KEY, m_defaultCosmetic, m_subKey);
        }

        m_skippedItems = Velmora.GetList<string>(SKIPPED_ITEMS_KEY, m_subKey);
    }

    /// <summary>Owns a new id (equipping it first when asked), marks it seen and announces it; an empty or owned id is ignored.</summary>
    public void UnlockItemWithClientID(string clientID, bool equip = true)
    {
        if (string.IsNullOrEmpty(clientID) || m_unlockedItems.Contains(clientID))
        {
            return;
        }

        m_unlockedItems.Add(clientID);
        if (equip)
        {
            Equip(clientID);
        }

        m_seenCosmetics.Add(clientID);
        SendCosmeticUnlockedEvent(clientID);
        Save();
    }

    /// <summary>Equips an owned id; any other id changes nothing.</summary>
    public void Equip(string clientID)
    {
        if (!HasUnlockedItem(clientID))
        {
            return;
        }

        m_currentCosmeticItem = clientID;
        SendCosmeticEquippedEvent(clientID);
        Save();
    }

    /// <summary>Records a turned-down id (not owned, not empty) as skipped and seen; saves in every case.</summary>
    public void SkipItemWithClientID(string clientID)
    {
        if (!string.IsNullOrEmpty(clientID) && !m_unlockedItems.Contains(clientID))
        {
            m_skippedItems.Add(clientID);
            m_seenCosmetics.Add(clientID);
            SendCosmeticSkippedEvent(clientID);
        }

        Save();
    }

    public void RemoveUnlock(string clientID)
    {
        if (m_unlockedItems.Remove(clientID))
        {
            Save();
        }
    }

    public void ClearSkippedItems()
    {
        m_skippedItems.Clear();
        Save();
    }

    /// <summary>Forgets one sighting of the id; saved with the next change.</summary>
    public void RemoveFromSeenCosmetics(string clientID) => m_seenCosmetics.Remove(clientID);

    public int NumberOfCosmeticsUnlocked() => m_unlockedItems.Count;

    public int NumberOfCosmeticsSkipped() => m_skippedItems.Count;

    public int GetSeenCosmeticCount() => m_seenCosmetics.Count;

    public List<string> GetUnlockedItems() => m_unlockedItems;

    /// <summary>The ids unlocked or turned down so far, in order (an id may repeat).</summary>
    public IReadOnlyList<string> GetSeenCosmetics() => m_seenCosmetics;

    public bool HasUnlockedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_unlockedItems.Contains(clientID);

    public bool HasSkippedItem(string clientID) => !string.IsNullOrEmpty(clientID) && m_skippedItems.Contains(clientID);

    /// <summary>The saved equipped id, the default id when none is saved.</summary>
    public string GetCurrentCosmetic() => Velmora.GetString(CURRENT_COSMETIC_KEY, m_defaultCosmetic, m_subKey);

    /// <summary>Writes the four values and flushes them to the device at once.</summary>
    public void Save()
    {
        Velmora.SetList(UNLOCKED_ITEMS_KEY, m_unlockedItems, m_subKey);
        Velmora.SetString(CURRENT_COSMETIC_KEY, m_currentCosmeticItem, m_subKey);
        Velmora.SetList(SKIPPED_ITEMS_KEY, m_skippedItems, m_subKey);
        Velmora.SetList(SEEN_COSMETICS_KEY, m_seenCosmetics, m_subKey);
        Velmora.Save();
    }
}
