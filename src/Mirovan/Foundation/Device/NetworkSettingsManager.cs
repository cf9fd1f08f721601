using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace VLCore.Network;

/// <summary>
/// The offline check and the rule that asks for a connection before play: once the player has played, booted
/// and started sessions often enough (remote thresholds), an offline device must connect before a run.
/// </summary>
public class NetworkSettingsManager
{
    public const string NO_INTERNET_EVENT = "no_internet_connection";

    protected NetworkSettings m_settings = new();
    protected CoreUI.IDelegate? m_delegate;

    public NetworkSettings Settings => m_settings;

    public virtual void Initialise(CoreUI.IDelegate? del) => m_delegate = del;

    public bool IsInAirplaneMode() => m_settings.IsAirplaneMode();

    /// <summary>
    /// True unless the device is offline and the connection rule applies: the core interface has the
    /// force-connection popup, the settings' <c>forceConnectionSettings</c> is enabled and the plays, boots and
    /// sessions each reach their threshold. Then the "no_internet_connection" event is sent, the popup is shown
    /// with <paramref name="closeCallback"/> as its closed callback (it closes once the device is online) and
    /// the answer is false.
    /// </summary>
    public virtual bool CheckCanPlay(Action? closeCallback)
    {
        if (!IsInAirplaneMode())
        {
            return true;
        }

        GameObject? template = m_delegate?.GetForceConnectionPopUp();
        if (template is null || !template.IsAlive)
        {
            return true;
        }

        ForceConnectionSettings? rule = Corvane.GameSettings?.GetGameSettings()?.forceConnectionSettings;
        if (rule is null || !rule.enabled)
        {
            return true;
        }

        UseStatsManager? stats = Corvane.Core?.GetUseStats();
        int plays = stats?.GetTotalNumberOfPlays() ?? 0;
        int boots = stats?.GetNumberOfBoots() ?? 0;
        int sessions = stats?.GetNumberOfSessions() ?? 0;
        if (plays < rule.showAfterXGames || boots < rule.showAfterXBoots || sessions < rule.showAfterXSessions)
        {
            return true;
        }

        Corvane.Analytics?.SendEvent(NO_INTERNET_EVENT);
        PopUpBase.ShowPopup<PopUpForceConnection>(template, closeCallback);
        return false;
    }
}
