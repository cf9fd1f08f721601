/*
 * Opens the settings popup against a local web backend and checks what the publishing button does
 * with the link and banner found in the settings. Each test sets Settings.links before calling
 * OpenSettings, so the button finds them when it first runs. The backend counts requests per file,
 * which shows whether a banner was asked for, and the device's Urls service records the links
 * opened.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;
using Mirovan.TestBackend;
using Mirovan.Tests.Foundation;
using VLGameSettings.GameSettings;
using VLUserInterface;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The settings popup's publishing button over a started SDK, its banner served by the loopback backend.</summary>
[Collection("GameHost")]
public sealed class PublishButtonTests : IAsyncLifetime
{
    private const string LINK = "https://publisher.mirovan.example/games";
    private const int WIDTH = 24;
    private const int HEIGHT = 6;

    private WebFixture m_web = null!;

    public async Task InitializeAsync()
    {
        m_web = await WebFixture.StartAsync();
        // The banner address in the settings is relative, so the button's static base URL has to
        // point at this fixture's backend before a popup opens.
        PublishButton.ContentBaseURL = m_web.Backend.FileUrl("");
        m_web.Backend.ServeFile("banners/publish.png", TestImages.Png(WIDTH, HEIGHT, TestImages.Gradient(WIDTH, HEIGHT)), "image/png");
    }

    public async Task DisposeAsync() => await m_web.DisposeAsync();

    /// <summary>
    /// The cases are no links section, a null link and an empty link. The last two still carry a
    /// valid banner address, so zero requests shows that the link alone decides whether the banner
    /// is fetched.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, null)]
    [InlineData(true, "")]
    public void WithoutALinkTheButtonHidesItselfAndFetchesNoBanner(bool linksSection, string? link)
    {
        m_web.Settings.links = linksSection ? new Links { publishingLink = link, publishingBannerURI = "banners/publish.png" } : null;

        PublishButton button = OpenSettings();
        // These frames give a wrongly started request time to reach the backend; checked at once,
        // the hit count would be 0 in any case.
        m_web.Host.StepFrames(10);

        Assert.False(button.gameObject.activeSelf);
        Assert.Equal(0, m_web.Backend.FileHits("banners/publish.png"));
    }

    [Fact]
    public void WithALinkTheButtonShowsTheBannerFromTheContentServerAndAPressOpensTheLink()
    {
        m_web.Settings.links = new Links { publishingLink = LINK, publishingBannerURI = "banners/publish.png" };

        PublishButton button = OpenSettings();
        // The banner arrives over HTTP some frames after the popup opens, so the test steps until
        // the texture is set.
        m_web.RunUntil(() => button.m_banner!.texture != null, "the publishing banner");

        Assert.True(button.gameObject.activeInHierarchy);
        Assert.Equal((WIDTH, HEIGHT), (button.m_banner!.texture!.width, button.m_banner.texture.height));
        Assert.Equal(1, m_web.Backend.FileHits("banners/publish.png"));

        Assert.Empty(m_web.Sdk.Bootstrap.Named(PublishButton.PRESSED_EVENT));
        button.GetComponent<Button>()!.onClick.Invoke();

        Assert.Single(m_web.Sdk.Bootstrap.Named(PublishButton.PRESSED_EVENT));
        Assert.Equal([LINK], DeviceServices.Current!.Urls.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("banners/missing.png")]
    public void WithALinkButNoBannerTheButtonStaysShownWithItsBannerUnchanged(string? bannerUri)
    {
        m_web.Settings.links = new Links { publishingLink = LINK, publishingBannerURI = bannerUri };

        PublishButton button = OpenSettings();
        if (!string.IsNullOrEmpty(bannerUri))
        {
            // The request for the missing file is awaited first and 30 more frames follow, so that
            // the failed answer has had time to be handled before the banner is checked.
            m_web.RunUntil(() => m_web.Backend.FileHits(bannerUri) == 1, "the banner request");
        }

        m_web.Host.StepFrames(30);

        Assert.True(button.gameObject.activeInHierarchy);
        Assert.Null(button.m_banner!.texture);
        button.OnPressed();
        Assert.Equal([LINK], DeviceServices.Current!.Urls.Opened);
    }

    private PublishButton OpenSettings()
    {
        PopUpSettings? popUp = PopUpSettings.Show();
        Assert.NotNull(popUp);
        m_web.Host.StepFrames(2);
        // A button without a link has deactivated itself by now, so a search that skipped inactive
        // objects would not find it.
        return popUp.GetComponentInChildren<PublishButton>(includeInactive: true)!;
    }
}
