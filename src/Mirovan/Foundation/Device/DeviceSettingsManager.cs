using Mirovan.Engine.Core;

namespace VLCore.Utils;

/// <summary>The device-settings component on the persistent object "DeviceSettingsManager".</summary>
public class DeviceSettingsManager : Behaviour
{
    protected DeviceSettings m_settings = new AndroidDeviceSettings();

    public DeviceSettings Settings => m_settings;
}
