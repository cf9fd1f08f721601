using System.Text.Json;
using GameRequests;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Game.Run;

/// <summary>The shipped level list, read from its source documents as the server would answer it.</summary>
internal static class ShippedLevels
{
    public static string ResourcesFolder { get; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Has the loopback backend answer with the shipped settings and level list, as the live server does.</summary>
    public static void LoadInto(Backend backend) => backend.LoadDocuments(
        File.ReadAllText(Path.Combine(ResourcesFolder, "Settings", "DefaultGameSettings.json")),
        File.ReadAllText(Path.Combine(ResourcesFolder, "Levels", "LevelList.json")));

    /// <summary>The level documents in the order of the shipped level order.</summary>
    public static Level[] Documents()
    {
        using JsonDocument list = JsonDocument.Parse(File.ReadAllText(Path.Combine(ResourcesFolder, "Levels", "LevelList.json")));
        var levels = new Dictionary<string, Level>(StringComparer.Ordinal);
        List<string> order = [];
        foreach (JsonElement document in list.RootElement.EnumerateArray())
        {
            string id = document.GetProperty("object_id").GetString()!;
            if (document.GetProperty("object_type").GetString() == "level_order")
            {
                order.AddRange(document.GetProperty("ordered_level_ids").EnumerateArray().Select(e => e.GetString()!));
                continue;
            }

            levels[id] = new Level
            {
                objectID = id,
                clientID = document.GetProperty("client_id").GetString(),
                hqPrefabID = document.GetProperty("hq_prefab_id").GetString(),
                levelName = document.GetProperty("name").GetString(),
            };
        }

        return [.. order.Select(id => levels[id])];
    }
}
