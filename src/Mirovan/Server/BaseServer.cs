namespace Mirovan.Server;

/// <summary>
/// Base of the request wrappers of the services. Each wrapper gets its own request group: its class
/// name followed by a number that counts the wrappers made in the process, from 0.
/// </summary>
public abstract class BaseServer
{
    private static int s_instanceId;

    protected string m_requestGroupId;

    protected BaseServer()
    {
        m_requestGroupId = GetType().Name + s_instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        s_instanceId++;
    }

    public string GetRequestGroup()
    {
        return m_requestGroupId;
    }

    public virtual void CancelRequests()
    {
    }

    /// <summary>Starts the count of wrappers again from 0.</summary>
    internal static void ResetInstanceIds()
    {
        s_instanceId = 0;
    }
}
