using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Run;

/// <summary>
/// Reminds the player to come back: whenever the game goes to the background it schedules a local
/// notification for the end of the longest paid absence, saying how many coins the offline-earnings
/// upgrade will have collected by then. Without the reminder's settings nothing is scheduled.
/// </summary>
public class OfflineEarningsManager : MonoSingleton<OfflineEarningsManager>
{
    public const int MINUTE = 60;

    /// <summary>The coins paid for <paramref name="maxAwayMs"/> at <paramref name="perMinute"/> (rounded half to even), never below 0.</summary>
    public static long MaxEarnings(long maxAwayMs, float perMinute)
    {
        double rate = Math.Round((double)perMinute, MidpointRounding.ToEven);
        if (double.IsNaN(rate) || rate <= 0 || maxAwayMs <= 0)
        {
            return 0;
        }

        long minutes = maxAwayMs / 60000;
        double amount = minutes * rate;
        return amount >= long.MaxValue ? long.MaxValue : (long)amount;
    }

    /// <summary>Schedules the reminder of the full vault, when the settings describe one.</summary>
    public void TrySendOfflineEarningsPushNotification()
    {
        GameSettings? settings = Velmora.GetGameSettings();
        GameSettings.UpgradeSettings? offline = settings?.upgrades?.offlineUpgradeSettings;
        PushNotificationInfo? info = settings?.projectPushNotificationSettings?.maxOfflineEarnings;
        if (settings?.gameplaySettings == null || offline == null || info == null)
        {
            return;
        }

        UpgradeManager? upgrades = UpgradeManager.Instance;
        float perMinute = upgrades != null && upgrades.IsRegistered(ProjectUpgradeManager.OFFLINE_EARNINGS)
            ? upgrades.GetValue(ProjectUpgradeManager.OFFLINE_EARNINGS)
            : 0f;
        long amount = MaxEarnings(offline.maxTimeAway, perMinute);
        string format = Localised(info.message);
        string text;
        try
        {
            text = string.Format(System.Globalization.CultureInfo.CurrentCulture, format, amount);
        }
        catch (FormatException)
        {
            Log.Warning($"The reminder text \"{format}\" is not a valid format; it is sent as it stands");
            text = format;
        }

        SetPush(info, offline.maxTimeAway, text, null);
    }

    /// <summary>Schedules <paramref name="info"/>, with its time, text and title replaced where overrides are given (a time of -1 keeps its own).</summary>
    public void SetPush(PushNotificationInfo info, long timeOverride, string? messageOverride, string? titleOverride)
    {
        ArgumentNullException.ThrowIfNull(info);
        long delay = timeOverride == -1 ? info.timeInMilliSeconds : timeOverride;
        string message = messageOverride ?? Localised(info.message);
        string title = titleOverride ?? Localised(info.title);
        Corvane.Core?.CreateLocalPushNotification(delay, title, message, string.Empty);
    }

    protected override void Init()
    {
    }

    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        if (pause)
        {
            TrySendOfflineEarningsPushNotification();
        }
    }

    private static string Localised(string? key) =>
        string.IsNullOrEmpty(key) ? string.Empty : Velmora.GetLocalisedText(key) ?? key;
}
