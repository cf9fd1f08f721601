using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace Mirovan.Analytics;

/// <summary>
/// Reports the install's conversion value to the attribution SDK and as the "tenjin_conversion" schema:
/// the index into the settings' ascending "conversionTable" that the accumulated ad revenue, the number of
/// full-screen impressions or the number of sessions has reached, while the install is younger than the
/// "attributionWindow" (ms). Revenue and impressions accumulate in the preferences "total_revenue" and
/// "total_impressions". Nothing in this build creates the component; the ad impressions reach it through
/// <see cref="EarlyImpressionEvent"/> and <see cref="ImpressionTrackedEvent"/>.
/// </summary>
public class AttributionConversionValue : Behaviour
{
    public const string TOTAL_REVENUE_PREF = "total_revenue";
    public const string TOTAL_IMPRESSIONS_PREF = "total_impressions";
    public const string ITEM_NAME = "conversion_value";
    public const string BANNER_FORMAT = "Banner";

    protected AttributionSdkInstance? m_instance;
    protected ConversionMethod m_conversionMethod = ConversionMethod.IMPRESSION;
    protected bool m_settingsReceived;

    public ConversionMethod Method => m_conversionMethod;

    private static GameSettings.TenjinAttributionSettings? Section => Corvane.GameSettings?.GetGameSettings()?.tenjinAttributionSettings;

    public void Initialise()
    {
        GameSettingsEvents.GameSettingsUpdated += GameSettingsUpdatedEvent;
        DeviceSettings.IDFAReceived += HandleIDFAReceived;
        m_instance = VendorServices.current.attribution.GetInstance(AnalyticsBuildSettings.AttributionApiKey);
    }

    /// <summary>A resume reports the value when it counts sessions.</summary>
    public void DoOnApplicationPause(bool pause)
    {
        if (!pause && m_conversionMethod == ConversionMethod.SESSION)
        {
            SendConversionValue();
        }
    }

    public void HandleIDFAReceived(bool trackingEnabled)
    {
        if (m_instance == null)
        {
            return;
        }

        m_instance.Connect();
        if (Section != null)
        {
            SendConversionValue();
        }
    }

    public void GameSettingsUpdatedEvent()
    {
        if (Section == null)
        {
            return;
        }

        m_settingsReceived = true;
        SetConversionMethod();
        SendConversionValue();
    }

    /// <summary>A full-screen ad about to show: its revenue (0 when unknown) and one impression.</summary>
    public void EarlyImpressionEvent(double? publisherRevenue)
    {
        AddRevenue((float)(publisherRevenue ?? 0));
        AddImpression();
    }

    /// <summary>A tracked impression; only banners add their revenue (full-screen ads counted theirs early).</summary>
    public void ImpressionTrackedEvent(string? adUnitFormat, double? publisherRevenue)
    {
        if (adUnitFormat == BANNER_FORMAT)
        {
            AddRevenue((float)(publisherRevenue ?? 0));
        }
    }

    public void AddRevenue(float revenue)
    {
        DevicePreferences.SetFloat(TOTAL_REVENUE_PREF, DevicePreferences.GetFloat(TOTAL_REVENUE_PREF, 0f) + revenue);
        if (m_conversionMethod == ConversionMethod.REVENUE)
        {
            SendConversionValue();
        }
    }

    public void AddImpression()
    {
        DevicePreferences.SetInt(TOTAL_IMPRESSIONS_PREF, DevicePreferences.GetInt(TOTAL_IMPRESSIONS_PREF, 0) + 1);
        if (m_conversionMethod == ConversionMethod.IMPRESSION)
        {
            SendConversionValue();
        }
    }

    /// <summary>"revenue", "impression" or "session"; any other text keeps the method.</summary>
    public void SetConversionMethod()
    {
        m_conversionMethod = Section?.conversionMethod switch
        {
            "revenue" => ConversionMethod.REVENUE,
            "impression" => ConversionMethod.IMPRESSION,
            "session" => ConversionMethod.SESSION,
            _ => m_conversionMethod,
        };
    }

    /// <summary>Reports the value to the SDK and as a schema, once settings came and while the install is inside its window.</summary>
    public void SendConversionValue()
    {
        if (m_instance == null || !m_settingsReceived || Section is not { } section)
        {
            return;
        }

        UseStatsManager? stats = Corvane.Core?.GetUseStats();
        if (TimeUtils.GetEpochTimeMills() - (stats?.GetInstallTime() ?? 0) > section.attributionWindow)
        {
            return;
        }

        float metric = m_conversionMethod switch
        {
            ConversionMethod.REVENUE => DevicePreferences.GetFloat(TOTAL_REVENUE_PREF, 0f),
            ConversionMethod.IMPRESSION => DevicePreferences.GetInt(TOTAL_IMPRESSIONS_PREF, 0),
            _ => stats?.GetNumberOfSessions() ?? 0,
        };
        int value = CalculateConversionValue(metric);
        m_instance.UpdateConversionValue(value);
        var schema = new AttributionConversionSchema(ITEM_NAME);
        schema.SetDescription(m_conversionMethod.ToString());
        schema.SetValue(value);
        schema.SetCummulativeValue(metric);
        Corvane.Analytics?.AddEvent(schema);
    }

    /// <summary>The highest index whose threshold is not above the metric, scanning from the last; 0 when none is.</summary>
    public int CalculateConversionValue(float value)
    {
        float[]? table = Section?.conversionTable;
        for (int i = (table?.Length ?? 0) - 1; i >= 0; i--)
        {
            if (table![i] <= value)
            {
                return i;
            }
        }

        return 0;
    }

    protected override void OnDestroy()
    {
        GameSettingsEvents.GameSettingsUpdated -= GameSettingsUpdatedEvent;
        DeviceSettings.IDFAReceived -= HandleIDFAReceived;
    }
}
