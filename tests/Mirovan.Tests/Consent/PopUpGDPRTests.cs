/*
 * Works a real consent popup through its buttons and checks the texts, the stored answer, the
 * upload, the analytics events and the addresses opened. ShowConsentPopUp brings the popup up
 * without waiting for the loading screen, and tests that alter Manager.Data do so before calling
 * it. An answer goes into Corvane.Core and out as a request, while can-track changes only after
 * the popup has closed. The last test uses a loopback server instead, sending two answers and
 * reading them back through PlayerHandler as the player's record.
 */
using Mirovan.Consent;
using Mirovan.Content;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Server;
using Mirovan.TestBackend;
using Mirovan.Tests.Server;
using VLServer.Server;

namespace Mirovan.Tests.Consent;

/// <summary>The consent popup's texts, links, tick and answers, and the consent upload against the loopback backend.</summary>
[Collection("GameHost")]
public sealed class PopUpGDPRTests
{
    /// <summary>
    /// Keeps only texts on active objects, so one in a hidden group, such as the revoke group
    /// before an agreement, does not count as visible to the player.
    /// </summary>
    private static List<string> Texts(PopUpGDPR popUp) =>
        [.. popUp.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.text)];

    [Fact]
    public void Two_entries_use_the_templates_texts_then_copies_and_every_text_is_localised()
    {
        using var h = new ConsentHarness("DE");
        h.Run(0.2f);
        PopUpGDPR popUp = h.ShowConsentPopUp();

        Assert.Equal("Privacy", popUp.m_title!.text);
        Assert.Equal("We use your data to show you ads and improve the game.", popUp.m_body!.text);
        Assert.Equal("Privacy policy", popUp.m_link!.text);
        Assert.Contains("Our partners", Texts(popUp));
        Assert.Contains("I agree", Texts(popUp));
        // A text that still starts with "GDPR." is a raw localisation key that was never replaced.
        Assert.DoesNotContain(Texts(popUp), t => t.StartsWith("GDPR.", StringComparison.Ordinal));
        // The first entry fills m_body and m_link, of which only the link is removable. The second
        // entry adds a copied body and a copied link, which makes 1 + 2 = 3. The copies go under
        // m_textGroup, which stays empty when there is one entry.
        Assert.Equal(3, popUp.RemovableTexts.Count);
        Assert.Same(popUp.m_textGroup!.transform, popUp.RemovableTexts[^1].transform.parent);
    }

    [Fact]
    public void One_entry_makes_no_copies()
    {
        using var h = new ConsentHarness("DE");
        h.Run(0.2f);
        h.Manager.Data!.bodyLinks.RemoveAt(1);
        PopUpGDPR popUp = h.ShowConsentPopUp();

        Assert.Same(popUp.m_link, Assert.Single(popUp.RemovableTexts));
        Assert.Equal(0, popUp.m_textGroup!.transform.childCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_refuse_button_and_footer_follow_allow_no_consent(bool allowNoConsent)
    {
        using var h = new ConsentHarness("DE", settings: s => s.gdpr!.allowNoConsent = allowNoConsent);
        h.Run(0.2f);
        PopUpGDPR popUp = h.ShowConsentPopUp();

        Assert.Equal(allowNoConsent, popUp.m_noThanks!.activeSelf);
        Assert.Equal(allowNoConsent, popUp.m_footer!.gameObject.activeSelf);
        // The inner Single demands one event and the outer one a single parameter in it, so an
        // extra parameter would fail here too.
        KeyValuePair<string, object> shown = Assert.Single(Assert.Single(h.Named(PopUpGDPR.EVENT_POPUP_SHOWN)));
        Assert.Equal(KeyValuePair.Create<string, object>(PopUpGDPR.PARAM_NO_CONSENT_ALLOWED, allowNoConsent), shown);
    }

    [Fact]
    public void The_tick_switches_the_confirm_button_and_twice_restores_it()
    {
        using var h = new ConsentHarness("DE");
        h.Run(0.2f);
        PopUpGDPR popUp = h.ShowConsentPopUp();
        // The colour is read before the first tick because the second tick must restore exactly
        // this value, whatever the template uses.
        Color start = popUp.m_textOk!.color;
        Assert.False(popUp.m_ok!.interactable);

        popUp.OnTickPressed();
        Assert.True(popUp.m_ok.interactable);
        Assert.Equal(Color.white, popUp.m_textOk.color);

        popUp.OnTickPressed();
        Assert.False(popUp.m_ok.interactable);
        Assert.Equal(start, popUp.m_textOk.color);
        Assert.False(popUp.m_tick!.activeSelf);
    }

    [Fact]
    public void A_refusal_is_stored_uploaded_and_closes_the_popup_which_counts_the_player_as_asked()
    {
        // The refuse button is active only when allowNoConsent is on, so this path needs the
        // setting.
        using var h = new ConsentHarness("DE", settings: s => s.gdpr!.allowNoConsent = true);
        h.Run(0.2f);
        PopUpGDPR popUp = h.ShowConsentPopUp();
        // Drops requests made during the start, so that the Single checks below see only the
        // refusal's upload.
        h.Requests.Calls.Clear();

        // Pressing the button itself, instead of calling its handler, also proves that the
        // template's button is wired to the refusal.
        popUp.m_noThanks!.GetComponent<Button>()!.Press();
        h.Run(0.5f);

        // Reads 0 for a stored refusal and -1 for no entry, a difference that GetBool could not
        // show.
        Assert.Equal(0, Corvane.Core!.GetInt(BucketGDPR.AGREED, -1, h.Version));
        long time = Corvane.Core.GetLong(BucketGDPR.TIME_AGREED, 0, h.Version);
        Assert.True(time > 0);
        // The upload must carry the very time that was stored, since reconciliation with the
        // server's record compares the two.
        Assert.Equal((h.Version, GDPRServer.STATUS_REFUSED, time), Assert.Single(h.Uploads));
        Request request = h.Requests.Calls.Single().Request;
        // The answer must not get lost: the request may be retried from disk and goes out even
        // while other requests are frozen.
        Assert.Equal(("PUT", true, true), (request.method, request.retryRequestFromDisk, request.ignoreFrozenRequestsFlag));
        Assert.Single(h.Named(PopUpGDPR.EVENT_NO_THANKS_PRESSED));
        Assert.Null(h.Find<PopUpGDPR>());
        Assert.True(h.Manager.WasConsentAsked());
        // Despite its name, the preference is 1 once the player has been asked.
        Assert.Equal(1, Mirovan.Engine.Device.DeviceServices.Current!.Preferences.GetInt(GDPRManager.PREFS_GDPR_NEVER_ASKED));
        Assert.False(h.CanTrack[^1].CanTrack);
    }

    [Fact]
    public void An_agreement_removes_the_links_shows_the_revoke_text_and_can_track_follows_the_close()
    {
        using var h = new ConsentHarness("DE");
        h.Run(0.2f);
        PopUpGDPR popUp = h.ShowConsentPopUp();
        // Takes a copy of the list, so the check still has the old texts even if the popup empties
        // its own list when it removes them.
        List<Text> removable = [.. popUp.RemovableTexts];

        popUp.OnTickPressed();
        popUp.m_ok!.Press();
        // One frame lets the removed texts really go before IsAlive is read.
        h.Host.Step();

        Assert.All(removable, t => Assert.False(t.IsAlive));
        // The body survives the removal because it is reused for the revoke text.
        Assert.True(popUp.m_body!.IsAlive);
        Assert.Equal("You can withdraw your consent at any time in the settings.", popUp.m_body.text);
        Assert.True(popUp.m_revokeGroup!.activeSelf);
        Assert.False(popUp.m_acceptGroup!.activeSelf);
        Assert.Equal(GDPRServer.STATUS_CONSENTED, Assert.Single(h.Uploads, u => u.Id == h.Version).Status);
        // Agreement is stored and uploaded by now, yet can-track stays false until the popup
        // closes. Game code that listens for it must not expect it at the press.
        Assert.False(h.CanTrack[^1].CanTrack);

        popUp.m_revokeGroup.GetComponentInChildren<Button>()!.Press();
        h.Run(0.5f);

        Assert.Null(h.Find<PopUpGDPR>());
        Assert.True(h.CanTrack[^1].CanTrack);
        Assert.True(h.Manager.HasGivenConsent());
    }

    /// <summary>
    /// Only the http, https and market schemes get through. The other schemes and an empty link
    /// open nothing.
    /// </summary>
    [Theory]
    [InlineData("https://mirovan.example/privacy", true)]
    [InlineData("http://mirovan.example/privacy", true)]
    [InlineData("market://details?id=com.mirovan", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///data/data/com.mirovan/prefs.xml", false)]
    [InlineData("intent://scan/#Intent;scheme=zxing;end", false)]
    [InlineData("", false)]
    public void A_link_is_reported_and_opened_only_when_it_is_a_web_or_store_address(string link, bool opened)
    {
        using var h = new ConsentHarness("DE");
        h.Run(0.2f);
        h.Manager.Data!.bodyLinks[0].link = link;
        PopUpGDPR popUp = h.ShowConsentPopUp();

        popUp.m_link!.GetComponent<Button>()!.Press();

        Assert.Equal(opened ? [link] : [], h.OpenedUrls);
        // The press is reported in every row, including those where the link is not opened.
        List<KeyValuePair<string, object>> pressed = Assert.Single(h.Named(PopUpGDPR.EVENT_LINK_PRESSED));
        Assert.Equal(h.Version, pressed.Single(p => p.Key == PopUpGDPR.PARAM_VERSION).Value);
    }

    [Fact]
    public async Task The_backend_keeps_an_uploaded_answer_and_returns_it_as_the_players_consent_record()
    {
        await using ServerHarness h = await ServerHarness.StartAsync();
        Corvane.InitialiseServerCorvane(h.Server, null, null);
        BackendPlayer player = h.Register();

        new GDPRServer().UpdateGDPRAgreed(ConsentTemplates.CONSENT_VERSION, false, 1234);
        new GDPRServer().UpdateGDPRAgreed(GDPRManager.DEVICE_CONSENT, true, 99);
        // Uploads finish in the background, so the host runs until the backend holds both answers.
        // Registering the second player handler earlier could fetch a record that lacks one of
        // them.
        h.RunUntil(() => player.Consents.Count == 2, what: "both consent uploads");
        BackendRequest upload = h.Backend.Requests.First(r => r.Endpoint == "gdpr");
        Assert.Equal(("PUT", "consent"), (upload.Method, upload.ObjectId));
        Assert.True(upload.SignatureValid);

        var manager = new GDPRManager();
        var handler = new PlayerHandler();
        // The manager is attached before Initialise, so that it is in place when the player's
        // answer arrives with the consent record.
        handler.SetGDPRManager(manager);
        handler.Initialise(h.Server, null, null);
        h.RunUntil(() => manager.Record != null, what: "the player's consent record");

        GDPRConsentRecord.Element refused = manager.Record!.consents!.Single(e => e.consentID == ConsentTemplates.CONSENT_VERSION);
        // The device time comes back unchanged as 1234; the server does not put its own time in
        // its place.
        Assert.Equal((GDPRServer.STATUS_REFUSED, 1234L), (refused.status, refused.deviceTime));
        Assert.Contains(manager.Record.consents!, e => e.consentID == GDPRManager.DEVICE_CONSENT && e.status == GDPRServer.STATUS_CONSENTED);
    }
}
