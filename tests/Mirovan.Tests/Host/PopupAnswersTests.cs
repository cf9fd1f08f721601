using Mirovan.Consent;
using Mirovan.Foundation;
using Mirovan.Host;
using Mirovan.Tests.Consent;
using VLCore.UI;

namespace Mirovan.Tests.Host;

/// <summary>The autopilot answers a consent popup and a rate prompt with the popups' own buttons.</summary>
[Collection("GameHost")]
public sealed class PopupAnswersTests
{
    private static void AnswerAll(ConsentHarness h, PopupAnswers answers)
    {
        for (int i = 0; i < 600 && answers.AnswerNext(); i++)
        {
            h.Host.Step();
        }

        h.Run(0.5f);
    }

    [Fact]
    public void A_consent_popup_is_ticked_agreed_to_and_closed()
    {
        using var h = new ConsentHarness("DE", settings: s => s.gdpr!.enabled = true);
        var answers = new PopupAnswers();
        h.RunUntilLoaded();
        Assert.NotNull(h.Find<PopUpGDPR>());

        AnswerAll(h, answers);

        Assert.Null(h.Find<PopUpGDPR>());
        Assert.Equal(1, answers.ConsentAnswers);
        Assert.True(Corvane.Core!.GetBool(BucketGDPR.AGREED, false, h.Version));
        Assert.True(h.CanTrack[^1].CanTrack);
    }

    [Fact]
    public void A_rate_prompt_is_put_off_and_an_info_popup_is_acknowledged()
    {
        using var h = new ConsentHarness("US", settings: s => s.ratingsSettings!.enabled = true);
        h.Run(0.2f);
        var answers = new PopupAnswers();
        Corvane.Core!.SetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, 5);
        Corvane.Core.ShowPopUpInfo(null);
        Assert.NotNull(h.Ratings.TryShowRatingsPopUp());

        AnswerAll(h, answers);

        Assert.Null(h.Find<RatePopUp>());
        Assert.Null(h.Find<PopUpInfo>());
        Assert.Equal((0, 1, 1), (answers.ConsentAnswers, answers.RatingAnswers, answers.InfoAcknowledged));
        Assert.Empty(h.OpenedUrls);
    }
}
