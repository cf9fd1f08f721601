using System.Text.Json;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Content;

/// <summary>
/// The shipped rocket skins: "Cosmetics/Catalogue" lists each skin's client id and name key and the
/// default skin. Every skin gets a model template at "Prefabs/Rocket/Cosmetics/" plus its id (the
/// default skin shows the default rocket model) and a picture named "Cosmetic_" plus its id, which the
/// popups show. A malformed entry or a repeated id is logged and left
/// out; a missing or unreadable catalogue leaves only the default rocket.
/// </summary>
public static class CosmeticContent
{
    public const string CATALOGUE = "Cosmetics/Catalogue";
    public const string MODELS_PATH = "Prefabs/Rocket/Cosmetics/";
    public const string DEFAULT_CLIENT_ID = "rocket_classic";
    public const string SUB_KEY = "rocket";
    public const string DISPLAY_IMAGE_PREFIX = "Cosmetic_";

    /// <summary>Width and height, in pixels, of a skin's picture.</summary>
    public const int DISPLAY_IMAGE_SIZE = 256;

    /// <summary>Reads the catalogue text; entries without an id are left out, a repeated id keeps its first entry.</summary>
    public static (List<CosmeticData> Cosmetics, string DefaultID) Read(string? json, string source)
    {
        var cosmetics = new List<CosmeticData>();
        string defaultID = DEFAULT_CLIENT_ID;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json ?? string.Empty);
            JsonElement root = document.RootElement;
            if (root.TryGetProperty("defaultCosmetic", out JsonElement d) && d.ValueKind == JsonValueKind.String && d.GetString() is { Length: > 0 } id)
            {
                defaultID = id;
            }

            if (root.TryGetProperty("cosmetics", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement entry in list.EnumerateArray())
                {
                    AddEntry(cosmetics, entry, source);
                }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"The cosmetic catalogue \"{source}\" is not valid JSON ({e.Message}); only the default rocket is offered");
        }

        if (!cosmetics.Exists(c => c.clientID == defaultID))
        {
            cosmetics.Insert(0, new CosmeticData { clientID = defaultID });
        }

        return (cosmetics, defaultID);
    }

    /// <summary>
    /// Builds the switched-off catalogue object: the shipped skins with their model templates (registered
    /// here) and the default one.
    /// </summary>
    public static GameObject Build()
    {
        (List<CosmeticData> cosmetics, string defaultID) = Read(Resources.Load<TextAsset>(CATALOGUE)?.text, CATALOGUE);
        var host = new GameObject(nameof(CosmeticManager));
        host.SetActive(false);
        CosmeticManager manager = host.AddComponent<CosmeticManager>();
        foreach (CosmeticData cosmetic in cosmetics)
        {
            cosmetic.gameObject = cosmetic.clientID == defaultID
                ? Resources.Load<GameObject>(RocketContent.DEFAULT_MODEL_PATH)
                : ModelFor(cosmetic.clientID);
            cosmetic.displayImage = Sprite.Create(new Texture2D(DISPLAY_IMAGE_SIZE, DISPLAY_IMAGE_SIZE, DISPLAY_IMAGE_PREFIX + cosmetic.clientID));
        }

        manager.m_subKey = SUB_KEY;
        manager.m_cosmetics = cosmetics;
        manager.m_defaultCosmetic = cosmetics.Find(c => c.clientID == defaultID);
        return host;
    }

    private static GameObject ModelFor(string clientID)
    {
        string path = MODELS_PATH + clientID;
        GameObject? model = Resources.Load<GameObject>(path);
        if (model is null)
        {
            model = RocketContent.BuildModel("Rocket_" + clientID);
            Templates.Register(path, model);
        }

        return model;
    }

    private static void AddEntry(List<CosmeticData> cosmetics, JsonElement entry, string source)
    {
        string? id = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("clientID", out JsonElement e) && e.ValueKind == JsonValueKind.String
            ? e.GetString()
            : null;
        if (string.IsNullOrEmpty(id))
        {
            Log.Error($"A cosmetic of \"{source}\" has no client id; it is left out");
            return;
        }

        if (cosmetics.Exists(c => c.clientID == id))
        {
            Log.Error($"Cosmetic \"{id}\" is listed twice in \"{source}\"; the later one is left out");
            return;
        }

        string localKey = entry.TryGetProperty("localKey", out JsonElement k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? string.Empty : string.Empty;
        cosmetics.Add(new CosmeticData { clientID = id, localKey = localKey });
    }
}
