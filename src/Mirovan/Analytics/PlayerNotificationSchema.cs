/*
 * Records one push-permission answer, complete once constructed, as a single action-context text.
 */
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "player_notification": the player accepted or rejected push notifications.</summary>
public class PlayerNotificationSchema : ClosedSchema
{
    public enum PushNotificationAcceptance
    {
        ACCEPTED = 0,
        REJECTED = 1,
    }

    public PlayerNotificationSchema(PushNotificationAcceptance acceptance)
        : base("player_notification")
    {
        // The member's name is itself the reported value, ACCEPTED becoming "accepted", so
        // renaming a member changes the data.
        SetDictValue<P.AppActionContext>(acceptance.ToString().ToLowerInvariant());
    }
}
