namespace Mirovan.Engine.Vendors;

/// <summary>A non-fatal exception handed to the crash reporter.</summary>
public sealed record CrashReportRecord(string ExceptionType, string Message, string? StackTrace);
