namespace Mirovan.Server;

/// <summary>The device clock as the server client stamps its records: epoch milliseconds, UTC.</summary>
internal static class ServerClock
{
    public static long GetEpochTimeMills()
    {
        return DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }
}
