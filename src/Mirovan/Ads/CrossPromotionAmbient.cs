/*
 * Each enable asks the display for a location, which the display hands back by calling Init on
 * this object. The first enable leaves playing to Start, because m_started is still false; later
 * enables play straight from OnEnable. Both routes end in CheckAndPlay, which plays only when the
 * device is online and the location's pacing checks all pass.
 */
using Mirovan.Analytics;
using Mirovan.Foundation;
using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>
/// An ambient cross-promotion spot: asks the display for the "Ambient" location each time it is enabled and plays
/// its ads one after another while its location's pacing lets it.
/// </summary>
public class CrossPromotionAmbient : Behaviour
{
    public const string CLICKED_EVENT = "ambient_video_clicked";

    public CrossPromotion? m_crossPromotion;
    public List<VisualDependency>? m_visualDependencies;

    private CrossPromotionLocation? m_crossPromoLocation;
    private string m_analyticsLocation = string.Empty;
    private bool m_started;

    public CrossPromotionLocation? Location => m_crossPromoLocation;

    public void Init(CrossPromotionLocation? location, string analyticsLocation, List<VisualDependency>? visualDependencies)
    {
        m_crossPromoLocation = location;
        m_analyticsLocation = analyticsLocation ?? string.Empty;
        m_visualDependencies = visualDependencies;
    }

    public void PressedButton()
    {
        m_crossPromotion?.PressedAdd();
        Corvane.Analytics?.SendEvent(CLICKED_EVENT,
        [
            new AnalyticsHandler.Param("name", m_crossPromotion?.GetCurrentAdAnalyticName() ?? string.Empty),
            new AnalyticsHandler.Param("location", m_analyticsLocation),
        ]);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Must come before CheckAndPlay, which reads the location that the display sets through
        // Init. A refusal skips Init, so a location from an earlier enable stays in place.
        Corvane.CrossPromotion?.TryShowCrossPromotionAmbient(this);
        if (m_started)
        {
            CheckAndPlay();
        }
    }

    protected override void Start()
    {
        base.Start();
        CheckAndPlay();
        m_started = true;
    }

    private void CheckAndPlay()
    {
        m_crossPromotion ??= GetComponent<CrossPromotion>();
        if (m_crossPromotion == null)
        {
            return;
        }

        // Hiding comes first, so a refusal below leaves nothing showing from an earlier enable.
        m_crossPromotion.Hide();
        CrossPromotionLocation? location = m_crossPromoLocation;
        if (!DeviceAccess.IsInternetReachable() || location == null || !location.CanShow()
            || !location.CanShow_BootsBetween() || !location.CanShow_TimeBefore())
        {
            return;
        }

        // Initialize runs only when the location object differs, so re-enabling with the same one
        // goes straight to PlayAd.
        if (m_crossPromotion.Location != location)
        {
            m_crossPromotion.Initialize(location, m_visualDependencies);
            m_visualDependencies = null;
        }

        m_crossPromotion.PlayAd(null, null, true);
    }
}
