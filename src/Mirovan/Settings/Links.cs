using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>Store pages and the publishing button's address and banner.</summary>
public class Links : ServerObjectBase
{
    public string? appstoreIOSURL;
    public string? appstoreAndroidURL;

    /// <summary>Opened by the publishing button, which hides itself while this is empty.</summary>
    public string? publishingLink;

    /// <summary>Path of the publishing button's banner on the content server.</summary>
    public string? publishingBannerURI;

    protected override void AddMappings()
    {
        AddMapping("appstoreIOSURL", () => appstoreIOSURL, false);
        AddMapping("appstoreAndroidURL", () => appstoreAndroidURL, false);
        AddMapping("publishingLink", () => publishingLink, false);
        AddMapping("publishingBannerURI", () => publishingBannerURI, false);
    }
}
