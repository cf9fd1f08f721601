using Mirovan.Engine.Core;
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
        Assert.Equal(1, m_asserts.PendingCount);

        OverlayGUI.Click(AssertDialog.CLOSE);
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

        Assert.Equal(showsAgain, OverlayGUI.Find("GDPR\nno record") != null);
        Assert.Equal(!showsAgain, OverlayGUI.Find("GDPR\nanother") != null);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void AnIgnoredAssertAlreadyQueuedIsSkipped()
    {
        m_asserts.HandleError("CORE", "a");
        m_asserts.HandleError("CORE", "b");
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
}
