namespace Mirovan.Engine.Device;

/// <summary>
/// One call into a Java class: static (<see cref="Instance"/> null), on an instance, or a
/// constructor (method "&lt;init&gt;").
/// </summary>
public sealed record AndroidPluginCall(string ClassName, string Method, IReadOnlyList<object?> Arguments, AndroidPluginObject? Instance)
{
    public const string Constructor = "<init>";

    public bool IsStatic => Instance is null && Method != Constructor;
}
