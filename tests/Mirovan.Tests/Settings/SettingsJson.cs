/*
 * Turns JSON text into a settings document and follows a textual path through an object graph by
 * reflection, asserting at each step so that a root that is not a JSON object, or a misspelt
 * field, fails the test on the spot.
 */
using System.Collections;
using System.Reflection;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Settings;

/// <summary>Builds settings documents from JSON text and reads their fields by dotted paths such as "adSettings.interstitialLocationSettings[0].canShow".</summary>
internal static class SettingsJson
{
    public static GameSettings Parse(string json)
    {
        var settings = new GameSettings();
        settings.ParseResponse(Assert.IsType<Hashtable>(JSON.JsonDecode(json)), true);
        return settings;
    }

    /// <summary>
    /// Sees public instance fields only, not properties. A null in the last field is returned, but
    /// a null before that fails the assertion.
    /// </summary>
    public static object? Read(object root, string path)
    {
        object? current = root;
        foreach (string part in path.Split('.'))
        {
            Assert.NotNull(current);
            int bracket = part.IndexOf('[', StringComparison.Ordinal);
            string name = bracket < 0 ? part : part[..bracket];
            FieldInfo? field = current.GetType().GetField(name, BindingFlags.Instance | BindingFlags.Public);
            Assert.True(field != null, current.GetType().Name + " has no field " + name);
            current = field.GetValue(current);
            if (bracket >= 0)
            {
                // For "items[0]" the name is "items" and the slice between the brackets is "0"; a
                // part can carry one index only.
                int index = int.Parse(part[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
                current = Assert.IsAssignableFrom<Array>(current).GetValue(index);
            }
        }

        return current;
    }
}
