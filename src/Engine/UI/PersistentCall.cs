using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>
/// One bound call of a <see cref="PersistentEvent"/>, kept with the object it belongs to: the named method on
/// <paramref name="target"/> (a component or an object), called with <paramref name="argument"/> when one is
/// given, with the event's own value when <paramref name="dynamic"/> is set, or with nothing.
/// </summary>
[CopyByValue]
public sealed record PersistentCall(object? target, string methodName, object? argument = null, bool dynamic = false);
