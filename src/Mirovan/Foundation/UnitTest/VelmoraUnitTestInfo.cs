namespace VLCore.UnitTest;

/// <summary>One test's line in the results file.</summary>
public class VelmoraUnitTestInfo
{
    public string GroupName { get; set; } = string.Empty;

    public string TestName { get; set; } = string.Empty;

    public int Priority { get; set; }

    public bool Result { get; set; }
}
