using System.Reflection;
using Xunit.Sdk;

namespace Mirovan.Tests.Host;

/// <summary>
/// A theory's row that stops a child with the signal it starts with: the row is the signal followed by
/// <c>rest</c>, skipped with the reason where that signal could not reach the child (see
/// <see cref="ChildPrograms.WhyNotStoppableBy"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
internal sealed class SignalDataAttribute : DataAttribute
{
    private readonly object[] m_row;

    public SignalDataAttribute(string signal, params object[] rest)
    {
        m_row = [signal, .. rest];
        Skip = ChildPrograms.WhyNotStoppableBy(signal);
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [m_row];
}
