using Mirovan.Engine.Device;

namespace Mirovan.Foundation;

/// <summary>Warnings of the SDK foundation about data it could not read or write, into the device's log.</summary>
internal static class FoundationLog
{
    public static void Warning(string message)
    {
        if (DeviceServices.Current is { } device)
        {
            device.Log.Warning(message);
        }
        else
        {
            Console.Error.WriteLine("[Mirovan] " + message);
        }
    }
}
