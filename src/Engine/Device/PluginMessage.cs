namespace Mirovan.Engine.Device;

/// <summary>A text message from a native plugin to the method <see cref="Method"/> of the object named <see cref="ObjectName"/>.</summary>
public readonly record struct PluginMessage(string ObjectName, string Method, string Message);
