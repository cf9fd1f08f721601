using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;

namespace Mirovan.Engine.Tests.Vendors;

/// <summary>
/// These tests share static state, and xUnit runs the tests of one collection one after another, so
/// hosts from this collection do not overlap.
/// </summary>
[Collection("GameHost")]
public sealed class VendorServicesTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheAdvertisingIdAnswersOnALaterFrameNeverInsideTheRequest()
    {
        AdvertisingIdentifier ids = VendorServices.current.advertisingIdentifier;
        ids.advertisingId = AdvertisingIdentifier.LimitedTrackingId;
        ids.trackingEnabled = false;
        ids.answerAfterFrames = 2;
        var answers = new List<(string, bool, string)>();
        Assert.True(ids.RequestAdvertisingIdentifierAsync((id, tracking, error) => answers.Add((id, tracking, error))));
        Assert.Empty(answers);
        // With a delay of 2, the first step must leave the list empty and the second must deliver.
        m_host.Step();
        Assert.Empty(answers);
        m_host.Step();
        Assert.Equal([(AdvertisingIdentifier.LimitedTrackingId, false, string.Empty)], answers);
    }

    [Fact]
    public void AnUnsupportedOrSilentRequestNeverAnswers()
    {
        AdvertisingIdentifier ids = VendorServices.current.advertisingIdentifier;
        int answered = 0;
        ids.supported = false;
        Assert.False(ids.RequestAdvertisingIdentifierAsync((_, _, _) => answered++));
        ids.supported = true;
        ids.answers = false;
        Assert.True(ids.RequestAdvertisingIdentifierAsync((_, _, _) => answered++));
        m_host.StepFrames(5);
        Assert.Equal(0, answered);
        // Both requests are counted, but only the supported one stays pending; the unsupported one
        // was refused with false.
        Assert.Equal(1, ids.pendingCount);
        Assert.Equal(2, ids.requestCount);
    }

    [Fact]
    public void EveryHostStartsWithFreshStandIns()
    {
        VendorServices.current.localNotifications.SendNotification(5, "t", "b", LocalNotificationIcon.Bell, default, true);
        VendorServices.current.usageAnalytics.ThrowOnEverySet();
        // The old host goes before the next is built. The class's Dispose disposes it again
        // afterwards, so GameHost has to accept a second call.
        m_host.Dispose();
        using var next = new GameHost(new GameHostOptions());
        Assert.Empty(VendorServices.current.localNotifications.scheduled);
        // This assignment would throw if the ThrowOnEverySet switch had survived from the first
        // host.
        VendorServices.current.usageAnalytics.enabled = false;
        Assert.False(VendorServices.current.usageAnalytics.enabled);
    }
}
