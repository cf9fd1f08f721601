using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// The economy endpoints: "bank", "currencies", "products", "inventory", "inventory-items" and
/// "partial-online-data". Balances and inventory are kept per player; a journal batch is applied
/// entry by entry in index order, an entry whose index is not above the last one taken is skipped,
/// and the answer is the last index taken with the player's bank and inventory.
/// </summary>
public sealed partial class TestBackend
{
    private readonly Dictionary<string, BackendEconomyAccount> _accounts = new(StringComparer.Ordinal);
    private readonly List<JsonObject> _currencies = [];
    private readonly List<JsonObject> _inventoryItems = [];
    private readonly List<KeyValuePair<string, JsonObject>> _inventoryHelpers = [];
    private readonly List<JsonObject> _products = [];
    private readonly List<KeyValuePair<string, JsonObject>> _productCategories = [];

    /// <summary>The player's economy, made empty on first use.</summary>
    public BackendEconomyAccount Account(string playerId)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        lock (_gate)
        {
            if (!_accounts.TryGetValue(playerId, out BackendEconomyAccount? account))
            {
                account = new BackendEconomyAccount { PlayerId = playerId, BankUpdatedOn = 1, InventoryUpdatedOn = 1 };
                _accounts[playerId] = account;
            }

            return account;
        }
    }

    /// <summary>
    /// A consistent copy of what the player's account holds: every total under "bank:" + currency
    /// code or "item:" + item code, and the last journal index taken.
    /// </summary>
    public (Dictionary<string, long> Totals, int LastIndexTaken) AccountState(string playerId)
    {
        BackendEconomyAccount account = Account(playerId);
        lock (_gate)
        {
            var totals = new Dictionary<string, long>(StringComparer.Ordinal);
            foreach (KeyValuePair<string, long> pair in account.Balances)
            {
                totals["bank:" + pair.Key] = pair.Value;
            }

            foreach (KeyValuePair<string, long> pair in account.Inventory)
            {
                totals["item:" + pair.Key] = pair.Value;
            }

            return (totals, account.LastIndexTaken);
        }
    }

    /// <summary>Sets a currency balance on the server side, as a server-side grant would.</summary>
    public void SetBalance(string playerId, string currencyCode, long amount)
    {
        BackendEconomyAccount account = Account(playerId);
        lock (_gate)
        {
            account.Balances[currencyCode] = amount;
            account.BankUpdatedOn = NextStamp(account.BankUpdatedOn);
        }
    }

    /// <summary>Sets an item quantity on the server side.</summary>
    public void SetInventory(string playerId, string itemCode, long quantity)
    {
        BackendEconomyAccount account = Account(playerId);
        lock (_gate)
        {
            account.Inventory[itemCode] = quantity;
            account.InventoryUpdatedOn = NextStamp(account.InventoryUpdatedOn);
        }
    }

    /// <summary>Adds a "currency" document to the "currencies" answer.</summary>
    public void AddCurrency(JsonObject currency) => AddDocument(_currencies, currency, "currency");

    /// <summary>Adds an "inventory_item" document to the "inventory-items" answer.</summary>
    public void AddInventoryItem(JsonObject item) => AddDocument(_inventoryItems, item, "inventory_item");

    /// <summary>Adds a helper (group, category or rarity) to the "inventory-items" answer.</summary>
    public void AddInventoryHelper(JsonObject helper) => AddHelper(_inventoryHelpers, helper);

    /// <summary>Adds a "product" document to the "products" answer.</summary>
    public void AddProduct(JsonObject product) => AddDocument(_products, product, "product");

    /// <summary>Adds a "product_category" helper to the "products" answer.</summary>
    public void AddProductCategory(JsonObject category) => AddHelper(_productCategories, category);

    /// <summary>
    /// Applies a journal batch as "partial-online-data" does and returns its answer; a test that
    /// answers the endpoint itself can apply a batch and then lose or delay the answer.
    /// </summary>
    public BackendAnswer TakePartialOnlineData(BackendRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.PlayerId is null || FindPlayer(request.PlayerId) is null)
        {
            return BackendAnswer.Error(401, "Unknown player");
        }

        BackendEconomyAccount account = Account(request.PlayerId);
        var entries = new List<(int Index, JsonObject Entry)>();
        foreach (JsonNode? node in request.Args?["queue"] as JsonArray ?? [])
        {
            if (node is JsonObject entry && entry["mutation_index"] is JsonValue value && value.TryGetValue(out int index))
            {
                entries.Add((index, entry));
            }
        }

        lock (_gate)
        {
            foreach ((int index, JsonObject entry) in entries.OrderBy(e => e.Index))
            {
                if (index <= account.LastIndexTaken)
                {
                    continue;
                }

                Apply(account, entry);
                account.Applied.Add((JsonObject)entry.DeepClone());
                account.LastIndexTaken = index;
            }

            var acknowledgement = new JsonObject
            {
                ["object_id"] = "mutation_history_" + account.PlayerId,
                ["object_type"] = "mutation_history_data",
                ["updated_on"] = _serverTime(),
                ["current_mutation_index"] = account.LastIndexTaken,
            };
            return BackendAnswer.Documents([acknowledgement],
            [
                new KeyValuePair<string, JsonObject>("bank_" + account.PlayerId, account.BankDocument()),
                new KeyValuePair<string, JsonObject>("inventory_" + account.PlayerId, account.InventoryDocument()),
            ]);
        }
    }

    partial void MapEconomyEndpoints()
    {
        _endpoints["bank"] = r => ForPlayer(r, a => BackendAnswer.Documents([a.BankDocument()]));
        _endpoints["inventory"] = r => ForPlayer(r, a => BackendAnswer.Documents([a.InventoryDocument()]));
        _endpoints["currencies"] = _ => Catalogue(_currencies, []);
        _endpoints["inventory-items"] = _ => Catalogue(_inventoryItems, _inventoryHelpers);
        _endpoints["products"] = _ => Catalogue(_products, _productCategories);
        _endpoints["partial-online-data"] = TakePartialOnlineData;
    }

    private static void Apply(BackendEconomyAccount account, JsonObject entry)
    {
        JsonObject? parameters = entry["parameters"] as JsonObject;
        long amount = parameters?["amount"] is JsonValue a && a.TryGetValue(out long value) ? value : 0;
        if ((string?)entry["object_type"] == "bank" && (string?)parameters?["currency_code"] is string currency)
        {
            account.Balances[currency] = account.Balances.GetValueOrDefault(currency) + amount;
            account.BankUpdatedOn = NextStamp(account.BankUpdatedOn);
        }
        else if ((string?)entry["object_type"] == "base_inventory" && (string?)parameters?["item_code"] is string item)
        {
            account.Inventory[item] = account.Inventory.GetValueOrDefault(item) + amount;
            account.InventoryUpdatedOn = NextStamp(account.InventoryUpdatedOn);
        }
    }

    private static long NextStamp(long previous) =>
        System.Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), previous + 1);

    private BackendAnswer ForPlayer(BackendRequest request, Func<BackendEconomyAccount, BackendAnswer> answer)
    {
        if (request.PlayerId is null || FindPlayer(request.PlayerId) is null)
        {
            return BackendAnswer.Error(401, "Unknown player");
        }

        BackendEconomyAccount account = Account(request.PlayerId);
        lock (_gate)
        {
            return answer(account);
        }
    }

    private BackendAnswer Catalogue(List<JsonObject> hits, List<KeyValuePair<string, JsonObject>> helpers)
    {
        lock (_gate)
        {
            return BackendAnswer.Documents(hits, helpers);
        }
    }

    private void AddDocument(List<JsonObject> list, JsonObject document, string objectType)
    {
        ArgumentNullException.ThrowIfNull(document);
        JsonObject copy = (JsonObject)document.DeepClone();
        copy["object_type"] ??= objectType;
        copy["updated_on"] ??= _serverTime();
        lock (_gate)
        {
            list.Add(copy);
        }
    }

    private void AddHelper(List<KeyValuePair<string, JsonObject>> list, JsonObject helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        JsonObject copy = (JsonObject)helper.DeepClone();
        copy["updated_on"] ??= _serverTime();
        string id = (string?)copy["object_id"] ?? throw new ArgumentException("A helper needs an \"object_id\".", nameof(helper));
        lock (_gate)
        {
            list.Add(new KeyValuePair<string, JsonObject>(id, copy));
        }
    }
}
