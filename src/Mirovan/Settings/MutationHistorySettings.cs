using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>When the economy's change journal sends; the journal never goes below 10000 ms and 10 entries.</summary>
public class MutationHistorySettings : ServerObjectBase
{
    public int defaultTimeOut = 10;
    public int defaultPositiveMutationsCount = 10;

    protected override void AddMappings()
    {
        AddMapping("defaultTimeOut", () => defaultTimeOut, false);
        AddMapping("defaultPositiveMutationsCount", () => defaultPositiveMutationsCount, false);
    }
}
