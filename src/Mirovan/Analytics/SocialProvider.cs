using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;

namespace Mirovan.Analytics;

/// <summary>
/// Passes named events and ad events to the social-network SDK as app events. Creating it starts the
/// SDK's initialisation, which activates the app once the SDK reports itself initialised; until then its
/// events are dropped.
/// </summary>
public class SocialProvider : Provider
{
    public const string PROVIDER_NAME = "Facebook";

    public SocialProvider()
    {
        m_providerName = PROVIDER_NAME;
        VendorServices.current.socialNetwork.Init(InitCallback);
    }

    /// <summary>The initialisation callback: activates the app when the SDK is initialised.</summary>
    public static void InitCallback()
    {
        SocialNetworkSdk sdk = VendorServices.current.socialNetwork;
        if (sdk.isInitialized)
        {
            sdk.ActivateApp();
        }
    }

    public override void StartSession()
    {
    }

    public override void FlushSession()
    {
    }

    protected override void LogAdEventInternal(string eventName)
    {
        SocialNetworkSdk sdk = VendorServices.current.socialNetwork;
        if (sdk.isInitialized)
        {
            sdk.LogAppEvent(eventName);
        }
    }

    /// <summary>The parameters go on as a map keyed by their names' texts; without a table, or when the map cannot be built, the event goes without parameters.</summary>
    protected override void LogEventInternal(string eventName, Hashtable? parameters)
    {
        SocialNetworkSdk sdk = VendorServices.current.socialNetwork;
        if (!sdk.isInitialized)
        {
            return;
        }

        Dictionary<string, object>? map = parameters == null ? null : ToMap(eventName, parameters);
        sdk.LogAppEvent(eventName, null, map);
    }

    protected override void LogErrorEventInternal(string eventName, string errorDescription)
    {
    }

    protected override void StartTimedEventInternal(string eventName, Hashtable? parameters)
    {
    }

    protected override void StopTimedEventInternal(string eventName)
    {
    }

    private static Dictionary<string, object>? ToMap(string eventName, Hashtable parameters)
    {
        try
        {
            var map = new Dictionary<string, object>(parameters.Count, StringComparer.Ordinal);
            foreach (DictionaryEntry entry in parameters)
            {
                map.Add(entry.Key.ToString()!, entry.Value!);
            }

            return map;
        }
        catch (ArgumentException e)
        {
            Log.Warning("The parameters of the social event " + eventName + " could not be passed on (" + e.Message + "); it is sent without them.");
            return null;
        }
    }
}
