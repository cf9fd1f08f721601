/*
 * Ties the economy document types to the type names under which ServerObjectFactory registers
 * them. These are private static partial methods: if one loses its body, calls to it vanish at
 * build time without an error, and that type is then silently left unregistered.
 */
using VLServer.Requests;

namespace Mirovan.Server;

internal static partial class SdkServerObjects
{
    static partial void RegisterProduct() => ServerObjectFactory.RegisterType<Product>("product");

    static partial void RegisterBank() => ServerObjectFactory.RegisterType<Bank>("bank");

    static partial void RegisterCurrency() => ServerObjectFactory.RegisterType<Currency>("currency");

    static partial void RegisterProductCategory() => ServerObjectFactory.RegisterType<ProductCategory>("product_category");

    static partial void RegisterInventoryItem() => ServerObjectFactory.RegisterType<InventoryItem>("inventory_item");

    /// <summary>
    /// The registered name differs from the class name here, as it does for InventoryCategory
    /// below, so it can't be derived from the type.
    /// </summary>
    static partial void RegisterInventory() => ServerObjectFactory.RegisterType<Inventory>("base_inventory");

    static partial void RegisterInventoryGroup() => ServerObjectFactory.RegisterType<InventoryGroup>("inventory_group");

    static partial void RegisterInventoryCategory() =>
        ServerObjectFactory.RegisterType<InventoryCategory>("inventory_item_category");

    static partial void RegisterPurchaseRule() => ServerObjectFactory.RegisterType<PurchaseRule>("purchase_rule");

    static partial void RegisterItemRarity() => ServerObjectFactory.RegisterType<ItemRarity>("item_rarity");

    static partial void RegisterMutationHistoryData() =>
        ServerObjectFactory.RegisterType<MutationHistoryData>("mutation_history_data");
}
