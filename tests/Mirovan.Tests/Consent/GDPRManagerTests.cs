/*
 * Checks how GDPRManager turns the region, the stored answers and the server's record into a
 * can-track decision, and when it lets the consent popup appear. Each test builds its own
 * ConsentHarness, moves the game on with Run, Step or Pause, and reads what the harness collected,
 * such as CanTrack, DelayedCanTrack and Uploads. A settings event makes the manager decide again,
 * so tests that count results clear the lists just before sending it. Answers sit in the static
 * Corvane.Core store under the consent version, with DEVICE_CONSENT as a separate key for the
 * device's own state. The GameHost collection stops these classes from running in parallel, which
 * that static state requires.
 */
using Mirovan.Consent;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Consent;

/// <summary>The consent manager: region, can-track, the popup's moments and reconciliation with the server's record.</summary>
[Collection("GameHost")]
public sealed class GDPRManagerTests
{
    private const string LIMITED = AdvertisingIdentifier.LimitedTrackingId;

    /// <summary>
    /// An unknown region counts as inside: the empty code gives the same result as "DE", and the
    /// case of the code does not matter. The LIMITED rows match the null rows for both regions, so
    /// a limited advertising id alone does not change this decision.
    /// </summary>
    [Theory]
    [InlineData("", null, true, false)]
    [InlineData("DE", null, true, false)]
    [InlineData("de", null, true, false)]
    [InlineData("US", null, false, true)]
    [InlineData("US", LIMITED, false, true)]
    [InlineData("FR", LIMITED, true, false)]
    [InlineData("", "", true, false)]
    public void Region_and_tracking_decide_can_track_without_an_answer(string region, string? advertisingId, bool inRegion, bool canTrack)
    {
        using var h = new ConsentHarness(region, advertisingId);
        h.Run(0.5f);

        Assert.Equal(inRegion, h.Manager.IsInConsentRegion);
        Assert.Equal(canTrack, h.CanTrack[^1].CanTrack);
        // Outside the region no answer is needed, so HasAnsweredGDPR is already true for "US"
        // although no popup was ever answered.
        Assert.Equal(!inRegion, h.Manager.HasAnsweredGDPR());
    }

    [Fact]
    public void A_country_missing_from_the_settings_list_is_outside_the_region_after_the_next_update()
    {
        using var h = new ConsentHarness("DE");
        // "DE" is inside the region under the harness's own list. With only "FR" left, the
        // settings event has to make the manager read the list again for the result to flip.
        h.Settings.gdpr!.euCountries = ["FR"];

        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        Assert.False(h.Manager.IsInConsentRegion);
        Assert.True(h.CanTrack[^1].CanTrack);
    }

    [Fact]
    public void Can_track_is_published_at_once_and_again_two_seconds_of_game_time_later_not_a_frame_before()
    {
        using var h = new ConsentHarness("US");
        // Three seconds let the delayed event from the start, due after two, go by. Without this
        // it could land in the cleared list and be taken for the one under test.
        h.Run(3f);
        h.CanTrack.Clear();
        h.DelayedCanTrack.Clear();

        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        float sent = Assert.Single(h.CanTrack).Time;
        // Stops one frame short of the delay, where nothing may have been sent. The two frames run
        // next end one frame past it, so the event has to fall between those points.
        h.Run(GDPRManager.DELAYED_CAN_TRACK_SECONDS - ConsentHarness.FRAME);
        Assert.Empty(h.DelayedCanTrack);

        h.Run(2 * ConsentHarness.FRAME);
        (float delayedAt, bool delayed) = Assert.Single(h.DelayedCanTrack);
        Assert.True(delayed);
        // The lower bound proves the event is not early; the upper one allows two frames because
        // time moves in whole frames.
        Assert.InRange(delayedAt - sent, GDPRManager.DELAYED_CAN_TRACK_SECONDS, GDPRManager.DELAYED_CAN_TRACK_SECONDS + (2 * ConsentHarness.FRAME));
    }

    [Fact]
    public void Stopped_game_time_holds_the_delayed_can_track_back()
    {
        using var h = new ConsentHarness("US");
        h.Run(3f);
        h.DelayedCanTrack.Clear();
        // A zero time scale stops game time while the host still runs frames, so the five seconds
        // below add nothing to the wait. Once the scale is back at one, 2.1 seconds are just
        // enough for the two-second delay.
        Mirovan.Engine.Core.Time.timeScale = 0f;

        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        h.Run(5f);
        Assert.Empty(h.DelayedCanTrack);

        Mirovan.Engine.Core.Time.timeScale = 1f;
        h.Run(2.1f);
        Assert.Single(h.DelayedCanTrack);
    }

    [Theory]
    [InlineData("US", true)]
    [InlineData("DE", false)]
    public void The_engine_switches_follow_can_track(string region, bool canTrack)
    {
        using var h = new ConsentHarness(region);
        h.Run(0.5f);

        Assert.Equal(canTrack, h.EngineSwitches.enabled);
        Assert.Equal(canTrack, h.EngineSwitches.deviceStatsEnabled);
        // This switch has the opposite sense to the other three: it limits tracking, so it is on
        // when can-track is false.
        Assert.Equal(!canTrack, h.EngineSwitches.limitUserTracking);
        Assert.Equal(canTrack, h.EngineSwitches.performanceReportingEnabled);
    }

    [Fact]
    public void Switches_that_throw_are_ignored_and_the_decision_still_reaches_ads()
    {
        using var h = new ConsentHarness("US");
        // The start has to finish with working switches, so that only the decision made after
        // ThrowOnEverySet meets the exceptions.
        h.Run(3f);
        h.EngineSwitches.ThrowOnEverySet();
        h.CanTrack.Clear();
        h.DelayedCanTrack.Clear();

        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        h.Run(2.5f);

        Assert.True(Assert.Single(h.CanTrack).CanTrack);
        Assert.True(Assert.Single(h.DelayedCanTrack).CanTrack);
        // A failed set is recorded with applied false. This proves the switches really threw;
        // otherwise the test would also pass if they were never touched.
        Assert.Contains(h.EngineSwitches.changes, c => !c.applied);
    }

    [Fact]
    public void The_device_state_is_stored_once_and_again_when_it_changes()
    {
        using var h = new ConsentHarness("DE");
        h.Run(0.5f);
        // The default passed here is the opposite of the expected value, so a missing entry fails
        // the test instead of looking like a stored answer. The later check does the same with
        // true.
        Assert.True(Corvane.Core!.GetBool(BucketGDPR.AGREED, false, GDPRManager.DEVICE_CONSENT));
        long first = Corvane.Core.GetLong(BucketGDPR.TIME_AGREED, 0, GDPRManager.DEVICE_CONSENT);
        Assert.True(first > 0);

        VendorServices.current.advertisingIdentifier.advertisingId = LIMITED;
        // The changed advertising id is picked up by going through a pause and a resume.
        h.Host.Pause(true);
        h.Host.Pause(false);
        h.Run(0.5f);

        Assert.False(Corvane.Core.GetBool(BucketGDPR.AGREED, true, GDPRManager.DEVICE_CONSENT));
        Assert.False(h.Manager.TrackingEnabled);
    }

    [Fact]
    public void The_popup_shows_when_the_loading_screen_closes_and_only_once()
    {
        using var h = new ConsentHarness("DE", settings: s => s.gdpr!.enabled = true);

        h.RunUntilLoaded();
        Assert.NotNull(h.Find<PopUpGDPR>());

        // Closing without choosing an answer still counts as asked, so the resume that follows
        // must not bring the popup back.
        h.Find<PopUpGDPR>()!.OnClosedPopUpPressed();
        h.Run(1f);
        h.Host.Pause(true);
        h.Host.Pause(false);
        h.Run(1f);
        Assert.Null(h.Find<PopUpGDPR>());
        Assert.True(h.Manager.WasConsentAsked());
    }

    /// <summary>
    /// Each row breaks just one of the two conditions: "US" has consent on but is outside the
    /// region, and "DE" is inside it with consent off.
    /// </summary>
    [Theory]
    [InlineData("US", true)]
    [InlineData("DE", false)]
    public void No_popup_outside_the_region_or_while_consent_is_off(string region, bool enabled)
    {
        using var h = new ConsentHarness(region, settings: s => s.gdpr!.enabled = enabled);

        h.RunUntilLoaded();
        h.Run(0.5f);

        Assert.Null(h.Find<PopUpGDPR>());
    }

    [Fact]
    public void A_delayed_popup_comes_at_the_first_resume_while_it_is_still_due()
    {
        using var h = new ConsentHarness("DE", settings: s =>
        {
            s.gdpr!.enabled = true;
            // With delayGDPRshow the end of loading no longer opens the popup; the first resume
            // does. Going into pause is not enough, as the check between the two Pause calls
            // shows.
            s.idfaSettings = new VLIDFASettings { enabled = true, delayGDPRshow = true };
        });

        h.RunUntilLoaded();
        h.Run(0.5f);
        Assert.Null(h.Find<PopUpGDPR>());

        h.Host.Pause(true);
        Assert.Null(h.Find<PopUpGDPR>());
        h.Host.Pause(false);
        h.Host.Step();
        Assert.NotNull(h.Find<PopUpGDPR>());
    }

    [Fact]
    public void Without_a_template_no_popup_shows_and_a_later_resume_does_not_count_it_shown()
    {
        using var h = new ConsentHarness("DE", settings: s => s.gdpr!.enabled = true, withTemplates: false);

        h.RunUntilLoaded();
        h.Host.Pause(false);
        h.Run(0.5f);

        Assert.Null(h.Find<PopUpGDPR>());
        // The popup is still due after a failed attempt, so an install without a template is not
        // marked as asked.
        Assert.True(h.Manager.IsItTimeForGPDR());
    }

    /// <summary>
    /// The stored answer always carries time 5000, so record time 1 is older and 9_000_000_000_000
    /// is newer. An older refusal loses to the local agreement, which is uploaded; a newer one
    /// stops the upload but leaves the local answer as it was. The admin_revoked row overrides the
    /// agreement although its time is only 1.
    /// </summary>
    public static TheoryData<string, string?, long, bool, bool> RecordCases => new()
    {
        // local answer, record status for the version (none: no element), record time, expect an upload, stored answer after
        { "agreed", null, 0, true, true },
        { "agreed", "refused", 1, true, true },
        { "agreed", "refused", 9_000_000_000_000, false, true },
        { "agreed", "consented", 1, false, true },
        { "refused", "refused", 1, false, false },
        { "agreed", "admin_revoked", 1, false, false },
    };

    [Theory]
    [MemberData(nameof(RecordCases))]
    public void Reconciliation_with_the_record_uploads_only_what_the_server_lacks(
        string local, string? status, long recordTime, bool uploads, bool answerAfter)
    {
        using var h = new ConsentHarness("DE", settings: s => s.gdpr!.enabled = true);
        h.Run(0.5f);
        Corvane.Core!.SetBool(BucketGDPR.AGREED, local == "agreed", h.Version);
        Corvane.Core.SetLong(BucketGDPR.TIME_AGREED, 5_000, h.Version);
        // A record that arrives before the first settings is held back, so the settings have to be
        // sent first for SetConsentRecord to act at once.
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        h.Requests.Calls.Clear();

        var record = new GDPRConsentRecord
        {
            consents = status == null ? [] : [new GDPRConsentRecord.Element { consentID = h.Version, status = status, deviceTime = recordTime }],
        };
        h.Manager.SetConsentRecord(record);

        // Only the version's own id is looked at, because the record has no element for
        // DEVICE_CONSENT and that state may be uploaded as well.
        Assert.Equal(uploads, h.Uploads.Any(u => u.Id == h.Version));
        Assert.Equal(answerAfter, Corvane.Core.GetBool(BucketGDPR.AGREED, !answerAfter, h.Version));
        Assert.Equal(answerAfter, h.Manager.HasGivenConsent());
    }

    [Fact]
    public void A_revoked_record_stores_a_refusal_at_time_zero_so_the_popup_stays_away()
    {
        using var h = new ConsentHarness("DE", settings: s => s.gdpr!.enabled = true);
        h.Run(0.5f);
        GameSettingsEvents.SendGameSettingsUpdatedEvent();

        h.Manager.SetConsentRecord(new GDPRConsentRecord
        {
            consents = [new GDPRConsentRecord.Element { consentID = h.Version, status = GDPRManager.STATUS_ADMIN_REVOKED, deviceTime = 1 }],
        });

        // The default of -1 tells a stored refusal, which reads as 0, from no entry at all. The
        // time is checked in the same way, and a stored time of 0 still keeps the popup from being
        // due.
        Assert.Equal(0, Corvane.Core!.GetInt(BucketGDPR.AGREED, -1, h.Version));
        Assert.Equal(0, Corvane.Core.GetLong(BucketGDPR.TIME_AGREED, -1, h.Version));
        Assert.False(h.Manager.IsItTimeForGPDR());
        Assert.False(h.CanTrack[^1].CanTrack);
    }

    [Fact]
    public void A_record_before_the_first_settings_waits_for_them_and_a_missing_one_uploads_both_answers()
    {
        using var h = new ConsentHarness("DE");
        h.Run(0.5f);
        Corvane.Core!.SetBool(BucketGDPR.AGREED, true, h.Version);
        Corvane.Core.SetLong(BucketGDPR.TIME_AGREED, 5_000, h.Version);

        h.Manager.SetConsentRecord(null);
        Assert.Empty(h.Uploads);

        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        // The waiting record is handled as soon as settings arrive, and that pass uploads the
        // device state alone.
        Assert.Equal([GDPRManager.DEVICE_CONSENT], h.Uploads.Select(u => u.Id));
        h.Manager.SetConsentRecord(null);

        // Uploads is cumulative: the first entry comes from the settings event, and the last two
        // from the second null record, with the version's answer ahead of the device state.
        Assert.Equal([GDPRManager.DEVICE_CONSENT, h.Version, GDPRManager.DEVICE_CONSENT], h.Uploads.Select(u => u.Id));
        Assert.Equal((h.Version, GDPRServer.STATUS_CONSENTED, 5_000L), h.Uploads[1]);
    }
}
