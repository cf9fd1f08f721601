using Mirovan.Consent;
using Mirovan.Server;
using VLGameSettings.GameSettings;
using VLServer.Requests;

namespace Mirovan.Foundation;

/// <summary>
/// The SDK's document types, registered with <see cref="ServerObjectFactory"/> in this order when the
/// server client starts, after the game's own types. This is the one list of them: a service that
/// adds a document type adds its line here (a test checks that every document class is registered).
/// </summary>
internal static class SdkServerObjects
{
    public static void RegisterTypes()
    {
        ServerObjectFactory.RegisterType<Player>("player");
        ServerObjectFactory.RegisterType<GameSettings>("game");
        ServerObjectFactory.RegisterType<Product>("product");
        ServerObjectFactory.RegisterType<Bank>("bank");
        ServerObjectFactory.RegisterType<Currency>("currency");
        ServerObjectFactory.RegisterType<ProductCategory>("product_category");
        ServerObjectFactory.RegisterType<InventoryItem>("inventory_item");
        ServerObjectFactory.RegisterType<Inventory>("base_inventory");
        ServerObjectFactory.RegisterType<InventoryGroup>("inventory_group");
        ServerObjectFactory.RegisterType<InventoryCategory>("inventory_item_category");
        ServerObjectFactory.RegisterType<PurchaseRule>("purchase_rule");
        ServerObjectFactory.RegisterType<ItemRarity>("item_rarity");
        ServerObjectFactory.RegisterType<MutationHistoryData>("mutation_history_data");
        ServerObjectFactory.RegisterType<CrossPromotionAd>("cross_promotion_ad");
        ServerObjectFactory.RegisterType<CrossPromotionLocationInfo>("cross_promotion_location");
        ServerObjectFactory.RegisterType<XPromoStruct>("xpromo_struct");
        ServerObjectFactory.RegisterType<XPromoCreative>("xpromo_creative");
        ServerObjectFactory.RegisterType<GDPRConsentRecord>(GDPRConsentRecord.OBJECT_TYPE);
    }
}
