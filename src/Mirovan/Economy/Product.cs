/*
 * Holds one product as the server describes it, with nested objects for its costs, side effects,
 * extra data and texts. Each class overrides AddMappings to tie the server's key names to its
 * fields, so a new field needs both a declaration and a mapping. The classes contain no purchase
 * logic: ProductExtensions computes price and granted items from costs and sideEffects, and
 * ProductManager filters on the flags and the category.
 */
namespace VLServer.Requests;

/// <summary>
/// A product the player can buy with soft currency ("product"): its first cost names the currency
/// and the price, its side effects the items it grants.
/// </summary>
public class Product : ServerObjectDocument
{
    public string? clientID;
    public bool consumable;
    /// <summary>
    /// The shop listings leave out inactive products unless told otherwise; lookups by code or
    /// client ID do not test this flag.
    /// </summary>
    public bool active;
    public string? code;
    public string? name;
    public string? imageUrl;
    /// <summary>
    /// The purchase does not read its currency from here but from relatedCode of the first cost.
    /// </summary>
    public string? currencyCode;
    public string? priceCountry;
    public string? description;
    public string? description2;
    public string? description3;
    /// <summary>
    /// Holds the object ID of a ProductCategory, not its code; ProductManager looks the category up
    /// by this ID and then compares the code.
    /// </summary>
    public string? category;
    public string? subcategory;
    public string? productType;
    /// <summary>
    /// ProductManager does not sort by this value; its lists keep the order of the server's hits.
    /// </summary>
    public int order;
    /// <summary>
    /// GetCost and GetCostCurrency read only the first entry, while HasNegativeAmounts checks them
    /// all, so a negative second cost also blocks the purchase. The array and its entries may be
    /// null.
    /// </summary>
    public Cost[]? costs;
    /// <summary>
    /// Several entries may name the same code: quantities 3 and 2 for one currency give 5 in
    /// GetCurrencyQuantity, while GetInventoryItemCodes lists the code twice.
    /// </summary>
    public SideEffect[]? sideEffects;
    public ExtraData? extraData;
    public Descriptions? descriptions;
    public bool showInShop;

    /// <summary>
    /// The strings are the server's own names and mix two styles, such as image_url and
    /// priceCountry, so they must not be made uniform. Some differ from the field, as category_id
    /// does for category.
    /// </summary>
    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("client_id", () => clientID, false);
        AddMapping("consumable", () => consumable, false);
        AddMapping("active", () => active, false);
        AddMapping("code", () => code, false);
        AddMapping("name", () => name, false);
        AddMapping("image_url", () => imageUrl, false);
        AddMapping("currencyCode", () => currencyCode, false);
        AddMapping("priceCountry", () => priceCountry, false);
        AddMapping("description", () => description, false);
        AddMapping("description_2", () => description2, false);
        AddMapping("description_3", () => description3, false);
        AddMapping("category_id", () => category, false);
        AddMapping("sub_category", () => subcategory, false);
        AddMapping("product_type", () => productType, false);
        AddMapping("order", () => order, false);
        AddMapping("costs", () => costs, false);
        AddMapping("side_effects", () => sideEffects, false);
        AddMapping("extra_data", () => extraData, false);
        AddMapping("descriptions", () => descriptions, false);
        AddMapping("show_in_shop", () => showInShop, false);
    }

    /// <summary>A price: the value in the currency whose code is the related code.</summary>
    public class Cost : ServerObjectBase
    {
        /// <summary>
        /// Stored as a positive price; the purchase negates it, so a value of 50 is booked as -50.
        /// </summary>
        public int value;
        public string? relatedObjectType;
        public string? relatedCode;
        public string? id;

        protected override void AddMappings()
        {
            AddMapping("value", () => value, false);
            AddMapping("related_object_type", () => relatedObjectType, false);
            AddMapping("related_code", () => relatedCode, false);
            AddMapping("id", () => id, false);
        }
    }

    /// <summary>What a purchase grants: a quantity of the item whose code is the related code.</summary>
    public class SideEffect : ServerObjectBase
    {
        public int quantity;
        public string? relatedObjectType;
        /// <summary>
        /// The helpers in ProductExtensions match on this code alone and do not look at
        /// relatedObjectType.
        /// </summary>
        public string? relatedCode;
        public string? relatedObjectID;

        protected override void AddMappings()
        {
            AddMapping("quantity", () => quantity, false);
            AddMapping("related_object_type", () => relatedObjectType, false);
            AddMapping("related_code", () => relatedCode, false);
            AddMapping("related_object_id", () => relatedObjectID, false);
        }
    }

    /// <summary>Further requirements of a product.</summary>
    public class ExtraData : ServerObjectBase
    {
        /// <summary>
        /// GetCost and HasNegativeAmounts do not take the values of this class into account; the
        /// price comes from costs.
        /// </summary>
        public string? costUrl;
        public bool costFacebookShare;
        public bool costFacebookInvite;
        public bool costFacebookLike;
        public bool costTwitterFollow;
        public int costChallengeCount;
        public int costPointCount;
        public int costStarCount;
        public int rewardVideoRequirement;
        public int levelUnlockRequirement;

        protected override void AddMappings()
        {
            AddMapping("cost_url", () => costUrl, false);
            AddMapping("cost_facebook_share", () => costFacebookShare, false);
            AddMapping("cost_facebook_invite", () => costFacebookInvite, false);
            AddMapping("cost_facebook_like", () => costFacebookLike, false);
            AddMapping("cost_twitter_follow", () => costTwitterFollow, false);
            AddMapping("cost_challenge_count", () => costChallengeCount, false);
            AddMapping("cost_point_count", () => costPointCount, false);
            AddMapping("cost_star_count", () => costStarCount, false);
            AddMapping("rewardVideoRequirement", () => rewardVideoRequirement, false);
            AddMapping("levelUnlockRequirement", () => levelUnlockRequirement, false);
        }
    }

    /// <summary>Further texts of a product.</summary>
    public class Descriptions : ServerObjectBase
    {
        /// <summary>
        /// These texts are separate from the product's own: description_2 and description_3 exist
        /// as keys on both levels, but description_1 here has the plain key description there.
        /// </summary>
        public string? description1;
        public string? description2;
        public string? description3;
        public string? description4;
        public string? bannerText1;
        public string? bannerText2;
        public string? rosetteText1;
        public string? rosetteText2;

        protected override void AddMappings()
        {
            AddMapping("description_1", () => description1, false);
            AddMapping("description_2", () => description2, false);
            AddMapping("description_3", () => description3, false);
            AddMapping("description_4", () => description4, false);
            AddMapping("banner_text_1", () => bannerText1, false);
            AddMapping("banner_text_2", () => bannerText2, false);
            AddMapping("rosette_text_1", () => rosetteText1, false);
            AddMapping("rosette_text_2", () => rosetteText2, false);
        }
    }
}
