namespace VLCore.Utils;

/// <summary>The device's facts, platform-neutral: the answers of a device without a plugin.</summary>
public class DeviceSettings
{
    /// <summary>An installed keyboard's language.</summary>
    public class InstalledKeyboard
    {
        public string languageID = string.Empty;
        public string languageDisplayName = string.Empty;
    }

    protected List<InstalledKeyboard>? m_keyboards;

    public virtual List<InstalledKeyboard> GetKeyboards() =>
        m_keyboards ??= new List<InstalledKeyboard>
        {
            new() { languageID = "en_GB", languageDisplayName = "English" },
        };

    public virtual string GetLanguageCode() => "en_GB";

    public virtual void RequestStoragePermision(string title, string body, string okay)
    {
    }

    public virtual bool HasStoragePermission() => false;

    public virtual string GetRegion() => string.Empty;
}
