/*
 * Follows popups from PopUpBase.ShowPopup to their removal, and checks the active count, the shown
 * and closed events and the caller's closed callback. Tests open a popup from a template, close it
 * by a tap, the back event, Close or destruction, and advance the host so that outros and removals
 * can happen. The constructor records the global events in m_announced, while callbacks add to
 * m_closed, so the two lists show separately what was announced and what the caller was told.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.Events;
using VLCore.UI;

namespace Mirovan.Tests.Foundation;

/// <summary>Popups shown on the core canvas of a started SDK, closed by taps, the back event and their outro.</summary>
[Collection("GameHost")]
public sealed class PopUpBaseTests : IDisposable
{
    private readonly SdkHarness m_sdk = new();
    /// <summary>
    /// Entries carry the number of popups open after the change, so closing one of two adds "closed
    /// 1".
    /// </summary>
    private readonly List<string> m_announced = [];
    private readonly List<string> m_closed = [];

    public PopUpBaseTests()
    {
        // Field initialisers run before this body, so the SDK is already started when the handlers
        // attach.
        UIEvents.PopUpShown += count => m_announced.Add($"shown {count}");
        UIEvents.PopUpClosed += count => m_announced.Add($"closed {count}");
    }

    private GameHost Host => m_sdk.Host;

    public void Dispose() => m_sdk.Dispose();

    [Fact]
    public void TwoOpenPopupsAreCountedAndTheBackEventClosesOnlyALonePopup()
    {
        PopUpInfo first = ShowInfo("first");
        PopUpInfo second = ShowInfo("second");
        Host.Step();

        Assert.Equal(["shown 1", "shown 2"], m_announced);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        // The newest popup must be the last child of the canvas, after anything already there.
        Assert.Equal(m_sdk.CoreCanvas.transform.childCount - 1, second.transform.GetSiblingIndex());
        Assert.True(second.transform.GetSiblingIndex() > first.transform.GetSiblingIndex());

        CoreEvents.SendSystemBackPressedEvent();
        // A full second gives a wrongly started outro time to finish and be noticed.
        Host.RunFor(1f);
        Assert.True(first.IsAlive && second.IsAlive);

        UITestKit.Tap(Host, second.transform.Find("Panel/OkButton")!);
        Host.RunFor(1f);

        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Equal(["second"], m_closed);
        Assert.Equal(["shown 1", "shown 2", "closed 1"], m_announced);

        // The same event now closes the popup, because only one is left.
        CoreEvents.SendSystemBackPressedEvent();
        Host.RunFor(1f);

        Assert.False(first.IsAlive);
        Assert.Equal(["second", "first"], m_closed);
        Assert.Equal("closed 0", m_announced[^1]);
        Assert.False(PopUpBase.IsTherePopupActive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnOutroHoldsTheClosedCallbackUntilItHasPlayed(bool withOutro)
    {
        // The animator is stripped from a separately built template, not from the one loaded from
        // resources.
        GameObject template = withOutro
            ? Resources.Load<GameObject>(CoreUITemplates.INFO_POPUP_PATH)!
            : CoreUITemplates.BuildInfoPopUp("plain");
        if (!withOutro)
        {
            EngineObject.DestroyImmediate(template.GetComponent<UIAnimator>());
        }

        PopUpInfo popUp = PopUpBase.ShowPopup<PopUpInfo>(template, () => m_closed.Add("closed"))!;
        Host.RunFor(0.5f);

        popUp.Close();
        // A repeated Close must not run the callback again; the single "closed" entry at the end
        // proves it.
        popUp.Close();
        // Without an outro the callback runs inside Close, before any frame passes.
        Assert.Equal(withOutro ? [] : ["closed"], m_closed);

        // Half way through the outro the popup is still alive and the callback is held back.
        Host.RunFor(UITemplateParts.POPUP_ANIMATION_SECONDS * 0.5f);
        Assert.Equal(withOutro, popUp.IsAlive);
        Assert.Equal(withOutro ? [] : ["closed"], m_closed);

        Host.RunFor(UITemplateParts.POPUP_ANIMATION_SECONDS);
        Assert.False(popUp.IsAlive);
        Assert.Equal(["closed"], m_closed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void AnOutroThatCannotPlayClosesAtOnce()
    {
        PopUpInfo popUp = ShowInfo("animator off");
        Host.Step();
        // A stopped animator would never report the end of an outro, so Close must not wait for
        // it.
        popUp.GetComponent<UIAnimator>()!.StopAnimator();

        popUp.Close();
        Host.Step();

        Assert.Equal(["animator off"], m_closed);
        Assert.False(popUp.IsAlive);
    }

    [Fact]
    public void ThePopupThatWasNotSetUpIsRemovedAndNeverCounted()
    {
        // The template holds a PopUpInfo, so asking for another type yields null. The instance
        // made on the way has to disappear without a callback or a count.
        PopUpForceConnection? wrongType = PopUpBase.ShowPopup<PopUpForceConnection>(CoreUITemplates.INFO_POPUP_PATH, () => m_closed.Add("wrong"));
        PopUpInfo? missing = PopUpBase.ShowPopup<PopUpInfo>("Prefabs/Popups/NoSuchPopUp", null);
        Host.Step();

        Assert.Null(wrongType);
        Assert.Null(missing);
        Assert.Empty(EngineObject.FindObjectsOfType<PopUpInfo>(includeInactive: true));

        // Removes the parent that popups are placed under, so that the next request fails for that
        // reason and logs an error.
        EngineObject.DestroyImmediate(m_sdk.CoreCanvas.gameObject);
        PopUpInfo? noCanvas = PopUpBase.ShowPopup<PopUpInfo>(CoreUITemplates.INFO_POPUP_PATH, () => m_closed.Add("no canvas"));
        Host.Step();

        Assert.Null(noCanvas);
        Assert.Empty(EngineObject.FindObjectsOfType<PopUpBase>(includeInactive: true));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.Empty(m_announced);
        Assert.Empty(m_closed);
        Assert.True(m_sdk.Logged(LogLevel.Error, "no core canvas"));
    }

    [Fact]
    public void APopupDestroyedWithoutClosingStillLeavesTheCountButSkipsItsCallback()
    {
        PopUpInfo popUp = ShowInfo("destroyed");

        // Destroying the object bypasses Close: the count is still corrected and announced, but
        // the caller's callback does not run.
        EngineObject.Destroy(popUp.gameObject);
        Host.Step();

        Assert.Empty(m_closed);
        Assert.Equal(["shown 1", "closed 0"], m_announced);
    }

    [Fact]
    public void AClosedCallbackThatThrowsStillRemovesThePopup()
    {
        var popUp = PopUpBase.ShowPopup<PopUpInfo>(CoreUITemplates.BuildInfoPopUp("throws"), () => throw new InvalidOperationException("callback"))!;
        // With no outro to wait for, the callback runs within Close and its exception reaches the
        // caller there.
        EngineObject.DestroyImmediate(popUp.GetComponent<UIAnimator>());

        Assert.Throws<InvalidOperationException>(popUp.Close);
        Host.Step();

        Assert.False(popUp.IsAlive);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void TheForceConnectionPopupClosesAtTheFirstWholeSecondCheckOnline()
    {
        m_sdk.Host.Device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        var popUp = PopUpBase.ShowPopup<PopUpForceConnection>(CoreUITemplates.FORCE_CONNECTION_POPUP_PATH, () => m_closed.Add("online"))!;

        // Together with the second below this makes 3.5 seconds offline, half way between two
        // whole-second checks. The back event sent in between must not close this popup.
        Host.RunFor(2.5f);
        CoreEvents.SendSystemBackPressedEvent();
        Host.RunFor(1f);
        Assert.True(popUp.IsAlive);

        m_sdk.Host.Device.Reachability.InternetReachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        // The popup counts scaled time, so with the scale at 0 no check comes due although the
        // device is online.
        Time.timeScale = 0f;
        Host.RunFor(3f);
        Assert.Empty(m_closed);

        Time.timeScale = 1f;
        // Popup time reaches 3.9 seconds, just short of the next check.
        Host.RunFor(0.4f);
        Assert.Empty(m_closed);

        // The first 0.2 carries popup time to 4.1, past the check at 4; the rest covers the outro
        // and a small margin.
        Host.RunFor(0.2f + UITemplateParts.POPUP_ANIMATION_SECONDS + 0.1f);
        Assert.Equal(["online"], m_closed);
        Assert.False(popUp.IsAlive);
    }

    [Theory]
    [InlineData(null, "Close")]
    [InlineData("accept", "accept")]
    public void TheCloseButtonRecordsHowThePopupWasClosedUnlessAlreadySet(string? closeType, string recorded)
    {
        PopUpInfo popUp = ShowInfo("schema");
        // The schema has to exist before a close type can be set on it. A value set before the tap
        // is kept, otherwise the button writes "Close".
        popUp.CreateSchema();
        if (closeType is not null)
        {
            popUp.GetSchema()!.SetCloseType(closeType);
        }

        UITestKit.Tap(Host, popUp.transform.Find("Panel/OkButton")!);

        Dictionary<string, object> sent = Assert.Single(m_sdk.Bootstrap.Schemas("player_popup"));
        Assert.Equal(typeof(PopUpInfo).FullName, sent["app_action_type"]);
        Assert.Equal(recorded, sent["app_action_context"]);
    }

    /// <summary>
    /// Null and an empty string both count as no override.
    /// </summary>
    [Theory]
    [InlineData(null, InterfaceText)]
    [InlineData("", InterfaceText)]
    [InlineData("You are offline", "You are offline")]
    public void TheInfoPopupKeepsItsOwnTextUnlessGivenOne(string? overrideText, string shown)
    {
        Corvane.Core!.ShowPopUpInfo(() => m_closed.Add("info"), overrideText);

        PopUpInfo popUp = Assert.Single(EngineObject.FindObjectsOfType<PopUpInfo>());
        Assert.Equal(shown, popUp.BodyText);
    }

    private const string InterfaceText = CoreUITemplates.INFO_POPUP_BODY;

    /// <summary>
    /// The callback records the given name, so m_closed shows which popups closed and in what
    /// order.
    /// </summary>
    private PopUpInfo ShowInfo(string name) =>
        PopUpBase.ShowPopup<PopUpInfo>(CoreUITemplates.INFO_POPUP_PATH, () => m_closed.Add(name))!;
}
