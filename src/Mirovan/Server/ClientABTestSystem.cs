using Mirovan.Foundation;

namespace VLServer.Server;

/// <summary>
/// Client-side A/B groups: the configuration comes from the server interface asset, the chosen group of a
/// test is kept in the save data under "AB_TEST_GROUP" with the test id as sub-key.
/// </summary>
public class ClientABTestSystem
{
    public const string AB_TEST_GROUP_KEY = "AB_TEST_GROUP";

    /// <summary>The editor-set client A/B configuration.</summary>
    public class ClientAB
    {
    }

    public interface IDelegate
    {
        ClientAB? GetClientAB();
    }

    protected ClientAB? m_clientAB;

    public ClientAB? Configuration => m_clientAB;

    public virtual void Initialise(IDelegate? iDelegate)
    {
        if (iDelegate != null)
        {
            m_clientAB = iDelegate.GetClientAB();
        }
    }

    public virtual string? GetGroupIDFromTestID(string? zentorID)
    {
        if (string.IsNullOrEmpty(zentorID))
        {
            return null;
        }

        string stored = Corvane.Core?.GetString(AB_TEST_GROUP_KEY, string.Empty, zentorID) ?? string.Empty;
        return stored.Length == 0 ? null : stored;
    }
}
