using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>A stand-in of the remote settings document ("game"), keyed "settings" in answers.</summary>
public class SettingsDocument : ServerObjectDocument
{
    public string? gameID;
    public int coinsPerPiece;

    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("gameID", () => gameID, false);
        AddMapping("coinsPerPiece", () => coinsPerPiece, false);
    }
}
