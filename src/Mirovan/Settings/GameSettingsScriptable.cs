using System.Collections;
using Mirovan.Engine.Core;
namespace VLGameSettings.GameSettings;

/// <summary>
/// The shipped default settings document: the JSON text of a settings document among the shipped
/// resources (<see cref="DEFAULT_RESOURCE_PATH"/>), read through the document's own key binding.
/// The settings interface hands it to the settings manager, which runs on it until the server's
/// settings arrive.
/// </summary>
public class GameSettingsScriptable : GameSettingsScriptableBase
{
    /// <summary>Resource path of the default document, "Resources/Settings/DefaultGameSettings.json" in the build output.</summary>
    public const string DEFAULT_RESOURCE_PATH = "Settings/DefaultGameSettings";

    public GameSettings gameSettings = new();

    /// <summary>
    /// The asset read from the shipped resource at <paramref name="resourcePath"/> of the current
    /// host; null, with a log line, when the resource is missing or is not a JSON object.
    /// </summary>
    public static GameSettingsScriptable? Load(string resourcePath = DEFAULT_RESOURCE_PATH)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        TextAsset? text = Resources.Load<TextAsset>(resourcePath);
        if (text == null)
        {
            Log.Warning("The default settings document " + resourcePath + " is missing; the settings start from their built-in defaults");
            return null;
        }

        return FromJson(text.text, resourcePath);
    }

    /// <summary>The asset made from a JSON object's text; null, with a log line naming <paramref name="source"/>, for any other text.</summary>
    public static GameSettingsScriptable? FromJson(string? json, string source)
    {
        if (JSON.JsonDecode(json, out bool success) is not Hashtable table || !success)
        {
            Log.Warning("The default settings document " + source + " is not a JSON object; the settings start from their built-in defaults");
            return null;
        }

        var settings = new GameSettings();
        settings.ParseResponse(table, true);
        return new GameSettingsScriptable { gameSettings = settings };
    }
}
