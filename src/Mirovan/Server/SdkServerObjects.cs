using VLServer.Requests;

namespace Mirovan.Server;

/// <summary>
/// The SDK's document types, registered with <see cref="ServerObjectFactory"/> in this order when
/// the server client starts, after the game's own types. Each service that owns a document type
/// supplies its registration step in its own part of this class; a step that no service supplies
/// registers nothing.
/// </summary>
internal static partial class SdkServerObjects
{
    public static void RegisterTypes()
    {
        ServerObjectFactory.RegisterType<Player>("player");
        RegisterGameSettings();
        RegisterProduct();
        RegisterBank();
        RegisterCurrency();
        RegisterProductCategory();
        RegisterInventoryItem();
        RegisterInventory();
        RegisterInventoryGroup();
        RegisterInventoryCategory();
        RegisterPurchaseRule();
        RegisterItemRarity();
        RegisterMutationHistoryData();
        RegisterCrossPromotionAd();
        RegisterCrossPromotionLocationInfo();
        RegisterXPromoStruct();
        RegisterXPromoCreative();
        RegisterGDPRConsentRecord();
    }

    /// <summary>"game": the remote settings document.</summary>
    static partial void RegisterGameSettings();

    /// <summary>"product".</summary>
    static partial void RegisterProduct();

    /// <summary>"bank".</summary>
    static partial void RegisterBank();

    /// <summary>"currency".</summary>
    static partial void RegisterCurrency();

    /// <summary>"product_category".</summary>
    static partial void RegisterProductCategory();

    /// <summary>"inventory_item".</summary>
    static partial void RegisterInventoryItem();

    /// <summary>"base_inventory".</summary>
    static partial void RegisterInventory();

    /// <summary>"inventory_group".</summary>
    static partial void RegisterInventoryGroup();

    /// <summary>"inventory_item_category".</summary>
    static partial void RegisterInventoryCategory();

    /// <summary>"purchase_rule".</summary>
    static partial void RegisterPurchaseRule();

    /// <summary>"item_rarity".</summary>
    static partial void RegisterItemRarity();

    /// <summary>"mutation_history_data".</summary>
    static partial void RegisterMutationHistoryData();

    /// <summary>"cross_promotion_ad".</summary>
    static partial void RegisterCrossPromotionAd();

    /// <summary>"cross_promotion_location".</summary>
    static partial void RegisterCrossPromotionLocationInfo();

    /// <summary>"xpromo_struct".</summary>
    static partial void RegisterXPromoStruct();

    /// <summary>"xpromo_creative".</summary>
    static partial void RegisterXPromoCreative();

    /// <summary>"gdpr_consent_record".</summary>
    static partial void RegisterGDPRConsentRecord();
}
