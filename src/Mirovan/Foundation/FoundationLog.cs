namespace Mirovan.Foundation;

/// <summary>Warnings of the SDK foundation about data it could not read or write.</summary>
internal static class FoundationLog
{
    public static void Warning(string message) => Console.Error.WriteLine("[Mirovan] " + message);
}
