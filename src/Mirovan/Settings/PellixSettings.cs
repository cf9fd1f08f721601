/*
 * Binds one optional string to the key of the same name; it starts null, having no initialiser.
 */
using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>Nothing reads this section.</summary>
public class PellixSettings : ServerObjectBase
{
    public string? productCodeForLocaleIOS;

    protected override void AddMappings()
    {
        AddMapping("productCodeForLocaleIOS", () => productCodeForLocaleIOS, false);
    }
}
