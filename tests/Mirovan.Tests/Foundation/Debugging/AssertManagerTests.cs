/*
 * Drives the assert queue and its dialog on a running game host: errors go in through HandleError,
 * a host step lets the dialog draw, and the outcome is read back from OverlayGUI by the text
 * shown. xUnit builds a new instance per test, so each one has its own host and manager. A click
 * or tap is followed by at least one more step before its effect is checked. Time.timeScale is the
 * shared state to watch: 0 while an assert shows, its earlier value once none does.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLCore.Debugging;

namespace Mirovan.Tests.Foundation.Debugging;

[Collection("GameHost")]
public sealed class AssertManagerTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly AssertManager m_asserts = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AnAssertShowsItsSystemAndMessageAndStopsGameTimeUntilClosed()
    {
        // Differs from the default of 1, so the last checks can tell restoring the earlier scale
        // from resetting it to 1.
        Time.timeScale = 0.5f;

        m_asserts.HandleError("SERVER", "queue broke");
        m_host.Step();

        Assert.Equal("SERVER\nqueue broke", OverlayGUI.Find("SERVER\nqueue broke")?.text);
        Assert.NotNull(OverlayGUI.Find(AssertDialog.TITLE));
        Assert.Equal(AssertManager.DIALOG_OBJECT_NAME, m_asserts.Dialog!.gameObject.name);
        Assert.Equal(0f, Time.timeScale);

        OverlayGUI.Click(AssertDialog.CLOSE);
        m_host.Step();

        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(m_asserts.Dialog.gameObject.activeSelf);
    }

    [Fact]
    public void ErrorsWaitTheirTurnWhileOneShows()
    {
        m_asserts.HandleError("ADS", "first");
        m_asserts.HandleError("ADS", "second");
        m_host.Step();

        Assert.NotNull(OverlayGUI.Find("ADS\nfirst"));
        // The assert on show is not counted: two went in, one is showing, one is pending.
        Assert.Equal(1, m_asserts.PendingCount);

        OverlayGUI.Click(AssertDialog.CLOSE);
        // Closing the first assert and opening the second are given a step each.
        m_host.Step();
        m_host.Step();

        Assert.NotNull(OverlayGUI.Find("ADS\nsecond"));
        Assert.Equal(0f, Time.timeScale);
    }

    [Theory]
    [InlineData(AssertDialog.IGNORE, false)]
    [InlineData(AssertDialog.CLOSE, true)]
    public void IgnoreSilencesTheSameAssertForGoodAndCloseDoesNot(string button, bool showsAgain)
    {
        m_asserts.HandleError("GDPR", "no record");
        m_host.Step();
        OverlayGUI.Click(button);
        m_host.Step();

        m_asserts.HandleError("GDPR", "no record");
        m_asserts.HandleError("GDPR", "another");
        m_host.Step();

        // After IGNORE the repeat is dropped and "another" shows; after CLOSE the repeat shows and
        // "another" waits behind it. Either way a dialog is up, so time stands still.
        Assert.Equal(showsAgain, OverlayGUI.Find("GDPR\nno record") != null);
        Assert.Equal(!showsAgain, OverlayGUI.Find("GDPR\nanother") != null);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void AFingerTapOnIgnoreAlongTheBoxsBottomLeftPressesIt()
    {
        m_asserts.HandleError("MARKET", "tapped");
        m_host.Step();
        Rect ignore = OverlayGUI.Find(AssertDialog.IGNORE)!.rect;
        Rect box = OverlayGUI.Find(AssertDialog.TITLE)!.rect;
        Assert.Equal((box.x, box.y + (box.height * 0.9f), box.width / 2f), (ignore.x, ignore.y, ignore.width), new ApproximatePoint());

        // The overlay measures y from the top and Tap from the bottom, so the button's centre is
        // flipped: on a screen 1000 high, 700 becomes 300.
        InputSystem.current!.script.Tap(ignore.x + (ignore.width / 2f), DeviceScreen.height - (ignore.y + (ignore.height / 2f)));
        m_host.StepFrames(3);
        // The repeat proves which button was hit, because only an ignored assert leaves the dialog
        // closed here.
        m_asserts.HandleError("MARKET", "tapped");
        m_host.Step();

        Assert.False(m_asserts.Dialog!.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AnIgnoredAssertAlreadyQueuedIsSkipped()
    {
        m_asserts.HandleError("CORE", "a");
        m_asserts.HandleError("CORE", "b");
        // This one enters the queue before "a" is ignored, so the ignore has to apply when an
        // entry leaves the queue too.
        m_asserts.HandleError("CORE", "a");
        m_host.Step();

        OverlayGUI.Click(AssertDialog.IGNORE);
        m_host.Step();
        m_host.Step();
        Assert.NotNull(OverlayGUI.Find("CORE\nb"));

        OverlayGUI.Click(AssertDialog.CLOSE);
        m_host.Step();
        m_host.Step();

        Assert.False(m_asserts.Dialog!.gameObject.activeSelf);
        Assert.Equal(0, m_asserts.PendingCount);
        Assert.Equal(1f, Time.timeScale);
    }

    private sealed class ApproximatePoint : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f;

        /// <summary>
        /// Tuples that Equals accepts may differ slightly, so a constant is the simple way to give
        /// them equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
