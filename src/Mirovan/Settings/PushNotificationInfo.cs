using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>One local notification: its delay in milliseconds and the localisation keys of its title and text.</summary>
public class PushNotificationInfo : ServerObjectBase
{
    public long timeInMilliSeconds;
    public string? title;
    public string? message;

    protected override void AddMappings()
    {
        AddMapping("timeInMilliSeconds", () => timeInMilliSeconds, false);
        AddMapping("title", () => title, false);
        AddMapping("message", () => message, false);
    }
}
