namespace Mirovan.Consent;

/// <summary>
/// Which addresses consent and rating may hand to the device's URL handler: web pages (http, https) and
/// store pages (market, itms-apps, itms-appss). Anything else (a file, an intent, a script address)
/// coming from settings or the consent asset is refused and logged.
/// </summary>
internal static class ConsentLinks
{
    private static readonly string[] s_allowedSchemes = ["http", "https", "market", "itms-apps", "itms-appss"];

    public static bool IsOpenable(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)
        && s_allowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    /// <summary>Opens <paramref name="url"/> when it is a web or store address; false (logged) otherwise.</summary>
    public static bool Open(string? url, string what)
    {
        if (!IsOpenable(url))
        {
            Mirovan.Engine.Core.Log.Warning($"The {what} \"{url}\" is not a web or store address; it is not opened");
            return false;
        }

        Mirovan.Engine.Device.DeviceServices.Current?.Urls.OpenURL(url!.Trim());
        return true;
    }
}
