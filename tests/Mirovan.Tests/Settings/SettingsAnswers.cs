using VLGameSettings.GameSettings;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Settings;

/// <summary>Answers of the settings request as the server client hands them to its callbacks.</summary>
internal static class SettingsAnswers
{
    /// <summary>An answer whose hits and helper documents are the given ones, held in a response cache of their own.</summary>
    public static ResponseObjectHandler With(ServerObjectDocument[] hits, ServerObjectDocument[]? helpers = null)
    {
        ServerCache cache = new VLServer.Server.Server().GetServerCache();
        foreach (ServerObjectDocument document in hits.Concat(helpers ?? []))
        {
            cache.SetObject(document.objectID!, document);
        }

        return new ResponseObjectHandler([.. hits], helpers is null ? null : [.. helpers], cache, 0);
    }

    /// <summary>An answer holding the settings document under the hit id "settings".</summary>
    public static ResponseObjectHandler Hit(GameSettings settings)
    {
        settings.objectID = "settings";
        return With([settings]);
    }

    public static GameSettings Document(float rocketSpeed)
    {
        return SettingsJson.Parse("{\"gameID\": \"mirovan\", \"gameplaySettings\": {\"rocketSpeed\": " + rocketSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");
    }
}
