using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;

namespace Mirovan.Analytics;

/// <summary>
/// The install-attribution provider: when initialised it takes the attribution SDK's instance for the
/// application's API key and connects it, once; pauses reach the conversion-value tracker when there is one.
/// </summary>
public class AttributionProvider : ProviderBase
{
    protected AttributionConversionValue? m_attributionConversionValue;

    /// <summary>The SDK instance connected at initialisation; none when the SDK handed out none.</summary>
    public AttributionSdkInstance? Instance { get; private set; }

    public override void Initialise()
    {
        Instance = VendorServices.current.attribution.GetInstance(AnalyticsBuildSettings.AttributionApiKey);
        if (Instance == null)
        {
            Log.Warning("The attribution SDK gave no instance; the install is not attributed");
            return;
        }

        Instance.Connect();
    }

    public override void DoOnApplicationPause(bool pause) => m_attributionConversionValue?.DoOnApplicationPause(pause);

    /// <summary>Nothing in this build tracks the conversion value.</summary>
    public void CreateAttributionConversionValue()
    {
    }
}
