/*
 * Drives a started SDK frame by frame and checks which finger states reach game code through
 * VLInput. A test first calls Start, which builds the harness, adds an InputProbe and steps one
 * frame. It then queues finger actions on Script, sends ad events or opens popups, and steps the
 * host so that both the input and the probe advance. The probe records one text per frame and
 * finger, such as "down held", and the tests read those records or ask VLInput directly. A blocked
 * or idle finger is recorded as an empty text.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Foundation;
using VLAds.Ads;
using VLCore.Input;
using VLCore.UI;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// The input controller of a started SDK as game code reads it through <see cref="VLInput"/>: the pointer per
/// finger, blocked while an ad shows and while a listed popup is open.
/// </summary>
[Collection("GameHost")]
public sealed class InputControllerTests : IDisposable
{
    /// <summary>
    /// Null until Start has run, so Host, Script and Probe can be used only after it; Dispose alone
    /// copes with a test that never got that far.
    /// </summary>
    private SdkHarness? m_sdk;
    private InputProbe? m_probe;

    private GameHost Host => m_sdk!.Host;

    private InputScript Script => InputSystem.Of(Host).script;

    private InputProbe Probe => m_probe!;

    public void Dispose() => m_sdk?.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EachSampledFingerReadsItsEdgesForOneFrameAndItsHoldUntilReleased(int maxFingers)
    {
        Start(asset => asset.m_maxFingerCount = maxFingers);

        // Counting frames from here: frame 1 reads "down held", frame 2 "held", and frame 4 "up"
        // once the wait is over. Frame 5 is empty again, because an edge lasts a single frame.
        Script.Press(0, 100f, 100f).Press(1, 300f, 300f).Wait(2).Release(0).Release(1);
        Host.Step();
        Assert.Equal("down held", Probe.Last(0));
        Assert.Equal(maxFingers > 1 ? "down held" : "", Probe.Last(1));

        Host.Step();
        Assert.Equal("held", Probe.Last(0));
        Assert.False(VLInput.GetMouseButtonDown(0));
        Assert.True(VLInput.GetMouseButton(0));

        Host.StepFrames(2);
        Assert.Equal("up", Probe.Last(0));
        Assert.Equal(maxFingers > 1 ? "up" : "", Probe.Last(1));

        Host.Step();
        Assert.Equal("", Probe.Last(0));
        // Indices just outside the sampled range, -1 and maxFingers, answer false instead of
        // throwing.
        Assert.False(VLInput.GetMouseButton(-1));
        Assert.False(VLInput.GetMouseButton(maxFingers));
    }

    [Fact]
    public void AnAdStartBlocksInputAndItsEndResetsAFingerStillDown()
    {
        Start();
        Script.Press(0, 100f, 100f);
        Host.Step();
        Assert.Equal("down held", Probe.Last(0));

        AdEvents.SendAdStartedShowEvent();
        Host.Step();
        Assert.Equal("", Probe.Last(0));

        AdEvents.SendAdShownEvent("game_over");
        Host.Step();
        // The finger was pressed before the ad and is let go only after it. No "up" may reach the
        // probe, since game code would otherwise see the end of a press that the ad had cut off.
        Script.Release(0);
        Host.StepFrames(2);
        Assert.DoesNotContain(Probe.Frames(0), f => f.Contains("up", StringComparison.Ordinal));

        // A fresh tap reads normally, which shows that the reset dropped the old press and did not
        // leave the finger blocked.
        Script.Tap(100f, 100f);
        Host.StepFrames(2);
        Assert.Equal(["down held", "up"], Probe.Frames(0)[^2..]);
    }

    [Theory]
    [InlineData("shown")]
    [InlineData("failed")]
    [InlineData("an unrelated popup closed")]
    public void TheAdBlockLiftsWhenTheAdEndsOrAnyPopupCloses(string end)
    {
        Start();
        AdEvents.SendAdStartedShowEvent();
        Script.Press(0, 100f, 100f);
        Host.Step();
        Assert.Equal("", Probe.Last(0));

        switch (end)
        {
            case "shown":
                AdEvents.SendAdShownEvent("boost_upgrade");
                break;
            case "failed":
                AdEvents.SendAdFailedShowEvent();
                break;
            default:
                // The force-connection popup is not in the blocking list that Start sets, yet
                // closing it lifts the ad block too. Running the host for a second lets the close
                // take effect.
                PopUpBase.ShowPopup<PopUpForceConnection>(Resources.Load<GameObject>(CoreUITemplates.FORCE_CONNECTION_POPUP_PATH), null)!
                    .Close();
                Host.RunFor(1f);
                break;
        }

        // Three frames follow: the old finger's release, the tap's press and the tap's release.
        // The press is therefore the second record from the end.
        Script.Release(0).Tap(100f, 100f);
        Host.StepFrames(3);

        Assert.Equal("down held", Probe.Frames(0)[^2]);
    }

    [Fact]
    public void AdsDoNotBlockInputWhenTheAssetSaysSo()
    {
        Start(asset => asset.m_stopInputDuringAds = false);
        AdEvents.SendAdStartedShowEvent();

        Script.Press(0, 100f, 100f);
        Host.Step();

        Assert.Equal("down held", Probe.Last(0));
    }

    [Fact]
    public void TwoOpenBlockingPopupsMustBothCloseBeforeInputReturns()
    {
        Start();
        PopUpInfo first = ShowInfo();
        PopUpInfo second = ShowInfo();
        Script.Press(0, 100f, 100f);
        Host.Step();
        Assert.Equal("", Probe.Last(0));

        first.Close();
        Host.RunFor(1f);
        Assert.False(first.IsAlive);
        // The finger has been down all along, so false here comes from the second popup, which
        // still blocks.
        Assert.False(VLInput.GetMouseButton(0));

        second.Close();
        Host.RunFor(1f);
        // No new press is needed: a finger held throughout the block reads as held again once the
        // last listed popup has closed.
        Assert.True(VLInput.GetMouseButton(0));
    }

    [Fact]
    public void APopupOfADerivedClassDoesNotBlockInput()
    {
        Start();
        GameObject template = Templates.Create("DerivedInfo");
        template.AddComponent<DerivedInfoPopUp>();
        PopUpBase.ShowPopup<DerivedInfoPopUp>(template, null);

        Script.Press(0, 100f, 100f);
        Host.Step();

        Assert.Equal("down held", Probe.Last(0));
        // Proves that the popup really is open, so the press got through because the derived class
        // does not match the listed one.
        Assert.True(PopUpBase.IsTherePopupActive());
    }

    [Fact]
    public void WithoutTheControllerEveryQueryIsFalse()
    {
        Start();
        Script.Press(0, 100f, 100f);
        Host.Step();
        Assert.True(VLInput.GetMouseButton(0));

        EngineObject.Destroy(m_sdk!.Bootstrap.m_inputController!.gameObject);
        // The step lets the destruction take effect before the ad event is sent, so the event
        // arrives with no controller present and must not throw.
        Host.Step();
        AdEvents.SendAdStartedShowEvent();

        Assert.False(VLInput.GetMouseButton(0));
        // The unfiltered pointer still reports the finger as down, so the false above comes from
        // the missing controller and not from a lost press.
        Assert.True(PointerInput.GetMouseButton(0));
    }

    private static PopUpInfo ShowInfo() =>
        PopUpBase.ShowPopup<PopUpInfo>(Resources.Load<GameObject>(CoreUITemplates.INFO_POPUP_PATH), null)!;

    // The info popup is listed as blocking; the asset settings may be changed before the start-up runs.
    private void Start(Action<CoreInputInterface>? configure = null)
    {
        m_sdk = new SdkHarness(configure: bootstrap =>
        {
            CoreInputInterface asset = bootstrap.m_inputInterface!;
            // Set before configure runs, so a test can still replace the list or other settings.
            asset.m_popUpsToStopInput = [Resources.Load<GameObject>(CoreUITemplates.INFO_POPUP_PATH)!];
            configure?.Invoke(asset);
        });
        m_probe = new GameObject("InputProbe").AddComponent<InputProbe>();
        // One frame passes before the test acts, so scripted input starts on the frame after it.
        Host.Step();
    }

    /// <summary>A popup class derived from a listed one.</summary>
    private sealed class DerivedInfoPopUp : PopUpInfo
    {
    }

    /// <summary>Game code reading the filtered input in its per-frame update: one line per frame and finger.</summary>
    private sealed class InputProbe : Behaviour
    {
        /// <summary>
        /// One list per finger, for fingers 0 and 1 only; a higher index throws.
        /// </summary>
        private readonly List<string>[] m_frames = [[], []];

        public List<string> Frames(int finger) => m_frames[finger];

        public string Last(int finger) => m_frames[finger][^1];

        protected override void Update()
        {
            // Both fingers are queried even when the asset samples just one, which is how the
            // single-finger case gets its empty records for finger 1.
            for (int finger = 0; finger < m_frames.Length; finger++)
            {
                var seen = new List<string>();
                if (VLInput.GetMouseButtonDown(finger))
                {
                    seen.Add("down");
                }

                if (VLInput.GetMouseButton(finger))
                {
                    seen.Add("held");
                }

                if (VLInput.GetMouseButtonUp(finger))
                {
                    seen.Add("up");
                }

                // Added even when nothing was seen, so the position in the list matches the frame
                // and indexing from the end counts frames back.
                m_frames[finger].Add(string.Join(' ', seen));
            }
        }
    }
}
