using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Content;

/// <summary>
/// Registers the shipped levels with the current host: every headquarters description in
/// "Levels/Headquarters" becomes a template at "Prefabs/Headquarters/" plus its id, and every level
/// description in "Levels/Layouts" a scene at "Scenes/Levels/" plus its scene name, each in file order.
/// A file that is not valid is logged and left out, and so is a later file that repeats a client id or
/// a scene name.
/// </summary>
public static class LevelContent
{
    public const string LAYOUTS_FOLDER = "Levels/Layouts";
    public const string HEADQUARTERS_FOLDER = "Levels/Headquarters";
    public const string SCENES_PATH = "Scenes/Levels/";
    public const string HEADQUARTERS_PATH = "Prefabs/Headquarters/";

    /// <summary>The shipped list of level documents (the server's answer when nothing else is known).</summary>
    public const string LEVEL_LIST = "Levels/LevelList";

    public static LevelCatalogue Register()
    {
        var catalogue = new LevelCatalogue();
        foreach (TextAsset file in Resources.LoadAll<TextAsset>(HEADQUARTERS_FOLDER))
        {
            if (LevelLayoutReader.ReadHeadquarters(file.text, HEADQUARTERS_FOLDER + "/" + file.name) is { } layout)
            {
                AddHeadquarters(catalogue, layout);
            }
        }

        foreach (TextAsset file in Resources.LoadAll<TextAsset>(LAYOUTS_FOLDER))
        {
            if (LevelLayoutReader.ReadLevel(file.text, LAYOUTS_FOLDER + "/" + file.name) is { } layout)
            {
                AddLevel(catalogue, layout);
            }
        }

        if (catalogue.LevelData.Count == 0)
        {
            Log.Warning($"No level layouts were found in \"{LAYOUTS_FOLDER}\"; the game has no levels to load");
        }

        return catalogue;
    }

    /// <summary>Registers one headquarters template; false (logged) when its client id is taken.</summary>
    public static bool AddHeadquarters(LevelCatalogue catalogue, HeadquartersLayout layout)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(layout);
        if (catalogue.HQData.Exists(h => h.clientID == layout.ClientId))
        {
            Log.Error($"Headquarters \"{layout.ClientId}\" is described twice; the later one is left out");
            return false;
        }

        MainEvil template = HeadquartersBuilder.Build(layout);
        Templates.Register(HEADQUARTERS_PATH + layout.ClientId, template.gameObject);
        catalogue.HQData.Add(new HQData { clientID = layout.ClientId, prefab = template });
        catalogue.Headquarters.Add(layout);
        return true;
    }

    /// <summary>Registers one level scene; false (logged) when its client id or scene name is taken.</summary>
    public static bool AddLevel(LevelCatalogue catalogue, LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(layout);
        if (catalogue.LevelData.Exists(l => l.clientID == layout.ClientId || l.scene == layout.Scene) || SceneManager.IsSceneRegistered(layout.Scene))
        {
            Log.Error($"Level \"{layout.ClientId}\" (scene \"{layout.Scene}\") repeats a level that is already registered; it is left out");
            return false;
        }

        SceneManager.RegisterScene(layout.Scene, SCENES_PATH + layout.Scene, _ => LevelSceneBuilder.Build(layout));
        var data = new LevelData { clientID = layout.ClientId, scene = layout.Scene };
        for (int i = 0; i < layout.Segments.Count; i++)
        {
            data.sceneChunks.Add("Segment_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        catalogue.LevelData.Add(data);
        catalogue.Levels.Add(layout);
        return true;
    }
}
