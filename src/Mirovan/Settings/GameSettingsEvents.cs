using Mirovan.Engine.Core;

namespace VLGameSettings.GameSettings;

/// <summary>
/// Announces that a fresh settings document from the server has replaced the current one. Listeners
/// run in subscription order, each on its own: one that throws is logged and the ones after it still
/// run. Sending without listeners does nothing.
/// </summary>
public static class GameSettingsEvents
{
    static GameSettingsEvents()
    {
        StaticState.Register(Reset);
    }

    public delegate void BasicEvent();

    public static event BasicEvent? GameSettingsUpdated;

    public static void SendGameSettingsUpdatedEvent()
    {
        BasicEvent? listeners = GameSettingsUpdated;
        if (listeners == null)
        {
            return;
        }

        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((BasicEvent)listener)();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A listener of GameSettingsUpdated failed");
            }
        }
    }

    /// <summary>Drops every listener.</summary>
    internal static void Reset()
    {
        GameSettingsUpdated = null;
    }
}
