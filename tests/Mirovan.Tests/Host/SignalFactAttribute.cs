namespace Mirovan.Tests.Host;

/// <summary>
/// A fact that stops a child with the given signal: skipped, with the reason, where that signal could not reach
/// the child (see <see cref="ChildPrograms.WhyNotStoppableBy"/>), rather than waiting out the budget to fail.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class SignalFactAttribute : FactAttribute
{
    public SignalFactAttribute(string signal)
    {
        Skip = ChildPrograms.WhyNotStoppableBy(signal);
    }
}
