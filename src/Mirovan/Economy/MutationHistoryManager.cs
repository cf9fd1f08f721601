using Mirovan.Engine.Core;
using System.Collections;
using System.Globalization;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Foundation;
using Mirovan.Server;
using VLCore.Utils;
using VLGameSettings.GameSettings;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Economy;

/// <summary>
/// The journal of balance and quantity changes that the server has not acknowledged yet. Every
/// change is one entry in the preferences (positive bank changes merge into the last entry while
/// the merge window is open), counted into the balances at once and sent in batches with POST
/// "partial-online-data". The server answers the index of the last entry it has taken, and every
/// entry up to it is deleted. The next index is written (and flushed) before the entry that takes
/// it, so a crash between the two writes leaves a gap, never an index given out twice; loading
/// reads the entries the preferences hold, above the stored next index too (a lost write leaves
/// them there), and never walks the indexes between them. An entry that has gone out in a batch
/// never takes another change: the server may already have applied it. Indexes stay at most
/// <see cref="MAX_INDEX"/>, so no index arithmetic wraps.
/// </summary>
public class MutationHistoryManager
{
    public const int DEFAULT_TIMEOUT = 10000;
    public const int DEFAULT_POSITIVE_MUTATIONS_COUNT = 10;
    public const string TYPE_TRANSACTION = "transaction";

    public const string CURRENT_INDEX_KEY = "transhist_transaction_id";
    public const string LAST_SENT_INDEX_KEY = "last_transhist_transaction_id";
    public const string ENTRY_KEY_PREFIX = "transhist_transaction_";

    /// <summary>
    /// The highest index an entry may take: a billion changes, each its own flushed write, is beyond
    /// any play, and it leaves a billion indexes before the 32-bit range ends. A stored index above it
    /// is damage and is rebuilt from the entries held.
    /// </summary>
    public const int MAX_INDEX = 1_000_000_000;

    protected Dictionary<string, int> m_bankCapTree = new(StringComparer.Ordinal);
    protected Dictionary<string, int> m_inventoryCapTree = new(StringComparer.Ordinal);
    protected Dictionary<string, List<Mutation>> m_bankMutationTree = new(StringComparer.Ordinal);
    protected Dictionary<string, List<Mutation>> m_inventoryMutationTree = new(StringComparer.Ordinal);
    protected Mutation? m_lastMutation;
    protected bool m_lastMutationIsValid;
    protected Dictionary<string, long> m_bankMutationValue = new(StringComparer.Ordinal);
    protected Dictionary<string, long> m_inventoryMutationValue = new(StringComparer.Ordinal);
    protected int m_lastMutationIndexSent;
    protected int m_currentMutationIndex = 1;
    protected long m_timeStamp;
    protected bool m_canSendToServer;
    protected int m_positiveMutationCount;
    protected int m_timeOutMax = DEFAULT_TIMEOUT;
    protected int m_mutationCountMax = DEFAULT_POSITIVE_MUTATIONS_COUNT;

    /// <summary>The highest index that has gone out in a batch; no acknowledgement can cover more.</summary>
    protected int m_highestIndexSent;

    public enum ObjectType
    {
        BANK = 0,
        INVENTORY = 1,
    }

    public int CurrentMutationIndex => m_currentMutationIndex;

    public int LastMutationIndexSent => m_lastMutationIndexSent;

    public int TimeOutMax => m_timeOutMax;

    public int MutationCountMax => m_mutationCountMax;

    public static string EntryKey(int index) => ENTRY_KEY_PREFIX + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the limits from the settings, loads the waiting entries and sends them at once.</summary>
    public virtual void Initialise()
    {
        MutationHistorySettings? settings = Corvane.GameSettings?.GetGameSettings()?.mutationHistorySettings;
        if (settings != null)
        {
            m_timeOutMax = Math.Max(settings.defaultTimeOut, DEFAULT_TIMEOUT);
            m_mutationCountMax = Math.Max(settings.defaultPositiveMutationsCount, DEFAULT_POSITIVE_MUTATIONS_COUNT);
        }

        LoadMutations();
        RequestSendToServer(true);
    }

    /// <summary>Every waiting entry of both journals, in ascending index order.</summary>
    public List<Mutation> GetPendingMutations()
    {
        var all = new List<Mutation>();
        foreach (List<Mutation> list in m_bankMutationTree.Values)
        {
            all.AddRange(list);
        }

        foreach (List<Mutation> list in m_inventoryMutationTree.Values)
        {
            all.AddRange(list);
        }

        all.Sort(CompareMutations);
        return all;
    }

    public bool DoBankTransaction(string currencyId, int amount, string? description)
    {
        if (amount == 0)
        {
            return false;
        }

        return AddMutation(ObjectType.BANK, TYPE_TRANSACTION, currencyId, amount, description);
    }

    public bool DoInventoryTransaction(string inventoryCode, int amount)
    {
        if (amount == 0)
        {
            return false;
        }

        return AddMutation(ObjectType.INVENTORY, TYPE_TRANSACTION, inventoryCode, amount, null);
    }

    /// <summary>Stores one change and, when online and a batch is due, sends the batch.</summary>
    public bool AddMutation(ObjectType type, string mutationType, string objectkey, int amount, string? description)
    {
        if (string.IsNullOrEmpty(objectkey))
        {
            Log.Warning("A journal change without a key was refused");
            return false;
        }

        if (!CanMerge(type, mutationType, objectkey, amount) && m_currentMutationIndex > MAX_INDEX)
        {
            Log.Warning("The journal has given out its last index (" + MAX_INDEX + "); the change of " + amount
                + " to \"" + objectkey + "\" was refused");
            return false;
        }

        if (DeviceAccess.IsInternetReachable())
        {
            AddMutationInternal(type, mutationType, objectkey, amount, description);
            RequestSendToServer(false);
        }
        else
        {
            if (RefusedByCap(type, objectkey, amount))
            {
                return false;
            }

            AddMutationInternal(type, mutationType, objectkey, amount, description);
        }

        CalculateMutation(objectkey, type);
        if (type == ObjectType.BANK)
        {
            MarketEvents.SendEventCurrencyUpdate();
        }

        return true;
    }

    public long GetBankMutation(string currencyId) =>
        m_bankMutationValue.TryGetValue(currencyId, out long sum) ? sum : CalculateMutation(currencyId, ObjectType.BANK);

    public long GetInventoryMutation(string inventoryCode) =>
        m_inventoryMutationValue.TryGetValue(inventoryCode, out long sum)
            ? sum
            : CalculateMutation(inventoryCode, ObjectType.INVENTORY);

    /// <summary>The sum of the key's inventory entries, counted afresh.</summary>
    public long GetInventoryItemBalance(string code) => Sum(m_inventoryMutationTree, code);

    /// <summary>Sums the key's entries in the journal of <paramref name="type"/> (in 64 bits) and caches the sum.</summary>
    public long CalculateMutation(string objectKey, ObjectType type)
    {
        bool bank = type == ObjectType.BANK;
        long sum = Sum(bank ? m_bankMutationTree : m_inventoryMutationTree, objectKey);
        (bank ? m_bankMutationValue : m_inventoryMutationValue)[objectKey] = sum;
        return sum;
    }

    public long CalculateBankMutation(string currencyId) => CalculateMutation(currencyId, ObjectType.BANK);

    public long CalculateInventoryMutation(string inventoryCode) => CalculateMutation(inventoryCode, ObjectType.INVENTORY);

    /// <summary>Composes and sends a batch of every waiting entry when one is due or <paramref name="forceSend"/> is set.</summary>
    public void RequestSendToServer(bool forceSend)
    {
        if (!m_canSendToServer && !forceSend)
        {
            return;
        }

        m_canSendToServer = false;
        if (m_currentMutationIndex <= m_lastMutationIndexSent + 1)
        {
            return;
        }

        m_timeStamp = TimeUtils.GetEpochTimeMills();
        m_lastMutationIsValid = false;
        List<Mutation> pending = GetPendingMutations();
        if (pending.Count == 0)
        {
            return;
        }

        m_highestIndexSent = Math.Max(m_highestIndexSent, pending[^1].mutationIndex);

        var options = new PartialOnlineData.PartialOnlineDataOptions
        {
            m_data = pending,
            m_returnedTypes = [PartialOnlineData.BANK_OBJECT, PartialOnlineData.INVENTORY_OBJECT],
            cacheTimeOut = 0,
        };
        PartialOnlineData.SendPartialOnlineData(options, SendFailed, SendSucceeded);
    }

    /// <summary>
    /// Takes an acknowledgement: deletes every entry up to <paramref name="untilMutationIndex"/>. An
    /// index below the last acknowledged one (a late or repeated answer) changes nothing; one beyond
    /// the highest index sent is clamped to it (entries made since the batch went out stay), and the
    /// next index moves past the server's so that no new entry takes an index the server has
    /// already applied. The acknowledged entries are deleted before the index is stored, so a crash
    /// in between leaves no entry behind below the stored index; the server skips any it has already.
    /// </summary>
    public void ClearQueue(int untilMutationIndex)
    {
        if (untilMutationIndex < m_lastMutationIndexSent)
        {
            Log.Warning("Acknowledgement of index " + untilMutationIndex + " is older than the last one ("
                + m_lastMutationIndexSent + "); ignored");
            return;
        }

        int highest = Math.Max(m_lastMutationIndexSent, Math.Min(m_highestIndexSent, m_currentMutationIndex - 1));
        if (untilMutationIndex > highest)
        {
            Log.Warning("Acknowledgement of index " + untilMutationIndex + " is beyond the last entry sent ("
                + highest + "); taken as " + highest);
            if (untilMutationIndex > MAX_INDEX)
            {
                Log.Warning("Acknowledgement of index " + untilMutationIndex + " is beyond any index the journal gives out ("
                    + MAX_INDEX + "); the next index stays " + m_currentMutationIndex);
            }
            else if (untilMutationIndex >= m_currentMutationIndex)
            {
                m_currentMutationIndex = untilMutationIndex + 1;
                WritePreference(() => DevicePreferences.SetInt(CURRENT_INDEX_KEY, m_currentMutationIndex));
            }

            untilMutationIndex = highest;
            m_lastMutationIsValid = false;
        }

        ClearTree(m_bankMutationTree, ObjectType.BANK, untilMutationIndex);
        ClearTree(m_inventoryMutationTree, ObjectType.INVENTORY, untilMutationIndex);
        m_lastMutationIndexSent = untilMutationIndex;
        WritePreference(() => DevicePreferences.SetInt(LAST_SENT_INDEX_KEY, m_lastMutationIndexSent));
    }

    public bool TimeOut() => TimeUtils.GetEpochTimeMills() - m_timeStamp > m_timeOutMax;

    public void SetLastMutation(Mutation mutation)
    {
        m_lastMutation = mutation;
        m_lastMutationIsValid = true;
    }

    public static int CompareMutations(Mutation? x, Mutation? y) =>
        (x?.mutationIndex ?? 0).CompareTo(y?.mutationIndex ?? 0);

    public int GetMutationCap(string objectKey, ObjectType type) =>
        (type == ObjectType.BANK ? m_bankCapTree : m_inventoryCapTree).GetValueOrDefault(objectKey);

    public void SetMutationCap(string objectKey, ObjectType type, int newCap) =>
        (type == ObjectType.BANK ? m_bankCapTree : m_inventoryCapTree)[objectKey] = newCap;

    /// <summary>Writes the preferences file; every journal write is flushed as it is made.</summary>
    protected virtual void Flush() => DevicePreferences.Save();

    protected virtual void SendSucceeded(ResponseObjectHandler handler)
    {
        if (handler?.GetHitFromIndex(0) is not MutationHistoryData data)
        {
            Log.Warning("The journal upload was answered without an acknowledgement");
            return;
        }

        Corvane.Server?.WriteOutCache();
        ClearQueue(data.currentMutationIndex);
        RequestSendToServer(false);
    }

    protected virtual void SendFailed(Hashtable error)
    {
    }

    private static long Sum(Dictionary<string, List<Mutation>> tree, string key)
    {
        long sum = 0;
        if (tree.TryGetValue(key, out List<Mutation>? list))
        {
            foreach (Mutation mutation in list)
            {
                sum += mutation.amount;
            }
        }

        return sum;
    }

    /// <summary>While offline, a change that would take the key's journal sum above its cap (when one is set) is refused.</summary>
    private bool RefusedByCap(ObjectType type, string key, int amount)
    {
        int cap = GetMutationCap(key, type);
        if (cap <= 0 || amount < 0)
        {
            return false;
        }

        long sum = type == ObjectType.BANK ? GetBankMutation(key) : GetInventoryMutation(key);
        return sum + amount > cap;
    }

    /// <summary>Whether the change merges into the last entry instead of taking an index of its own.</summary>
    private bool CanMerge(ObjectType type, string mutationType, string key, int amount) =>
        type == ObjectType.BANK && amount >= 0 && m_lastMutationIsValid && m_lastMutation != null
            && m_lastMutation.objectType == ObjectType.BANK && m_lastMutation.objectKey == key
            && m_lastMutation.type == mutationType && (long)m_lastMutation.amount + amount <= int.MaxValue;

    private void AddMutationInternal(ObjectType type, string mutationType, string key, int amount, string? description)
    {
        if (CanMerge(type, mutationType, key, amount))
        {
            Mutation last = m_lastMutation!;
            last.amount += amount;
            last.description = last.description + ";" + (description ?? string.Empty);
            WriteEntry(last);
        }
        else
        {
            var mutation = new Mutation
            {
                mutationIndex = m_currentMutationIndex,
                amount = amount,
                type = mutationType,
                objectType = type,
                objectKey = key,
                description = description ?? (type == ObjectType.BANK ? "none" : null),
            };
            m_currentMutationIndex++;
            WritePreference(() => DevicePreferences.SetInt(CURRENT_INDEX_KEY, m_currentMutationIndex));
            WriteEntry(mutation);
            Dictionary<string, List<Mutation>> tree = type == ObjectType.BANK ? m_bankMutationTree : m_inventoryMutationTree;
            if (!tree.TryGetValue(key, out List<Mutation>? list))
            {
                list = [];
                tree[key] = list;
            }

            list.Add(mutation);
            m_lastMutation = mutation;
            m_lastMutationIsValid = true;
            m_positiveMutationCount++;
        }

        CheckIfNeedsSendToServer(amount);
    }

    private void CheckIfNeedsSendToServer(int amount)
    {
        if (amount < 0 || m_positiveMutationCount >= m_mutationCountMax || TimeOut())
        {
            m_positiveMutationCount = 0;
            m_canSendToServer = true;
            m_lastMutationIsValid = false;
        }
    }

    private void WriteEntry(Mutation mutation) =>
        WritePreference(() => DevicePreferences.SetString(EntryKey(mutation.mutationIndex), PlainJson.ToJson(mutation)));

    private void WritePreference(Action write)
    {
        write();
        Flush();
    }

    private void ClearTree(Dictionary<string, List<Mutation>> tree, ObjectType type, int untilMutationIndex)
    {
        foreach (KeyValuePair<string, List<Mutation>> pair in tree)
        {
            List<Mutation> list = pair.Value;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].mutationIndex <= untilMutationIndex)
                {
                    int index = list[i].mutationIndex;
                    list.RemoveAt(i);
                    WritePreference(() => DevicePreferences.DeleteKey(EntryKey(index)));
                }
            }

            CalculateMutation(pair.Key, type);
        }
    }

    private void LoadMutations()
    {
        int storedSent = DevicePreferences.GetInt(LAST_SENT_INDEX_KEY, 0);
        m_lastMutationIndexSent = storedSent is >= 0 and <= MAX_INDEX ? storedSent : 0;
        if (m_lastMutationIndexSent != storedSent)
        {
            Log.Warning("The journal's stored last acknowledged index " + storedSent + " is outside 0 to " + MAX_INDEX
                + "; it counts as 0, so every entry held goes to the server again");
        }

        int storedNext = DevicePreferences.GetInt(CURRENT_INDEX_KEY, 1);
        bool nextSound = storedNext is >= 1 and <= MAX_INDEX + 1;
        m_currentMutationIndex = nextSound ? storedNext : 1;
        int highestFound = 0;
        foreach (int index in HeldEntryIndexes())
        {
            if (index <= m_lastMutationIndexSent || !LoadEntry(index))
            {
                continue;
            }

            highestFound = index;
            if (nextSound && index >= m_currentMutationIndex)
            {
                Log.Warning("Journal entry " + index + " lay above the stored next index; kept");
            }
        }

        int next = Math.Max(m_currentMutationIndex, Math.Max(highestFound, m_lastMutationIndexSent) + 1);
        if (!nextSound)
        {
            Log.Warning("The journal's stored next index " + storedNext + " is outside 1 to " + (MAX_INDEX + 1)
                + "; it is rebuilt from the entries held as " + next);
        }

        if (next != storedNext)
        {
            m_currentMutationIndex = next;
            WritePreference(() => DevicePreferences.SetInt(CURRENT_INDEX_KEY, m_currentMutationIndex));
        }

        m_highestIndexSent = m_lastMutationIndexSent;
        m_bankMutationValue.Clear();
        m_inventoryMutationValue.Clear();
        m_lastMutationIsValid = false;
    }

    /// <summary>
    /// The indexes of the journal entries the preferences hold, ascending: keys of the entry prefix
    /// followed by an index in its decimal form from 1 to <see cref="MAX_INDEX"/>. An entry key past
    /// that range is logged and left alone.
    /// </summary>
    private static List<int> HeldEntryIndexes()
    {
        var indexes = new List<int>();
        foreach (string key in DevicePreferences.Keys)
        {
            if (!key.StartsWith(ENTRY_KEY_PREFIX, StringComparison.Ordinal))
            {
                continue;
            }

            string digits = key[ENTRY_KEY_PREFIX.Length..];
            if (digits.Length == 0 || digits[0] == '0' || !digits.All(char.IsAsciiDigit))
            {
                continue;
            }

            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index > MAX_INDEX)
            {
                Log.Warning("Journal entry " + digits + " lies beyond any index the journal gives out (" + MAX_INDEX
                    + "); it was skipped");
                continue;
            }

            indexes.Add(index);
        }

        indexes.Sort();
        return indexes;
    }

    private bool LoadEntry(int index)
    {
        string key = EntryKey(index);
        if (!DevicePreferences.HasKey(key))
        {
            return false;
        }

        Mutation? mutation;
        try
        {
            mutation = PlainJson.FromJson<Mutation>(DevicePreferences.GetString(key));
        }
        catch (PlainJsonException e)
        {
            Log.Warning("Journal entry " + index + " is unreadable and was skipped: " + e.Message);
            return false;
        }

        if (string.IsNullOrEmpty(mutation.type) || string.IsNullOrEmpty(mutation.objectKey)
            || mutation.mutationIndex != index || !Enum.IsDefined(mutation.objectType))
        {
            Log.Warning("Journal entry " + index + " is incomplete and was skipped");
            return false;
        }

        Dictionary<string, List<Mutation>> tree =
            mutation.objectType == ObjectType.BANK ? m_bankMutationTree : m_inventoryMutationTree;
        if (!tree.TryGetValue(mutation.objectKey, out List<Mutation>? list))
        {
            list = [];
            tree[mutation.objectKey] = list;
        }

        list.Add(mutation);
        return true;
    }
}
