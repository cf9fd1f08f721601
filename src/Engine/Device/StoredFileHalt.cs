namespace Mirovan.Engine.Device;

/// <summary>
/// The stored file that could not be read now, which ends the launch: <paramref name="Path"/> (full),
/// <paramref name="Reason"/> in the system's words, and whether it was met while the launch was still booting
/// (<paramref name="DuringBoot"/>: then nothing stored is written for the rest of the launch).
/// </summary>
public sealed record StoredFileHalt(string Path, string Reason, bool DuringBoot);
