namespace Mirovan.Engine.Vendors;

/// <summary>
/// The engine's own usage-analytics and performance-reporting switches and its usage-analytics session
/// number. Every assignment is recorded; a test can make a switch's setter throw, in which case the
/// value stays as it was and the attempt is recorded as failed.
/// </summary>
public sealed class EngineUsageAnalytics
{
    public const string Enabled = "enabled";
    public const string DeviceStatsEnabled = "deviceStatsEnabled";
    public const string LimitUserTracking = "limitUserTracking";
    public const string PerformanceReportingEnabled = "performanceReportingEnabled";

    private readonly List<SwitchChange> m_changes = [];
    private readonly Dictionary<string, Exception> m_throwing = new(StringComparer.Ordinal);
    private bool m_enabled = true;
    private bool m_deviceStatsEnabled = true;
    private bool m_limitUserTracking;
    private bool m_performanceReportingEnabled = true;

    /// <summary>Usage analytics on.</summary>
    public bool enabled
    {
        get => m_enabled;
        set => Set(Enabled, ref m_enabled, value);
    }

    public bool deviceStatsEnabled
    {
        get => m_deviceStatsEnabled;
        set => Set(DeviceStatsEnabled, ref m_deviceStatsEnabled, value);
    }

    public bool limitUserTracking
    {
        get => m_limitUserTracking;
        set => Set(LimitUserTracking, ref m_limitUserTracking, value);
    }

    public bool performanceReportingEnabled
    {
        get => m_performanceReportingEnabled;
        set => Set(PerformanceReportingEnabled, ref m_performanceReportingEnabled, value);
    }

    /// <summary>The usage-analytics session number; a test may set it.</summary>
    public long sessionId { get; set; } = 1;

    /// <summary>Every assignment in order, failed ones included.</summary>
    public IReadOnlyList<SwitchChange> changes => m_changes;

    /// <summary>Makes the named switch's setter throw (an <see cref="InvalidOperationException"/> unless given).</summary>
    public void ThrowOnSet(string switchName, Exception? exception = null) =>
        m_throwing[switchName] = exception ?? new InvalidOperationException("Setting " + switchName + " is not supported on this device.");

    /// <summary>Makes every switch's setter throw.</summary>
    public void ThrowOnEverySet()
    {
        foreach (string name in new[] { Enabled, DeviceStatsEnabled, LimitUserTracking, PerformanceReportingEnabled })
        {
            ThrowOnSet(name);
        }
    }

    public void StopThrowing() => m_throwing.Clear();

    private void Set(string name, ref bool field, bool value)
    {
        if (m_throwing.TryGetValue(name, out Exception? exception))
        {
            m_changes.Add(new SwitchChange(name, value, false));
            throw exception;
        }

        field = value;
        m_changes.Add(new SwitchChange(name, value, true));
    }
}
