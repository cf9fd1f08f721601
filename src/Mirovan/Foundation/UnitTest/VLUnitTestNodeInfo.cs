using System.Reflection;

namespace VLCore.UnitTest;

/// <summary>
/// One found test: where it lives, how it is grouped and ordered, and what it reported. Its
/// callback reports to it: a success or a failure sets the result and marks the test finished.
/// </summary>
public class VLUnitTestNodeInfo : VLUnitTestCallback.IDelegate
{
    private readonly int m_priotity;
    private readonly string m_groupName;
    private readonly string m_testName;
    private readonly string m_className;
    private readonly string m_methodName;
    private readonly VLUnitTestCallback m_callback;
    private readonly MethodInfo m_methodInfo;
    private readonly UnitTestType m_unitTestType;
    private bool m_outputCallback;
    private bool m_onFinishedCallback;

    public VLUnitTestNodeInfo(MethodInfo method)
    {
        ArgumentNullException.ThrowIfNull(method);
        m_methodInfo = method;
        m_className = method.DeclaringType?.FullName ?? string.Empty;
        m_methodName = method.Name;
        m_callback = new VLUnitTestCallback();
        m_callback.Initialise(this);
        m_priotity = GetMethodAttributeValue(method, (VLUnitTestAttribute a) => a.Priority);
        m_groupName = GetMethodAttributeValue(method, (VLUnitTestAttribute a) => a.GroupName) ?? string.Empty;
        m_testName = GetMethodAttributeValue(method, (VLUnitTestAttribute a) => a.TestName) ?? string.Empty;
        m_unitTestType = GetMethodAttributeValue(method, (VLUnitTestAttribute a) => a.TestType);
    }

    public int Priority => m_priotity;

    public string GroupName => m_groupName;

    public string TestName => m_testName;

    public string ClassName => m_className;

    public string MethodName => m_methodName;

    public UnitTestType UnitTestType => m_unitTestType;

    public VLUnitTestCallback Callback => m_callback;

    public MethodInfo MethodInfo => m_methodInfo;

    /// <summary>The test's result, set by the test code.</summary>
    public bool OutputCallback
    {
        get => m_outputCallback;
        set => m_outputCallback = value;
    }

    /// <summary>Set by the test code when it has finished; the run waits for it.</summary>
    public bool OnFinishedCallback
    {
        get => m_onFinishedCallback;
        set => m_onFinishedCallback = value;
    }

    /// <summary>True for a public static method taking one <see cref="VLUnitTestCallback"/>: the only form the harness runs.</summary>
    public bool IsRunnable
    {
        get
        {
            ParameterInfo[] parameters = m_methodInfo.GetParameters();
            return m_methodInfo.IsStatic && m_methodInfo.IsPublic && !m_methodInfo.ContainsGenericParameters
                && parameters.Length == 1 && parameters[0].ParameterType == typeof(VLUnitTestCallback);
        }
    }

    public void OnSuccess(string callerName, string callerPath, int callerLine)
    {
        m_outputCallback = true;
        m_onFinishedCallback = true;
    }

    public void OnFailure(string callerName, string callerPath, int callerLine)
    {
        m_outputCallback = false;
        m_onFinishedCallback = true;
    }

    /// <summary>The first test attribute on the method (inherited ones included) through the selector; the default of T without one.</summary>
    public static T? GetMethodAttributeValue<T>(MethodInfo method, Func<VLUnitTestAttribute, T> selector)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(selector);
        return method.GetCustomAttributes<VLUnitTestAttribute>(inherit: true).FirstOrDefault() is { } attribute
            ? selector(attribute)
            : default;
    }
}
