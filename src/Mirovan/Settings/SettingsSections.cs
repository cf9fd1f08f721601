using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>
/// Reading a settings section that a document may lack. <c>settings.gameplaySettings.OrDefaults()</c>
/// answers the section when it is there and otherwise a new section holding its defaults, so a reader
/// never dereferences a missing section; the same works for the document itself.
/// </summary>
public static class SettingsSections
{
    /// <summary>The section, or a new one with its constructor defaults when it is missing.</summary>
    public static T OrDefaults<T>(this T? section)
        where T : ServerObjectBase, new()
    {
        return section ?? new T();
    }
}
