using System.Globalization;

namespace Mirovan.Engine.Device;

/// <summary>The device's region, system language and culture, set by tests.</summary>
public sealed class DeviceLocale
{
    private string _cultureName = "en-US";

    /// <summary>The device's country code, upper case ("US").</summary>
    public string Region { get; set; } = "US";

    /// <summary>The system language by its English name ("English").</summary>
    public string Language { get; set; } = "English";

    /// <summary>The culture tag ("en-US"); only tags the culture database knows are taken.</summary>
    public string CultureName
    {
        get => _cultureName;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _ = CultureInfo.GetCultureInfo(value, predefinedOnly: true);
            _cultureName = value;
        }
    }

    public CultureInfo Culture => CultureInfo.GetCultureInfo(_cultureName);
}
