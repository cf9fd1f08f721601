using Mirovan.Engine.Core;

namespace VLCore.Utils;

/// <summary>
/// The device-settings component on the persistent object "DeviceSettingsManager": it keeps the device's facts
/// and takes the plugin's answers, which arrive as messages to this object.
/// </summary>
public class DeviceSettingsManager : Behaviour
{
    protected DeviceSettings m_settings = new AndroidDeviceSettings();

    public DeviceSettings Settings => m_settings;

    /// <summary>The plugin's answer to a product-locale request: the store's country code.</summary>
    public void _OnProductLocaleFetched(string countryCode) => DeviceSettings.SendRecievedCountryCodeEvent(countryCode);

    /// <summary>The plugin's advertising-identifier answer, handed to the device settings.</summary>
    public void _OnIDFAReceived(string response) => m_settings.HandleIDFAResponseReceived(response);
}
