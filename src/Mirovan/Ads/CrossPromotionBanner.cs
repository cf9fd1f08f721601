/*
 * Plays one promotion and reports the outcome through one of two callbacks, then destroys its own
 * game object. Init has to run before Start, because Start begins playing with the location and
 * callbacks that Init stored. PlayAd later ends the banner's life through Played or Failed.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Ads;

/// <summary>The banner promotion: plays one ad, reports how it went once, and removes itself.</summary>
public class CrossPromotionBanner : Behaviour
{
    public const string CLICKED_EVENT = "velmora_banner_clicked";

    public CrossPromotion? m_crossPromotion;

    private Action? m_playedCallback;
    private Action? m_failCallback;

    public void Init(CrossPromotionLocation? location, Action? callback, Action? failCallback)
    {
        m_playedCallback = callback;
        m_failCallback = failCallback;
        m_crossPromotion ??= GetComponent<CrossPromotion>();
        m_crossPromotion?.Initialize(location, null);
    }

    public void PressedButton()
    {
        m_crossPromotion?.PressedAdd();
        Corvane.Analytics?.SendEvent(CLICKED_EVENT, "name", m_crossPromotion?.GetCurrentAdAnalyticName() ?? string.Empty);
    }

    protected override void Start()
    {
        base.Start();
        m_crossPromotion?.PlayAd(Played, Failed, false);
    }

    private void Played()
    {
        // The callback is copied and both fields are cleared before the call, so a second outcome,
        // even one raised from inside the callback, reports nothing.
        Action? callback = m_playedCallback;
        m_playedCallback = null;
        m_failCallback = null;
        callback?.Invoke();
        Destroy(gameObject);
    }

    private void Failed()
    {
        Action? callback = m_failCallback;
        m_failCallback = null;
        m_playedCallback = null;
        callback?.Invoke();
        Destroy(gameObject);
    }
}
