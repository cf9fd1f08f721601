namespace Mirovan.Engine.Device;

/// <summary>
/// Runtime permissions by their Android names. Nothing is granted at first; every request is
/// recorded and answered by <see cref="Answer"/> (null leaves the permission refused, as when the
/// player dismisses the dialog).
/// </summary>
public sealed class DevicePermissions
{
    public const string WriteExternalStorage = "android.permission.WRITE_EXTERNAL_STORAGE";

    private readonly Lock _gate = new();
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);
    private readonly List<string> _requests = [];

    /// <summary>Answers a request: true grants the permission.</summary>
    public Func<string, bool>? Answer { get; set; }

    /// <summary>Every permission requested, in order.</summary>
    public IReadOnlyList<string> Requests
    {
        get
        {
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    public bool HasPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            return _granted.Contains(permission);
        }
    }

    /// <summary>Records the request and applies the scripted answer; <paramref name="onResult"/> hears whether it is granted.</summary>
    public void RequestPermission(string permission, Action<string, bool>? onResult = null)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            _requests.Add(permission);
        }

        bool granted = HasPermission(permission) || (Answer?.Invoke(permission) ?? false);
        if (granted)
        {
            Grant(permission);
        }

        onResult?.Invoke(permission, granted);
    }

    public void Grant(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            _granted.Add(permission);
        }
    }

    public void Revoke(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (_gate)
        {
            _granted.Remove(permission);
        }
    }
}
