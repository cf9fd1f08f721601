namespace VLCore.UnitTest;

/// <summary>
/// Marks a public static method taking one <see cref="VLUnitTestCallback"/> as an in-game unit
/// test of a mode and group; tests of a group run in ascending priority.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class VLUnitTestAttribute : Attribute
{
    private readonly string m_groupName;
    private readonly string m_testName;
    private readonly int m_priority;
    private readonly UnitTestType m_testType;
    private bool m_output;

    public VLUnitTestAttribute(UnitTestType type, string group, string testName, int priority = -1)
    {
        m_testType = type;
        m_groupName = group;
        m_testName = testName;
        m_priority = priority;
    }

    public string GroupName => m_groupName;

    public string TestName => m_testName;

    public int Priority => m_priority;

    public UnitTestType TestType => m_testType;

    public bool Output
    {
        get => m_output;
        set => m_output = value;
    }
}
