using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLServer.Server;

/// <summary>
/// Client-side A/B groups: the tests come from the server interface asset; at the first
/// registration a group is drawn for every test that has none yet, stored in the save data under
/// "AB_TEST_GROUP" with the test id as sub key, and its letter ("A" for the first group) sent with
/// the registration. A stored draw is never drawn again.
/// </summary>
public class ClientABTestSystem
{
    public const string AB_TEST_GROUP_KEY = "AB_TEST_GROUP";

    public interface IDelegate
    {
        ClientABTestScriptable? GetClientAB();
    }

    protected ClientABTestScriptable? m_clientAB;

    public ClientABTestScriptable? Configuration => m_clientAB;

    public virtual void Initialise(IDelegate? iDelegate)
    {
        if (iDelegate != null)
        {
            m_clientAB = iDelegate.GetClientAB();
        }
    }

    /// <summary>
    /// Draws a group for each test that has an id, assigns players and has no stored draw; stores
    /// each draw and answers test id to group letter, or null when nothing was drawn.
    /// </summary>
    public virtual Hashtable? AssignGroups()
    {
        if (m_clientAB == null)
        {
            return null;
        }

        var letters = new Hashtable();
        foreach (ClientABTest test in m_clientAB.clientABTests)
        {
            if (string.IsNullOrEmpty(test.zentorID) || !test.assignPlayers || GetGroupIDFromTestID(test.zentorID) != null)
            {
                continue;
            }

            string clientID = SelectGroupForTest(test, out string groupID);
            letters[test.zentorID] = groupID;
            Corvane.Core?.SetString(AB_TEST_GROUP_KEY, clientID, test.zentorID);
        }

        return letters.Count > 0 ? letters : null;
    }

    /// <summary>
    /// One draw: a uniform value from 0 to the sum of the weights (both ends included); the first
    /// group whose running sum reaches it is drawn. With all weights 0 the first group is drawn.
    /// </summary>
    public virtual string SelectGroupForTest(ClientABTest test, out string groupID)
    {
        ArgumentNullException.ThrowIfNull(test);
        float total = 0f;
        foreach (ClientABTestGroup group in test.groups)
        {
            total += group.weight;
        }

        float draw = SharedRandom.Range(0f, total);
        float sum = 0f;
        for (int i = 0; i < test.groups.Count; i++)
        {
            sum += test.groups[i].weight;
            if (sum >= draw)
            {
                groupID = Letter(i);
                return test.groups[i].clientID;
            }
        }

        groupID = Letter(test.groups.Count);
        return string.Empty;
    }

    /// <summary>The stored draw of a test; null for an empty test id or a test without a draw.</summary>
    public virtual string? GetGroupIDFromTestID(string? zentorID)
    {
        if (string.IsNullOrEmpty(zentorID))
        {
            return null;
        }

        string stored = Corvane.Core?.GetString(AB_TEST_GROUP_KEY, string.Empty, zentorID) ?? string.Empty;
        return stored.Length == 0 ? null : stored;
    }

    private static string Letter(int index) => ((char)('A' + index)).ToString();
}
