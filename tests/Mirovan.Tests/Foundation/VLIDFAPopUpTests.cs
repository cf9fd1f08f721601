/*
 * Shows the popup from a hand-built template and checks which decline button the settings make
 * active and which close type is reported. Each case stores the settings, shows and initialises
 * the popup, answers it in one of three ways, and then runs frames until it has closed. The
 * outcome is read from the single "player_popup" event that the harness's bootstrap recorded.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Foundation;

/// <summary>The advertising-identifier pre-prompt when a template of it is shown through the popup base.</summary>
[Collection("GameHost")]
public sealed class VLIDFAPopUpTests : IDisposable
{
    private readonly SdkHarness m_sdk = new();

    public void Dispose() => m_sdk.Dispose();

    /// <summary>
    /// The "soft" case closes the popup without an answer, so no close type is expected.
    /// </summary>
    [Theory]
    [InlineData(false, "decline", "reject")]
    [InlineData(true, "accept", "accept")]
    [InlineData(true, "soft", null)]
    public void TheSettingsChooseTheDeclineButtonAndTheAnswerIsRecordedAsTheCloseType(bool softForceAccept, string press, string? closeType)
    {
        // Has to be in place before Init, after which exactly one of the two decline buttons is
        // active: the real one when softForceAccept is false, the fake one when it is true.
        Corvane.GameSettings!.GetGameSettings()!.idfaSettings = new VLIDFASettings { softForceAccept = softForceAccept };
        VLIDFAPopUp popUp = PopUpBase.ShowPopup<VLIDFAPopUp>(Template(), null)!;
        m_sdk.Host.Step();
        popUp.Init(placement: true);

        Assert.Equal((!softForceAccept, softForceAccept), (popUp.m_declineButton!.activeSelf, popUp.m_fakeDeclineButton!.activeSelf));
        Assert.Equal(Corvane.Localisation!.GetLocalisedString(VLIDFAPopUp.TITLE_KEY), popUp.m_titleText!.text);
        Assert.Equal(Corvane.Localisation.GetLocalisedString(VLIDFAPopUp.DECLINE_KEY), popUp.m_declineFakeText!.text);

        switch (press)
        {
            case "decline":
                popUp.OnDeclinePressed();
                break;
            case "accept":
                popUp.OnAcceptPressed();
                break;
            default:
                popUp.SoftPopupClosed();
                break;
        }

        // Closing is checked after a second of frames, once the popup is no longer alive.
        m_sdk.Host.RunFor(1f);
        Assert.False(popUp.IsAlive);
        Dictionary<string, object> sent = Assert.Single(m_sdk.Bootstrap.Schemas("player_popup"));
        Assert.Equal(typeof(VLIDFAPopUp).FullName, sent["app_action_type"]);
        Assert.Equal(0, sent["app_action_value"]);
        // A missing key, a null and an empty text all count as "no close type" here.
        Assert.Equal(closeType ?? "", sent.GetValueOrDefault("app_action_context") as string ?? "");
    }

    /// <summary>
    /// Fills in by hand the two buttons and two texts that the test reads back, each placed under
    /// the template's own transform.
    /// </summary>
    private static GameObject Template()
    {
        GameObject template = Templates.Create("IDFAPopUp");
        VLIDFAPopUp popUp = template.AddComponent<VLIDFAPopUp>();
        popUp.m_declineButton = new GameObject("Decline", template.transform);
        popUp.m_fakeDeclineButton = new GameObject("FakeDecline", template.transform);
        popUp.m_titleText = new GameObject("Title", template.transform).AddComponent<Text>();
        popUp.m_declineFakeText = new GameObject("FakeDeclineText", template.transform).AddComponent<Text>();
        return template;
    }
}
