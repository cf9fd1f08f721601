/*
 * Checks when the rating prompt may appear and where its stars lead. Started builds a harness in
 * which the gate is open, and the tests then close one condition or work through the popup. A star
 * press starts a wait of SHOW_BUTTON_DELAY; when it ends, the confirm button shows and the rating
 * is reported and fixed. Confirming opens the store for high ratings and feedback mail for low
 * ones. Both need a connection and an acceptable address.
 */
using Mirovan.Consent;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;

namespace Mirovan.Tests.Consent;

/// <summary>The rate prompt's gate and the popup's star, store and feedback paths.</summary>
[Collection("GameHost")]
public sealed class RatePromptTests
{
    private const string STORE = "market://details?id=com.mirovan.game";

    /// <summary>
    /// The default of two plays is the lowest number that opens the gate, as the first theory
    /// shows.
    /// </summary>
    private static ConsentHarness Started(int plays = 2, string? storeUrl = STORE, bool withTemplates = true)
    {
        var h = new ConsentHarness("US", settings: s =>
        {
            s.ratingsSettings!.enabled = true;
            s.links = new VLGameSettings.GameSettings.Links { appstoreAndroidURL = storeUrl };
        }, withTemplates: withTemplates);
        h.Run(0.2f);
        // Written after the first frames, so that this number is the one in the store when the
        // gate reads it.
        Corvane.Core!.SetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, plays);
        return h;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void The_prompt_needs_the_configured_number_of_plays(int plays, bool shown)
    {
        using ConsentHarness h = Started(plays);

        Assert.Equal(shown, h.Ratings.TryShowRatingsPopUp() != null);
        // The shown flag is stored only together with a popup that really appeared; its default of
        // false covers the row with one play.
        Assert.Equal(shown, Corvane.Core!.GetBool(BucketRating.RATING_SHOWN, false));
    }

    [Fact]
    public void The_shipped_settings_keep_the_prompt_off()
    {
        // Built without Started, which would switch the ratings on. Fifty plays are far above the
        // two needed, so only the setting can keep the prompt away.
        using var h = new ConsentHarness("US");
        h.Run(0.2f);
        Corvane.Core!.SetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, 50);

        Assert.Null(h.Ratings.TryShowRatingsPopUp());
    }

    [Fact]
    public void The_prompt_shows_once_per_install_and_never_after_an_update()
    {
        using ConsentHarness h = Started();
        Assert.NotNull(h.Ratings.TryShowRatingsPopUp());
        h.Find<RatePopUp>()!.OnNotNowPressed();
        h.Run(0.5f);

        Assert.Null(h.Ratings.TryShowRatingsPopUp());

        // Clears the flag that blocked the second call, leaving the older install version as the
        // only reason to refuse.
        Corvane.Core!.SetBool(BucketRating.RATING_SHOWN, false);
        Corvane.Core.SetString(UseStatsManager.ORIGINAL_INSTALL_VERSION, "1.0.0.1");
        Assert.Null(h.Ratings.TryShowRatingsPopUp());
    }

    /// <summary>
    /// Covers two ways to get no popup: no template at all, and a template object that lacks the
    /// RatePopUp component.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_no_popup_is_made_nothing_is_stored_and_the_install_is_asked_again_later(bool templateWithoutPopUp)
    {
        using ConsentHarness h = Started(withTemplates: false);
        if (templateWithoutPopUp)
        {
            ((RatingInterface)h.Ratings.m_delegate!).m_prefabRatingPopUp = new GameObject("NotARatePopUp");
        }

        Assert.Null(h.Ratings.TryShowRatingsPopUp());
        // The default of -1 shows that nothing was written; a stored false would read as 0. With
        // no flag stored, a later call may try again.
        Assert.Equal(-1, Corvane.Core!.GetInt(BucketRating.RATING_SHOWN, -1));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void The_popup_opens_with_its_localised_title_and_no_confirm_button()
    {
        using ConsentHarness h = Started();
        RatePopUp popUp = h.Ratings.TryShowRatingsPopUp()!;
        h.Host.Step();

        Assert.Equal("Enjoying Mirovan?", popUp.m_title!.text);
        Assert.Equal("How do you like the game?", popUp.m_content!.text);
        Assert.False(popUp.m_button!.gameObject.activeSelf);
    }

    /// <summary>
    /// Four is the threshold: 4 and 5 go to the store, 3 and 1 to mail.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void Stars_at_the_threshold_lead_to_the_store_and_fewer_to_feedback_mail(int stars, bool store)
    {
        using ConsentHarness h = Started();
        RatePopUp popUp = h.Ratings.TryShowRatingsPopUp()!;
        h.Host.Step();

        popUp.OnStarPressed(stars);
        // Runs a little longer than the delay, since the confirm button stays hidden until it has
        // passed.
        h.Run(RatePopUp.SHOW_BUTTON_DELAY + 0.1f);
        Assert.True(popUp.m_button!.gameObject.activeSelf);
        popUp.m_button.Press();
        h.Run(0.5f);

        string opened = Assert.Single(h.OpenedUrls);
        if (store)
        {
            Assert.Equal(STORE, opened);
            // On the store path the popup stays open behind its input lock until the player comes
            // back to the game; the mail path closes it at once.
            Assert.True(popUp.IsAlive);
            Assert.True(popUp.m_lockInputLayer!.activeSelf);
        }
        else
        {
            Assert.StartsWith("mailto:support@mirovan.example?subject=Mirovan%20feedback&body=Player%20id", opened, StringComparison.Ordinal);
            // Spaces have to be written as %20, because mail programs show a plus sign in a mailto
            // address as it is.
            Assert.DoesNotContain("+", opened, StringComparison.Ordinal);
            Assert.Null(h.Find<RatePopUp>());
        }

        List<KeyValuePair<string, object>> rated = Assert.Single(h.Named(RatePopUp.EVENT_RATE_US_PRESSED));
        Assert.Equal(KeyValuePair.Create<string, object>(RatePopUp.PARAM_RATING, stars.ToString(System.Globalization.CultureInfo.InvariantCulture)), rated.Single());
    }

    [Fact]
    public void A_low_star_then_a_high_one_within_the_wait_ends_with_the_high_rating_sent_once()
    {
        using ConsentHarness h = Started();
        RatePopUp popUp = h.Ratings.TryShowRatingsPopUp()!;
        h.Host.Step();

        popUp.OnStarPressed(2);
        // Half the delay is too short for the first rating to count, so the 5 replaces the 2. The
        // next run goes past the delay, after which the press on 1 changes nothing and no second
        // event is sent.
        h.Run(RatePopUp.SHOW_BUTTON_DELAY / 2);
        Assert.False(popUp.m_button!.gameObject.activeSelf);
        popUp.OnStarPressed(5);
        h.Run(RatePopUp.SHOW_BUTTON_DELAY * 2);
        popUp.OnStarPressed(1);

        Assert.Equal(5, popUp.Rating);
        Assert.Equal("5", Assert.Single(Assert.Single(h.Named(RatePopUp.EVENT_RATE_US_PRESSED))).Value);
        Assert.Equal("Rate", popUp.m_buttonText!.text);
    }

    [Fact]
    public void Back_from_the_store_page_the_popup_closes_once_when_both_pause_and_resume_come()
    {
        using ConsentHarness h = Started();
        RatePopUp popUp = h.Ratings.TryShowRatingsPopUp()!;
        h.Host.Step();
        var closed = new List<PopUpBase>();
        CoreEvents.PopupClosed += closed.Add;
        popUp.OnStarPressed(5);
        popUp.OnConfirmPressed();

        // Leaving for the store can deliver both a pause and a resume. The popup must handle the
        // pair as one return, or PopupClosed would be sent twice.
        h.Host.Pause(true);
        h.Host.Pause(false);
        h.Run(0.5f);

        Assert.Same(popUp, Assert.Single(closed));
        Assert.False(popUp.IsAlive);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    /// <summary>
    /// The null row stands for settings without a store address and must behave like a refused
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///sdcard/evil.apk")]
    [InlineData(null)]
    public void A_store_address_that_is_not_a_web_or_store_page_is_not_opened(string? storeUrl)
    {
        using ConsentHarness h = Started(storeUrl: storeUrl);
        RatePopUp popUp = h.Ratings.TryShowRatingsPopUp()!;
        h.Host.Step();

        popUp.OnStarPressed(5);
        popUp.OnConfirmPressed();

        Assert.Empty(h.OpenedUrls);
        Assert.False(popUp.LeftFeedback);
        // Since no store page opened, no return to the game will follow to release the lock, so
        // the popup must stay usable.
        Assert.False(popUp.m_lockInputLayer!.activeSelf);
    }

    [Fact]
    public void Offline_the_confirm_shows_the_info_popup_and_the_prompt_stays()
    {
        using ConsentHarness h = Started();
        RatePopUp popUp = h.Ratings.TryShowRatingsPopUp()!;
        h.Host.Step();
        popUp.OnStarPressed(5);
        // The connection goes away after the star press, so it is the confirm step that has to
        // notice it.
        DeviceServices.Current!.Reachability.InternetReachability = NetworkReachability.NotReachable;

        popUp.OnConfirmPressed();
        h.Host.Step();

        Assert.Empty(h.OpenedUrls);
        Assert.NotNull(h.Find<PopUpInfo>());
        Assert.True(popUp.IsAlive);
    }
}
