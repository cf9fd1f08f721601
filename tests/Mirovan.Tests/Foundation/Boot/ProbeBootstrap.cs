/*
 * Swaps journal-writing probes in for the real services during start-up, so that tests can compare
 * creation order and lifecycle order as plain strings. Both factory overrides first note the
 * requested type together with the access objects registered at that instant, then return a probe
 * for chosen types and the ordinary service for the rest. The probes add their own lines later,
 * mostly through Registered.Mark, which appends " saved" while the use-statistics bucket is stored
 * and the preferences are flushed. A probe keeps the Journal it was given at creation, so
 * replacing the property after start-up does not redirect existing probes.
 */
using Mirovan.Analytics;
using Mirovan.Consent;
using Mirovan.Economy;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLAds.Ads;
using VLAds.Interface;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation.Boot;

/// <summary>
/// A start-up component whose services note in the journal when they are created (with the access objects
/// registered at that moment) and when they hear a pause, a resume or the quit.
/// </summary>
internal sealed class ProbeBootstrap : Bootstrap
{
    public Journal Journal { get; set; } = new();

    /// <summary>What the probe's ads component does with a rewarded-video request.</summary>
    public Action<string, Action<AdsManager.VideoResult>?>? RewardAd { get; set; }

    public AdsManager? Ads => m_adsManager;

    protected override TService CreateService<TService>()
    {
        // Written before the service is constructed, so the brackets show what a constructor could
        // already reach, as in "create VLLoadManager [Core]".
        Journal.Add($"create {typeof(TService).Name} [{Registered.Now()}]");
        // Matching is by simple type name: nameof(VLServer.Server.Server) is just "Server", so a
        // type of that name in another namespace would match too.
        object? probe = typeof(TService).Name switch
        {
            nameof(AnalyticsManager) => new AnalyticsManagerProbe(Journal),
            nameof(AnalyticsHandler) => new AnalyticsHandlerProbe(Journal),
            nameof(AttributionManager) => new AttributionManagerProbe(Journal),
            nameof(UseStatsManager) => new UseStatsProbe(Journal),
            nameof(GDPRManager) => new GDPRProbe(Journal),
            nameof(VLServer.Server.Server) => new ServerProbe(Journal),
            nameof(LocalPushNotification) => new LocalPushProbe(Journal),
            nameof(MarketManager) => new MarketProbe(Journal),
            _ => null,
        };
        // The cast gives null both when no probe was chosen and when a name matched an unrelated
        // type; either way the real service is built.
        return probe as TService ?? new TService();
    }

    protected override TService AddServiceComponent<TService>(GameObject host)
    {
        Journal.Add($"create {typeof(TService).Name} [{Registered.Now()}]");
        if (typeof(TService) == typeof(AdsManager))
        {
            // Journal and Owner are set only once AddComponent has returned, so code that runs
            // inside that call cannot rely on these values.
            AdsProbe ads = host.AddComponent<AdsProbe>();
            ads.Journal = Journal;
            ads.Owner = this;
            // C# has no direct conversion from AdsProbe to the type parameter, hence the step
            // through Component.
            return (TService)(Component)ads;
        }

        return base.AddServiceComponent<TService>(host);
    }

    /// <summary>
    /// None of these overrides calls its base, so a pause or quit leaves only a journal line here
    /// and the manager's own handling does not run.
    /// </summary>
    private sealed class AnalyticsManagerProbe(Journal journal) : AnalyticsManager
    {
        public override void AppSuspendHasBegun(bool suspend) => journal.Add(Registered.Mark($"analytics manager suspend {suspend}"));

        public override void DoOnApplicationPause(bool paused) => journal.Add(Registered.Mark($"analytics manager pause {paused}"));

        public override void DoOnApplicationQuit() => journal.Add(Registered.Mark("analytics manager quit"));
    }

    private sealed class AnalyticsHandlerProbe(Journal journal) : AnalyticsHandler
    {
        public override void DoOnApplicationPause(bool paused) => journal.Add(Registered.Mark($"analytics handler pause {paused}"));

        public override void DoOnApplicationQuit() => journal.Add(Registered.Mark("analytics handler quit"));
    }

    private sealed class AttributionManagerProbe(Journal journal) : AttributionManager
    {
        /// <summary>
        /// Puts the probe provider into the inherited field and initialises it at once, so that a
        /// pause passed on to the provider reaches the journal.
        /// </summary>
        public override void CreateAttributionProvider()
        {
            m_providerBase = new AttributionProviderProbe(journal);
            m_providerBase.Initialise();
        }
    }

    private sealed class AttributionProviderProbe(Journal journal) : AttributionProvider
    {
        public override void DoOnApplicationPause(bool pause) => journal.Add(Registered.Mark($"attribution pause {pause}"));
    }

    private sealed class UseStatsProbe(Journal journal) : UseStatsManager
    {
        public override void DoOnApplicationPause(bool paused)
        {
            // The base runs first, so the mark tells whether the bucket was already flushed when
            // the statistics had finished their own pause work.
            base.DoOnApplicationPause(paused);
            journal.Add(Registered.Mark($"use stats pause {paused}"));
        }

        public override void DoOnApplicationQuit()
        {
            base.DoOnApplicationQuit();
            journal.Add(Registered.Mark("use stats quit"));
        }
    }

    private sealed class GDPRProbe(Journal journal) : GDPRManager
    {
        public override void DoOnApplicationPause(bool pause) => journal.Add(Registered.Mark($"consent pause {pause}"));
    }

    private sealed class ServerProbe(Journal journal) : VLServer.Server.Server
    {
        public override void DoOnApplicationPause(bool pause)
        {
            // The real pause handling is kept here, whereas the quit override below replaces the
            // base entirely.
            base.DoOnApplicationPause(pause);
            journal.Add(Registered.Mark($"server pause {pause}"));
        }

        public override void DoOnApplicationQuit() => journal.Add(Registered.Mark("server quit"));
    }

    private sealed class LocalPushProbe(Journal journal) : LocalPushNotification
    {
        public override void DoOnApplicationPause(bool paused) => journal.Add(Registered.Mark($"notifications pause {paused}"));
    }

    private sealed class MarketProbe(Journal journal) : MarketManager
    {
        public override void Initialise(MarketInterface? del)
        {
            // Noted ahead of the base call, so the brackets show whether Market was already
            // registered when initialisation began.
            journal.Add($"initialise MarketManager [{Registered.Now()}]");
            base.Initialise(del);
        }
    }
}
