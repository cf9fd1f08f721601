using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The remote settings document: the SDK's switches and the game's tuning values.</summary>
public class GameSettings : ServerObjectDocument
{
}
