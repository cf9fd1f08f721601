using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.Utils;
using VLCore.WebResources;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Screens;

/// <summary>
/// The settings popup's button to the maker's publishing page: it hides itself on its first frame while the
/// settings' "publishingLink" is empty, shows the banner from "publishingBannerURI" on the maker's content server
/// when there is one, and a press reports itself and opens the link.
/// </summary>
public class PublishButton : BaseBehaviour
{
    public const string BANNER_CANCEL_KEY = "PublishingBanner";
    public const string PRESSED_EVENT = "settings_publish_pressed";

    // A banner that never arrives ends with the HTTP client's own time-out.
    private const float BANNER_TIMEOUT = -1f;

    private static string s_contentBaseURL = WebResourcesManager.DEFAULT_CONTENT_BASE_URL;

    public RawImage? m_banner;
    public string? m_url;

    static PublishButton() => StaticState.Register(() => s_contentBaseURL = WebResourcesManager.DEFAULT_CONTENT_BASE_URL);

    /// <summary>The maker's content server that the banner path is put after; an address ending in "/".</summary>
    public static string ContentBaseURL
    {
        get => s_contentBaseURL;
        set => s_contentBaseURL = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Reports the press and opens the publishing link.</summary>
    public void OnPressed()
    {
        Velmora.SendEvent(PRESSED_EVENT);
        if (string.IsNullOrEmpty(m_url))
        {
            Log.Warning("The publishing button has no link to open");
            return;
        }

        DeviceServices.Current?.Urls.OpenURL(m_url);
    }

    protected override void Start()
    {
        base.Start();
        Links? links = Velmora.GetGameSettings()?.links;
        m_url = links?.publishingLink;
        if (string.IsNullOrEmpty(m_url))
        {
            gameObject.SetActive(false);
            return;
        }

        if (!string.IsNullOrEmpty(links!.publishingBannerURI))
        {
            ImageRequest(s_contentBaseURL + links.publishingBannerURI, ShowBanner, null, null, BANNER_CANCEL_KEY, BANNER_TIMEOUT);
        }
    }

    private void ShowBanner(ServerImage image)
    {
        if (m_banner != null && m_banner.IsAlive)
        {
            m_banner.texture = image.texture;
        }
    }
}
